/*
 * Holds the weapon catalogue's XML to its contract: what WeaponCatalogue writes must be plain
 * ASCII that a default .NET serializer can read, in a fixed element order, and what it reads may
 * be incomplete but not malformed. Sample() gives the writing tests their data, and Hostile()
 * feeds spoiled texts through Parse, ParseSeed and Read, which must each end in a
 * WeaponCatalogueException. The last test ties the shipped seed file to WeaponSeed and the gun
 * table, so a change of a gun's stats or price means writing the seed anew.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Engine.UI;
using Game.Tuning;
using Game.WeaponStore;
using Xunit;
using Engine.Core;
using TestSupport;

namespace Game.Tests;

public class WeaponCatalogueTests
{
    /// <summary>
    /// The element names differ from some member names: buy is written as Bought, ammo_Capacity as
    /// MagazineSize. The order is part of the format.
    /// </summary>
    static readonly string[] ChildOrder =
        { "Name", "Type", "MaxPower", "Damage", "Range", "Accuracy", "MagazineSize", "Equiped", "Bought", "Price" };

    /// <summary>
    /// Builds a new object on each call, so a test may change it. The values sit on edges: a
    /// fraction with no exact binary form such as 0.1, a number that prints with an exponent, a
    /// negative, the largest int, and a second rifle with neither Name nor Type.
    /// </summary>
    static WeaponAbstract Sample() => new()
    {
        weapons = new WeaponsType
        {
            rifleWeapons =
            {
                new Weapons { Name = "Half", Type = "Rifle", maxPower = 7, damage = 0.5f, range = 12f, accuracy = 0.1f, ammo_Capacity = 30, equiped = true, buy = true, price = 0 },
                new Weapons { Name = null, maxPower = -3, damage = 1e-7f, ammo_Capacity = 5, price = 2000 },
            },
            shotWeapons = { new Weapons { Name = "Pump", Type = "Shotgun", range = 60f, ammo_Capacity = 8, equiped = true, buy = false, price = int.MaxValue } },
        },
    };

    [Fact]
    public void AWrittenCatalogueReadsBackThroughDotNetsOwnSerializerInTheFilesElementOrder()
    {
        byte[] bytes = WeaponCatalogue.Serialize(Sample());
        Assert.All(bytes, b => Assert.True(b < 128));

        // a client of the format with nothing of ours between it and the bytes: a default reader and serializer
        var client = new XmlSerializer(typeof(WeaponAbstract));
        using (var reader = XmlReader.Create(new MemoryStream(bytes)))
        {
            var back = (WeaponAbstract)client.Deserialize(reader)!;
            var r = back.weapons!.rifleWeapons;
            Assert.Equal(2, r.Count);
            Assert.Equal(("Half", "Rifle", 7, 0.5f, 12f, 0.1f, 30f, true, true, 0),
                (r[0].Name, r[0].Type, r[0].maxPower, r[0].damage, r[0].range, r[0].accuracy, r[0].ammo_Capacity, r[0].equiped, r[0].buy, r[0].price));
            Assert.Null(r[1].Name);
            Assert.Equal((-3, 1e-7f, 2000), (r[1].maxPower, r[1].damage, r[1].price));
            Assert.Equal(int.MaxValue, back.weapons.shotWeapons.Single().price);
        }

        var doc = XDocument.Load(new MemoryStream(bytes));
        Assert.Equal("us-ascii", doc.Declaration!.Encoding);
        var root = doc.Root!;
        Assert.Equal("WeaponStore", root.Name.LocalName);
        Assert.Equal("http://www.w3.org/2001/XMLSchema-instance", root.GetNamespaceOfPrefix("xsi")?.NamespaceName);
        Assert.Equal("http://www.w3.org/2001/XMLSchema", root.GetNamespaceOfPrefix("xsd")?.NamespaceName);
        // The root holds a single Weapons element, and the entries of both lists lie directly in
        // it without a wrapper per list; only the element name, Rifle or ShotGun, tells them
        // apart.
        var lists = Assert.Single(root.Elements());
        Assert.Equal("Weapons", lists.Name.LocalName);
        Assert.Equal(new[] { "Rifle", "Rifle", "ShotGun" }, lists.Elements().Select(e => e.Name.LocalName));
        var first = lists.Elements().First();
        Assert.Equal(ChildOrder, first.Elements().Select(e => e.Name.LocalName));
        // the shortest invariant forms; a null name has no element at all
        Assert.Equal(new[] { "Half", "Rifle", "7", "0.5", "12", "0.1", "30", "true", "true", "0" }, first.Elements().Select(e => e.Value));
        // The second rifle has no Name or Type, so both are dropped from the expected order and
        // the other eight elements must still follow it, defaults included.
        Assert.Equal(ChildOrder.Skip(1).Where(n => n != "Type"), lists.Elements().ElementAt(1).Elements().Select(e => e.Name.LocalName));
        Assert.Equal("1E-07", lists.Elements().ElementAt(1).Element("Damage")!.Value);
    }

    [Fact]
    public void AHandWrittenDocumentLoadsUnknownElementsAreIgnoredAndAbsentOnesReadAsDefaults()
    {
        // Unknown elements are planted at three depths: Skin in the root, Colour inside an entry
        // and Grenade among the entries. The second Rifle and the ShotGun each give a single
        // element, to show what the absent ones become.
        const string Text = """
            <?xml version="1.0" encoding="utf-8"?>
            <WeaponStore xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <Skin>desert</Skin>
              <Weapons>
                <Rifle>
                  <Name>Marksman</Name><Type>Rifle</Type><MaxPower>80</MaxPower><Damage>40.25</Damage><Range>300</Range>
                  <Accuracy>92</Accuracy><MagazineSize>10</MagazineSize><Equiped>true</Equiped><Bought>true</Bought><Price>0</Price>
                  <Colour>black</Colour>
                </Rifle>
                <Rifle><Name>Bare</Name></Rifle>
                <ShotGun><Price>750</Price></ShotGun>
                <Grenade><Name>not a list of ours</Name></Grenade>
              </Weapons>
            </WeaponStore>
            """;
        var c = WeaponCatalogue.Parse(Text, "hand.xml").weapons!;
        var m = c.rifleWeapons[0];
        Assert.Equal(("Marksman", "Rifle", 80, 40.25f, 300f, 92f, 10f, true, true, 0),
            (m.Name, m.Type, m.maxPower, m.damage, m.range, m.accuracy, m.ammo_Capacity, m.equiped, m.buy, m.price));
        var bare = c.rifleWeapons[1];
        // Absent text reads as null, numbers as 0 and flags as false, so an entry with only a name
        // is not owned and has a price of 0.
        Assert.Equal(("Bare", (string?)null, 0, 0f, 0f, 0f, 0f, false, false, 0),
            (bare.Name, bare.Type, bare.maxPower, bare.damage, bare.range, bare.accuracy, bare.ammo_Capacity, bare.equiped, bare.buy, bare.price));
        var s = Assert.Single(c.shotWeapons);
        Assert.Equal(((string?)null, 750, false), (s.Name, s.price, s.buy));
    }

    [Fact]
    public void ANameOutsideAsciiIsSavedWithAQuestionMarkInItsPlace()
    {
        var cat = Sample();
        // Three characters lie outside ASCII and each turns into one question mark. The loss is
        // final: reading the file back gives the question marks.
        cat.weapons!.rifleWeapons[0].Name = "Ünit Zéro ₹";
        string dir = FrontEndHost.NewDataDir();
        string path = WeaponCatalogue.PathIn(dir);
        WeaponCatalogue.Write(path, cat);
        byte[] bytes = File.ReadAllBytes(path);
        Assert.All(bytes, b => Assert.True(b < 128));
        Assert.Contains("<Name>?nit Z?ro ?</Name>", Encoding.ASCII.GetString(bytes));
        Assert.Equal("?nit Z?ro ?", WeaponCatalogue.Read(path).weapons!.rifleWeapons[0].Name);
    }

    /// <summary>
    /// Pairs a label with a text to refuse. The secret file really exists and its address goes into
    /// two rows, so a reader that followed the reference would have something to leak and the test
    /// could notice.
    /// </summary>
    public static TheoryData<string, string> Hostile()
    {
        string secret = Path.Combine(FrontEndHost.NewDataDir(), "secret.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(secret)!);
        File.WriteAllText(secret, "TOPSECRET-CATALOGUE");
        string uri = new Uri(secret).AbsoluteUri;
        // In the first row each entity repeats the one before it, so &d; grows by multiplication.
        // In the too large row the name alone has MaxCharacters characters, and the tags around it
        // push the text over the limit.
        return new TheoryData<string, string>
        {
            { "entity expansion", """
                <?xml version="1.0"?>
                <!DOCTYPE WeaponStore [
                  <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa">
                  <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
                  <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
                  <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;">
                ]>
                <WeaponStore><Weapons><Rifle><Name>&d;</Name></Rifle></Weapons></WeaponStore>
                """ },
            { "external entity", $"""
                <?xml version="1.0"?>
                <!DOCTYPE WeaponStore [ <!ENTITY leak SYSTEM "{uri}"> ]>
                <WeaponStore><Weapons><Rifle><Name>&leak;</Name></Rifle></Weapons></WeaponStore>
                """ },
            { "external DTD", $"""
                <?xml version="1.0"?>
                <!DOCTYPE WeaponStore SYSTEM "{uri}">
                <WeaponStore><Weapons /></WeaponStore>
                """ },
            { "too large", "<WeaponStore><Weapons><Rifle><Name>" + new string('x', WeaponCatalogue.MaxCharacters) + "</Name></Rifle></Weapons></WeaponStore>" },
            { "not a catalogue", "<Inventory><Weapons /></Inventory>" },
            { "cut off", "<WeaponStore><Weapons><Rifle><Name>M4</Na" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileOrBrokenXmlIsRefusedWithoutReadingAnythingOutsideTheDocument(string what, string text)
    {
        var parsed = Assert.Throws<WeaponCatalogueException>(() => WeaponCatalogue.Parse(text, "Weapons.xml"));
        var seeded = Assert.Throws<WeaponCatalogueException>(() => WeaponCatalogue.ParseSeed(text, "Weapon.xml"));
        string path = WeaponCatalogue.PathIn(FrontEndHost.NewDataDir());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        var read = Assert.Throws<WeaponCatalogueException>(() => WeaponCatalogue.Read(path));
        foreach (var e in new[] { parsed, seeded, read })
        {
            // ToString also takes in inner exceptions and their messages, where a parser's quote
            // of the file's content would not show in the outer message.
            Assert.DoesNotContain("TOPSECRET", e.ToString());
            Assert.Contains("could not be read", e.Message);
        }
        Assert.Contains(path, read.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void TheShippedSeedIsTheKitsGunsWrittenOutThreePerListOneOfEachEquipped()
    {
        // Line endings and trailing blank space are evened out on both sides, so a checkout with
        // other line endings doesn't fail the comparison.
        string shipped = TestContent.Shipped.ReadText(WeaponCatalogue.SeedResource).ReplaceLineEndings("\n").TrimEnd();
        string expected = WeaponSeed.BuildText().ReplaceLineEndings("\n").TrimEnd();
        Assert.True(shipped == expected, "content/Weapon.xml is out of step with the kit's guns; it should read:\n" + expected);

        var seed = WeaponCatalogue.LoadSeed().weapons!;
        Assert.Equal(3, seed.rifleWeapons.Count);
        Assert.Equal(3, seed.shotWeapons.Count);
        Assert.Single(seed.rifleWeapons, w => w.equiped && w.buy);
        Assert.Single(seed.shotWeapons, w => w.equiped && w.buy);
        for (int type = 1; type <= 2; type++)
            for (int n = 1; n <= 3; n++)
            {
                // Types and numbers count from 1, as in the store, while the lists count from 0.
                var entry = (type == 1 ? seed.rifleWeapons : seed.shotWeapons)[n - 1];
                int gun = WeaponSeed.GunOf(type, n);
                var stats = Game.Tuning.GunTable.Shipped.Guns[gun]; // the gun screen's name and price, the kit's stats
                Assert.Equal(stats.Name, entry.Name);
                Assert.Equal((stats.Damage, stats.Range, (float)stats.Magazine), (entry.damage, entry.range, entry.ammo_Capacity));
                // A gun the player starts with costs 0 in the seed, whatever the gun table asks.
                Assert.Equal(WeaponSeed.StartsOwned(gun) ? 0 : stats.Price, entry.price);
            }
        // Store order isn't gun order: rifles 1 to 3 are guns 3 to 5 and shotguns 1 to 3 are guns
        // 0 to 2. Ownership is saved under the gun index, so buying rifle 2 sets the key of gun 4.
        Assert.Equal(new[] { 3, 4, 5, 0, 1, 2 }, new[] { (1, 1), (1, 2), (1, 3), (2, 1), (2, 2), (2, 3) }.Select(p => WeaponSeed.GunOf(p.Item1, p.Item2)));
    }
}
