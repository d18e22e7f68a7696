using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Physics;

/// <summary>Which bodies a <see cref="PhysicsWorld.RaycastNearest"/> counts as a hit (a sight line passes
/// over the looker's own limbs).</summary>
public interface IRayHitChoice
{
    bool Counts(PhysicsBody body);
}

/// <summary>Colliders and the queries the game makes against them. Static bodies sit in a tree that is
/// rebuilt lazily after any static change; moving bodies sit in a grid they are kept in as they move. Queries
/// allocate nothing once warm. Not thread safe: the game queries from its update thread.
/// A cast that starts inside a collider hits it at distance 0, at the cast origin, with the normal
/// facing back along the cast.</summary>
public sealed partial class PhysicsWorld
{
    readonly List<PhysicsBody> _bodies = new();
    readonly DynamicGrid _grid = new();
    /// <summary>Tests every moving body in every query, as before the grid (the grid's tests compare against it).</summary>
    internal bool BruteForceDynamic { set => _grid.VisitsEveryBody = value; }
    /// <summary>Keeps the grid built however few moving bodies there are (for its tests).</summary>
    internal bool AlwaysGrid { set => _grid.AlwaysBuilt = value; }
    readonly List<PhysicsBody> _staticScratch = new();
    readonly StaticBvh _bvh = new();
    bool _staticDirty;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    public PhysicsBody AddBox(Vector3 center, Vector3 halfExtents, float yawDeg, int layer, bool isStatic, object? owner = null) =>
        Add(new PhysicsBody(ShapeKind.Box) { Center = center, HalfExtents = halfExtents, Yaw = yawDeg, Layer = layer, IsStatic = isStatic, Owner = owner });

    public PhysicsBody AddSphere(Vector3 center, float radius, int layer, bool isStatic, object? owner = null) =>
        Add(new PhysicsBody(ShapeKind.Sphere) { Center = center, Radius = radius, Layer = layer, IsStatic = isStatic, Owner = owner });

    /// <summary>Vertical capsule; <paramref name="height"/> is the total height including both caps.</summary>
    public PhysicsBody AddCapsule(Vector3 center, float radius, float height, int layer, bool isStatic, object? owner = null) =>
        Add(new PhysicsBody(ShapeKind.Capsule) { Center = center, Radius = radius, Height = height, Layer = layer, IsStatic = isStatic, Owner = owner });

    PhysicsBody Add(PhysicsBody b)
    {
        b.World = this;
        _bodies.Add(b);
        b.InStaticSet = b.IsStatic;
        if (b.IsStatic) _staticDirty = true;
        else _grid.Add(b);
        return b;
    }

    /// <summary>Puts a body taken out by <see cref="Remove"/> back, as it was made.</summary>
    internal PhysicsBody AddAgain(PhysicsBody b) => b.World == null ? Add(b) : b;

    public void Remove(PhysicsBody b)
    {
        if (b.World != this) return;
        _bodies.Remove(b);
        if (b.InStaticSet) _staticDirty = true;
        else _grid.Remove(b);
        if (b.IgnoredBodies != null)
        {
            foreach (var other in b.IgnoredBodies) other.IgnoredBodies?.Remove(b);
            b.IgnoredBodies.Clear();   // kept for the body's next time in the world
        }
        b.World = null;
    }

    internal void OnBodyMoved(PhysicsBody b)
    {
        if (b.IsStatic != b.InStaticSet)
        {
            if (b.IsStatic) _grid.Remove(b);
            else _grid.Add(b);
            b.InStaticSet = b.IsStatic;
            _staticDirty = true;
        }
        else if (b.InStaticSet) _staticDirty = true;
        else _grid.Moved(b);
    }

    public void IgnoreCollision(PhysicsBody a, PhysicsBody b, bool ignore = true)
    {
        if (ignore)
        {
            if (a.Ignores(b)) return;
            (a.IgnoredBodies ??= new List<PhysicsBody>()).Add(b);
            (b.IgnoredBodies ??= new List<PhysicsBody>()).Add(a);
        }
        else
        {
            a.IgnoredBodies?.Remove(b);
            b.IgnoredBodies?.Remove(a);
        }
    }

    void EnsureStatic()
    {
        if (!_staticDirty) return;
        _staticScratch.Clear();
        foreach (var b in _bodies)
            if (b.InStaticSet) _staticScratch.Add(b);
        _bvh.Build(_staticScratch);
        _staticScratch.Clear();
        _staticDirty = false;
    }

    internal struct Filter
    {
        public int Mask;
        public bool Triggers;
        public PhysicsBody? Ignore;
        public bool StaticBoxesOnly;

        public readonly bool Accept(PhysicsBody b)
        {
            if (!b.Enabled || (Mask & (1 << b.Layer)) == 0 || (b.IsTrigger && !Triggers)) return false;
            if (StaticBoxesOnly && b.Kind != ShapeKind.Box) return false;
            return Ignore == null || (!ReferenceEquals(b, Ignore) && !Ignore.Ignores(b));
        }
    }

    struct NearestVisitor<TChoice> : IRayVisitor where TChoice : struct, IRayHitChoice
    {
        public Vector3 O, D;
        public float Radius;
        public Filter F;
        public TChoice Choice;
        public bool Found;
        public RaycastHit Hit;

        public void Visit(PhysicsBody b, ref float maxT)
        {
            if (!F.Accept(b)) return;
            if (!ShapeQueries.Cast(b, O, D, Radius, maxT, out float t, out Vector3 n, out Vector3 p)) return;
            if (Found && t >= Hit.distance) return;
            // asked only of a body that would be the nearest so far
            if (!Choice.Counts(b)) return;
            Found = true;
            Hit = new RaycastHit { body = b, point = p, normal = n, distance = t };
            maxT = t;
        }
    }

    struct EveryBody : IRayHitChoice
    {
        public readonly bool Counts(PhysicsBody body) => true;
    }

    struct AllVisitor : IRayVisitor
    {
        public Vector3 O, D;
        public Filter F;
        public List<RaycastHit> Results;

        public void Visit(PhysicsBody b, ref float maxT)
        {
            if (!F.Accept(b)) return;
            if (ShapeQueries.Cast(b, O, D, 0f, maxT, out float t, out Vector3 n, out Vector3 p))
                Results.Add(new RaycastHit { body = b, point = p, normal = n, distance = t });
        }
    }

    /// <summary>The nearest hit among the bodies <paramref name="choice"/> counts: the first one a walk over
    /// <see cref="RaycastAll"/>'s sorted hits would stop at, passing over the rest, without listing them all.
    /// Hits at the same distance go in the same order as there.</summary>
    public bool RaycastNearest<TChoice>(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, ref TChoice choice,
        out RaycastHit hit, bool queryTriggers = false) where TChoice : struct, IRayHitChoice
    {
        hit = default;
        if (!Normalize(direction, out Vector3 d) || !(maxDistance >= 0f)) return false;
        EnsureStatic();
        var v = new NearestVisitor<TChoice> { O = origin, D = d, F = new Filter { Mask = layerMask, Triggers = queryTriggers }, Choice = choice };
        float maxT = maxDistance;
        _grid.Raycast(origin, d, 0f, ref maxT, ref v);
        _bvh.Raycast(origin, d, 0f, ref maxT, ref v);
        choice = v.Choice;
        hit = v.Hit;
        return v.Found;
    }

    internal bool CastCore(Vector3 origin, Vector3 unitDir, float radius, float maxDistance, in Filter f, out RaycastHit hit)
    {
        EnsureStatic();
        var v = new NearestVisitor<EveryBody> { O = origin, D = unitDir, Radius = radius, F = f };
        float maxT = maxDistance;
        if (!f.StaticBoxesOnly) _grid.Raycast(origin, unitDir, radius, ref maxT, ref v);
        _bvh.Raycast(origin, unitDir, radius, ref maxT, ref v);
        hit = v.Hit;
        return v.Found;
    }

    static bool Normalize(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) { unit = default; return false; }
        unit = direction / len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool queryTriggers = false, PhysicsBody? ignoreBody = null)
    {
        hit = default;
        if (!Normalize(direction, out Vector3 d) || !(maxDistance >= 0f)) return false;
        var f = new Filter { Mask = layerMask, Triggers = queryTriggers, Ignore = ignoreBody };
        return CastCore(origin, d, 0f, maxDistance, f, out hit);
    }

    /// <summary>Every body the ray enters within <paramref name="maxDistance"/>, one hit per body.
    /// Clears <paramref name="results"/> first and returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        bool sortByDistance = true, bool queryTriggers = false, PhysicsBody? ignoreBody = null)
    {
        results.Clear();
        if (!Normalize(direction, out Vector3 d) || !(maxDistance >= 0f)) return 0;
        EnsureStatic();
        var v = new AllVisitor { O = origin, D = d, Results = results, F = new Filter { Mask = layerMask, Triggers = queryTriggers, Ignore = ignoreBody } };
        float maxT = maxDistance;
        _grid.Raycast(origin, d, 0f, ref maxT, ref v);
        _bvh.Raycast(origin, d, 0f, ref maxT, ref v);
        if (sortByDistance)
        {
            // Insertion sort: hit lists are short and this keeps the call allocation free.
            for (int i = 1; i < results.Count; i++)
            {
                RaycastHit h = results[i];
                int j = i - 1;
                while (j >= 0 && results[j].distance > h.distance) { results[j + 1] = results[j]; j--; }
                results[j + 1] = h;
            }
        }
        return results.Count;
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = ~0, bool queryTriggers = false, PhysicsBody? ignoreBody = null)
    {
        Vector3 delta = end - start;
        return Raycast(start, delta, out hit, delta.Length(), layerMask, queryTriggers, ignoreBody);
    }

    /// <summary>Sweeps a sphere; <c>hit.point</c> is the contact on the collider, <c>hit.distance</c> how far
    /// the centre travelled. Starting in contact reports distance 0.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = ~0, bool queryTriggers = false, PhysicsBody? ignoreBody = null)
    {
        hit = default;
        if (!Normalize(direction, out Vector3 d) || !(maxDistance >= 0f)) return false;
        var f = new Filter { Mask = layerMask, Triggers = queryTriggers, Ignore = ignoreBody };
        return CastCore(origin, d, MathF.Max(radius, 0f), maxDistance, f, out hit);
    }

    struct OverlapVisitor : IBodyVisitor
    {
        public Vector3 C;
        public float R;
        public Filter F;
        public List<PhysicsBody> Results;

        public bool Visit(PhysicsBody b)
        {
            if (F.Accept(b) && ShapeQueries.OverlapsSphere(b, C, R)) Results.Add(b);
            return true;
        }
    }

    /// <summary>Bodies touching the sphere. Clears <paramref name="results"/> first and returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<PhysicsBody> results,
        bool queryTriggers = false, PhysicsBody? ignoreBody = null)
    {
        results.Clear();
        EnsureStatic();
        var v = new OverlapVisitor { C = center, R = radius, Results = results, F = new Filter { Mask = layerMask, Triggers = queryTriggers, Ignore = ignoreBody } };
        Vector3 e = new(radius);
        _grid.Query(center - e, center + e, ref v);
        _bvh.Query(center - e, center + e, ref v);
        return results.Count;
    }

    struct CylinderVisitor : IBodyVisitor
    {
        public Vector3 C;
        public float R, Y0, Y1;
        public Filter F;
        public bool Found;

        public bool Visit(PhysicsBody b)
        {
            if (!F.Accept(b) || !ShapeQueries.BoxOverlapsCylinder(b, C, R, Y0, Y1)) return true;
            Found = true;
            return false;
        }
    }

    /// <summary>Whether any static box on the mask cuts into the vertical cylinder (used to bake navigation).</summary>
    internal bool StaticBoxOverlapsCylinder(Vector3 center, float radius, float y0, float y1, int layerMask)
    {
        EnsureStatic();
        var v = new CylinderVisitor { C = center, R = radius, Y0 = y0, Y1 = y1, F = new Filter { Mask = layerMask, StaticBoxesOnly = true } };
        _bvh.Query(new Vector3(center.X - radius, y0, center.Z - radius), new Vector3(center.X + radius, y1, center.Z + radius), ref v);
        return v.Found;
    }
}
