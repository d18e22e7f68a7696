using System;
using System.Collections.Generic;
using System.Globalization;
using Game.Shared;

namespace Desktop.Host;

/// <summary>
/// Per-frame times of the window, kept per scene, so a run can say how the menu and a level drew
/// (median and the slow tail, not a long average that hides the hitches).
/// </summary>
internal sealed class FrameTimes
{
    readonly Dictionary<int, List<float>> byScene = new();

    public void Add(int scene, double milliseconds)
    {
        if (!byScene.TryGetValue(scene, out var list)) byScene[scene] = list = new List<float>(4096);
        list.Add((float)milliseconds);
    }

    public int Count(int scene) => byScene.TryGetValue(scene, out var l) ? l.Count : 0;

    /// <summary>The value below which <paramref name="fraction"/> of the scene's frames fall, skipping the
    /// first frames of the scene (building it and warming up are not a steady frame).</summary>
    public double Percentile(int scene, double fraction, int skip = 0)
    {
        if (!byScene.TryGetValue(scene, out var l) || l.Count <= skip) return 0;
        var sorted = l.GetRange(skip, l.Count - skip);
        sorted.Sort();
        int i = (int)Math.Clamp(Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[i];
    }

    int markScene = -1, markAt;

    /// <summary>Marks the scene's frames so far; <see cref="SinceMark"/> speaks of those after.</summary>
    public void Mark(int scene) => (markScene, markAt) = (scene, Count(scene));

    /// <summary>"N frames, median M ms, p99 P ms" over the scene's frames since the mark; null with none.</summary>
    public string? SinceMark(int scene)
    {
        if (scene != markScene || !byScene.TryGetValue(scene, out var l) || l.Count <= markAt) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"{l.Count - markAt} frames, median {(float)Percentile(scene, 0.5, markAt):0.00} ms, p99 {(float)Percentile(scene, 0.99, markAt):0.00} ms");
    }

    /// <summary>One line per scene: "scene 2: 840 frames, median 14.1 ms, p99 19.0 ms".</summary>
    public IEnumerable<string> Lines(int skip)
    {
        var scenes = new List<int>(byScene.Keys);
        scenes.Sort();
        foreach (int s in scenes)
        {
            int n = Count(s) - skip;
            if (n <= 0) continue;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"scene {s}: {n} frames, median {Percentile(s, 0.5, skip):0.00} ms, p99 {Percentile(s, 0.99, skip):0.00} ms");
        }
    }
}
