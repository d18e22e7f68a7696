using System;
using System.Globalization;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Ads;
using Kits.FirstPerson;
using Platform.Analytics;

namespace Desktop.Host;

/// <summary>How the command line's --record and --replay meet the engine's replays: what a replay's header
/// holds about the launch, and which build may play it.</summary>
internal static class ReplayFiles
{
    /// <summary>The game's version and the build of its code: a replay plays back only in the build that made it.</summary>
    public static string ThisBuild => Replay.BuildVersion(Game.GameIdentity.Version,
        typeof(Runtime), typeof(Platform.Analytics.JsonLinesAnalytics), typeof(Kits.FirstPerson.InputControl), typeof(Game.GameBoot));

    public static Replay ForRecording(HostOptions o, int seed, DateTime localStart, string dataDir)
    {
        var r = new Replay { GameVersion = ThisBuild, Seed = seed, LocalStart = localStart };
        if (o.Level is int level) r.Launch["level"] = level.ToString(CultureInfo.InvariantCulture);
        if (o.Mode == PlayMode.Time) r.Launch["mode"] = "time";
        if (o.Autoplay) r.Launch["autoplay"] = "1";
        if (o.NoShoot) r.Launch["noShoot"] = "1";
        if (o.Hide) r.Launch["hide"] = "1";
        if (o.NoAds) r.Launch["noAds"] = "1";
        // full-screen ads close by themselves in a run with no one at the controls; a replay must do the same
        if (o.Headless) r.Launch["unattended"] = "1";
        r.SnapshotFolder(dataDir);
        return r;
    }

    /// <summary>The launch a replay was recorded with; its bot, if it had one, only watches and reports.</summary>
    public static Game.LaunchOptions LaunchOf(Replay r)
    {
        int? level = null;
        if (r.Launch.TryGetValue("level", out var l))
        {
            if (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 999)
                throw new ReplayException($"the replay names level '{l}', which is not a level from 1 to 999");
            level = n;
        }
        bool bot = r.Launch.ContainsKey("autoplay");
        return new Game.LaunchOptions
        {
            Level = level,
            TimeMode = r.Launch.TryGetValue("mode", out var m) && m == "time",
            Autoplay = bot && level != null,
            WatchOnly = bot,
            Ads = Game.Ads.AdsSetup.Shipped,
            NoAds = r.Launch.ContainsKey("noAds"),
            Unattended = r.Launch.ContainsKey("unattended"),
        };
    }

    /// <summary>Loads a replay for this build; the reason it cannot be played otherwise.</summary>
    public static Replay? Open(string path, out string? problem)
    {
        Replay r;
        try { r = Replay.Load(path); }
        catch (ReplayException e) { problem = e.Message; return null; }
        if (r.GameVersion != ThisBuild)
        {
            problem = $"'{path}' was recorded by another version of the game ({r.GameVersion}; this is {ThisBuild}), so it would not play the same";
            return null;
        }
        problem = null;
        return r;
    }

    /// <summary>A replay's save names the folder it was recorded in (the store's "persistent" path, where the weapon
    /// catalogue lives): played back, that value names this run's own folder, so nothing is read or written in the
    /// recording machine's folder, or in any other.</summary>
    public static void KeepFoldersInside(Runtime rt, string dataDir)
    {
        string stored = rt.Prefs.GetString(Game.Shared.Keys.Persistent);
        string own = Path.GetFullPath(dataDir);
        if (stored.Length == 0 || stored == own) return;
        rt.Prefs.SetString(Game.Shared.Keys.Persistent, own);
        rt.Log.Info($"replay: the save's folder '{stored}' is this run's '{own}'");
    }

    /// <summary>A replay plays in a folder of its own, or in an empty one given with --data-dir.</summary>
    public static bool UsableFolder(string dir) => !Directory.Exists(dir) || Directory.GetFileSystemEntries(dir).Length == 0;
}
