using System;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Desktop.InputDevices;

/// <summary>
/// Every mouse button press on an X11 display, from a connection of our own that listens to the X input
/// extension's raw events. The window library reports a button only as "down now" at each poll of its
/// events, so a press and release that both happen during one frame's drawing (a short click, a touchpad
/// tap, every xdotool click, a click in a slow frame) leave no trace there; the raw events queue up on this
/// connection until the next frame reads them, however long the frame took. Where there is no X display
/// (or no input extension) this is simply not used, and the presses seen at the window's own polls are used.
/// </summary>
internal sealed unsafe class RawClicks : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    IntPtr display;
    readonly int opcode;

    RawClicks(IntPtr display, int opcode) { this.display = display; this.opcode = opcode; }

    /// <summary>Opens the listener on the display the window uses, or returns null (with the reason logged) when it cannot.</summary>
    public static RawClicks? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // 2.2: from 2.1 on raw events reach every listener even while the window holds the pointer (mouse look)
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d);
                log.Info("input: no X input extension; clicks are read at each poll of the window");
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            _ = XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            _ = XFlush(d);
            return new RawClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"input: raw X input is not available ({e.GetType().Name}); clicks are read at each poll of the window");
            return null;
        }
    }

    /// <summary>Something has come from the display since the last <see cref="Drain"/> (a press, as a rule: only presses are asked for).</summary>
    public bool Pending => display != IntPtr.Zero && XPending(display) > 0;

    /// <summary>Hands every button press since the last call to <paramref name="pressed"/> (0 left, 1 right, 2 middle,
    /// as the window library numbers them); wheel steps and extra buttons are left out.</summary>
    public void Drain(Action<int> pressed, ref int count)
    {
        if (display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            try
            {
                if (*(int*)(ev + 36) != XI_RawButtonPress) continue;
                byte* raw = *(byte**)(ev + 48);
                int button = *(int*)(raw + 56);
                int b = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b < 0) continue;
                count++;
                pressed(b);
            }
            finally { XFreeEventData(display, ev); }
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
