using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The moving bodies (agents, the player, pickups) in a uniform grid over the ground plane, so a cast or an
/// overlap tests the bodies near it instead of every one. A body sits in every cell its bounds touch and is
/// moved between cells when it reports a move. A query walks the cells it passes and meets each body once.
/// Bodies too large for a few cells, or placed at no sensible coordinate, are tested by every query.
/// A few dozen bodies are quicker to test one by one than to look up cell by cell, so the grid is only
/// built once there are more than that.
/// Each body's bounds are kept beside its entries, and each cell keeps the bounds of all it holds: a shot
/// over a crowd on the stands below passes above their cells, and is not asked about any limb in them.
/// </summary>
internal sealed class DynamicGrid
{
    public const float CellSize = 4f;
    const float InvCell = 1f / CellSize;
    const int MaxCellsPerBody = 64;
    /// <summary>Past this many cells a query is cheaper as a plain walk over every body.</summary>
    const int MaxCellsPerQuery = 2048;

    // Each cell is a chain of entries in one shared array, kept in the order the bodies came in. A crowd
    // walking across the level reuses the freed entries, so moving bodies allocate nothing once the array
    // has room for the most entries there have been at once (it only grows, by doubling).
    // An entry carries its body's bounds, so a query rules most of a crowded cell out without looking
    // anything up; NextOfBody links the entries of one body, in the order of its cells.
    // linked both ways in its cell, so a body leaves a crowded cell without a walk along it
    struct Entry { public Vector3 Min, Max; public int Slot, Next, Prev, NextOfBody; }
    // A cell's bounds hold every body in it; after a body left they may be larger than need be (Loose) and
    // are drawn in again the next time a query reaches the cell.
    struct Cell { public int Head, Tail; public Vector3 Min, Max; public bool Loose; }
    // One slot a body, for as long as it is in the grid: its first entry and the last query that met it,
    // so a query reads nothing of the body itself until its bounds say it might be hit.
    struct Slot { public PhysicsBody? Body; public int Stamp, NextFree, FirstEntry; }
    // Cells over the level's ground lie in one flat array (an empty one has no head), looked up by their
    // place; cells outside it, for bodies flung far away, in a table.
    Cell[] dense = Array.Empty<Cell>();
    int denseX0, denseZ0, denseW, denseH;
    const int MaxDenseCells = 1 << 16;
    readonly Dictionary<long, Cell> cells = new();
    Entry[] entries = Array.Empty<Entry>();
    int usedEntries, freeEntry = -1;
    Slot[] slots = Array.Empty<Slot>();
    int usedSlots, freeSlot = -1;
    // Far more than the rounding of a bounds test on a level's coordinates, far less than any limb.
    const float BoundsSlack = 2e-3f;
    readonly List<PhysicsBody> large = new();
    readonly List<PhysicsBody> all = new();
    // the cells that ever held a body (only grows; a level is bounded)
    int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
    int stamp;
    bool built;
    internal const int GridFrom = 48;

    /// <summary>Tests can force the grid on however few bodies there are.</summary>
    internal bool AlwaysBuilt;
    /// <summary>Tests can make every query a plain walk over every body, to compare the grid against.</summary>
    internal bool VisitsEveryBody;

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static bool CellRange(PhysicsBody b, out Vector3 mn, out Vector3 mx, out int x0, out int z0, out int x1, out int z1)
    {
        b.GetBounds(out mn, out mx);
        x0 = z0 = x1 = z1 = 0;
        float fx0 = MathF.Floor(mn.X * InvCell), fz0 = MathF.Floor(mn.Z * InvCell);
        float fx1 = MathF.Floor(mx.X * InvCell), fz1 = MathF.Floor(mx.Z * InvCell);
        // NaN fails every comparison, so it lands here too
        if (!(fx0 >= -1e6f && fz0 >= -1e6f && fx1 <= 1e6f && fz1 <= 1e6f)) return false;
        x0 = (int)fx0; z0 = (int)fz0; x1 = (int)fx1; z1 = (int)fz1;
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerBody;
    }

    public void Add(PhysicsBody b)
    {
        b.GridSlot = NewSlot(b);
        all.Add(b);
        if (built) Place(b);
        else if (all.Count > GridFrom || AlwaysBuilt) Build();
    }

    public void Remove(PhysicsBody b)
    {
        if (built) Unplace(b);
        all.Remove(b);
        FreeSlot(b);
        if (built && all.Count < GridFrom / 2 && !AlwaysBuilt) Drop();
    }

    void Build()
    {
        built = true;
        // room for every body across a few cells from the start
        int room = Math.Max(256, all.Count * 8);
        if (entries.Length < room) entries = new Entry[room];
        int bx0 = int.MaxValue, bz0 = int.MaxValue, bx1 = int.MinValue, bz1 = int.MinValue;
        for (int i = 0; i < all.Count; i++)
        {
            if (!CellRange(all[i], out _, out _, out int x0, out int z0, out int x1, out int z1)) continue;
            bx0 = Math.Min(bx0, x0); bz0 = Math.Min(bz0, z0); bx1 = Math.Max(bx1, x1); bz1 = Math.Max(bz1, z1);
        }
        if (bx0 <= bx1) Cover(bx0, bz0, bx1, bz1);
        for (int i = 0; i < all.Count; i++) Place(all[i]);
    }

    void Drop()
    {
        built = false;
        Array.Clear(entries, 0, usedEntries);
        usedEntries = 0;
        freeEntry = -1;
        cells.Clear();
        dense = Array.Empty<Cell>();
        denseW = denseH = 0;
        large.Clear();
        minX = minZ = int.MaxValue;
        maxX = maxZ = int.MinValue;
    }

    /// <summary>The body moved or changed size: move it between cells if its cells changed.</summary>
    public void Moved(PhysicsBody b)
    {
        if (!built) return;
        if (!b.GridLarge && CellRange(b, out Vector3 mn, out Vector3 mx, out int x0, out int z0, out int x1, out int z1) &&
            x0 == b.GridX0 && z0 == b.GridZ0 && x1 == b.GridX1 && z1 == b.GridZ1)
        {
            int e = slots[b.GridSlot].FirstEntry;
            // reported as moved but where it was (a capsule set to the place it stands): nothing to do
            if (entries[e].Min == mn && entries[e].Max == mx) return;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++, e = entries[e].NextOfBody)
                {
                    // the cell's bounds grow to hold the body wherever it moves within it, and come in
                    // again only once something has left the cell: limbs posed frame after frame do not
                    // make every query draw their cells in anew
                    entries[e].Min = mn; entries[e].Max = mx;
                    ref var cell = ref Find(x, z);
                    cell.Min = Vector3.Min(cell.Min, mn);
                    cell.Max = Vector3.Max(cell.Max, mx);
                }
            return;
        }
        Unplace(b);
        Place(b);
    }

    void Place(PhysicsBody b)
    {
        if (!CellRange(b, out Vector3 mn, out Vector3 mx, out int x0, out int z0, out int x1, out int z1))
        {
            b.GridLarge = true;
            large.Add(b);
            return;
        }
        int s = b.GridSlot;
        b.GridLarge = false;
        b.GridX0 = x0; b.GridZ0 = z0; b.GridX1 = x1; b.GridZ1 = z1;
        if (x0 < denseX0 || z0 < denseZ0 || x1 >= denseX0 + denseW || z1 >= denseZ0 + denseH) Cover(x0, z0, x1, z1);
        int last = -1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                ref var cell = ref FindOrAdd(x, z, out bool exists);
                if (!exists) { cell.Head = cell.Tail = -1; cell.Min = mn; cell.Max = mx; cell.Loose = false; }
                else { cell.Min = Vector3.Min(cell.Min, mn); cell.Max = Vector3.Max(cell.Max, mx); }
                int e = NewEntry(s, mn, mx);
                entries[e].Prev = cell.Tail;
                if (cell.Tail < 0) cell.Head = e;
                else entries[cell.Tail].Next = e;
                cell.Tail = e;
                if (last < 0) slots[s].FirstEntry = e;
                else entries[last].NextOfBody = e;
                last = e;
            }
        if (x0 < minX) minX = x0;
        if (z0 < minZ) minZ = z0;
        if (x1 > maxX) maxX = x1;
        if (z1 > maxZ) maxZ = z1;
    }

    bool InDense(int x, int z) => (uint)(x - denseX0) < (uint)denseW && (uint)(z - denseZ0) < (uint)denseH;

    /// <summary>The cell that holds something, or a null ref.</summary>
    ref Cell Find(int x, int z)
    {
        if (InDense(x, z))
        {
            ref var c = ref dense[(x - denseX0) * denseH + (z - denseZ0)];
            if (c.Head >= 0) return ref c;
            return ref Unsafe.NullRef<Cell>();
        }
        if (cells.Count == 0) return ref Unsafe.NullRef<Cell>();
        return ref CollectionsMarshal.GetValueRefOrNullRef(cells, Key(x, z));
    }

    ref Cell FindOrAdd(int x, int z, out bool exists)
    {
        if (InDense(x, z))
        {
            ref var c = ref dense[(x - denseX0) * denseH + (z - denseZ0)];
            exists = c.Head >= 0;
            return ref c;
        }
        return ref CollectionsMarshal.GetValueRefOrAddDefault(cells, Key(x, z), out exists);
    }

    /// <summary>Widens the flat array to hold these cells too, with room around them, while it stays a
    /// level's size; cells that were in the table and now fall inside it move in.</summary>
    void Cover(int x0, int z0, int x1, int z1)
    {
        const int Margin = 8;
        int nx0 = x0 - Margin, nz0 = z0 - Margin, nx1 = x1 + Margin, nz1 = z1 + Margin;
        if (denseW > 0)
        {
            nx0 = Math.Min(nx0, denseX0); nz0 = Math.Min(nz0, denseZ0);
            nx1 = Math.Max(nx1, denseX0 + denseW - 1); nz1 = Math.Max(nz1, denseZ0 + denseH - 1);
        }
        long w = (long)nx1 - nx0 + 1, h = (long)nz1 - nz0 + 1;
        if (w * h > MaxDenseCells) return;
        var grown = new Cell[w * h];
        for (int i = 0; i < grown.Length; i++) { grown[i].Head = grown[i].Tail = -1; }
        for (int x = 0; x < denseW; x++)
            Array.Copy(dense, x * denseH, grown, (x + denseX0 - nx0) * h + (denseZ0 - nz0), denseH);
        dense = grown;
        denseX0 = nx0; denseZ0 = nz0; denseW = (int)w; denseH = (int)h;
        if (cells.Count == 0) return;
        foreach (var (k, c) in cells)
        {
            int x = (int)(k >> 32), z = (int)k;
            if (InDense(x, z)) { moving.Add(k); dense[(x - denseX0) * denseH + (z - denseZ0)] = c; }
        }
        foreach (long k in moving) cells.Remove(k);
        moving.Clear();
    }

    readonly List<long> moving = new();

    void Unplace(PhysicsBody b)
    {
        if (b.GridLarge) { large.Remove(b); b.GridLarge = false; return; }
        int s = b.GridSlot;
        // the body's entries run through its cells in the order they were placed
        int e = slots[s].FirstEntry;
        slots[s].FirstEntry = -1;
        for (int x = b.GridX0; x <= b.GridX1; x++)
            for (int z = b.GridZ0; z <= b.GridZ1; z++)
            {
                ref var cell = ref Find(x, z);
                if (Unsafe.IsNullRef(ref cell) || e < 0) continue;
                ref var en = ref entries[e];
                int next = en.Next, prev = en.Prev, ofBody = en.NextOfBody;
                if (prev < 0) cell.Head = next;
                else entries[prev].Next = next;
                if (next >= 0) entries[next].Prev = prev;
                if (cell.Tail == e) cell.Tail = prev;
                en.Slot = -1;
                en.Next = freeEntry;
                freeEntry = e;
                e = ofBody;
                if (cell.Head >= 0) cell.Loose = true;
                else if (!InDense(x, z)) cells.Remove(Key(x, z));
            }
    }

    int NewSlot(PhysicsBody b)
    {
        int s;
        if (freeSlot >= 0) { s = freeSlot; freeSlot = slots[s].NextFree; }
        else
        {
            if (usedSlots == slots.Length) Array.Resize(ref slots, Math.Max(256, slots.Length * 2));
            s = usedSlots++;
        }
        slots[s] = new Slot { Body = b, Stamp = 0, NextFree = -1, FirstEntry = -1 };
        return s;
    }

    void FreeSlot(PhysicsBody b)
    {
        int s = b.GridSlot;
        if (s < 0) return;
        slots[s] = new Slot { NextFree = freeSlot, FirstEntry = -1 };
        freeSlot = s;
        b.GridSlot = -1;
    }

    int NewEntry(int slot, Vector3 min, Vector3 max)
    {
        int e;
        if (freeEntry >= 0) { e = freeEntry; freeEntry = entries[e].Next; }
        else
        {
            if (usedEntries == entries.Length) Array.Resize(ref entries, Math.Max(256, entries.Length * 2));
            e = usedEntries++;
        }
        entries[e] = new Entry { Min = min, Max = max, Slot = slot, Next = -1, Prev = -1, NextOfBody = -1 };
        return e;
    }

    // ---- queries ----

    /// <summary>Every body whose bounds meet the box (and the large ones), each once.</summary>
    public void Query<V>(Vector3 min, Vector3 max, ref V v) where V : struct, IBodyVisitor
    {
        int s = ++stamp;
        if (!built || VisitsEveryBody) { VisitAll(s, ref v); return; }
        for (int i = 0; i < large.Count; i++)
        {
            var b = large[i];
            slots[b.GridSlot].Stamp = s;
            if (!v.Visit(b)) return;
        }
        if (minX > maxX) return;
        float fx0 = MathF.Floor(min.X * InvCell), fz0 = MathF.Floor(min.Z * InvCell);
        float fx1 = MathF.Floor(max.X * InvCell), fz1 = MathF.Floor(max.Z * InvCell);
        if (!(fx0 <= fx1 && fz0 <= fz1)) { VisitAll(s, ref v); return; }   // NaN or an inside-out box
        int x0 = (int)MathF.Max(fx0, minX), z0 = (int)MathF.Max(fz0, minZ);
        int x1 = (int)MathF.Min(fx1, maxX), z1 = (int)MathF.Min(fz1, maxZ);
        if (x0 > x1 || z0 > z1) return;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery) { VisitAll(s, ref v); return; }
        Vector3 lo = min - new Vector3(BoundsSlack), hi = max + new Vector3(BoundsSlack);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                // a loose cell is drawn in only when its loose bounds do not already rule it out
                ref var cell = ref Find(x, z);
                if (Unsafe.IsNullRef(ref cell) || !Overlaps(cell.Min, cell.Max, lo, hi)) continue;
                if (cell.Loose)
                {
                    Refit(ref cell);
                    if (!Overlaps(cell.Min, cell.Max, lo, hi)) continue;
                }
                for (int e = cell.Head; e >= 0; e = entries[e].Next)
                {
                    // bounds first: a body out of the box is out of it in every cell it is in
                    ref var en = ref entries[e];
                    if (!Overlaps(en.Min, en.Max, lo, hi)) continue;
                    ref var slot = ref slots[en.Slot];
                    if (slot.Stamp == s) continue;
                    slot.Stamp = s;
                    if (!v.Visit(slot.Body!)) return;
                }
            }
    }

    /// <summary>Draws a loose cell's bounds in to what it holds now.</summary>
    void Refit(ref Cell cell)
    {
        int e = cell.Head;
        Vector3 mn = entries[e].Min, mx = entries[e].Max;
        for (e = entries[e].Next; e >= 0; e = entries[e].Next)
        {
            mn = Vector3.Min(mn, entries[e].Min);
            mx = Vector3.Max(mx, entries[e].Max);
        }
        cell.Min = mn; cell.Max = mx; cell.Loose = false;
    }

    static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    void VisitAll<V>(int s, ref V v) where V : struct, IBodyVisitor
    {
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            ref int seen = ref slots[b.GridSlot].Stamp;
            if (seen == s) continue;
            seen = s;
            if (!v.Visit(b)) return;
        }
    }

    /// <summary>Every body a sphere of <paramref name="radius"/> swept from <paramref name="o"/> along the unit
    /// direction <paramref name="d"/> could touch before <paramref name="maxT"/>, nearest cells first; the
    /// visitor may shrink maxT to end the walk sooner. Bodies whose bounds the sweep passes clear of are
    /// not visited.</summary>
    public void Raycast<V>(Vector3 o, Vector3 d, float radius, ref float maxT, ref V v) where V : struct, IRayVisitor
    {
        int s = ++stamp;
        var a = new RayAdapter<V> { Inner = v, MaxT = maxT };
        if (!built || VisitsEveryBody) VisitAll(s, ref a);
        else
        {
            for (int i = 0; i < large.Count; i++)
            {
                slots[large[i].GridSlot].Stamp = s;
                a.Visit(large[i]);
            }
            if (minX <= maxX) Walk(o, d, radius, s, ref a);
        }
        v = a.Inner;
        maxT = a.MaxT;
    }

    struct RayAdapter<V> : IBodyVisitor where V : struct, IRayVisitor
    {
        public V Inner;
        public float MaxT;
        public bool Visit(PhysicsBody b) { Inner.Visit(b, ref MaxT); return true; }
    }

    /// <summary>A sweep along the ray against bounds grown by its radius: the ray's stretch within them
    /// before <paramref name="maxT"/>, or false when it has none.</summary>
    struct Sweep
    {
        public Vector3 O, Inv, Grow;

        public Sweep(Vector3 o, Vector3 d, float radius)
        {
            O = o;
            // an axis the ray runs along: a huge inverse keeps the slab test's signs right without an infinity
            Inv = new Vector3(1f / Away(d.X), 1f / Away(d.Y), 1f / Away(d.Z));
            Grow = new Vector3(radius + BoundsSlack);
        }

        static float Away(float x) => MathF.Abs(x) < 1e-20f ? 1e-20f : x;

        public readonly bool Meets(Vector3 min, Vector3 max, float maxT)
        {
            Vector3 a = (min - Grow - O) * Inv, b = (max + Grow - O) * Inv;
            Vector3 near = Vector3.Min(a, b), far = Vector3.Max(a, b);
            float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
            float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
            return enter <= exit;
        }
    }

    void VisitCellRay<V>(int x, int z, int s, in Sweep sweep, ref RayAdapter<V> v) where V : struct, IRayVisitor
    {
        ref var cell = ref Find(x, z);
        if (Unsafe.IsNullRef(ref cell) || !sweep.Meets(cell.Min, cell.Max, v.MaxT)) return;
        if (cell.Loose)
        {
            Refit(ref cell);
            if (!sweep.Meets(cell.Min, cell.Max, v.MaxT)) return;
        }
        for (int e = cell.Head; e >= 0; e = entries[e].Next)
        {
            // bounds first: a body the sweep passes clear of here it passes clear of in every cell
            ref var en = ref entries[e];
            if (!sweep.Meets(en.Min, en.Max, v.MaxT)) continue;
            ref var slot = ref slots[en.Slot];
            if (slot.Stamp == s) continue;
            slot.Stamp = s;
            v.Visit(slot.Body!);
        }
    }

    void Walk<V>(Vector3 o, Vector3 d, float radius, int s, ref RayAdapter<V> v) where V : struct, IRayVisitor
    {
        int k = radius <= 0f ? 0 : (int)MathF.Ceiling(radius * InvCell);
        // the ray's stretch over the occupied cells, widened by the radius
        float rx0 = minX * CellSize - radius, rx1 = (maxX + 1) * CellSize + radius;
        float rz0 = minZ * CellSize - radius, rz1 = (maxZ + 1) * CellSize + radius;
        float t0 = 0f, t1 = v.MaxT;
        if (!Clip(o.X, d.X, rx0, rx1, ref t0, ref t1) || !Clip(o.Z, d.Z, rz0, rz1, ref t0, ref t1)) return;
        var sweep = new Sweep(o, d, radius);
        float flat = MathF.Abs(d.X) + MathF.Abs(d.Z);
        if (flat < 1e-9f)
        {
            // straight up or down: only the cells around the start
            int ox = (int)MathF.Floor(o.X * InvCell), oz = (int)MathF.Floor(o.Z * InvCell);
            for (int x = ox - k; x <= ox + k; x++)
                for (int z = oz - k; z <= oz + k; z++)
                    VisitCellRay(x, z, s, sweep, ref v);
            return;
        }
        if ((t1 - t0) * flat * InvCell + 2 > MaxCellsPerQuery / ((2 * k + 1) * (2 * k + 1)))
        {
            VisitAll(s, ref v);
            return;
        }

        float px = o.X + d.X * t0, pz = o.Z + d.Z * t0;
        int cx = (int)MathF.Floor(px * InvCell), cz = (int)MathF.Floor(pz * InvCell);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float adx = MathF.Abs(d.X), adz = MathF.Abs(d.Z);
        float tDeltaX = adx > 1e-9f ? CellSize / adx : float.PositiveInfinity;
        float tDeltaZ = adz > 1e-9f ? CellSize / adz : float.PositiveInfinity;
        float tNextX = adx > 1e-9f ? t0 + (stepX > 0 ? (cx + 1) * CellSize - px : px - cx * CellSize) / adx : float.PositiveInfinity;
        float tNextZ = adz > 1e-9f ? t0 + (stepZ > 0 ? (cz + 1) * CellSize - pz : pz - cz * CellSize) / adz : float.PositiveInfinity;
        for (int guard = 0; guard < MaxCellsPerQuery; guard++)
        {
            for (int x = cx - k; x <= cx + k; x++)
                for (int z = cz - k; z <= cz + k; z++)
                    VisitCellRay(x, z, s, sweep, ref v);
            float next = MathF.Min(tNextX, tNextZ);
            if (next > MathF.Min(v.MaxT, t1)) return;
            if (tNextX < tNextZ) { cx += stepX; tNextX += tDeltaX; }
            else { cz += stepZ; tNextZ += tDeltaZ; }
        }
    }

    /// <summary>Narrows [t0, t1] to where o + d t lies within [lo, hi] on one axis.</summary>
    static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
