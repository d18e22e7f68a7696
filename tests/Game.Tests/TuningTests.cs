/*
 * Checks the gun and enemy tuning from three sides: the shipped tables keep their rules, a player
 * rig and a spawned enemy carry the records' values, and a spoiled file is refused with a message
 * that names file, field and problem. The refusal tests take the shipped text and change one spot,
 * so they lean on the exact spelling and spacing of the JSON. Tests that need a running game start
 * a HeadlessHost on a new data folder, which keeps an earlier save out of the result.
 */
using System;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Game.Data;
using Game.Enemies;
using Game.Levels;
using Game.Player;
using Game.Tuning;
using Kits.Enemies;
using Xunit;
using TestSupport;

namespace Game.Tests;

public class TuningTests
{
    /// <summary>What any valid gun table holds, whatever its names and prices: the knife first, then the gun
    /// screen's guns in the order it shows them, each one a gun a player can have and fire.</summary>
    [Fact]
    public void TheShippedGunTableIsOneAnyPlayerCanUse()
    {
        var t = GunTable.Shipped;
        Assert.Equal(GunTable.ScreenGuns + 1, t.SlotCount);
        Assert.Same(t.Knife, t.Slot(0));
        Assert.True(t.Knife.MeleeSwing > 0f && t.Knife.Magazine == 0 && t.Knife.Price == 0, "the knife is a free melee weapon");
        // Slot 0 is the knife's, so gun i sits in slot i + 1: Guns[2] must be the very object
        // Slot(3) returns, not an equal copy.
        for (int i = 0; i < t.Guns.Count; i++) Assert.Same(t.Guns[i], t.Slot(i + 1)); // the screen's order is the table's
        Assert.Equal(t.Guns.Count, t.Guns.Select(g => g.Name).Distinct(StringComparer.Ordinal).Count());
        // MeleeSwing separates the two kinds: above 0 for the knife, exactly 0 for a gun. The
        // gun's name is the failure message, so a bad row can be found.
        Assert.All(t.Guns, g => Assert.True(g.Magazine > 0 && g.Pellets >= 1 && g.Damage > 0f && g.Rate > 0f && g.MeleeSwing == 0f && g.Price >= 0, g.Name));
        // a fresh player is armed: at least one gun is given, and every other one is sold for coins
        Assert.Contains(t.Guns, g => g.Price == 0);
        Assert.Contains(t.Guns, g => g.Scope); // the zoom has a gun to show it
    }

    /// <summary>The copy built into the game (used when the file on disk cannot be) is the shipped file itself.</summary>
    [Theory]
    [InlineData("guns.json")]
    [InlineData("enemies.json")]
    [InlineData("rewards.json")]
    public void TheBuiltInTuningIsTheShippedFile(string name)
    {
        // A resource name that doesn't exist gives null here, and the copy below then throws. The
        // comparison is byte for byte, so even a changed line ending between the disk file and the
        // built-in one fails.
        using var stream = typeof(ContentFile).Assembly.GetManifestResourceStream(ContentFile.BuiltInPrefix + name)!;
        using var copy = new System.IO.MemoryStream();
        stream.CopyTo(copy);
        Assert.Equal(System.IO.File.ReadAllBytes(TestContent.Shipped.PathOf(name)), copy.ToArray());
    }

    [Fact]
    public void ARigIsArmedFromTheRecords()
    {
        using var run = new HeadlessHost(new RuntimeOptions { DataDirectory = FrontEndHost.NewDataDir() });
        var rig = PlayerRig.Create(run.Runtime, System.Numerics.Vector3.Zero, 0f);
        // The rig uses the table's slot numbers, knife included, so one index serves both sides.
        for (int slot = 0; slot < rig.Guns.Length; slot++)
        {
            var w = rig.Guns[slot];
            var g = GunTable.Shipped.Slot(slot);
            Assert.Equal((g.Name, g.Rate, g.Damage, g.Magazine, g.Pellets, g.MeleeSwing > 0f, g.Scope),
                (w.displayName, w.fireRate, w.damage, w.magazine, w.pellets, w.IsMelee, w.hideModelWhenZoomed));
        }
    }

    static string Shipped(string name) => TestContent.Shipped.ReadText(name);

    /// <summary>
    /// Each row replaces the first match of a shipped snippet. Indexes in the messages count from 0
    /// and leave out the knife: the first "magazine": 12, belongs to guns[0].
    /// </summary>
    [Theory]
    [InlineData("guns.json", "\"rate\": 1.2", "\"rate\": -1", "guns.json: guns[2].rate: is -1; it must be between 0.1 and 30")]
    [InlineData("guns.json", "\"magazine\": 12,", "\"magazine\": \"12\",", "guns.json: guns[0].magazine: expected a whole number, got the string \"12\"")]
    [InlineData("guns.json", "\"damage\": 16,", "\"damge\": 16,", "guns.json: guns[1].damge: unknown field")]
    [InlineData("guns.json", "\"Viper SMG\"", "\"P9 Pistol\"", "guns.json: guns[1].name: 'P9 Pistol' is the name of another gun")]
    [InlineData("guns.json", "\"name\": \"Combat Knife\",", "\"name\": \"Combat Knife\", \"price\": 5,", "guns.json: knife.price: the knife is never sold")]
    [InlineData("guns.json", "\"magazine\": 0,", "\"magazine\": 3,", "guns.json: knife.magazine: is 3; it must be between 0 and 0")]
    [InlineData("guns.json", "\"knife\":", "\"knive\":", "guns.json: knive: unknown field")]
    [InlineData("guns.json", "\"reload\": 2.8,", "\"reload\": 2.8,,", "guns.json: (root): not valid JSON")]
    [InlineData("enemies.json", "\"hitPoints\": 40,", "\"hitPoints\": 0,", "enemies.json: deer.hitPoints: is 0; it must be between 1 and 100000")]
    [InlineData("enemies.json", "\"tactical\": {\n    \"eyeHeight\"", "\"tactical\": {\n    \"hitPoints\": 300, \"eyeHeight\"", "enemies.json: tactical.hitPoints: the tactical kit sets its own health")]
    [InlineData("enemies.json", "\"deer\": {", "\"dear\": {", "enemies.json: dear: unknown field")]
    [InlineData("enemies.json", "\"sneakRangeMod\": 0.4,", "\"sneakRangeMod\": 1.5,", "enemies.json: soldier.sneakRangeMod: is 1.5; it must be between 0 and 1")]
    [InlineData("enemies.json", "\"runSpeed\": 6,", "", "enemies.json: soldier.runSpeed: required field is missing")]
    public void ABadTuningFileNamesTheFileTheFieldAndTheProblem(string file, string find, string replace, string message)
    {
        string text = Shipped(file);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // IndexOf gives -1 when the shipped file no longer holds the snippet; stopping here shows
        // which snippet to update, before the slices below fail on a negative index.
        Assert.True(at >= 0, find);
        string bad = text[..at] + replace + text[(at + find.Length)..];
        var e = Assert.Throws<ContentFormatException>(() =>
        {
            if (file == GunTable.FileName) GunTable.Parse(bad);
            else EnemyKinds.Parse(bad);
        });
        // Only the start is compared, so a row can leave out whatever detail follows.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void AGunListOfTheWrongLengthIsRefused()
    {
        string text = Shipped("guns.json");
        // Cuts from the comma before the last gun and closes the list and the object again. The
        // JSON stays valid with five guns, so the count is the one thing left to refuse.
        int cut = text.LastIndexOf(",\n    { \"name\": \"Ghost Carbine\"", StringComparison.Ordinal);
        Assert.True(cut > 0);
        string five = text[..cut] + "\n  ]\n}";
        var e = Assert.Throws<ContentFormatException>(() => GunTable.Parse(five));
        Assert.Equal("guns.json: guns: has 5 entries; it needs 6 to 6", e.Message);
    }

    /// <summary>
    /// Hit points and attack range are written out here, while eye height and run speed are
    /// compared with the kind's record.
    /// </summary>
    [Theory]
    [InlineData(EnemyKind.Soldier, 100f, 30f)]
    [InlineData(EnemyKind.Deer, 40f, 0f)]
    public void ASpawnTakesItsKindsTuning(EnemyKind kind, float hitPoints, float attackRange)
    {
        using var run = new HeadlessHost(new RuntimeOptions { DataDirectory = FrontEndHost.NewDataDir() });
        var go = EnemyBuilder.Build(kind, null, System.Numerics.Vector3.Zero, 0f, 2);
        var ai = go.GetComponent<AI>()!;
        var record = EnemyKinds.Shipped.Of(kind);
        Assert.Equal((record.EyeHeight, record.RunSpeed, attackRange), (ai.eyeHeight, ai.runSpeed, ai.attackRange));
        Assert.Equal(hitPoints, go.GetComponent<Kits.Enemies.CharacterDamage>()!.hitPoints); // a fresh save: no progress bonus
    }
}
