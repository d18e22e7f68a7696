/*
 * Runs a program as a child process with its output captured, and supplies what such runs need:
 * the path of the game, a tool looked up on PATH, a private copy of the game and temporary
 * folders. Run blocks until the child ends or the timeout passes, and hands back a Result whose
 * text form serves as the failure message of an assertion. The folders belong to the caller, who
 * has to delete them.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>Runs the built game (strikeforce.dll beside the tests) as a separate process.</summary>
internal static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "strikeforce.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    public static Result Run(string fileName, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the tests pass their data folder on the command line; an inherited one must not leak in
        psi.Environment.Remove("STRIKEFORCE_DATA_DIR");
        // Applied after the removal above, so a caller can still set that variable on purpose.
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // A null line marks the end of the stream. The handlers run on other threads, hence the
        // lock around the builder.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        // With its input closed, a child that reads from it sees the end at once instead of
        // waiting for the timeout.
        p.StandardInput.Close();
        // Both pipes are drained while the child runs; a full pipe that nobody reads would block
        // it.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            // The child may end by itself just before the kill, which then throws; the timeout is
            // reported all the same.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{fileName} did not finish within {timeout.TotalSeconds} s\n{stdout}\n{stderr}");
        }
        // The wait with a timeout can return before the last output lines are delivered; this one
        // also waits for the end of both streams.
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would combine to the bare tool name and so find a file in the current
            // directory.
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, tool);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>A copy of the built game in a folder of its own, whose content files a test may damage.</summary>
    public static string CopyOfGame()
    {
        var copy = TempFolder();
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return copy;
    }

    public static string TempFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "sf-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
