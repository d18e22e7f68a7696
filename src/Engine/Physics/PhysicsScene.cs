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
    internal readonly List<Collider> Dynamic = new(128);
    /// <summary>The walkable grid of the current level; the level builder sets it.</summary>
    public NavGrid? NavGrid { get; set; }

    internal void SyncMoved()
    {
        for (int i = 0; i < Dynamic.Count; i++) Dynamic[i].Sync();
    }
}
