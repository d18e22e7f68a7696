using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// raylib's own messages, printed as raylib prints them, less two: its warning about each tall glyph (the glyphs are
/// fine) and its word that no sound device opened (the game says so itself). Both now come from workers while the
/// window opens, so they cannot be kept out by lowering raylib's log level around them.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Sets the filter; raylib holds one for the whole process, so setting it again changes nothing.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&Write);

    static readonly string[] Dropped = { "FONT: Character [", "AUDIO: Failed to initialize" };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            foreach (var d in Dropped)
                if (StartsWith(format, d)) return;
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            Console.Out.WriteLine(Prefix((TraceLogLevel)level) + text);
        }
        catch (Exception) { /* a message lost is better than an exception thrown into native code */ }
        // what raylib does itself after a fatal message, which a callback would otherwise skip
        if (level == (int)TraceLogLevel.Fatal) Environment.Exit(1);
    }

    static bool StartsWith(sbyte* format, string start)
    {
        if (format == null) return false;
        for (int i = 0; i < start.Length; i++)
            if (format[i] != start[i]) return false; // stops at the end of a shorter text: 0 matches no letter here
        return true;
    }

    static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
