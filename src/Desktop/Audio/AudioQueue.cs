using System;
using System.Threading;
using Engine.Audio;

namespace Desktop.Audio;

/// <summary>
/// The samples waiting for the sound card, as the mixer's raw sum: the main thread tops it up after every frame,
/// the device's thread takes from its front. Headroom and the limiter are applied as samples leave, so a sound
/// started in a frame can still be added at the front of what waits (<see cref="AddStarted"/>) and is heard
/// a device buffer after its input, however far ahead the queue runs. Every member is safe from both threads.
/// </summary>
internal sealed class AudioQueue
{
    readonly object gate = new();
    readonly float[] ring;
    readonly Limiter limiter;
    readonly float headroom;
    readonly int fadeFrames;
    float[] scratch = Array.Empty<float>();
    int head, count; // in frames: where the device reads next, how many are queued
    int fadeLeft = -1, fadeLength = 1; // frames left of the closing fade (-1 while playing), and its length
    bool primed; // the first samples have come: from now on a short pull is a gap
    long underruns, pulled;
    // a press's first sound, waiting in the queue: when the press was seen, and how far from the front it sits
    long markSeen;
    int markAt;
    readonly System.Collections.Generic.List<double> pressLags = new();
    readonly System.Collections.Generic.List<double> gaps = new();

    /// <summary>Where the first gaps fell, in seconds of sound played.</summary>
    public double[] GapTimes { get { lock (gate) return gaps.ToArray(); } }

    readonly int sampleRate;

    /// <summary>Milliseconds from each press being seen to the device taking the first frame of its sound.</summary>
    public double[] PressLags { get { lock (gate) return pressLags.ToArray(); } }

    public AudioQueue(int sampleRate, float headroom, float seconds = 1f, float fadeSeconds = 0.012f)
    {
        this.sampleRate = sampleRate;
        ring = new float[Math.Max(1, (int)(sampleRate * seconds)) * 2];
        limiter = new Limiter(sampleRate);
        this.headroom = headroom;
        fadeFrames = Math.Max(1, (int)(sampleRate * fadeSeconds));
    }

    int Capacity => ring.Length / 2;
    public int Queued { get { lock (gate) return count; } }
    /// <summary>Times the device asked for more than was queued while playing (a gap was heard).</summary>
    public long Underruns => Interlocked.Read(ref underruns);
    public long FramesPulled => Interlocked.Read(ref pulled);
    /// <summary>True once the closing fade has played out to silence.</summary>
    public bool Faded { get { lock (gate) return fadeLeft == 0; } }

    /// <summary>Appends mixed frames; what does not fit is dropped (the queue never runs that far ahead).</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        lock (gate)
        {
            if (fadeLeft >= 0) return;
            int frames = Math.Min(stereo.Length / 2, Capacity - count);
            int tail = (head + count) % Capacity;
            for (int f = 0; f < frames; f++)
            {
                int at = (tail + f) % Capacity;
                ring[2 * at] = stereo[2 * f];
                ring[2 * at + 1] = stereo[2 * f + 1];
            }
            count += frames;
            if (frames > 0) primed = true;
        }
    }

    /// <summary>Adds the sounds started since the last mix into what is already queued, from its front.
    /// <paramref name="pressSeen"/> (a timestamp, or 0) is when the press that started them was seen: the time
    /// until the device takes their first frame is kept (<see cref="PressLags"/>).</summary>
    public void AddStarted(AudioMixer mixer, long pressSeen = 0)
    {
        lock (gate)
        {
            if (pressSeen != 0 && mixer.HasStarted) { markSeen = pressSeen; markAt = 0; }
            if (count == 0 || fadeLeft >= 0) return;
            if (scratch.Length < count * 2) scratch = new float[Capacity * 2];
            var span = scratch.AsSpan(0, count * 2);
            for (int f = 0; f < count; f++)
            {
                int at = (head + f) % Capacity;
                span[2 * f] = ring[2 * at];
                span[2 * f + 1] = ring[2 * at + 1];
            }
            mixer.MixStarted(span);
            for (int f = 0; f < count; f++)
            {
                int at = (head + f) % Capacity;
                ring[2 * at] = span[2 * f];
                ring[2 * at + 1] = span[2 * f + 1];
            }
        }
    }

    /// <summary>The device's side: hands over what is queued, limited, and silence for the rest.</summary>
    public void Pull(Span<float> output)
    {
        int frames = output.Length / 2;
        lock (gate)
        {
            int n = Math.Min(frames, count);
            if (n < frames && fadeLeft < 0 && primed)
            {
                underruns++;
                if (gaps.Count < 8) gaps.Add(pulled / (double)sampleRate);
            }
            for (int f = 0; f < n; f++)
            {
                int at = (head + f) % Capacity;
                float l = ring[2 * at] * headroom, r = ring[2 * at + 1] * headroom;
                limiter.Process(ref l, ref r);
                if (fadeLeft >= 0)
                {
                    // closing: a short ramp to silence instead of a cut
                    float g = fadeLeft > 0 ? --fadeLeft / (float)fadeLength : 0f;
                    l *= g; r *= g;
                }
                output[2 * f] = l;
                output[2 * f + 1] = r;
            }
            head = (head + n) % Capacity;
            count -= n;
            pulled += n;
            if (markSeen != 0)
            {
                if (markAt < frames)
                {
                    // handed to the device now; it sounds markAt frames into this buffer
                    double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - markSeen) * 1000.0 / System.Diagnostics.Stopwatch.Frequency
                        + markAt * 1000.0 / sampleRate;
                    if (pressLags.Count < 10_000) pressLags.Add(ms);
                    markSeen = 0;
                }
                else markAt -= frames;
            }
            output.Slice(n * 2).Clear();
        }
    }

    /// <summary>Starts the closing fade: what is queued plays on, ramping to silence over the fade, then nothing.</summary>
    public void FadeOut()
    {
        lock (gate)
        {
            if (fadeLeft >= 0) return;
            count = Math.Min(count, fadeFrames);
            fadeLeft = fadeLength = count;
            fadeLength = Math.Max(1, fadeLength);
        }
    }
}
