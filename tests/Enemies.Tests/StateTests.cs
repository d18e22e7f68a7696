/*
 * Lets agents run in an arena and checks what they have done after a given time: patrols, fights,
 * shot timing, steps and animation, turns, searching and removal by chance. Route builds a patrol
 * and Walk steps the host while noting where the agent heads. Some tests set spawned beforehand,
 * which keeps the agent's own routines idle, and then start one routine or call one method by
 * hand. Tests that need no player build the arena without one, so he cannot draw the agent away.
 */
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Game.Enemies;
using Kits.Enemies;
using Xunit;

namespace Enemies.Tests;

/// <summary>The agent's routines running in the arena: routes, combat, shots, speed and turns.</summary>
public class StateTests
{
    /// <summary>
    /// Makes waypoints in the order given. Positions are set after parenting, so the points are
    /// world coordinates, and a waypoint's number is its index plus one.
    /// </summary>
    static WaypointGroup Route(params Vector3[] points)
    {
        var go = new GameObject("Route");
        var g = go.AddComponent<WaypointGroup>();
        for (int i = 0; i < points.Length; i++)
        {
            var w = new GameObject("Waypoint" + (i + 1));
            w.transform.SetParent(go.transform, false);
            w.transform.position = points[i];
            g.wayPoints.Add(w.transform);
        }
        return g;
    }

    /// <summary>1-based numbers of the waypoints the agent heads for, in order, without repeats.</summary>
    static List<int> Walk(Arena a, AI ai, WaypointGroup g, float seconds)
    {
        var seen = new List<int>();
        // Counts frames at 60 a second, so 12 seconds are 720 steps.
        for (int f = 0; f < seconds * 60; f++)
        {
            a.Host.Step();
            var w = ai.CurrentWaypoint;
            if (w == null) continue;
            int n = g.wayPoints.IndexOf(w) + 1;
            // Only the last entry is compared, so standing still adds nothing while a later return
            // does: 1, 1, 2, 3, 3, 2 becomes 1, 2, 3, 2.
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
        }
        return seen;
    }

    [Fact]
    public void A_looping_route_is_walked_back_and_forth()
    {
        using var a = new Arena(withPlayer: false);
        var g = Route(new Vector3(-6, 0, 0), new Vector3(0, 0, 0), new Vector3(6, 0, 0));
        // Heading for the seventh waypoint takes about 8 units to the first and five legs of 6,
        // some 38 in 12 seconds, so the agent is not held to a walk.
        var ai = a.Agent(new Vector3(-14, 0, 0), 0f, x => { x.waypointGroup = g; x.walkOnPatrol = false; });
        var order = Walk(a, ai, g, 12f);
        Assert.True(order.Count >= 7, string.Join(",", order));
        Assert.Equal(new[] { 1, 2, 3, 2, 1, 2, 3 }, order.GetRange(0, 7));
    }

    [Fact]
    public void A_once_route_ends_on_watch_at_its_last_waypoint()
    {
        using var a = new Arena(withPlayer: false);
        var g = Route(new Vector3(-6, 0, 0), new Vector3(0, 0, 0), new Vector3(6, 0, 0));
        var ai = a.Agent(new Vector3(-14, 0, 0), 0f, x => { x.waypointGroup = g; x.walkOnPatrol = false; x.patrolOnce = true; });
        var order = Walk(a, ai, g, 8f);
        Assert.Equal(new[] { 1, 2, 3 }, order);
        // The last waypoint has become the agent's post, in place of the point where it was made.
        Assert.Equal(new Vector3(6, 0, 0), ai.StartPosition);
        Assert.True(Vector3.Distance(ai.transform.position, new Vector3(6, 0, 0)) < 2.5f);
        Assert.Equal(0, ai.CurrentAnimState);
    }

    [Fact]
    public void A_route_whose_first_waypoint_does_not_exist_leaves_the_agent_on_watch_at_its_post()
    {
        using var a = new Arena(withPlayer: false);
        var g = Route(new Vector3(-6, 0, 0), new Vector3(6, 0, 0));
        // Waypoints are numbered from 1 and the route has two, so number 3 names none.
        var ai = a.Agent(new Vector3(0, 0, 5), 0f, x => { x.waypointGroup = g; x.firstWaypoint = 3; });
        a.Seconds(3f);
        Assert.Null(ai.CurrentWaypoint);
        Assert.True(Vector3.Distance(ai.transform.position, new Vector3(0, 0, 5)) < 0.5f);
    }

    [Fact]
    public void An_agent_off_the_grid_logs_once_and_stays_inert()
    {
        using var a = new Arena(withPlayer: false);
        var ai = a.Agent(new Vector3(200, 0, 200));
        a.Seconds(1f);
        Assert.Equal(1, a.Rt.Log.Count("NPC can't find Navmesh"));
        // A spawn time still at zero shows that the agent never finished spawning.
        Assert.Equal(0f, ai.SpawnTime);
    }

    [Fact]
    public void An_agent_sees_the_player_turns_and_shoots_him()
    {
        using var a = new Arena(playerPos: new Vector3(0, 0, 0));
        // The player lies in direction 225 degrees and the agent starts at 200, so it has to turn
        // 25 degrees before its aim is good enough.
        var ai = a.Agent(new Vector3(8, 0, 8), 200f, attack: true);
        a.Seconds(5f);
        Assert.Same(a.Player.transform, ai.target);
        Assert.True(ai.attackTime > a.Now);
        Assert.True(a.Body.hitPoints < 100f);
        Assert.True(ai.AimAngle() < 3f);
    }

    // The aim test, on the first cycle of a fight, with the turn cancelled so the facing stays put.
    [Theory]
    [InlineData(2f, true)]
    [InlineData(4f, false)]
    public void The_agent_shoots_only_within_three_degrees(float degreesOff, bool shoots)
    {
        // Places the player 10 units away and the given angle off +Z: 4 degrees gives about (0.70,
        // 0, 9.98).
        float rad = degreesOff * Mathf.Deg2Rad;
        using var a = new Arena(playerPos: new Vector3(10 * System.MathF.Sin(rad), 0, 10 * System.MathF.Cos(rad)));
        var ai = a.Agent(Vector3.Zero, 0f, x => x.spawned = true);
        a.Seconds(1.2f);
        ai.target = a.Player.transform;
        ai.targetEyeHeight = 0.45f;
        ai.cancelRotate = true;
        // The routine is advanced by hand, not started, so exactly its first stretch runs, up to
        // the first yield.
        IEnumerator fight = ai.AttackTarget();
        Assert.True(fight.MoveNext());
        Assert.Equal(degreesOff, ai.AimAngle(), 1);
        // Yielding another routine means that the shot has begun; any other value means that the
        // agent is still waiting.
        Assert.Equal(shoots, fight.Current is IEnumerator);
    }

    [Fact]
    public void A_shot_keeps_the_agent_busy_for_the_aim_and_the_recovery()
    {
        using var a = new Arena(withPlayer: false);
        var ai = a.Agent(Vector3.Zero, 0f, x => { x.spawned = true; x.shotDuration = 0.5f; });
        a.Host.Step();
        // The time a shot takes may differ from run to run, so several are measured against the
        // same bounds.
        for (int run = 0; run < 5; run++)
        {
            float start = a.Now;
            ai.StartCoroutine(ai.Shoot());
            // Checked before any frame is stepped: starting the routine must mark the agent busy
            // at once.
            Assert.False(ai.AttackFinished);
            Assert.Equal(3, ai.CurrentAnimState);
            a.Host.StepUntil(() => ai.AttackFinished, 5f);
            float busy = a.Now - start;
            // The margin of 0.02 s is slightly more than one frame at 60 a second.
            Assert.InRange(busy, 1.2f - 0.02f, 1.95f + 0.02f);
            Assert.True(ai.attackTime > a.Now);   // attacking for 2 s after the shot
        }
    }

    [Theory]
    [InlineData(6f, true, 2, 1f)]      // running: the run step rhythm
    [InlineData(1f, true, 1, 1f)]      // walkSpeed itself counts as walking
    [InlineData(6f, false, 0, -1f)]    // no path: standing
    [InlineData(0f, true, 0, -1f)]
    public void Speed_chooses_the_animation_state_and_step_rhythm(float speed, bool withPath, int anim, float step)
    {
        using var a = new Arena(withPlayer: false);
        var ai = a.Agent(Vector3.Zero, 0f, x => { x.spawned = true; x.runStepTime = 0.5f; x.walkStepTime = 0.8f; });
        a.Host.Step();
        // The agent's routines are idle here, so its navigation component is handed over before
        // SetSpeed is called.
        ai.agent = ai.GetComponent<NavMeshAgent>();
        if (withPath) ai.agent!.SetDestination(new Vector3(10, 0, 10));
        ai.SetSpeed(speed);
        Assert.Equal(anim, ai.CurrentAnimState);
        // Only the sign of step counts. Negative means no footsteps; otherwise the expected
        // interval is 0.5 for running and 0.8 for walking, as set above.
        float expected = step < 0 ? -1f : anim == 2 ? 0.5f : 0.8f;
        Assert.Equal(expected, ai.StepInterval);
    }

    [Theory]
    [InlineData(0f, 10f)]    // straight along an axis
    [InlineData(7f, 7f)]
    public void A_turn_faces_the_point_even_along_an_axis(float x, float z)
    {
        // Starting at 90 degrees, the agent has a quarter turn to make for the point on the axis
        // and 45 degrees for the other.
        using var a = new Arena(withPlayer: false);
        var ai = a.Agent(Vector3.Zero, 90f, s => s.spawned = true);
        a.Host.Step();
        ai.StartCoroutine(ai.RotateTowards(new Vector3(x, 0, z), 20f, 2f, false));
        a.Seconds(1f);
        var want = Vec.Flat(new Vector3(x, 0, z));
        Assert.True(Vec.Angle(ai.transform.forward, want) < 1f);
        // Together with the first second this passes the 2 s given to the turn, after which it
        // must have ended.
        a.Seconds(1.2f);
        Assert.False(ai.Turning);
    }

    [Fact]
    public void The_model_turns_to_the_moving_yaw_at_180_degrees_a_second()
    {
        using var a = new Arena(withPlayer: false);
        AI ai = null!;
        using (a.Rt.BeginBatch())
        {
            ai = a.Agent(new Vector3(0, 0, 5), 0f, x => { x.movingYaw = 45f; x.walkSpeed = 1f; });
            var model = new GameObject("Model");
            model.transform.SetParent(ai.transform, false);
            ai.objectWithAnims = model.transform;
        }
        a.Seconds(0.5f);   // spawned and standing
        Assert.Equal(0f, ai.YawAmt);
        ai.GoToPosition(new Vector3(0, 0, 15), false);
        // A step interval above zero marks the start of movement, so the timing leaves out the
        // wait before it.
        a.Host.StepUntil(() => ai.StepInterval > 0f, 2f);
        float start = a.Now;
        a.Host.StepUntil(() => ai.YawAmt >= 45f, 1f);
        // 45 degrees at 180 a second take 0.25 s; the bounds leave 0.05 s on either side.
        Assert.InRange(a.Now - start, 0.2f, 0.3f);
    }

    [Fact]
    public void A_hit_widens_the_attack_range_six_times_for_six_seconds()
    {
        // The player is 400 units away, beyond even the widened range of 180, so the hit is what
        // changes the range.
        using var a = new Arena(playerPos: new Vector3(0, 0, 400));
        var ai = a.Agent(Vector3.Zero, 180f);
        a.Seconds(1.5f);
        Assert.Equal(30f, ai.attackRangeAmt);
        ai.GetComponent<CharacterDamage>()!.ApplyDamage(1f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        a.Seconds(0.5f);
        Assert.Equal(180f, ai.attackRangeAmt);
        // This ends 6.5 s after the hit, just past the six seconds, and the range must be back at
        // 30.
        a.Seconds(6f);
        Assert.Equal(30f, ai.attackRangeAmt);
    }

    [Fact]
    public void An_agent_that_loses_sight_searches_for_six_seconds_then_gives_up()
    {
        using var a = new Arena(playerPos: new Vector3(0, 0, 26));
        var ai = a.Agent(new Vector3(0, 0, 18), 0f);
        a.Seconds(2f);
        Assert.Same(a.Player.transform, ai.target);
        // a wall rises between them and the player steps off the grid behind it, out of reach
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 28);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(30, 2, 0.5f));
        a.Player.transform.position = new Vector3(0, 0, 42);
        float lost = a.Now;
        a.Host.StepUntil(() => ai.target == null, 10f);
        Assert.InRange(a.Now - lost, 6f - 0.7f, 6f + 1f);   // six seconds after the last sighting, which came within a cycle before
        Assert.False(ai.heardPlayer);
    }

    [Fact]
    public void A_hunter_chases_the_player_from_anywhere()
    {
        using var a = new Arena(playerPos: new Vector3(20, 0, 20));
        // The agent is made with faction 1, and hunting must override that with 2, as checked
        // below.
        var ai = a.Agent(new Vector3(-20, 0, -20), 0f, x => { x.huntPlayer = true; x.factionNum = 1; });
        a.Seconds(8f);
        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);
        // They start about 57 units apart, so the hunter has to close more than 36 of them in 8
        // seconds.
        Assert.True(Vector3.Distance(ai.transform.position, a.Player.transform.position) < 20f);
    }

    /// <summary>
    /// Only the two ends of the chance are tried, where the outcome does not hang on the random
    /// draw: all five agents stay or none does.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void The_spawn_chance_removes_agents(float chance, int left)
    {
        using var a = new Arena(withPlayer: false);
        for (int i = 0; i < 5; i++) a.Agent(new Vector3(i * 2, 0, 0), 0f, x => x.randomSpawnChance = chance);
        a.Seconds(0.5f);
        Assert.Equal(left * 5, a.Registry.Npcs.Count);
    }
}
