using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Kits.FirstPerson;

namespace Kits.Enemies;

/// <summary>
/// Fires a kit enemy's shots. One call fires at once (unless reloading or too soon after the last shot),
/// then the burst goes on at the fire rate while the agent still has a live target.
/// </summary>
public sealed class NPCAttack : Behaviour
{
    /// <summary>Seconds between shots of a burst.</summary>
    public float fireRate = 0.14f;
    public int burstShots = 3;
    /// <summary>A burst fires up to this many extra shots.</summary>
    public int randomShots = 2;
    public int bulletsPerClip = 30;
    public int bulletsLeft = 30;
    public float reloadTime = 2f;
    /// <summary>Spread of the shots in degrees.</summary>
    public float inaccuracy = 2.5f;
    public float range = 120f;
    /// <summary>Base damage per hit on the player; set when the component starts.</summary>
    public float damage = 0.3f;
    /// <summary>Where shots leave from; the agent's eye when empty.</summary>
    public Transform? muzzle;
    /// <summary>Level geometry, the player, enemy body parts and props.</summary>
    public int hitMask = Layers.EnemyShots;
    public AudioClip? fireFx;
    public float fireVolume = 0.8f;
    /// <summary>How far away the player still hears this enemy fire.</summary>
    public float fireHearingDistance = 60f;
    AudioSource? fireSource;

    public bool reloading;
    public float lastShotTime = -10f;
    public int shotsFired;
    public int burstLength;
    public bool firing;
    float reloadEnd;

    /// <summary>Raised at every shot (muzzle flash, recoil pose) with the point the shot ended at.</summary>
    public event Action<Vector3>? ShotFired;

    INpcAgent? agent;

    protected override void Awake()
    {
        agent = GetComponent<INpcAgent>();
        ShotFired = null;
        AddFireSource();
    }

    // the shot sounds from the enemy, panned and fading with distance, so the player can tell where it is;
    // made as the enemy first wakes (a wave's with the level), not when it starts fighting
    void AddFireSource()
    {
        var at = muzzle != null ? muzzle.gameObject : gameObject;
        if (fireSource == null || fireSource.gameObject != at) fireSource = at.AddComponent<AudioSource>();
        fireSource.spatialBlend = 1f;
        fireSource.minDistance = 2f;
        fireSource.maxDistance = fireHearingDistance;
    }

    protected override void Start()
    {
        damage = 0.3f + 0.05f * KitProgress.Current.LevelNumber;
        fireFx ??= Sounds.Get("enemy_shot");
        AddFireSource();
    }

    /// <summary>The fire order of the agent: one shot now, the rest of the burst in the next frames.</summary>
    public void Fire()
    {
        float now = Time.time;
        if (reloading || now - lastShotTime < fireRate) return;
        burstLength = burstShots + Rand.Range(0, randomShots + 1);
        shotsFired = 0;
        firing = true;
        FireOneShot(now);
    }

    protected override void Update()
    {
        float now = Time.time;
        if (reloading)
        {
            if (now < reloadEnd) return;
            reloading = false;
            bulletsLeft = bulletsPerClip;
        }
        if (!firing) return;
        if (!TargetLive()) { firing = false; return; }
        if (now - lastShotTime >= fireRate) FireOneShot(now);
    }

    bool TargetLive()
    {
        if (agent == null) return false;
        var t = agent.target;
        if (t == null) return false;
        if (t == agent.playerTransform) return true;
        if (agent.FPSWalker != null && t == agent.FPSWalker.leanObj) return true;
        var other = agent.TargetAgent;
        return other != null && other.AgentBehaviour.enabled;
    }

    void FireOneShot(float now)
    {
        lastShotTime = now;
        shotsFired++;
        bulletsLeft--;
        if (shotsFired >= burstLength) firing = false;
        if (bulletsLeft <= 0)
        {
            reloading = true;
            reloadEnd = now + reloadTime;
            firing = false;
        }

        var self = transform;
        Vector3 origin = muzzle != null ? muzzle.position : self.position + self.up * (agent?.eyeHeight ?? 1.5f);
        Vector3 aim = agent != null ? agent.lastVisibleTargetPosition : origin + self.forward;
        Vector3 dir = Spread(Vec.NormalizedOrZero(aim - origin));
        if (dir == Vector3.Zero) dir = self.forward;

        Vector3 end = origin + dir * range;
        // the nearest hit that is not one of the shooter's own limbs; nothing behind it is listed
        var notSelf = new NotSelf { Self = self };
        if (Physics.RaycastNearest(origin, dir, range, hitMask, ref notSelf, out RaycastHit hit))
        {
            end = hit.point;
            Hit(hit.transform!, dir, origin);
        }

        // a little pitch change per shot, from the visual generator so a replay never changes
        if (fireFx != null) fireSource?.PlayOneShot(fireFx, fireVolume, Rand.Visual.Range(0.93f, 1.07f));
        ShotFired?.Invoke(end);
    }

    struct NotSelf : IRayHitChoice
    {
        public Transform Self;

        public readonly bool Counts(PhysicsBody body)
        {
            var t = (body.Owner as Component)?.transform;
            return t != null && !t.IsChildOf(Self);
        }
    }

    Vector3 Spread(Vector3 dir)
    {
        if (inaccuracy <= 0f || dir == Vector3.Zero) return dir;
        // Tilt by a random angle within the cone, around a random axis across the shot.
        Vector3 side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        Vector3 up = Vector3.Cross(side, dir);
        float a = Rand.Range(0f, 360f) * Mathf.Deg2Rad;
        float tilt = MathF.Tan(Rand.Range(0f, inaccuracy * EnemyDifficulty.Current.SpreadScale) * Mathf.Deg2Rad);
        return Vector3.Normalize(dir + (side * MathF.Cos(a) + up * MathF.Sin(a)) * tilt);
    }

    void Hit(Transform hit, Vector3 dir, Vector3 origin)
    {
        var player = hit.gameObject.GetComponentInParent<FPSPlayer>();
        if (player != null)
        {
            player.ApplyDamage(Rand.Range(damage, 2f * damage) * EnemyDifficulty.Current.DamageScale, origin);
            return;
        }
        var part = hit.gameObject.GetComponent<LocationDamage>();
        if (part != null)
        {
            part.ApplyDamage(damage, dir, origin, transform, false, false);
            return;
        }
        hit.gameObject.GetComponentInParent<IDamageable>()?.ApplyDamage(damage, dir, origin, transform, false, false);
    }
}
