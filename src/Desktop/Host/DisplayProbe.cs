using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Desktop.Host;

/// <summary>
/// Checks that a window can open before raylib tries: its X11 start-up crashes the process outright
/// when there is no display, so the player would see a segfault instead of a reason.
/// The check runs on a thread of its own. Once it has its answer, that thread asks the display about GL on its
/// own connection, which loads the display's GL driver (under a software renderer a large part of a window's
/// opening) while the game makes its save and runtime; the connection stays open, so the driver stays
/// loaded, until the window is up.
/// </summary>
internal static unsafe class DisplayProbe
{
    static readonly object gate = new();
    static Thread? thread;
    static string? problem;
    static bool answered, windowUp;

    /// <summary>Null when a display is there (or cannot be checked on this system), else why not. Waits for
    /// the check <see cref="Begin"/> started, or checks here.</summary>
    public static string? Problem()
    {
        if (thread == null) return Check(warm: false);
        lock (gate)
        {
            while (!answered) Monitor.Wait(gate);
            return problem;
        }
    }

    /// <summary>Starts the check on its own thread (Linux only; elsewhere <see cref="Problem"/> checks).</summary>
    public static void Begin()
    {
        if (!OperatingSystem.IsLinux() || thread != null) return;
        thread = new Thread(() => Check(warm: true)) { Name = "display check", IsBackground = true };
        thread.Start();
    }

    /// <summary>The window is open: the check's own connection can go.</summary>
    public static void WindowOpened()
    {
        lock (gate)
        {
            windowUp = true;
            Monitor.PulseAll(gate);
        }
    }

    static void Answer(string? why)
    {
        lock (gate)
        {
            problem = why;
            answered = true;
            Monitor.PulseAll(gate);
        }
    }

    static string? Check(bool warm)
    {
        string? why = null;
        nint lib = 0, conn = 0, gl = 0;
        var extras = new System.Collections.Generic.List<nint>();
        delegate* unmanaged[Cdecl]<nint, int> close = null;
        try
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (!OperatingSystem.IsLinux()) return null;
            if (string.IsNullOrEmpty(display))
                return why = "no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run";
            if (!NativeLibrary.TryLoad("libX11.so.6", out lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var closeFn)) return null;
            close = (delegate* unmanaged[Cdecl]<nint, int>)closeFn;
            conn = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
            if (conn == 0) return why = $"cannot open display '{display}'; use --headless, or run under xvfb-run";
            if (!warm) return null;
            Answer(null);
            int screen = NativeLibrary.TryGetExport(lib, "XDefaultScreen", out var defaultScreen)
                ? ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(conn) : 0;
            gl = LoadGlDriver(conn, screen);
            foreach (var name in WindowLibraries)
                if (NativeLibrary.TryLoad(name, out var extra)) extras.Add(extra);
            lock (gate) while (!windowUp) Monitor.Wait(gate);
            return null;
        }
        finally
        {
            if (warm) Answer(why);
            if (conn != 0) close(conn);
            // the window's own loads keep them from here on
            if (gl != 0) NativeLibrary.Free(gl);
            foreach (var extra in extras) NativeLibrary.Free(extra);
            if (lib != 0) NativeLibrary.Free(lib);
        }
    }

    /// <summary>The X extensions' libraries the window library loads as it starts.</summary>
    static readonly string[] WindowLibraries =
        { "libXi.so.6", "libXrandr.so.2", "libXcursor.so.1", "libXinerama.so.1", "libX11-xcb.so.1", "libXrender.so.1", "libXext.so.6" };

    /// <summary>Asks the display's screen which GL extensions it has, as a GL window does first: the GL library
    /// picks the screen's driver and loads it for the answer.</summary>
    static nint LoadGlDriver(nint conn, int screen)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return 0;
        if (NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query))
            _ = ((delegate* unmanaged[Cdecl]<nint, int, sbyte*>)query)(conn, screen);
        return gl;
    }
}
