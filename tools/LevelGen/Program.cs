using System;
using System.Globalization;
using System.IO;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Levels;
using TestSupport;

namespace LevelGen;

/// <summary>
/// Writes content/levels/level01.json .. level30.json from the plans in <see cref="Designer"/>, checks each
/// with the game's own loader, and prints a table of what it wrote.
/// Run from anywhere in the repository: dotnet run --project tools/LevelGen [-- OUTPUT_DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "content", "levels");
        Directory.CreateDirectory(outDir);
        Console.WriteLine($"{"#",3}  {"name",-20} {"theme",-13} {"time",-5} {"size",-9} {"total",5} {"shapes",6}");
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-levelgen") });
        foreach (var plan in Designer.Plans)
        {
            var d = new Designer(plan);
            var json = d.Design();
            string text = Engine.Core.JsonFiles.Text(w => json.Write(w, 0)) + "\n";
            string file = "level" + plan.Layout.ToString("00", CultureInfo.InvariantCulture) + ".json";
            var level = LevelLoader.Parse(text, file); // the game must accept what we write
            File.WriteAllText(Path.Combine(outDir, file), text);
            // the real count, from the builder (the designer only estimates while it places things)
            var built = LevelBuilder.Build(host.Runtime, level, PlaceholderEnemyFactory.Instance);
            GameObject.Destroy(built.Root);
            host.Step();
            Console.WriteLine($"{plan.Layout,3}  {level.Name,-20} {plan.Theme,-13} {(level.Theme.Time == TimeOfDay.Dusk ? "dusk" : "day"),-5} " +
                $"{2 * plan.HalfX,3:0}x{2 * plan.HalfZ,-5:0} {level.EnemyTotal,5} {built.ShapeCount,6}");
        }
        return 0;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StrikeForce.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("run inside the repository (StrikeForce.slnx not found above the working folder)");
    }
}
