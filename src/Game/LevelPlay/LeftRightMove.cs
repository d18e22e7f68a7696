using System;
using System.Numerics;
using Engine.Core;

namespace Game.LevelPlay;

/// <summary>Swings an object about where it started, on game time, once per physics step.</summary>
public class LeftRightMove : Behaviour
{
    public float delta = 1.5f;
    public float Xspeed, Yspeed, Zspeed;
    Vector3 startPos;

    protected override void Start() => startPos = transform.localPosition;

    protected override void FixedUpdate()
    {
        float t = Time.time;
        transform.localPosition = startPos + delta * new Vector3(MathF.Sin(t * Xspeed), MathF.Sin(t * Yspeed), MathF.Sin(t * Zspeed));
    }
}
