using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Kits;
using Kits.FirstPerson;

namespace Game.LevelPlay;

/// <summary>
/// A barrel or gas tank of the level's explosives that blows up when shot: a flash and a bang, damage that
/// falls off with the distance to whatever stands in the open near it (enemies, the player, other
/// explosives, which go off a moment later), and a push away from it. A kill by the blast is a body kill,
/// never a headshot; when the player's shot set it off, the kill is the player's.
/// </summary>
public sealed class ExplosiveBarrel : Behaviour, IDamageable
{
    public float health = 20f;
    public float radius = 6f;
    /// <summary>Damage at the centre; none at <see cref="radius"/>.</summary>
    public float damage = 240f;
    /// <summary>The player takes this share of it (a barrel at your feet hurts, it does not end the level at once).</summary>
    public float playerShare = 0.35f;
    public float push = 3f;
    public GameObject? model;

    public bool exploded;
    float IDamageable.hitPoints => health;

    static readonly WaitForSeconds ChainDelay = new(0.15f), FlashStep = new(0.04f);
    readonly List<PhysicsBody> near = new();
    readonly HashSet<object> struck = new();

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (exploded || float.IsNaN(damage)) return;
        health -= damage;
        if (health > 0f) return;
        if (isExplosion) StartCoroutine(GoOffSoon(attacker, isPlayer));
        else Explode(attacker, isPlayer);
    }

    IEnumerator GoOffSoon(Transform? attacker, bool byPlayer)
    {
        exploded = true; // a second blast in the meantime must not set it off twice
        yield return ChainDelay;
        exploded = false;
        Explode(attacker, byPlayer);
    }

    public void Explode(Transform? attacker, bool byPlayer)
    {
        if (exploded) return;
        exploded = true;
        Vector3 centre = transform.position + new Vector3(0f, 0.5f, 0f);
        foreach (var c in gameObject.GetComponents<Collider>()) c.enabled = false;
        if (model != null) model.SetActive(false);

        var bang = gameObject.AddComponent<AudioSource>();
        bang.spatialBlend = 1f;
        bang.maxDistance = 150f;
        bang.PlayOneShot(Sounds.Get(GameSounds.Explosion), 1f);
        StartCoroutine(Flash());

        struck.Clear();
        Physics.OverlapSphere(centre, radius, Layers.PlayerShots, near);
        foreach (var body in near)
        {
            if (body.Owner is not Component part || part.gameObject == gameObject) continue;
            Vector3 at = body.Center;
            // walls and buildings take the blast for what stands behind them
            if (Physics.Linecast(centre, at, out _, Layers.GeometryOnly)) continue;
            float d = Vector3.Distance(centre, at);
            float falloff = 1f - Mathf.Clamp01(d / radius);
            if (falloff <= 0f) continue;
            Vector3 dir = Vec.NormalizedOrZero(Vec.Flat(at - centre));
            Strike(part, falloff, dir, centre, attacker, byPlayer);
        }
    }

    void Strike(Component part, float falloff, Vector3 dir, Vector3 centre, Transform? attacker, bool byPlayer)
    {
        var player = part.gameObject.GetComponentInParent<FPSPlayer>();
        if (player != null)
        {
            if (!struck.Add(player)) return;
            player.ApplyDamage(damage * playerShare * falloff, centre);
            var walker = player.GetComponent<FPSWalker>();
            if (walker != null) walker.velocity += dir * (push * 3f * falloff) + new Vector3(0f, 2f * falloff, 0f);
            return;
        }
        var target = part.gameObject.GetComponent<LocationDamage>()?.owner ?? part.gameObject.GetComponentInParent<IDamageable>();
        if (target == null || !struck.Add(target)) return;
        target.ApplyDamage(damage * falloff, dir, centre, attacker, byPlayer, true);
        // the blast shoves an enemy off its feet and along the ground
        if (target is Component c && c.GetComponent<NavMeshAgent>() is { } agent)
        {
            var to = c.transform.position + dir * (push * falloff);
            if (!agent.Warp(to)) c.transform.position = to;
        }
    }

    IEnumerator Flash()
    {
        var go = new GameObject("ExplosionFlash") { layer = gameObject.layer };
        go.transform.SetParent(transform, false);
        go.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var ball = go.AddComponent<ShapeRenderer>(r =>
        {
            r.shape = PrimitiveShape.Sphere; r.unlit = true; r.color = new Color(1f, 0.78f, 0.3f); r.size = Vector3.One;
        });
        // softened: a smaller ball that starts dim instead of white-hot
        bool soft = Accessibility.AccessSettings.Current.SoftFlashes;
        for (int i = 1; i <= 10; i++)
        {
            float k = i / 10f;
            go.transform.localScale = new Vector3((0.8f + 3.2f * k) * (soft ? 0.55f : 1f));
            ball.color = Color.Lerp(soft ? new Color(0.7f, 0.4f, 0.2f) : new Color(1f, 0.92f, 0.55f), new Color(0.55f, 0.12f, 0.04f), k);
            yield return FlashStep;
        }
        go.SetActive(false);
    }
}
