using System;
using System.Globalization;
using System.IO;

namespace Aim;

/// <summary>
/// The screenshot tour's eyes and trigger finger for the level it has to win:
///   aim find BEFORE.png AFTER.png     where the deer is in two pictures (for checking the finder)
///   aim hunt DATA_DIR SECONDS         turn onto the deer and fire until the saved game counts the kill
///   aim probe FILE X Y R G B [TOL]    exit 0 when the pixel at X,Y is within TOL of the colour, else 3
///   aim pref DATA_DIR KEY             print a value of the saved game (nothing when it is not set)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            if (args.Length == 3 && args[0] == "find")
            {
                var seen = Finder.Find(Png.Read(args[1]), Png.Read(args[2]));
                if (seen == null) { Console.WriteLine("none"); return 0; }
                var s = seen.Value.after;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"found {s.X:0} {s.Y:0} {s.Pixels} {s.MinX} {s.MinY} {s.MaxX} {s.MaxY} (was {seen.Value.before.X:0} {seen.Value.before.Y:0})"));
                return 0;
            }
            if ((args.Length == 7 || args.Length == 8) && args[0] == "probe")
            {
                var png = Png.Read(args[1]);
                int[] v = new int[6];
                for (int i = 0; i < 5; i++) v[i] = int.Parse(args[i + 2], CultureInfo.InvariantCulture);
                v[5] = args.Length == 8 ? int.Parse(args[7], CultureInfo.InvariantCulture) : 40;
                int x = v[0], y = v[1];
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height) { Console.WriteLine("outside the picture"); return 3; }
                int o = (y * png.Width + x) * 3;
                int r = png.Rgb[o], g = png.Rgb[o + 1], b = png.Rgb[o + 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r} {g} {b}"));
                return Math.Abs(r - v[2]) <= v[5] && Math.Abs(g - v[3]) <= v[5] && Math.Abs(b - v[4]) <= v[5] ? 0 : 3;
            }
            if (args.Length == 3 && args[0] == "pref")
            {
                var value = Hunter.ReadPref(args[1], args[2]);
                if (value != null) Console.WriteLine(value.Value.ToString(CultureInfo.InvariantCulture));
                return 0;
            }
            if (args.Length == 3 && args[0] == "hunt" && double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double secs))
                return new Hunter(args[1], Console.Out).Run(secs);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or TimeoutException or FormatException
            or System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("aim: " + e.Message);
            return 1;
        }
        Console.Error.WriteLine("usage: aim find BEFORE.png AFTER.png | hunt DATA_DIR SECONDS | probe FILE X Y R G B [TOL] | pref DATA_DIR KEY");
        return 2;
    }
}
