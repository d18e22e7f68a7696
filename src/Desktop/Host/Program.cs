using System;
using System.IO;
using Desktop.Fonts;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Game;
using Game.Ads;
using Game.Data;
using Platform.Consent;
using Platform.Crash;

namespace Desktop.Host;

public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupTimes();
        if (!TryParseOptions(args, out var options, out int exit)) return exit;
        // the display is asked first, on a thread of its own; the window's fonts take longest to make and need
        // nothing else: they start meanwhile, on workers
        if (!options.Headless) DisplayProbe.Begin();
        var fonts = StartFonts(options);
        if (CheckDisplay(options) is { } noDisplay) return noDisplay;
        startup.Mark("display check");
        if (!TryOpenReplay(options, out var playback, out var replayLaunch)) return 2;
        if (!TryPrepareDataFolder(options, playback, out string dataDir, out string? throwaway)) return 1;
        return Run(new Session(args, options, startup, fonts, playback, replayLaunch, dataDir, throwaway));
    }

    /// <summary>What one launch carries from the data folder on: the options, the replay it plays, the folder it plays in.</summary>
    sealed record Session(string[] Args, HostOptions Options, StartupTimes Startup, FontBake? Fonts,
        Replay? Playback, Game.LaunchOptions? ReplayLaunch, string DataDir, string? Throwaway);

    /// <summary>The options, or false with the exit code: a bad option says why and how, --help prints the usage
    /// and ends with 0, and a named output file that cannot be written is refused before anything starts.</summary>
    static bool TryParseOptions(string[] args, out HostOptions options, out int exit)
    {
        options = null!;
        var parsed = HostOptions.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("strikeforce: " + parsed.Error);
            Console.Error.WriteLine(HostOptions.Usage);
            exit = parsed.ExitCode;
            return false;
        }
        options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            exit = 0;
            return false;
        }
        // a file named on the command line is written by renaming over it: what stands there must be a file; a
        // replay is only ever written into a folder that exists (a picture's folder is made, as it always was)
        foreach (var (option, target) in new[] { ("--record", options.RecordPath), ("--screenshot", options.ScreenshotPath), ("--compare-shot", options.CompareShotPath) })
        {
            if (target != null && OutputProblem(target, folderMustExist: option == "--record") is { } refused)
            {
                Console.Error.WriteLine($"strikeforce: {option} {target}: {refused}");
                exit = 2;
                return false;
            }
        }
        exit = 0;
        return true;
    }

    /// <summary>The window's fonts, started on workers; none headless. The bot and a replay play in throwaway
    /// folders, where kept glyphs would never be read again.</summary>
    static FontBake? StartFonts(HostOptions options) =>
        options.Headless ? null : FontBake.Start(static () => FontBake.GameFontFolder(),
            options.Autoplay || options.ReplayPath != null ? null : GlyphFolder(options.DataDirectory), pack: true);

    /// <summary>The exit code when a window is asked for and no display can show one, else null.</summary>
    static int? CheckDisplay(HostOptions options)
    {
        if (options.Headless || DisplayProbe.Problem() is not { } noWindow) return null;
        Console.Error.WriteLine("strikeforce: " + noWindow);
        return 1;
    }

    /// <summary>The replay named by --replay and the launch it recorded, or false when it cannot be played
    /// (said on stderr). Without --replay there is nothing to open.</summary>
    static bool TryOpenReplay(HostOptions options, out Replay? playback, out Game.LaunchOptions? replayLaunch)
    {
        playback = null;
        replayLaunch = null;
        if (options.ReplayPath == null) return true;
        playback = ReplayFiles.Open(options.ReplayPath, out string? problem);
        try { if (playback != null) replayLaunch = ReplayFiles.LaunchOf(playback); }
        catch (ReplayException e) { problem = e.Message; playback = null; }
        if (playback == null)
        {
            Console.Error.WriteLine("strikeforce: " + problem);
            return false;
        }
        if (options.DataDirectory != null && !ReplayFiles.UsableFolder(ResolveDataDirectory(options.DataDirectory)))
        {
            Console.Error.WriteLine("strikeforce: a replay starts from the save it recorded; --data-dir must name an empty or new folder");
            return false;
        }
        return true;
    }

    /// <summary>The folder the run plays in, made if need be, with a replay's save restored into it; false when
    /// it cannot be used (said on stderr). The bot's coins and progress are not the player's: without --data-dir
    /// it plays in a folder of its own, and so does a replay.</summary>
    static bool TryPrepareDataFolder(HostOptions options, Replay? playback, out string dataDir, out string? throwaway)
    {
        throwaway = null;
        dataDir = "";
        try
        {
            if ((options.Autoplay || playback != null) && options.DataDirectory == null)
            {
                dataDir = throwaway = Directory.CreateTempSubdirectory("strikeforce-bot-").FullName;
                if (playback == null)
                    Console.WriteLine($"strikeforce: the bot plays with a fresh save in {dataDir} (removed at the end; --data-dir keeps one)");
            }
            else
            {
                dataDir = ResolveDataDirectory(options.DataDirectory);
                Directory.CreateDirectory(dataDir);
            }
            playback?.RestoreFolder(dataDir);
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"strikeforce: cannot use data folder '{ResolveDataDirectory(options.DataDirectory)}': {e.Message}");
            return false;
        }
    }

    /// <summary>Makes the runtime, plays the game headless or in the window, and reports; a crash is reported
    /// and ends with 1, and the replay being recorded is saved and a throwaway folder removed on every path.</summary>
    static int Run(Session s)
    {
        var options = s.Options;
        var runtimeOptions = new RuntimeOptions
        {
            DataDirectory = s.DataDir,
            EchoLogToConsole = true,
            // A player's window draws anew each launch (levels above 30 pick a random layout);
            // headless runs stay repeatable unless a seed is given.
            Seed = s.Playback?.Seed ?? options.Seed ?? (options.Headless ? new RuntimeOptions().Seed : Environment.TickCount),
        };
        var localStart = s.Playback?.LocalStart ?? DateTime.Now;
        // taken before the store opens: the replay starts from the save as it was
        var recording = options.RecordPath != null ? ReplayFiles.ForRecording(options, runtimeOptions.Seed, localStart, s.DataDir) : null;
        Runtime? rt = null;
        InstallCrashHandler(() => rt, s.DataDir, s.Args);
        // a player at a window is asked for consent where the law asks for it; headless runs and replays stay
        // the same on every machine (outside the consent area)
        if (!options.Headless && s.Playback == null) Platform.Consent.UserConsent.DefaultRegionProbe = ConsentRegion.LooksInside;
        try
        {
            s.Startup.Mark("data folder");
            rt = new Runtime(runtimeOptions);
            PrepareRuntime(rt, s, localStart);
            using var logs = new LogSinks(rt, s.DataDir, options.LogLevel);
            if (recording != null) rt.StartRecording(recording);
            if (s.Playback != null) rt.StartPlayback(s.Playback);
            s.Startup.Mark("runtime");
            bool ok = options.Headless ? PlayHeadless(rt, s) : PlayWindowed(rt, s);
            rt.Shutdown();
            return Report(rt, s, ok);
        }
        catch (Game.Data.ContentFormatException e)
        {
            // a damaged data file of the game's own: say which and where, no crash report
            Console.Error.WriteLine($"strikeforce: content/{e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Crash(rt, s.DataDir, e, s.Args);
            return 1;
        }
        finally
        {
            if (recording != null) SaveRecording(recording, options.RecordPath!);
            rt?.Dispose();
            // a crash report is worth more than a tidy temp folder
            if (s.Throwaway != null && !crashed)
            {
                try { Directory.Delete(s.Throwaway, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The new runtime made current on this thread, with crash reporting, the start time and the
    /// game's name, before its log opens.</summary>
    static void PrepareRuntime(Runtime rt, Session s, DateTime localStart)
    {
        rt.MakeCurrent(); // this thread hosts it: the window steps it here
        if (s.Playback != null) ReplayFiles.KeepFoldersInside(rt, s.DataDir);
        // what the engine catches and goes on from (a broken button, a level file that cannot be used) becomes a
        // non-fatal report of crash reporting, which the game starts on every path; one file per kind of error
        Platform.Crash.CrashReporter.Attach(rt).CommandLine = s.Args;
        rt.Clock.LocalStart = localStart; // before the log opens: its first lines carry the time too
        // the window opens while the game's boot runs beside it, so it takes its name from here
        Game.GameIdentity.Apply(rt.App);
    }

    /// <summary>What the game is launched with: the replay's own launch, or the command line's.</summary>
    static Game.LaunchOptions LaunchFor(Runtime rt, Session s)
    {
        var options = s.Options;
        return s.ReplayLaunch ?? new Game.LaunchOptions
        {
            Level = options.Level,
            LevelFile = options.LevelFile,
            EditLayout = options.EditLayout,
            EditFile = options.EditFile,
            TimeMode = options.Mode == PlayMode.Time,
            Autoplay = options.Autoplay,
            NoShoot = options.NoShoot,
            Hide = options.Hide,
            Ads = Game.Ads.AdsSetup.For(rt.Content),
            NoAds = options.NoAds,
            Unattended = options.Headless,
            AdInspector = options.AdInspector,
        };
    }

    static bool PlayHeadless(Runtime rt, Session s)
    {
        Game.GameBoot.Launch(rt, LaunchFor(rt, s));
        RunHeadless(rt, s.Options.FrameLimit, s.Options.Linger);
        return true;
    }

    static bool PlayWindowed(Runtime rt, Session s)
    {
        // what to launch is worked out on the game's worker too: it reads the content's ad settings
        using var host = new DesktopHost(rt, s.Options, () => Game.GameBoot.Launch(rt, LaunchFor(rt, s)), s.Startup, s.Fonts);
        return host.Run();
    }

    /// <summary>The exit code of the run, with a replay's count of frames played.</summary>
    static int Report(Runtime rt, Session s, bool ok)
    {
        if (s.Playback != null)
            Console.WriteLine($"replay: played {rt.Replay!.FramesPlayed} of {s.Playback.FrameCount} frames");
        return ok ? rt.ExitCode : 1;
    }

    /// <summary>Why a file the player named cannot be written, or null: its folder must exist (it is not made) when asked, and
    /// anything standing at the name must be a regular file (a device or a folder is never replaced).</summary>
    internal static string? OutputProblem(string target, bool folderMustExist = true)
    {
        string full;
        try { full = Path.GetFullPath(target); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        string? folder = Path.GetDirectoryName(full);
        if (Path.EndsInDirectorySeparator(target) || folder == null) return "it names a folder, not a file";
        if (!Directory.Exists(folder)) return folderMustExist ? $"the folder '{folder}' does not exist" : null;
        return BoundedFile.KindOf(full) switch
        {
            FileKind.Folder => "it is a folder, not a file",
            FileKind.Special => "it is a device or a pipe, not a regular file",
            FileKind.Unreadable => "it exists and cannot be opened",
            _ => null,
        };
    }

    /// <summary>A crash on a worker thread ends the process without passing the frame loop's catch; it is
    /// reported all the same, before the process ends.</summary>
    public static void InstallCrashHandler(Func<Runtime?> runtime, string dataDir, string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Crash(runtime(), dataDir, ex, args);
        };
    }

    static string? GlyphFolder(string? fromCommandLine)
    {
        try { return ResolveDataDirectory(fromCommandLine); }
        catch (Exception e) when (e is ArgumentException or IOException or System.Security.SecurityException) { return null; } // said again below, with the reason
    }

    /// <summary>--data-dir beats $STRIKEFORCE_DATA_DIR, which beats the per-user default.</summary>
    public static string ResolveDataDirectory(string? fromCommandLine) =>
        !string.IsNullOrWhiteSpace(fromCommandLine) ? Path.GetFullPath(fromCommandLine) : Game.GameIdentity.DefaultDataDirectory();

    static void RunHeadless(Runtime rt, int frames, float linger = 0f)
    {
        // Same frame loop as HeadlessHost; kept inline so a quit request ends the run early.
        // 0 frames means "until the game quits" (the bot), with a cap well past the ten-minute mode;
        // a replay runs until its frames are played.
        const float Step = 1f / 60f;
        int limit = frames > 0 ? frames : rt.Replay is { Playing: true } r ? r.Replay.FrameCount : 60 * 60 * 20;
        rt.MakeCurrent();
        for (int i = 0; i < limit && !rt.QuitRequested && rt.Replay?.Finished != true; i++) rt.Step(Step);
        // --linger: the result panel goes on for that many seconds of its own clock
        for (int i = 0; i < (int)(linger * 60f); i++) rt.Step(Step);
    }

    static void SaveRecording(Replay recording, string path)
    {
        try
        {
            recording.Save(Path.GetFullPath(path));
            Console.WriteLine($"replay: {recording.FrameCount} frames recorded to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"strikeforce: could not write the replay '{path}': {e.Message}");
        }
    }

    static bool crashed;

    static void Crash(Runtime? rt, string dataDir, Exception e, string[] args)
    {
        crashed = true;
        CrashReport.Handle(rt, dataDir, e, Console.Error, args);
    }
}
