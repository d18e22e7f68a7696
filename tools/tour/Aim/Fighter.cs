using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;

namespace Aim;

/// <summary>
/// Plays a soldiers' level the way a person would, reading nothing but the screen: it looks for soldiers by the
/// colours of their kit, turns onto the nearest and fires plain clicks; when it is hit it turns toward the red arc
/// round the crosshair; with nobody in sight it looks round and walks on. It stops when the win panel shows.
/// Full-screen ads are closed with their X once it shows; a briefing is started and a lost level restarted.
/// Pictures with a hit mark or a damage arc are kept.
/// </summary>
public sealed class Fighter
{
    readonly Screen screen;
    readonly TextWriter log;
    readonly string? keep;
    const double VerticalFov = 60.0;
    /// <summary>A fresh save's look: 0.1 a pixel times 2 + 3 x 0.4 (the tour always starts from one).</summary>
    const double DegreesPerPixel = 0.32;

    public Fighter(string dataDir, TextWriter log, string? keepDir)
    {
        screen = new Screen(dataDir);
        this.log = log;
        keep = keepDir;
    }

    static bool Near(byte[] p, int i, int r, int g, int b, int tol) =>
        Math.Abs(p[i] - r) <= tol && Math.Abs(p[i + 1] - g) <= tol && Math.Abs(p[i + 2] - b) <= tol;

    static int At(Png p, int x, int y) => ((y * p.Height / 720) * p.Width + x * p.Width / 1280) * 3;

    /// <summary>The win panel's green head (MISSION COMPLETE).</summary>
    public static bool Won(Png p) => Near(p.Rgb, At(p, 400, 98), 51, 173, 77, 20) || Multiplier(p);

    /// <summary>The reward multiplier the ad manager offers over a win panel (its orange head).</summary>
    public static bool Multiplier(Png p) => Near(p.Rgb, At(p, 640, 208), 242, 148, 26, 30) && Near(p.Rgb, At(p, 400, 300), 82, 90, 104, 30);

    /// <summary>A full-screen ad: its yellow "Ad" badge at the top left.</summary>
    public static bool AdUp(Png p) => Near(p.Rgb, At(p, 24, 22), 242, 183, 5, 30);

    /// <summary>The ad's close cross, once its countdown is over: the grey button at the top right.</summary>
    public static bool AdClosable(Png p) => Near(p.Rgb, At(p, 1215, 20), 64, 69, 76, 30);

    /// <summary>The screen RESTART opens before the level begins again: its gold coin over "CLICK TO PLAY AGAIN".</summary>
    public static bool PlayAgain(Png p) => Near(p.Rgb, At(p, 570, 295), 255, 163, 11, 25) && Near(p.Rgb, At(p, 640, 330), 15, 20, 28, 20);

    /// <summary>A soldier's olive uniform, vest or helmet, lit or in shade.</summary>
    static bool Kit(byte[] p, int i)
    {
        int r = p[i], g = p[i + 1], b = p[i + 2];
        if (r < 22 || r > 150) return false;
        float gr = g / (float)r, br = b / (float)r;
        return gr >= 1.02f && gr <= 1.22f && br >= 0.52f && br <= 0.78f;
    }

    /// <summary>The nearest soldier to the crosshair: the middle of the biggest patch of kit colours near it.</summary>
    static (double x, double y, int n)? Soldier(Png p)
    {
        int w = p.Width, h = p.Height, cell = Math.Max(4, w / 160);
        int cw = w / cell + 1, ch = h / cell + 1;
        var counts = new int[cw * ch];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (Finder.Hud(x, y, w, h)) continue;
                if (Kit(p.Rgb, (y * w + x) * 3)) counts[y / cell * cw + x / cell]++;
            }
        // patches: cells with enough kit, joined to their neighbours
        var seen = new bool[counts.Length];
        (double x, double y, int n)? best = null;
        double bestScore = double.MaxValue;
        var stack = new System.Collections.Generic.Stack<int>();
        int need = cell * cell / 4;
        for (int c = 0; c < counts.Length; c++)
        {
            if (seen[c] || counts[c] < need) continue;
            long sx = 0, sy = 0; int n = 0;
            stack.Push(c); seen[c] = true;
            while (stack.Count > 0)
            {
                int k = stack.Pop();
                int kx = k % cw, ky = k / cw;
                n += counts[k]; sx += (long)kx * counts[k]; sy += (long)ky * counts[k];
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = kx + dx, ny = ky + dy;
                        if (nx < 0 || ny < 0 || nx >= cw || ny >= ch) continue;
                        int q = ny * cw + nx;
                        if (!seen[q] && counts[q] >= need) { seen[q] = true; stack.Push(q); }
                    }
            }
            if (n < 30) continue;
            double cx = (sx / (double)n + 0.5) * cell, cy = (sy / (double)n + 0.5) * cell;
            double score = Math.Abs(cx - w / 2.0) + Math.Abs(cy - h / 2.0) - n * 0.05;
            if (score < bestScore) { bestScore = score; best = (cx, cy, n); }
        }
        return best;
    }

    /// <summary>The bearing of the damage arc round the crosshair (degrees clockwise from ahead), or null.</summary>
    static double? DamageArc(Png p)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int a = 0; a < 360; a += 4)
        {
            double rad = a * Math.PI / 180.0;
            for (double r = 124; r <= 146; r += 6)
            {
                int x = (int)(640 + Math.Sin(rad) * r), y = (int)(360 - Math.Cos(rad) * r);
                int i = At(p, x, y);
                int red = p.Rgb[i], green = p.Rgb[i + 1], blue = p.Rgb[i + 2];
                if (red > 120 && green < 50 && blue < 50) { sx += Math.Sin(rad); sy += Math.Cos(rad); n++; }
            }
        }
        if (n < 6) return null;
        return Math.Atan2(sx, sy) * 180.0 / Math.PI;
    }

    /// <summary>A hit mark at the crosshair: white, red or gold strokes just off its centre.</summary>
    static bool HitMark(Png p)
    {
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            double a = Math.PI / 4 + k * Math.PI / 2;
            int x = (int)(640 + Math.Cos(a) * 12), y = (int)(360 + Math.Sin(a) * 12);
            int i = At(p, x, y);
            if (p.Rgb[i] > 200 && (p.Rgb[i + 1] > 200 || p.Rgb[i + 1] < 70)) n++;
        }
        return n >= 3;
    }

    /// <summary>Mouse pixels down that bring the view back to the horizon when the crosshair is on the sky (the
    /// rifle's kick lifts the view shot by shot): the sky's colour is the top of the view's.</summary>
    static int SkyCorrection(Png p)
    {
        int top = At(p, 640, 90), mid = At(p, 640, 360);
        bool Sky(int i) => Math.Abs(p.Rgb[i] - p.Rgb[top]) + Math.Abs(p.Rgb[i + 1] - p.Rgb[top + 1]) + Math.Abs(p.Rgb[i + 2] - p.Rgb[top + 2]) < 60;
        // the top of the view must be sky at all (blue over red): a wall filling the view is not
        if (p.Rgb[top + 2] < p.Rgb[top] + 30 || !Sky(mid)) return 0;
        // the horizon: the first row under the middle that is no longer sky
        int hy = 560;
        for (int y = 360; y < 560; y += 4) if (!Sky(At(p, 640, y))) { hy = y; break; }
        double focal = 360.0 / Math.Tan(VerticalFov / 2.0 * Math.PI / 180.0);
        double down = Math.Atan((hy - 340) / focal) * 180.0 / Math.PI;
        return (int)Math.Round(Math.Max(3.0, down) / DegreesPerPixel);
    }

    static void Turn(double yawDeg)
    {
        int dx = (int)Math.Round(yawDeg / DegreesPerPixel);
        Screen.Turn(dx, 0);
    }

    void Keep(string path, string why)
    {
        if (keep == null) return;
        try { File.Copy(path, Path.Combine(keep, why + ".png"), true); } catch (IOException) { }
    }

    public int Run(double seconds)
    {
        var clock = Stopwatch.StartNew();
        int shots = 0, looks = 0, walks = 0;
        bool keptHit = false, keptDamage = false;
        int gunShots = 0, gun = 1;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // the pistol first; the rifle (slot 4, more rounds but a kick) once the pistol's 72 rounds are gone
            if (gunShots >= 72)
            {
                gun = gun == 4 ? 1 : 4;
                Screen.Xdo("key", gun.ToString(CultureInfo.InvariantCulture));
                log.WriteLine($"fight: {gunShots} shots with one gun; slot {gun}");
                gunShots = 0;
            }
            var shot = screen.Capture();
            if (shot == null) { log.WriteLine("fight: no screenshot came"); return 1; }
            var (p, _, path) = shot.Value;
            if (Won(p)) { log.WriteLine($"fight: won after {clock.Elapsed.TotalSeconds:0.0} s, {shots} shots, {looks} looks round, {walks} walks"); File.Delete(path); return 0; }
            if (AdUp(p))
            {
                if (AdClosable(p)) { Screen.CloseAd(); log.WriteLine("fight: closed an ad"); }
                else log.WriteLine("fight: an ad is up; waiting for its X");
                File.Delete(path);
                Thread.Sleep(400);
                continue;
            }
            if (Near(p.Rgb, At(p, 400, 183), 242, 148, 26, 20))
            {
                // a briefing (the level began again): START MISSION
                Screen.Xdo("mousemove", "640", "511"); Screen.Fire();
                log.WriteLine("fight: the briefing; START MISSION");
                File.Delete(path);
                Thread.Sleep(800);
                continue;
            }
            if (Near(p.Rgb, At(p, 400, 168), 191, 46, 36, 20))
            {
                // MISSION FAILED: the player goes again, as a player would, with RESTART
                Screen.Xdo("mousemove", "770", "520"); Screen.Fire();
                log.WriteLine("fight: killed; RESTART");
                // the level begins again with the pistol and full rounds
                gun = 1;
                gunShots = 0;
                File.Delete(path);
                Thread.Sleep(1500);
                continue;
            }
            if (PlayAgain(p))
            {
                // RESTART first shows the coins paid for leaving: the level only begins again once that is clicked.
                // Left standing, its dark cover read as sky and the aim kept turning a view that was not there.
                Screen.Xdo("mousemove", "640", "390"); Screen.Fire();
                Screen.Xdo("mousemove", "640", "360");
                log.WriteLine("fight: CLICK TO PLAY AGAIN");
                File.Delete(path);
                Thread.Sleep(1500);
                continue;
            }
            if (!keptHit && HitMark(p)) { Keep(path, "hit-marker"); keptHit = true; }
            var arc = DamageArc(p);
            if (arc != null && !keptDamage) { Keep(path, "damage-mark"); keptDamage = true; }
            int sky = SkyCorrection(p);
            if (sky > 0)
            {
                Screen.Turn(0, sky);
                log.WriteLine($"fight: the view is on the sky; down {sky} px");
            }
            var s = Soldier(p);
            File.Delete(path);
            if (s != null)
            {
                var (x, y, n) = s.Value;
                // the torso: a little above the middle of the kit colours, which the legs pull down
                var (dx, dy) = Hunter.MouseFor(x, y - Math.Min(40, n / 60.0), p.Width, p.Height, DegreesPerPixel);
                Screen.Turn(dx, dy);
                Thread.Sleep(120);
                Screen.Fire(); shots++;
                Thread.Sleep(220);
                Screen.Fire(); shots++;
                gunShots += 2;
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fight: soldier at ({x:0},{y:0}), {n} px; turned ({dx},{dy}), shots {shots}"));
                Thread.Sleep(200);
                continue;
            }
            if (arc is double ahead && Math.Abs(ahead) < 12)
            {
                // hit from straight ahead and nobody made out: the shooter is there, behind the flash; fire at it
                Screen.Fire(); shots++;
                Thread.Sleep(200);
                Screen.Fire(); shots++;
                gunShots += 2;
                log.WriteLine("fight: hit from ahead; firing at the middle");
                continue;
            }
            if (arc is double bearing)
            {
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fight: hit from {bearing:0} degrees; turning to it"));
                Turn(bearing);
                Thread.Sleep(250);
                continue;
            }
            if (++looks % 7 != 0)
            {
                Turn(50);
                Thread.Sleep(250);
                continue;
            }
            // a full turn and nobody: walk on a little the way the view points
            walks++;
            Screen.Xdo("keydown", "w");
            Thread.Sleep(1800);
            Screen.Xdo("keyup", "w");
        }
        log.WriteLine($"fight: not won within {seconds:0} s ({shots} shots)");
        return 1;
    }
}
