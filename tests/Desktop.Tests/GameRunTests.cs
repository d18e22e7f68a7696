/*
 * Plays the built game from the outside: the tests start it through GameProcess with a command
 * line, then judge it by exit code, output text and the files it leaves. The headless runs cover
 * the menu, custom levels, the player's save, replays and bad arguments. The two window runs need
 * a virtual display from xvfb-run and are skipped where that tool is missing. Exit codes carry
 * meaning here: 0 for a run that went well, 1 for a level file that can't be played, and 2 for a
 * refused command line or replay.
 */
using System;
using System.IO;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

public class GameRunTests
{
    /// <summary>
    /// Receives the full output of the window run, so its start-up times can be read even when the
    /// test passes.
    /// </summary>
    readonly ITestOutputHelper output;
    public GameRunTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Headless_run_boots_into_the_menu_and_exits_cleanly()
    {
        var data = GameProcess.TempFolder();
        try
        {
            var r = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--frames", "900", "--data-dir", data }, TimeSpan.FromMinutes(2));
            Assert.True(r.ExitCode == 0, r.ToString());
            // 900 frames are fifteen seconds: past the start screen's thirteen
            Assert.Contains("scene 1 (Menu) loaded", r.Stdout);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_bot_plays_a_level_file_as_a_custom_level_and_a_damaged_one_is_named_with_its_field()
    {
        var dir = GameProcess.TempFolder();
        try
        {
            // a level of the player's own: a shipped layout under a new name, as the editor saves it
            var own = Path.Combine(dir, "hill-fort.json");
            var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level04.json"));
            // The count of 1 limits the change to the first name in the file. The level's id in
            // the result line comes from the file name, hill-fort, and not from this text.
            File.WriteAllText(own, new System.Text.RegularExpressions.Regex("\"name\": \"[^\"]*\"").Replace(json, "\"name\": \"Hill Fort\"", 1));
            var r = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--level-file", own, "--autoplay" }, TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("result: win level=custom:hill-fort mode=classic", r.Stdout);
            // The win must not pay out: a custom level adds no coins.
            Assert.Contains("coins=+0", r.Stdout);

            var broken = Path.Combine(dir, "broken.json");
            // Made from the shipped text, with one field out of range. This relies on level04.json
            // holding exactly this text for enemyTotal; if the number there changes, nothing is
            // replaced, the level stays playable and the exit code check below fails.
            File.WriteAllText(broken, json.Replace("\"enemyTotal\": 4", "\"enemyTotal\": 0"));
            var b = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--level-file", broken, "--autoplay" }, TimeSpan.FromMinutes(3));
            Assert.True(b.ExitCode == 1, b.ToString());
            Assert.Contains("result: error level=custom:broken", b.Stdout);
            // The message may go to either stream; what counts is that it names both the file and
            // the field.
            Assert.Contains("broken.json: enemyTotal:", b.Stdout + b.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_bot_without_a_data_folder_leaves_the_players_own_save_alone()
    {
        var home = GameProcess.TempFolder();
        try
        {
            var own = Path.Combine(home, "share", "studio.strikeforce.commando");
            Directory.CreateDirectory(own);
            // Stands in for the player's real save, in the place the redirected variables below
            // point to.
            File.WriteAllText(Path.Combine(own, "prefs.json"), "{\"version\":1,\"values\":{\"gold\":{\"i\":42}}}");
            var before = File.ReadAllBytes(Path.Combine(own, "prefs.json"));

            // No data folder is given on the command line, which is the case under test. Both
            // variables lead into the temporary home, so even a failing run can't touch the save
            // of whoever runs the tests.
            var r = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--level", "1", "--autoplay" }, TimeSpan.FromMinutes(3),
                new System.Collections.Generic.Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(home, "share"), ["HOME"] = home });

            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("result: win", r.Stdout);
            Assert.Contains("fresh save", r.Stdout);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(own, "prefs.json")));
            // The save keeps its bytes, and no other file may appear beside it either.
            Assert.Equal(new[] { "prefs.json" }, Array.ConvertAll(Directory.GetFiles(own), Path.GetFileName));
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_result_and_a_replay_of_another_version_says_so()
    {
        var dir = GameProcess.TempFolder();
        try
        {
            string file = Path.Combine(dir, "level5.replay");
            var rec = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--level", "5", "--autoplay", "--record", file }, TimeSpan.FromMinutes(3));
            Assert.True(rec.ExitCode == 0, rec.ToString());
            // The whole line is kept as the expected text for the replay. Trim drops the carriage
            // return that splitting at the line feed leaves behind on Windows.
            string result = Array.Find(rec.Stdout.Split('\n'), l => l.StartsWith("result: ", StringComparison.Ordinal))!.Trim();

            var play = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--replay", file }, TimeSpan.FromMinutes(3));
            Assert.True(play.ExitCode == 0, play.ToString());
            Assert.Contains(result, play.Stdout);
            // The \1 must repeat the first number, so "played 812 of 812 frames" passes and
            // "played 811 of 812 frames" does not.
            Assert.Matches(@"replay: played (\d+) of \1 frames", play.Stdout);

            // Comes last because it overwrites the recording: only the version text is changed, so
            // that alone can be the reason for the refusal.
            var other = Engine.Hosting.Replay.Load(file);
            other.GameVersion = "0.9/old";
            other.Save(file);
            var refused = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--headless", "--replay", file }, TimeSpan.FromMinutes(1));
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("recorded by another version of the game (0.9/old", refused.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableTheory]
    [InlineData("cut")]    // half a font: the native reader would follow its offsets out of the file
    [InlineData("empty")]
    public void A_damaged_font_gives_a_message_and_the_pixel_font_never_a_native_crash(string damage)
    {
        var xvfb = GameProcess.OnPath("xvfb-run");
        // Skip.If leaves the test by throwing, so below this line xvfb is not null.
        Skip.If(xvfb == null, "xvfb-run is not on PATH: the window run with a damaged font is not checked on this machine");
        // a copy of the game with its own content folder, so the shipped font stays as it is
        var copy = GameProcess.CopyOfGame();
        try
        {
            var font = Path.Combine(copy, "content", "fonts", "DejaVuSans.ttf");
            var bytes = File.ReadAllBytes(font);
            // A file of 1000 bytes would keep its first 500 in the "cut" case; the "empty" case
            // keeps the file but none of its bytes, which is not the same as a missing font.
            File.WriteAllBytes(font, damage == "cut" ? bytes[..(bytes.Length / 2)] : Array.Empty<byte>());
            var shot = Path.Combine(copy, "out.png");
            // With -a, xvfb-run picks a free display number, so runs side by side don't collide;
            // -s passes the screen size on to the server. The data folder lies inside the copy and
            // goes away with it.
            var r = GameProcess.Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(copy, "strikeforce.dll"),
                "--data-dir", Path.Combine(copy, "data"), "--frames", "120", "--screenshot", shot }, TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, r.ToString());
            // A screenshot and exit code 0 together show that the window kept drawing after the
            // font was turned down.
            Assert.True(File.Exists(shot), r.ToString());
            Assert.Contains("DejaVuSans.ttf cannot be used (" + (damage == "cut" ? "table" : "the file is empty"), r.Stderr);
            // A damaged font must be reported as damaged and not as missing.
            Assert.DoesNotContain("font not found", r.Stderr + r.Stdout);
        }
        finally { Directory.Delete(copy, true); }
    }

    [Fact]
    public void A_bad_command_line_prints_the_reason_and_the_usage_and_exits_2()
    {
        var r = GameProcess.Run("dotnet", new[] { GameProcess.Dll, "--level", "0" }, TimeSpan.FromMinutes(1));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--level must be a level from 1 to 999", r.Stderr);
        Assert.Contains("usage: strikeforce", r.Stderr);
    }

    [SkippableFact]
    public void Window_run_under_xvfb_writes_a_screenshot_of_the_menu_over_the_3d_view()
    {
        var xvfb = GameProcess.OnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not on PATH: the window run is not checked on this machine");
        var data = GameProcess.TempFolder();
        try
        {
            // The shots folder does not exist yet, so the game has to make it before it can write
            // the picture.
            var shot = Path.Combine(data, "shots", "out.png");
            var r = GameProcess.Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameProcess.Dll,
                "--data-dir", data, "--frames", "180", "--screenshot", shot }, TimeSpan.FromMinutes(3));
            output.WriteLine(r.ToString());
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.True(File.Exists(shot), "no screenshot at " + shot);
            // the bench reads these two lines for the cold start; each step is a time, none of them below zero
            Assert.Matches(@"desktop: first frame \d+ ms after the process started", r.Stdout);
            // The part in brackets is optional and names work done alongside a step. As \d+ takes
            // no minus sign, a negative time makes the match fail.
            Assert.Matches(@"desktop: start-up: \d+ ms before the game's code ran(, [a-zA-Z0-9' ]+ \d+ ms( \([a-zA-Z0-9' ]+ \d+ ms alongside\))?)+\r?\n", r.Stdout);

            // The picture is decoded into native memory, hence the try and finally of its own
            // around the checks.
            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, img.Width);
                Assert.Equal(720, img.Height);
                // the top and the bottom of the view differ (sky over ground), the menu adds many more colours
                var top = Raylib.GetImageColor(img, 900, 20);
                var bottom = Raylib.GetImageColor(img, 900, 700);
                // Sums the differences of the three channels, from 0 for equal colours up to 765
                // for black against white. For example (120, 170, 220) and (90, 120, 60) give 30 +
                // 50 + 160 = 240, well over the 40 asked for.
                int diff = System.Math.Abs(top.R - bottom.R) + System.Math.Abs(top.G - bottom.G) + System.Math.Abs(top.B - bottom.B);
                Assert.True(diff > 40, $"top {top} and bottom {bottom} look alike");
                Assert.True(top.R + top.G + top.B > 60, $"the top of the view is black: {top}");
                Assert.True(DistinctColours(img) > 200, "the screenshot looks nearly flat");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Samples every third pixel in both directions, which for 1280 by 720 means 427 columns and
    /// 240 rows, or 102480 reads instead of 921600. The count can therefore be lower than the true
    /// number of colours, but never higher.
    /// </summary>
    static int DistinctColours(Image img)
    {
        var seen = new System.Collections.Generic.HashSet<int>();
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // Packs the channels into one number without overlap, so two colours share a key
                // only if they are equal: (1, 2, 3) becomes 66051. Alpha is left out.
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }
}
