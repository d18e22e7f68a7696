/*
 * Keeps one name and build callback per scene index for a single runtime; Build hands that runtime
 * to the callback, so an index must be registered before it is built.
 */
using System;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>Maps build indices to the code that builds each scene; the game registers its own.</summary>
public sealed class SceneRegistry
{
    readonly Runtime rt;
    readonly Dictionary<int, (string name, Action<Runtime> build)> scenes = new();
    internal SceneRegistry(Runtime rt) => this.rt = rt;

    public void Register(int buildIndex, string name, Action<Runtime> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "scene build indices start at 0");
        // Registering an index again replaces its earlier entry.
        scenes[buildIndex] = (name, build);
    }

    public bool Has(int buildIndex) => scenes.ContainsKey(buildIndex);
    public string NameOf(int buildIndex) => scenes.TryGetValue(buildIndex, out var s) ? s.name : "?";
    /// <summary>
    /// Throws KeyNotFoundException for an unregistered index, where NameOf returns "?".
    /// </summary>
    internal void Build(int buildIndex) => scenes[buildIndex].build(rt);
}
