using System;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Desktop.Host;

/// <summary>
/// Checks that a window can open before raylib tries: its X11 start-up crashes the process outright
/// when there is no display, so the player would see a segfault instead of a reason.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display is there (or cannot be checked on this system), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var conn = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
            if (conn == 0) return $"cannot open display '{display}'; use --headless, or run under xvfb-run";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(conn);
            return null;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
