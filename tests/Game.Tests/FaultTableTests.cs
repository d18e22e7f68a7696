using System.Globalization;
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Desktop.Host;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.DailyCalendar;
using Game.Data;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Game.Tuning;
using Game.WeaponStore;
using Platform.Consent;
using Platform.DailyRewards;
using Platform.Notifications;
using Platform.RemoteConfig;
using TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Every file the game reads or writes, damaged every way disks, editors and crashes damage files: the game
/// reaches the menu every time, says once what it set aside, and keeps the bad file beside the good one.
/// Files of the data folder are damaged before a real start of the game; shipped files are damaged in a copy
/// handed to the loader that reads them (the shipped folder is shared by every test).
/// </summary>
public class FaultTableTests
{
    readonly ITestOutputHelper output;
    public FaultTableTests(ITestOutputHelper output) => this.output = output;

    /// <summary>How a file is read, and what it may do with a bad copy.</summary>
    sealed record Subject(string File, bool Binary, long Limit, Reader How, bool SetAside, string[]? Only = null);

    enum Reader
    {
        /// <summary>A file of the data folder, read by a real start of the game.</summary>
        Start,
        /// <summary>Read when a screen needs it, or shipped: its loader on a damaged copy.</summary>
        Loader,
        /// <summary>A tuning table, read by a real start from a content folder of the run's own.</summary>
        Tuning,
        /// <summary>The log: only written, by a real start with the desktop's log file behind it.</summary>
        Log,
    }

    static readonly Subject[] Files =
    {
        // the data folder: read when the game starts
        new("prefs.json", false, PreferenceStore.MaxFileBytes, Reader.Start, SetAside: true),
        new("prefs.json.bak", false, PreferenceStore.MaxFileBytes, Reader.Start, SetAside: true), // with the main file gone
        new(Platform.Notifications.JsonFileNotifications.FileName, false, Platform.Notifications.JsonFileNotifications.MaxFileBytes, Reader.Start, SetAside: true),
        new("analytics.jsonl", false, 0, Reader.Start, SetAside: true), // only appended to: no size limit
        new(Platform.Consent.UserConsent.FileName, false, AtomicFile.DefaultMaxBytes, Reader.Start, SetAside: true),
        new("remote-config.json", false, new Platform.RemoteConfig.RemoteConfigSettings().MaxBytes, Reader.Start, SetAside: false), // the server's stand-in: left as it is
        // only written: an old log, or something else, where this run's log belongs
        new(Desktop.Host.LogSinks.FileName, false, Desktop.Host.LogSinks.MaxBytes, Reader.Log, SetAside: true,
            Only: new[] { "empty", "nul", "folder", "fifo", "read-only", "over-limit" }),
        // read when a screen needs them
        new(WeaponCatalogue.FileName, false, WeaponCatalogue.MaxCharacters * 4L, Reader.Loader, SetAside: false),
        // shipped files (a level is opened as the game opens it, from a folder of damaged copies)
        new("settings.json", false, ContentFiles.MaxTextBytes, Reader.Loader, SetAside: false),
        new("levels/level07.json", false, LevelLoader.MaxFileBytes, Reader.Loader, SetAside: false),
        new("fonts/DejaVuSans.ttf", true, FontFile.MaxBytes, Reader.Loader, SetAside: false),
        // the tuning tables: a bad one is named and the game goes on with the values it was built with
        new(Game.Tuning.GunTable.FileName, false, Game.Data.ContentFile.MaxBytes, Reader.Tuning, SetAside: false),
        new(Game.Tuning.EnemyKinds.FileName, false, Game.Data.ContentFile.MaxBytes, Reader.Tuning, SetAside: false),
        new(RewardSettings.FileName, false, Game.Data.ContentFile.MaxBytes, Reader.Tuning, SetAside: false),
    };

    /// <summary>Text that is not text inside a string or a name: bytes that are not UTF-8, an escaped lone half
    /// of a surrogate pair.</summary>
    static readonly string[] NotText = { "bad-utf8", "lone-surrogate", "key-bad-utf8", "key-lone-surrogate" };
    static readonly string[] TextOnly = new[] { "wrong-root", "wrong-types", "nan", "huge" }.Concat(NotText).ToArray();
    static readonly string[] Damages = new[] { "empty", "nul" }
        .Concat(Enumerable.Range(1, 9).Select(t => "cut-" + t))
        .Concat(new[] { "flips-1", "flips-8", "flips-64" })
        .Concat(TextOnly)
        .Concat(new[] { "bom", "folder", "fifo", "over-limit", "read-only", "full-disk" }).ToArray();

    /// <summary>Damage that no reader may take as a good file.</summary>
    static bool MustRefuse(Subject s, string damage) =>
        s.How == Reader.Log ? damage is "folder" or "fifo" // an old log, whatever it holds, only moves along
        : s.File == "analytics.jsonl" ? damage is "folder" or "fifo" // never read back: damage inside it is only written past
        : s.Binary || damage is "empty" or "nul" or "wrong-root" or "folder" or "fifo" or "over-limit" // any change to a font is refused
            || (NotText.Contains(damage) && !s.File.EndsWith(".xml", StringComparison.Ordinal)); // XML has its own reader

    // a full disk meets only the files the game writes: the data folder's and the log
    public static IEnumerable<object[]> Cases =>
        from s in Files
        from d in Damages
        where d == "full-disk" ? s.How is Reader.Start or Reader.Log
            : s.Only?.Contains(d) ?? (!(s.Binary && TextOnly.Contains(d)) && !(d == "over-limit" && s.Limit == 0) && d != "read-only")
        select new object[] { s.File, d };

    public static IEnumerable<object[]> EverywhereCases => Cases.Where(c => (string)c[1] != "fifo");
    public static IEnumerable<object[]> PipeCases => Cases.Where(c => (string)c[1] == "fifo");

    [Theory]
    [MemberData(nameof(EverywhereCases))]
    public void A_damaged_file_never_takes_the_game_down_and_is_kept(string file, string damage) => Check(file, damage);

    /// <summary>A named pipe where a file belongs: made with mkfifo, so checked where the pipes are.</summary>
    [LinuxTheory]
    [MemberData(nameof(PipeCases))]
    public void A_pipe_in_place_of_a_file_never_takes_the_game_down_and_is_kept(string file, string damage) => Check(file, damage);

    void Check(string file, string damage)
    {
        var subject = Files.Single(s => s.File == file);
        string root = Path.Combine(Path.GetTempPath(), "sf-faults", Guid.NewGuid().ToString("N"));
        try
        {
            switch (subject.How)
            {
                case Reader.Start or Reader.Log when damage == "full-disk": FullDiskCase(subject, root); break;
                case Reader.Start: DataFolderCase(subject, damage, root); break;
                case Reader.Tuning: TuningCase(subject, damage, root); break;
                case Reader.Log: LogCase(subject, damage, root); break;
                default: LoaderCase(subject, damage, root); break;
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- the writers: killed at random moments, and out of disk ----

    public static IEnumerable<object[]> Writers => WriterKills.Writers.Select(w => new object[] { w });

    /// <summary>Kills per writer here; the benchmark run kills each a thousand times (bench/Bench -- --kills 1000).</summary>
    const int KillsInTests = 8;

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_writer_killed_at_any_moment_or_out_of_disk_leaves_the_old_or_the_new_contents(string writer)
    {
        string root = Path.Combine(Path.GetTempPath(), "sf-writers", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            string file = Path.Combine(root, writer == "prefs" ? "prefs.json" : writer == "notifications" ? "notifications.json" : "Weapons.xml");
            var counts = WriterKills.Run(writer, file, KillsInTests, seed: writer.Length);
            output.WriteLine(counts.ToString());
            Assert.True(counts.Torn == 0, counts.FirstProblem);

            int? before = WriterKills.ReadBack(writer, file, out _);
            byte[] bytes = File.ReadAllBytes(file);
            bool saved;
            // every write of the next save fails: no space left (a .tmp cut off by the last kill may still stand)
            using (DiskWrites.FullDiskUnder(root)) saved = Save(writer, file);
            Assert.False(saved);
            Assert.Equal(bytes, File.ReadAllBytes(file));
            Assert.Equal(before, WriterKills.ReadBack(writer, file, out _));
            Assert.False(File.Exists(file + ".tmp"), "the failed save left its .tmp");
        }
        finally { Directory.Delete(root, true); }

        static bool Save(string writer, string file) => writer switch
        {
            "prefs" => Prefs(file).Flush(),
            "notifications" => Reminders(file),
            _ => Catalogue(file),
        };

        static PreferenceStore Prefs(string file)
        {
            var store = new PreferenceStore(file);
            store.SetInt("k0", -5);
            return store;
        }
        static bool Reminders(string file)
        {
            var log = new List<string>();
            var schedule = new Platform.Notifications.JsonFileNotifications(file, () => new DateTime(2026, 1, 5), log.Add, _ => { });
            schedule.CancelAll();
            schedule.Save();
            return log.Count == 0;
        }
        static bool Catalogue(string file)
        {
            try { WeaponCatalogue.Write(file, WeaponCatalogue.LoadSeed()); return true; }
            catch (WeaponCatalogueException) { return false; }
        }
    }

    // ---- files of the data folder, through a real start ----

    const int SavedGold = 1234;

    void DataFolderCase(Subject s, string damage, string root)
    {
        string data = Path.Combine(root, "data");
        MakeDataFolder(data);
        string path = Path.Combine(data, s.File);
        if (s.File == "prefs.json.bak") File.Delete(Path.Combine(data, "prefs.json")); // the backup is what loads
        byte[] good = File.ReadAllBytes(path);
        var bad = Damage(path, good, damage, s);

        var log = StartToMenu(data, out int gold);

        string name = Path.GetFileName(s.File);
        var told = log.Where(e => e.Message.Contains(name, StringComparison.Ordinal)).ToList();
        // with the main file gone the store always says it took the backup; a bad backup is said in that line
        if (s.File == "prefs.json.bak") told.RemoveAll(e => e.Message.Contains("' is missing; loaded the backup", StringComparison.Ordinal));
        output.WriteLine(string.Join("\n", told.Select(e => e.Level + ": " + e.Message)));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        Assert.True(told.Count <= 1, $"{s.File} was named {told.Count} times");
        if (damage == "bom" && s.File != "analytics.jsonl") Assert.Empty(told);
        if (MustRefuse(s, damage)) Assert.Single(told);
        // what it complained of is kept; a file it took as it was lives on in the saves made from it
        if (told.Count > 0) Assert.True(Kept(path, bad, s.SetAside), $"the damaged {s.File} is not kept");
        // set aside: the good copy took its place
        if (s.File == "prefs.json" && told.Count == 1 && !damage.StartsWith("nan", StringComparison.Ordinal)) Assert.Equal(SavedGold, gold);
    }

    /// <summary>A data folder as a player's looks after a few starts: a store with its backup, the reminders, the
    /// analytics, a remote values file and the weapon catalogue.</summary>
    static void MakeDataFolder(string data)
    {
        for (int start = 0; start < 2; start++)
        {
            using var host = Boot(data);
            host.StepUntil(() => host.Runtime.ActiveSceneIndex == 1, 20, "the menu");
            host.Advance(1f);
            host.Runtime.Prefs.SetInt(Keys.Gold, SavedGold);
            host.Step();
        }
        File.WriteAllText(Path.Combine(data, "remote-config.json"), "{\"ShowInterstitial\": \"1\", \"AdmobOnlyWhenPaused\": \"0\"}");
        WeaponCatalogue.Write(Path.Combine(data, WeaponCatalogue.FileName), WeaponCatalogue.LoadSeed());
        foreach (var f in new[] { "prefs.json", "prefs.json.bak", Platform.Notifications.JsonFileNotifications.FileName, "analytics.jsonl", Platform.Consent.UserConsent.FileName })
            Assert.True(File.Exists(Path.Combine(data, f)), "the start left no " + f);
    }

    /// <param name="content">The run's own content folder for the tuning tables (null: the shipped one).</param>
    /// <param name="first">What the host does with the runtime before the game starts on it.</param>
    static HeadlessHost Boot(string data, string? content = null, Action<Runtime>? first = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = data, ContentDirectory = content });
        first?.Invoke(host.Runtime);
        GameBoot.Launch(host.Runtime, new LaunchOptions { Ads = AdsSetup.Shipped, Unattended = true });
        return host;
    }

    static List<LogEntry> StartToMenu(string data, out int gold, string? content = null, Action<Runtime>? first = null, Action? atMenu = null)
    {
        using var host = Boot(data, content, first);
        host.StepUntil(() => host.Runtime.ActiveSceneIndex == 1, 20, "the menu");
        host.Advance(2f);
        Assert.True(host.IsActive("MainPanel1"), "the menu's home screen is not up");
        gold = host.Runtime.Prefs.GetInt(Keys.Gold);
        host.Runtime.MakeCurrent();
        atMenu?.Invoke();
        return host.Runtime.Log.Entries.ToList();
    }

    // ---- the tuning tables, through a real start with a content folder of the run's own ----

    static readonly string[] TuningFiles = { Game.Tuning.GunTable.FileName, Game.Tuning.EnemyKinds.FileName, RewardSettings.FileName };

    void TuningCase(Subject s, string damage, string root)
    {
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        foreach (var f in TuningFiles) File.Copy(TestContent.Shipped.PathOf(f), Path.Combine(content, f));
        string path = Path.Combine(content, s.File);
        var bad = Damage(path, File.ReadAllBytes(path), damage, s);

        bool asShipped = false;
        var log = StartToMenu(Path.Combine(root, "data"), out _, content, atMenu: () => asShipped = TablesAsShipped(s.File));

        var told = log.Where(e => e.Message.Contains(s.File, StringComparison.Ordinal)).ToList();
        output.WriteLine(string.Join("\n", told.Select(e => e.Level + ": " + e.Message)));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        Assert.True(told.Count <= 1, $"{s.File} was named {told.Count} times");
        if (damage == "bom") Assert.Empty(told);
        if (MustRefuse(s, damage)) Assert.Single(told);
        // refused whole: the run plays on the values the game was built with
        if (told.Any(e => e.Message.Contains("it was built with", StringComparison.Ordinal))) Assert.True(asShipped, $"a refused {s.File} did not give the shipped values");
        if (told.Count == 0 && damage is "bom") Assert.True(asShipped, "the file with a byte-order mark was not read as shipped");
        Assert.True(Kept(path, bad, setAside: false), $"the damaged {s.File} was changed");
    }

    /// <summary>The run's table (read from its content folder) holds the shipped values; and whatever it
    /// took, every gun still fires, every enemy still moves and the wheel still has sectors to land on.</summary>
    static bool TablesAsShipped(string file)
    {
        var guns = Game.Tuning.GunTable.Current;
        var enemies = Game.Tuning.EnemyKinds.Current;
        var rewards = RewardSettings.Current;
        Assert.All(guns.Guns.Prepend(guns.Knife), g => Assert.True(g.Damage > 0 && g.Rate > 0 && g.Range > 0, g.Name + " has no stats"));
        Assert.All(new[] { enemies.Soldier, enemies.Tactical, enemies.Deer }, k => Assert.True(k.WalkSpeed > 0 && k.RunSpeed > 0));
        Assert.True(rewards.Sectors.Count >= 2 && rewards.DailyRewards.Count == 7);
        if (file == Game.Tuning.GunTable.FileName)
            return guns != Game.Tuning.GunTable.Shipped && guns.Knife == Game.Tuning.GunTable.Shipped.Knife && guns.Guns.SequenceEqual(Game.Tuning.GunTable.Shipped.Guns);
        if (file == Game.Tuning.EnemyKinds.FileName)
        {
            var shipped = Game.Tuning.EnemyKinds.Shipped;
            return enemies != shipped && enemies.Soldier == shipped.Soldier && enemies.Tactical == shipped.Tactical && enemies.Deer == shipped.Deer;
        }
        var built = new RewardSettings();
        return rewards.Sectors.SequenceEqual(built.Sectors) && (rewards.TurnCost, rewards.FreeTurnHours, rewards.FreeTurnMinutes, rewards.FreeTurnSeconds)
                == (built.TurnCost, built.FreeTurnHours, built.FreeTurnMinutes, built.FreeTurnSeconds)
            && rewards.DailyRewards.Select(r => (r.reward, r.unit, r.sprite)).SequenceEqual(built.DailyRewards.Select(r => (r.reward, r.unit, r.sprite)));
    }

    // ---- the log: a real start with the desktop's log file behind it ----

    void LogCase(Subject s, string damage, string root)
    {
        string data = Path.Combine(root, "data");
        StartWithLog(data, new StringWriter()); // the last run's log
        string path = Path.Combine(data, s.File);
        var bad = Damage(path, File.ReadAllBytes(path), damage, s);

        var console = new StringWriter();
        var log = StartWithLog(data, console);

        // the console is what the player sees: every log line once, and the log's own complaints
        var told = console.ToString().Split('\n').Where(l => l.Contains(s.File, StringComparison.Ordinal)).ToList();
        output.WriteLine(string.Join("\n", told));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        Assert.True(told.Count <= 1, $"{s.File} was named {told.Count} times");
        if (MustRefuse(s, damage)) Assert.Single(told);
        // what stood there is kept: moved along as the last run's log, or set aside
        string older = Path.Combine(data, "strikeforce.1.log");
        Assert.True(Kept(path, bad, s.SetAside) || Kept(older, bad, setAside: false), $"what stood at {s.File} is not kept");
        // and this run has its log
        Assert.Equal(FileKind.Regular, BoundedFile.KindOf(path));
        Assert.Contains("INFO: ", File.ReadAllText(path));
    }

    static List<LogEntry> StartWithLog(string data, StringWriter console)
    {
        Desktop.Host.LogSinks? sinks = null;
        try
        {
            return StartToMenu(data, out _, first: rt => sinks = new Desktop.Host.LogSinks(rt, data, Desktop.Host.LogDetail.Info, console, console));
        }
        finally { sinks?.Dispose(); }
    }

    // ---- a full disk: every write of the data folder fails as the system's write does ----

    /// <summary>A start on a full disk reaches the menu and plays; the file keeps what it held, the log's lines go to
    /// the console with one notice, the last good log stays, the menu says that progress is not saved, and once
    /// there is room again the next save lands.</summary>
    void FullDiskCase(Subject s, string root)
    {
        string data = Path.Combine(root, "data");
        MakeDataFolder(data);
        StartWithLog(data, new StringWriter()); // the last good log
        string goodLog = File.ReadAllText(Path.Combine(data, LogSinks.FileName));
        string path = Path.Combine(data, s.File);
        byte[] before = File.ReadAllBytes(path);

        List<LogEntry> log;
        bool noticeShown, savedWhileFull, savedAfter;
        byte[] whileFull;
        LogSinks? sinks = null;
        using (var full = DiskWrites.FullDiskUnder(data))
        {
            for (int start = 0; start < 2; start++) // a second start must not push the good log out either
            {
                var console = new StringWriter();
                using var host = Boot(data, first: rt => sinks = new LogSinks(rt, data, LogDetail.Info, console, console));
                try
                {
                    host.StepUntil(() => host.Runtime.ActiveSceneIndex == 1, 20, "the menu");
                    host.Runtime.Prefs.SetInt(Keys.Gold, SavedGold + 1);
                    host.Advance(2f);
                    Assert.True(host.IsActive("MainPanel1"), "the menu's home screen is not up");
                }
                finally { sinks?.Dispose(); }
                noticeShown = host.IsActive("SaveProblem");
                savedWhileFull = host.Runtime.Prefs.Flush();
                log = host.Runtime.Log.Entries.ToList();
                Assert.True(noticeShown, "the menu does not say that progress is not saved");
                Assert.False(savedWhileFull);
                Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
                output.WriteLine(console.ToString().Split('\n').FirstOrDefault(l => l.Contains("log: ", StringComparison.Ordinal)) ?? "");
                // the log's lines went to the console, with one notice a run
                if (s.How == Reader.Log) Assert.Single(console.ToString().Split('\n'), l => l.Contains("log: cannot write", StringComparison.Ordinal));
            }
            whileFull = File.ReadAllBytes(path);
            full.Dispose();
            using var again = Boot(data);
            again.StepUntil(() => again.Runtime.ActiveSceneIndex == 1, 20, "the menu");
            again.Runtime.Prefs.SetInt(Keys.Gold, SavedGold + 2);
            savedAfter = again.Runtime.Prefs.Flush();
        }
        if (s.How != Reader.Log) Assert.Equal(before, whileFull);
        else Assert.Equal(goodLog, File.ReadAllText(Path.Combine(data, "strikeforce.1.log"))); // no empty log took its place
        Assert.True(savedAfter, "with room again the save does not land");
        Assert.Equal(SavedGold + 2, new PreferenceStore(Path.Combine(data, "prefs.json")).GetInt(Keys.Gold));
    }

    // ---- links: every name the game writes, planted as a link to a file elsewhere ----

    /// <summary>Every name the game writes in its data folder (a crash report's name carries the time, and is written
    /// as the store's files are).</summary>
    public static IEnumerable<object[]> WrittenNames =>
        new[] { "prefs.json", Platform.Notifications.JsonFileNotifications.FileName, Platform.Consent.UserConsent.FileName, WeaponCatalogue.FileName }
            .SelectMany(n => new[] { n, n + ".tmp", n + ".bak" })
            .Concat(new[] { "prefs.json.corrupt-1", "analytics.jsonl", "strikeforce.log", "strikeforce.1.log", "strikeforce.2.log", "strikeforce.3.log", "screenshot-600.png" })
            .Select(n => new object[] { n });

    /// <summary>A link planted where the game writes: the game starts, saves every file, and the file the link points
    /// at is exactly as it was; nothing is added beside it.</summary>
    [Theory]
    [MemberData(nameof(WrittenNames))]
    public void A_link_where_the_game_writes_never_changes_what_it_points_at(string name)
    {
        string root = Path.Combine(Path.GetTempPath(), "sf-links", Guid.NewGuid().ToString("N"));
        try
        {
            string data = Path.Combine(root, "data"), outside = Path.Combine(root, "outside");
            Directory.CreateDirectory(outside);
            MakeDataFolder(data);
            for (int start = 0; start < 3; start++) StartWithLog(data, new StringWriter()); // the last runs' logs
            string precious = Path.Combine(outside, "precious.txt");
            File.WriteAllText(precious, "{\"the player's own file\": \"not the game's\"}\n");
            string before = Checksum(outside);

            string consent = Path.Combine(data, Platform.Consent.UserConsent.FileName);
            byte[] consentBytes = File.ReadAllBytes(consent);
            string planted = Path.Combine(data, name);
            if (DiskWrites.Occupied(planted)) File.Delete(planted);
            File.CreateSymbolicLink(planted, precious);
            if (name == "prefs.json.corrupt-1") File.WriteAllText(Path.Combine(data, "prefs.json"), "{ cut"); // to be set aside

            var console = new StringWriter();
            LogSinks? sinks = null;
            List<LogEntry> log;
            try
            {
                log = StartToMenu(data, out _, first: rt => sinks = new LogSinks(rt, data, LogDetail.Info, console, console), atMenu: () =>
                {
                    // every writer of the folder writes once more: the store, the reminders, the catalogue, a picture
                    var rt = Runtime.Current;
                    rt.Prefs.SetInt(Keys.Gold, SavedGold + 5);
                    Assert.True(rt.Prefs.Flush(), rt.Prefs.SaveProblem);
                    var reminders = new Platform.Notifications.JsonFileNotifications(Path.Combine(data, Platform.Notifications.JsonFileNotifications.FileName), () => new DateTime(2026, 1, 5), _ => { }, _ => { });
                    reminders.Save();
                    AtomicFile.WriteAllBytes(consent, consentBytes);
                    AtomicFile.WriteAllBytes(consent, consentBytes); // a second time: a backup is made
                    WeaponCatalogue.Write(Path.Combine(data, WeaponCatalogue.FileName), WeaponCatalogue.LoadSeed());
                    WeaponCatalogue.Write(Path.Combine(data, WeaponCatalogue.FileName), WeaponCatalogue.LoadSeed()); // a second time: a backup is made
                    AtomicFile.WriteAllBytes(Path.Combine(data, "screenshot-600.png"), new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, keepBackup: false);
                    rt.Log.Info("every writer wrote");
                });
            }
            finally { sinks?.Dispose(); }

            output.WriteLine(string.Join("\n", log.Where(e => e.Message.Contains(name, StringComparison.Ordinal)).Select(e => e.Level + ": " + e.Message)));
            Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
            Assert.Equal(before, Checksum(outside));
            // a link where a file is appended to, or where the log begins, is set aside with one line; a new file starts
            if (name is "analytics.jsonl" or "strikeforce.log")
            {
                Assert.Single(console.ToString().Split('\n'), l => l.Contains($"{name}' is a link", StringComparison.Ordinal));
                Assert.False(DiskWrites.IsLink(planted));
                Assert.True(DiskWrites.IsLink(planted + ".corrupt-1"), "the link was not kept aside");
            }
            Assert.Contains("every writer wrote", File.ReadAllText(Path.Combine(data, LogSinks.FileName)));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The names and bytes of every file in a folder, as one hash.</summary>
    static string Checksum(string folder)
    {
        using var sha = System.Security.Cryptography.SHA256.Create();
        foreach (var f in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            byte[] n = Encoding.UTF8.GetBytes(Path.GetFileName(f) + "\0");
            sha.TransformBlock(n, 0, n.Length, null, 0);
            byte[] b = File.ReadAllBytes(f);
            sha.TransformBlock(b, 0, b.Length, null, 0);
        }
        sha.TransformFinalBlock(Array.Empty<byte>(), 0, 0);
        return Convert.ToHexString(sha.Hash!);
    }

    // ---- files read by one screen, and shipped files: the loader itself on a damaged copy ----

    void LoaderCase(Subject s, string damage, string root)
    {
        string path = Path.Combine(root, Path.GetFileName(s.File));
        Directory.CreateDirectory(root);
        byte[] good = s.File == WeaponCatalogue.FileName
            ? WeaponCatalogue.Serialize(WeaponCatalogue.LoadSeed())
            : File.ReadAllBytes(TestContent.Shipped.PathOf(s.File));
        var bad = Damage(path, good, damage, s);

        string? refusal = Load(s, path);
        output.WriteLine(refusal ?? "loaded");
        if (MustRefuse(s, damage)) Assert.NotNull(refusal);
        if (damage == "bom" && !s.Binary) Assert.Null(refusal);
        if (refusal != null && s.File != "settings.json") Assert.Contains(Path.GetFileName(s.File), refusal);
        Assert.True(Kept(path, bad, setAside: false), $"the damaged {s.File} was changed");
    }

    /// <summary>Runs the file's own loader; null when it took the file, else what it said.</summary>
    static string? Load(Subject s, string path)
    {
        switch (s.File)
        {
            case "settings.json":
                {
                    // both readers of the file go on with built-in values and say so
                    using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetDirectoryName(path)!, "data") });
                    FrontEndSettings.LoadFile(path);
                    AdsSetup.LoadFile(path);
                    var lines = host.Runtime.Log.Entries.Where(e => e.Message.Contains("settings", StringComparison.Ordinal)).ToList();
                    var whole = lines.Where(e => e.Message.Contains("could not be read", StringComparison.Ordinal)).ToList();
                    Assert.True(whole.Count is 0 or 2, "each reader says once that the file could not be read");
                    return lines.Count == 0 ? null : string.Join("\n", lines.Select(e => e.Message));
                }
            case "levels/level07.json":
                {
                    // the level opened as the loader opens it: a bad file gives its message and the way back to the menu
                    string levels = Path.GetDirectoryName(path)!;
                    using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(levels, "data") }, rt =>
                    {
                        GameBoot.RegisterScenes(rt);
                        Scenes.LevelScene.Register(rt, new Scenes.LevelSceneSetup { Layouts = new ShippedLayouts(new EnemyFactory(), levels) });
                    });
                    MainMenuUI.levelIndex = 6;
                    host.Load(Scenes.LevelScene.BuildIndex);
                    host.Step(3);
                    if (GameplayControl.instance != null) return null;
                    string detail = host.TextOf("levelLoadErrorDetail");
                    Assert.Single(host.Runtime.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("level07.json", StringComparison.Ordinal));
                    host.Click("BackToMenu");
                    host.Step(2);
                    Assert.Equal(1, host.Runtime.ActiveSceneIndex);
                    return detail;
                }
            case "fonts/DejaVuSans.ttf":
                return FontFile.Load(path, out string? problem) == null ? $"{Path.GetFileName(path)}: {problem}" : null;
            default:
                try { WeaponCatalogue.Read(path); return null; }
                catch (WeaponCatalogueException e) { return e.Message; }
        }
    }

    // ---- the damage ----

    /// <summary>Damages the file in place; returns what now stands there (null for a folder or a pipe).</summary>
    static byte[]? Damage(string path, byte[] good, string damage, Subject s)
    {
        byte[]? bad = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "nul" => new byte[good.Length],
            "bom" => new byte[] { 0xEF, 0xBB, 0xBF }.Concat(good).ToArray(),
            "read-only" => good,
            "over-limit" => good.Concat(Enumerable.Repeat((byte)' ', (int)(s.Limit - good.Length + 1))).ToArray(),
            "wrong-root" => Encoding.UTF8.GetBytes(s.File.EndsWith(".xml", StringComparison.Ordinal) ? "<Armoury><Gun/></Armoury>" : "[1, 2, 3]"),
            // numbers become text and number-like text becomes numbers
            "wrong-types" => Text(good, Numbers, m => m.Groups[1].Success ? m.Groups[1].Value
                : s.File.EndsWith(".xml", StringComparison.Ordinal) ? "many" : "\"" + m.Value + "\"", orTexts: "7"),
            // a store's floats as an older build wrote them; elsewhere the bare word
            "nan" => s.File.StartsWith("prefs", StringComparison.Ordinal)
                ? Text(good, "(?<=\"f\":\\s*)-?[0-9.eE+-]+", _ => "\"NaN\"")
                : Text(good, Numbers, _ => "NaN", orTexts: "NaN"),
            "huge" => Text(good, Numbers, _ => "1e400", orTexts: "1e400"),
            _ when NotText.Contains(damage) => NotTextIn(good, damage, s),
            _ when damage.StartsWith("cut-", StringComparison.Ordinal) => good[..(good.Length * int.Parse(damage[4..], CultureInfo.InvariantCulture) / 10)],
            _ when damage.StartsWith("flips-", StringComparison.Ordinal) => Flip(good, int.Parse(damage[6..], CultureInfo.InvariantCulture)),
            _ => null,
        };
        if (File.Exists(path)) File.Delete(path);
        if (bad != null)
        {
            File.WriteAllBytes(path, bad);
            if (damage == "read-only" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            return bad;
        }
        if (damage == "folder")
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "a folder where a file should be");
        }
        else if (mkfifo(path, 0x1B6) != 0) throw new IOException("mkfifo failed for " + path);
        return null;
    }

    /// <summary>A number standing as a value (JSON or XML element text), or a quoted whole number.</summary>
    const string Numbers = @"""(-?\d+)""(?=\s*[,}\]])|(?<=[:>,\[]\s*)-?\d+(\.\d+)?(?=\s*[,}<\]])";

    /// <summary>A text value, for a file that holds no numbers at all.</summary>
    const string Texts = @"(?<=:\s*)""[^""]*""(?=\s*[,}])";

    static byte[] Text(byte[] good, string pattern, MatchEvaluator replace, string? orTexts = null)
    {
        string text = Encoding.UTF8.GetString(good);
        string changed = Regex.Replace(text, pattern, replace);
        if (changed == text && orTexts != null) changed = Regex.Replace(text, Texts, orTexts);
        Assert.NotEqual(text, changed); // a case that changes nothing would test the good file
        return Encoding.UTF8.GetBytes(changed);
    }

    /// <summary>The first text value (for the key- damages the first name) with text that is not text put inside:
    /// a lead byte without its continuation and a stray continuation, or an escaped lone half of a surrogate pair.</summary>
    static byte[] NotTextIn(byte[] good, string damage, Subject s)
    {
        bool key = damage.StartsWith("key-", StringComparison.Ordinal), bytes = damage.EndsWith("bad-utf8", StringComparison.Ordinal);
        bool xml = s.File.EndsWith(".xml", StringComparison.Ordinal);
        string text = Encoding.UTF8.GetString(good);
        const string Name = @"""(?=[^""\\]*""\s*:)", Value = @"(?<=:\s*)""(?=[^""]*"")";
        Match m = xml ? Regex.Match(text, key ? "<(?=[A-Za-z])" : ">(?=[^<\\s])") : Regex.Match(text, key ? Name : Value);
        if (!m.Success && !xml) m = Regex.Match(text, Name); // a file of numbers only: its first name
        Assert.True(m.Success, $"{s.File} has no text to damage");
        int at = Encoding.UTF8.GetByteCount(text[..(m.Index + 1)]);
        byte[] inserted = bytes ? new byte[] { 0xC3, 0x28, 0x80 }
            : Encoding.ASCII.GetBytes(xml ? (key ? "\u00A0" : "&#xD800;") : @"\ud800");
        return good[..at].Concat(inserted).Concat(good[at..]).ToArray();
    }

    static byte[] Flip(byte[] good, int bits)
    {
        var bad = (byte[])good.Clone();
        var random = new Random(bits * 7919 + good.Length);
        for (int i = 0; i < bits; i++) bad[random.Next(bad.Length)] ^= (byte)(1 << random.Next(8));
        return bad;
    }

    /// <summary>The damaged file is still where it was, or kept as the backup or as name.corrupt-N beside it.</summary>
    static bool Kept(string path, byte[]? bad, bool setAside)
    {
        bool Holds(string candidate) => bad == null
            ? Directory.Exists(candidate) || (File.Exists(candidate) && BoundedFile.KindOf(candidate) == FileKind.Special)
            : File.Exists(candidate) && BoundedFile.KindOf(candidate) == FileKind.Regular && File.ReadAllBytes(candidate).AsSpan().StartsWith(bad);
        if (Holds(path)) return true;
        if (!setAside) return false;
        string folder = Path.GetDirectoryName(path)!, name = Path.GetFileName(path);
        return Holds(path + ".bak") || Directory.EnumerateFileSystemEntries(folder, name + ".corrupt-*").Any(Holds);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/// <summary>A theory that needs Linux: elsewhere it is reported as skipped, with the reason, never as passed.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs named pipes (mkfifo), which this system does not have";
    }
}
