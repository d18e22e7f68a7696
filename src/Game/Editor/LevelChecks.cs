using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Data;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Scenes;
using Game.Shared;
using Kits;

namespace Game.Editor;

/// <summary>One thing that keeps a level from being played: the field as the loader names it, what is wrong,
/// and the object it is about (-1 for the level's own settings).</summary>
public sealed record LevelProblem(string Field, string Text, int Object)
{
    public string Line => Field.Length == 0 ? Text : Field + ": " + Text;
}

/// <summary>
/// The loader's own rules run over a document: the field-by-field reading of the file it would write, the
/// whole-level checks (bounds, routes, waves, totals) and the builder's walk from the player's start to every
/// enemy start on the nav grid. Every problem is listed, not just the first the loader would refuse.
/// </summary>
public static class LevelChecks
{
    public static List<LevelProblem> Run(LevelDocument doc, string file = "level.json", bool walk = true)
    {
        var (level, objectOf) = doc.ToLevel(file);
        var found = new List<LevelFormatException>();
        try { LevelLoader.ParseFields(Encoding.UTF8.GetBytes(LevelWriter.Write(level)), file); }
        catch (LevelFormatException e) { found.Add(e); }
        found.AddRange(LevelLoader.Problems(level));
        if (walk && level.Floor.Count > 0)
        {
            try { LevelBuilder.CheckReachable(level, Nav(level), found.Add); }
            catch (Exception e) when (e is LevelFormatException or ArgumentException or InvalidOperationException)
            {
                found.Add(new LevelFormatException(file, "", "the nav grid could not be built: " + e.Message));
            }
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<LevelProblem>();
        foreach (var e in found)
            if (seen.Add(e.Field + "\n" + e.Problem)) list.Add(new LevelProblem(e.Field, e.Problem, ObjectOf(e.Field, objectOf, doc)));
        return list;
    }

    /// <summary>The object a field path is about: the longest prefix of it that names one.</summary>
    static int ObjectOf(string field, Dictionary<string, int> objectOf, LevelDocument doc)
    {
        string f = field;
        while (f.Length > 0)
        {
            if (objectOf.TryGetValue(f, out int i)) return i;
            int cut = Math.Max(f.LastIndexOf('.'), f.LastIndexOf('['));
            if (cut <= 0) break;
            f = f[..cut];
        }
        return field.StartsWith("spawn", StringComparison.Ordinal) ? doc.IndexOfStart() : -1;
    }

    /// <summary>The nav grid the level would get, built in a world of its own so the running game is not touched.</summary>
    public static NavGrid Nav(LevelData level)
    {
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        var scratch = new Runtime(new RuntimeOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "strikeforce-check-never-written"),
            FlushPrefsEveryFrame = false,
        });
        try { return LevelBuilder.Build(scratch, level, NoEnemies.Instance, checkReachable: false).Nav; }
        finally
        {
            scratch.Dispose();
            previous?.MakeCurrent();
        }
    }

    /// <summary>The checks need the geometry only: the enemy group stays empty.</summary>
    sealed class NoEnemies : IEnemyFactory
    {
        public static readonly NoEnemies Instance = new();
        public GameObject CreateEnemy(LevelData level, EnemyData enemy, Transform parent) => Empty(parent);
        public GameObject CreateKitSpawner(LevelData level, SpawnerData spawner, Transform parent) => Empty(parent);
        public GameObject CreateWaveSpawner(LevelData level, WaveData wave, int number, Transform parent) => Empty(parent);
        static GameObject Empty(Transform parent)
        {
            var go = new GameObject("Placeholder");
            go.transform.SetParent(parent, false);
            return go;
        }
    }
}
