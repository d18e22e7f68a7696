using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Game.WeaponStore;

namespace Bench;

/// <summary>What a click in the weapon store costs on disk: the whole catalogue saved through the crash-safe
/// file and read back through the safe reader (goal: well under a 16 ms frame), and the built-in seed parsed.</summary>
[MemoryDiagnoser]
public class WeaponCatalogueBenchmarks
{
    string path = "";
    WeaponAbstract catalogue = null!;
    string seedText = "";

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sf-bench-weapons", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        path = WeaponCatalogue.PathIn(dir);
        catalogue = WeaponSeed.Build();
        seedText = WeaponSeed.BuildText();
        WeaponCatalogue.Write(path, catalogue);
    }

    [Benchmark(Description = "weapons: save the catalogue and load it back")]
    public int SaveAndLoad()
    {
        WeaponCatalogue.Write(path, catalogue);
        return WeaponCatalogue.Read(path).weapons!.rifleWeapons.Count;
    }

    [Benchmark(Description = "weapons: parse the built-in seed")]
    public int ParseSeed() => WeaponCatalogue.ParseSeed(seedText, WeaponCatalogue.SeedResource).weapons!.shotWeapons.Count;
}
