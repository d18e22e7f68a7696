/*
 * Checks how LogSinks turns the runtime's log lines into plain text and files. Plain is tried
 * alone on single strings; the other tests log through a Runtime with sinks attached, dispose the
 * sinks, then read what lies in a temporary data folder. Each of those tests deletes its folder at
 * the end, even when an assertion fails.
 */
using System.IO;
using Desktop.Host;
using Engine.Core;
using Xunit;

namespace Desktop.Tests;

public class LogSinksTests
{
    /// <summary>
    /// A tag goes only when its whole name matches, so br and bold stay while b=x goes, and one
    /// never closed is left alone. The doubled brackets show a single pass: the pair left round the
    /// cut tag stays.
    /// </summary>
    [Theory]
    [InlineData("<color=#00B5FF><b>MainMenu_V12</b></color>", "MainMenu_V12")]
    [InlineData("<size=14>big</size> <i>slanted</i>", "big slanted")]
    [InlineData("plain line", "plain line")]
    [InlineData("a <br> and <bold> stay, <b=x>this goes", "a <br> and <bold> stay, this goes")]
    [InlineData("1 < 2 and <color=red unclosed", "1 < 2 and <color=red unclosed")]
    [InlineData("<<b>>", "<>")]
    [InlineData("</>< /b><color>x</size=3>", "</>< /b>x")]
    [InlineData("<color=a\nb>x", "x")]
    public void Only_the_rich_text_tags_are_taken_out_of_a_log_line(string line, string plain) =>
        Assert.Equal(plain, LogSinks.Plain(line));

    [Theory]
    [InlineData(LogDetail.Info, true, true, true)]
    [InlineData(LogDetail.Warning, false, true, true)]
    [InlineData(LogDetail.Error, false, false, true)]
    [InlineData(LogDetail.Off, false, false, false)]
    public void The_log_file_beside_the_save_gets_plain_lines_at_the_level_asked_for(LogDetail detail, bool info, bool warning, bool error)
    {
        var data = GameProcess.TempFolder();
        try
        {
            // Declared inside the try, so the runtime is disposed before the finally deletes its
            // folder.
            using var rt = new Runtime(new RuntimeOptions { DataDirectory = data });
            var console = new StringWriter();
            // One writer serves as both console outputs, so a single string holds whatever is
            // echoed.
            using (new LogSinks(rt, data, detail, console, console))
            {
                rt.Log.Info("<color=#00B5FF><b>MainMenu_V12</b></color>");
                rt.Log.Warning("store slow");
                rt.Log.Error("level 7 could not be read");
            }
            string file = Path.Combine(data, LogSinks.FileName);
            // A missing file reads as empty text, which lets the Off row expect false three times.
            string text = File.Exists(file) ? File.ReadAllText(file) : "";
            // The newline straight after the name shows that the closing tags went too.
            Assert.Equal(info, text.Contains("INFO: MainMenu_V12\n"));
            Assert.Equal(warning, text.Contains("WARNING: store slow"));
            Assert.Equal(error, text.Contains("ERROR: level 7 could not be read"));
            Assert.DoesNotContain("<color", text + console);
            Assert.Equal(info, console.ToString().Contains("MainMenu_V12"));
            Assert.False(rt.Log.EchoToConsole); // the sinks own the console now
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Each_run_starts_a_new_log_and_keeps_the_last_three()
    {
        var data = GameProcess.TempFolder();
        try
        {
            // Both usings end with each pass, sinks before runtime, so one run is over before the
            // next starts. After five, run 5 is in the unnumbered file, runs 4 to 2 in files 1 to
            // 3, and run 1 is gone.
            for (int run = 1; run <= 5; run++)
            {
                using var rt = new Runtime(new RuntimeOptions { DataDirectory = data });
                using var sinks = new LogSinks(rt, data, LogDetail.Info, TextWriter.Null, TextWriter.Null);
                rt.Log.Info("run " + run);
            }
            Assert.Contains("run 5", File.ReadAllText(Path.Combine(data, "strikeforce.log")));
            Assert.Contains("run 4", File.ReadAllText(Path.Combine(data, "strikeforce.1.log")));
            Assert.Contains("run 2", File.ReadAllText(Path.Combine(data, "strikeforce.3.log")));
            Assert.False(File.Exists(Path.Combine(data, "strikeforce.4.log")));
        }
        finally { Directory.Delete(data, true); }
    }
}
