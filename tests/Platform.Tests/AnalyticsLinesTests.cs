/*
 * Writes events through `JsonLinesAnalytics` and reads the resulting file back from disk,
 * comparing text and not parsed values. Each test has its own folder and runtime; the writer is
 * created inside the test, so a test can prepare the file before it. `Timeless` checks and removes
 * the clock's part of a line so that the rest can be compared exactly.
 */
using System;
using System.IO;
using Engine.Core;
using Engine.Hosting;
using Platform.Analytics;
using Xunit;

namespace Platform.Tests;

/// <summary>analytics.jsonl as the studio's report reads it: one line per event with every kind of value in its
/// JSON form, a cut-off last line of an earlier run left on its own line, a folder taken away mid-run made again,
/// and a line written mid-fight (a kill) making no garbage.</summary>
public sealed class AnalyticsLinesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sf-platform-tests", Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public AnalyticsLinesTests()
    {
        // The folder is made here because a test may write into it before any writer exists.
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
    }

    /// <summary>
    /// The host goes first so that it has let go of its files before the folder is deleted. A
    /// folder that cannot be deleted is left in the temp directory and does not fail the test.
    /// </summary>
    public void Dispose() { host.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    string File_ => Path.Combine(dir, "analytics.jsonl");

    /// <summary>The line without its time, which is the clock's.</summary>
    static string Timeless(string line)
    {
        // The marker is 8 characters long, so `at + 8` is the first character of the value and
        // `end` its closing quote; `end + 2` also skips the comma. {"v":1,"time":"...","frame":0
        // becomes {"v":1,"frame":0.
        int at = line.IndexOf("\"time\":\"", StringComparison.Ordinal);
        Assert.True(at > 0, line);
        int end = line.IndexOf('"', at + 8);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}$", line[(at + 8)..end]);
        return line[..at] + line[(end + 2)..];
    }

    [Fact]
    public void EveryKindOfValueIsWrittenInItsJsonForm()
    {
        using var a = new JsonLinesAnalytics(host.Runtime);
        a.Initialize();
        a.DesignEvent("Pause_V12");
        a.ProgressionEvent(ProgressionStatus.Fail, "GameEnd_V12", "Level_3");
        int? none = null, purpose = 2;
        string? missing = null;
        // 1L << 40 needs more than 32 bits, -41.8649 is written with two decimals as -41.86, and
        // NaN and infinity become null because JSON has no number for them.
        a.GameEvent("sf.test", ("n", 30), ("big", 1L << 40), ("x", -41.8649f), ("d", 2.5), ("nan", float.NaN), ("inf", double.PositiveInfinity),
            ("on", true), ("off", false), ("p", purpose), ("none", none), ("text", "say \"hi\" \\ 😀 é"), ("missing", missing));
        // A game event with no values still gets an empty `data` object, while design and
        // progression lines have none.
        a.GameEvent("sf.empty");

        var lines = File.ReadAllLines(File_);
        Assert.Equal(new[]
        {
            "{\"v\":1,\"frame\":0,\"kind\":\"design\",\"name\":\"Pause_V12\",\"second\":\"\"}",
            "{\"v\":1,\"frame\":0,\"kind\":\"progression_fail\",\"name\":\"GameEnd_V12\",\"second\":\"Level_3\"}",
            "{\"v\":1,\"frame\":0,\"kind\":\"game\",\"name\":\"sf.test\",\"second\":\"\",\"data\":{\"n\":30,\"big\":1099511627776,\"x\":-41.86,\"d\":2.5,"
                + "\"nan\":null,\"inf\":null,\"on\":true,\"off\":false,\"p\":2,\"none\":null,\"text\":\"say \\\"hi\\\" \\\\ 😀 é\",\"missing\":null}}",
            "{\"v\":1,\"frame\":0,\"kind\":\"game\",\"name\":\"sf.empty\",\"second\":\"\",\"data\":{}}",
        }, Array.ConvertAll(lines, Timeless));
        // `ReadAllLines` gives the same result with or without a final line end, so it is checked
        // on the raw text.
        Assert.EndsWith("}\n", File.ReadAllText(File_), StringComparison.Ordinal);
    }

    [Fact]
    public void ACutOffLineIsLeftOnItsOwnAndAFolderTakenAwayIsMadeAgain()
    {
        // No line end after the cut text: the writer has to add one before its first event, or
        // "one" would be glued to the damaged line.
        File.WriteAllText(File_, "{\"v\":1,\"cut");
        using var a = new JsonLinesAnalytics(host.Runtime);
        a.DesignEvent("one");
        a.DesignEvent("two");
        var lines = File.ReadAllLines(File_);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"v\":1,\"cut", lines[0]);
        Assert.Contains("\"name\":\"one\"", lines[1], StringComparison.Ordinal);

        Directory.Delete(dir, true);
        // The earlier lines went with the folder, so the new file holds this one alone.
        a.DesignEvent("three");
        Assert.Contains("\"name\":\"three\"", Assert.Single(File.ReadAllLines(File_)), StringComparison.Ordinal);
    }

    [Fact]
    public void AKillLineMakesNoGarbage()
    {
        using var a = new JsonLinesAnalytics(host.Runtime);
        void Kill(float x) => a.GameEvent("sf.combat", ("what", "kill"), ("mode", "classic"), ("level", 30), ("layout", 30), ("x", x), ("y", 0f), ("z", 14.98f));
        for (int i = 0; i < 3; i++) Kill(i);   // the first lines check the file and size the buffer
        // Counts only this thread's allocations, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Kill(i * 1.25f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(53, File.ReadAllLines(File_).Length);
        if (OperatingSystem.IsLinux()) Assert.True(bytes == 0, $"{bytes} B for 50 lines");
        // The last call has i = 49, and 49 * 1.25 = 61.25.
        Assert.Contains("\"x\":61.25,", File.ReadAllLines(File_)[^1], StringComparison.Ordinal);
    }
}
