using System;
using Engine.Core;

namespace Engine.Audio;

/// <summary>One bar's chord of a loop: its root in hertz and whether it is minor.</summary>
public readonly record struct MusicChord(float Root, bool Minor);

/// <summary>A loop for <see cref="AudioSynth.Music"/>: tempo, one chord per bar and how busy each voice is.</summary>
public sealed record MusicScore
{
    public required int BeatsPerMinute { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    public required MusicChord[] Bars { get; init; }
    /// <summary>Bass notes per beat (1 or 2).</summary>
    public int BassPerBeat { get; init; } = 1;
    /// <summary>Arpeggio notes per beat (0 for none).</summary>
    public int ArpPerBeat { get; init; }
    /// <summary>A soft kick on every beat.</summary>
    public bool Kick { get; init; }
    public float PadLevel { get; init; } = 0.3f;
    /// <summary>Loudest sample of the finished loop.</summary>
    public float Peak { get; init; } = 0.5f;
}

/// <summary>
/// A gun's report, so guns are told apart by ear: the noise burst's body (its low-pass, in hertz), the low
/// thump under it, the sharp crack at its front (0 to 1), the tail (seconds it rings), a slap-back echo from the
/// surroundings (0 to 1), how many reports stack into one (a shotgun's pellets, a few milliseconds apart) and
/// its loudest sample.
/// </summary>
public readonly record struct ShotShape(float Body, float Thump, float Crack, float Tail, float Echo = 0f, int Layers = 1, float Peak = 0.9f);

/// <summary>
/// Instruments made in code, so a game ships no sound files. Every clip stays within full scale, starts and
/// ends at silence, and is the same in every run: noise is seeded from a fixed hash of the clip's name.
/// </summary>
public static class AudioSynth
{
    public const int Rate = 22050;

    /// <summary>A gunshot: a burst of low-passed noise with a low thump under it, rounded off instead of cut.</summary>
    public static AudioClip Shot(string name, float seconds, float body, float peak)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new Noise(name);
        float lp = 0f;
        float a = MathF.Exp(-2f * MathF.PI * body / Rate);
        for (int i = 0; i < n; i++)
        {
            lp = lp * a + noise.Next() * (1f - a);
            float env = MathF.Exp(-i / (Rate * seconds * 0.18f));
            float thump = MathF.Sin(2f * MathF.PI * 70f * i / Rate) * MathF.Exp(-i / (Rate * 0.03f));
            s[i] = MathF.Tanh((lp * 3f * env + thump * 0.6f) * 1.6f) * Ramp(i, 22);
        }
        return Finish(name, s, peak);
    }

    /// <summary>A gun's report from its <see cref="ShotShape"/>.</summary>
    public static AudioClip Report(string name, ShotShape v)
    {
        const float EchoDelay = 0.085f;
        float tail = Math.Clamp(v.Tail, 0.03f, 3f);
        int layers = Math.Clamp(v.Layers, 1, 32);
        float echo = Mathf.Clamp01(v.Echo);
        int n = (int)((tail + (echo > 0f ? EchoDelay + tail * 0.5f : 0f)) * Rate);
        var s = new float[n];
        var noise = new Noise(name);
        // where each stacked report starts: the first at once, the rest within 6 ms, so they fuse into one
        var starts = new int[layers];
        for (int l = 1; l < layers; l++) starts[l] = (int)((noise.Next() * 0.5f + 0.5f) * 0.006f * Rate);
        float aBody = MathF.Exp(-2f * MathF.PI * Math.Clamp(v.Body, 80f, 9000f) / Rate);
        float aCrack = MathF.Exp(-2f * MathF.PI * 2500f / Rate);
        float lp1 = 0f, lp2 = 0f, crackLow = 0f;
        double phase = 0;
        float decay = tail * 0.2f;
        float layerGain = 1f / MathF.Sqrt(layers);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float burst = 0f, snap = 0f;
            for (int l = 0; l < layers; l++)
            {
                int k = i - starts[l];
                if (k < 0) continue;
                float tk = k / (float)Rate;
                burst += MathF.Exp(-tk / decay) * (tk < tail ? 1f : 0f);
                snap += MathF.Exp(-tk / 0.003f);
            }
            float w = noise.Next();
            lp1 = lp1 * aBody + w * burst * layerGain * (1f - aBody);
            lp2 = lp2 * aBody + lp1 * (1f - aBody);
            crackLow = crackLow * aCrack + w * (1f - aCrack);
            float crack = (w - crackLow) * snap * layerGain * v.Crack * 0.6f;
            phase += 2.0 * Math.PI * v.Thump * (1f + 1.5f * MathF.Exp(-t / 0.012f)) / Rate;
            float thump = MathF.Sin((float)phase) * MathF.Exp(-t / 0.05f) * MathF.Min(1f, layers / 2f);
            s[i] = (lp2 * 6f + crack + thump * 0.5f) * Ramp(i, 12);
        }
        if (echo > 0f)
        {
            // the slap-back: the report again from the surroundings, later, darker and softer
            int delay = (int)(EchoDelay * Rate);
            float low = 0f, a = MathF.Exp(-2f * MathF.PI * 700f / Rate);
            var dry = (float[])s.Clone();
            for (int i = delay; i < n; i++)
            {
                low = low * a + dry[i - delay] * (1f - a);
                s[i] += low * echo * 0.8f;
            }
        }
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(s[i] * 1.4f);
        return Finish(name, s, v.Peak);
    }

    /// <summary>A steady heartbeat, two soft low thumps a beat, for a loop.</summary>
    public static AudioClip Heartbeat(string name, float beatsPerMinute, float peak = 0.6f)
    {
        int n = (int)(60f / beatsPerMinute * Rate);
        var s = new float[n];
        foreach (var (at, level) in new[] { (0.02f, 1f), (0.22f, 0.7f) })
        {
            int start = (int)(at * Rate);
            for (int i = 0; start + i < n && i < Rate / 6; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.035f);
                float x = MathF.Sin(2f * MathF.PI * 55f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 110f * t) + 0.25f * MathF.Sin(2f * MathF.PI * 220f * t);
                s[start + i] += x * env * level;
            }
        }
        return Finish(name, s, peak, fadeEdges: false);
    }

    /// <summary>Short mechanical clicks spread over the clip (a reload, a dry trigger).</summary>
    public static AudioClip Clicks(string name, int count, float seconds, float peak = 0.7f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int c = 0; c < count; c++)
        {
            int start = (int)(n * (c + 0.2f) / (count + 0.2f));
            for (int i = 0; i < 400 && start + i < n; i++)
                s[start + i] += MathF.Sin(i * 0.9f) * MathF.Exp(-i / 60f) * Ramp(i, 8);
        }
        return Finish(name, s, peak);
    }

    /// <summary>A footstep: a heel thump rich in harmonics over a scuff of band-passed noise, so it is heard on
    /// small speakers that cannot play the thump's fundamental.</summary>
    public static AudioClip Step(string name, float thumpHz, float scuffHz, float peak = 0.6f)
    {
        int n = (int)(0.12f * Rate);
        var s = new float[n];
        var noise = new Noise(name);
        float lo = 0f, band = 0f;
        float aLo = MathF.Exp(-2f * MathF.PI * scuffHz * 0.5f / Rate), aHi = MathF.Exp(-2f * MathF.PI * scuffHz * 2f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float thump = 0f;
            for (int h = 1; h <= 6; h++) thump += MathF.Sin(2f * MathF.PI * thumpHz * h * t) / h;
            thump *= MathF.Exp(-t / 0.022f);
            float w = noise.Next();
            lo = lo * aLo + w * (1f - aLo);          // below the band
            band = band * aHi + w * (1f - aHi);      // up to the top of the band
            float scuff = (band - lo) * 2.5f * MathF.Exp(-t / 0.035f);
            s[i] = (thump * 0.55f + scuff) * Ramp(i, 22);
        }
        return Finish(name, s, peak);
    }

    /// <summary>Notes one after another, each with a soft attack and release; a few partials make it ring.</summary>
    public static AudioClip Tone(string name, float[] notes, float seconds, float peak = 0.35f, float ring = 0f)
    {
        int per = Math.Max(1, (int)(seconds * Rate / Math.Max(1, notes.Length)));
        var s = new float[per * notes.Length];
        for (int k = 0; k < notes.Length; k++)
            for (int i = 0; i < per; i++)
            {
                float t = i / (float)Rate;
                float v = MathF.Sin(2f * MathF.PI * notes[k] * t);
                if (ring > 0f) v += ring * (0.5f * MathF.Sin(2f * MathF.PI * notes[k] * 2.01f * t) + 0.25f * MathF.Sin(2f * MathF.PI * notes[k] * 3.02f * t)) * MathF.Exp(-t / 0.12f);
                s[k * per + i] = v * Ramp(i, 110) * MathF.Min(1f, (per - i) / (Rate * 0.02f));
            }
        return Finish(name, s, peak);
    }

    /// <summary>A falling or rising sweep with a little noise: alerts and cries.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float peak = 0.5f, float grit = 0.2f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var noise = new Noise(name);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            float f = fromHz + (toHz - fromHz) * u;
            phase += 2.0 * Math.PI * f / Rate;
            float p = (float)phase;
            float voice = MathF.Sin(p) + 0.5f * MathF.Sin(2f * p) + 0.3f * MathF.Sin(3f * p);
            lp = lp * 0.7f + noise.Next() * 0.3f;
            float env = MathF.Min(1f, u / 0.08f) * MathF.Min(1f, (1f - u) / 0.3f);
            s[i] = (voice * 0.6f + lp * grit) * env;
        }
        return Finish(name, s, peak);
    }

    /// <summary>A loop of bass, pad, optional arpeggio and kick. Every note ramps in and out, so nothing clicks
    /// inside the loop or at its seam.</summary>
    public static AudioClip Music(string name, MusicScore score)
    {
        int beat = Rate * 60 / score.BeatsPerMinute;
        int bar = beat * score.BeatsPerBar;
        var s = new float[bar * score.Bars.Length];
        for (int b = 0; b < score.Bars.Length; b++)
        {
            var chord = score.Bars[b];
            float third = chord.Minor ? 1.18921f : 1.25992f, fifth = 1.49831f;
            int at = b * bar;
            // pad: the chord an octave up, swelling over the whole bar
            Note(s, at, bar, chord.Root * 2f, score.PadLevel * 0.5f, 0.25f, 0.3f, 0.0f);
            Note(s, at, bar, chord.Root * 2f * third, score.PadLevel * 0.4f, 0.25f, 0.3f, 0.0f);
            Note(s, at, bar, chord.Root * 2f * fifth, score.PadLevel * 0.35f, 0.25f, 0.3f, 0.0f);
            for (int k = 0; k < score.BeatsPerBar; k++)
            {
                int beatAt = at + k * beat;
                int bassLen = beat / Math.Max(1, score.BassPerBeat);
                for (int q = 0; q < score.BassPerBeat; q++)
                {
                    float f = q % 2 == 1 && score.BassPerBeat > 1 ? chord.Root * 2f : chord.Root;
                    Note(s, beatAt + q * bassLen, bassLen, f, 0.5f, 0.008f, 0.04f, 0.35f, pluck: 0.18f);
                }
                if (score.Kick) Kick(s, beatAt, Math.Min(beat, Rate / 4));
                if (score.ArpPerBeat > 0)
                {
                    int len = beat / score.ArpPerBeat;
                    float[] tones = { 1f, third, fifth, 2f };
                    for (int q = 0; q < score.ArpPerBeat; q++)
                    {
                        int step = k * score.ArpPerBeat + q;
                        Note(s, beatAt + q * len, len, chord.Root * 4f * tones[step % tones.Length], 0.16f, 0.006f, 0.03f, 0.1f, pluck: 0.12f);
                    }
                }
            }
        }
        return Finish(name, s, score.Peak, fadeEdges: false);
    }

    /// <summary>Adds one note: sine with some second harmonic, a linear attack, an optional pluck decay and a
    /// linear release that reaches zero at the note's end.</summary>
    static void Note(float[] s, int start, int length, float hz, float level, float attack, float release, float second, float pluck = 0f)
    {
        int att = Math.Max(1, (int)(attack * Rate)), rel = Math.Max(1, (int)(release * Rate));
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, i / (float)att) * MathF.Min(1f, (length - 1 - i) / (float)rel);
            if (pluck > 0f) env *= 0.35f + 0.65f * MathF.Exp(-t / pluck);
            float w = 2f * MathF.PI * hz * t;
            s[start + i] += level * env * (MathF.Sin(w) + second * MathF.Sin(2f * w));
        }
    }

    static void Kick(float[] s, int start, int length)
    {
        double phase = 0;
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2.0 * Math.PI * (48f + 90f * MathF.Exp(-t / 0.03f)) / Rate;
            float env = MathF.Min(1f, i / (Rate * 0.003f)) * MathF.Exp(-t / 0.09f) * MathF.Min(1f, (length - 1 - i) / (Rate * 0.02f));
            s[start + i] += 0.45f * env * MathF.Sin((float)phase);
        }
    }

    static float Ramp(int i, int samples) => MathF.Min(1f, i / (float)samples);

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/> (never above full scale) and
    /// lets its last few milliseconds fall to silence.</summary>
    static AudioClip Finish(string name, float[] s, float peak, bool fadeEdges = true)
    {
        if (fadeEdges)
        {
            int tail = Math.Min(s.Length, Rate / 200);
            for (int i = 0; i < tail; i++) s[s.Length - 1 - i] *= i / (float)tail;
        }
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        float target = Math.Clamp(peak, 0f, 0.98f);
        if (max > 1e-9f)
        {
            float k = target / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>White noise from -1 to 1, seeded by the clip's name so every run makes the same samples.</summary>
    struct Noise
    {
        uint state;
        public Noise(string name) => state = StableHash.Of(name) | 1u;
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
