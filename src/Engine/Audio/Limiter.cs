using System;

namespace Engine.Audio;

/// <summary>
/// The master limiter: holds a stereo pair under the ceiling by turning the gain down at once when a frame
/// would pass it, then lets the gain recover slowly. Nothing that leaves it is above the ceiling.
/// </summary>
public sealed class Limiter
{
    readonly float ceiling, recover;
    float gain = 1f;

    public Limiter(int sampleRate, float ceiling = 0.89f, float releaseSeconds = 0.15f)
    {
        this.ceiling = ceiling;
        recover = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling => ceiling;
    /// <summary>The gain now (1 when nothing is being held down).</summary>
    public float Gain => gain;

    public void Process(ref float left, ref float right)
    {
        gain += (1f - gain) * recover;
        float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
        if (peak * gain > ceiling) gain = ceiling / peak;
        left *= gain;
        right *= gain;
    }
}
