using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Mixes what the runtime plays into interleaved stereo samples, with no device: the desktop host streams
/// its output to the sound card, tests mix a stretch of frames into a buffer and look at it. Each voice is
/// panned and faded from where the listener is at every mixed block; gains glide within a block so nothing
/// steps; a clip has a cap on voices at once (the oldest fades out); the sum goes through headroom and a
/// master limiter, so the output never leaves full scale. A kind of sound with a reach falls off with the inverse
/// of its distance, and behind a wall it is quieter and darker (a low-pass per voice, gliding as the wall comes and
/// goes). The sliders scale each voice by its kind; while game time stands still the world's voices glide to
/// silence and wait where they are.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultRate = 44100;
    /// <summary>Voices of one clip at once; a fifth shot fades out the oldest.</summary>
    public int MaxVoicesPerClip { get; set; } = 4;
    public const int MaxVoices = 48;
    /// <summary>Gain of the sum before the limiter: room for a few loud sounds at once.</summary>
    public float Headroom { get; set; } = 0.7f;

    readonly AudioSystem audio;
    readonly Voice[] pool = new Voice[MaxVoices];
    readonly List<Voice> active = new(MaxVoices);
    readonly Limiter limiter;
    readonly int fadeSamples;
    long started;

    public int SampleRate { get; }
    public Limiter Limiter => limiter;
    public int ActiveVoices => active.Count;
    /// <summary>Voices started since the last mix, not yet heard.</summary>
    public bool HasStarted { get { foreach (var v in active) if (v.Fresh) return true; return false; } }
    /// <summary>Voices now sounding, for tests and the inspector.</summary>
    public IReadOnlyList<Voice> Voices => active;

    public sealed class Voice
    {
        public AudioClip Clip = null!;
        public AudioSource? Source;
        public bool Loop, OneShot, Stopping;
        public float Volume, Pitch;
        public Vector3 Position;
        public float SpatialBlend, MinDistance, MaxDistance;
        public bool IgnoreListenerVolume;
        /// <summary>How muffled by a wall it is now (0 open, 1 fully behind it), and where that is heading.</summary>
        public float Muffle;
        public bool Walled;
        /// <summary>Waiting, silent, for game time to run again.</summary>
        public bool Held;
        internal float Low;
        internal double Cursor;
        internal float Left, Right;
        internal bool Fresh, Busy;
        internal int Fade;
        internal long Order;
    }

    internal AudioMixer(AudioSystem audio, int sampleRate)
    {
        this.audio = audio;
        SampleRate = sampleRate;
        limiter = new Limiter(sampleRate);
        fadeSamples = Math.Max(1, sampleRate / 100);
        for (int i = 0; i < pool.Length; i++) pool[i] = new Voice();
    }

    internal void Start(AudioClip clip, float volume, float pitch, AudioSource src, bool loop, bool oneShot, bool muffled = false)
    {
        var v = Take(clip, muffled);
        if (v == null) return;
        v.Source = src;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Position = src.transform.position;
        v.SpatialBlend = src.spatialBlend;
        v.MinDistance = src.minDistance;
        v.MaxDistance = src.maxDistance;
        v.IgnoreListenerVolume = src.ignoreListenerVolume;
    }

    internal void StartAt(AudioClip clip, float volume, float pitch, Vector3 position, float minDistance, float maxDistance, float spatialBlend,
        bool muffled = false)
    {
        var v = Take(clip, muffled);
        if (v == null) return;
        v.Source = null;
        v.Loop = v.OneShot = false;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Position = position;
        v.SpatialBlend = spatialBlend;
        v.MinDistance = minDistance;
        v.MaxDistance = maxDistance;
        v.IgnoreListenerVolume = false;
    }

    /// <summary>Fades out what the source itself plays (not its one-shots, which run to their end).</summary>
    internal void Stop(AudioSource src)
    {
        foreach (var v in active)
            if (v.Source == src && !v.OneShot) BeginFade(v);
    }

    Voice? Take(AudioClip clip, bool muffled)
    {
        if (clip.Samples.Length == 0) return null;
        // the cap per clip: the oldest voice of this clip makes room, fading rather than cutting
        int same = 0;
        Voice? oldest = null;
        foreach (var v in active)
        {
            if (v.Clip != clip || v.Stopping) continue;
            same++;
            if (oldest == null || v.Order < oldest.Order) oldest = v;
        }
        if (same >= MaxVoicesPerClip && oldest != null) BeginFade(oldest);

        Voice? free = null;
        foreach (var p in pool) if (!p.Busy) { free = p; break; }
        if (free == null)
        {
            // every voice busy: drop the oldest one-shot at once rather than lose the new sound
            Voice? victim = null;
            foreach (var v in active) if (!v.Loop && (victim == null || v.Order < victim.Order)) victim = v;
            if (victim == null) return null;
            active.Remove(victim);
            victim.Busy = false;
            free = victim;
        }
        free.Clip = clip;
        free.Cursor = 0;
        free.Stopping = false;
        free.Fade = 0;
        free.Walled = muffled;
        free.Muffle = muffled ? 1f : 0f;
        free.Low = 0f;
        free.Held = false;
        free.Fresh = true;
        free.Order = ++started;
        free.Busy = true;
        active.Add(free);
        return free;
    }

    void BeginFade(Voice v)
    {
        if (v.Stopping) return;
        v.Stopping = true;
        v.Fade = fadeSamples;
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (left, right, left, ...), replacing what
    /// was there. The block's length sets how far the voices move on.</summary>
    public void Mix(Span<float> stereo)
    {
        MixRaw(stereo);
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            float l = stereo[f] * Headroom, r = stereo[f + 1] * Headroom;
            limiter.Process(ref l, ref r);
            stereo[f] = l;
            stereo[f + 1] = r;
        }
    }

    /// <summary>As <see cref="Mix"/> before the headroom and the limiter, for a host that limits as the samples
    /// leave for the device (so sounds can still be added to what is queued).</summary>
    public void MixRaw(Span<float> stereo)
    {
        stereo.Clear();
        MixVoices(stereo, freshOnly: false);
    }

    /// <summary>Adds the voices started since the last mix into <paramref name="queued"/>, samples already waiting
    /// for the device, from their first frame: a sound then starts at the front of the queue instead of behind it.
    /// The voices carry on from there at the next <see cref="MixRaw"/>.</summary>
    public void MixStarted(Span<float> queued) => MixVoices(queued, freshOnly: true);

    void MixVoices(Span<float> stereo, bool freshOnly)
    {
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        float master = audio.ListenerVolume;
        bool held = audio.WorldHeld;
        float glide = MathF.Min(1f, frames / (MuffleGlideSeconds * SampleRate));
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            if (freshOnly && !v.Fresh) continue;
            if (v.Source != null && !v.OneShot && !v.Stopping && !Sounding(v.Source)) BeginFade(v);
            Target(v, master, held, out float tl, out float tr);
            if (v.Fresh) { v.Left = tl; v.Right = tr; v.Fresh = false; }
            else v.Muffle += ((v.Walled ? 1f : 0f) - v.Muffle) * glide;
            // a held voice that has glided to silence waits where it is, and goes on from there when time runs
            if (v.Held && tl == 0f && tr == 0f && v.Left == 0f && v.Right == 0f && !v.Stopping) continue;
            if (!Render(v, stereo, frames, tl, tr)) { v.Busy = false; v.Source = null; active.RemoveAt(i); }
        }
    }

    /// <summary>Seconds a voice takes to go from open to behind a wall or back.</summary>
    public const float MuffleGlideSeconds = 0.08f;

    /// <summary>Looks again whether a wall stands between each positional voice and the listener; every voice
    /// is cast every other frame, half of them each frame.</summary>
    internal void Reocclude(int frame)
    {
        foreach (var v in active)
        {
            if (v.SpatialBlend < 0.5f || ((v.Order + frame) & 1) != 0) continue;
            if (v.Source != null && v.Source.IsAttached) v.Position = v.Source.transform.position;
            v.Walled = audio.Occluded(v.Clip.Kind, v.Position, v.SpatialBlend);
        }
    }

    static bool Sounding(AudioSource s) => s.IsAttached && s.isPlaying && s.isActiveAndEnabled;

    void Target(Voice v, float master, bool held, out float left, out float right)
    {
        var src = v.Source;
        if (src != null && src.IsAttached)
        {
            v.Position = src.transform.position;
            if (!v.OneShot)
            {
                // what the source plays itself follows its settings while it plays (music volume, mute)
                v.Volume = src.mute ? 0f : src.volume;
                v.Pitch = src.pitch;
            }
            v.SpatialBlend = src.spatialBlend;
            v.MinDistance = src.minDistance;
            v.MaxDistance = src.maxDistance;
            v.IgnoreListenerVolume = src.ignoreListenerVolume;
        }
        var kind = v.Clip.Kind;
        v.Held = held && SoundKinds.IsWorld(kind);
        var g = audio.Hear(kind, v.Position, v.SpatialBlend, v.MinDistance, v.MaxDistance);
        float wall = 1f + (audio.WallGain(kind) - 1f) * v.Muffle;
        float k = v.Held ? 0f : v.Volume * (v.IgnoreListenerVolume ? 1f : master) * audio.BusGain(kind) * wall;
        left = g.Left * k;
        right = g.Right * k;
    }

    /// <summary>Adds one voice to the block; false once it has ended.</summary>
    bool Render(Voice v, Span<float> stereo, int frames, float targetLeft, float targetRight)
    {
        var s = v.Clip.Samples;
        int n = s.Length;
        double step = v.Clip.Frequency / (double)SampleRate * Math.Clamp(v.Pitch, 0.05f, 4f);
        float l = v.Left, r = v.Right;
        float dl = (targetLeft - l) / frames, dr = (targetRight - r) / frames;
        // the wall's darkness: a one-pole low-pass whose cutoff slides from wide open down to the kind's
        float cutoff = audio.ReachOf(v.Clip.Kind) is { WallCutoff: > 0f } reach ? reach.WallCutoff : 0f;
        float a = cutoff > 0f && v.Muffle > 0f ? v.Muffle * MathF.Exp(-2f * MathF.PI * cutoff / SampleRate) : 0f;
        float low = v.Low;
        double c = v.Cursor;
        bool alive = true;
        for (int f = 0; f < frames; f++)
        {
            if (c >= n)
            {
                if (!v.Loop) { alive = false; break; }
                c -= n;
            }
            int i = (int)c;
            float frac = (float)(c - i);
            float next = i + 1 < n ? s[i + 1] : v.Loop ? s[0] : 0f;
            float x = s[i] + (next - s[i]) * frac;
            low = a * low + (1f - a) * x;
            x = low;
            l += dl; r += dr;
            float fade = 1f;
            if (v.Stopping)
            {
                if (v.Fade <= 0) { alive = false; break; }
                fade = v.Fade-- / (float)fadeSamples;
            }
            stereo[2 * f] += x * l * fade;
            stereo[2 * f + 1] += x * r * fade;
            c += step;
        }
        v.Cursor = c;
        v.Low = low;
        v.Left = targetLeft;
        v.Right = targetRight;
        return alive;
    }
}
