/*
 * Generates short sound clips in code and logs requests to play them, without driving a sound
 * device itself. AudioSynth builds a clip on first request and caches it. An AudioSource, or the
 * static PlayClipAtPoint, passes a clip to AudioSystem.Record, which stamps it with the frame
 * number and adds it to both the Played history and the Pending queue. Looping sources are also
 * held in a set until they stop. Whoever consumes Pending can call Heard for the level at the
 * listener, and EndFrame empties the queue unless HostDrains is set.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>A sound: mono samples from -1 to 1 at a sample rate, made in code.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    /// <summary>
    /// Duration in seconds at pitch 1; the cast avoids integer division, so 11025 samples at 22050
    /// give 0.5 rather than 0.
    /// </summary>
    public float length => Samples.Length / (float)Frequency;
    public AudioClip(string name, float[] samples, int frequency = 22050) { this.name = name; Samples = samples; Frequency = frequency; }
}

/// <summary>
/// Volume is the level before the listener's master volume and distance, which Heard applies later.
/// </summary>
public readonly record struct PlayedSound(int Frame, string Clip, float Volume, float Pitch, Vector3 Position, bool Spatial, bool Loop);

/// <summary>Everything that plays goes through here: the desktop host drains <see cref="Pending"/> into the
/// sound device, headless runs keep the record for tests.</summary>
public sealed class AudioSystem
{
    readonly Runtime rt;
    internal AudioSystem(Runtime rt) => this.rt = rt;
    float volume = 1f;

    /// <summary>The listener's master volume (0 mutes every sound).</summary>
    public float ListenerVolume { get => volume; set => volume = Mathf.Clamp01(value); }
    public Vector3 ListenerPosition { get; set; }
    public List<PlayedSound> Played { get; } = new();
    public int PlayedCapacity { get; set; } = 2000;
    /// <summary>Sounds started this frame, for the host.</summary>
    public List<(AudioClip clip, PlayedSound info, AudioSource? source)> Pending { get; } = new();
    /// <summary>Looping sources the host should keep playing.</summary>
    public HashSet<AudioSource> Looping { get; } = new();

    internal void Record(AudioClip clip, float vol, float pitch, Vector3 pos, bool spatial, bool loop, AudioSource? src)
    {
        var p = new PlayedSound(rt.Clock.FrameCount, clip.name, vol, pitch, pos, spatial, loop);
        // At capacity the oldest half goes in one step, so with 2000 entries the front of the list
        // is shifted once per 1000 sounds instead of on every new one.
        if (Played.Count >= PlayedCapacity) Played.RemoveRange(0, PlayedCapacity / 2);
        Played.Add(p);
        // The source is null for one-shots and clips played at a point, so such an entry cannot be
        // tied back to an object.
        Pending.Add((clip, p, src));
    }

    /// <summary>Volume heard at the listener: linear roll-off to the source's max distance for spatial sounds.</summary>
    public float Heard(PlayedSound s, float maxDistance)
    {
        float v = s.Volume * volume;
        if (!s.Spatial || maxDistance <= 0f) return v;
        float d = Vector3.Distance(s.Position, ListenerPosition);
        // 85% of the level falls linearly with distance and 15% stays constant until maxDistance,
        // where both reach zero. At volume 1 and half the distance this gives 0.425 + 0.15 =
        // 0.575.
        return v * Mathf.Clamp01(1f - d / maxDistance) * 0.85f + v * 0.15f * (d < maxDistance ? 1 : 0);
    }

    internal void EndFrame()
    {
        // The host drains Pending during its frame; headless drops it so it never grows.
        if (!HostDrains) Pending.Clear();
    }

    /// <summary>
    /// While true, EndFrame leaves Pending alone, so whoever sets this must clear the list or it
    /// keeps growing.
    /// </summary>
    public bool HostDrains { get; set; }
}

public static class AudioListener
{
    public static float volume { get => Runtime.Current.Audio.ListenerVolume; set => Runtime.Current.Audio.ListenerVolume = value; }
}

/// <summary>A sound source on an object.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>0 = heard the same everywhere, 1 = fully positional.</summary>
    public float spatialBlend;
    public float maxDistance = 500f;
    public float minDistance = 1f;
    public bool isPlaying { get; private set; }
    /// <summary>
    /// Clock.RealTime at the last Play; Update measures the clip's elapsed time from it.
    /// </summary>
    double startedAt;

    protected override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    protected override void OnDisable() => Stop();

    public void Play()
    {
        if (clip == null) return;
        isPlaying = true;
        startedAt = runtime.Clock.RealTime;
        // A muted source records nothing but still counts as playing, and joins Looping if it
        // loops. A spatialBlend of exactly 0.5 is treated as not spatial.
        if (!mute) runtime.Audio.Record(clip, volume, pitch, transform.position, spatialBlend > 0.5f, loop, this);
        if (loop) runtime.Audio.Looping.Add(this);
    }

    public void Stop() { isPlaying = false; if (IsAttached) runtime.Audio.Looping.Remove(this); }
    /// <summary>
    /// Keeps no position: a later Play starts timing from zero again.
    /// </summary>
    public void Pause() => Stop();

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || mute) return;
        // Passing no source and no loop leaves isPlaying and Looping untouched, so one-shots can
        // overlap what the source itself plays.
        runtime.Audio.Record(oneShot, volume * volumeScale, pitch, transform.position, spatialBlend > 0.5f, false, null);
    }

    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) =>
        Runtime.Current.Audio.Record(clip, volume, 1f, position, true, false, null);

    protected override void Update()
    {
        // Pitch shortens the playing time: a 1 s clip at pitch 2 ends after 0.5 s. The 0.01 floor
        // keeps a zero or negative pitch from breaking the division. Looping sources end only
        // through Stop.
        if (isPlaying && !loop && clip != null && runtime.Clock.RealTime - startedAt > clip.length / Math.Max(0.01f, pitch)) isPlaying = false;
    }
}

/// <summary>Sounds made in code, so the game ships no sound files. Deterministic for a given name.</summary>
public static class AudioSynth
{
    const int Rate = 22050;
    static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip Get(string name)
    {
        // Held during synthesis too, so two threads asking for the same name get one shared clip;
        // callers must not alter its Samples.
        lock (cache)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            c = name switch
            {
                "shot" => Shot(name, 0.22f, 900f, 0.9f),
                "shot_heavy" => Shot(name, 0.35f, 500f, 1f),
                "shot_silenced" => Shot(name, 0.12f, 2400f, 0.35f),
                "enemy_shot" => Shot(name, 0.2f, 700f, 0.7f),
                "reload" => Clicks(name, 3, 0.5f),
                "click" => Clicks(name, 1, 0.06f),
                "step" => Step(name),
                "headshot" => Tone(name, new[] { 880f, 1320f }, 0.25f),
                "hit" => Shot(name, 0.08f, 3000f, 0.5f),
                "coin" => Tone(name, new[] { 988f, 1319f }, 0.2f),
                "win" => Tone(name, new[] { 523f, 659f, 784f, 1047f }, 0.9f),
                "lose" => Tone(name, new[] { 392f, 330f, 262f }, 0.9f),
                "music" => Music(name),
                _ => throw new ArgumentException($"no sound is named '{name}'", nameof(name)),
            };
            cache[name] = c;
            return c;
        }
    }

    static AudioClip Shot(string name, float seconds, float body, float gain)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        // The lowest bit is forced on because the xorshift below would stay at zero forever from a
        // zero seed.
        uint seed = (uint)name.GetHashCode() | 1u;
        float lp = 0f;
        // Coefficient of a one-pole low-pass with its cutoff near body hertz: 900 gives about
        // 0.77, and a higher body gives a smaller value and a brighter noise.
        float a = MathF.Exp(-2f * MathF.PI * body / Rate);
        for (int i = 0; i < n; i++)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = (seed / (float)uint.MaxValue) * 2f - 1f;
            lp = lp * a + noise * (1f - a);
            // The decay constant is 18% of the clip, so the noise is down to about 0.4% by the end
            // whatever the length.
            float env = MathF.Exp(-i / (Rate * seconds * 0.18f));
            float thump = MathF.Sin(2f * MathF.PI * 70f * i / Rate) * MathF.Exp(-i / (Rate * 0.03f));
            // The filtered noise is boosted threefold and summed with the thump, which can pass
            // full scale, hence the clamp.
            s[i] = Mathf.Clamp((lp * 3f * env + thump * 0.6f) * gain, -1f, 1f);
        }
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Clicks(string name, int count, float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int c = 0; c < count; c++)
        {
            // Spreads the starts evenly after a short lead-in: three clicks begin at about 6%, 38%
            // and 69% of the clip.
            int start = (int)(n * (c + 0.2f) / (count + 0.2f));
            for (int i = 0; i < 400 && start + i < n; i++)
                s[start + i] = MathF.Sin(i * 0.9f) * MathF.Exp(-i / 60f) * 0.7f;
        }
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Step(string name)
    {
        int n = Rate / 10;
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = MathF.Sin(2f * MathF.PI * 90f * i / Rate) * MathF.Exp(-i / (Rate * 0.02f)) * 0.5f;
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Tone(string name, float[] notes, float seconds)
    {
        int per = (int)(seconds * Rate / notes.Length);
        var s = new float[per * notes.Length];
        // Each note restarts its sine at phase zero and fades linearly over its last 20 ms, so the
        // change to the next note does not click.
        for (int k = 0; k < notes.Length; k++)
            for (int i = 0; i < per; i++)
                s[k * per + i] = MathF.Sin(2f * MathF.PI * notes[k] * i / Rate) * MathF.Min(1f, (per - i) / (Rate * 0.02f)) * 0.35f;
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Music(string name)
    {
        // A slow minor loop: bass and a soft pad, eight bars.
        float[] roots = { 110f, 110f, 87.31f, 98f, 110f, 130.81f, 87.31f, 82.41f };
        int bar = Rate * 2;
        var s = new float[bar * roots.Length];
        for (int b = 0; b < roots.Length; b++)
            for (int i = 0; i < bar; i++)
            {
                float t = i / (float)Rate;
                float f = roots[b];
                // Ramps of 50 ms at both ends of each bar bring the level to near silence where
                // the root changes and where the loop wraps.
                float env = MathF.Min(1f, i / (Rate * 0.05f)) * MathF.Min(1f, (bar - i) / (Rate * 0.05f));
                // Restarts every half second, giving four bass pulses per bar, each falling to
                // about 5% before the next.
                float pulse = MathF.Exp(-(t % 0.5f) * 6f);
                // Only the fundamental pulses; the two overtones sustain. The weights add up to
                // 0.34, so no clamp is needed.
                s[b * bar + i] = env * (0.22f * MathF.Sin(2f * MathF.PI * f * t) * pulse
                    + 0.07f * MathF.Sin(2f * MathF.PI * f * 2f * t) + 0.05f * MathF.Sin(2f * MathF.PI * f * 3f * t));
            }
        return new AudioClip(name, s, Rate);
    }
}
