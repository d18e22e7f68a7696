using System;
using System.Collections.Generic;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The sounds a game has, by name: the game registers how each one is made and the clip is made the first
/// time it is asked for. The engine itself knows no sound by name.
/// </summary>
public sealed class SoundBank
{
    readonly Dictionary<string, Func<AudioClip>> recipes = new();
    readonly Dictionary<string, AudioClip> made = new();
    readonly Dictionary<string, SoundKind> kinds = new();
    public void Add(string name, Func<AudioClip> make, SoundKind kind = SoundKind.Other)
    {
        recipes[name] = make;
        kinds[name] = kind;
        made.Remove(name);
    }

    public SoundKind KindOf(string name) => kinds.TryGetValue(name, out var k) ? k : SoundKind.Other;

    public bool Has(string name) => recipes.ContainsKey(name);
    public IEnumerable<string> Names => recipes.Keys;

    /// <summary>The clip of that name, made the first time. A name nobody registered is an error, not a beep:
    /// a typo must show at once.</summary>
    public AudioClip Get(string name)
    {
        if (made.TryGetValue(name, out var clip)) return clip;
        if (!recipes.TryGetValue(name, out var make)) throw new ArgumentException($"no sound is named '{name}'", nameof(name));
        clip = make();
        clip.Kind = KindOf(name);
        made[name] = clip;
        return clip;
    }
}

/// <summary>The runtime's sounds as kit and game code ask for them (<c>Sounds.Get("shot")</c>).</summary>
public static class Sounds
{
    public static AudioClip Get(string name) => Runtime.Current.Audio.Sounds.Get(name);
}
