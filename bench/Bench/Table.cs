using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game;
using Kits.FirstPerson;
using TestSupport;

namespace Bench;

/// <summary>
/// Every figure of the game's speed in one run and one table, each beside its goal: the logic frame of level
/// 30 in a fresh fight (median and p99 of per-frame timings), bytes and collections per frame of that fight
/// and of the bot playing the level, agents on the stands at 10, 100, 300 and 1,000 with how many see the
/// player, the window's menu and level frames beside the floors of a bare Raylib-cs window (bench/Bare)
/// drawing the same counts, frame pacing at the 60 cap, cold start against the bare window's, and resident
/// memory; and the machine's load, since the machine is shared.
/// dotnet run -c Release --project bench/Bench -- --table [--out FILE] [--label NAME] [--window-args "..."] [--only fight,bot,agents,window,start]
/// </summary>
public static class Table
{
    const int FightFrames = 3600;
    const int AgentFrames = 600;
    static readonly int[] AgentCounts = { 10, 100, 300, 1000 };

    sealed record Row(string Figure, string Value, string Goal);

    public static int Run(string[] args)
    {
        string? outPath = null, label = "run";
        string windowArgs = "";
        bool skipWindow = false;
        string[]? only = null;   // e.g. --only agents,fight: the named parts alone, while working on them
        bool Part(string name) => only == null || Array.IndexOf(only, name) >= 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outPath = args[++i]; break;
                case "--label" when i + 1 < args.Length: label = args[++i]; break;
                case "--window-args" when i + 1 < args.Length: windowArgs = args[++i]; break;
                case "--no-window": skipWindow = true; break;
                case "--only" when i + 1 < args.Length: only = args[++i].Split(','); break;
            }
        }
        var rows = new List<Row>();
        var tmp = Path.Combine(Path.GetTempPath(), "sf-table-" + Environment.ProcessId);
        // the machine is shared: every figure is read against how busy it was
        string loadBefore = Load();
        try
        {
            if (Part("fight")) Fight(rows, tmp);
            if (Part("bot")) Bot(rows, tmp);
            if (Part("agents")) Agents(rows, tmp);
            if (skipWindow) rows.Add(new Row("window", "skipped (--no-window)", ""));
            else if (Part("window")) Window(rows, tmp, windowArgs);
            else if (Part("start")) Starts(rows, tmp);
            rows.Add(new Row("peak memory, this headless process", Mb(Process.GetCurrentProcess().PeakWorkingSet64), ""));
            rows.Add(new Row($"machine load (runnable threads, 1 / 5 / 15 min averages) on {Environment.ProcessorCount} cores, at the start / the end", $"{loadBefore} / {Load()}", ""));
        }
        finally { try { Directory.Delete(tmp, true); } catch (IOException) { } }

        var md = new StringBuilder();
        md.AppendLine(CultureInfo.InvariantCulture, $"| figure | {label} | goal |");
        md.AppendLine("|---|---|---|");
        foreach (var r in rows) md.AppendLine(CultureInfo.InvariantCulture, $"| {r.Figure} | {r.Value} | {r.Goal} |");
        Console.WriteLine();
        Console.Write(md.ToString());
        if (outPath != null)
        {
            File.WriteAllText(outPath, md.ToString());
            Console.WriteLine($"written to {Path.GetFullPath(outPath)}");
        }
        return 0;
    }

    // ---- headless ----

    static void Fight(List<Row> rows, string tmp)
    {
        // The first fight of the process runs while the JIT is still compiling the hot paths a second time
        // with what it learned from the first runs; its first minute is shown apart from the settled fight.
        // It goes on until its frame stops getting quicker; the figures then come from a second, fresh fight,
        // so they always cover the same stretch of the same fight however long the JIT took.
        var first = new double[FightFrames];
        int settle;
        var (warm, warmBody) = Level30Fight.Build(Path.Combine(tmp, "warm"), out _, out _);
        using (warm)
        {
            TimeFrames(warm.Runtime, warmBody, first);
            settle = FightFrames + Settle(warm.Runtime, warmBody);
        }

        var (host, body) = Level30Fight.Build(Path.Combine(tmp, "fight"), out int alive, out _);
        using (host)
        {
            var times = new double[FightFrames];
            var rt = host.Runtime;
            int seeingFirst = EnemyArena.Seeing(rt);
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int allocating = TimeFrames(rt, body, times);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int c0 = GC.CollectionCount(0) - gc0, c1 = GC.CollectionCount(1) - gc1, c2 = GC.CollectionCount(2) - gc2;
            int seeingLast = EnemyArena.Seeing(rt);
            Array.Sort(times);
            rows.Add(new Row($"logic frame, level 30, the first {FightFrames} frames of a fresh fight after a first one warmed the JIT ({alive} agents, {seeingFirst} seeing the player at its start, {seeingLast} at its end), median",
                Us(Pct(times, 0.5)), "<= 100 us"));
            rows.Add(new Row("logic frame, level 30 fight, p99", Us(Pct(times, 0.99)), "<= 250 us"));
            Array.Sort(first);
            rows.Add(new Row("logic frame, first minute of the first fight in the process, median / p99", $"{Us(Pct(first, 0.5))} / {Us(Pct(first, 0.99))}", ""));
            rows.Add(new Row("frames that first fight ran, until its frame stopped getting quicker", settle.ToString(CultureInfo.InvariantCulture), ""));
            rows.Add(new Row($"bytes per frame, level 30 fight ({FightFrames} frames)", Bytes(bytes, FightFrames), "0 B"));
            rows.Add(new Row($"frames of those that allocated at all", $"{allocating} of {FightFrames}", "0"));
            rows.Add(new Row($"collections in those {FightFrames} frames (gen0/1/2)", $"{c0}/{c1}/{c2}", "0/0/0"));
        }
    }

    /// <summary>Steps and times each frame; returns how many of them allocated anything, so a few event
    /// frames show apart from steady ones that allocate nothing.</summary>
    static int TimeFrames(Runtime rt, Kits.FirstPerson.FPSPlayer body, double[] times)
    {
        int allocating = 0;
        for (int i = 0; i < times.Length; i++)
        {
            body.hitPoints = 100f;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (GC.GetAllocatedBytesForCurrentThread() != b0) allocating++;
        }
        return allocating;
    }

    /// <summary>Runs the fight in blocks until the median frame of a block is no quicker than the best
    /// block before it, three blocks in a row: by then the JIT has finished with the hot paths. Returns
    /// the frames it ran.</summary>
    static int Settle(Runtime rt, Kits.FirstPerson.FPSPlayer body)
    {
        const int Block = 600, MinFrames = 3600, MaxFrames = 60000;
        var times = new double[Block];
        double best = double.MaxValue;
        int frames = 0, flat = 0;
        while (frames < MaxFrames && (frames < MinFrames || flat < 3))
        {
            TimeFrames(rt, body, times);
            frames += Block;
            Array.Sort(times);
            double median = Pct(times, 0.5);
            if (median < best * 0.97) flat = 0; else flat++;
            best = Math.Min(best, median);
        }
        return frames;
    }

    /// <summary>The real game's level 30 with the bot playing it, from the command line's own start.</summary>
    static void Bot(List<Row> rows, string tmp)
    {
        for (int pass = 0; pass < 2; pass++)   // the first pass warms up
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(tmp, "bot" + pass), FlushPrefsEveryFrame = false });
            var rt = host.Runtime;
            GameBoot.Launch(rt, new LaunchOptions { Level = 30, Autoplay = true });
            host.Step(600);  // the briefing closes, the bot walks off
            int frames = 0;
            var times = new List<double>(FightFrames);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            int scene = rt.ActiveSceneIndex, allocating = 0;
            while (frames < FightFrames && !rt.QuitRequested && rt.ActiveSceneIndex == scene)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                rt.Step(1f / 60f);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                if (GC.GetAllocatedBytesForCurrentThread() != b0) allocating++;
                frames++;
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int c0 = GC.CollectionCount(0) - gc0;
            if (pass == 0) continue;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            rows.Add(new Row($"bytes per frame, bot playing level 30 ({frames} frames)", Bytes(bytes, frames) + $", gen0 {c0}", "0 B"));
            rows.Add(new Row("frames of those that allocated at all (waves open and spawners send enemies in them)", $"{allocating} of {frames}", "0"));
            rows.Add(new Row("logic frame, bot playing level 30, median / p99", $"{Us(Pct(sorted, 0.5))} / {Us(Pct(sorted, 0.99))}", ""));
        }
    }

    static void Agents(List<Row> rows, string tmp)
    {
        var perAgent = new Dictionary<int, double>();
        // a first arena warms the JIT up, so the first row is not timed on code still being compiled
        int[] runs = [300, .. AgentCounts];
        for (int r = 0; r < runs.Length; r++)
        {
            int n = runs[r];
            bool warmUp = r == 0;
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(tmp, "agents" + n), FlushPrefsEveryFrame = false });
            var body = EnemyArena.Build(host.Runtime, n);
            // past the spawns, the first looks and the first shots: every agent is in its fight loop
            for (int i = 0; i < (warmUp ? 60 * 40 : 60 * 8); i++) { body.hitPoints = 100f; host.Runtime.Step(1f / 60f); }
            var times = new double[AgentFrames];
            int seeingMin = int.MaxValue;
            for (int i = 0; i < AgentFrames; i++)
            {
                body.hitPoints = 100f;
                long t0 = Stopwatch.GetTimestamp();
                host.Runtime.Step(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (i % 60 == 0) seeingMin = Math.Min(seeingMin, EnemyArena.Seeing(host.Runtime));
            }
            Array.Sort(times);
            double median = Pct(times, 0.5);
            if (warmUp) continue;
            perAgent[n] = median / n;
            rows.Add(new Row($"logic frame, {n} agents on the stands, {seeingMin} of them seeing the player (fewest over {AgentFrames} frames), median / p99 (per agent)",
                $"{Us(median)} / {Us(Pct(times, 0.99))} ({perAgent[n]:0.00} us)", n == 1000 ? "<= 1 ms" : ""));
        }
        rows.Add(new Row("cost per agent, 1,000 against 10", $"{perAgent[1000] / perAgent[10]:0.00}x", "<= 1.2x (linear)"));
    }

    // ---- the window ----

    static void Window(List<Row> rows, string tmp, string extraArgs)
    {
        string? root = RepoRoot();
        if (root == null) { rows.Add(new Row("window", "skipped: repository not found", "")); return; }
        if (!OnPath("xvfb-run")) { rows.Add(new Row("window", "skipped: xvfb-run is not installed", "")); return; }
        if (!Build(root, "src/Desktop") || !Build(root, "bench/Bare")) { rows.Add(new Row("window", "skipped: the desktop or the bare window's build failed", "")); return; }
        string dll = Path.Combine(root, "src/Desktop/bin/Release/net10.0/strikeforce.dll");
        string bare = "dotnet " + Path.Combine(root, "bench/Bare/bin/Release/net10.0/bare-window.dll");

        // the menu: the start screen hands over to it after its waits; measured uncapped. The waits are in
        // seconds (about eleven), so the quicker the frame, the more of a fixed count the start screen takes:
        // at 4 ms a frame 3000 frames never reached the menu; 9000 leave it thousands at any speed seen here
        var menu = Game(dll, $"--data-dir {Path.Combine(tmp, "wmenu")} --frames 9000 --fps 0 {extraArgs}");
        var level = Game(dll, $"--data-dir {Path.Combine(tmp, "wlevel")} --level 30 --autoplay --frames 1800 --fps 0 {extraArgs}");
        var menuFrame = Scene(menu, 1);
        var levelFrame = Scene(level, 2);
        rows.Add(new Row("window frame, menu, uncapped, median / p99", menuFrame?.text ?? "not measured", "median <= the level's"));
        rows.Add(new Row("window frame, level 30 with the bot fighting, uncapped, median / p99", levelFrame?.text ?? "not measured", ">= 60 FPS"));
        if (menuFrame != null && levelFrame != null)
            rows.Add(new Row("menu frame against the level 30 frame (medians)", $"{menuFrame.Value.median / levelFrame.Value.median:0.00}x", "<= 1.00x"));

        // the floors: a bare Raylib-cs window opened the same way, clearing only, then drawing the meshes and
        // triangles the game's last menu and level frames drew, with none of the game's shading, text or panels
        rows.Add(new Row("floor: bare window that only clears, median / p99", BareFrame(GameRun(bare, "--frames 1200")), ""));
        foreach (var (name, log) in new[] { ("menu", menu), ("level 30", level) })
        {
            var m = Regex.Match(log, @"last frame (\d+) draws, (\d+) triangles");
            if (!m.Success) { rows.Add(new Row($"floor: bare window drawing the {name}'s meshes", "not measured (no draw count in the game's log)", "")); continue; }
            rows.Add(new Row($"floor: bare window drawing the {name}'s {m.Groups[1].Value} meshes and {m.Groups[2].Value} triangles, median / p99",
                BareFrame(GameRun(bare, $"--frames 1200 --meshes {m.Groups[1].Value} --triangles {m.Groups[2].Value}")), ""));
        }

        // pacing: the player's default cap of 60 frames a second
        var capped = Game(dll, $"--data-dir {Path.Combine(tmp, "wcapped")} --level 30 --autoplay --frames 1800 {extraArgs}");
        if (Scene(capped, 2) is { } cap)
            rows.Add(new Row("window frame, level 30 fight at the 60 cap, median / p99 (p99 against the median)", $"{cap.text} ({cap.p99 / cap.median:0.00}x)", "<= 1.25x"));
        else rows.Add(new Row("window frame, level 30 fight at the 60 cap", "not measured", "<= 1.25x"));

        Starts(rows, tmp, root, bare, dll);

        string Resident(string log) =>
            (Match(log, @"resident memory at the end ([\d.]+) MB") is { } now ? now + " MiB" : "not measured") + " / " +
            (Match(log, @"peak memory ([\d.]+) MB") is { } peak ? peak + " MiB" : "not measured");
        rows.Add(new Row("resident memory, window in the menu, at the end / peak", Resident(menu), "<= 150 MiB"));
        rows.Add(new Row("resident memory, window in level 30, at the end / peak", Resident(level), "<= 150 MiB"));
        rows.Add(new Row("floor: resident memory (peak), bare window that only clears", Match(GameRun(bare, "--frames 120"), @"bare: peak memory ([\d.]+) MB") is { } b ? b + " MiB" : "not measured", ""));
    }

    /// <summary>The cold starts (--only start: these rows alone). First the build a player gets (tools/publish.sh's,
    /// its code compiled ahead), started as the bare window is, with `dotnet` and the dll; then the plain
    /// `dotnet build` output, whose code is compiled as it runs. The game's and the bare window's starts are
    /// taken in turns, so both meet the same load, and each is timed to its first frame presented.</summary>
    static void Starts(List<Row> rows, string tmp, string? root = null, string? bare = null, string? dll = null)
    {
        if (root == null)
        {
            root = RepoRoot();
            if (root == null) { rows.Add(new Row("start", "skipped: repository not found", "")); return; }
            if (!OnPath("xvfb-run")) { rows.Add(new Row("start", "skipped: xvfb-run is not installed", "")); return; }
            if (!Build(root, "src/Desktop") || !Build(root, "bench/Bare")) { rows.Add(new Row("start", "skipped: the desktop or the bare window's build failed", "")); return; }
            dll = Path.Combine(root, "src/Desktop/bin/Release/net10.0/strikeforce.dll");
            bare = "dotnet " + Path.Combine(root, "bench/Bare/bin/Release/net10.0/bare-window.dll");
        }
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string pub = Path.Combine(tmp, "published");
        var publish = Process.Start(new ProcessStartInfo("dotnet", $"publish -c Release -r {rid} --self-contained false -v q -o {pub} src/Desktop")
        { WorkingDirectory = root, RedirectStandardOutput = true })!;
        publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode == 0 && File.Exists(Path.Combine(pub, "strikeforce.dll")))
        {
            var (published, pubFloor, paired) = ColdStarts($"dotnet {Path.Combine(pub, "strikeforce.dll")}", bare!, Path.Combine(tmp, "coldpub"));
            rows.Add(new Row($"cold start to the first frame (start screen), the players' build (published {rid}, compiled ahead), median of {ColdRuns}",
                published?.text ?? "not measured", "<= 1.5x the bare window"));
            if (published?.steps != null) rows.Add(new Row("  where the median start's time went", published.Value.steps, ""));
            rows.Add(new Row($"floor: cold start of the bare window, median of {ColdRuns}", pubFloor?.text ?? "not measured", ""));
            if (published != null && pubFloor != null)
                rows.Add(new Row("cold start against the bare window's, players' build: the medians' ratio (the median of the starts' ratios, each to the bare start beside it)",
                    $"{(double)published.Value.ms / pubFloor.Value.ms:0.00}x ({paired:0.00}x)", "<= 1.50x"));
        }
        else rows.Add(new Row($"cold start, published {rid} build", "skipped: the publish failed", "<= 1.5x the bare window"));

        var (game, floor, gamePaired) = ColdStarts($"dotnet {dll}", bare!, Path.Combine(tmp, "cold"));
        rows.Add(new Row($"cold start, `dotnet build -c Release` output (compiled as it runs), median of {ColdRuns}", game?.text ?? "not measured",
            game != null && floor != null ? $"{(double)game.Value.ms / floor.Value.ms:0.00}x ({gamePaired:0.00}x) the bare window's {floor.Value.ms} ms" : ""));
        if (game?.steps != null) rows.Add(new Row("  where its median start's time went", game.Value.steps, ""));
    }

    internal static bool Build(string root, string project)
    {
        var build = Process.Start(new ProcessStartInfo("dotnet", $"build -c Release -v q {project}") { WorkingDirectory = root, RedirectStandardOutput = true })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        return build.ExitCode == 0;
    }

    static string BareFrame(string log)
    {
        var m = Regex.Match(log, @"bare: (\d+) frames, median ([\d.]+) ms, p99 ([\d.]+) ms");
        if (!m.Success) return "not measured";
        double med = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), p99 = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        return $"{med:0.0} ms ({1000 / med:0} FPS) / {p99:0.0} ms, {m.Groups[1].Value} frames";
    }

    const int ColdRuns = 11;

    /// <summary>Starts of the game (a fresh data folder each) and of the bare window, in turns, each to its
    /// second frame: the medians and spreads, and where the game's median start went (its own breakdown).</summary>
    static ((int ms, string text, string? steps)? game, (int ms, string text, string? steps)? floor, double? paired) ColdStarts(string command, string bare, string dataRoot)
    {
        var starts = new List<(int ms, string? steps)>();
        var bareStarts = new List<(int ms, string? steps)>();
        // each start against the bare one taken right after it: on a shared machine whose load drifts, the
        // median of these ratios holds better than the ratio of the two medians
        var pairs = new List<double>();
        for (int i = 0; i < ColdRuns; i++)
        {
            var log = GameRun(command, $"--data-dir {Path.Combine(dataRoot, "d" + i)} --frames 2");
            int? g = Match(log, @"first frame (\d+) ms") is { } ms ? int.Parse(ms, CultureInfo.InvariantCulture) : null;
            if (g != null) starts.Add((g.Value, Match(log, @"desktop: start-up: ([^\n]*)")));
            var b = GameRun(bare, "--frames 2");
            int? f = Match(b, @"first frame (\d+) ms") is { } bms ? int.Parse(bms, CultureInfo.InvariantCulture) : null;
            if (f != null) bareStarts.Add((f.Value, null));
            if (g != null && f is > 0) pairs.Add((double)g.Value / f.Value);
        }
        pairs.Sort();
        return (Summary(starts), Summary(bareStarts), pairs.Count == 0 ? null : pairs[pairs.Count / 2]);
    }

    static (int ms, string text, string? steps)? Summary(List<(int ms, string? steps)> starts)
    {
        if (starts.Count == 0) return null;
        starts.Sort((a, b) => a.ms.CompareTo(b.ms));
        var median = starts[starts.Count / 2];
        return (median.ms, $"{median.ms} ms (min {starts[0].ms}, max {starts[^1].ms}, {starts.Count} starts)", median.steps);
    }

    static (double median, double p99, string text)? Scene(string log, int scene)
    {
        var m = Regex.Match(log, $@"desktop: scene {scene}: (\d+) frames, median ([\d.]+) ms, p99 ([\d.]+) ms");
        if (!m.Success) return null;
        double med = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        return (med, p99, $"{med:0.0} ms ({1000 / med:0} FPS) / {p99:0.0} ms, {m.Groups[1].Value} frames");
    }

    static string? Match(string log, string pattern)
    {
        var m = Regex.Match(log, pattern);
        return m.Success ? m.Groups[1].Value : null;
    }

    static string Game(string dll, string args) => GameRun($"dotnet {dll}", args);

    static string GameRun(string command, string args)
    {
        var psi = new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" {command} {args}")
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + err.Result;
    }

    internal static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "StrikeForce.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "StrikeForce.slnx"))) return d.FullName;
        return null;
    }

    static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ')[..3]); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    // ---- formatting ----

    static double Pct(double[] sorted, double f) => sorted[(int)Math.Clamp(Math.Ceiling(f * sorted.Length) - 1, 0, sorted.Length - 1)];
    static string Us(double us) => us >= 1000 ? $"{us / 1000:0.00} ms" : $"{us:0} us";
    // none at all reads "0 B", so a few bytes over a minute never round down to look like none
    static string Bytes(long bytes, int frames) => frames == 0 ? "n/a" : bytes == 0 ? "0 B" : $"{(double)bytes / frames:0.0} B ({bytes} B in all)";
    static string Mb(long b) => $"{b / (1024.0 * 1024.0):0.0} MB";
}
