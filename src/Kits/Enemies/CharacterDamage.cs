using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Kits.FirstPerson;

namespace Kits.Enemies;

/// <summary>
/// Health and death of a kit enemy. Every death raises "EnemyKilled" exactly once; health grows with
/// the furthest level reached; a hurt agent turns on whoever hurt it.
/// </summary>
public sealed class CharacterDamage : Behaviour, IDamageable
{
    public float hitPoints = 100f;
    /// <summary>Hit points at the start of this enemy's life, bonus included (the 65 % retaliation test and health bars use it).</summary>
    public float initialHitPoints;
    /// <summary>Set at creation, cleared when the death is counted; never set again for this object.</summary>
    public bool killFlag = true;
    /// <summary>Raised once the death has been counted.</summary>
    public UiEvent deathEvent = new();
    /// <summary>Objects whose tag is cleared at death.</summary>
    public GameObject[] pelvisObjects = Array.Empty<GameObject>();
    /// <summary>How long the body stays after death before it is removed (0 keeps it).</summary>
    public float removeBodyDelay = 20f;

    public INpcAgent? AIComponent;
    public bool ragdollActive;
    public Vector3 attackDir, attackerPos;
    public bool explosionDamage;
    /// <summary>Game time of the last hit that landed, for hit reactions.</summary>
    public float lastHitTime = -10f;

    float IDamageable.hitPoints => hitPoints;
    public bool IsDead => hitPoints <= 0f;

    protected override void Awake()
    {
        // Listeners belong to this object, not to the template it may have been copied from.
        deathEvent = new UiEvent();
        AIComponent = GetComponent<INpcAgent>();
        // room for every collider of the body as it wakes, so its death gathers them without growing the list
        if (fallingColliders.Capacity < 32) fallingColliders.Capacity = 32;
    }

    /// <summary>Set once the progress bonus is in: an enemy switched off and on again (a wave, a guard that
    /// turns hunter) must not grow stronger each time.</summary>
    bool healthBonusGiven;
    // a copy gets its own list when it is made (lists are copied with the enemy), not one at its death
    List<Collider> fallingColliders = new();

    protected override void OnEnable()
    {
        if (healthBonusGiven) return;
        healthBonusGiven = true;
        hitPoints += 4 * KitProgress.Current.LevelCount;
        initialHitPoints = hitPoints;
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (hitPoints <= 0f) return;
        var ai = AIComponent;

        if (ai != null && !ai.damaged && !ai.huntPlayer && initialHitPoints > 0f && hitPoints / initialHitPoints < 0.65f
            && attacker != null && !isExplosion)
        {
            if (isPlayer)
            {
                if (!ai.ignoreFriendlyFire && ai.playerObj != null)
                {
                    ai.target = ai.playerObj.transform;
                    ai.targetEyeHeight = 0.25f * PlayerKitAccess.CapsuleHeight(ai.FPSWalker);
                    ai.playerAttacked = true;
                    ai.TargetAgent = null;
                    ai.damaged = true;
                }
            }
            else
            {
                var other = attacker.gameObject.GetComponentInParent<INpcAgent>();
                if (other != null && other.factionNum != ai.factionNum)
                {
                    ai.target = other.AgentBehaviour.transform;
                    ai.TargetAgent = other;
                    ai.targetEyeHeight = other.eyeHeight;
                    ai.damaged = true;
                }
            }
        }

        float next;
        if (hitPoints - damage <= 0f) next = 0f;
        else if (ai != null && ai.playerIsBehind && PlayerKitAccess.IsMelee(PlayerKitAccess.CurrentWeapon(ai.PlayerWeaponsComponent)))
            next = hitPoints - 32f * damage;
        else next = hitPoints - damage;
        hitPoints = next;

        this.attackDir = attackDir;
        attackerPos = attackPos;
        explosionDamage = isExplosion;
        lastHitTime = Time.time;
        if (ai != null) ai.attackedTime = Time.time;

        if (hitPoints > 0f) return;
        Die();
    }

    void Die()
    {
        if (killFlag)
        {
            KitProgress.Current.CountKill(transform.position);
            killFlag = false;
        }
        foreach (var p in pelvisObjects) if (p != null) p.tag = "Untagged";
        Time.timeScale = 1f;
        deathEvent.Invoke();
        AIComponent?.vocalFx?.Stop();
        PlainDeath();
    }

    // No ragdolls in this engine: the body is laid down by its figure, the fighting parts switch off.
    void PlainDeath()
    {
        var ai = AIComponent;
        if (ai != null)
        {
            var registry = NPCRegistry.Find();
            registry?.Unregister(ai);
            ai.NPCSpawnerComponent?.Remove(ai);
            ai.StopForDeath();
            ai.AgentBehaviour.enabled = false;
        }
        var attack = GetComponent<NPCAttack>();
        if (attack != null) attack.enabled = false;
        // gathered into a list the enemy keeps, not a new array at each death
        GetComponentsInChildren(fallingColliders);
        foreach (var c in fallingColliders) c.enabled = false;
        fallingColliders.Clear();
        if (removeBodyDelay > 0f) Destroy(gameObject, removeBodyDelay);
    }
}
