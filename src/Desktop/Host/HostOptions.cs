/*
 * Turns the desktop program's command line into one immutable set of options, or into a one-line
 * reason for refusing it. Parse walks the arguments once, checking each value by itself as it is
 * read, and tests the combinations only after the last argument, so the order in which options are
 * typed does not decide what may go together. The first problem found ends parsing, and the result
 * then carries the message and no options. Callers look at Ok before using Options, and can take
 * the process exit code from the same result. Nothing here opens a file or a window: paths are
 * kept as typed.
 */
using System;
using System.Globalization;
using Engine.Core;
using Game.Ads;

namespace Desktop.Host;

public enum PlayMode { Classic, Time }

/// <summary>What the command line asked the desktop host for.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public bool Help { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>Stop after this many frames; null means the default of the mode (see <see cref="FrameLimit"/>).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Setting this also gives the run an end: FrameLimit falls back to DefaultBatchFrames when
    /// neither --frames, --autoplay nor --replay is given.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Parse lets through 1 to 999 only. Null means not given, which the combination checks rely
    /// on.
    /// </summary>
    public int? Level { get; init; }
    /// <summary>Play this level file as a custom level (classic rules).</summary>
    public string? LevelFile { get; init; }
    /// <summary>Open the level editor on a shipped layout (1..30) as a start.</summary>
    public int? EditLayout { get; init; }
    /// <summary>Open the level editor on a level file.</summary>
    public string? EditFile { get; init; }
    /// <summary>
    /// Null when --mode was not typed. That has to stay distinct from Classic, the enum's zero
    /// value, because Parse refuses a typed --mode without a level but accepts a missing one.
    /// </summary>
    public PlayMode? Mode { get; init; }
    public bool Autoplay { get; init; }
    public bool NoShoot { get; init; }
    public bool Hide { get; init; }
    /// <summary>
    /// Any int is a valid seed, zero and negatives included, so only null can mean that none was
    /// given.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Write the seed and every frame's input here when the run ends.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play a recorded run back instead of reading the keyboard and mouse.</summary>
    public string? ReplayPath { get; init; }
    public bool NoAds { get; init; }
    public bool AdInspector { get; init; }
    /// <summary>Frame-rate cap of the window; 0 draws uncapped. Null: the game's own target.</summary>
    public int? Fps { get; init; }
    /// <summary>With --autoplay or --replay: seconds the window stays on the result before the run ends.</summary>
    public float Linger { get; init; }
    /// <summary>4x multisampling of the window (off by default: it doubles a frame on a software renderer).</summary>
    public bool Msaa { get; init; }
    /// <summary>How much of the log reaches the console and the log file.</summary>
    public LogDetail LogLevel { get; init; } = LogDetail.Info;
    /// <summary>With --screenshot: also draw that last frame shape by shape, unmerged and unculled, write it
    /// here and say how many pixels differ (a check that the fast drawing loses nothing).</summary>
    public string? CompareShotPath { get; init; }

    /// <summary>
    /// At the fixed 1/60 s frames of a headless run, 600 frames are 10 seconds of game time. The
    /// usage text spells the number out, so change both together.
    /// </summary>
    public const int DefaultBatchFrames = 600;

    /// <summary>Frames to run: headless and screenshot runs stop by themselves, a window runs until closed (0).</summary>
    public int FrameLimit => Frames ?? (Autoplay || ReplayPath != null ? 0 : Headless || ScreenshotPath != null ? DefaultBatchFrames : 0);

    /// <summary>
    /// The ranges and defaults in this text are typed by hand, not built from the checks in Parse.
    /// A changed limit there, such as 999 for --level or 600 for --linger, must be changed here and
    /// in its error message too.
    /// </summary>
    public const string Usage =
        "usage: strikeforce [options]\n" +
        "  --headless          run without a window (fixed 1/60 s frames), then exit\n" +
        "  --data-dir DIR      folder for saved data (default: $STRIKEFORCE_DATA_DIR, else ~/.local/share/...)\n" +
        "  --frames N          stop after N frames (default 600 with --headless or --screenshot)\n" +
        "  --screenshot PATH   write a PNG of the window after the last frame, then exit\n" +
        "  --compare-shot PATH with --screenshot: also draw that frame shape by shape into PATH and count differences\n" +
        "  --level N           start at level N (1..999)\n" +
        "  --level-file FILE   play a level file (the editor's levels/*.json or any other) as a custom level\n" +
        "  --edit N|FILE       open the level editor on shipped layout N (1..30) or on a level file\n" +
        "  --mode classic|time with --level: the game mode\n" +
        "  --autoplay          with --level or --level-file: the bot plays it and prints its result (exit 0 win, 1 loss)\n" +
        "  --no-shoot          with --autoplay: the bot never fires\n" +
        "  --hide              with --autoplay: the bot hides instead of fighting\n" +
        "  --seed N            seed of the game's random numbers\n" +
        "  --record FILE       write a replay of this run (seed and every frame's input) to FILE\n" +
        "  --replay FILE       play a replay back (headless or in the window) and print its result\n" +
        "  --no-ads            play without ads (the ad network never fills)\n" +
        "  --ad-inspector      show the ad decisions over the game from the start (F9 toggles it)\n" +
        "  --fps N             cap the window at N frames a second (0: no cap)\n" +
        "  --linger S          with --autoplay or --replay: keep the result panel up S seconds (0-600) before ending\n" +
        "  --msaa              smooth edges with 4x multisampling (slower)\n" +
        "  --log-level L       info (default), warning, error or off: what the console and strikeforce.log get\n" +
        "  --help              show this text";

    /// <summary>
    /// Expects the arguments without the program name, since the first element is already read as
    /// an option. An empty array passes every check and gives the defaults.
    /// </summary>
    public static HostOptionsResult Parse(string[] args)
    {
        // Each accepted option replaces this with a changed copy, so a value typed twice, as in
        // "--level 3 --level 5", ends as the later one, 5.
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves i past it, so the loop does
            // not read it again as an option. It returns null without moving when the arguments
            // have run out or the next one starts with "--": "--frames --headless" reports a
            // missing number. A single dash is let through, so "--seed -5" gives -5. Call it once
            // per option, as a second call would take another argument.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Names match exactly, case included, and a value is a separate argument: "--fps=60"
            // falls to the default branch as unknown.
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--no-shoot": o = o with { NoShoot = true }; break;
                case "--hide": o = o with { Hide = true }; break;
                case "--no-ads": o = o with { NoAds = true }; break;
                case "--ad-inspector": o = o with { AdInspector = true }; break;
                case "--msaa": o = o with { Msaa = true }; break;
                case "--fps":
                    {
                        var v = Value();
                        if (v == null) return Fail($"{a} needs a number");
                        // 0 is kept as a real value, because null already stands for the game's
                        // own target.
                        if (!TryInt(v, out int n) || n < 0 || n > 1000) return Fail($"{a} must be a frame rate from 0 (no cap) to 1000, not '{v}'");
                        o = o with { Fps = n };
                        break;
                    }
                case "--linger":
                    {
                        var v = Value();
                        if (v == null) return Fail($"{a} needs a number of seconds");
                        // The IsFinite test is needed for NaN, which is neither below 0 nor above
                        // 600 and would pass both comparisons. The invariant culture makes "2.5"
                        // read the same on every system, and an exponent is accepted: "1e2" is 100
                        // seconds.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float sec) || !float.IsFinite(sec) || sec < 0f || sec > 600f)
                            return Fail($"{a} must be seconds from 0 to 600, not '{v}'");
                        o = o with { Linger = sec };
                        break;
                    }
                // Only sets a flag. Parsing goes on, so a bad option elsewhere on the line still
                // gives an error instead of options.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--log-level":
                    {
                        var v = Value();
                        if (v == null) return Fail($"{a} needs info, warning, error or off");
                        // The unknown case has to be null, as the enum's default value is Info and
                        // would hide a misspelt level. Only lower-case words match.
                        LogDetail? d = v switch { "info" => LogDetail.Info, "warning" => LogDetail.Warning, "error" => LogDetail.Error, "off" => LogDetail.Off, _ => null };
                        if (d == null) return Fail($"{a} must be info, warning, error or off, not '{v}'");
                        o = o with { LogLevel = d.Value };
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Value();
                        // An empty argument does not start with "--", so Value returns it as it
                        // is; this test refuses it along with blank and missing ones.
                        if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a folder");
                        o = o with { DataDirectory = v };
                        break;
                    }
                case "--record" or "--replay":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a file path");
                        o = a == "--record" ? o with { RecordPath = v } : o with { ReplayPath = v };
                        break;
                    }
                case "--compare-shot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a file path");
                        o = o with { CompareShotPath = v };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a file path");
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        if (v == null) return Fail($"{a} needs a number");
                        // 0 is refused because FrameLimit uses it for a run without a limit:
                        // "--frames 0" would otherwise never stop by count.
                        if (!TryInt(v, out int n) || n < 1) return Fail($"{a} must be a whole number of 1 or more, not '{v}'");
                        o = o with { Frames = n };
                        break;
                    }
                case "--level":
                    {
                        var v = Value();
                        if (v == null) return Fail($"{a} needs a number");
                        if (!TryInt(v, out int n) || n < 1 || n > 999) return Fail($"{a} must be a level from 1 to 999, not '{v}'");
                        o = o with { Level = n };
                        break;
                    }
                case "--level-file":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a file path");
                        o = o with { LevelFile = v };
                        break;
                    }
                case "--edit":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail($"{a} needs a layout number (1..30) or a level file");
                        // Whatever reads as a whole number is a layout, and the rest is a path.
                        // "12" opens layout 12 and "31" is refused instead of being tried as a
                        // file, so a file named "12" has to be given as "./12".
                        if (TryInt(v, out int n))
                        {
                            if (n < 1 || n > 30) return Fail($"{a} takes a shipped layout from 1 to 30 or a level file, not '{v}'");
                            o = o with { EditLayout = n };
                        }
                        else o = o with { EditFile = v };
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (v == null) return Fail($"{a} needs a number");
                        if (!TryInt(v, out int n)) return Fail($"{a} must be a whole number, not '{v}'");
                        o = o with { Seed = n };
                        break;
                    }
                case "--mode":
                    {
                        var v = Value();
                        if (v == null) return Fail($"{a} needs classic or time");
                        PlayMode? m = v switch { "classic" => PlayMode.Classic, "time" => PlayMode.Time, _ => null };
                        if (m == null) return Fail($"{a} must be classic or time, not '{v}'");
                        o = o with { Mode = m };
                        break;
                    }
                default:
                    // Stray values end here too: in "--headless 5" the 5 is not consumed by
                    // --headless and is reported as an unknown option.
                    return Fail($"unknown option '{a}'");
            }
        }
        // From here on only combinations are checked. Their order decides which message a line
        // with several conflicts gets, and later checks lean on earlier ones.
        if (o.LevelFile != null && o.Level != null) return Fail("--level and --level-file each name the level to play; give one");
        // --mode is not named here, but is still refused with --edit: no level can be set at that
        // point, so the check for options that need a level catches it.
        if ((o.EditLayout != null || o.EditFile != null) && (o.Level != null || o.LevelFile != null || o.Autoplay || o.ReplayPath != null || o.RecordPath != null))
            return Fail("--edit opens the editor; it goes without --level, --level-file, --autoplay, --record and --replay");
        // "--mode classic" passes, since it agrees with the rules a level file is played by.
        if (o.LevelFile != null && (o.RecordPath != null || o.ReplayPath != null || o.Mode == PlayMode.Time))
            return Fail("--level-file plays classic rules and is not recorded; it goes without --mode time, --record and --replay");
        // these shape a level run; without a level the menu would open and they would silently do nothing
        if (o.Level == null && o.LevelFile == null)
        {
            if (o.Autoplay) return Fail("--autoplay needs --level N");
            if (o.Mode != null) return Fail("--mode needs --level N");
            if (o.NoShoot) return Fail("--no-shoot needs --level N and --autoplay");
            if (o.Hide) return Fail("--hide needs --level N and --autoplay");
        }
        // Reached with a level given, so this catches "--level 3 --hide", where no bot would be
        // there to obey.
        if ((o.NoShoot || o.Hide) && !o.Autoplay) return Fail("--no-shoot and --hide go with --autoplay");
        // "--linger 0" equals the default and passes without either option.
        if (o.Linger > 0f && !o.Autoplay && o.ReplayPath == null) return Fail("--linger goes with --autoplay or --replay");
        if (o.Headless && o.ScreenshotPath != null) return Fail("--screenshot needs a window; it cannot be used with --headless");
        if (o.CompareShotPath != null && o.ScreenshotPath == null) return Fail("--compare-shot goes with --screenshot");
        // A level file was already refused with --replay above, and --mode or --autoplay without a
        // level never gets this far, so what remains to catch is --level, --seed or --record.
        if (o.ReplayPath != null && (o.Level != null || o.Mode != null || o.Autoplay || o.Seed != null || o.RecordPath != null))
            return Fail("--replay takes the level, mode, seed and bot from the replay; it goes with --headless, --data-dir, --frames, --screenshot and --linger only");
        return new HostOptionsResult(o, null);
    }

    /// <summary>
    /// Allows a sign but no spaces, decimal point or digit grouping. A number too large for an int,
    /// such as 3000000000, returns false like any other text, so callers report it as a bad value
    /// and no exception is thrown.
    /// </summary>
    static bool TryInt(string s, out int n) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
    /// <summary>
    /// Options already gathered are dropped, so no caller can start a run on half a command line.
    /// </summary>
    static HostOptionsResult Fail(string message) => new(null, message);
}

/// <summary>Either the options or a one-line reason they were refused.</summary>
public sealed record HostOptionsResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Judged by Error alone. Parse fills exactly one of the two, so Options is not null when this
    /// is true.
    /// </summary>
    public bool Ok => Error == null;
    /// <summary>2 for a bad command line, as shells expect for usage errors.</summary>
    public int ExitCode => Ok ? 0 : 2;
}
