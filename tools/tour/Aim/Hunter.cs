using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Threading;

namespace Aim;

/// <summary>
/// Plays the shooting part of level 1 the way a person would, through the mouse: looks for the deer, turns
/// onto it (leading it by its motion), fires plain clicks, and looks around when it is out of sight, until the
/// screen shows the win panel. It reads nothing but the game's pictures.
/// </summary>
public sealed class Hunter
{
    readonly string dataDir;
    readonly Screen screen;
    readonly TextWriter log;
    double pitchDegrees; // where the view points up or down, from our own mouse moves

    public Hunter(string dataDir, TextWriter log)
    {
        this.dataDir = dataDir;
        screen = new Screen(dataDir);
        this.log = log;
    }

    /// <summary>The level's camera: 60 degrees from top to bottom.</summary>
    const double VerticalFov = 60.0;

    /// <summary>Degrees the view turns for one pixel of mouse: the "Mouse X" axis is 0.1 a pixel, times the
    /// look's sensitivity, which the game sets to 2 + 3 x the saved slider value.</summary>
    /// <remarks>Read from nothing but what a fresh save starts with (the slider at 0.4): the tour plays from one.</remarks>
    static double DegreesPerPixel() => 0.1 * (2.0 + 3.0 * 0.4);

    /// <summary>A number of the saved game (prefs.json in the data folder), or null.</summary>
    public static double? ReadPref(string dataDir, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
            if (!doc.RootElement.GetProperty("values").TryGetProperty(key, out var v)) return null;
            foreach (var p in v.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number) return p.Value.GetDouble();
            return null;
        }
        catch (Exception e) when (e is IOException or JsonException or System.Collections.Generic.KeyNotFoundException or InvalidOperationException) { return null; }
    }


    /// <summary>Mouse pixels that bring a screen point to the crosshair.</summary>
    internal static (int dx, int dy) MouseFor(double x, double y, int w, int h, double degPerPx)
    {
        double focal = h / 2.0 / Math.Tan(VerticalFov / 2.0 * Math.PI / 180.0);
        double yaw = Math.Atan((x - w / 2.0) / focal) * 180.0 / Math.PI;
        double pitch = Math.Atan((y - h / 2.0) / focal) * 180.0 / Math.PI;
        return ((int)Math.Round(yaw / degPerPx), (int)Math.Round(pitch / degPerPx));
    }

    void Turn(int dx, int dy, double degPerPx)
    {
        Screen.Turn(dx, dy);
        pitchDegrees -= dy * degPerPx;
    }

    public int Run(double seconds)
    {
        var clock = Stopwatch.StartNew();
        double k = DegreesPerPixel();
        int misses = 0, shots = 0, scans = 0;
        log.WriteLine($"hunt: {k:0.###} degrees a mouse pixel");
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var a = screen.Capture();
            double ta = clock.Elapsed.TotalSeconds;
            Thread.Sleep(100);
            var b = screen.Capture();
            double tb = clock.Elapsed.TotalSeconds;
            if (a == null || b == null) { log.WriteLine("hunt: no screenshot came"); return 1; }
            // what the screen says: the win panel once the kill counted, the kill line as it does
            if (Fighter.Won(b.Value.picture))
            {
                log.WriteLine($"hunt: the win panel shows after {clock.Elapsed.TotalSeconds:0.0} s, {shots} shots");
                TryDelete(a.Value.path); TryDelete(b.Value.path);
                return 0;
            }
            if (Fighter.AdUp(b.Value.picture))
            {
                if (Fighter.AdClosable(b.Value.picture)) Screen.CloseAd();
                TryDelete(a.Value.path); TryDelete(b.Value.path);
                Thread.Sleep(400);
                continue;
            }
            TryDelete(a.Value.path); TryDelete(b.Value.path);
            var seen = Finder.Find(a.Value.picture, b.Value.picture);
            int w = b.Value.picture.Width, h = b.Value.picture.Height;
            if (seen == null)
            {
                if (++misses < 2) continue;
                misses = 0;
                // look around: a quarter turn, the view levelled a little below the horizon
                int level = (int)Math.Round((pitchDegrees + 2.0) / k);
                Turn((int)Math.Round(80.0 / k), level, k);
                scans++;
                Thread.Sleep(250);
                continue;
            }
            misses = 0;
            var (before, after) = seen.Value;
            double dt = Math.Max(0.05, tb - ta);
            double vx = (after.X - before.X) / dt, vy = (after.Y - before.Y) / dt;
            // aim at the body: the middle of the figure, a little above the centre of its pixels (the legs pull it down)
            double ax = after.X, ay = after.Y - after.Height * 0.1;
            const double Settle = 0.12;
            double lead = clock.Elapsed.TotalSeconds - tb + Settle;
            var (dx, dy) = MouseFor(ax + vx * lead, ay + vy * lead, w, h, k);
            Turn(dx, dy, k);
            Thread.Sleep((int)(Settle * 1000));
            Screen.Fire();
            shots++;
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hunt: deer at ({after.X:0},{after.Y:0}) {after.Width}x{after.Height}px moving ({vx:0},{vy:0}) px/s; turned ({dx},{dy}), shot {shots}"));
            // a second shot, following the deer's motion on the screen, once the kick of the first has settled
            double follow = 0.3;
            var (fx, fy) = MouseFor(w / 2.0 + vx * follow, h / 2.0 + vy * follow, w, h, k);
            Thread.Sleep((int)(follow * 1000) - 90);
            Turn(fx, fy, k);
            Screen.Fire();
            shots++;
            Thread.Sleep(250);
        }
        log.WriteLine($"hunt: no kill within {seconds:0} s ({shots} shots, {scans} looks around)");
        return 1;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
