using System;
using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// How far a kind of sound carries and what a wall does to it. Full volume up to <paramref name="Near"/>, then
/// the inverse of the distance (-6 dB each time it doubles), eased to silence over the last quarter of the way
/// to <paramref name="Far"/>. Behind a wall it is <paramref name="WallGain"/> as loud and loses what lies above
/// <paramref name="WallCutoff"/> hertz (0 keeps it as bright).
/// </summary>
public readonly record struct SoundReach(float Near, float Far, float WallGain = 1f, float WallCutoff = 0f)
{
    /// <summary>The share of full volume left at <paramref name="distance"/>, walls aside.</summary>
    public float FallOff(float distance)
    {
        float near = MathF.Max(0.01f, Near);
        if (distance <= near) return 1f;
        if (distance >= Far) return 0f;
        float edge = MathF.Max(1e-3f, 0.25f * (Far - near));
        return near / distance * MathF.Min(1f, (Far - distance) / edge);
    }
}

/// <summary>How loud a sound is in each ear: its distance fall-off and its side as seen from the listener.</summary>
public readonly record struct SpatialGain(float Gain, float Pan, float Left, float Right)
{
    public static readonly SpatialGain Centre = new(1f, 0f, 1f, 1f);

    /// <summary>Pan never goes fully to one ear: a shot hard right is still heard faintly on the left.</summary>
    public const float PanWidth = 0.85f;
    /// <summary>Straight behind is this much quieter than straight ahead, a cue that stereo alone cannot give.</summary>
    public const float BehindCut = 0.2f;

    /// <summary>Linear roll-off: full volume up to <paramref name="minDistance"/>, silent from
    /// <paramref name="maxDistance"/>. A blend of 0 is heard the same everywhere, 1 is fully positional.</summary>
    public static SpatialGain Of(Vector3 listener, Quaternion listenerRotation, Vector3 source,
        float spatialBlend, float minDistance, float maxDistance)
    {
        float d = (source - listener).Length();
        float fall;
        if (d <= minDistance) fall = 1f;
        else if (d >= maxDistance || maxDistance <= minDistance) fall = 0f;
        else fall = 1f - (d - minDistance) / (maxDistance - minDistance);
        return Placed(listener, listenerRotation, source, spatialBlend, fall);
    }

    /// <summary>The fall-off of a kind of sound (<see cref="SoundReach"/>) instead of the source's linear one.</summary>
    public static SpatialGain Of(Vector3 listener, Quaternion listenerRotation, Vector3 source, float spatialBlend, in SoundReach reach) =>
        Placed(listener, listenerRotation, source, spatialBlend, reach.FallOff((source - listener).Length()));

    static SpatialGain Placed(Vector3 listener, Quaternion listenerRotation, Vector3 source, float spatialBlend, float fall)
    {
        float blend = Mathf.Clamp01(spatialBlend);
        if (blend <= 0f) return Centre;
        Vector3 offset = source - listener;
        float d = offset.Length();
        float side = 0f, ahead = 1f;
        if (d > 1e-4f)
        {
            Vector3 local = Vector3.Transform(offset / d, Quaternion.Inverse(listenerRotation));
            side = Math.Clamp(local.X, -1f, 1f);
            ahead = local.Z;
        }
        float behind = ahead < 0f ? 1f - BehindCut * -ahead : 1f;
        float gain = 1f + (fall * behind - 1f) * blend;
        return FromPan(gain, side * PanWidth * blend);
    }

    /// <summary>Equal-power on the far ear, the near ear kept at full gain, so a centred sound keeps its level.</summary>
    public static SpatialGain FromPan(float gain, float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        float theta = (pan + 1f) * MathF.PI / 4f;
        float left = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(theta));
        float right = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(theta));
        return new SpatialGain(gain, pan, gain * left, gain * right);
    }
}
