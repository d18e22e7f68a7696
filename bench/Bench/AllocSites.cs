/*
 * Runs this same program again as a child process with the runtime's event tracing switched on,
 * then reads the trace the child leaves and prints which methods and call stacks allocated. Run is
 * the parent side: it starts the child, waits for it to end and hands the trace file to Report.
 * Child plays the scenario and writes the Marks events from the thread that steps the game; Report
 * keeps only the allocations between Begin and End on that thread. The two sides agree only
 * through the argument order, the temp folder and the provider name and ids of Marks, so those
 * must change together.
 */
using System.Globalization;
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Game;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;
using TestSupport;

namespace Bench;

/// <summary>
/// Where the steady frames allocate. A child run of this bench plays the level 30 fight, or the bot's level 30,
/// with the runtime reporting every allocation and its call stack; the sites between the two marks (the
/// measured frames) are listed by bytes.
/// dotnet run -c Release --project bench/Bench -- --alloc-sites [fight|bot] [--frames N] [--depth D]
/// </summary>
public static class AllocSites
{
    [EventSource(Name = "StrikeForce-Bench-Marks")]
    sealed class Marks : EventSource
    {
        public static readonly Marks Log = new();
        /// <summary>
        /// Report knows the marks by these numbers: 1 opens the measured span, 3 sets the current
        /// frame, and any other id closes the span.
        /// </summary>
        [Event(1)] public void Begin() => WriteEvent(1);
        [Event(2)] public void End() => WriteEvent(2);
        [Event(3)] public void Frame(int n) => WriteEvent(3, n);
    }

    public static int Run(string[] args)
    {
        string scenario = "fight";
        int frames = 3600, depth = 8;
        // A flag that comes last, with no value after it, matches no case and is passed over, as
        // is any unknown word; the defaults then stand.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--depth" when i + 1 < args.Length: depth = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "fight" or "bot": scenario = args[i]; break;
            }
        }
        var tmp = Path.Combine(Path.GetTempPath(), "sf-allocs-" + Environment.ProcessId);
        Directory.CreateDirectory(tmp);
        try
        {
            // allocation events take the slow allocation path only when they are on from the start
            string file = Path.Combine(tmp, "allocs.nettrace");
            // Type brings the events that turn type ids into names in Report; Jit and Loader bring
            // the method details from which the stack frames get theirs.
            const long Keywords = (long)(ClrTraceEventParser.Keywords.GC | ClrTraceEventParser.Keywords.GCSampledObjectAllocationHigh
                                         | ClrTraceEventParser.Keywords.Type | ClrTraceEventParser.Keywords.Jit | ClrTraceEventParser.Keywords.Loader);
            // The shell must stay out of it, because environment variables can be set only on a
            // process started directly.
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            psi.ArgumentList.Add(typeof(AllocSites).Assembly.Location);
            psi.ArgumentList.Add("--alloc-child");
            // Child reads scenario, frame count and folder as its arguments 0, 1 and 2, in the
            // order they are added here.
            psi.ArgumentList.Add(scenario);
            psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(tmp);
            psi.Environment["DOTNET_EnableEventPipe"] = "1";
            psi.Environment["DOTNET_EventPipeOutputPath"] = file;
            psi.Environment["DOTNET_EventPipeCircularMB"] = "2048";
            // Each entry is a provider, a hex keyword mask and a level, 5 being verbose. The
            // second name must equal the one in the EventSource attribute, or the trace holds no
            // marks and Report counts nothing.
            psi.Environment["DOTNET_EventPipeConfig"] = $"Microsoft-Windows-DotNETRuntime:0x{Keywords:x}:5,StrikeForce-Bench-Marks:0xffffffff:5";
            // The trace is complete only once the child has ended, so it is not read before that.
            using (var child = Process.Start(psi)!) child.WaitForExit();
            Report(file, depth);
        }
        finally { try { Directory.Delete(tmp, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>The traced child: plays the scenario, marking the measured frames.</summary>
    public static int Child(string[] args)
    {
        string scenario = args[0], tmp = args[2];
        int frames = int.Parse(args[1], CultureInfo.InvariantCulture);
        if (scenario == "fight")
        {
            // A separate fight of 600 steps, disposed before the measured one is built, so
            // first-call work falls outside the marks.
            using (var warm = Level30Fight.Build(Path.Combine(tmp, "warm"), out _, out _).host) warm.Step(600);
            var (host, body) = Level30Fight.Build(Path.Combine(tmp, "fight"), out _, out _);
            using (host)
            {
                // from its first frame, as the table measures it
                _ = Marks.Log;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Marks.Log.Begin();
                // The frame mark goes out before the step, so the step's allocations carry that
                // frame's number. Health is refilled each frame to keep the player alive through
                // the whole run.
                for (int i = 0; i < frames; i++) { Marks.Log.Frame(i); body.hitPoints = 100f; host.Runtime.Step(1f / 60f); }
                Marks.Log.End();
                Console.WriteLine($"== level 30 fight: {GC.GetAllocatedBytesForCurrentThread() - before} B over {frames} frames on the game thread (the allocation events add some of their own)");
            }
            return 0;
        }
        // Only pass 1 writes marks, so the trace has a single measured span although both passes
        // play the same way.
        for (int pass = 0; pass < 2; pass++)   // the first pass warms up
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(tmp, "bot" + pass), FlushPrefsEveryFrame = false });
            var rt = host.Runtime;
            GameBoot.Launch(rt, new LaunchOptions { Level = 30, Autoplay = true });
            host.Step(600);
            int scene = rt.ActiveSceneIndex, f = 0;
            // Creates the event source ahead of the first counter reading, so that its
            // construction is not counted.
            _ = Marks.Log;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (pass == 1) Marks.Log.Begin();
            // Stops early if the game quits or leaves the scene, which is why the line printed
            // below gives f and not the frames asked for.
            for (; f < frames && !rt.QuitRequested && rt.ActiveSceneIndex == scene; f++) { if (pass == 1) Marks.Log.Frame(f); rt.Step(1f / 60f); }
            if (pass == 1)
            {
                Marks.Log.End();
                Console.WriteLine($"== bot playing level 30: {GC.GetAllocatedBytesForCurrentThread() - before} B over {f} frames on the game thread (the allocation events add some of their own)");
            }
        }
        return 0;
    }

    static void Report(string file, int depth)
    {
        var sites = new Dictionary<string, (long bytes, int count)>();
        var siteFrames = new Dictionary<string, List<int>>();
        // Stays -1 for allocations that come after Begin but before the first frame mark.
        int frame = -1;
        var typeNames = new Dictionary<ulong, string>();
        var byFirst = new Dictionary<string, (long bytes, int count)>();
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(file));
        bool inside = false;
        int thread = -1;
        foreach (var ev in log.Events)
        {
            if (ev.ProviderName == "StrikeForce-Bench-Marks" && (int)ev.ID == 3) { frame = (int)ev.PayloadValue(0); continue; }
            if (ev.ProviderName == "StrikeForce-Bench-Marks")
            {
                inside = (int)ev.ID == 1;
                thread = ev.ThreadID;
                continue;
            }
            // Names are gathered before the span test below, since a type may be described ahead
            // of Begin and still be allocated inside the span.
            if (ev is GCBulkTypeTraceData bulk)
            {
                for (int i = 0; i < bulk.Count; i++) { var t = bulk.Values(i); typeNames[t.TypeID] = t.TypeName; }
                continue;
            }
            if (!inside || ev.ThreadID != thread || ev is not GCSampledObjectAllocationTraceData a) continue;
            var names = new List<string>();
            string? first = null;
            // Walks from the allocating method outwards. Frames without a name are skipped and do
            // not use up the depth.
            for (var s = ev.CallStack(); s != null && names.Count < depth; s = s.Caller)
            {
                string m = s.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(m)) continue;
                if (first == null && (m.StartsWith("Engine.", StringComparison.Ordinal) || m.StartsWith("Game.", StringComparison.Ordinal)
                                      || m.StartsWith("Kits.", StringComparison.Ordinal) || m.StartsWith("Platform.", StringComparison.Ordinal))) first = m;
                names.Add(m);
            }
            // The game's method is looked for only within the depth: with a depth of 3 and the
            // first such method fifth in the stack, the innermost named method stands in for it.
            first ??= names.Count > 0 ? names[0] : "?";
            byFirst.TryGetValue(first, out var w);
            // One event can stand for several objects of a type, so its totals are added rather
            // than one object. A key not seen before starts from (0, 0), which the failed lookup
            // leaves in w.
            byFirst[first] = (w.bytes + a.TotalSizeForTypeSample, w.count + a.ObjectCountForTypeSample);
            // The key is type plus stack, so two types allocated by one method are two sites. A
            // type not yet described shows as its hex id.
            string key = typeNames.GetValueOrDefault(a.TypeID, "type " + a.TypeID.ToString("x", CultureInfo.InvariantCulture)) + "\n      " + string.Join("\n      ", names);
            sites.TryGetValue(key, out var v);
            sites[key] = (v.bytes + a.TotalSizeForTypeSample, v.count + a.ObjectCountForTypeSample);
            if (!siteFrames.TryGetValue(key, out var fl)) siteFrames[key] = fl = new List<int>();
            // Frame numbers only rise within the span, so comparing with the last entry is enough
            // to list each frame once.
            if (fl.Count == 0 || fl[^1] != frame) fl.Add(frame);
        }
        Console.WriteLine($"-- {sites.Count} sites, {sites.Values.Sum(v => v.bytes)} B in all; by the game's own method that allocates:");
        foreach (var (key, v) in byFirst.OrderByDescending(kv => kv.Value.bytes))
            Console.WriteLine($"{v.bytes,9} B {v.count,6}x  {key}");
        Console.WriteLine("-- by call stack:");
        // Only the 60 largest stacks and the first 12 frames of each are printed; the totals above
        // still cover them all.
        foreach (var (key, v) in sites.OrderByDescending(kv => kv.Value.bytes).Take(60))
            Console.WriteLine($"{v.bytes,9} B {v.count,6}x  in frames {string.Join(",", siteFrames[key].Take(12))}{(siteFrames[key].Count > 12 ? ",..." : "")}  {key}");
    }
}
