using System;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Desktop.Host;

/// <summary>
/// Gives back what loading a scene left behind. A scene's load makes most of the game's garbage (the merge's
/// vertex lists, the level file's text, the start's font files), and the menus and a fight make next to none,
/// so no collection would ever come to take it: it stayed resident for the whole scene. A settled scene is
/// collected once, large objects compacted, and the native heap's free pages handed back; the JIT's kept
/// scratch memory goes a few seconds later, when the runtime flushes it after a collection. While the JIT
/// keeps compiling (a fight's code reaching its quick form) its scratch is flushed every few seconds as well,
/// without a collection: the runtime only flushes it when its finalizer thread wakes, and nothing else wakes it.
/// </summary>
internal sealed class ResidentMemory
{
    /// <summary>Frames after a scene's load before it is collected: past its first draws and its first
    /// compiles, when the frame is steady.</summary>
    public const int SettleFrames = 90;
    /// <summary>Seconds between the two collections: the runtime flushes the JIT's scratch memory only when
    /// it has lain unused that long.</summary>
    const double FlushSeconds = 2.5;
    /// <summary>Seconds between looks at the JIT once a scene is settled.</summary>
    const double JitLookSeconds = 5;

    readonly Log log;
    int scene = int.MinValue, framesInScene;
    double secondAt = -1, jitLookAt = double.PositiveInfinity;
    long compiledAtLook;
    public int Trims { get; private set; }
    /// <summary>Flushes of the JIT's scratch alone, after the scene's collections.</summary>
    public int JitFlushes { get; private set; }

    public ResidentMemory(Log log) => this.log = log;

    /// <summary>Called once a frame with the scene shown and the time in seconds.</summary>
    public void Frame(int activeScene, double now)
    {
        if (activeScene != scene) { scene = activeScene; framesInScene = 0; secondAt = -1; jitLookAt = double.PositiveInfinity; }
        framesInScene++;
        if (framesInScene == SettleFrames)
        {
            Trim();
            secondAt = now + FlushSeconds;
        }
        else if (secondAt >= 0 && now >= secondAt)
        {
            secondAt = -1;
            Trim();
            compiledAtLook = System.Runtime.JitInfo.GetCompiledMethodCount();
            compiledBefore = false;
            jitLookAt = now + JitLookSeconds;
        }
        else if (now >= jitLookAt)
        {
            jitLookAt = now + JitLookSeconds;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            bool compiling = compiled != compiledAtLook;
            compiledAtLook = compiled;
            // the runtime frees scratch one flush after its last use: flush while compiling and once after
            if (compiling || compiledBefore) FlushJit();
            compiledBefore = compiling;
        }
    }

    bool compiledBefore;

    void FlushJit()
    {
        GC.WaitForPendingFinalizers();
        NativeHeap.Trim();
        JitFlushes++;
    }

    void Trim()
    {
        long before = Environment.WorkingSet, t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // aggressive: compacted, large objects too, and every page the heap no longer needs given back at once
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        NativeHeap.Trim();
        Trims++;
        log.Info($"memory: scene {scene} settled, resident {before / 1048576.0:0.0} MB, after a collection {Environment.WorkingSet / 1048576.0:0.0} MB " +
            $"in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms (managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed)");
    }
}

/// <summary>glibc's malloc_trim: free pages anywhere in the native heaps go back to the system (a plain free
/// only gives back the top of the heap).</summary>
internal static unsafe class NativeHeap
{
    static delegate* unmanaged<nuint, int> trim;
    static bool looked;

    public static void Trim()
    {
        if (!looked)
        {
            looked = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) &&
                NativeLibrary.TryGetExport(libc, "malloc_trim", out var fn))
                trim = (delegate* unmanaged<nuint, int>)fn;
        }
        if (trim != null) trim(0);
    }
}
