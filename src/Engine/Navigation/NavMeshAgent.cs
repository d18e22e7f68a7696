using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>An agent that walks the level's navigation grid toward a destination.</summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public float radius = 0.4f;
    public bool updateRotation = true;
    NavAgentCore? core;
    /// <summary>
    /// Held outside the core so that a stop set while there is no core reaches the next one in
    /// OnEnable.
    /// </summary>
    bool stopped;

    public bool isOnNavMesh => core != null && core.IsOnNavMesh && enabled;
    public bool hasPath => core != null && core.HasPath;
    public bool pathPending => false;
    public Vector3 destination => core?.Destination ?? transform.position;
    public Vector3 velocity => core?.Velocity ?? Vector3.Zero;
    public float remainingDistance => core?.RemainingDistance ?? 0f;

    public bool isStopped
    {
        get => stopped;
        set { stopped = value; if (core != null) core.IsStopped = value; }
    }

    // the core of the last time on: an enemy sent again by its spawner walks the same grid, and a wave
    // coming in makes nothing
    NavAgentCore? spare;

    protected override void OnEnable()
    {
        var grid = runtime.Physics.NavGrid;
        if (grid != null && spare != null && ReferenceEquals(spare.Grid, grid)) { core = spare; core.Reset(); }
        else core = grid == null ? null : new NavAgentCore(grid);
        if (core != null && core.Warp(transform.position)) transform.position = core.Position;
        if (core != null) core.IsStopped = stopped;
    }

    protected override void OnDisable()
    {
        spare = core;
        core = null;
    }

    // a copy walks on its own: it never shares the original's core
    internal override Component CloneForInstantiate()
    {
        var c = (NavMeshAgent)base.CloneForInstantiate();
        c.core = c.spare = null;
        return c;
    }

    public bool Warp(Vector3 p)
    {
        if (core == null) return false;
        bool ok = core.Warp(p);
        if (ok) transform.position = core.Position;
        return ok;
    }

    /// <summary>Fails, as the mesh would, when the agent is not on the grid or the point cannot be reached.</summary>
    public bool SetDestination(Vector3 p)
    {
        if (!isOnNavMesh) return false;
        return core!.SetDestination(p);
    }

    public void ResetPath() => core?.ResetPath();

    protected override void Update()
    {
        if (core == null || !core.IsOnNavMesh) return;
        core.Speed = speed; core.Acceleration = acceleration; core.AngularSpeed = angularSpeed;
        core.StoppingDistance = stoppingDistance; core.IsStopped = stopped;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        // Read back before the tick, so a move other code made to the transform becomes the
        // starting point instead of being overwritten.
        core.Position = transform.position;
        core.Tick(dt);
        transform.position = core.Position;
        if (updateRotation)
        {
            var v = Vec.Flat(core.Velocity);
            // Compares squares, so at a flat speed of 0.1 or less the facing is kept. With
            // angularSpeed 120 and dt 0.02 the turn limit is 2.4.
            if (v.LengthSquared() > 0.01f)
                transform.rotation = Vec.RotateTowards(transform.rotation, Vec.LookRotation(v), angularSpeed * dt);
        }
    }
}
