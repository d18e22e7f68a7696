using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The sounds a game has, by name: the game registers how each one is made and the clip is made the first
/// time it is asked for. The engine itself knows no sound by name.
/// </summary>
public sealed class SoundBank
{
    readonly Dictionary<string, Func<AudioClip>> recipes = new();
    readonly Dictionary<string, AudioClip> made = new();
    readonly HashSet<string> reported = new();
    readonly Log? log;

    public SoundBank(Log? log = null) => this.log = log;

    public void Add(string name, Func<AudioClip> make)
    {
        recipes[name] = make;
        made.Remove(name);
    }

    public bool Has(string name) => recipes.ContainsKey(name);
    public IEnumerable<string> Names => recipes.Keys;

    /// <summary>The clip of that name. A name nobody registered gives a short soft beep under that name, so
    /// a kit runs without the game's sounds; once the game has registered its own, a stray name is logged.</summary>
    public AudioClip Get(string name)
    {
        if (made.TryGetValue(name, out var clip)) return clip;
        if (recipes.TryGetValue(name, out var make)) clip = make();
        else
        {
            if (recipes.Count > 0 && reported.Add(name)) log?.Warning($"audio: no sound named '{name}', playing a beep");
            clip = AudioSynth.Tone(name, new[] { 440f }, 0.15f);
        }
        made[name] = clip;
        return clip;
    }
}

/// <summary>The runtime's sounds as kit and game code ask for them (<c>Sounds.Get("shot")</c>).</summary>
public static class Sounds
{
    public static AudioClip Get(string name) => Runtime.Current.Audio.Sounds.Get(name);
}
