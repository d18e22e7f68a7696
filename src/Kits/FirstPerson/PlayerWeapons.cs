using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>
/// The player's weapon slots: slot 0 is the knife (always at hand), slots 1-6 the guns. Switching with
/// the number keys and the wheel goes to owned slots only.
/// </summary>
public sealed class PlayerWeapons : Behaviour
{
    /// <summary>Weapon objects by slot; each carries a <see cref="WeaponBehavior"/>.</summary>
    public GameObject[] weaponOrder = Array.Empty<GameObject>();
    /// <summary>Selected slot; -1 before the level starts.</summary>
    public int currentWeapon = -1;
    /// <summary>The slot the player starts the level with, when owned.</summary>
    public int firstWeapon = 1;
    public float lastSwitchTime = -10f;
    public bool offhandThrow;
    public int maxDecals = 48;
    const int MaxSparks = 24;

    public InputControl? input;
    public FPSPlayer? player;

    /// <summary>The game's hook at level start: decides owned slots and the starting slot. Without it the
    /// kit starts with <see cref="firstWeapon"/> when owned, else slot 0.</summary>
    public static Action<PlayerWeapons>? StartHook { get => Engine.Core.Registry.State<KitHooks>().WeaponsStart; set => Engine.Core.Registry.State<KitHooks>().WeaponsStart = value; }

    List<GameObject> decals = new();
    int nextDecal, placedDecals;

    public int SlotCount => weaponOrder.Length;

    public WeaponBehavior? Slot(int slot) =>
        slot >= 0 && slot < weaponOrder.Length && weaponOrder[slot] != null ? weaponOrder[slot].GetComponent<WeaponBehavior>() : null;

    /// <summary>The weapon in hand (kept by <see cref="SelectWeapon"/>).</summary>
    public WeaponBehavior? CurrentWeaponBehaviorComponent;

    /// <summary>Slot 0 (the knife) is always at hand; the others when owned.</summary>
    public bool Owns(int slot) => slot == 0 ? Slot(0) != null : Slot(slot)?.haveWeapon == true;

    protected override void Start()
    {
        // the marks are made with the level, hidden until shots place them: a firefight makes none
        for (int i = decals.Count; i < maxDecals; i++)
        {
            var mark = new GameObject("BulletMark") { layer = Layers.Details };
            mark.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = new Vector3(0.09f, 0.09f, 0.004f); r.color = new Color(0.07f, 0.07f, 0.07f); });
            mark.SetActive(false);
            decals.Add(mark);
        }
        // and the sparks where shots land
        HitSpark.Prepare(MaxSparks);
        foreach (var w in weaponOrder) if (w != null) w.SetActive(false);
        currentWeapon = -1;
        var hook = StartHook;
        if (hook != null) hook(this);
        else SelectWeapon(Owns(firstWeapon) ? firstWeapon : 0);
    }

    /// <summary>Brings out the weapon of an owned slot; false (and no change) for a slot not at hand.</summary>
    public bool SelectWeapon(int slot)
    {
        if (!Owns(slot)) return false;
        if (slot == currentWeapon) return true;
        bool switching = currentWeapon >= 0;
        if (currentWeapon >= 0 && currentWeapon < weaponOrder.Length && weaponOrder[currentWeapon] != null)
            weaponOrder[currentWeapon].SetActive(false);
        currentWeapon = slot;
        CurrentWeaponBehaviorComponent = Slot(slot);
        lastSwitchTime = Time.time;
        weaponOrder[slot].SetActive(true);
        // the first gun of a level comes out quietly; a switch is heard
        if (switching) SwitchSound(CurrentWeaponBehaviorComponent);
        return true;
    }

    public const string SwitchSoundName = "switch";
    public const float SwitchVolume = 0.6f;

    void SwitchSound(WeaponBehavior? to)
    {
        var bank = runtime.Audio.Sounds;
        if (to?.audioSource == null || !bank.Has(SwitchSoundName)) return;
        to.audioSource.PlayOneShot(bank.Get(SwitchSoundName), SwitchVolume);
    }

    protected override void Update()
    {
        if (Time.deltaTime <= 0f || input == null || !input.enabled) return;
        if (player != null && player.dead) return;
        if (input.selectWeapon > 0) SelectWeapon(input.selectWeapon);
        else if (input.scroll > 0.01f) Cycle(1);
        else if (input.scroll < -0.01f) Cycle(-1);
    }

    void Cycle(int step)
    {
        int n = weaponOrder.Length;
        if (n == 0) return;
        int s = currentWeapon < 0 ? 0 : currentWeapon;
        for (int i = 0; i < n; i++)
        {
            s = ((s + step) % n + n) % n;
            if (Owns(s)) { SelectWeapon(s); return; }
        }
    }

    /// <summary>A dark mark where a shot hit a wall; the oldest mark moves when the pool is full.</summary>
    public void PlaceDecal(Vector3 point, Vector3 normal)
    {
        if (decals.Count == 0) return;
        GameObject mark;
        if (placedDecals < decals.Count)
        {
            mark = decals[placedDecals++];
            if (mark.IsDestroyed) return;
            mark.SetActive(true);
        }
        else
        {
            mark = decals[nextDecal];
            nextDecal = (nextDecal + 1) % decals.Count;
            if (mark.IsDestroyed) return;
        }
        mark.transform.SetPositionAndRotation(point + normal * 0.004f, Vec.LookRotation(normal, MathF.Abs(normal.Y) > 0.9f ? Vec.Forward : Vec.Up));
    }
}
