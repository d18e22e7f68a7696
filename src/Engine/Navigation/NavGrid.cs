using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>Walkable cells baked from the static boxes of a <see cref="PhysicsWorld"/>, one floor height
/// per cell. Paths come from A* over 8 neighbours (no corner cutting) guided by octile distance and
/// baked landmark distances, then are pulled tight along grid line of sight. Query state lives here,
/// stamped with a query generation instead of being cleared, so a warm grid allocates nothing per
/// query. Not thread safe.</summary>
public sealed class NavGrid
{
    public int Width, Depth;
    public float CellSize;

    /// <summary>Floor height difference two neighbouring cells may have and still connect.</summary>
    public float MaxClimb { get; private set; }
    /// <summary>How far <see cref="FindPath"/> looks for the grid when an end point is off it.</summary>
    public float SnapDistance = 1f;
    public Vector3 BoundsMin { get; private set; }

    const float BandLow = 0.2f, BandHigh = 1.8f;
    const float Sqrt2 = 1.41421356f;
    // Slightly overweighted heuristic: breaks the many equal-cost ties of an open grid toward the goal.
    const float HeuristicWeight = 1.001f;

    float[] _floor = Array.Empty<float>();
    bool[] _walkable = Array.Empty<bool>();
    int[] _region = Array.Empty<int>();
    // Bit k set: the move (MoveX[k], MoveZ[k]) out of the cell is allowed (walkable, climbable, no corner cut).
    byte[] _moves = Array.Empty<byte>();
    readonly int[] _moveOffset = new int[8];
    static readonly int[] MoveX = { -1, 0, 1, -1, 1, -1, 0, 1 };
    static readonly int[] MoveZ = { -1, -1, -1, 0, 0, 1, 1, 1 };
    static readonly float[] MoveCost = { Sqrt2, 1f, Sqrt2, 1f, 1f, Sqrt2, 1f, Sqrt2 };

    // A* state per cell, kept to 8 bytes so the open band of a big grid stays in cache. Valid only
    // while Stamp says the current query wrote it: 2*gen = seen, 2*gen+1 = closed.
    struct Cell
    {
        public float G;
        public int Stamp;
    }

    Cell[] _cells = Array.Empty<Cell>();
    byte[] _cameBy = Array.Empty<byte>();   // move index that reached the cell

    // Landmark distances baked with the grid (8 floats per cell: from each landmark, then to each):
    // the triangle inequality turns them into a far tighter admissible estimate than octile distance
    // among long walls, which is what keeps big-level queries cheap without giving up shortest paths.
    const int Landmarks = 4;
    float[] _landmark = Array.Empty<float>();
    readonly float[] _goalLandmark = new float[2 * Landmarks];

    // Open list: a bucket queue over f (fixed-width buckets in a ring, last in first out within one)
    // with lazy deletion, so a push or pop costs O(1) instead of a heap's log n walk. Ordering is exact
    // to within one bucket width, far below a cell.
    const float BucketWidth = 0.125f;
    const int BucketCount = 128;               // ring spans 16 cells; one expansion raises f by under 4
    readonly int[] _bucketHead = new int[BucketCount];
    int[] _entryCell = Array.Empty<int>();
    int[] _entryNext = Array.Empty<int>();
    int _entryCount;
    int _bucket;                               // lowest bucket that may hold entries (absolute number)
    int[] _path = Array.Empty<int>();
    readonly List<Vector3> _candidates = new();
    int _openCount;
    int _generation;

    NavGrid() { }

    /// <param name="maxClimb">Neighbouring floors further apart than this are not connected.</param>
    public static NavGrid Build(PhysicsWorld world, Vector3 boundsMin, Vector3 boundsMax, float cellSize, float agentRadius,
        int floorMask, int obstacleMask, float maxClimb = 0.5f)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        var g = new NavGrid
        {
            CellSize = cellSize,
            BoundsMin = boundsMin,
            MaxClimb = maxClimb,
            Width = Math.Max(1, (int)MathF.Ceiling((boundsMax.X - boundsMin.X) / cellSize - 1e-4f)),
            Depth = Math.Max(1, (int)MathF.Ceiling((boundsMax.Z - boundsMin.Z) / cellSize - 1e-4f)),
        };
        int n = g.Width * g.Depth;
        g._floor = new float[n];
        g._walkable = new bool[n];
        g._region = new int[n];
        g._cells = new Cell[n];
        g._cameBy = new byte[n];
        g._entryCell = new int[Math.Max(64, n / 4)];
        g._entryNext = new int[g._entryCell.Length];
        g._path = new int[n];
        g._moves = new byte[n];
        g._path = new int[n];

        float top = boundsMax.Y;
        float drop = MathF.Max(boundsMax.Y - boundsMin.Y, 0f) + 1e-3f;
        var floorFilter = new PhysicsWorld.Filter { Mask = floorMask, StaticBoxesOnly = true };
        for (int z = 0; z < g.Depth; z++)
            for (int x = 0; x < g.Width; x++)
            {
                int i = z * g.Width + x;
                Vector3 c = g.CellCenter(x, z, top);
                g._floor[i] = float.NaN;
                if (!world.CastCore(c, -Vector3.UnitY, 0f, drop, floorFilter, out RaycastHit hit)) continue;
                float fy = hit.point.Y;
                g._floor[i] = fy;
                g._walkable[i] = !world.StaticBoxOverlapsCylinder(new Vector3(c.X, fy, c.Z), agentRadius, fy + BandLow, fy + BandHigh, obstacleMask);
            }
        g.BakeMoves();
        g.LabelRegions();
        g.BakeLandmarks();
        return g;
    }

    Vector3 CellCenter(int x, int z, float y) =>
        new(BoundsMin.X + (x + 0.5f) * CellSize, y, BoundsMin.Z + (z + 0.5f) * CellSize);

    bool CellOf(Vector3 p, out int x, out int z)
    {
        float fx = (p.X - BoundsMin.X) / CellSize, fz = (p.Z - BoundsMin.Z) / CellSize;
        x = (int)MathF.Floor(fx); z = (int)MathF.Floor(fz);
        return fx >= 0f && fz >= 0f && x < Width && z < Depth;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    bool Connected(int a, int b) => _walkable[b] && MathF.Abs(_floor[a] - _floor[b]) <= MaxClimb;

    /// <summary>Floor height of the walkable cell under <paramref name="p"/>.</summary>
    public bool TryGetFloorHeight(Vector3 p, out float y)
    {
        y = 0f;
        if (!CellOf(p, out int x, out int z) || !_walkable[z * Width + x]) return false;
        y = _floor[z * Width + x];
        return true;
    }

    public bool IsOnGrid(Vector3 p) => TryGetFloorHeight(p, out float y) && MathF.Abs(p.Y - y) <= 1f;

    /// <summary>When the cell under <paramref name="p"/> is walkable, <paramref name="p"/> itself on the
    /// floor (so agents don't hop to cell centres); otherwise the nearest walkable cell centre within
    /// <paramref name="maxDistance"/> on XZ.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onGrid)
    {
        if (TryGetFloorHeight(p, out float fy)) { onGrid = new Vector3(p.X, fy, p.Z); return true; }
        onGrid = p;
        if (!(maxDistance >= 0f)) return false;
        float fx = (p.X - BoundsMin.X) / CellSize - 0.5f, fz = (p.Z - BoundsMin.Z) / CellSize - 0.5f;
        float reach = MathF.Min(maxDistance / CellSize, Width + Depth);
        int x0 = Math.Max(0, (int)MathF.Floor(fx - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(fx + reach));
        int z0 = Math.Max(0, (int)MathF.Floor(fz - reach)), z1 = Math.Min(Depth - 1, (int)MathF.Ceiling(fz + reach));
        float best = reach * reach;
        int bestI = -1;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (!_walkable[i]) continue;
                float dx = x - fx, dz = z - fz, d2 = dx * dx + dz * dz;
                if (d2 <= best) { best = d2; bestI = i; }
            }
        if (bestI < 0) return false;
        onGrid = CellCenter(bestI % Width, bestI / Width, _floor[bestI]);
        return true;
    }

    void BakeMoves()
    {
        for (int k = 0; k < 8; k++) _moveOffset[k] = MoveZ[k] * Width + MoveX[k];
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                if (!_walkable[c]) continue;
                int mask = 0;
                for (int k = 0; k < 8; k++)
                {
                    int nx = x + MoveX[k], nz = z + MoveZ[k];
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth || !Connected(c, nz * Width + nx)) continue;
                    // A diagonal needs both cells beside it open, so paths never cut a corner.
                    if (MoveX[k] != 0 && MoveZ[k] != 0 && (!Connected(c, z * Width + nx) || !Connected(c, nz * Width + x))) continue;
                    mask |= 1 << k;
                }
                _moves[c] = (byte)mask;
            }
    }

    void LabelRegions()
    {
        // Flood fill over the same moves A* takes, so "different region" means "no path".
        Array.Fill(_region, -1);
        int region = 0;
        for (int s = 0; s < _walkable.Length; s++)
        {
            if (!_walkable[s] || _region[s] >= 0) continue;
            int count = 0;
            _path[count++] = s;
            _region[s] = region;
            while (count > 0)
            {
                int c = _path[--count];
                for (int m = _moves[c]; m != 0; m &= m - 1)
                {
                    int nb = c + _moveOffset[BitOperations.TrailingZeroCount(m)];
                    if (_region[nb] >= 0) continue;
                    _region[nb] = region;
                    _path[count++] = nb;
                }
            }
            region++;
        }
    }

    static float Estimate(float[] lm, float[] goalLm, int cell, int dx, int dz)
    {
        float h = Octile(dx, dz);
        int at = cell * 2 * Landmarks;
        for (int i = 0; i < Landmarks; i++)
        {
            // d(n, goal) >= d(L, goal) - d(L, n) and >= d(n, L) - d(goal, L); a landmark that cannot
            // reach (or be reached from) the goal says nothing and is skipped.
            float fromGoal = goalLm[i], toGoal = goalLm[Landmarks + i];
            if (fromGoal < float.PositiveInfinity) h = MathF.Max(h, fromGoal - lm[at + i]);
            if (toGoal < float.PositiveInfinity) h = MathF.Max(h, lm[at + Landmarks + i] - toGoal);
        }
        return h * HeuristicWeight;
    }

    void BakeLandmarks()
    {
        int n = _walkable.Length;
        _landmark = new float[n * 2 * Landmarks];
        var nearest = new float[n];
        Array.Fill(nearest, float.PositiveInfinity);
        var dist = new float[n];
        var queue = new PriorityQueue<int, float>();
        // First landmark next to a grid corner, each next one the cell farthest from those chosen.
        int pick = -1;
        float bestCorner = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
            if (_walkable[i] && i % Width + i / Width < bestCorner) { bestCorner = i % Width + i / Width; pick = i; }
        for (int l = 0; l < Landmarks; l++)
        {
            if (pick >= 0)
            {
                Dijkstra(pick, false, dist, queue);
                for (int i = 0; i < n; i++)
                {
                    _landmark[i * 2 * Landmarks + l] = dist[i];
                    nearest[i] = MathF.Min(nearest[i], dist[i]);
                }
                Dijkstra(pick, true, dist, queue);
                for (int i = 0; i < n; i++) _landmark[i * 2 * Landmarks + Landmarks + l] = dist[i];
            }
            else
            {
                for (int i = 0; i < n; i++) _landmark[i * 2 * Landmarks + l] = _landmark[i * 2 * Landmarks + Landmarks + l] = float.PositiveInfinity;
            }
            pick = -1;
            float far = 0f;
            for (int i = 0; i < n; i++)
                if (nearest[i] < float.PositiveInfinity && nearest[i] > far) { far = nearest[i]; pick = i; }
        }
    }

    /// <summary>Costs from <paramref name="source"/> to every cell, or from every cell to it when <paramref name="reverse"/>.</summary>
    void Dijkstra(int source, bool reverse, float[] dist, PriorityQueue<int, float> queue)
    {
        Array.Fill(dist, float.PositiveInfinity);
        queue.Clear();
        dist[source] = 0f;
        queue.Enqueue(source, 0f);
        int n = dist.Length;
        while (queue.TryDequeue(out int c, out float d))
        {
            if (d > dist[c]) continue;
            for (int k = 0; k < 8; k++)
            {
                int other;
                if (!reverse)
                {
                    if ((_moves[c] & (1 << k)) == 0) continue;
                    other = c + _moveOffset[k];
                }
                else
                {
                    other = c - _moveOffset[k];
                    if ((uint)other >= (uint)n || (_moves[other] & (1 << k)) == 0) continue;
                }
                float nd = d + MoveCost[k];
                if (nd >= dist[other]) continue;
                dist[other] = nd;
                queue.Enqueue(other, nd);
            }
        }
    }

    static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx); dz = Math.Abs(dz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    bool SnapEnd(Vector3 p, out Vector3 q, out int cell)
    {
        cell = -1;
        if (!SamplePosition(p, SnapDistance, out q)) return false;
        CellOf(q, out int x, out int z);
        cell = z * Width + x;
        return true;
    }

    /// <summary>Corners from <paramref name="from"/> to <paramref name="to"/>, not including the start and
    /// ending with the (floor-snapped) end point. False when either end is off the grid or no path exists.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!SnapEnd(from, out Vector3 start, out int s) || !SnapEnd(to, out Vector3 end, out int goal)) return false;
        if (_region[s] != _region[goal]) return false;
        if (s == goal) { corners.Add(end); return true; }
        if (!AStar(s, goal)) return false;

        int count = 0;
        for (int c = goal; c != s; c -= _moveOffset[_cameBy[c]]) _path[count++] = c;
        _path[count++] = s;

        // Candidate corners: start cell, every turn of the cell path, goal cell, then the end point.
        // Consecutive candidates are joined by straight, clear cell runs, so the greedy pull below always advances.
        var cand = _candidates;
        cand.Clear();
        cand.Add(CellPoint(s));
        for (int k = count - 2; k >= 1; k--)
        {
            int prev = _path[k + 1], cur = _path[k], next = _path[k - 1];
            if (cur - prev != next - cur) cand.Add(CellPoint(cur));
        }
        cand.Add(CellPoint(goal));
        cand.Add(end);

        Vector3 anchor = start;
        int at = 0;
        bool anchorIsCandidate = false;
        while (true)
        {
            int j = at;
            while (j + 1 < cand.Count && LineClear(anchor, cand[j + 1])) j++;
            if (j == at && anchorIsCandidate) j++;   // rounding guard: keep moving along the cell path
            if (j == cand.Count - 1) { corners.Add(end); break; }
            corners.Add(cand[j]);
            anchor = cand[j];
            anchorIsCandidate = true;
            at = j;
        }
        _candidates.Clear();
        return true;
    }

    Vector3 CellPoint(int i) => CellCenter(i % Width, i / Width, _floor[i]);

    bool AStar(int s, int goal)
    {
        if (++_generation >= int.MaxValue / 2 - 1)
        {
            for (int i = 0; i < _cells.Length; i++) _cells[i].Stamp = 0;
            _generation = 1;
        }
        int seenStamp = _generation * 2, closedStamp = seenStamp + 1;
        int w = Width;
        int gx = goal % w, gz = goal / w;
        Cell[] cells = _cells;
        byte[] moves = _moves, cameBy = _cameBy;
        int[] offsets = _moveOffset;
        float[] lm = _landmark, goalLm = _goalLandmark;
        Array.Copy(lm, goal * 2 * Landmarks, goalLm, 0, 2 * Landmarks);
        float h0 = Estimate(lm, goalLm, s, s % w - gx, s / w - gz);
        ClearOpen(h0);
        cells[s].G = 0f; cells[s].Stamp = seenStamp;
        Push(s, h0);
        while (_openCount > 0)
        {
            int c = Pop();
            ref Cell cur = ref cells[c];
            if (cur.Stamp == closedStamp) continue;
            if (c == goal) return true;
            cur.Stamp = closedStamp;
            int hx = c % w - gx, hz = c / w - gz;
            float gc = cur.G;
            for (int m = moves[c]; m != 0; m &= m - 1)
            {
                int k = BitOperations.TrailingZeroCount(m);
                int nb = c + offsets[k];
                ref Cell next = ref cells[nb];
                float ng = gc + MoveCost[k];
                if (next.Stamp == closedStamp || (next.Stamp == seenStamp && ng >= next.G)) continue;
                next.G = ng; next.Stamp = seenStamp;
                cameBy[nb] = (byte)k;
                float key = ng + Estimate(lm, goalLm, nb, hx + MoveX[k], hz + MoveZ[k]);
                if (key < float.PositiveInfinity) Push(nb, key);   // infinite: no way on to the goal
            }
        }
        return false;
    }

    void ClearOpen(float firstKey)
    {
        Array.Fill(_bucketHead, -1);
        _entryCount = 0;
        _openCount = 0;
        _bucket = (int)(firstKey * (1f / BucketWidth));
    }

    void Push(int cell, float key)
    {
        if (_entryCount == _entryCell.Length)
        {
            Array.Resize(ref _entryCell, _entryCell.Length * 2);
            Array.Resize(ref _entryNext, _entryCell.Length);
        }
        // The overweighted heuristic can give a key slightly below the current bucket; it joins it.
        int b = Math.Clamp((int)(key * (1f / BucketWidth)), _bucket, _bucket + BucketCount - 1);
        int slot = b & (BucketCount - 1);
        int e = _entryCount++;
        _entryCell[e] = cell;
        _entryNext[e] = _bucketHead[slot];
        _bucketHead[slot] = e;
        _openCount++;
    }

    int Pop()
    {
        int slot;
        while (_bucketHead[slot = _bucket & (BucketCount - 1)] < 0) _bucket++;
        int e = _bucketHead[slot];
        _bucketHead[slot] = _entryNext[e];
        _openCount--;
        return _entryCell[e];
    }

    static int MoveIndex(int dx, int dz)
    {
        int idx = (dz + 1) * 3 + dx + 1;
        return idx < 4 ? idx : idx - 1;
    }

    /// <summary>Whether the straight XZ line a→b stays on connected walkable cells. Where it passes exactly
    /// through a cell corner both side cells must be open, matching the no-corner-cutting rule of A*.</summary>
    public bool LineClear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - BoundsMin.X) / CellSize, az = (a.Z - BoundsMin.Z) / CellSize;
        float bx = (b.X - BoundsMin.X) / CellSize, bz = (b.Z - BoundsMin.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(ex - x), sz = Math.Sign(ez - z);
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int cur = z * Width + x;
        int stepsX = Math.Abs(ex - x), stepsZ = Math.Abs(ez - z);
        int moveX = sx != 0 ? 1 << MoveIndex(sx, 0) : 0, moveZ = sz != 0 ? 1 << MoveIndex(0, sz) : 0;
        int moveXZ = sx != 0 && sz != 0 ? 1 << MoveIndex(sx, sz) : 0;
        byte[] moves = _moves;
        while (stepsX > 0 || stepsZ > 0)
        {
            int m = moves[cur];
            if (stepsX > 0 && stepsZ > 0 && MathF.Abs(tx - tz) <= 1e-5f * MathF.Max(1f, tx))
            {
                // Exactly through a corner: the diagonal move (which needs both side cells) must be open.
                if ((m & moveXZ) == 0) return false;
                x += sx; z += sz; tx += tdx; tz += tdz; stepsX--; stepsZ--;
            }
            else if (stepsZ == 0 || (stepsX > 0 && tx < tz))
            {
                if ((m & moveX) == 0) return false;
                x += sx; tx += tdx; stepsX--;
            }
            else
            {
                if ((m & moveZ) == 0) return false;
                z += sz; tz += tdz; stepsZ--;
            }
            cur = z * Width + x;
        }
        return true;
    }
}
