using System;
using System.Threading;
using Engine.Core;

// Usage: CrashChild <data folder>. Runs a game runtime with the host's crash handler, then throws on a
// worker thread; the process dies and the report must already be on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CrashChild <data folder>");
    return 2;
}
var rt = new Runtime(new RuntimeOptions { DataDirectory = args[0] });
rt.Log.Info("the child is about to crash");
Desktop.Host.Program.InstallCrashHandler(() => rt, args[0], args);
var worker = new Thread(() => throw new InvalidOperationException("the loader thread failed"));
worker.Start();
worker.Join();
Thread.Sleep(Timeout.Infinite); // never reached: the exception ends the process
return 0;
