/*
 * Narrows a ray, swept sphere or box query to the few static bodies worth an exact test. Build
 * reads each body's bounds, splits the set recursively by reordering _order, then copies the
 * bodies into leaf order. Raycast and Query walk the nodes from index 0 and hand the bodies of
 * reached leaves to the caller's visitor, which decides what really counts as a hit. Bounds are
 * read only in Build, so a moved body is found at its old place until the next one. Build
 * overwrites the arrays the walks read, so it must not run during a walk.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Walks take visitors as ref structs: calls need no boxing, and results gathered in the visitor's
/// fields remain in the caller's variable.
/// </summary>
internal interface IRayVisitor
{
    /// <summary>Tests one body; may shrink <paramref name="maxT"/> to prune the rest of the walk.</summary>
    void Visit(PhysicsBody body, ref float maxT);
}

internal interface IBodyVisitor
{
    /// <summary>Returns false to end the walk early.</summary>
    bool Visit(PhysicsBody body);
}

/// <summary>Bounding volume tree over the static bodies, built with binned SAH. Level geometry rarely
/// moves, so it is rebuilt whole instead of refitted; queries walk it with a stack on the call stack
/// and allocate nothing.</summary>
internal sealed class StaticBvh
{
    struct Node
    {
        public Vector3 Min;
        public int Start;   // first item for a leaf, left child for an inner node (right = Start + 1)
        public Vector3 Max;
        public int Count;   // 0 for an inner node
    }

    const int MaxLeaf = 2;
    const int Bins = 12;
    const int MaxSahDepth = 40;   // past this, median splits keep the depth inside the walk stack
    /// <summary>
    /// A walk pops one node and pushes at most two, so it holds at most one entry per level plus
    /// one. Forty SAH levels and about thirty halvings of an int-sized count need some 71 entries.
    /// </summary>
    const int StackSize = 128;

    Node[] _nodes = new Node[8];
    int _nodeCount;
    PhysicsBody[] _items = Array.Empty<PhysicsBody>();
    /// <summary>
    /// Indexed by position in the list given to Build, not by leaf order; go through _order to
    /// reach them.
    /// </summary>
    Vector3[] _bmin = Array.Empty<Vector3>(), _bmax = Array.Empty<Vector3>(), _cent = Array.Empty<Vector3>();
    int[] _order = Array.Empty<int>();
    /// <summary>
    /// One set of bins serves the whole recursion, because BestBin is done with it before Split
    /// descends.
    /// </summary>
    readonly int[] _binCount = new int[Bins];
    readonly Vector3[] _binMin = new Vector3[Bins], _binMax = new Vector3[Bins];
    readonly float[] _rightCost = new float[Bins];

    public int Count { get; private set; }

    public void Build(List<PhysicsBody> bodies)
    {
        int n = bodies.Count;
        Count = n;
        _nodeCount = 0;
        if (n == 0) return;
        if (_order.Length < n)
        {
            int cap = Math.Max(n, _order.Length * 2);
            _order = new int[cap];
            _bmin = new Vector3[cap]; _bmax = new Vector3[cap]; _cent = new Vector3[cap];
            _items = new PhysicsBody[cap];
        }
        // Both sides of a split get at least one item, so n bodies make at most n leaves and 2n -
        // 1 nodes. The array therefore never has to grow while Split holds a ref into it.
        if (_nodes.Length < 2 * n) _nodes = new Node[2 * n];
        for (int i = 0; i < n; i++)
        {
            bodies[i].GetBounds(out _bmin[i], out _bmax[i]);
            _cent[i] = (_bmin[i] + _bmax[i]) * 0.5f;
            _order[i] = i;
        }
        _nodeCount = 1;
        Split(0, 0, n, 0);
        // Leaf ranges index _order during the build; copying in that order lets the walks use the
        // same ranges directly on _items.
        for (int i = 0; i < n; i++) _items[i] = bodies[_order[i]];
        // Slots past n can still hold bodies from a larger earlier build and would keep them
        // alive.
        Array.Clear(_items, n, _items.Length - n);
    }

    void Split(int node, int start, int count, int depth)
    {
        Vector3 mn = new(float.PositiveInfinity), mx = new(float.NegativeInfinity);
        Vector3 cmn = mn, cmx = mx;
        for (int i = start; i < start + count; i++)
        {
            int o = _order[i];
            mn = Vector3.Min(mn, _bmin[o]); mx = Vector3.Max(mx, _bmax[o]);
            cmn = Vector3.Min(cmn, _cent[o]); cmx = Vector3.Max(cmx, _cent[o]);
        }
        ref Node nd = ref _nodes[node];
        nd.Min = mn; nd.Max = mx;
        if (count <= MaxLeaf) { MakeLeaf(node, start, count); return; }

        Vector3 ext = cmx - cmn;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float lo = Axis(cmn, axis), span = Axis(ext, axis);
        int mid;
        // Coincident centroids give no usable span to divide by, yet a split by count still works:
        // four bodies at one point become two and two.
        if (span < 1e-6f || depth >= MaxSahDepth) mid = MedianSplit(start, count, axis);
        else
        {
            int split = BestBin(start, count, axis, lo, span);
            mid = split < 0 ? MedianSplit(start, count, axis) : Partition(start, count, axis, lo, span, split);
        }

        // Both children are reserved before either is split, otherwise the left subtree's nodes
        // would land between them and right = Start + 1 would fail.
        int left = _nodeCount;
        _nodeCount += 2;
        _nodes[node].Start = left;
        // The node array is reused between builds, so an old leaf count may be here and must be
        // cleared.
        _nodes[node].Count = 0;
        Split(left, start, mid - start, depth + 1);
        Split(left + 1, mid, start + count - mid, depth + 1);
    }

    void MakeLeaf(int node, int start, int count)
    {
        _nodes[node].Start = start;
        _nodes[node].Count = count;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Half the surface area is enough, since costs are only compared. A 2 x 3 x 4 box gives 6 + 12
    /// + 8 = 26.
    /// </summary>
    static float HalfArea(Vector3 mn, Vector3 mx)
    {
        Vector3 e = Vector3.Max(mx - mn, Vector3.Zero);
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    /// <summary>
    /// With lo 0 and span 6, a centroid at 3 falls in bin 6; one at 6 computes 12 and is clamped to
    /// 11. BestBin and Partition must both use this, or the chosen split could leave a side empty.
    /// </summary>
    int BinOf(int item, int axis, float lo, float span) =>
        Math.Clamp((int)((Axis(_cent[item], axis) - lo) / span * Bins), 0, Bins - 1);

    /// <summary>Last bin of the left side of the cheapest split, or -1 when every split leaves one side empty.</summary>
    int BestBin(int start, int count, int axis, float lo, float span)
    {
        for (int b = 0; b < Bins; b++)
        {
            _binCount[b] = 0;
            _binMin[b] = new Vector3(float.PositiveInfinity);
            _binMax[b] = new Vector3(float.NegativeInfinity);
        }
        for (int i = start; i < start + count; i++)
        {
            int o = _order[i];
            int b = BinOf(o, axis, lo, span);
            _binCount[b]++;
            _binMin[b] = Vector3.Min(_binMin[b], _bmin[o]);
            _binMax[b] = Vector3.Max(_binMax[b], _bmax[o]);
        }
        Vector3 rmn = new(float.PositiveInfinity), rmx = new(float.NegativeInfinity);
        int rc = 0;
        for (int b = Bins - 1; b > 0; b--)
        {
            rmn = Vector3.Min(rmn, _binMin[b]); rmx = Vector3.Max(rmx, _binMax[b]);
            rc += _binCount[b];
            // Cost of putting bins b to the last on the right, stored so the left-to-right sweep
            // can look it up.
            _rightCost[b] = rc == 0 ? float.PositiveInfinity : rc * HalfArea(rmn, rmx);
        }
        Vector3 lmn = new(float.PositiveInfinity), lmx = new(float.NegativeInfinity);
        int lc = 0, best = -1;
        float bestCost = float.PositiveInfinity;
        for (int b = 0; b < Bins - 1; b++)
        {
            lmn = Vector3.Min(lmn, _binMin[b]); lmx = Vector3.Max(lmx, _binMax[b]);
            lc += _binCount[b];
            if (lc == 0 || lc == count) continue;
            // Item count times area estimates the tests a random ray will cause: 3 items at half
            // area 10 against 2 at 6 cost 30 + 12 = 42.
            float cost = lc * HalfArea(lmn, lmx) + _rightCost[b + 1];
            if (cost < bestCost) { bestCost = cost; best = b; }
        }
        return best;
    }

    int Partition(int start, int count, int axis, float lo, float span, int split)
    {
        int i = start, j = start + count - 1;
        while (i <= j)
        {
            // The item swapped in from j has not been examined yet, so i stays put. On return, i
            // is the first item of the right side.
            if (BinOf(_order[i], axis, lo, span) <= split) i++;
            else { (_order[i], _order[j]) = (_order[j], _order[i]); j--; }
        }
        return i;
    }

    int MedianSplit(int start, int count, int axis)
    {
        // Insertion sort by centroid: ranges that get here are small or already deep.
        for (int i = start + 1; i < start + count; i++)
        {
            int o = _order[i];
            float k = Axis(_cent[o], axis);
            int j = i - 1;
            // Strict comparison leaves equal centroids in place, so a range of identical ones
            // takes a single pass.
            while (j >= start && Axis(_cent[_order[j]], axis) > k) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = o;
        }
        return start + count / 2;
    }

    /// <summary>
    /// Slab test on the box grown by inflate. Its corners stay square, so a swept sphere may be let
    /// through needlessly but is not lost. For x from 4 to 6, origin 0, direction +X and inflate 1,
    /// the entry is 3; a maxT of 2 rejects it.
    /// </summary>
    static bool RayBox(in Node n, Vector3 o, Vector3 inv, float inflate, float maxT, out float tEnter)
    {
        Vector3 pad = new(inflate);
        Vector3 t1 = (n.Min - pad - o) * inv, t2 = (n.Max + pad - o) * inv;
        Vector3 tmin = Vector3.Min(t1, t2), tmax = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float tExit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return tEnter <= tExit;
    }

    /// <summary>
    /// A true infinity times a zero distance would be NaN when the origin lies on a box plane; a
    /// huge finite value gives 0 instead.
    /// </summary>
    static float SafeInv(float d) => MathF.Abs(d) < 1e-20f ? 1e30f : 1f / d;

    /// <summary>Visits the bodies whose leaves the ray (inflated by <paramref name="inflate"/> for swept
    /// spheres) reaches, nearest first, skipping nodes beyond the current <paramref name="maxT"/>.</summary>
    public void Raycast<T>(Vector3 o, Vector3 d, float inflate, ref float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        if (_nodeCount == 0) return;
        Vector3 inv = new(SafeInv(d.X), SafeInv(d.Y), SafeInv(d.Z));
        if (!RayBox(_nodes[0], o, inv, inflate, maxT, out float t0)) return;
        Span<int> stack = stackalloc int[StackSize];
        Span<float> entry = stackalloc float[StackSize];
        int sp = 0;
        stack[sp] = 0; entry[sp++] = t0;
        Node[] nodes = _nodes;
        while (sp > 0)
        {
            sp--;
            // maxT may have shrunk since this node was pushed.
            if (entry[sp] > maxT) continue;
            ref Node nd = ref nodes[stack[sp]];
            if (nd.Count > 0)
            {
                // Order follows box entry, and boxes can overlap, so a later body may still be the
                // nearer hit; the visitor has to compare distances.
                for (int i = nd.Start; i < nd.Start + nd.Count; i++) visitor.Visit(_items[i], ref maxT);
                continue;
            }
            int l = nd.Start;
            bool hl = RayBox(nodes[l], o, inv, inflate, maxT, out float tl);
            bool hr = RayBox(nodes[l + 1], o, inv, inflate, maxT, out float tr);
            if (hl && hr)
            {
                // Near child on top so it is walked first and can shrink maxT for the far one.
                if (tl <= tr) { stack[sp] = l + 1; entry[sp++] = tr; stack[sp] = l; entry[sp++] = tl; }
                else { stack[sp] = l; entry[sp++] = tl; stack[sp] = l + 1; entry[sp++] = tr; }
            }
            else if (hl) { stack[sp] = l; entry[sp++] = tl; }
            else if (hr) { stack[sp] = l + 1; entry[sp++] = tr; }
        }
    }

    /// <summary>Visits the bodies whose leaf boxes overlap [min, max].</summary>
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IBodyVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        int sp = 0;
        stack[sp++] = 0;
        Node[] nodes = _nodes;
        while (sp > 0)
        {
            ref Node nd = ref nodes[stack[--sp]];
            // Touching boxes count as overlapping. A leaf box covers up to two bodies, so the
            // visitor can receive one whose own bounds lie outside the range.
            if (nd.Min.X > max.X || nd.Max.X < min.X || nd.Min.Y > max.Y || nd.Max.Y < min.Y || nd.Min.Z > max.Z || nd.Max.Z < min.Z)
                continue;
            if (nd.Count > 0)
            {
                for (int i = nd.Start; i < nd.Start + nd.Count; i++)
                    if (!visitor.Visit(_items[i])) return;
                continue;
            }
            stack[sp++] = nd.Start;
            stack[sp++] = nd.Start + 1;
        }
    }
}
