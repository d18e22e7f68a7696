/*
 * Takes damage until the hit points run out, then tips the target onto its back and, when a
 * respawn delay is set, stands it up again. Create builds the root with a torso and a head under
 * it, each with its own collider and a LocationDamage whose owner is this target. The dead flag
 * ties the steps together: Die sets it, ApplyDamage ignores hits while it is set, and FallAndRise
 * clears it only once the target is upright.
 */
using System;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>A practice target: a capsule body with a head and a torso, hit points, and it falls over when dead.</summary>
public sealed class DummyTarget : Behaviour, IDamageable
{
    public float maxHitPoints = 100f;
    float hp = 100f;
    public float hitPoints { get => hp; set => hp = value; }
    public bool dead;
    public int hits;
    public float lastDamage;
    /// <summary>Seconds until it stands up again; 0 keeps it down.</summary>
    public float respawnDelay;
    public event Action<DummyTarget>? Killed;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (dead) return;
        hits++;
        lastDamage = damage;
        // Not clamped at zero: from 100, three hits of 40 leave 60, 20, then -20, and the third
        // one kills.
        hp -= damage;
        if (hp <= 0f) Die();
    }

    void Die()
    {
        dead = true;
        // Off before Killed is raised, so handlers already see a dead target with disabled
        // colliders.
        SetColliders(false);
        Killed?.Invoke(this);
        // Checked after Killed, because a handler may have deactivated the object.
        if (gameObject.activeInHierarchy) StartCoroutine(FallAndRise());
    }

    void SetColliders(bool on)
    {
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.enabled = on;
    }

    IEnumerator FallAndRise()
    {
        Quaternion up = transform.rotation;
        // Multiplied on the right, the tilt is about the target's own axis, so it falls backwards
        // whatever its yaw.
        Quaternion down = up * Vec.Euler(-90f, 0f, 0f); // over onto its back
        for (float k = 0f; k < 1f;)
        {
            k = MathF.Min(1f, k + Time.deltaTime / 0.45f);
            // Squaring k makes the fall speed up: halfway through the 0.45 seconds only a quarter
            // of the turn is done.
            transform.rotation = Quaternion.Slerp(up, down, k * k);
            yield return null;
        }
        if (respawnDelay <= 0f) yield break;
        yield return Wait.Seconds(respawnDelay);
        for (float k = 0f; k < 1f;)
        {
            k = MathF.Min(1f, k + Time.deltaTime / 0.8f);
            transform.rotation = Quaternion.Slerp(down, up, k);
            yield return null;
        }
        // hits and lastDamage are not reset here, so they carry over into the next life.
        hp = maxHitPoints;
        dead = false;
        SetColliders(true);
    }

    /// <summary>Builds a target standing at <paramref name="position"/> (its feet), body parts on layer 13.</summary>
    public static DummyTarget Create(Vector3 position, float yaw = 0f, float respawnDelay = 0f, Color? color = null)
    {
        var root = new GameObject("DummyTarget");
        root.transform.SetPositionAndRotation(position, Vec.Euler(0f, yaw, 0f));
        var dummy = root.AddComponent<DummyTarget>(d => d.respawnDelay = respawnDelay);

        var torso = new GameObject("Torso") { layer = Layers.EnemyBody };
        torso.transform.SetParent(root.transform, false);
        // The centre is half the height, which puts the capsule's bottom at the feet and its top
        // at 1.45, just under the head's lowest point at 1.49.
        torso.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.45f; c.center = new Vector3(0f, 0.725f, 0f); });
        torso.AddComponent<LocationDamage>(l => { l.damageMultiplier = 1f; l.owner = dummy; });
        torso.AddComponent<ShapeRenderer>(r =>
        {
            r.shape = PrimitiveShape.Capsule; r.size = new Vector3(0.6f, 1.45f, 0.6f); r.offset = new Vector3(0f, 0.725f, 0f);
            r.color = color ?? new Color(0.72f, 0.6f, 0.42f);
        });
        // a painted ring on the chest, so the target reads as one from afar
        var ring = new GameObject("Ring");
        ring.transform.SetParent(torso.transform, false);
        // With a depth of 0.03 the box reaches 0.305, just proud of the torso's 0.3 radius.
        ring.transform.localPosition = new Vector3(0f, 1.05f, 0.29f);
        ring.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = new Vector3(0.26f, 0.26f, 0.03f); r.color = new Color(0.8f, 0.15f, 0.12f); });

        var head = new GameObject("Head") { layer = Layers.EnemyBody };
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0f, 1.66f, 0f);
        head.AddComponent<SphereCollider>(c => c.radius = 0.17f);
        head.AddComponent<LocationDamage>(l => { l.damageMultiplier = 4f; l.owner = dummy; l.headShotSound = Sounds.Get("headshot"); });
        head.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Sphere; r.size = new Vector3(0.34f, 0.34f, 0.34f); r.color = new Color(0.85f, 0.72f, 0.55f); });
        return dummy;
    }
}
