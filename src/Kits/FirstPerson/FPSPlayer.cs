using System;
using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Kits.FirstPerson;

/// <summary>The player's body: hit points, the zoom flag the other parts share, and dying.</summary>
public sealed class FPSPlayer : Behaviour
{
    public float hitPoints = 100f;
    public float maxHitPoints = 100f;
    public bool zoomed;
    /// <summary>The weapons object (child of the camera).</summary>
    public GameObject? weaponObj;
    /// <summary>Detach the rig from whatever holds its template at start, so it moves on its own.</summary>
    public bool removePrefabRoot = true;
    public bool dead;
    /// <summary>Game time of the last damage (the HUD flashes).</summary>
    public float lastDamageTime = -10f;

    public InputControl? input;
    public FPSWalker? walker;
    public SmoothMouseLook? look;
    public PlayerWeapons? weapons;
    /// <summary>What tips over when the player dies (the camera's parent).</summary>
    public Transform? cameraRoot;

    /// <summary>The game's hook: runs once when damage leaves fewer than 1 hit point, before the kit's own death handling.</summary>
    public static Action<FPSPlayer>? DeathHook { get => Engine.Core.Registry.State<KitHooks>().Death; set => Engine.Core.Registry.State<KitHooks>().Death = value; }
    /// <summary>Raised after the player died.</summary>
    public event Action<FPSPlayer>? Died;

    protected override void Awake()
    {
        input ??= GetComponent<InputControl>();
        walker ??= GetComponent<FPSWalker>();
    }

    protected override void Start()
    {
        if (removePrefabRoot && transform.parent != null) transform.SetParent(null, true);
    }

    /// <summary>Where the last damage came from (a shot's muzzle, a blast's centre), while it is known.</summary>
    public Vector3? lastDamageFrom;
    /// <summary>Raised by every damage that lands, with where it came from when that is known.</summary>
    public event Action<FPSPlayer, float, Vector3?>? Hurt;

    /// <summary>Damage from enemies and the world. Damage while already below 1 hit point changes nothing.</summary>
    public void ApplyDamage(float damage) => ApplyDamage(damage, null);

    /// <summary>As <see cref="ApplyDamage(float)"/>, from a place (an enemy's muzzle, a blast).</summary>
    public void ApplyDamage(float damage, Vector3? from)
    {
        if (hitPoints < 1f || float.IsNaN(damage)) return;
        hitPoints -= damage;
        lastDamageTime = Time.time;
        lastDamageFrom = from;
        Hurt?.Invoke(this, damage, from);
        if (hitPoints < 1f)
        {
            DeathHook?.Invoke(this);
            Die();
        }
    }

    public void HealPlayer(float amount)
    {
        if (dead || amount <= 0f) return;
        hitPoints = MathF.Min(maxHitPoints, hitPoints + amount);
    }

    /// <summary>The kit's death handling: controls and weapons off, the view drops to the ground, then <see cref="Died"/>.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        zoomed = false;
        if (input != null) input.enabled = false;
        if (look != null) look.enabled = false;
        if (weapons != null) weapons.enabled = false;
        if (weaponObj != null) weaponObj.SetActive(false);
        if (cameraRoot != null && gameObject.activeInHierarchy) StartCoroutine(TipOver());
        Died?.Invoke(this);
    }

    IEnumerator TipOver()
    {
        var t = cameraRoot!;
        Quaternion from = t.localRotation, to = Vec.Euler(-25f, 0f, 70f);
        for (float k = 0f; k < 1f;)
        {
            k = MathF.Min(1f, k + Time.deltaTime / 0.7f);
            t.localRotation = Quaternion.Slerp(from, to, k * k);
            yield return null;
        }
    }
}
