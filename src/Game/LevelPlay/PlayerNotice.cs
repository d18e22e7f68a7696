using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Enemies;
using Kits;

namespace Game.LevelPlay;

/// <summary>
/// What a player can notice of an enemy: a point inside the view (the camera shows about 90 degrees across,
/// out to the fog) or a shot fired within earshot a moment ago. The corner map and the bot go by the same
/// rule, so neither knows more than a player would.
/// </summary>
public static class PlayerNotice
{
    public const float SightRange = 90f, ViewHalfAngle = 45f, HearingRange = 60f;
    /// <summary>Seconds a shot still gives its shooter away.</summary>
    const float ShotHeardFor = 0.6f;

    /// <summary>The point is within sight range and inside the view cone (right next to the eye always is).</summary>
    public static bool InView(Vector3 eye, Vector3 forward, Vector3 point)
    {
        Vector3 d = point - eye;
        float len = d.Length();
        if (len > SightRange) return false;
        if (len > 1.5f && Vec.Angle(forward, d) > ViewHalfAngle) return false;
        return true;
    }

    /// <summary><see cref="InView"/>, and no wall or building stands between.</summary>
    public static bool InOpenView(Vector3 eye, Vector3 forward, Vector3 point) =>
        InView(eye, forward, point) && !Physics.Linecast(eye, point, out _, Kits.Layers.GeometryOnly);

    /// <summary>The agent fired a moment ago within earshot of <paramref name="ear"/>.</summary>
    public static bool Heard(AI ai, Vector3 ear, float now) =>
        ai.NPCAttackComponent is { } attack && now - attack.lastShotTime < ShotHeardFor
        && Vector3.Distance(ear, ai.transform.position) < HearingRange;
}
