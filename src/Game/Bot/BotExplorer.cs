using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;

namespace Game.Bot;

/// <summary>
/// Where to go when no enemy is known: the layout's walkable map in cells of a few metres, each marked
/// once the bot has been near it; the next goal is the nearest cell not yet visited that can be walked to.
/// When every cell has been seen the round starts again (waves and spawners bring new enemies).
/// </summary>
public sealed class BotExplorer
{
    const float Cell = 6f, VisitRadius = 7f;
    readonly NavGrid grid;
    readonly int cols, rows;
    readonly bool[] visited, blocked;
    readonly List<Vector3> path = new();
    int goal = -1;

    public BotExplorer(NavGrid grid)
    {
        this.grid = grid;
        cols = Math.Max(1, (int)MathF.Ceiling(grid.Width * grid.CellSize / Cell));
        rows = Math.Max(1, (int)MathF.Ceiling(grid.Depth * grid.CellSize / Cell));
        visited = new bool[cols * rows];
        blocked = new bool[cols * rows];
        for (int i = 0; i < visited.Length; i++)
            blocked[i] = !grid.SamplePosition(Center(i), Cell * 0.5f, out _);
    }

    Vector3 Center(int i) => grid.BoundsMin + new Vector3((i % cols + 0.5f) * Cell, 0f, (i / cols + 0.5f) * Cell);

    /// <summary>Marks what is near <paramref name="at"/> and returns the point to walk to next (null when nowhere is left).</summary>
    public Vector3? Next(Vector3 at)
    {
        for (int i = 0; i < visited.Length; i++)
            if (!visited[i] && Vec.Flat(Center(i) - at).Length() < VisitRadius) visited[i] = true;
        if (goal >= 0 && !visited[goal] && !blocked[goal]) return Target(goal);

        for (int round = 0; round < 2; round++)
        {
            // nearest first; a few path checks a call at most, the rest wait for the next call
            int tries = 0;
            while (tries++ < 6)
            {
                int best = -1;
                float bestD = float.PositiveInfinity;
                for (int i = 0; i < visited.Length; i++)
                {
                    if (visited[i] || blocked[i]) continue;
                    float d = Vec.Flat(Center(i) - at).LengthSquared();
                    if (d < bestD) { bestD = d; best = i; }
                }
                if (best < 0) break;
                if (grid.SamplePosition(Center(best), Cell * 0.5f, out var p) && grid.FindPath(at, p, path)
                    && Vec.Flat(path[^1] - p).Length() < 1f)
                {
                    goal = best;
                    return Target(goal);
                }
                blocked[best] = true;
            }
            if (tries <= 6)
            {
                // everything walkable has been visited: go round again
                Array.Clear(visited);
                goal = -1;
                continue;
            }
            return null;
        }
        return null;
    }

    Vector3 Target(int i) => grid.SamplePosition(Center(i), Cell * 0.5f, out var p) ? p : Center(i);
}
