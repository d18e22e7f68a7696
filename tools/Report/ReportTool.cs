/*
 * Produces the whole report folder from a set of options. Run finds the files, loads them into one
 * EventStore, and keeps each query's result in a dictionary under the query's name; the CSVs, the
 * charts and the page are all made from that dictionary. DrawCharts writes the images and returns
 * their file names by section, and Page then links them, so the charts must be drawn before the
 * page is built. The names in Sections tie it together: each one is a query file, a CSV name, a
 * heading's id and a chart key.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Text;

namespace Report;

/// <summary>What one report was made of: its tables by query name, and the page.</summary>
public sealed record ReportResult(IReadOnlyDictionary<string, Table> Tables, int Files, long Events, long BadLines, string PagePath, TimeSpan Elapsed);

/// <summary>Reads the folders, runs every query, writes the CSVs, the charts and index.html.</summary>
public static class ReportTool
{
    /// <summary>The tables in page order: query file, heading, what it shows.</summary>
    static readonly (string Query, string Title, string About)[] Sections =
    {
        ("funnel", "Level funnel", "Per mode and level: level starts, wins, losses, skips by video, restarts (from any panel) and quits to the menu from the pause panel."),
        ("time_to_win", "Time to win", "Game seconds from a level's start to its win (the briefing and held panels do not count): median, middle half and extremes."),
        ("deaths", "Deaths per level", "The player's deaths and the enemies killed, per mode and level."),
        ("ads_per_session", "Ads per session", "Ads on screen by format (interstitial, app-open, top banner, rectangle, rewarded video), and per run of the game."),
        ("ads_per_level", "Ads per level", "Ads on screen per level number; level 0 is the menus."),
        ("rewarded", "Rewarded videos by purpose", "Each video shown, and how it ended: watched to the end (paid) or closed early."),
        ("economy", "Coins by source", "Coins earned and spent per source: wins, headshots, videos, the wheel, the daily reward, going home or restarting (leave), the starting purse, the gun screen and the weapon store."),
        ("guns", "Guns bought", "Per gun and screen, with the coins paid."),
        ("install_days", "Days since install", "Runs of the game by whole days since the player's first start."),
        ("daily_wheel", "Daily reward and wheel", "Daily-reward claims per calendar day; wheel turns by how they were paid (coins counts the coins paid)."),
    };

    /// <summary>
    /// The sqlFolder argument replaces the query folder beside the program when given. Errors from
    /// files or the database are not caught here but left to the caller.
    /// </summary>
    public static ReportResult Run(ReportOptions options, string? sqlFolder = null)
    {
        var clock = Stopwatch.StartNew();
        string outDir = Path.GetFullPath(options.OutDirectory);
        Directory.CreateDirectory(outDir);
        var files = EventFiles.Find(options.Folders);

        var tables = new Dictionary<string, Table>();
        // Query copies its rows into memory, so the database can be closed before anything is
        // written.
        using (var store = new EventStore(sqlFolder ?? EventStore.DefaultSqlFolder))
        {
            store.Load(files);
            // The four extra queries have no entry in Sections: summary feeds the opening
            // paragraph, the two about bad lines feed BadLines, and combat_cells feeds the death
            // maps. A name added to Sections needs a query file of the same name, or the read
            // fails here.
            foreach (var name in Sections.Select(s => s.Query).Concat(new[] { "summary", "bad_kinds", "bad_lines_list", "combat_cells" }))
                tables[name] = store.Query(name);
        }
        // The summary gets no CSV because its figures are printed in the page's opening paragraph.
        // The page links the other tables as name.csv, so these file names must stay equal to the
        // query names.
        foreach (var t in tables.Values) if (t.Name != "summary") t.WriteCsv(Path.Combine(outDir, t.Name + ".csv"));

        var summary = tables["summary"];
        // Rows[0] is read without a check, so the summary query has to return a row even when
        // nothing was loaded.
        long events = (long)summary.Number(summary.Rows[0], "events");
        long bad = (long)summary.Number(summary.Rows[0], "bad_lines");
        // With no events the page gets an empty dictionary and shows its tables without images.
        var charts = events > 0 ? DrawCharts(tables, outDir, options.LevelsDirectory) : new Dictionary<string, List<string>>();
        string page = Path.Combine(outDir, "index.html");
        // The page is written without a byte order mark and names its charset in a meta tag. The
        // time printed on it is taken before the file is written, so the result's Elapsed, read
        // afterwards, is slightly longer.
        File.WriteAllText(page, Page(options, files.Count, tables, charts, clock.Elapsed), new UTF8Encoding(false));
        return new ReportResult(tables, files.Count, events, bad, page, clock.Elapsed);
    }

    // ---- charts ----

    static Dictionary<string, List<string>> DrawCharts(Dictionary<string, Table> t, string dir, string? levelsDir)
    {
        // Each block below draws one table's chart and is passed over when the table has no rows.
        // The key given to Add must be a query name from Sections, or "maps"; under another key
        // the image would be written but not appear on the page.
        var charts = new Dictionary<string, List<string>>();
        // The list is made on a section's first image, so a section can hold several, as the
        // funnel does with one per mode. The name is stored without its folder because the page
        // lies beside the images.
        void Add(string section, string file) { if (!charts.TryGetValue(section, out var l)) charts[section] = l = new(); l.Add(file); }

        var funnel = t["funnel"];
        foreach (var mode in new[] { "classic", "time" })
        {
            // Rows of a mode other than the two named above get no chart, though they still appear
            // in the table.
            var rows = funnel.Rows.Where(r => funnel.Text(r, "mode") == mode).ToList();
            if (rows.Count == 0) continue;
            // The levels and every series are taken from the same rows in the same order, so
            // position i means the same level in all of them.
            var xs = rows.Select(r => funnel.Number(r, "level")).ToArray();
            // The first name is the query's column, the second the label in the legend.
            var series = new[] { ("starts", "starts"), ("wins", "wins"), ("losses", "losses"), ("skips", "skips by video"), ("restarts", "restarts"), ("pause_quits", "quits from pause") }
                .Select(c => (c.Item2, rows.Select(r => funnel.Number(r, c.Item1)).ToArray())).ToList();
            string file = $"funnel-{mode}.png";
            Charts.GroupedBars(Path.Combine(dir, file), $"Level funnel, {mode} mode", "level", "players' level runs", xs, series);
            Add("funnel", file);
        }

        var ttw = t["time_to_win"];
        if (ttw.Rows.Count > 0)
        {
            // The order is level, lower quartile, median, upper quartile, minimum, maximum. The
            // values share one type, so swapping two would still compile and only the drawing
            // would be wrong. A mode without wins keeps its place in the series with an empty
            // list.
            var series = new[] { "classic", "time" }.Select(mode => (mode, ttw.Rows.Where(r => ttw.Text(r, "mode") == mode)
                .Select(r => (ttw.Number(r, "level"), ttw.Number(r, "p25_s"), ttw.Number(r, "median_s"), ttw.Number(r, "p75_s"), ttw.Number(r, "min_s"), ttw.Number(r, "max_s"))).ToList())).ToList();
            Charts.Boxes(Path.Combine(dir, "time-to-win.png"), "Time to win per level (game seconds)", "level", "seconds", series);
            Add("time_to_win", "time-to-win.png");
        }

        var deaths = t["deaths"];
        if (deaths.Rows.Count > 0)
        {
            // A level played in both modes has a row for each, hence Distinct. Rows for classic 1,
            // classic 2 and time 2 give levels 1 and 2.
            var numbers = deaths.Rows.Select(r => deaths.Number(r, "level")).Distinct().OrderBy(x => x).ToArray();
            // A level that one mode lacks sums over no rows and gives 0, which keeps both series
            // as long as the list of levels. Comparing the numbers exactly works because the
            // levels came from these same rows.
            double Of(string mode, double level, string col) => deaths.Rows.Where(r => deaths.Text(r, "mode") == mode && deaths.Number(r, "level") == level).Sum(r => deaths.Number(r, col));
            Charts.GroupedBars(Path.Combine(dir, "deaths.png"), "Deaths per level", "level", "deaths", numbers,
                new[] { ("classic mode", numbers.Select(l => Of("classic", l, "deaths")).ToArray()), ("time mode", numbers.Select(l => Of("time", l, "deaths")).ToArray()) });
            Add("deaths", "deaths.png");
        }

        var perSession = t["ads_per_session"];
        if (perSession.Rows.Count > 0)
        {
            // Formats are words, so the bars stand at 0, 1, 2 and so on, and names supplies the
            // label for each position. The charts of rewarded videos, coins, guns and daily use do
            // the same.
            var names = perSession.Rows.Select(r => perSession.Text(r, "format")).ToArray();
            Charts.GroupedBars(Path.Combine(dir, "ads-per-session.png"), "Ads on screen per session", "format", "per session",
                Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray(),
                new[] { ("per session", perSession.Rows.Select(r => perSession.Number(r, "per_session")).ToArray()) }, names, 900, 480);
            Add("ads_per_session", "ads-per-session.png");
        }

        var perLevel = t["ads_per_level"];
        if (perLevel.Rows.Count > 0)
        {
            var xs = perLevel.Rows.Select(r => perLevel.Number(r, "level")).ToArray();
            // These are both the column names and the labels, so renaming a column in the query
            // means changing it here too.
            var series = new[] { "interstitial", "appopen", "banner", "rect", "rewarded" }
                .Select(f => (f, perLevel.Rows.Select(r => perLevel.Number(r, f)).ToArray())).ToList();
            Charts.StackedBars(Path.Combine(dir, "ads-per-level.png"), "Ads on screen per level (0: the menus)", "level", "ads shown", xs, series);
            Add("ads_per_level", "ads-per-level.png");
        }

        var rewarded = t["rewarded"];
        if (rewarded.Rows.Count > 0)
        {
            var names = rewarded.Rows.Select(r => rewarded.Text(r, "meaning")).ToArray();
            Charts.GroupedBars(Path.Combine(dir, "rewarded.png"), "Rewarded videos: watched to the end vs closed early", "purpose", "videos",
                Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray(),
                new[] { ("watched", rewarded.Rows.Select(r => rewarded.Number(r, "watched")).ToArray()), ("closed early", rewarded.Rows.Select(r => rewarded.Number(r, "closed_early")).ToArray()) },
                names, 1100, 560);
            Add("rewarded", "rewarded.png");
        }

        var economy = t["economy"];
        if (economy.Rows.Count > 0)
        {
            var names = economy.Rows.Select(r => economy.Text(r, "source")).ToArray();
            Charts.GroupedBars(Path.Combine(dir, "economy.png"), "Coins by source", "source", "coins",
                Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray(),
                new[] { ("earned", economy.Rows.Select(r => economy.Number(r, "earned")).ToArray()), ("spent", economy.Rows.Select(r => economy.Number(r, "spent")).ToArray()) },
                names, 1000, 520);
            Add("economy", "economy.png");
        }

        var guns = t["guns"];
        if (guns.Rows.Count > 0)
        {
            // The query lists guns per screen, so one gun can have several rows; the place in
            // brackets tells their bars apart.
            var names = guns.Rows.Select(r => guns.Text(r, "gun") + " (" + guns.Text(r, "place") + ")").ToArray();
            Charts.GroupedBars(Path.Combine(dir, "guns.png"), "Guns bought", "gun", "bought",
                Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray(),
                new[] { ("bought", guns.Rows.Select(r => guns.Number(r, "bought")).ToArray()) }, names, 900, 480);
            Add("guns", "guns.png");
        }

        var days = t["install_days"];
        if (days.Rows.Count > 0)
        {
            // Days are real numbers on the axis, so they are passed as the positions themselves
            // and the label list is null.
            Charts.GroupedBars(Path.Combine(dir, "install-days.png"), "Sessions by days since install", "days since install", "sessions",
                days.Rows.Select(r => days.Number(r, "days")).ToArray(),
                new[] { ("sessions", days.Rows.Select(r => days.Number(r, "sessions")).ToArray()), ("players", days.Rows.Select(r => days.Number(r, "players")).ToArray()) }, null, 900, 480);
            Add("install_days", "install-days.png");
        }

        var dw = t["daily_wheel"];
        if (dw.Rows.Count > 0)
        {
            // The table holds two features, so each label joins the feature to its kind.
            var names = dw.Rows.Select(r => dw.Text(r, "feature") + ": " + dw.Text(r, "kind")).ToArray();
            Charts.GroupedBars(Path.Combine(dir, "daily-wheel.png"), "Daily reward and wheel use", "", "uses",
                Enumerable.Range(0, names.Length).Select(i => (double)i).ToArray(),
                new[] { ("uses", dw.Rows.Select(r => dw.Number(r, "uses")).ToArray()) }, names, 900, 480);
            Add("daily_wheel", "daily-wheel.png");
        }

        var cells = t["combat_cells"];
        string levels = levelsDir ?? Path.Combine(AppContext.BaseDirectory, "levels");
        // A layout gets a map only when some cell names it. Ascending order here is also the order
        // of the maps on the page.
        foreach (var layout in cells.Rows.Select(r => (int)cells.Number(r, "layout")).Distinct().OrderBy(x => x))
        {
            // Picks this layout's cells for one kind of event, as cell x, cell z and count.
            List<(int, int, int)> Of(string what) => cells.Rows.Where(r => (int)cells.Number(r, "layout") == layout && cells.Text(r, "what") == what)
                .Select(r => ((int)cells.Number(r, "cell_x"), (int)cells.Number(r, "cell_z"), (int)cells.Number(r, "n"))).ToList();
            var d = Of("death");
            var k = Of("kill");
            // A plan that cannot be loaded is not an error: null is passed on, the map is still
            // drawn, and the reason is dropped.
            var plan = LayoutPlan.Load(levels, layout, out _);
            // Two digits, as in the layout files: layout 3 gives deaths-layout03.png and is read
            // from level03.json.
            string file = $"deaths-layout{layout:00}.png";
            // The caption adds up the counts, not the cells: two cells with 3 and 4 deaths read as
            // 7 deaths.
            Charts.DeathMap(Path.Combine(dir, file), layout, plan, d, k,
                $"{d.Sum(c => c.Item3)} deaths, {k.Sum(c => c.Item3)} kills");
            Add("maps", file);
        }
        return charts;
    }

    // ---- the page ----

    static string H(string s) => WebUtility.HtmlEncode(s);

    /// <summary>
    /// Builds the page as one string and writes nothing itself. Text from options and tables goes
    /// through H, while query names and image names go in as they are, since this class makes them
    /// from its own constants and a layout number.
    /// </summary>
    static string Page(ReportOptions options, int files, Dictionary<string, Table> tables, Dictionary<string, List<string>> charts, TimeSpan elapsed)
    {
        var s = tables["summary"];
        var row = s.Rows[0];
        long events = (long)s.Number(row, "events");
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Strike Force Commando: players' report</title>\n<style>")
          .Append("body{font-family:'DejaVu Sans',Arial,sans-serif;margin:24px 40px;color:#1c2430;background:#fafaf7}")
          .Append("h1{margin-bottom:4px}h2{margin-top:36px;border-bottom:2px solid #c23b22;padding-bottom:4px}")
          .Append("table{border-collapse:collapse;font-size:13px;margin:8px 0}td,th{border:1px solid #ccc;padding:3px 8px;text-align:right}")
          .Append("th{background:#e9e6dd}td.t{text-align:left}img{max-width:100%;border:1px solid #ddd;margin:6px 0;background:#fff}")
          .Append(".note{color:#555}.bad{color:#a00}.empty{font-size:20px;padding:20px;background:#fff3d6;border:1px solid #e0c070}")
          .Append("details{margin:6px 0}</style></head><body>\n");
        sb.Append("<h1>Players' report</h1>\n<p class=\"note\">Read ").Append(files).Append(" analytics file(s) under ")
          .Append(H(string.Join(", ", options.Folders))).Append(": ")
          .Append(H($"{s.Text(row, "players")} players, {s.Text(row, "sessions")} sessions, {events} events, {s.Text(row, "bad_lines")} bad lines"));
        // The dates are left out when there are no events to date.
        if (events > 0) sb.Append(H($", from {s.Text(row, "first_event")} to {s.Text(row, "last_event")}"));
        sb.Append(". Made in ").Append(elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" s.</p>\n");

        // The two messages separate a wrong folder, where no file was found, from files that were
        // found but gave no event.
        if (events == 0)
            sb.Append("<p class=\"empty\">No events: ").Append(files == 0 ? "no analytics file (analytics*.jsonl) was found in the folders given." : "the files found hold no line that could be read as an event.")
              .Append(" Every table below is empty.</p>\n");

        // Placed ahead of the sections so that a reader learns what was skipped before trusting
        // the figures.
        BadLines(sb, tables);
        foreach (var (query, title, about) in Sections)
        {
            sb.Append("<h2 id=\"").Append(query).Append("\">").Append(H(title)).Append("</h2>\n<p class=\"note\">").Append(H(about))
              .Append(" <a href=\"").Append(query).Append(".csv\">").Append(query).Append(".csv</a></p>\n");
            // A section without an image still shows its table, so a missing chart is not an
            // error.
            if (charts.TryGetValue(query, out var imgs)) foreach (var img in imgs) sb.Append("<img src=\"").Append(img).Append("\" alt=\"").Append(H(title)).Append("\">\n");
            HtmlTable(sb, tables[query], 80);
        }
        sb.Append("<h2 id=\"maps\">Where players die</h2>\n<p class=\"note\">Each layout's plan from above (walls dark, cover green-grey, buildings brown), the player's deaths as a heat map on 2 m cells and the enemies killed as blue dots. <a href=\"combat_cells.csv\">combat_cells.csv</a></p>\n");
        // The maps have no entry in Sections, so their key is looked up here by hand.
        if (charts.TryGetValue("maps", out var maps)) foreach (var img in maps) sb.Append("<img src=\"").Append(img).Append("\" alt=\"death map\" style=\"max-width:48%\">\n");
        else sb.Append("<p>No deaths or kills with a place were read.</p>\n");
        sb.Append("</body></html>\n");
        return sb.ToString();
    }

    static void BadLines(StringBuilder sb, Dictionary<string, Table> tables)
    {
        var kinds = tables["bad_kinds"];
        sb.Append("<h2 id=\"bad\">Bad lines</h2>\n");
        // Stopping here leaves out the link and both tables when there is nothing to list.
        if (kinds.Rows.Count == 0) { sb.Append("<p>None: every line was an event of a known kind and format.</p>\n"); return; }
        sb.Append("<p class=\"bad\">Lines that were skipped (cut, not JSON, not text, an unknown event, another format version). <a href=\"bad_lines_list.csv\">bad_lines_list.csv</a> names every one.</p>\n");
        HtmlTable(sb, kinds, 20);
        HtmlTable(sb, tables["bad_lines_list"], 50);
    }

    /// <summary>
    /// Shows at most maxRows rows and points to the CSV for the rest. That CSV must exist, so the
    /// summary, which has none, should not be passed in.
    /// </summary>
    static void HtmlTable(StringBuilder sb, Table t, int maxRows)
    {
        if (t.Rows.Count == 0) { sb.Append("<p class=\"note\">No rows.</p>\n"); return; }
        // Folding depends on the full row count, not on maxRows. A table of 100 rows with a limit
        // of 80 is folded under "100 rows", shows 80 and ends with "20 more rows"; one of 20 rows
        // is shown open and whole.
        bool fold = t.Rows.Count > 20;
        if (fold) sb.Append("<details><summary>").Append(t.Rows.Count).Append(" rows</summary>\n");
        sb.Append("<table><tr>");
        foreach (var c in t.Columns) sb.Append("<th>").Append(H(c)).Append("</th>");
        sb.Append("</tr>\n");
        foreach (var r in t.Rows.Take(maxRows))
        {
            sb.Append("<tr>");
            // Strings get class t, which aligns them left; other values keep the right alignment
            // the style sheet gives to cells.
            foreach (var v in r) sb.Append(v is string ? "<td class=\"t\">" : "<td>").Append(H(Table.Cell(v))).Append("</td>");
            sb.Append("</tr>\n");
        }
        sb.Append("</table>\n");
        if (t.Rows.Count > maxRows) sb.Append("<p class=\"note\">").Append(t.Rows.Count - maxRows).Append(" more rows in ").Append(H(t.Name)).Append(".csv.</p>\n");
        // Closed after the note about further rows, so that the note folds away with the table.
        if (fold) sb.Append("</details>\n");
    }
}
