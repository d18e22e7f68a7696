using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Contacts are pushed this far clear so the next move starts separated despite rounding.
    const float Skin = 5e-4f;
    // Normals flatter than this (about 45 degrees) count as walls in the sideways pass, so the rounded
    // bottom cannot ride up ledge edges that the step logic refused.
    const float WalkableCos = 0.7f;
    // How far a contact normal must point up (or down) to count as ground (or ceiling) in the flags.
    const float GroundCos = 0.3f;
    const int ResolveIterations = 4;

    enum PassKind { Rise, Side, Drop }

    // room for the crowd around the player in the largest level from the start: it never grows mid-fight
    readonly List<PhysicsBody> _moveCandidates = new(256);
    // the candidates' bounds, in the same order: a crowd packs dozens of limbs around the capsule, and
    // most of them are told apart from a contact by their bounds alone
    Vector3[] _candMin = new Vector3[256], _candMax = new Vector3[256];
    float _moveRadius, _moveHalfSeg;
    // Highest point this walk stood on; a capsule can perch on an edge taller than its own rise.
    float _groundY;

    struct CollectVisitor : IBodyVisitor
    {
        public Filter F;
        public Vector3 Min, Max;

        public PhysicsWorld World;

        public bool Visit(PhysicsBody b)
        {
            if (!F.Accept(b)) return true;
            b.GetBounds(out Vector3 mn, out Vector3 mx);
            if (mn.X <= Max.X && mx.X >= Min.X && mn.Y <= Max.Y && mx.Y >= Min.Y && mn.Z <= Max.Z && mx.Z >= Min.Z)
                World.AddCandidate(b, mn, mx);
            return true;
        }
    }

    void AddCandidate(PhysicsBody b, Vector3 min, Vector3 max)
    {
        int i = _moveCandidates.Count;
        if (i == _candMin.Length)
        {
            Array.Resize(ref _candMin, i * 2);
            Array.Resize(ref _candMax, i * 2);
        }
        _candMin[i] = min;
        _candMax[i] = max;
        _moveCandidates.Add(b);
    }

    /// <summary>Tries every candidate's exact contact, as before the bounds ruled most out (the mover's tests
    /// compare against it).</summary>
    internal bool TestEveryContact;

    // Rounding in the exact tests is far below this; a body whose bounds are farther than this from the
    // capsule's cannot be found touching it, nor nearer than a body that is.
    const float BoundsSlack = 1e-3f;

    /// <summary>How far candidate <paramref name="i"/>'s bounds lie from the capsule's bounds at
    /// <paramref name="p"/>, squared (0 when they meet). The exact separation is never less.</summary>
    float BoundsGapSq(int i, Vector3 p)
    {
        if (TestEveryContact) return 0f;
        Vector3 e = new(_moveRadius, _moveHalfSeg + _moveRadius, _moveRadius);
        Vector3 g = Vector3.Max(Vector3.Max(_candMin[i] - (p + e), (p - e) - _candMax[i]), Vector3.Zero);
        return g.LengthSquared();
    }

    /// <summary>Moves a vertical capsule (centre, radius, total height) by <paramref name="motion"/>: up,
    /// sideways with sliding, then down; steps onto ledges up to <paramref name="stepOffset"/> high.
    /// Free flight advances as far as the nearest collider allows, and near colliders the capsule moves
    /// at most half its radius between depenetrations, so it cannot pass through a wall of any thickness.
    /// Triggers are ignored; so are <paramref name="self"/> and the bodies it ignores.</summary>
    public CollisionFlags MoveCapsule(ref Vector3 center, float radius, float height, Vector3 motion, float stepOffset, int layerMask, PhysicsBody? self = null)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        radius = MathF.Max(radius, 1e-3f);
        _moveRadius = radius;
        _moveHalfSeg = MathF.Max(0f, height * 0.5f - radius);
        stepOffset = MathF.Max(stepOffset, 0f);

        EnsureStatic();
        GatherCandidates(center, motion.Length() + stepOffset + 0.1f, layerMask, self);

        // A capsule standing still makes the same move from the same place frame after frame (or between two
        // places a rounding apart): with the same bodies about it, in the same places and shapes, the move
        // is the one worked out then.
        var ask = new MoveAsk { Center = center, Motion = motion, Radius = radius, Height = height, Step = stepOffset };
        bool keep = !TestEveryContact && _moveCandidates.Count <= MaxKeptCandidates;
        if (keep)
            for (int k = 0; k < _asked.Length; k++)
                if (SameAsk(ref _asked[k], ask))
                {
                    center = _asked[k].Result;
                    _moveCandidates.Clear();
                    return _asked[k].Flags;
                }
        var flags = MoveFresh(ref center, motion, stepOffset);
        if (keep)
        {
            // the older of the two answers kept makes room
            ref var kept = ref _asked[_nextAsked];
            _nextAsked = 1 - _nextAsked;
            var shapes = kept.Shapes ?? new CandidateShape[MaxKeptCandidates];
            kept = ask;
            kept.Shapes = shapes;
            kept.Count = _moveCandidates.Count;
            kept.Filled = true;
            for (int i = 0; i < kept.Count; i++) shapes[i] = new CandidateShape(_moveCandidates[i]);
            kept.Result = center;
            kept.Flags = flags;
        }
        _moveCandidates.Clear();
        return flags;
    }

    const int MaxKeptCandidates = 32;

    /// <summary>What a move reads of a body it might touch.</summary>
    readonly struct CandidateShape
    {
        readonly PhysicsBody body;
        readonly Vector3 center, halfExtents;
        readonly float yaw, radius, height;

        public CandidateShape(PhysicsBody b)
        {
            body = b; center = b.Center; halfExtents = b.HalfExtents; yaw = b.Yaw; radius = b.Radius; height = b.Height;
        }

        public bool Is(PhysicsBody b) =>
            ReferenceEquals(body, b) && Bits(center, b.Center) && Bits(halfExtents, b.HalfExtents) &&
            Bits(yaw, b.Yaw) && Bits(radius, b.Radius) && Bits(height, b.Height);
    }

    struct MoveAsk
    {
        public Vector3 Center, Motion, Result;
        public float Radius, Height, Step;
        public CandidateShape[]? Shapes;
        public int Count;
        public bool Filled;
        public CollisionFlags Flags;
    }

    // room for both answers made with the world, so the first moves of a level make nothing
    readonly MoveAsk[] _asked =
    {
        new() { Shapes = new CandidateShape[MaxKeptCandidates] },
        new() { Shapes = new CandidateShape[MaxKeptCandidates] },
    };
    int _nextAsked;

    bool SameAsk(ref MoveAsk was, in MoveAsk ask)
    {
        if (!was.Filled || was.Count != _moveCandidates.Count || !Bits(was.Center, ask.Center) || !Bits(was.Motion, ask.Motion) ||
            !Bits(was.Radius, ask.Radius) || !Bits(was.Height, ask.Height) || !Bits(was.Step, ask.Step)) return false;
        var shapes = was.Shapes!;
        for (int i = 0; i < was.Count; i++)
            if (!shapes[i].Is(_moveCandidates[i])) return false;
        return true;
    }

    static bool Bits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool Bits(Vector3 a, Vector3 b) => Bits(a.X, b.X) && Bits(a.Y, b.Y) && Bits(a.Z, b.Z);

    CollisionFlags MoveFresh(ref Vector3 center, Vector3 motion, float stepOffset)
    {
        CollisionFlags flags = CollisionFlags.None;
        Vector3 none = Vector3.Zero;
        Vector3 start = center;
        Resolve(ref start, PassKind.Rise, ref none, ref flags);

        Vector3 side = new(motion.X, 0f, motion.Z);
        float up = motion.Y;
        if (stepOffset > 0f && side.LengthSquared() > 1e-12f)
        {
            Vector3 p = start;
            CollisionFlags stepFlags = flags;
            Walk(ref p, side, up, stepOffset, ref stepFlags);
            // Standing on (or rising to) something taller than the step allows means an edge was
            // climbed rather than stepped onto: redo the move without the lift.
            float allowed = stepOffset + MathF.Max(up, 0f) + 1e-3f;
            float foot = start.Y - _moveHalfSeg - _moveRadius;
            if (p.Y - start.Y <= allowed && _groundY - foot <= allowed)
            {
                center = p;
                return stepFlags;
            }
        }
        Walk(ref start, side, up, 0f, ref flags);
        center = start;
        return flags;
    }

    void GatherCandidates(Vector3 c, float reach, int layerMask, PhysicsBody? self)
    {
        _moveCandidates.Clear();
        Vector3 e = new(reach + _moveRadius, reach + _moveHalfSeg + _moveRadius, reach + _moveRadius);
        var v = new CollectVisitor { F = new Filter { Mask = layerMask, Ignore = self }, Min = c - e, Max = c + e, World = this };
        _grid.Query(v.Min, v.Max, ref v);
        _bvh.Query(v.Min, v.Max, ref v);
    }

    void Walk(ref Vector3 p, Vector3 side, float up, float lift, ref CollisionFlags flags)
    {
        _groundY = float.NegativeInfinity;
        if (up > 0f) Pass(ref p, new Vector3(0f, up, 0f), PassKind.Rise, ref flags);
        float lifted = 0f;
        if (lift > 0f)
        {
            // Touches made only by the step lift are not the caller's collisions.
            CollisionFlags unused = CollisionFlags.None;
            float y0 = p.Y;
            Pass(ref p, new Vector3(0f, lift, 0f), PassKind.Rise, ref unused);
            lifted = MathF.Max(p.Y - y0, 0f);
        }
        Pass(ref p, side, PassKind.Side, ref flags);
        float down = lifted + MathF.Max(-up, 0f);
        if (down > 0f) Pass(ref p, new Vector3(0f, -down, 0f), PassKind.Drop, ref flags);
    }

    void Pass(ref Vector3 p, Vector3 delta, PassKind kind, ref CollisionFlags flags)
    {
        Vector3 remaining = delta;
        float maxStep = _moveRadius * 0.5f;
        for (int guard = 0; guard < 1_000_000 && remaining.LengthSquared() > 1e-14f; guard++)
        {
            float len = remaining.Length();
            float free = NearestSeparation(p) - Skin;
            float step = MathF.Min(len, MathF.Max(maxStep, free));
            float k = step / len;
            p += remaining * k;
            remaining *= 1f - k;
            Resolve(ref p, kind, ref remaining, ref flags);
        }
    }

    float[] _candGap = new float[256];

    float NearestSeparation(Vector3 p)
    {
        // The least separation is the same whatever order the bodies are tried in, so the ones whose
        // bounds touch the capsule's go first and make the bound that rules most of the rest out.
        float best = float.PositiveInfinity;
        var list = _moveCandidates;
        if (_candGap.Length < list.Count) _candGap = new float[_candMin.Length];
        for (int i = 0; i < list.Count; i++)
        {
            float gap = _candGap[i] = BoundsGapSq(i, p);
            if (gap > BoundsSlack * BoundsSlack) continue;
            float sep = ShapeQueries.CapsuleContact(list[i], p, _moveHalfSeg, _moveRadius, out _, out _, out _, out _);
            if (sep < best) best = sep;
        }
        if (best < 0f) return best;   // in contact: nothing apart can be nearer
        for (int i = 0; i < list.Count; i++)
        {
            float gap = _candGap[i];
            if (gap <= BoundsSlack * BoundsSlack || gap > (best + BoundsSlack) * (best + BoundsSlack)) continue;
            float sep = ShapeQueries.CapsuleContact(list[i], p, _moveHalfSeg, _moveRadius, out _, out _, out _, out _);
            if (sep < best) best = sep;
        }
        return best;
    }

    void Resolve(ref Vector3 p, PassKind kind, ref Vector3 remaining, ref CollisionFlags flags)
    {
        var list = _moveCandidates;
        for (int iter = 0; iter < ResolveIterations; iter++)
        {
            bool any = false;
            for (int i = 0; i < list.Count; i++)
            {
                if (BoundsGapSq(i, p) > BoundsSlack * BoundsSlack) continue;
                float sep = ShapeQueries.CapsuleContact(list[i], p, _moveHalfSeg, _moveRadius, out Vector3 n, out float len, out float sumR, out bool deep);
                if (sep >= 0f) continue;
                any = true;
                float depth = -sep;
                float hl = MathF.Sqrt(n.X * n.X + n.Z * n.Z);
                float dy = len * n.Y, dh = len * hl;
                if (!deep && (kind == PassKind.Drop ? n.Y > 1e-3f : kind == PassKind.Side && n.Y >= WalkableCos))
                {
                    float groundY = p.Y - _moveHalfSeg - n.Y * (len - (sumR - _moveRadius));
                    if (groundY > _groundY) _groundY = groundY;
                }
                if (kind == PassKind.Side && !deep && MathF.Abs(n.Y) < WalkableCos && hl > 1e-5f)
                {
                    // Push straight out sideways far enough to clear, instead of up the edge.
                    depth = MathF.Sqrt(MathF.Max(sumR * sumR - dy * dy, 0f)) - dh;
                    n = new Vector3(n.X / hl, 0f, n.Z / hl);
                }
                else if (kind == PassKind.Drop && !deep && n.Y > 1e-3f)
                {
                    // Landing stops on the first thing underfoot (an edge included) rather than sliding off
                    // it sideways, which would undo the forward progress of a step onto a ledge.
                    depth = MathF.Sqrt(MathF.Max(sumR * sumR - dh * dh, 0f)) - dy;
                    n = Vector3.UnitY;
                }
                p += n * (depth + Skin);
                flags |= n.Y > GroundCos ? CollisionFlags.Below : n.Y < -GroundCos ? CollisionFlags.Above : CollisionFlags.Sides;
                float into = Vector3.Dot(remaining, n);
                if (into < 0f) remaining -= n * into;
            }
            if (!any) break;
        }
    }
}
