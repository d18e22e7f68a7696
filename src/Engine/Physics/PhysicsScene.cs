namespace Engine;

/// <summary>The runtime's physics: collider components register their bodies here.</summary>
public sealed class PhysicsScene
{
    readonly Runtime rt;
    internal PhysicsScene(Runtime rt) => this.rt = rt;
    internal void SyncMoved() { }
}
