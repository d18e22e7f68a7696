using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;

namespace Aim;

/// <summary>The game's window through xdotool (real X input on $DISPLAY) and its own F12 screenshots.</summary>
public sealed class Screen
{
    readonly string dataDir;

    public Screen(string dataDir) => this.dataDir = dataDir;

    public static void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot run xdotool");
        if (!p.WaitForExit(5000)) { p.Kill(); throw new TimeoutException("xdotool did not finish"); }
    }

    public static void Turn(int dx, int dy)
    {
        if (dx == 0 && dy == 0) return;
        Xdo("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A plain click, as short as xdotool makes it: the game keeps every press it sees between frames.</summary>
    public static void Fire() => Xdo("click", "1");

    /// <summary>Clicks a full-screen ad's close cross, then puts the pointer back on the crosshair.</summary>
    public static void CloseAd()
    {
        Xdo("mousemove", "1230", "32");
        Fire();
        Xdo("mousemove", "640", "360");
    }

    HashSet<string> Shots() => Directory.EnumerateFiles(dataDir, "screenshot-*.png").ToHashSet();

    /// <summary>Presses F12 and waits for the new picture to be complete. Returns it and the frame it was taken at.</summary>
    public (Png picture, int frame, string path)? Capture(int timeoutMs = 3000)
    {
        var before = Shots();
        Xdo("key", "F12");
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            Thread.Sleep(15);
            foreach (var f in Shots())
            {
                if (before.Contains(f)) continue;
                try
                {
                    var png = Png.Read(f);
                    string name = Path.GetFileNameWithoutExtension(f);
                    int frame = int.Parse(name.AsSpan(name.IndexOf('-') + 1), CultureInfo.InvariantCulture);
                    return (png, frame, f);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or FormatException) { /* still being written */ }
            }
        }
        return null;
    }
}
