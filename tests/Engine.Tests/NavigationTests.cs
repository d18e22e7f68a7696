using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

public class NavigationTests
{
    const int FloorLayer = 0, CoverLayer = 1;
    const float AgentRadius = 0.4f;

    // 20x20 floor (bounds reach 2 units past it) with a 12-unit wall across the middle, a closed room,
    // a platform too high to climb, a yawed plank, a low curb and an overhead beam.
    static (PhysicsWorld world, NavGrid grid) Level()
    {
        var w = new PhysicsWorld();
        w.AddBox(new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 10), 0f, FloorLayer, true);
        w.AddBox(new Vector3(0, 1, 0), new Vector3(6, 1, 0.25f), 0f, CoverLayer, true);
        w.AddBox(new Vector3(7, 1, 8.1f), new Vector3(1.2f, 1, 0.1f), 0f, CoverLayer, true);
        w.AddBox(new Vector3(7, 1, 5.9f), new Vector3(1.2f, 1, 0.1f), 0f, CoverLayer, true);
        w.AddBox(new Vector3(8.1f, 1, 7), new Vector3(0.1f, 1, 1.2f), 0f, CoverLayer, true);
        w.AddBox(new Vector3(5.9f, 1, 7), new Vector3(0.1f, 1, 1.2f), 0f, CoverLayer, true);
        w.AddBox(new Vector3(-7, 0.5f, 7), new Vector3(1.5f, 0.5f, 1.5f), 0f, FloorLayer, true);
        w.AddBox(new Vector3(5.125f, 0.5f, -8.125f), new Vector3(2, 0.5f, 0.25f), 90f, CoverLayer, true);
        w.AddBox(new Vector3(-5, 0.05f, -2), new Vector3(1, 0.05f, 1), 0f, CoverLayer, true);
        w.AddBox(new Vector3(-5, 2.2f, -6), new Vector3(1, 0.2f, 1), 0f, CoverLayer, true);
        var dynamicCrate = w.AddBox(new Vector3(-2, 0.5f, -7), new Vector3(0.5f, 0.5f, 0.5f), 0f, CoverLayer, false);
        Assert.False(dynamicCrate.IsStatic);
        var grid = NavGrid.Build(w, new Vector3(-12, -1, -12), new Vector3(12, 5, 12), 0.25f, AgentRadius,
            LayerMask.Layers(FloorLayer), LayerMask.Layers(FloorLayer, CoverLayer));
        return (w, grid);
    }

    [Theory]
    [InlineData(0, 0, -2, true)]
    [InlineData(0, 0, -0.4f, false)]     // within the agent radius of the wall
    [InlineData(0, 0, -0.9f, true)]
    [InlineData(-7, 1, 7, true)]         // on the platform top
    [InlineData(-7, 3, 7, false)]        // too far above that floor
    [InlineData(11, 0, 0, false)]        // inside the bounds but past the floor
    [InlineData(5.125f, 0, -6.625f, false)]  // along the turned plank
    [InlineData(6.625f, 0, -8.125f, true)]   // beside it, where an unturned plank would reach
    [InlineData(-5, 0, -2, true)]        // low curb stays under the body band
    [InlineData(-5, 0, -6, true)]        // beam stays above it
    [InlineData(-2, 0, -7, true)]        // only static boxes are baked
    public void Build_BakesFloorAndClearance(float x, float y, float z, bool walkable)
    {
        var (_, grid) = Level();
        Assert.Equal(walkable, grid.IsOnGrid(new Vector3(x, y, z)));
    }

    [Fact]
    public void FindPath_GoesAroundWallWithClearSmoothedSegments()
    {
        var (world, grid) = Level();
        var corners = new List<Vector3>();
        Vector3 from = new(0, 0, -5), to = new(0, 0, 5);
        Assert.True(grid.FindPath(from, to, corners));
        Assert.Equal(to, corners[^1]);
        Assert.InRange(corners.Count, 2, 4);

        float length = 0f;
        Vector3 prev = from;
        foreach (Vector3 c in corners)
        {
            length += Vector3.Distance(prev, c);
            Assert.True(grid.LineClear(prev, c), $"segment {prev} -> {c} leaves the grid");
            for (float t = 0; t <= 1f; t += 0.02f)
                Assert.True(grid.IsOnGrid(Vector3.Lerp(prev, c, t)));
            Vector3 up = new(0, 1, 0);
            Assert.False(world.Linecast(prev + up, c + up, out _, LayerMask.Layers(CoverLayer)), $"segment {prev} -> {c} hits cover");
            prev = c;
        }
        // Round one wall end, kept an agent radius clear: 2 * |(6.4, 4.35)| + 1.3 ~ 16.8.
        Assert.InRange(length, 16.7f, 17.3f);
    }

    [Theory]
    [InlineData(7, 0, 7)]        // inside the closed room
    [InlineData(-7, 1, 7)]       // platform top, no way up
    [InlineData(40, 0, 40)]      // off the grid
    public void FindPath_UnreachableTargetFails(float x, float y, float z)
    {
        var (_, grid) = Level();
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(grid.FindPath(new Vector3(0, 0, -5), new Vector3(x, y, z), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Agent_OffGrid_IsNotOnMesh()
    {
        var (_, grid) = Level();
        var agent = new NavAgentCore(grid);
        Assert.False(agent.Warp(new Vector3(11.5f, 0, 11.5f)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(0, 0, -5)));
        Assert.False(agent.HasPath);

        Assert.True(agent.Warp(new Vector3(10.8f, 0, 0)));   // close enough to snap back on
        Assert.True(agent.IsOnNavMesh);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_TicksAroundWallToDestination(float stoppingDistance)
    {
        var (_, grid) = Level();
        var agent = new NavAgentCore(grid) { StoppingDistance = stoppingDistance };
        Assert.True(agent.Warp(new Vector3(0, 0, -5)));
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);

        const float Dt = 1f / 60f;
        float time = 0f, topSpeed = 0f;
        bool moved = false;
        while (time < 10f)
        {
            agent.Tick(Dt);
            time += Dt;
            Assert.True(grid.IsOnGrid(agent.Position), $"left the grid at {agent.Position}");
            float v = agent.Velocity.Length();
            topSpeed = MathF.Max(topSpeed, v);
            moved |= v > 0f;
            if (moved && v == 0f) break;
        }
        Assert.True(time < 7f, $"took {time}s");
        Assert.InRange(topSpeed, agent.Speed - 0.01f, agent.Speed + 1e-4f);
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        Assert.Equal(stoppingDistance, Vector3.Distance(agent.Position, agent.Destination), 1);
        Assert.Equal(0f, agent.Position.Y, 3);
    }
}

/// <summary>An agent switched off and on again (an enemy sent once more by its spawner) starts as a new one,
/// at rest with no path, and a copy of a walking agent walks on its own.</summary>
public class NavAgentWakeTests
{
    [Fact]
    public void An_agent_woken_again_starts_afresh_and_a_copy_walks_alone()
    {
        using var host = TestRuntime.Host();
        var rt = host.Runtime;
        var floor = new Engine.Core.GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => { c.size = new Vector3(40, 1, 40); c.isStatic = true; });
        rt.Physics.NavGrid = NavGrid.Build(rt.Physics.World, new Vector3(-20, -1, -20), new Vector3(20, 3, 20), 0.5f, 0.4f, 1, 1);
        var go = new Engine.Core.GameObject("Walker");
        var agent = go.AddComponent<NavMeshAgent>();
        Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
        host.Step(30);
        Assert.True(agent.hasPath);
        Assert.True(agent.velocity.Length() > 0.5f);

        go.SetActive(false);
        go.transform.position = new Vector3(-5, 0, -5);
        go.SetActive(true);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.SetDestination(new Vector3(-5, 0, 5)));
        host.Step(30);

        var copy = Engine.Core.GameObject.Instantiate(go);
        var other = copy.GetComponent<NavMeshAgent>()!;
        Assert.True(other.SetDestination(new Vector3(10, 0, -10)));
        Vector3 before = go.transform.position;
        host.Step(30);
        Assert.True(go.transform.position.Z > before.Z);            // still on its own way north
        Assert.NotEqual(agent.destination, other.destination);
    }
}
