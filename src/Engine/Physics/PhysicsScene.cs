using System.Collections.Generic;
using Engine.Core;
using Engine.Navigation;

namespace Engine.Physics;

/// <summary>The runtime's physics world, the colliders that move, and the navigation grid of the level.</summary>
public sealed class PhysicsScene
{
    readonly Runtime rt;
    internal PhysicsScene(Runtime rt) => this.rt = rt;
    public PhysicsWorld World { get; } = new();
    /// <summary>The walkable grid of the current level; the level builder sets it.</summary>
    public NavGrid? NavGrid { get; set; }

    // The moving colliders in the order they came in (a gone one leaves a hole until the next sync), and one
    // bit each for those whose transform moved or whose layer changed since they were last copied: a crowd
    // standing still costs nothing to sync, and the ones that moved are copied in the same order as ever.
    readonly List<Collider?> dynamic = new(128);
    ulong[] moved = new ulong[2];
    int holes;

    internal void AddDynamic(Collider c)
    {
        c.dynamicIndex = dynamic.Count;
        dynamic.Add(c);
        if (dynamic.Count > moved.Length * 64) System.Array.Resize(ref moved, moved.Length * 2);
    }

    internal void RemoveDynamic(Collider c)
    {
        int i = c.dynamicIndex;
        if (i < 0) return;
        dynamic[i] = null;
        moved[i >> 6] &= ~(1UL << i);
        c.dynamicIndex = -1;
        holes++;
    }

    internal void MarkMoved(Collider c)
    {
        int i = c.dynamicIndex;
        if (i >= 0) moved[i >> 6] |= 1UL << i;
    }

    internal void SyncMoved()
    {
        if (holes > 0) CloseHoles();
        var bits = moved;
        int words = (dynamic.Count + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            ulong m = bits[w];
            if (m == 0) continue;
            bits[w] = 0;
            while (m != 0)
            {
                int i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                dynamic[i]!.Sync();
            }
        }
    }

    void CloseHoles()
    {
        int j = 0;
        for (int i = 0; i < dynamic.Count; i++)
        {
            var c = dynamic[i];
            if (c == null) continue;
            bool was = (moved[i >> 6] & (1UL << i)) != 0;
            moved[i >> 6] &= ~(1UL << i);
            if (was) moved[j >> 6] |= 1UL << j;
            c.dynamicIndex = j;
            dynamic[j++] = c;
        }
        dynamic.RemoveRange(j, dynamic.Count - j);
        holes = 0;
    }
}
