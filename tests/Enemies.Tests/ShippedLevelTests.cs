/*
 * Plays shipped levels headless with their own enemies and checks hearing, a knife kill, the
 * health bars, the minimap, the held guns and an exploding barrel. Each test opens a ShippedLevel,
 * places the player with StandAt, works keys and buttons through the host, steps frames and then
 * reads the level's objects. Frames have to run between an action and its check. The kill count is
 * compared with a value read earlier in the same test, not with a fixed number.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Enemies;
using Game.HealthBars;
using Game.LevelPlay;
using Game.Player;
using Game.WeaponStore;
using Kits;
using Kits.Enemies;
using Kits.FirstPerson;
using Xunit;

namespace Enemies.Tests;

/// <summary>The level's own placed enemies, woken by the level controller as in the game, against the player's rig.</summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Adds up the legs of the walking route, since the way round a wall may first lead away from
    /// the goal. Summing starts at the given point: from (0,0,0) by (3,0,0) to (3,0,4) gives 7, and
    /// a path that repeats its start adds nothing. Without a path the result is infinity, which no
    /// finite length exceeds.
    /// </summary>
    static float PathLength(NavGrid grid, Vector3 from, Vector3 to)
    {
        var path = new List<Vector3>();
        if (!grid.FindPath(from, to, path)) return float.PositiveInfinity;
        float len = 0f;
        Vector3 at = from;
        foreach (var p in path) { len += Vector3.Distance(at, p); at = p; }
        return len;
    }

    [Theory]
    [InlineData(12)]
    [InlineData(28)]
    public void An_enemy_ten_metres_behind_a_wall_hears_the_players_shot_and_comes(int level)
    {
        using var l = new ShippedLevel(level);
        // Agents lists only enemies that are already active, so the level gets some time to wake
        // them first.
        l.Host.Advance(1.5f);
        AI? soldier = null;
        Vector3 spot = default;
        // Stops at the first agent that has a suitable wall. The break matters for spot too: a
        // further failing call would reset it to the origin.
        foreach (var ai in l.Agents(tactical: true))
            if (l.BehindAWall(ai, 10f, out spot)) { soldier = ai; break; }
        Assert.True(soldier != null, $"level {level} has no guard with a wall 10 m from it");

        l.StandAt(spot, spot + new Vector3(0, 1.6f, 5f));
        // A quiet second at the spot shows that the enemy neither hears nor sees the player there,
        // so what follows is owed to the shot.
        l.Host.Advance(1f);
        Assert.False(soldier!.heardPlayer);
        Assert.False(soldier.targetVisible);
        var grid = l.Host.Runtime.Physics.NavGrid!;
        float before = PathLength(grid, soldier.transform.position, l.Player.position);

        l.Fire();
        l.Host.StepUntil(() => soldier.heardPlayer, 1f, "the enemy hearing the shot");
        Assert.Same(l.Player, soldier.target);
        l.Host.Advance(3f);
        float after = PathLength(grid, soldier.transform.position, l.Player.position);
        // Either outcome will do: a route more than 2 m shorter, or the player already in sight,
        // where the enemy need not walk any further.
        Assert.True(after < before - 2f || soldier.targetVisible, $"the enemy did not come: {before:0.0} m away before, {after:0.0} m after");
    }

    [Theory]
    [InlineData(12)]
    [InlineData(28)]
    public void A_knife_from_behind_kills_an_unaware_soldier_at_once(int level)
    {
        using var l = new ShippedLevel(level);
        l.Host.Advance(1.5f);
        var soldier = l.Agents()[0];
        var damage = soldier.GetComponent<CharacterDamage>()!;
        Assert.True(l.Weapons.SelectWeapon(0), $"weapons {l.Weapons.name} slots {l.Weapons.SlotCount}");
        int kills = l.Kills;

        // Puts the player 1.3 m behind the soldier's back, looking at a point 1.2 m above his
        // feet. It is repeated inside the waits below, because the soldier may move or turn
        // between frames.
        void Behind()
        {
            var t = soldier.transform;
            l.StandAt(t.position - t.forward * 1.3f, t.position + new Vector3(0, 1.2f, 0));
        }
        l.Host.StepUntil(() => { Behind(); return soldier.playerIsBehind; }, 3f, "the player standing behind the soldier");
        l.Host.Advance(0.5f); // the knife comes up
        Behind();
        // A soldier this healthy would survive a plain hit, so a death below can only come from
        // the bonus for striking from behind.
        Assert.True(damage.hitPoints > 55f, "one plain knife hit must not be enough");

        l.Host.Hold(KeyCode.Mouse0);
        // The wait ends at the first loss of health, so being dead right after it means that a
        // single hit was enough.
        l.Host.StepUntil(() => { Behind(); return damage.hitPoints < damage.initialHitPoints; }, 1f, "the knife landing");
        l.Host.Release(KeyCode.Mouse0);
        Assert.True(damage.IsDead);
        l.Host.Step();
        Assert.Equal(kills + 1, l.Kills);
    }

    [Fact]
    public void Enemy_bars_hide_behind_the_briefing_and_the_pause_hides_health_and_ammo_as_well()
    {
        using var l = new ShippedLevel(12, closeBriefing: false);
        var bars = GameObject.FindObjectOfType<HealthbarRoot>()!;
        var hud = GameObject.FindObjectOfType<PlayerHud>()!.GetComponent<Canvas>()!;
        l.Host.Step(2);
        // Assert.All passes on an empty list, so there must be bars before their being hidden
        // proves anything.
        Assert.NotEmpty(bars.healthBars);
        Assert.All(bars.healthBars, b => Assert.False(b.gameObject.activeSelf));

        l.CloseBriefing();
        l.Host.Step();
        // One visible bar is enough here; others may stay hidden for reasons of their own.
        Assert.Contains(bars.healthBars, b => b.gameObject.activeSelf);
        Assert.True(hud.isActiveAndEnabled);

        l.Host.Tap(KeyCode.Escape);
        l.Host.Step(2);
        Assert.True(l.Host.IsActive("pausePanel"));
        // This is false whether the canvas is disabled or its object, or a parent, is switched
        // off, so the check does not depend on how the pause hides it.
        Assert.False(hud.isActiveAndEnabled);
        Assert.All(bars.healthBars, b => Assert.False(b.gameObject.activeSelf));

        l.Host.Click("OnResume");
        l.Host.Step();
        Assert.True(hud.isActiveAndEnabled);
    }

    [Fact]
    public void The_minimap_draws_the_layout_turns_the_arrow_with_the_view_and_marks_only_enemies_the_player_noticed()
    {
        using var l = new ShippedLevel(12);
        var map = GameObject.FindObjectOfType<Minimap>()!;
        Assert.True(map.gameObject.activeInHierarchy);
        int blocks = 0, marks = 0;
        foreach (var t in map.map!.GetComponentsInChildren<Image>(includeInactive: true))
            if (t.name == "MapBlock") blocks++;
        Assert.True(blocks >= 10, $"only {blocks} walls and buildings drawn");

        // the arrow sits where the player stands and points where the view points
        foreach (var (yaw, turn) in new[] { (0f, 90f), (90f, 0f), (-90f, 180f) })
        {
            // The expected turn is 90 minus the yaw: yaw 90 gives 0 and yaw -90 gives 180.
            l.Look.SetAngles(yaw, 0f);
            l.Host.Step(2);
            Assert.Equal(map.ToMap(l.Player.position), map.arrow!.anchoredPosition);
            // DeltaAngle takes the shorter way round, so 180 and -180 count as the same direction.
            Assert.Equal(0f, Mathf.DeltaAngle(turn, map.arrow.transform.localEulerAngles.Z), 1);
        }

        // Counts active marks only, unlike the wall count above, which takes in inactive images as
        // well.
        int Marks()
        {
            int n = 0;
            foreach (var t in map.map!.GetComponentsInChildren<Image>()) if (t.name == "MapEnemy") n++;
            return n;
        }
        // looking at an empty stretch of sky: nothing marked, though the level is full of enemies
        l.StandAt(l.Player.position, l.Player.position + new Vector3(0, 60f, 0));
        // A mark put up while the view was turning above has to be gone after this half second.
        l.Host.Advance(0.5f);
        marks = Marks();
        Assert.Equal(0, marks);

        // a soldier in plain view, eight metres ahead
        var soldier = l.Agents()[0];
        var t0 = soldier.transform;
        l.StandAt(t0.position + t0.forward * 8f, t0.position + new Vector3(0, 1.4f, 0));
        l.Host.Advance(0.5f);
        // Other enemies may be in view beside this soldier, so the exact number is left open.
        Assert.True(Marks() >= 1);

        l.Host.Tap(KeyCode.Escape);
        l.Host.Step(2);
        Assert.False(map.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Down_the_sights_the_muzzle_flash_stays_under_the_aim_point_and_at_the_hip_the_gun_keeps_off_the_middle(int slot)
    {
        using var l = new ShippedLevel(12);
        var weapons = l.Weapons;
        var gun = weapons.Slot(slot)!;
        // Ownership is granted before the selection, so each slot can be tried whatever the player
        // starts with.
        gun.haveWeapon = true;
        Assert.True(weapons.SelectWeapon(slot));
        // The target is as high as the eye point used by StandAt, so the view is level, straight
        // along +Z.
        l.StandAt(l.Player.position, l.Player.position + new Vector3(0, 1.6f, 30f));
        l.Host.Advance(1f);
        var cam = Camera.main!.transform;

        // at the hip the gun sits low and to the right
        Vector3 held = Vector3.Normalize(gun.viewModel!.position - cam.position);
        Assert.True(Vec.Angle(cam.forward, held) > 25f, $"the gun sits {Vec.Angle(cam.forward, held):0} degrees off the middle");

        l.Host.Hold(KeyCode.Mouse1);
        l.Host.Advance(1f);
        Assert.True(l.Player.GetComponent<FPSPlayer>()!.zoomed);
        l.Host.Hold(KeyCode.Mouse0);
        // Stops on the frame in which the flash is showing, since its place is measured below
        // while it is still lit.
        l.Host.StepUntil(() => gun.muzzleFlash!.gameObject.activeInHierarchy, 1f, "the flash");
        l.Host.Release(KeyCode.Mouse0);
        var flash = gun.muzzleFlash!;
        // The upper edge lies half the flash's height above its centre, in world scale: a height
        // of 0.4 at scale 0.5 gives 0.1.
        Vector3 top = flash.transform.position + flash.transform.up * (flash.size.Y * 0.5f * flash.transform.lossyScale.Y);
        Vector3 d = Vector3.Normalize(top - cam.position);
        // The dot product with the camera's up is the sine of the elevation. The sign is turned so
        // that below the aim point counts as positive: a dot of -0.05 gives about 2.9 degrees.
        float below = -MathF.Asin(Vector3.Dot(d, cam.up)) * Mathf.Rad2Deg;
        Assert.True(below > 1f, $"the top of the flash is {below:0.0} degrees under the aim point");
        l.Host.Release(KeyCode.Mouse1);
    }

    [Fact]
    public void A_shot_barrel_blows_up_and_kills_the_soldier_beside_it_as_a_body_kill_leaving_the_player_out_of_reach_unhurt()
    {
        using var l = new ShippedLevel(12);
        l.Host.Advance(2.5f); // the explosives come out two seconds into play
        var barrels = new List<ExplosiveBarrel>(GameObject.FindObjectsOfType<ExplosiveBarrel>());
        Assert.True(barrels.Count >= 3);
        var barrel = barrels.Find(b => b.name == "ExplosiveBarrel")!;
        var soldier = l.Agents()[0];
        var damage = soldier.GetComponent<CharacterDamage>()!;
        var agent = soldier.GetComponent<NavMeshAgent>()!;
        Vector3 b0 = barrel.transform.position;
        Assert.True(agent.Warp(b0 + new Vector3(1.2f, 0f, 0f)));
        l.Host.Step();
        // Read after a frame has run, so the push is measured from where the soldier really stands
        // and not from the point asked for.
        Vector3 before = soldier.transform.position;
        float toBarrel = Vector3.Distance(before, b0);
        // the player ten metres off, aiming at the drum
        var grid = l.Host.Runtime.Physics.NavGrid!;
        Vector3 spot = default;
        // Tries a circle round the barrel in steps of 10 degrees. A spot must be walkable, and the
        // line from eye height to the barrel must be free of level geometry and of enemy bodies,
        // or the shots would stop short.
        for (int deg = 0; deg < 360; deg += 10)
        {
            float r = deg * Mathf.Deg2Rad;
            var p = b0 + new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 10f;
            if (grid.SamplePosition(p, 0.3f, out spot) && !Physics.Linecast(spot + new Vector3(0, 1.6f, 0), b0 + new Vector3(0, 0.5f, 0), out _, Layers.GeometryOnly)
                && !Physics.Linecast(spot + new Vector3(0, 1.6f, 0), b0 + new Vector3(0, 0.5f, 0), out _, 1 << Layers.EnemyBody)) break;
        }
        l.StandAt(spot, b0 + new Vector3(0, 0.5f, 0));
        l.Host.Step(2);
        int kills = l.Kills;
        float health = l.Player.GetComponent<FPSPlayer>()!.hitPoints;

        // The aim is set again before each burst, so a view moved by the last one does not carry
        // over. The loop ends with the explosion or after 20 bursts.
        for (int i = 0; i < 20 && !barrel.exploded; i++) { l.StandAt(spot, b0 + new Vector3(0, 0.5f, 0)); l.Fire(); l.Host.Advance(0.3f); }
        Assert.True(barrel.exploded, "the barrel never went off");
        l.Host.Step(2);
        Assert.True(damage.IsDead);
        // Exactly one more: the blast must be credited as a kill, and only once.
        Assert.Equal(kills + 1, l.Kills);
        Assert.Equal(0, GameplayControl.instance!.headShotIndex);
        // The soldier has to end more than half a metre farther from the barrel than he stood.
        Assert.True(Vector3.Distance(soldier.transform.position, b0) > toBarrel + 0.5f, "the blast did not push the soldier");
        Assert.Contains(l.Host.Runtime.Audio.Played, p => p.Clip == GameSounds.Explosion);
        Assert.NotNull(GameObject.Find("ExplosionFlash"));
        Assert.False(barrel.model!.activeSelf);
        // out of the blast's reach, the player is unhurt
        Assert.Equal(health, l.Player.GetComponent<FPSPlayer>()!.hitPoints, 3);
    }
}
