using System;
using System.Numerics;

namespace Engine.Physics;

/// <summary>Exact ray / swept-sphere / overlap tests against a single body. Directions are unit length.
/// A cast that starts inside (or, for a swept sphere, overlapping) a shape reports t = 0 and the
/// normal opposite the cast direction, so callers can tell "already inside" from a real surface hit.</summary>
internal static class ShapeQueries
{
    const float Parallel = 1e-12f;

    // Yaw turns +Z toward +X, the same as Quaternion.CreateFromYawPitchRoll(yaw, 0, 0).
    internal static Vector3 ToLocal(Vector3 v, float s, float c) => new(v.X * c - v.Z * s, v.Y, v.X * s + v.Z * c);
    internal static Vector3 ToWorld(Vector3 v, float s, float c) => new(v.X * c + v.Z * s, v.Y, v.Z * c - v.X * s);

    // Far more than the rounding of the bounding test on a level's coordinates, far less than any limb.
    const float BoundsSlack = 2e-3f;

    /// <summary>Casts a sphere of <paramref name="radius"/> (0 = ray) from <paramref name="o"/> along unit
    /// <paramref name="d"/>. <paramref name="point"/> is the contact on the body's surface.</summary>
    internal static bool Cast(PhysicsBody b, Vector3 o, Vector3 d, float radius, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        // A sight line through a crowd passes dozens of limbs in the cells it crosses and meets one or two:
        // one that passes the limb's bounding sphere well clear cannot touch the limb itself.
        float reach = BoundingRadius(b) + radius + BoundsSlack;
        Vector3 m = b.Center - o;
        float along = Vector3.Dot(m, d);
        if (along < -reach || along > maxT + reach || (m - d * along).LengthSquared() > reach * reach)
        {
            t = 0f; n = default; point = default;
            return false;
        }
        return CastExact(b, o, d, radius, maxT, out t, out n, out point);
    }

    /// <summary>The radius of a sphere about the body's centre that holds all of it.</summary>
    static float BoundingRadius(PhysicsBody b) => b.Kind switch
    {
        ShapeKind.Box => b.HalfExtents.Length(),
        ShapeKind.Sphere => MathF.Abs(b.Radius),
        _ => b.CapsuleHalfSegment + MathF.Abs(b.Radius),
    };

    /// <summary><see cref="Cast"/> without the bounding test first (its tests compare the two).</summary>
    internal static bool CastExact(PhysicsBody b, Vector3 o, Vector3 d, float radius, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        bool hit;
        switch (b.Kind)
        {
            case ShapeKind.Box:
                return CastBox(b, o, d, radius, maxT, out t, out n, out point);
            case ShapeKind.Sphere:
                hit = RaySphere(o, d, b.Center, b.Radius + radius, maxT, out t, out n);
                break;
            default:
                hit = RayVerticalCapsule(o, d, b.Center, b.CapsuleHalfSegment, b.Radius + radius, maxT, out t, out n);
                break;
        }
        point = t == 0f ? o : o + d * t - n * radius;
        return hit;
    }

    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 n)
    {
        Vector3 m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) { t = 0f; n = -d; return true; }
        float b = Vector3.Dot(m, d);
        t = 0f; n = default;
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        n = Vector3.Normalize(m + d * t);
        return true;
    }

    /// <summary>Capsule whose inner segment runs along Y from c - hs to c + hs.</summary>
    internal static bool RayVerticalCapsule(Vector3 o, Vector3 d, Vector3 c, float hs, float r, float maxT, out float t, out Vector3 n)
    {
        float py = Math.Clamp(o.Y, c.Y - hs, c.Y + hs);
        Vector3 q = new(c.X, py, c.Z);
        if (Vector3.DistanceSquared(o, q) <= r * r) { t = 0f; n = -d; return true; }

        float ox = o.X - c.X, oz = o.Z - c.Z;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > Parallel)
        {
            float b = ox * d.X + oz * d.Z;
            float k = ox * ox + oz * oz - r * r;
            if (k > 0f && b < 0f)
            {
                float disc = b * b - a * k;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    float y = o.Y + d.Y * tc - c.Y;
                    // Entering the side first means no cap can be hit earlier.
                    if (MathF.Abs(y) <= hs)
                    {
                        t = tc;
                        n = new Vector3((ox + d.X * tc) / r, 0f, (oz + d.Z * tc) / r);
                        return tc <= maxT;
                    }
                }
            }
        }

        bool found = RaySphere(o, d, new Vector3(c.X, c.Y + hs, c.Z), r, maxT, out t, out n);
        if (RaySphere(o, d, new Vector3(c.X, c.Y - hs, c.Z), r, maxT, out float t2, out Vector3 n2) && (!found || t2 < t))
        {
            t = t2; n = n2; found = true;
        }
        return found;
    }

    static bool CastBox(PhysicsBody b, Vector3 o, Vector3 d, float radius, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        b.GetYaw(out float s, out float c);
        Vector3 lo = ToLocal(o - b.Center, s, c);
        Vector3 ld = ToLocal(d, s, c);
        Vector3 h = b.HalfExtents;
        t = 0f; n = default; point = default;

        Vector3 q = Vector3.Clamp(lo, -h, h);
        if (Vector3.DistanceSquared(lo, q) <= radius * radius)
        {
            n = -d; point = o;
            return true;
        }

        Vector3 he = h + new Vector3(radius);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        if (!Slab(lo.X, ld.X, he.X, 0, ref tEnter, ref tExit, ref axis, ref sign)) return false;
        if (!Slab(lo.Y, ld.Y, he.Y, 1, ref tEnter, ref tExit, ref axis, ref sign)) return false;
        if (!Slab(lo.Z, ld.Z, he.Z, 2, ref tEnter, ref tExit, ref axis, ref sign)) return false;
        if (tEnter > tExit || tExit < 0f || tEnter > maxT || axis < 0) return false;
        tEnter = MathF.Max(tEnter, 0f);

        Vector3 p = lo + ld * tEnter;
        Vector3 nl = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        if (radius <= 0f || FaceRegion(p, h, axis))
        {
            t = tEnter;
            n = ToWorld(nl, s, c);
            point = b.Center + ToWorld(p - nl * radius, s, c);
            return true;
        }

        // Entry lies beside an edge or corner of the inflated box: the rounded part is made of
        // edge capsules (their ends are the corner spheres), so the real hit is on one of them.
        bool found = false;
        float best = maxT;
        Vector3 bestN = default;
        for (int e = 0; e < 12; e++)
        {
            int ax = e >> 2;
            float s1 = (e & 1) == 0 ? -1f : 1f, s2 = (e & 2) == 0 ? -1f : 1f;
            Vector3 ec; float hs;
            if (ax == 0) { ec = new Vector3(0, s1 * h.Y, s2 * h.Z); hs = h.X; }
            else if (ax == 1) { ec = new Vector3(s1 * h.X, 0, s2 * h.Z); hs = h.Y; }
            else { ec = new Vector3(s1 * h.X, s2 * h.Y, 0); hs = h.Z; }
            if (RayAxisCapsule(lo - ec, ld, ax, hs, radius, best, out float te, out Vector3 ne) && (!found || te < best))
            {
                found = true; best = te; bestN = ne;
            }
        }
        if (!found) return false;
        t = best;
        n = ToWorld(bestN, s, c);
        point = b.Center + ToWorld(lo + ld * best - bestN * radius, s, c);
        return true;
    }

    static bool FaceRegion(Vector3 p, Vector3 h, int axis)
    {
        const float eps = 1e-5f;
        bool x = axis == 0 || MathF.Abs(p.X) <= h.X + eps;
        bool y = axis == 1 || MathF.Abs(p.Y) <= h.Y + eps;
        bool z = axis == 2 || MathF.Abs(p.Z) <= h.Z + eps;
        return x && y && z;
    }

    static bool Slab(float o, float d, float h, int index, ref float tEnter, ref float tExit, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < Parallel) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
        if (near > tEnter) { tEnter = near; axis = index; sign = d > 0f ? -1f : 1f; }
        if (far < tExit) tExit = far;
        return tEnter <= tExit;
    }

    // Capsule along a local axis, centred at the origin of (o). Swapping coordinates turns it vertical.
    static bool RayAxisCapsule(Vector3 o, Vector3 d, int axis, float hs, float r, float maxT, out float t, out Vector3 n)
    {
        bool hit = RayVerticalCapsule(Swap(o, axis), Swap(d, axis), Vector3.Zero, hs, r, maxT, out t, out n);
        n = Swap(n, axis);
        return hit;
    }

    static Vector3 Swap(Vector3 v, int axis) => axis == 0 ? new Vector3(v.Y, v.X, v.Z) : axis == 2 ? new Vector3(v.X, v.Z, v.Y) : v;

    internal static bool OverlapsSphere(PhysicsBody b, Vector3 p, float r)
    {
        switch (b.Kind)
        {
            case ShapeKind.Box:
                {
                    b.GetYaw(out float s, out float c);
                    Vector3 lo = ToLocal(p - b.Center, s, c);
                    Vector3 q = Vector3.Clamp(lo, -b.HalfExtents, b.HalfExtents);
                    return Vector3.DistanceSquared(lo, q) <= r * r;
                }
            case ShapeKind.Sphere:
                {
                    float rr = r + b.Radius;
                    return Vector3.DistanceSquared(p, b.Center) <= rr * rr;
                }
            default:
                {
                    float hs = b.CapsuleHalfSegment;
                    Vector3 q = new(b.Center.X, Math.Clamp(p.Y, b.Center.Y - hs, b.Center.Y + hs), b.Center.Z);
                    float rr = r + b.Radius;
                    return Vector3.DistanceSquared(p, q) <= rr * rr;
                }
        }
    }

    /// <summary>Vertical cylinder (XZ radius, y0..y1) against a box, strict so that touching does not count.</summary>
    internal static bool BoxOverlapsCylinder(PhysicsBody b, Vector3 center, float radius, float y0, float y1)
    {
        Vector3 h = b.HalfExtents;
        if (y1 <= b.Center.Y - h.Y || y0 >= b.Center.Y + h.Y) return false;
        b.GetYaw(out float s, out float c);
        Vector3 lo = ToLocal(center - b.Center, s, c);
        float dx = lo.X - Math.Clamp(lo.X, -h.X, h.X);
        float dz = lo.Z - Math.Clamp(lo.Z, -h.Z, h.Z);
        return dx * dx + dz * dz < radius * radius;
    }

    /// <summary>Separation between a vertical capsule (segment centre p, half segment hs, radius r) and a
    /// body; negative when they overlap. <paramref name="n"/> points from the body toward the capsule.
    /// <paramref name="len"/> is the distance between the closest core points and <paramref name="sumR"/>
    /// the radius that must separate them; <paramref name="deep"/> means the capsule's core is inside a box.</summary>
    internal static float CapsuleContact(PhysicsBody b, Vector3 p, float hs, float r, out Vector3 n, out float len, out float sumR, out bool deep)
    {
        deep = false;
        Vector3 d;
        switch (b.Kind)
        {
            case ShapeKind.Box:
                {
                    b.GetYaw(out float s, out float c);
                    Vector3 h = b.HalfExtents;
                    Vector3 lp = ToLocal(p - b.Center, s, c);
                    float dx = lp.X - Math.Clamp(lp.X, -h.X, h.X);
                    float dz = lp.Z - Math.Clamp(lp.Z, -h.Z, h.Z);
                    float lowY = lp.Y - hs, highY = lp.Y + hs;
                    float dy = lowY > h.Y ? lowY - h.Y : highY < -h.Y ? highY + h.Y : 0f;
                    Vector3 dl = new(dx, dy, dz);
                    len = dl.Length();
                    sumR = r;
                    if (len > 1e-6f)
                    {
                        n = ToWorld(dl / len, s, c);
                        return len - r;
                    }
                    // Core inside the box: leave through the face that needs the shortest push.
                    deep = true;
                    float best = h.X + r - lp.X; Vector3 nl = Vector3.UnitX;
                    float v = lp.X + h.X + r; if (v < best) { best = v; nl = -Vector3.UnitX; }
                    v = h.Z + r - lp.Z; if (v < best) { best = v; nl = Vector3.UnitZ; }
                    v = lp.Z + h.Z + r; if (v < best) { best = v; nl = -Vector3.UnitZ; }
                    v = h.Y + r - lowY; if (v < best) { best = v; nl = Vector3.UnitY; }
                    v = highY + h.Y + r; if (v < best) { best = v; nl = -Vector3.UnitY; }
                    n = ToWorld(nl, s, c);
                    return -best;
                }
            case ShapeKind.Sphere:
                {
                    Vector3 q = new(p.X, Math.Clamp(b.Center.Y, p.Y - hs, p.Y + hs), p.Z);
                    d = q - b.Center;
                    sumR = r + b.Radius;
                    break;
                }
            default:
                {
                    float ohs = b.CapsuleHalfSegment;
                    float lowGap = (p.Y - hs) - (b.Center.Y + ohs);
                    float highGap = (p.Y + hs) - (b.Center.Y - ohs);
                    float dy = lowGap > 0f ? lowGap : highGap < 0f ? highGap : 0f;
                    d = new Vector3(p.X - b.Center.X, dy, p.Z - b.Center.Z);
                    sumR = r + b.Radius;
                    break;
                }
        }
        len = d.Length();
        n = len > 1e-6f ? d / len : Vector3.UnitY;
        return len - sumR;
    }
}
