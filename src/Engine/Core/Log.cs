using System;
using System.Collections.Generic;

namespace Engine.Core;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(int Frame, LogLevel Level, string Message);

/// <summary>The engine log: kept in memory for tests and tools, echoed to the console by the hosts.</summary>
public sealed class Log
{
    readonly Queue<LogEntry> recent = new();
    // A crash report takes the last hundred lines and a test reads one start's or one level's worth (a level
    // writes about twenty); a session of hours must not keep thousands of old lines in memory.
    public int Capacity { get; set; } = 1000;
    public bool EchoToConsole { get; set; }
    public event Action<LogEntry>? Logged;
    internal Func<int> Frame = () => 0;

    public IEnumerable<LogEntry> Entries => recent;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(Frame(), level, message);
        lock (recent)
        {
            recent.Enqueue(e);
            while (recent.Count > Capacity) recent.Dequeue();
        }
        if (EchoToConsole)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        Logged?.Invoke(e);
    }

    public bool Contains(string fragment)
    {
        lock (recent) foreach (var e in recent) if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        lock (recent) foreach (var e in recent) if (e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }
}

/// <summary>Logging as game code writes it.</summary>
public static class Debug
{
    public static void Log(object? message) => Runtime.Current.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Runtime.Current.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Runtime.Current.Log.Error(message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Runtime.Current.ReportException(e, "logged");
}
