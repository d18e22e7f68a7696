/*
 * Runs the whole report tool on small folders of analytics lines and checks what it writes: the
 * CSV tables, the HTML page and the chart images. `HandWrittenFolder` builds three players' files
 * and runs the tool once in its constructor; the tests in `ReportTests` share that result and only
 * read it. `EmptyAndBadInputTests` makes its own folders for input without events, refused command
 * lines and odd folder names. The expected rows follow from the fixture's lines, so a change to a
 * fixture means working out the tables again.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Report;
using Xunit;

namespace Report.Tests;

/// <summary>Three players' files written by hand, damaged on purpose: ann's has a line cut short, bob's (with
/// Windows line ends and no line end at the close) a sentence, a blank line, a line of another format, two
/// unknown events and a spreadsheet formula; cat's a line of bytes that are not text and a last line with no
/// line end. Every table the report writes is checked row by row against what the lines say.</summary>
public sealed class HandWrittenFolder : IDisposable
{
    /// <summary>
    /// `Out` lies inside `Root`, so deleting `Root` removes the input and the report together.
    /// </summary>
    public readonly string Root, Out;
    public readonly ReportResult Result;

    public HandWrittenFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "report-tests-" + Guid.NewGuid().ToString("N"));
        string players = Path.Combine(Root, "players");
        // The fixture files are looked for beside the test assembly, so they have to be copied to
        // the build output.
        string fixture = Path.Combine(AppContext.BaseDirectory, "Fixture");
        Directory.CreateDirectory(Path.Combine(players, "ann"));
        File.Copy(Path.Combine(fixture, "ann", "analytics.jsonl"), Path.Combine(players, "ann", "analytics.jsonl"));
        Directory.CreateDirectory(Path.Combine(players, "bob"));
        // The closing line end is trimmed before the rest become \r\n. The other way round,
        // trimming '\n' would leave a lone '\r' at the end of the file.
        var bob = File.ReadAllText(Path.Combine(fixture, "bob", "analytics.jsonl")).TrimEnd('\n').Replace("\n", "\r\n", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(players, "bob", "analytics.jsonl"), bob);
        Directory.CreateDirectory(Path.Combine(players, "cat"));
        // Built as bytes and not as a string, because the second line is not valid UTF-8 and could
        // not be written through a text encoder.
        var cat = new List<byte>();
        cat.AddRange(Encoding.UTF8.GetBytes("{\"v\":1,\"time\":\"2027-01-03T08:00:00.000\",\"frame\":1,\"kind\":\"progression_complete\",\"name\":\"Splash_V12\",\"second\":\"count_1\"}\n"));
        cat.AddRange(new byte[] { 0xFF, 0xFE, (byte)'j', (byte)'u', (byte)'n', (byte)'k', (byte)'\n' });
        cat.AddRange(Encoding.UTF8.GetBytes("{\"v\":1,\"time\":\"2027-01-03T08:01:00.000\",\"frame\":60,\"kind\":\"game\",\"name\":\"sf.level\",\"second\":\"\",\"data\":{\"what\":\"start\",\"mode\":\"classic\",\"level\":5,\"layout\":5,\"seconds\":0,\"kills\":0,\"headshots\":0,\"from\":\"\"}}\n"));
        // This death is the `5,death,-2,3,1` row of combat_cells. x -3.0 and z 7.0 fit cells 2
        // units wide rounded down: -1.5 goes to -2 and 3.5 to 3. Cutting off the decimals would
        // give -1 for x.
        cat.AddRange(Encoding.UTF8.GetBytes("{\"v\":1,\"time\":\"2027-01-03T08:01:30.000\",\"frame\":1860,\"kind\":\"game\",\"name\":\"sf.combat\",\"second\":\"\",\"data\":{\"what\":\"death\",\"mode\":\"classic\",\"level\":5,\"layout\":5,\"x\":-3.0,\"y\":0,\"z\":7.0}}\n"));
        // No line end follows. The loss must still be counted, as the one loss of `classic,5` in
        // the funnel.
        cat.AddRange(Encoding.UTF8.GetBytes("{\"v\":1,\"time\":\"2027-01-03T08:01:30.000\",\"frame\":1860,\"kind\":\"game\",\"name\":\"sf.level\",\"second\":\"\",\"data\":{\"what\":\"loss\",\"mode\":\"classic\",\"level\":5,\"layout\":5,\"seconds\":30,\"kills\":0,\"headshots\":0,\"from\":\"\"}}"));
        File.WriteAllBytes(Path.Combine(players, "cat", "analytics.jsonl"), cat.ToArray());
        // neither is read: a folder with no file, and a file of another name
        Directory.CreateDirectory(Path.Combine(players, "dan"));
        File.WriteAllText(Path.Combine(players, "ann", "notes.txt"), "{\"kind\":\"design\",\"name\":\"Pause_V12\"}\n");

        Out = Path.Combine(Root, "out");
        // Runs once, after all input is in place; a file added later would not be in `Result`.
        Result = ReportTool.Run(new ReportOptions(new[] { players }, Out));
    }

    public string[] Csv(string name) => File.ReadAllLines(Path.Combine(Out, name + ".csv"));

    public void Dispose()
    {
        // A folder still held open is left in the temp directory and does not fail the run.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit creates the class fixture once and hands it to each new instance of this class, so the
/// tests must not change its files.
/// </summary>
public sealed class ReportTests : IClassFixture<HandWrittenFolder>
{
    readonly HandWrittenFolder f;
    public ReportTests(HandWrittenFolder f) => this.f = f;

    /// <summary>
    /// Each entry is a table's file name without .csv and all its rows, header first. Some can be
    /// checked by hand: three rewarded ads over 4 sessions give 0.75; wins of 40 and 60 seconds
    /// give a median of 50 and, interpolated between the two, quartiles of 40 + 0.25 * 20 = 45 and
    /// 55; the wheel's 250 earned less 100 spent is 150. The bad_kinds lines add up to 1 + 1 + 2 +
    /// 1 + 2 = 7, the `BadLines` count tested below.
    /// </summary>
    public static TheoryData<string, string[]> Tables => new()
    {
        { "funnel", new[] {
            "mode,level,starts,wins,losses,skips,restarts,pause_quits,win_rate",
            "classic,1,2,2,0,0,1,0,1",
            "classic,2,1,0,1,1,0,0,0",
            "classic,3,1,0,0,0,0,1,0",
            "classic,5,1,0,1,0,0,0,0",
            "time,1,1,1,0,0,0,0,1" } },
        { "time_to_win", new[] {
            "mode,level,wins,median_s,p25_s,p75_s,min_s,max_s",
            "classic,1,2,50,45,55,40,60",
            "time,1,1,100,100,100,100,100" } },
        { "deaths", new[] {
            "mode,level,deaths,kills,players_died",
            "classic,1,0,2,0",
            "classic,2,1,0,1",
            "classic,5,1,0,1" } },
        { "ads_per_session", new[] {
            "format,shown,sessions,per_session",
            "appopen,1,4,0.25",
            "banner,1,4,0.25",
            "interstitial,2,4,0.5",
            "rewarded,3,4,0.75" } },
        { "ads_per_level", new[] {
            "level,interstitial,appopen,banner,rect,rewarded",
            "0,0,1,1,0,1",
            "1,2,0,0,0,1",
            "2,0,0,0,0,1" } },
        { "rewarded", new[] {
            "purpose,meaning,shown,watched,closed_early",
            "0,free coins,1,0,1",
            "1,double the win,1,1,0",
            "2,skip the level,1,1,0" } },
        { "economy", new[] {
            "source,earned,spent,net,moves",
            "daily,100,0,100,1",
            "guns,0,1000,-1000,1",
            "headshot,100,0,100,1",
            "leave,100,0,100,1",
            "start,500,0,500,1",
            "video,100,0,100,1",
            "wheel,250,100,150,2",
            "win,100,0,100,1" } },
        { "guns", new[] {
            "gun,place,bought,players,coins",
            "AK-47,guns,1,1,1000" } },
        { "install_days", new[] {
            "days,sessions,players",
            "0,2,2",
            "1,1,1" } },
        { "daily_wheel", new[] {
            "feature,kind,uses,players,coins",
            "daily reward,day 1,1,1,100",
            "wheel,coins,1,1,100" } },
        { "bad_kinds", new[] {
            "problem,lines,files",
            "another version,1,1",
            "cut,1,1",
            "not JSON,2,1",
            "not text,1,1",
            "unknown event,2,1" } },
        { "combat_cells", new[] {
            "layout,what,cell_x,cell_z,n",
            "1,kill,0,0,1",
            "1,kill,1,-1,1",
            "2,death,2,2,1",
            "5,death,-2,3,1" } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_holds_what_the_lines_say(string table, string[] expected)
    {
        var rows = f.Csv(table);
        // Comparing the lengths first catches extra rows and keeps the loop from running past a
        // short table. The rows are compared by position, so their order is part of the contract.
        Assert.Equal(expected.Length, rows.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], rows[i]);
    }

    [Fact]
    public void Every_bad_line_is_named_with_its_player_line_and_fault_and_the_rest_is_read()
    {
        // ann, bob and cat. dan's folder has no file and notes.txt has another name, so neither
        // counts.
        Assert.Equal(3, f.Result.Files);
        Assert.Equal(50, f.Result.Events);
        // These are the seven lines named below. bob's blank line is not among them: an empty line
        // is skipped and is not a fault.
        Assert.Equal(7, f.Result.BadLines);
        var list = f.Csv("bad_lines_list");
        Assert.Equal("player,line,problem,detail,excerpt", list[0]);
        // Only the first four columns are compared. The excerpt comes last and may hold commas of
        // its own, so a plain split is reliable only for the columns before it.
        var named = list.Skip(1).Select(l => string.Join(",", l.Split(',').Take(4))).ToArray();
        Assert.Equal(new[]
        {
            "players/ann,23,cut,",
            "players/bob,6,not JSON,",
            "players/bob,8,another version,v=2",
            "players/bob,9,unknown event,Mystery_V12",
            "players/bob,10,unknown event,sf.teleport",
            "players/bob,18,not JSON,",
            "players/cat,2,not text,",
        }, named);
        // a player's bytes never become a formula in the studio's spreadsheet
        Assert.Contains(list, l => l.EndsWith(",\"'=cmd|' /C calc'!A0\"", StringComparison.Ordinal) || l.EndsWith(",'=cmd|' /C calc'!A0", StringComparison.Ordinal));
        var page = File.ReadAllText(f.Result.PagePath);
        Assert.Contains("players/bob", page, StringComparison.Ordinal);
        Assert.Contains("Mystery_V12", page, StringComparison.Ordinal);
        Assert.Contains("<h2 id=\"bad\">Bad lines</h2>", page, StringComparison.Ordinal);
    }

    [Fact]
    public void The_page_shows_each_chart_it_wrote()
    {
        var page = File.ReadAllText(f.Result.PagePath);
        // The funnel has one chart per mode, and the maps one per layout that has a row in
        // combat_cells. Layout 1 has kills and no death there, and still gets its map.
        foreach (var png in new[] { "funnel-classic.png", "funnel-time.png", "time-to-win.png", "deaths.png", "ads-per-session.png",
                     "ads-per-level.png", "rewarded.png", "economy.png", "guns.png", "install-days.png", "daily-wheel.png",
                     "deaths-layout01.png", "deaths-layout02.png", "deaths-layout05.png" })
        {
            var path = Path.Combine(f.Out, png);
            Assert.True(File.Exists(path), png);
            var head = new byte[8];
            using (var s = File.OpenRead(path)) Assert.Equal(8, s.Read(head, 0, 8));
            // The fixed eight bytes that open every PNG file, so an empty file or an error text
            // saved under the right name would fail.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, head);
            // The page refers to the image by its bare name, which works because both are in the
            // same output folder.
            Assert.Contains("src=\"" + png + "\"", page, StringComparison.Ordinal);
        }
    }
}

public sealed class EmptyAndBadInputTests
{
    [Fact]
    public void A_folder_with_no_events_gives_a_page_that_says_so()
    {
        string root = Path.Combine(Path.GetTempPath(), "report-empty-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "in", "nobody"));
            // Two blank lines and one that is no event: the file is found but gives nothing, which
            // is a different case from the folder "none", where there is no file at all.
            File.WriteAllText(Path.Combine(root, "in", "nobody", "analytics.jsonl"), "\n\nnot an event\n");
            Directory.CreateDirectory(Path.Combine(root, "none"));
            // Both cases must give a page that says "No events", each with its own reason, so a
            // user can tell unreadable data from a wrong folder.
            foreach (var (folder, says) in new[] { ("in", "hold no line that could be read"), ("none", "no analytics file") })
            {
                // Each case writes to its own folder next to the input, out-in or out-none, so
                // neither can pass on files left by the other.
                var r = ReportTool.Run(new ReportOptions(new[] { Path.Combine(root, folder) }, Path.Combine(root, "out-" + folder)));
                Assert.Equal(0, r.Events);
                var page = File.ReadAllText(r.PagePath);
                Assert.Contains("No events", page, StringComparison.Ordinal);
                Assert.Contains(says, page, StringComparison.Ordinal);
                // the tables are still there, with their headers only
                Assert.Single(File.ReadAllLines(Path.Combine(root, "out-" + folder, "funnel.csv")));
                // With no rows there is nothing to draw, so no image may be written, not even an
                // empty one.
                Assert.Empty(Directory.GetFiles(Path.Combine(root, "out-" + folder), "*.png"));
            }
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Parsing alone must refuse these, before any report is run. The test makes no folder "x", yet
    /// the third row expects the complaint about the option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "name at least one folder")]
    [InlineData(new[] { "--out" }, "--out needs a folder")]
    [InlineData(new[] { "x", "--colour" }, "unknown option --colour")]
    [InlineData(new[] { "/no/such/folder/here" }, "no such folder or file")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        // The result is a pair: on a refusal the options are null and the error holds the reason.
        var (options, error) = ReportOptions.Parse(args);
        Assert.Null(options);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_name_with_quotes_and_globs_is_read_as_a_name()
    {
        // the file names reach the engine as a parameter: quotes, brackets and stars are parts of a name
        string root = Path.Combine(Path.GetTempPath(), "report-names-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each sign would do harm if the name were pasted into a query or taken as a pattern:
            // the apostrophe would end a quoted string, and [a] would match a plain "a" and not
            // the brackets themselves.
            string odd = Path.Combine(root, "it's [a] *folder*");
            Directory.CreateDirectory(odd);
            File.WriteAllText(Path.Combine(odd, "analytics.jsonl"),
                "{\"v\":1,\"time\":\"2027-01-01T10:00:00.000\",\"frame\":1,\"kind\":\"progression_complete\",\"name\":\"Splash_V12\",\"second\":\"count_1\"}\n");
            var r = ReportTool.Run(new ReportOptions(new[] { root }, Path.Combine(root, "out")));
            // One event and no bad line show that the file was found under its literal name and
            // read exactly once.
            Assert.Equal(1, r.Events);
            Assert.Equal(0, r.BadLines);
        }
        finally { Directory.Delete(root, true); }
    }
}
