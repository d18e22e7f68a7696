/*
 * Covers what enemies count, endure and deal: kills go into a preference once per death, health
 * grows with the level reached, spawners stop at the level's total, and shots stay within their
 * damage range. Each test opens an Arena with a player and a registry, adds agents or spawners,
 * and applies damage or lets time run. Preferences that shape an enemy are written before it is
 * made, because its health is settled when it wakes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Game.Enemies;
using Kits.Enemies;
using Xunit;

namespace Enemies.Tests;

public class KillCountingTests
{
    /// <summary>
    /// Read anew at each use, so an assertion sees the count as it stands at that moment.
    /// </summary>
    static int Kills => PlayerPrefs.GetInt("EnemyKilled");

    [Fact]
    public void A_death_is_counted_once_however_many_hits_follow()
    {
        using var a = new Arena();
        var ai = a.Agent(new Vector3(0, 0, 10));
        var dmg = ai.GetComponent<CharacterDamage>()!;
        a.Seconds(0.5f);
        // 150 against 100 health kills in one hit, and the rest is dropped: the health ends at 0,
        // not -50.
        dmg.ApplyDamage(150f, Vector3.UnitZ, Vector3.Zero, a.Player.transform, true, false);
        Assert.Equal(1, Kills);
        Assert.Equal(0f, dmg.hitPoints);
        for (int i = 0; i < 3; i++) dmg.ApplyDamage(50f, Vector3.UnitZ, Vector3.Zero, a.Player.transform, true, false);
        a.Seconds(0.5f);
        Assert.Equal(1, Kills);
        Assert.False(ai.enabled);
        // Death also switches the agent off and takes it out of the registry, not only its health
        // to zero.
        Assert.DoesNotContain(ai, a.Registry.Npcs);
    }

    [Fact]
    public void Overkill_leaves_exactly_zero_and_counts()
    {
        using var a = new Arena();
        var dmg = a.Agent(new Vector3(0, 0, 10), hitPoints: 40f).GetComponent<CharacterDamage>()!;
        int deaths = 0;
        dmg.deathEvent.AddListener(() => deaths++);
        dmg.ApplyDamage(150f, Vector3.UnitZ, Vector3.Zero, null, true, false);
        Assert.Equal(0f, dmg.hitPoints);
        Assert.Equal(1, Kills);
        Assert.Equal(1, deaths);
    }

    [Theory]
    [InlineData(0, 100f)]
    [InlineData(10, 140f)]
    public void Health_grows_by_four_per_level_reached(int levelCount, float expected)
    {
        using var a = new Arena();
        // Must come before the agent is made. Level 10 then gives 100 + 4 * 10 = 140, for both the
        // current and the starting health.
        PlayerPrefs.SetInt("LevelCount", levelCount);
        var dmg = a.Agent(new Vector3(0, 0, 10)).GetComponent<CharacterDamage>()!;
        Assert.Equal(expected, dmg.hitPoints);
        Assert.Equal(expected, dmg.initialHitPoints);
    }

    [Fact]
    public void The_health_bonus_is_added_once_however_often_the_enemy_is_switched_on()
    {
        using var a = new Arena();
        PlayerPrefs.SetInt("LevelCount", 5);
        var go = a.Agent(new Vector3(0, 0, 10)).gameObject;
        var dmg = go.GetComponent<CharacterDamage>()!;
        Assert.Equal(120f, dmg.hitPoints);
        // Level 5 adds 20 once. Were it added at each switching on, two rounds would bring 120 up
        // to 160.
        for (int i = 0; i < 2; i++) { go.SetActive(false); go.SetActive(true); }
        Assert.Equal(120f, dmg.hitPoints);
        // a hurt enemy switched off and on keeps its wounds and its starting value
        dmg.ApplyDamage(30f, Vector3.UnitZ, Vector3.Zero, null, true, false);
        go.SetActive(false); go.SetActive(true);
        Assert.Equal(90f, dmg.hitPoints);
        Assert.Equal(120f, dmg.initialHitPoints);
    }

    [Fact]
    public void A_hurt_agent_turns_on_the_player_once_below_65_percent()
    {
        using var a = new Arena();
        var ai = a.Agent(new Vector3(0, 0, 10), yaw: 0f);
        var dmg = ai.GetComponent<CharacterDamage>()!;
        a.Seconds(0.2f);
        dmg.ApplyDamage(40f, Vector3.UnitZ, a.Player.transform.position, a.Player.transform, true, false);
        Assert.False(ai.damaged);   // 100 of 100 before the hit: not yet
        // The share is taken before the damage is subtracted. The first hit found 100 and left 60;
        // this one finds 60, which is under 65 percent, so the smaller hit is the one that turns
        // the agent.
        dmg.ApplyDamage(10f, Vector3.UnitZ, a.Player.transform.position, a.Player.transform, true, false);
        Assert.True(ai.damaged);
        Assert.True(ai.playerAttacked);
        Assert.Same(a.Player.transform, ai.target);
        Assert.Equal(0.45f, ai.targetEyeHeight, 3);
    }

    [Fact]
    public void Spawners_are_bounded_by_the_level_total_each_on_its_own_count()
    {
        using var a = new Arena();
        PlayerPrefs.SetInt("TotalEnemies", 3);
        var template = a.Agent(new Vector3(0, 0, 0)).gameObject;
        // A sleeping template leaves the registry, so the six counted below are all spawned
        // copies.
        template.SetActive(false);
        var spawners = new NPCSpawner[2];
        for (int i = 0; i < 2; i++)
        {
            var s = new GameObject("Spawner" + i);
            s.transform.position = new Vector3(-8 + 16 * i, 0, 10);
            // Each spawner wants 4 but the total is 3, so it stops at 3. The limit of 10 active
            // enemies is never reached, and three seconds are ample at a delay of 0.1.
            spawners[i] = s.AddComponent<NPCSpawner>(x => { x.NPCPrefab = template; x.NpcsToSpawn = 4; x.maxActiveNpcs = 10; x.spawnDelay = 0.1f; });
        }
        a.Seconds(3f);
        Assert.Equal(3, spawners[0].npcsSpawned);
        Assert.Equal(3, spawners[1].npcsSpawned);
        // Both spawners reach the total separately, which makes 6 together; the total is not
        // shared out between them.
        Assert.Equal(6, a.Registry.Npcs.Count);
        foreach (var agent in a.Registry.Npcs) Assert.True(((AI)agent).spawned);
    }

    [Fact]
    public void A_spawner_waits_for_the_level_total_to_be_written()
    {
        using var a = new Arena();
        // A total of -1 holds the spawner back even with no delay. Once 5 is written, its own
        // NpcsToSpawn of 2 is the lower limit and decides.
        PlayerPrefs.SetInt("TotalEnemies", -1);
        var template = a.Agent(new Vector3(0, 0, 0)).gameObject;
        template.SetActive(false);
        var s = new GameObject("Spawner").AddComponent<NPCSpawner>(x => { x.NPCPrefab = template; x.NpcsToSpawn = 2; x.spawnDelay = 0f; });
        a.Seconds(1f);
        Assert.Equal(0, s.npcsSpawned);
        PlayerPrefs.SetInt("TotalEnemies", 5);
        a.Seconds(1f);
        Assert.Equal(2, s.npcsSpawned);
    }

    /// <summary>
    /// Sits on the enemy's object where a health bar would be and counts the death notices it gets.
    /// </summary>
    sealed class DeathCounter : Behaviour, IDeathNotice
    {
        public int calls;
        public void OnDeath() => calls++;
    }

    [Theory]
    [InlineData(0, 200f)]
    [InlineData(10, 230f)]
    public void Tactical_health_is_200_plus_3_per_level_reached(int levelCount, float expected)
    {
        using var a = new Arena();
        PlayerPrefs.SetInt("LevelCount", levelCount);
        // The 55 set in the callback is replaced when the enemy wakes: 200 + 3 * 10 = 230 at level
        // 10.
        var t = new GameObject("Tactical").AddComponent<TacticalEnemy>(e => e.health = 55f);
        Assert.Equal(expected, t.health);
    }

    [Fact]
    public void A_tactical_enemy_hit_after_death_tells_its_bar_each_time_and_counts_once()
    {
        using var a = new Arena();
        var go = new GameObject("Tactical");
        var t = go.AddComponent<TacticalEnemy>();
        var bar = go.AddComponent<DeathCounter>();
        a.Host.Step();
        t.ApplyDamage(500f);
        t.ApplyDamage(10f);
        t.ApplyDamage(10f);
        // The 500 kills, and each of the two later hits sends the notice again, while the kill is
        // counted at the first only.
        Assert.Equal(3, bar.calls);
        Assert.Equal(1, Kills);
        Assert.True(t.dead);
    }

    [Fact]
    public void Enemy_shots_deal_between_base_and_twice_base_damage()
    {
        using var a = new Arena();
        var ai = a.Agent(new Vector3(0, 0, -10), yaw: 180f, attack: true, setup: x => x.spawned = true);
        var attack = ai.GetComponent<NPCAttack>()!;
        a.Host.Step();
        Assert.Equal(0.3f, attack.damage, 4);
        // With no spread, and with the target and its last seen position set by hand, the shot
        // does not depend on the agent finding the player.
        attack.inaccuracy = 0f;
        ai.target = a.Player.transform;
        ai.lastVisibleTargetPosition = a.Player.transform.position + new Vector3(0, 1f, 0);
        float before = a.Body.hitPoints;
        // The first shot lands within this call, so the difference in health is the damage of one
        // bullet: from 0.3 up to 0.6.
        attack.Fire();
        float dealt = before - a.Body.hitPoints;
        Assert.InRange(dealt, 0.3f, 0.6f);
        // the burst goes on by itself at the fire rate, then rests until the next order
        a.Seconds(2f);
        // The length of a burst varies: at least burstShots and at most randomShots more. The two
        // seconds must outlast it, or firing would still be true.
        Assert.InRange(attack.shotsFired, attack.burstShots, attack.burstShots + attack.randomShots);
        Assert.False(attack.firing);
    }
}
