using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Navigation;

/// <summary>Steering for one navigation agent on a <see cref="NavGrid"/>. The agent follows its corner
/// path exactly (turning does not swing it wide into cover); speed ramps by <see cref="Acceleration"/>
/// and brakes so it comes to rest at <see cref="StoppingDistance"/> from the end. On arrival the path
/// is kept (HasPath stays true, RemainingDistance drops to the stopping distance) until reset or replaced.</summary>
public sealed class NavAgentCore
{
    readonly NavGrid _grid;
    // room for a long path from the start: an agent sent mid-fight plans without growing it
    readonly List<Vector3> _corners = new(16);
    int _next;
    float _speed;
    Vector3 _dir;

    public Vector3 Position;
    public float Speed, Acceleration, AngularSpeed, StoppingDistance;
    public bool IsStopped;
    /// <summary>Facing in degrees about +Y, turned toward the direction of travel at <see cref="AngularSpeed"/>.</summary>
    public float Yaw;

    public NavAgentCore(NavGrid grid)
    {
        _grid = grid;
        Reset();
    }

    public NavGrid Grid => _grid;

    /// <summary>Back to the state of a new agent on the same grid (an enemy woken again keeps its core); a new
    /// agent starts from here too.</summary>
    public void Reset()
    {
        ResetPath();
        _speed = 0f;
        _dir = Vector3.UnitZ;
        Position = default;
        Speed = 3.5f; Acceleration = 8f; AngularSpeed = 120f; StoppingDistance = 0f;
        IsStopped = false;
        Yaw = 0f;
        Destination = default;
        _placed = new Vector3(float.NaN);
    }

    public bool HasPath => _corners.Count > 0;
    public bool IsOnNavMesh => _grid.IsOnGrid(Position);
    public bool PathPending => false;
    public Vector3 Destination { get; private set; }
    public Vector3 Velocity => _dir * _speed;
    /// <summary>The current path, start excluded, end point last.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0) return 0f;
            float sum = FlatDistance(Position, _corners[_next]);
            for (int k = _next + 1; k < _corners.Count; k++) sum += FlatDistance(_corners[k - 1], _corners[k]);
            return sum;
        }
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Moves the agent to the grid within 2 units of <paramref name="p"/>. When there is none the
    /// agent is still put at <paramref name="p"/> but is off the mesh and returns false.</summary>
    public bool Warp(Vector3 p)
    {
        ResetPath();
        _speed = 0f;
        bool ok = _grid.SamplePosition(p, 2f, out Vector3 q);
        Position = ok ? q : p;
        Destination = Position;
        return ok;
    }

    /// <summary>False (and no path) when the agent is off the mesh or the point cannot be reached.</summary>
    /// <summary>False (and no path) when the agent is off the mesh or the point cannot be reached.</summary>
    public bool SetDestination(Vector3 p)
    {
        if (!IsOnNavMesh || !_grid.FindPath(Position, p, _corners))
        {
            ResetPath();
            return false;
        }
        _next = 0;
        Destination = _corners[^1];
        return true;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
    }

    public void Tick(float dt)
    {
        if (!(dt > 0f)) return;
        // standing still where it last stood: nothing to move, place or turn
        if (_speed <= 0f && (IsStopped || _corners.Count == 0) && Position == _placed) return;
        if (_corners.Count == 0)
        {
            Coast(dt);
            return;
        }

        while (_next < _corners.Count - 1 && FlatDistance(Position, _corners[_next]) < 1e-4f) _next++;
        float toStop = RemainingDistance - StoppingDistance;
        float target = IsStopped || toStop <= 1e-4f ? 0f : MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * toStop));
        _speed = MoveTowards(_speed, target, Acceleration * dt);

        float travel = _speed * dt;
        if (!IsStopped) travel = MathF.Min(travel, MathF.Max(toStop, 0f));
        Vector3 pos = Position;
        while (_next < _corners.Count)
        {
            Vector3 c = _corners[_next];
            float d = FlatDistance(pos, c);
            if (d > 1e-6f) _dir = new Vector3((c.X - pos.X) / d, 0f, (c.Z - pos.Z) / d);
            if (d > travel)
            {
                pos += _dir * travel;
                break;
            }
            pos = new Vector3(c.X, pos.Y, c.Z);
            travel -= d;
            if (_next == _corners.Count - 1) { _speed = 0f; break; }
            _next++;
        }
        Place(pos);
        if (!IsStopped && RemainingDistance - StoppingDistance <= 1e-4f) _speed = 0f;
        Turn(dt);
    }

    // Without a path the agent slides to a halt, never off the grid.
    void Coast(float dt)
    {
        _speed = MoveTowards(_speed, 0f, Acceleration * dt);
        if (_speed <= 0f) return;
        Vector3 pos = Position + _dir * (_speed * dt);
        if (!_grid.TryGetFloorHeight(pos, out _)) { _speed = 0f; return; }
        Place(pos);
        Turn(dt);
    }

    void Place(Vector3 pos)
    {
        if (_grid.TryGetFloorHeight(pos, out float y)) pos.Y = y;
        Position = pos;
        _placed = pos;
    }

    // where the agent was last put on the floor; NaN until the first time
    Vector3 _placed;

    void Turn(float dt)
    {
        if (_speed <= 0f) return;
        float want = MathF.Atan2(_dir.X, _dir.Z) * (180f / MathF.PI);
        float delta = ((want - Yaw) % 360f + 540f) % 360f - 180f;
        float maxTurn = AngularSpeed * dt;
        Yaw += Math.Clamp(delta, -maxTurn, maxTurn);
    }

    static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + MathF.Sign(target - v) * maxDelta;
}
