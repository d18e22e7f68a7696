/*
 * Plays the front end by clicks, from the level screen through the mission briefing into the
 * weapon store, and checks the screen, the saved preferences and the catalogue file. The helpers
 * of WeaponStoreTests form the path: Player seeds a save, ToBriefing starts a host and opens the
 * briefing, ToStore goes on into the store, and OnDisk reads back the file. Tests about a second
 * launch let BoughtTheSniper play and close a first run, then open another host on its folder with
 * Again. The other two classes cover the briefing's texts and the choice of the data folder on
 * phone and desktop.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.FrontEnd;
using Game.Shared;
using Game.WeaponStore;
using Xunit;

namespace Game.Tests;

/// <summary>The level screen, the briefing of the next mission and the weapon store behind it, played by clicks.</summary>
public class WeaponStoreTests
{
    /// <summary>
    /// The more callback runs last, so it can add keys or override the three set before it.
    /// </summary>
    static Action<PreferenceStore> Player(int gold = 500, int levelCount = 1, int completed = 0, Action<PreferenceStore>? more = null) =>
        FrontEndHost.Returning(p =>
        {
            p.SetInt(Keys.Gold, gold);
            p.SetInt(Keys.LevelCount, levelCount);
            p.SetInt(Keys.LevelCompleted, completed);
            more?.Invoke(p);
        });

    /// <summary>
    /// Without a seed the save is set to Player's defaults, gold 500 included. A test that reopens
    /// a saved folder must therefore pass Again, or the first run's gold would be overwritten.
    /// </summary>
    static FrontEndHost ToBriefing(string? dir = null, Action<PreferenceStore>? seed = null)
    {
        var f = new FrontEndHost(dir, seed ?? Player());
        f.ToMenu();
        f.ToLevels(0);
        f.Host.Click("BriefingButton");
        Assert.True(f.Host.IsActive("MissionBriefing"));
        return f;
    }

    static void ToStore(FrontEndHost f, bool primary = true)
    {
        f.Host.Click(primary ? "BriefingPrimary" : "BriefingSecondary");
        Assert.True(f.Host.IsActive("WeaponStore"));
        CloseCoinShop(f);
    }

    // picking a weapon not yet bought also opens the coin shop over the store
    static void CloseCoinShop(FrontEndHost f)
    {
        if (f.Host.IsActive("CoinShop")) f.Host.Click("CoinShopClose");
    }

    static string FileOf(FrontEndHost f) => WeaponCatalogue.PathIn(f.DataDir);
    /// <summary>
    /// Reads the file anew on each call, so it shows what was saved and not what the store holds in
    /// memory.
    /// </summary>
    static WeaponsType OnDisk(FrontEndHost f) => WeaponCatalogue.Read(FileOf(f)).weapons!;
    static WeaponData Store(FrontEndHost f) => f.Find<WeaponData>("WeaponStore");

    [Fact]
    public void TheFirstVisitSeedsTheFileAndTheStoreOpensOnRifleOneEquipped()
    {
        using var f = ToBriefing();
        Assert.False(File.Exists(FileOf(f))); // the briefing alone writes nothing
        Assert.True(f.Host.IsActive("BriefingPrimaryWeapon1") && f.Host.IsActive("BriefingSecondaryWeapon1"));
        ToStore(f);
        Assert.Equal(1, f.Pref(Keys.FirstXml));
        // The save remembers the folder its catalogue lies in; the test of a copied folder relies
        // on this.
        Assert.Equal(f.DataDir, f.Rt.Prefs.GetString(Keys.Persistent));
        Assert.Equal(WeaponSeed.BuildText(), File.ReadAllText(FileOf(f)));
        Assert.Equal((1, 1), (Store(f).ActiveWeaponType(), Store(f).ActiveWeaponNumber()));
        Assert.Equal("M4 Assault Rifle", f.Host.TextOf("StoreGunName"));
        Assert.True(f.Host.IsActive("WeaponEquipped") && f.Host.IsActive("StoreDone"));
        Assert.False(f.Host.IsActive("BuyWeapon") || f.Host.IsActive("EquipWeapon"));
        Assert.True(f.Host.IsActive("StoreRifle1Equipped") && f.Host.IsActive("StoreRifle2Locked") && f.Host.IsActive("StoreRifleModel1"));
        Assert.Equal("225", f.Host.TextOf("StoreRifle1Power"));
        Assert.True(f.Host.IsActive("StorePrimaryTabOn") && !f.Host.IsActive("StoreShotGunList"));
    }

    [Fact]
    public void EveryStoreEntryWearsTheIconOfTheModelItShowsAndNoTwoShareOne()
    {
        using var f = ToBriefing();
        ToStore(f);
        var seen = new System.Collections.Generic.HashSet<int>();
        foreach (var (entry, type) in new[] { ("Rifle", 1), ("ShotGun", 2) })
            for (int n = 1; n <= WeaponSeed.PerList; n++)
            {
                // Goes from the picture back to a gun index and compares that with the gun the
                // entry stands for. Add returns false for an index already seen, which catches two
                // entries with one icon.
                int gun = Sprites.GunOf(f.Find<Image>("Store" + entry + n + "Icon").sprite);
                Assert.Equal(WeaponSeed.GunOf(type, n), gun);
                Assert.True(seen.Add(gun), $"{entry} {n} wears another entry's icon");
            }
    }

    /// <summary>
    /// The sniper costs 6000. With exactly 6000 the purchase panel opens and 0 is left; with 5999
    /// it doesn't open and the gold is untouched.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void BuyingAtExactlyTheBalanceLeavesZeroAndSavesTheWeaponBoughtAtPriceZero(int extra, bool bought)
    {
        using var f = ToBriefing(seed: Player(gold: 6000 + extra));
        ToStore(f);
        f.Host.Click("StoreRifle2");
        Assert.True(f.Host.IsActive("CoinShop")); // not bought: the coin shop is offered as well
        CloseCoinShop(f);
        Assert.Equal("6000", f.Host.TextOf("StoreGunPrice"));
        f.Host.Click("BuyWeapon");
        Assert.Equal(bought, f.Host.IsActive("PurchasePanel"));
        if (!bought)
        {
            Assert.Equal(5999, f.Pref(Keys.Gold));
            return;
        }
        Assert.Equal("Want to unlock weapon by 6000 Gold", f.Host.TextOf("PurchaseText"));
        f.Host.Click("PurchaseYes");
        Assert.Equal(0, f.Pref(Keys.Gold));
        Assert.False(f.Host.IsActive("PurchasePanel"));
        var sniper = OnDisk(f).rifleWeapons[1];
        // Buying sets the price to 0 and marks the weapon bought, but doesn't equip it; that takes
        // a click of its own.
        Assert.Equal((true, 0, false), (sniper.buy, sniper.price, sniper.equiped));
        Assert.True(f.Host.IsActive("EquipWeapon") && !f.Host.IsActive("BuyWeapon"));
        Assert.True(f.Host.IsActive("StoreRifle2Owned") && !f.Host.IsActive("StoreRifle2Locked"));
        Assert.Equal("0", f.Host.TextOf("StoreCoinsText"));
        Assert.Equal("0", f.Host.TextOf("StoreGunPrice"));
        // the gun itself is the player's now, on the gun screen and in the level
        Assert.Equal(1, f.Pref(Keys.WeaponOwned(4)));
    }

    [Fact]
    public void NoKeepsTheCoinsAndTheWeaponForSale()
    {
        using var f = ToBriefing(seed: Player(gold: 9000));
        ToStore(f, primary: false);
        f.Host.Click("StoreShotGun3");
        CloseCoinShop(f);
        f.Host.Click("BuyWeapon");
        Assert.Equal("Want to unlock weapon by 2500 Gold", f.Host.TextOf("PurchaseText"));
        f.Host.Click("PurchaseNo");
        Assert.Equal(9000, f.Pref(Keys.Gold));
        Assert.False(OnDisk(f).shotWeapons[2].buy);
    }

    [Fact]
    public void EquippingRifleThreeClearsRiflesOneAndTwoButNoShotgunAndTheBriefingShowsOnlyIt()
    {
        // rifle 3 is the carbine, gun 5, already won on the gun screen: the store sells it no more
        using var f = ToBriefing(seed: Player(more: p => p.SetInt(Keys.WeaponOwned(5), 1)));
        ToStore(f);
        // Changes the catalogue the store holds in memory, not the file. Equipping then saves the
        // catalogue, so the stray flag on rifle 2 must be gone from the disk as well.
        var catalogue = Store(f).weapons!.weapons!;
        catalogue.rifleWeapons[1].equiped = true; // a second equipped rifle, as a hand-edited file might have
        f.Host.Click("StoreRifle3");
        Assert.True(f.Host.IsActive("EquipWeapon"));
        f.Host.Click("EquipWeapon");
        var disk = OnDisk(f);
        Assert.Equal(new[] { false, false, true }, disk.rifleWeapons.Select(w => w.equiped));
        Assert.Equal(new[] { true, false, false }, disk.shotWeapons.Select(w => w.equiped));
        Assert.True(f.Host.IsActive("WeaponEquipped") && f.Host.IsActive("StoreRifle3Equipped") && !f.Host.IsActive("StoreRifle1Equipped"));

        f.Host.Click("StoreDone");
        // The preference says whether the briefing opened the store; leaving by Done puts it back
        // to 0.
        Assert.Equal(0, f.Pref(Keys.WeaponStore));
        Assert.True(f.Host.IsActive("MissionBriefing") && !f.Host.IsActive("WeaponStore"));
        Assert.True(f.Host.IsActive("BriefingPrimaryWeapon3"));
        Assert.False(f.Host.IsActive("BriefingPrimaryWeapon1") || f.Host.IsActive("BriefingPrimaryWeapon2"));
    }

    [Fact]
    public void UnlockAllWeaponsLeavesEveryWeaponBoughtAtPriceZeroAndTheStoreOnRifleOne()
    {
        using var f = ToBriefing();
        ToStore(f, primary: false);
        // Starts from shotgun 2, so that ending on rifle 1 shows the selection was reset and not
        // just left alone.
        f.Host.Click("StoreShotGun2");
        CloseCoinShop(f);
        Store(f).UnlockAllWeapons();
        f.Host.Step();
        var disk = OnDisk(f);
        Assert.All(disk.rifleWeapons.Concat(disk.shotWeapons), w => Assert.Equal((true, 0), (w.buy, w.price)));
        Assert.Equal((1, 1), (Store(f).ActiveWeaponType(), Store(f).ActiveWeaponNumber()));
        Assert.False(f.Host.IsActive("CoinShop"));
    }

    /// <summary>A second launch on the same save: nothing set.</summary>
    static void Again(PreferenceStore p) { }

    /// <summary>A first run that bought the sniper (rifle 2) and equipped it; returns its data folder.</summary>
    static string BoughtTheSniper(int goldLeft = 1000)
    {
        string dir = FrontEndHost.NewDataDir();
        // The host is disposed when the method returns, before the caller opens a second one on
        // the same folder, so that run sees just what was saved. The sniper costs 6000, which
        // leaves goldLeft.
        using var first = ToBriefing(dir, Player(gold: 6000 + goldLeft));
        ToStore(first);
        first.Host.Click("StoreRifle2");
        CloseCoinShop(first);
        first.Host.Click("BuyWeapon");
        first.Host.Click("PurchaseYes");
        first.Host.Click("EquipWeapon");
        Assert.Equal(goldLeft, first.Pref(Keys.Gold));
        return dir;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // its last good copy gone too: the built-in catalogue, with the guns owned
    public void ALostFileIsRebuiltAtOnceAndABoughtWeaponStaysOwnedWithNothingCharged(bool backupGone)
    {
        string dir = BoughtTheSniper();
        File.Delete(WeaponCatalogue.PathIn(dir));
        // With the backup in place the catalogue can come from there. Without it only the built-in
        // one is left, and the saved ownership of gun 4 must make rifle 2 bought at price 0.
        if (backupGone) File.Delete(WeaponCatalogue.BackupOf(WeaponCatalogue.PathIn(dir)));

        using var f = ToBriefing(dir, Again);
        Assert.False(f.Host.IsActive("CatalogueNotice")); // a missing file is only logged
        ToStore(f);
        f.Host.Click("StoreRifle2");
        Assert.False(f.Host.IsActive("CoinShop"));
        Assert.True(f.Host.IsActive("StoreRifle2Owned") && !f.Host.IsActive("StoreRifle2Locked"));
        Assert.Equal("0", f.Host.TextOf("StoreGunPrice"));
        Assert.False(f.Host.IsActive("BuyWeapon"));
        Assert.Equal(1000, f.Pref(Keys.Gold));
        var disk = OnDisk(f); // written again on this first visit
        Assert.Equal((true, 0), (disk.rifleWeapons[1].buy, disk.rifleWeapons[1].price));
        Assert.Equal(1, f.Pref(Keys.FirstXml));
        Assert.Contains(f.Rt.Log.Entries, e => e.Message.Contains("is missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label, how to spoil the file, and a piece of the reason the player must be
    /// shown. The second value follows the small language of Damage: the word half, a pattern and
    /// its replacement around =&gt;, or a whole new text. In the price row (?s) lets the dot cross
    /// line ends and the lazy match stops at the first Price after Ghost Carbine, which is rifle
    /// 3's.
    /// </summary>
    public static TheoryData<string, string, string> Damaged() => new()
    {
        { "not XML", "this is not a catalogue", "" },
        { "an external entity", """<?xml version="1.0"?><!DOCTYPE WeaponStore [ <!ENTITY x SYSTEM "file:///etc/hostname"> ]><WeaponStore>&x;</WeaponStore>""", "DTD" },
        { "too few weapons", """<?xml version="1.0"?><WeaponStore><Weapons><Rifle><Name>Only</Name></Rifle></Weapons></WeaponStore>""", "needs 3 of each" },
        { "cut in half", "half", "" },
        { "a price of -1", "(?s)(Ghost Carbine.*?<Price>)[0-9]+=>${1}-1", "Rifle 3 'Price' is -1" },
        { "NaN in an integer field", "<MaxPower>225</MaxPower>=><MaxPower>NaN</MaxPower>", "Rifle 1 'MaxPower'" },
        { "NaN damage", "<Damage>25</Damage>=><Damage>NaN</Damage>", "Rifle 1 'Damage' is NaN" },
        { "infinite range", "<Range>250</Range>=><Range>INF</Range>", "Rifle 1 'Range' is Infinity" },
        { "a magazine of 0", "<MagazineSize>30</MagazineSize>=><MagazineSize>0</MagazineSize>", "Rifle 1 'MagazineSize' is 0" },
    };

    /// <summary>The damaged file, from what the first run left: a whole text, half of it, or one value changed.</summary>
    static string Damage(string good, string how)
    {
        if (how == "half") return good[..(good.Length / 2)];
        int arrow = how.IndexOf("=>", StringComparison.Ordinal);
        if (arrow < 0) return how;
        // The left side is a regular expression, not plain text, and the right side may refer to
        // its groups, as ${1} does.
        var from = new System.Text.RegularExpressions.Regex(how[..arrow]);
        Assert.True(from.IsMatch(good), $"the catalogue has no {from}");
        // The count of 1 changes the first match alone. Rifle 1 comes first in the file, so a
        // value other weapons may share, such as a MagazineSize of 30, is spoiled there and the
        // message names Rifle 1.
        return from.Replace(good, how[(arrow + 2)..], 1);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsNamedOnceSetAsideAndTheStoreGoesOnWithTheLastGoodCopy(string what, string how, string reason)
    {
        string dir = BoughtTheSniper(goldLeft: 3000);
        string path = WeaponCatalogue.PathIn(dir);
        // Only the catalogue is spoiled. Its backup stays as the first run left it and is what the
        // store must go on with.
        string bad = Damage(File.ReadAllText(path), how);
        File.WriteAllText(path, bad);

        using var f = ToBriefing(dir, Again);
        // named once, with the file, the reason and where it went
        Assert.True(f.Host.IsActive("CatalogueNotice"), what);
        string detail = f.Host.TextOf("CatalogueNoticeDetail");
        Assert.Contains(path, detail);
        Assert.Contains(reason, detail);
        Assert.Contains("Weapons.xml.corrupt-1", detail);
        Assert.Equal(bad, File.ReadAllText(path + ".corrupt-1"));
        // Counts warnings that contain the catalogue's path. The same count is taken at the end,
        // after two store visits and a purchase, to show that the repaired file raises no second
        // warning.
        Assert.Single(f.Rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal));
        f.Host.Click("CatalogueNoticeOk");
        Assert.Equal("Kill 1 Deer", f.Host.TextOf("BriefingObjective"));

        // the store works: names, power figures, the sniper still owned, nothing charged for it
        ToStore(f);
        Assert.False(f.Host.IsActive("CatalogueNotice"));
        Assert.Equal("M4 Assault Rifle", f.Host.TextOf("StoreGunName"));
        Assert.Equal("225", f.Host.TextOf("StoreRifle1Power"));
        Assert.True(f.Host.IsActive("StoreRifleModel1"));
        Assert.True(f.Host.IsActive("StoreRifle2Owned") && !f.Host.IsActive("StoreRifle2Locked"));
        Assert.Equal(3000, f.Pref(Keys.Gold));

        // a weapon bought and equipped, and the briefing shows it
        f.Host.Click("StoreDone");
        ToStore(f, primary: false);
        f.Host.Click("StoreShotGun2");
        CloseCoinShop(f);
        f.Host.Click("BuyWeapon");
        f.Host.Click("PurchaseYes");
        f.Host.Click("EquipWeapon");
        Assert.True(f.Host.IsActive("WeaponEquipped") && !f.Host.IsActive("EquipWeapon") && !f.Host.IsActive("BuyWeapon"));
        var disk = OnDisk(f);
        Assert.Equal((true, true), (disk.shotWeapons[1].buy, disk.shotWeapons[1].equiped));
        Assert.True(disk.rifleWeapons[1].buy);
        f.Host.Click("StoreDone");
        Assert.True(f.Host.IsActive("BriefingSecondaryWeapon2") && !f.Host.IsActive("BriefingSecondaryWeapon1"));
        Assert.DoesNotContain(f.Rt.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Single(f.Rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoGoodCopyLeftTheBuiltInCatalogueKeepsThePurchases()
    {
        string dir = BoughtTheSniper();
        string path = WeaponCatalogue.PathIn(dir);
        File.WriteAllText(path, "<WeaponStore><Weapons><Rifle><Name>M4</Na");
        // The backup is spoiled as well, so both files are set aside, each under its own name, and
        // the built-in catalogue takes over.
        File.WriteAllText(WeaponCatalogue.BackupOf(path), "");
        using var f = ToBriefing(dir, Again);
        string detail = f.Host.TextOf("CatalogueNoticeDetail");
        Assert.Contains("Weapons.xml.corrupt-1", detail);
        Assert.Contains("Weapons.xml.bak.corrupt-1", detail);
        Assert.Contains("built-in catalogue and the guns you own", detail);
        f.Host.Click("CatalogueNoticeOk");
        ToStore(f);
        Assert.True(f.Host.IsActive("StoreRifle2Owned"));
        Assert.Equal(WeaponSeed.Build().weapons!.rifleWeapons.Count, OnDisk(f).rifleWeapons.Count);
    }

    [Fact]
    public void ACatalogueThatCannotBeOpenedSendsTheStoreBackInsteadOfShowingBlankPlaces()
    {
        using var f = ToBriefing();
        ToStore(f);
        f.Host.Click("StoreDone");
        // a folder where the file belongs, and no copy beside it: the store cannot even be rebuilt there
        File.Delete(FileOf(f));
        File.Delete(WeaponCatalogue.BackupOf(FileOf(f)));
        // A folder now takes the catalogue's name with .tmp added. File calls can't write to a
        // folder or delete it, and the file put inside stops a plain Directory.Delete, so the
        // rebuild is expected to fail there.
        Directory.CreateDirectory(FileOf(f) + ".tmp");
        File.WriteAllText(Path.Combine(FileOf(f) + ".tmp", "x"), "x");
        // Drops the loaded catalogue, so the click below has to go to the disk. ToStore can't be
        // used for that click, since it asserts that the store opens.
        Store(f).weapons = null;
        f.Host.Click("BriefingPrimary");
        Assert.True(f.Host.IsActive("CatalogueNotice"));
        Assert.False(f.Host.IsActive("WeaponStore"));
        Assert.True(f.Host.IsActive("MissionBriefing"));
    }

    /// <summary>
    /// Maps each path under the folder to its size, write time and hash, so a rewrite with equal
    /// content still shows by its time. Folders get one fixed value: their own times are left out,
    /// but a folder added or removed changes the keys.
    /// </summary>
    static System.Collections.Generic.Dictionary<string, (long, DateTime, string)> Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).ToDictionary(p => p,
            p => File.Exists(p) ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p), Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p)))) : (0L, default(DateTime), "folder"));

    [Fact]
    public void ADataFolderCopiedElsewhereKeepsItsCatalogueInsideAndWritesNothingOutside()
    {
        string original = BoughtTheSniper(goldLeft: 4000);
        string copy = FrontEndHost.NewDataDir();
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(original)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        // Taken after the first run has closed and before the second starts, so a difference
        // points to the second.
        var before = Snapshot(original);

        using (var f = ToBriefing(copy, Again))
        {
            Assert.Equal(copy, f.Rt.Prefs.GetString(Keys.Persistent));
            // The copied save still names the first folder. The game must log that once and put
            // its own folder in the preference, as the line above checks.
            Assert.Single(f.Rt.Log.Entries, e => e.Message.Contains($"the catalogue's folder '{original}' is not this game's data folder", StringComparison.Ordinal));
            ToStore(f, primary: false);
            Assert.True(f.Host.IsActive("StoreShotGun1Owned"));
            f.Host.Click("StoreShotGun3");
            CloseCoinShop(f);
            f.Host.Click("BuyWeapon");
            f.Host.Click("PurchaseYes");
            f.Host.Click("EquipWeapon");
            f.Host.Click("StoreDone");
            // the briefing reads the file the store wrote
            Assert.True(f.Host.IsActive("BriefingSecondaryWeapon3") && f.Host.IsActive("BriefingPrimaryWeapon2"));
            var disk = WeaponCatalogue.Read(WeaponCatalogue.PathIn(copy)).weapons!;
            Assert.True(disk.shotWeapons[2].buy && disk.shotWeapons[2].equiped && disk.rifleWeapons[1].equiped);
            // The flush and the end of the using block both come before the second snapshot, so
            // late writes count too.
            f.Rt.Prefs.Flush();
        }
        Assert.Equal(before, Snapshot(original));
    }

    [Fact]
    public void BackFromAStoreNotOpenedByTheBriefingGoesToTheHomeScreen()
    {
        using var f = ToBriefing();
        ToStore(f);
        // The briefing opened this store, so the preference is cleared by hand to play a store
        // reached in some other way.
        f.Rt.Prefs.SetInt(Keys.WeaponStore, 0);
        f.Host.Click("StoreBack");
        Assert.True(f.Host.IsActive("MainPanel1") && f.Host.IsActive("MainPanel2"));
        Assert.False(f.Host.IsActive("WeaponStore") || f.Host.IsActive("MissionBriefing"));
    }
}

/// <summary>
/// Checks MissionController alone, with its texts marked beforehand, then the whole path from the
/// level screen into the mission, and when the briefing's button is offered.
/// </summary>
public class MissionBriefingTests
{
    [Theory]
    [InlineData(1, "Mission 1", "Kill 1 Deer", "200")]
    [InlineData(2, "Mission 2", "was", "was")]
    [InlineData(30, "Mission 30", "was", "was")]
    [InlineData(31, "was", "was", "was")]
    [InlineData(0, "was", "was", "was")]
    [InlineData(-4, "was", "was", "was")]
    public void TheMissionTextsFollowLevelCount(int levelCount, string title, string objective, string reward)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetInt(Keys.LevelCount, levelCount)));
        f.ToMenu();
        var mc = f.Find<MissionController>("MissionBriefing");
        // The marker shows which texts RunStart leaves alone: at mission 2 the title changes and
        // the other two stay, and at 31, 0 and -4 all three stay. Mission 30 is the last row whose
        // title is written.
        mc.missionNumber!.text = mc.objective!.text = mc.goldReward!.text = "was";
        mc.RunStart();
        Assert.Equal((title, objective, reward), (mc.missionNumber.text, mc.objective.text, mc.goldReward.text));
        // The number is taken over even when it lies outside the range that has texts.
        Assert.Equal(levelCount, mc.levelNumber);
    }

    /// <summary>
    /// Opened from the level screen, the briefing also has texts for mission 31, which the
    /// controller alone leaves as they were. The reward is 700 for mission 7 and 3100 for mission
    /// 31, a hundred times the number, while mission 1 keeps its own 200.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Mission 1", "Kill 1 Deer", "200")]
    [InlineData(7, 6, "Mission 7", MissionBriefingBuilder.DefaultObjective, "700")]
    [InlineData(31, 40, "Mission 31", MissionBriefingBuilder.DefaultObjective, "3100")]
    public void TheLevelScreenBriefsTheNextMissionAndStartPlaysIt(int levelCount, int completed, string title, string objective, string reward)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p =>
        {
            p.SetInt(Keys.LevelCount, levelCount);
            p.SetInt(Keys.LevelCompleted, completed);
            p.SetInt(Keys.Gold, 1234);
        }));
        f.ToMenu();
        f.ToLevels(0);
        Assert.Equal("MISSION " + levelCount.ToString(CultureInfo.InvariantCulture), f.Host.TextOf("BriefingButtonMission"));
        f.Host.Click("BriefingButton");
        Assert.False(f.Host.IsActive("LevelScreen"));
        Assert.Equal((title, objective, reward), (f.Host.TextOf("BriefingMission"), f.Host.TextOf("BriefingObjective"), f.Host.TextOf("BriefingReward")));
        Assert.Equal("1234", f.Host.TextOf("BriefingCoinsText"));
        // LevelCount counts missions from 1 and levelIndex from 0, so mission 7 is level 6.
        Assert.Equal(levelCount - 1, MainMenuUI.levelIndex);

        f.Host.Click("BriefingBack");
        Assert.True(f.Host.IsActive("LevelScreen") && !f.Host.IsActive("MissionBriefing"));
        f.Host.Click("BriefingButton");
        f.Host.Click("BriefingStart");
        Assert.True(f.Host.IsActive("LoadingPanel"));
        f.WaitForScene(2, 8f);
        Assert.Equal((0, levelCount - 1), (MainMenuUI.ModeIndex, MainMenuUI.levelIndex));
    }

    [Theory]
    [InlineData(0, 0, 0)]   // no mission yet
    [InlineData(0, 5, 2)]   // mission 5 is not open
    [InlineData(0, 61, 59)] // every mission behind the player
    [InlineData(1, 4, 2)]   // the time mode's own progress decides there
    public void TheBriefingButtonIsOnlyOfferedForAMissionThatIsOpen(int mode, int levelCount, int completed)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p =>
        {
            p.SetInt(Keys.LevelCount, levelCount);
            p.SetInt(Keys.LevelCompleted, Math.Max(completed, 1));
            p.SetInt(Keys.LevelCompletedTimeMode, mode == 1 ? completed : 0);
            if (mode == 0) p.SetInt(Keys.LevelCompleted, completed);
        }));
        f.ToMenu();
        f.ToLevels(mode);
        Assert.False(f.Host.IsActive("BriefingButton"));
    }

    [Fact]
    public void ACatalogueWithNoEquippedRifleShowsRifleDisplayZero()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetInt(Keys.LevelCount, 1)));
        f.ToMenu();
        var seed = WeaponCatalogue.LoadSeed();
        foreach (var w in seed.weapons!.rifleWeapons) w.equiped = false;
        // Shotgun 1 is the one the seed equips. Clearing it leaves shotgun 3 as the single
        // equipped one, so the result doesn't depend on which of two would win.
        seed.weapons.shotWeapons[0].equiped = false;
        seed.weapons.shotWeapons[2].equiped = true;
        // Must be written before RunStart, which takes the equipped weapons from this file.
        WeaponCatalogue.Write(WeaponCatalogue.PathIn(f.DataDir), seed);
        var mc = f.Find<MissionController>("MissionBriefing");
        mc.gameObject.SetActive(true);
        mc.RunStart();
        Assert.Equal((0, 2), (mc.primaryNumber, mc.secondaryNumber));
        // The numbers count from 0 and the displays from 1: secondary 2 shows display 3. With no
        // rifle equipped the number is 0, the same as for rifle 1, so display 1 is shown.
        Assert.True(f.Host.IsActive("BriefingPrimaryWeapon1") && f.Host.IsActive("BriefingSecondaryWeapon3"));
        Assert.False(f.Host.IsActive("BriefingSecondaryWeapon1"));
    }
}

/// <summary>
/// Checks where WeaponData looks for its data folder. A made-up folder tree under a test directory
/// plays the phone's file system, so the real one isn't touched.
/// </summary>
public class WeaponFolderTests
{
    const string Id = GameIdentity.Identifier;
    /// <summary>
    /// Each row gives the folders that exist, then the expected internal and card folders, with
    /// null for one that's not available. In the last row data/data holds the game's folder, so
    /// files is made inside it; storage exists, so sdcard0 is made there. With storage missing,
    /// mnt/sdcard is used.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    // the game's own folder is not there; /storage is, so the card folder is made in it
    [InlineData(new[] { "storage/emulated/0/Android/data" }, null, "storage/sdcard0")]
    [InlineData(new[] { "storage/emulated/0/Android/data/" + Id }, "storage/emulated/0/Android/data/" + Id + "/files", "storage/sdcard0")]
    [InlineData(new[] { "data/data/" + Id + "/files" }, "data/data/" + Id + "/files", null)]
    [InlineData(new[] { "storage/sdcard0", "mnt" }, null, "storage/sdcard0")]
    [InlineData(new[] { "mnt" }, null, "mnt/sdcard")]
    [InlineData(new[] { "data/data/" + Id, "storage" }, "data/data/" + Id + "/files", "storage/sdcard0")]
    public void OnAPhoneTheInternalThenTheCardThenTheEnginesFolderAreTried(string[] present, string? inside, string? card)
    {
        using var f = new FrontEndHost();
        string root = Path.Combine(FrontEndHost.NewDataDir(), "phone");
        foreach (var p in present) Directory.CreateDirectory(Path.Combine(root, p));
        WeaponData.UseDeviceRoot(f.Rt, root);
        // The WeaponData properties are static, so this test's runtime is made current before they
        // are read.
        f.Rt.MakeCurrent();

        string? Full(string? rel) => rel == null ? null : Path.Combine(root, rel);
        // OfType drops the nulls and keeps the order: internal, card, engine. The engine's folder
        // is in every case, so the list is never empty and its first entry can be read as the
        // chosen one.
        var expected = new[] { Full(inside), Full(card), f.DataDir }.OfType<string>().ToArray();
        Assert.Equal(expected, WeaponData.persistentDataPaths);
        Assert.Equal(expected[0], WeaponData.persistentDataPath);
        // A folder that was expected but not in the row's list must have been made by the game,
        // and each one made leaves a log line. The comparison is of whole paths, so an existing
        // parent doesn't count as the folder itself.
        foreach (var made in new[] { inside, card }.Where(p => p != null && !present.Contains(p)))
            Assert.Contains(f.Rt.Log.Entries, e => e.Message == "creating directory: " + Full(made));
    }

    [Fact]
    public void TheDesktopUsesTheEnginesFolderAndTouchesNoPhoneFolders()
    {
        using var f = new FrontEndHost();
        f.Rt.MakeCurrent();
        Assert.Equal(new[] { f.DataDir }, WeaponData.persistentDataPaths);
        Assert.Equal(f.DataDir, WeaponData.persistentDataPathInternal);
        Assert.Null(WeaponData.persistentDataPathExternal);
        Assert.DoesNotContain(f.Rt.Log.Entries, e => e.Message.StartsWith("creating directory", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderIsWritableOnlyWhenItExists()
    {
        // NewDataDir gives a path without creating the folder, which makes the first check
        // meaningful.
        string dir = FrontEndHost.NewDataDir();
        Assert.False(WeaponData.IsDirectoryWritable(dir));
        Directory.CreateDirectory(dir);
        Assert.True(WeaponData.IsDirectoryWritable(dir));
        // The check must leave no trial file behind.
        Assert.Empty(Directory.GetFiles(dir));
    }
}
