using System;
using System.Collections.Generic;
using System.Numerics;

namespace LevelGen;

/// <summary>
/// Occupancy of the walkable area in 0.25 m cells: what is solid, how far each cell is from anything
/// solid, and which cells a walker starting at the spawn can reach. The designer places things with it;
/// the real navigation grid checks the result in the tests.
/// </summary>
sealed class Grid
{
    public const float Cell = 0.25f;
    readonly float minX, minZ;
    public readonly int W, H;
    readonly bool[] solid;
    float[] dist = Array.Empty<float>();
    bool[] reach = Array.Empty<bool>();

    public Grid(Vector2 min, Vector2 max)
    {
        minX = min.X; minZ = min.Y;
        W = (int)MathF.Ceiling((max.X - min.X) / Cell);
        H = (int)MathF.Ceiling((max.Y - min.Y) / Cell);
        solid = new bool[W * H];
        // the perimeter counts as solid: walls stand on the bounds
        for (int x = 0; x < W; x++) { solid[x] = true; solid[(H - 1) * W + x] = true; }
        for (int z = 0; z < H; z++) { solid[z * W] = true; solid[z * W + W - 1] = true; }
    }

    public Vector2 CentreOf(int x, int z) => new(minX + (x + 0.5f) * Cell, minZ + (z + 0.5f) * Cell);

    bool ToCell(Vector2 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - minX) / Cell);
        z = (int)MathF.Floor((p.Y - minZ) / Cell);
        return x >= 0 && z >= 0 && x < W && z < H;
    }

    /// <summary>Cells whose centre lies in a rectangle (half extents, turned by yaw) grown by pad.</summary>
    IEnumerable<int> Cover(Vector2 c, Vector2 half, float yawDeg, float pad)
    {
        float yaw = yawDeg * MathF.PI / 180f;
        float cs = MathF.Cos(yaw), sn = MathF.Sin(yaw);
        Vector2 h = half + new Vector2(pad);
        float r = h.Length();
        ToCell(c - new Vector2(r), out int x0, out int z0);
        ToCell(c + new Vector2(r), out int x1, out int z1);
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(W - 1, x1); z1 = Math.Min(H - 1, z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                Vector2 d = CentreOf(x, z) - c;
                // yaw turns +Z toward +X: local x = d.x cos - d.z sin ... inverse of that turn
                float lx = d.X * cs - d.Y * sn, lz = d.X * sn + d.Y * cs;
                if (MathF.Abs(lx) <= h.X && MathF.Abs(lz) <= h.Y) yield return z * W + x;
            }
    }

    public bool IsFree(Vector2 c, Vector2 half, float yaw, float pad)
    {
        if (!ToCell(c, out _, out _)) return false;
        foreach (int i in Cover(c, half, yaw, pad)) if (solid[i]) return false;
        // the grown rectangle must also stay inside the bounds
        float r = (half + new Vector2(pad)).Length();
        return ToCell(c - new Vector2(r * 0.7f), out _, out _) && ToCell(c + new Vector2(r * 0.7f), out _, out _);
    }

    public void Block(Vector2 c, Vector2 half, float yaw)
    {
        foreach (int i in Cover(c, half, yaw, 0.1f)) solid[i] = true;
    }

    /// <summary>Distance to the nearest solid cell, then the cells reachable from the spawn by a body of the given radius.</summary>
    public void Solve(Vector2 spawn, float bodyRadius)
    {
        dist = new float[W * H];
        const float Big = 1e9f;
        for (int i = 0; i < dist.Length; i++) dist[i] = solid[i] ? 0 : Big;
        // two-pass chamfer distance, good to a few percent
        const float D1 = Cell, D2 = Cell * 1.41421356f;
        for (int z = 0; z < H; z++)
            for (int x = 0; x < W; x++)
            {
                int i = z * W + x;
                float d = dist[i];
                if (x > 0) d = MathF.Min(d, dist[i - 1] + D1);
                if (z > 0) d = MathF.Min(d, dist[i - W] + D1);
                if (x > 0 && z > 0) d = MathF.Min(d, dist[i - W - 1] + D2);
                if (x < W - 1 && z > 0) d = MathF.Min(d, dist[i - W + 1] + D2);
                dist[i] = d;
            }
        for (int z = H - 1; z >= 0; z--)
            for (int x = W - 1; x >= 0; x--)
            {
                int i = z * W + x;
                float d = dist[i];
                if (x < W - 1) d = MathF.Min(d, dist[i + 1] + D1);
                if (z < H - 1) d = MathF.Min(d, dist[i + W] + D1);
                if (x < W - 1 && z < H - 1) d = MathF.Min(d, dist[i + W + 1] + D2);
                if (x > 0 && z < H - 1) d = MathF.Min(d, dist[i + W - 1] + D2);
                dist[i] = d;
            }

        reach = new bool[W * H];
        if (!ToCell(spawn, out int sx, out int sz)) throw new InvalidOperationException("spawn outside the grid");
        var queue = new Queue<int>();
        int s = sz * W + sx;
        if (dist[s] < bodyRadius) throw new InvalidOperationException("spawn is boxed in");
        reach[s] = true; queue.Enqueue(s);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % W, z = i / W;
            for (int k = 0; k < 4; k++)
            {
                int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (nx < 0 || nz < 0 || nx >= W || nz >= H) continue;
                int n = nz * W + nx;
                if (reach[n] || dist[n] < bodyRadius) continue;
                reach[n] = true; queue.Enqueue(n);
            }
        }
    }

    public float Clearance(Vector2 p) => ToCell(p, out int x, out int z) ? dist[z * W + x] : 0f;
    public bool Reachable(Vector2 p) => ToCell(p, out int x, out int z) && reach[z * W + x];

    /// <summary>Reachable cells with at least this clearance, as centres.</summary>
    public List<Vector2> OpenCells(float clearance)
    {
        var r = new List<Vector2>();
        for (int z = 0; z < H; z++)
            for (int x = 0; x < W; x++)
            {
                int i = z * W + x;
                if (reach[i] && dist[i] >= clearance) r.Add(CentreOf(x, z));
            }
        return r;
    }
}
