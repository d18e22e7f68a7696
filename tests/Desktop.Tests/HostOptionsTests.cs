/*
 * Feeds argument lists to HostOptions.Parse and checks both outcomes: options with exit code 0, or
 * no options with exit code 2 and a one-line error. Parse is called directly and no game is
 * started, so the tests cover only how arguments are read and combined. Some compare a single
 * property; others compare a whole HostOptions by value, which also proves that options not
 * mentioned kept their defaults. The table of refused command lines at the end fixes the exact
 * wording of the messages.
 */
using Desktop.Host;
using Engine.Core;
using Game.Ads;
using Xunit;

namespace Desktop.Tests;

public class HostOptionsTests
{
    /// <summary>
    /// The frame limit is the derived value here. A plain window run has none, while --headless or
    /// --screenshot alone sets 600, since such a run has to end by itself; an explicit --frames
    /// wins over that, as in the rows with 300 and 180.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, null, null)]
    [InlineData(new[] { "--headless" }, true, null, 600, null)]
    [InlineData(new[] { "--headless", "--frames", "300", "--data-dir", "/tmp/x" }, true, "/tmp/x", 300, null)]
    [InlineData(new[] { "--data-dir", "d", "--frames", "180", "--screenshot", "out/a.png" }, false, "d", 180, "out/a.png")]
    [InlineData(new[] { "--screenshot", "a.png" }, false, null, 600, "a.png")]
    public void Accepts_the_host_options(string[] args, bool headless, string? dataDir, int? frameLimit, string? screenshot)
    {
        var r = HostOptions.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(0, r.ExitCode);
        var o = r.Options!;
        Assert.Equal(headless, o.Headless);
        Assert.Equal(dataDir, o.DataDirectory);
        // A null in the table stands for no limit, which the options hold as 0.
        Assert.Equal(frameLimit ?? 0, o.FrameLimit);
        Assert.Equal(screenshot, o.ScreenshotPath);
    }

    [Fact]
    public void Passes_the_game_options_through()
    {
        // The -7 shows that a value may begin with a single dash. A word with two dashes is taken
        // as the next option instead, which is why "--frames --headless" is refused below for a
        // missing number.
        var r = HostOptions.Parse(new[] { "--level", "999", "--mode", "time", "--autoplay", "--seed", "-7", "--headless" });
        Assert.True(r.Ok, r.Error);
        // Compared as a whole, so a frame limit set by --autoplay together with --headless would
        // fail here: the 600 frames of a plain headless run must not cut a scripted level short.
        Assert.Equal(new HostOptions { Level = 999, Mode = PlayMode.Time, Autoplay = true, Seed = -7, Headless = true }, r.Options);
        Assert.Equal(PlayMode.Classic, HostOptions.Parse(new[] { "--mode", "classic", "--level", "2" }).Options!.Mode);
        Assert.True(HostOptions.Parse(new[] { "--help" }).Options!.Help);
    }

    [Fact]
    public void Takes_a_level_file_to_play_and_a_layout_or_a_file_to_edit()
    {
        Assert.Equal(new HostOptions { LevelFile = "my.json", Autoplay = true, Headless = true },
            HostOptions.Parse(new[] { "--headless", "--level-file", "my.json", "--autoplay" }).Options);
        // The same option fills one of two properties: a whole number names a shipped layout,
        // other text a file. A number outside 1 to 30, such as 31, is refused and not tried as a
        // file name.
        Assert.Equal(new HostOptions { EditLayout = 12 }, HostOptions.Parse(new[] { "--edit", "12" }).Options);
        Assert.Equal(new HostOptions { EditFile = "levels/x.json" }, HostOptions.Parse(new[] { "--edit", "levels/x.json" }).Options);
    }

    /// <summary>
    /// Null and 0 have to stay apart: null means that no rate was given, 0 asks for no cap.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--fps", "0" }, 0, false)]
    [InlineData(new[] { "--fps", "144", "--msaa" }, 144, true)]
    public void Frame_rate_cap_and_multisampling(string[] args, int? fps, bool msaa)
    {
        var o = HostOptions.Parse(args).Options!;
        Assert.Equal(fps, o.Fps);
        Assert.Equal(msaa, o.Msaa);
    }

    [Theory]
    [InlineData(new string[0], LogDetail.Info)]
    [InlineData(new[] { "--log-level", "warning" }, LogDetail.Warning)]
    [InlineData(new[] { "--log-level", "error" }, LogDetail.Error)]
    [InlineData(new[] { "--log-level", "off" }, LogDetail.Off)]
    public void Log_level(string[] args, LogDetail detail) => Assert.Equal(detail, HostOptions.Parse(args).Options!.LogLevel);

    /// <summary>
    /// The two flags are independent, so giving one must not set or clear the other.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--no-ads" }, true, false)]
    [InlineData(new[] { "--ad-inspector", "--level", "3" }, false, true)]
    [InlineData(new[] { "--no-ads", "--ad-inspector" }, true, true)]
    public void No_ads_and_the_ad_inspector(string[] args, bool noAds, bool inspector)
    {
        var o = HostOptions.Parse(args).Options!;
        Assert.Equal(noAds, o.NoAds);
        Assert.Equal(inspector, o.AdInspector);
    }

    /// <summary>
    /// Without the option the time is 0, and fractions such as 2.5 are allowed. It counts for the
    /// bot and for a replay alike; with a level played by hand it is refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "12", "--autoplay" }, 0f)]
    [InlineData(new[] { "--level", "12", "--autoplay", "--linger", "6" }, 6f)]
    [InlineData(new[] { "--replay", "r.replay", "--linger", "2.5" }, 2.5f)]
    public void Linger_keeps_a_scripted_run_on_its_result(string[] args, float seconds) =>
        Assert.Equal(seconds, HostOptions.Parse(args).Options!.Linger);

    /// <summary>
    /// The message comes first because the params array has to be last and takes up the rest of the
    /// row. Three kinds of error are told apart: a value that is missing, a value out of range and
    /// options that don't go together. 99999999999 doesn't fit an int and must get the ordinary
    /// range message; NaN has to be refused although it can be read as a float. Mode names are
    /// case-sensitive. Rows with the same options in another order show that the combinations are
    /// judged after the whole line has been read.
    /// </summary>
    [Theory]
    [InlineData("--log-level must be info, warning, error or off, not 'loud'", "--log-level", "loud")]
    [InlineData("--log-level needs info, warning, error or off", "--log-level")]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown option 'menu'", "menu")]
    [InlineData("--frames needs a number", "--frames")]
    [InlineData("--frames needs a number", "--frames", "--headless")]
    [InlineData("--frames must be a whole number of 1 or more, not 'ten'", "--frames", "ten")]
    [InlineData("--frames must be a whole number of 1 or more, not '0'", "--frames", "0")]
    [InlineData("--frames must be a whole number of 1 or more, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--screenshot needs a file path", "--screenshot")]
    [InlineData("--level must be a level from 1 to 999, not '0'", "--level", "0")]
    [InlineData("--level must be a level from 1 to 999, not '1000'", "--level", "1000")]
    [InlineData("--level must be a level from 1 to 999, not '2.5'", "--level", "2.5")]
    [InlineData("--mode must be classic or time, not 'arcade'", "--mode", "arcade")]
    [InlineData("--mode must be classic or time, not 'Classic'", "--mode", "Classic")]
    [InlineData("--mode needs classic or time", "--mode")]
    [InlineData("--seed must be a whole number, not 'x'", "--seed", "x")]
    [InlineData("--fps needs a number", "--fps")]
    [InlineData("--compare-shot goes with --screenshot", "--compare-shot", "b.png")]
    [InlineData("--fps must be a frame rate from 0 (no cap) to 1000, not '-1'", "--fps", "-1")]
    [InlineData("--no-shoot and --hide go with --autoplay", "--level", "3", "--no-shoot")]
    [InlineData("--autoplay needs --level N", "--headless", "--autoplay")]
    [InlineData("--level-file needs a file path", "--level-file")]
    [InlineData("--level and --level-file each name the level to play; give one", "--level", "3", "--level-file", "a.json")]
    [InlineData("--level-file plays classic rules and is not recorded; it goes without --mode time, --record and --replay", "--level-file", "a.json", "--mode", "time")]
    [InlineData("--edit takes a shipped layout from 1 to 30 or a level file, not '31'", "--edit", "31")]
    [InlineData("--edit needs a layout number (1..30) or a level file", "--edit")]
    [InlineData("--edit opens the editor; it goes without --level, --level-file, --autoplay, --record and --replay", "--edit", "4", "--level", "2")]
    [InlineData("--autoplay needs --level N", "--autoplay", "--no-shoot")]
    [InlineData("--mode needs --level N", "--mode", "time")]
    [InlineData("--no-shoot needs --level N and --autoplay", "--no-shoot")]
    [InlineData("--hide needs --level N and --autoplay", "--headless", "--hide")]
    [InlineData("--no-shoot and --hide go with --autoplay", "--level", "3", "--hide")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--screenshot", "a.png", "--frames", "5", "--headless")]
    [InlineData("--record needs a file path", "--record")]
    [InlineData("--linger goes with --autoplay or --replay", "--level", "3", "--linger", "5")]
    [InlineData("--linger needs a number of seconds", "--linger")]
    [InlineData("--linger must be seconds from 0 to 600, not 'soon'", "--level", "3", "--autoplay", "--linger", "soon")]
    [InlineData("--linger must be seconds from 0 to 600, not '601'", "--level", "3", "--autoplay", "--linger", "601")]
    [InlineData("--linger must be seconds from 0 to 600, not 'NaN'", "--replay", "r.replay", "--linger", "NaN")]
    [InlineData("--replay needs a file path", "--replay", "--headless")]
    [InlineData("--replay takes the level, mode, seed and bot from the replay; it goes with --headless, --data-dir, --frames, --screenshot and --linger only", "--replay", "r.replay", "--level", "3")]
    [InlineData("--replay takes the level, mode, seed and bot from the replay; it goes with --headless, --data-dir, --frames, --screenshot and --linger only", "--seed", "4", "--replay", "r.replay")]
    public void Refuses_bad_command_lines_with_exit_code_2(string message, params string[] args)
    {
        var r = HostOptions.Parse(args);
        Assert.False(r.Ok);
        // A refused line yields no options at all, so a caller can't go on with a half-read set.
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal(message, r.Error);
        // The usage text is not part of the error; the message has to stay a single line.
        Assert.DoesNotContain('\n', r.Error!);
    }
}
