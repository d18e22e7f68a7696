using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Physics;

public enum ShapeKind { Box, Sphere, Capsule }

/// <summary>One collider in a <see cref="PhysicsWorld"/>. Pose and size are plain fields so components
/// can write them every frame; whoever moves or resizes a body calls <see cref="MarkMoved"/> afterwards,
/// because static bodies live in the world's tree and moving ones in its grid.</summary>
public sealed class PhysicsBody
{
    public ShapeKind Kind { get; }
    public Vector3 Center;
    /// <summary>Degrees about +Y; +Z turns toward +X. Boxes only.</summary>
    public float Yaw;
    public Vector3 HalfExtents;
    public float Radius, Height;
    public int Layer;
    public bool Enabled = true;
    public bool IsTrigger;
    /// <summary>Changing this takes effect at the next <see cref="MarkMoved"/>.</summary>
    public bool IsStatic;
    public object? Owner;

    internal PhysicsWorld? World;
    internal bool InStaticSet;
    internal List<PhysicsBody>? IgnoredBodies;
    // the grid cells a moving body sits in, and its slot there (-1 when not in the grid)
    internal int GridX0, GridZ0, GridX1, GridZ1, GridSlot = -1;
    internal bool GridLarge;

    // Yaw is a public field, so the rotation is cached against the value it was made from.
    float _cachedYaw;
    float _sin;
    float _cos = 1f;

    internal PhysicsBody(ShapeKind kind) => Kind = kind;

    public void MarkMoved() => World?.OnBodyMoved(this);

    internal void GetYaw(out float sin, out float cos)
    {
        if (Yaw != _cachedYaw)
        {
            float rad = Yaw * (MathF.PI / 180f);
            (_sin, _cos) = MathF.SinCos(rad);
            _cachedYaw = Yaw;
        }
        sin = _sin;
        cos = _cos;
    }

    internal bool Ignores(PhysicsBody other)
    {
        var list = IgnoredBodies;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], other)) return true;
        return false;
    }

    /// <summary>Half length of a capsule's inner segment (0 when the capsule is really a sphere).</summary>
    internal float CapsuleHalfSegment => MathF.Max(0f, Height * 0.5f - Radius);

    internal void GetBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 e;
        switch (Kind)
        {
            case ShapeKind.Box:
                GetYaw(out float s, out float c);
                float ac = MathF.Abs(c), asn = MathF.Abs(s);
                e = new Vector3(ac * HalfExtents.X + asn * HalfExtents.Z, HalfExtents.Y, asn * HalfExtents.X + ac * HalfExtents.Z);
                break;
            case ShapeKind.Sphere:
                e = new Vector3(Radius);
                break;
            default:
                e = new Vector3(Radius, CapsuleHalfSegment + Radius, Radius);
                break;
        }
        min = Center - e;
        max = Center + e;
    }
}

public struct RaycastHit
{
    public PhysicsBody body;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

public static class LayerMask
{
    public static int Layers(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= 1 << l;
        return mask;
    }
}
