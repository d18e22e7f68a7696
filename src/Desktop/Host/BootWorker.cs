using System;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Threading;
using Engine.Core;

namespace Desktop.Host;

/// <summary>
/// The game's registration and first scene, built on a worker while the window opens on the main thread. The
/// window side touches nothing of the runtime until <see cref="Join"/>, so each frame still runs on one thread.
/// </summary>
internal sealed class BootWorker
{
    readonly Thread thread;
    ExceptionDispatchInfo? failure;

    /// <summary>How long the game's start took on its worker.</summary>
    public double Milliseconds { get; private set; }

    BootWorker(Runtime rt, Action launch)
    {
        // as deep a stack as the main thread, where this used to run
        thread = new Thread(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                rt.MakeCurrent();
                launch();
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            Milliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }, 8 * 1024 * 1024)
        { Name = "game start", IsBackground = true };
    }

    public static BootWorker Begin(Runtime rt, Action launch)
    {
        var g = new BootWorker(rt, launch);
        g.thread.Start();
        return g;
    }

    /// <summary>Waits for the start; what it threw is thrown here, on the main thread, as it was.</summary>
    public void Join()
    {
        thread.Join();
        failure?.Throw();
    }

    /// <summary>Waits without throwing: the window failed, and its error is the one to report.</summary>
    public void Abandon() => thread.Join();
}
