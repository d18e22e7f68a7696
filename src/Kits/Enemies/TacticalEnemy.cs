using System;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Kits.FirstPerson;

namespace Kits.Enemies;

/// <summary>
/// The tactical kit's enemy: health (200 plus 3 per level reached), an optional shield, awareness of
/// whoever hits it, and a death that is counted once however many hits follow.
/// </summary>
public sealed class TacticalEnemy : Behaviour, IDamageable
{
    public float health = 100f;
    /// <summary>Absorbs damage before health does.</summary>
    public float shield;
    public bool killFlag = true;
    public bool dead;
    /// <summary>How long the body stays after death before it is removed (0 keeps it).</summary>
    public float removeBodyDelay = 20f;
    public float lastHitTime = -10f;

    IDeathNotice? healthBar;
    INpcAgent? agent;

    float IDamageable.hitPoints => health;

    // the body's colliders, gathered at its death into a list made as it wakes (a copy gets its own)
    System.Collections.Generic.List<Collider> fallingColliders = new();

    protected override void Awake()
    {
        health = 200 + 3 * KitProgress.Current.LevelCount;
        agent = GetComponent<INpcAgent>();
        if (fallingColliders.Capacity < 32) fallingColliders.Capacity = 32;
    }

    protected override void Start() => healthBar = GetComponent<IDeathNotice>();

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (health > 0f)
        {
            Aware(attacker, isPlayer);
            lastHitTime = Time.time;
        }
        ApplyDamage(damage);
    }

    public void ApplyDamage(float damage)
    {
        // The kit's own handling: shields first, then health.
        if (health > 0f)
        {
            float absorbed = MathF.Min(shield, damage);
            shield -= absorbed;
            health -= damage - absorbed;
        }
        if (health > 0f) return;
        (healthBar ?? GetComponent<IDeathNotice>())?.OnDeath();
        if (killFlag)
        {
            KitProgress.Current.CountKill(transform.position);
            killFlag = false;
        }
        DeathCheck();
    }

    // A hit makes the enemy turn on its attacker at once.
    void Aware(Transform? attacker, bool isPlayer)
    {
        if (agent == null) return;
        agent.attackedTime = Time.time;
        if (isPlayer && agent.playerObj != null)
        {
            agent.target = agent.playerObj.transform;
            agent.TargetAgent = null;
            agent.targetEyeHeight = 0.25f * PlayerKitAccess.CapsuleHeight(agent.FPSWalker);
            agent.playerAttacked = true;
            agent.damaged = true;
        }
    }

    void DeathCheck()
    {
        if (dead) return;
        dead = true;
        if (agent != null)
        {
            NPCRegistry.Find()?.Unregister(agent);
            agent.NPCSpawnerComponent?.Remove(agent);
            agent.StopForDeath();
            agent.AgentBehaviour.enabled = false;
        }
        var attack = GetComponent<NPCAttack>();
        if (attack != null) attack.enabled = false;
        GetComponentsInChildren(fallingColliders);
        foreach (var c in fallingColliders) c.enabled = false;
        fallingColliders.Clear();
        if (removeBodyDelay > 0f) Destroy(gameObject, removeBodyDelay);
    }
}
