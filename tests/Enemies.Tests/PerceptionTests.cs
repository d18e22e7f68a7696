/*
 * Checks what an agent notices by placing a player near it, calling CanSeeTarget or the registry's
 * FindClosestTarget by hand, and reading the flags left on the agent. Setup first lets 1.2 s pass,
 * so the checks begin after the spawn grace. Sight tests fill in target and targetEyeHeight
 * themselves; hearing tests leave target null and expect the call to set it. The arena comes back
 * together with the agent, and the caller has to dispose it.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Enemies;
using Kits.Enemies;
using Xunit;

namespace Enemies.Tests;

/// <summary>Sight, hearing and the registry's choice of target, on agents whose routines do not run.</summary>
public class PerceptionTests
{
    // An inert agent at the origin facing +Z: its eye is at the height of the player's chest point.
    static (Arena arena, AI ai) Setup(Vector3 playerPos, Action<AI>? setup = null)
    {
        var a = new Arena(playerPos: playerPos);
        var ai = a.Agent(Vector3.Zero, 0f, x => { x.spawned = true; setup?.Invoke(x); });
        a.Seconds(1.2f);   // past the sight grace after spawning
        return (a, ai);
    }

    /// <summary>
    /// Gives a ground point whose direction has the wanted dot product with +Z, the agent's facing.
    /// The sideways part is the sine that belongs to that cosine: -0.5 at 10 units gives s = 0.866
    /// and the point (8.66, 0, -5), 120 degrees off the facing. A dot outside -1 to 1 would make
    /// the root NaN.
    /// </summary>
    static Vector3 AtDot(float dot, float dist)
    {
        float s = MathF.Sqrt(1f - dot * dot);
        return new Vector3(s * dist, 0f, dot * dist);
    }

    /// <summary>
    /// The distance is the same in both cases, so the angle alone decides: 120 degrees off the
    /// facing for -0.5, about 26 for 0.9.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false)]
    [InlineData(0.9f, true)]
    public void An_unalerted_agent_does_not_see_a_player_behind_it(float dot, bool seen)
    {
        var (a, ai) = Setup(AtDot(dot, 10f));
        using (a)
        {
            ai.target = a.Player.transform;
            ai.targetEyeHeight = 0.45f;
            ai.CanSeeTarget();
            Assert.Equal(seen, ai.targetVisible);
            Assert.Equal(!seen, ai.playerIsBehind);
        }
    }

    [Fact]
    public void A_sprinting_player_is_seen_even_from_behind()
    {
        var (a, ai) = Setup(AtDot(-0.5f, 10f));
        using (a)
        {
            // The spot is the one where the test above expects no sighting, so sprinting is what
            // makes the difference.
            a.Walker.sprinting = true;
            ai.target = a.Player.transform;
            ai.targetEyeHeight = 0.45f;
            ai.CanSeeTarget();
            Assert.True(ai.targetVisible);
        }
    }

    [Fact]
    public void A_wall_blocks_the_sight_ray_but_the_agents_own_body_does_not()
    {
        var (a, ai) = Setup(new Vector3(0, 0, 12));
        using (a)
        {
            ai.target = a.Player.transform;
            ai.targetEyeHeight = 0.45f;
            ai.CanSeeTarget();
            Assert.True(ai.targetVisible);   // the ray starts inside the agent's own torso

            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(0, 1, 6);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(4, 2, 0.3f));
            // No frame is stepped after the box is added, so the ray has to meet a collider made
            // in the same frame, and the call has to overwrite the true left by the first one.
            ai.CanSeeTarget();
            Assert.False(ai.targetVisible);
        }
    }

    [Theory]
    [InlineData(0.5f, false, 0f, true)]     // a fresh shot
    [InlineData(1.9f, false, 0f, true)]
    [InlineData(2.1f, false, 0f, false)]    // older than 2 s
    [InlineData(0.5f, true, 0f, false)]     // silent weapon
    [InlineData(0.5f, false, 1f, false)]    // dropped something just now
    public void Shots_are_heard_when_fresh_loud_and_not_right_after_a_drop(float shotAge, bool silent, float dropAge, bool heard)
    {
        // Behind the agent and 20 units away: sight alone would never pick him.
        var (a, ai) = Setup(new Vector3(0, 0, -20));
        using (a)
        {
            a.Weapon.silentShots = silent;
            // The shot is aged by backdating its start, so no time has to pass and the agent's own
            // state stays put.
            a.Weapon.shootStartTime = a.Now - shotAge;
            // A dropAge of zero means no drop at all, not a drop at this moment.
            if (dropAge > 0f) a.Walker.dropTime = a.Now - dropAge;
            ai.targetVisible = true;   // hearing leaves this as it was
            ai.CanSeeTarget();
            Assert.Equal(heard, ai.heardPlayer);
            if (heard)
            {
                Assert.Same(a.Player.transform, ai.target);
                // The timeout is a moment on the clock, six seconds ahead, not a remaining
                // duration.
                Assert.Equal(a.Now + 6f, ai.timeout, 3);
                Assert.True(ai.targetVisible);
            }
            else Assert.Null(ai.target);
        }
    }

    [Fact]
    public void A_shot_beyond_the_listen_range_is_not_heard()
    {
        var (a, ai) = Setup(new Vector3(0, 0, -29), x => x.listenRange = 20f);
        using (a)
        {
            // Half a second is an age that is heard in the cases above, so here the distance
            // decides: 29 units against a range of 20.
            a.Weapon.shootStartTime = a.Now - 0.5f;
            ai.CanSeeTarget();
            Assert.False(ai.heardPlayer);
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]    // 15 > 30 x 0.4
    [InlineData(false, true, false)]    // prone: 30 x 0.4 x 0.75
    public void A_crouching_player_is_noticed_at_a_shorter_range(bool crouched, bool prone, bool picked)
    {
        var (a, ai) = Setup(new Vector3(0, 0, 15));
        using (a)
        {
            a.Walker.crouched = crouched;
            a.Walker.prone = prone;
            // The player stands 15 units off. Upright he is inside the range of 30; crouching
            // shortens it to 12 and lying prone to 9.
            a.Registry.FindClosestTarget(ai.gameObject, ai, ai.transform.position, 30f, 2);
            Assert.Equal(picked, ai.target == a.Player.transform);
        }
    }

    [Fact]
    public void A_friendly_agent_never_picks_the_player_but_fights_hostile_agents()
    {
        var (a, ai) = Setup(new Vector3(0, 0, 5), x => x.factionNum = 1);
        using (a)
        {
            a.Registry.FindClosestTarget(ai.gameObject, ai, ai.transform.position, 30f, 1);
            Assert.Null(ai.target);

            // The friend is nearer than the foe, 3 units against 8, so a choice by distance alone
            // would fail.
            var friend = a.Agent(new Vector3(3, 0, 0), 0f, x => { x.spawned = true; x.factionNum = 1; });
            var foe = a.Agent(new Vector3(8, 0, 0), 0f, x => { x.spawned = true; x.factionNum = 2; });
            a.Host.Step();
            a.Registry.FindClosestTarget(ai.gameObject, ai, ai.transform.position, 30f, 1);
            Assert.Same(foe, ai.TargetAIComponent);
            Assert.Same(foe.transform, ai.target);
            Assert.NotSame(friend, ai.TargetAIComponent);
        }
    }

    /// <summary>
    /// Different numbers are not enough for hostility: 4 against 2 is expected to be false, while
    /// unequal pairs among 1 to 3 are hostile both ways round.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 2, false)]
    public void Faction_hostility(int asker, int other, bool hostile) => Assert.Equal(hostile, NPCRegistry.IsHostile(asker, other));

    [Fact]
    public void A_target_beyond_the_attack_range_is_reported_blocked_without_a_ray()
    {
        var (a, ai) = Setup(new Vector3(0, 0, 25), x => x.attackRange = 20f);
        using (a)
        {
            // Both ranges are 20, so the player at 25 is out of reach whichever one is compared.
            // Nothing stands between the two, so SightBlocked can only come from the distance.
            ai.attackRangeAmt = 20f;
            ai.target = a.Player.transform;
            ai.targetEyeHeight = 0.45f;
            ai.CanSeeTarget();
            Assert.False(ai.targetVisible);
            Assert.True(ai.SightBlocked);
        }
    }
}
