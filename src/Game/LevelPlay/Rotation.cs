using System.Numerics;
using Engine.Core;

namespace Game.LevelPlay;

/// <summary>Turns by a fixed number of degrees every frame (per frame, not per second).</summary>
public class Rotation : Behaviour
{
    public Vector3 rotation;
    protected override void Update() => transform.Rotate(rotation);
}
