using System.Numerics;
using Engine.Core;

namespace Game.LevelPlay;

/// <summary>A spinning bullet icon; it turns on real time, so it keeps turning on a paused screen.</summary>
public class RotateBullet : Behaviour
{
    public const float DegreesPerSecond = 120f;
    Transform? placement;

    protected override void Awake() => placement = transform;
    protected override void Update() => placement?.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.unscaledDeltaTime));
}
