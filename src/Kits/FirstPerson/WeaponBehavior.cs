using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>
/// One weapon: fires rays from the camera with spread, reloads, kicks the view and the model, flashes,
/// sounds. A weapon with a melee swing delay is a knife: a short ray after the swing instead of a shot.
/// </summary>
public sealed class WeaponBehavior : Behaviour
{
    public string displayName = "";
    public bool haveWeapon;
    /// <summary>Shots per second.</summary>
    public float fireRate = 5f;
    public float damage = 25f;
    public float range = 250f;
    /// <summary>Rounds a magazine holds; 0 means the weapon needs no ammunition (the knife).</summary>
    public int magazine = 12;
    public int ammo = 12;
    public int reserveAmmo = 48;
    public int pellets = 1;
    public float reloadTime = 1.5f;
    /// <summary>Half-angle of the cone the shots scatter in (degrees), at the hip and standing.</summary>
    public float spread = 1f;
    public float zoomSpreadFactor = 0.3f, moveSpreadFactor = 1.6f;
    public bool silentShots;
    public bool automatic;
    public float meleeSwingDelay;
    /// <summary>Seconds after the switch before the weapon can fire or zoom.</summary>
    public float readyTime = 0.4f;
    /// <summary>Game time the fire button was last held.</summary>
    public float releaseTimer;
    public bool zoomIsFirstPersonInThird;
    public float zoomFov = 40f;
    /// <summary>Where the weapons object moves when aiming, so the sights line up with the view centre.</summary>
    public Vector3 zoomOffset = new(-0.17f, 0.065f, 0f);
    public bool hideModelWhenZoomed;
    public float shootStartTime = -10f;
    /// <summary>Degrees the view kicks up per shot, and the random sideways kick.</summary>
    public float recoilUp = 1.2f, recoilSide = 0.3f;
    public float kickBack = 0.05f, kickPitch = 5f;
    public float shotVolume = 0.8f;
    /// <summary>The gun's own report by name (see <see cref="GunStats.ShotSound"/>); none plays the plain shot.</summary>
    public string? shotSound;
    /// <summary>Sound names the kit asks the bank for.</summary>
    public const string PlainShot = "shot", SilencedShot = "shot_silenced", ReloadSound = "reload", DrySound = "dry", ClickSound = "click";

    public Transform? viewModel;
    /// <summary>The flash shown for a frame or two per shot (its object is switched on and off).</summary>
    public ShapeRenderer? muzzleFlash;
    /// <summary>The flash while aiming down the sights: this much of its size, moved this far (model space).</summary>
    public float aimedFlashScale = 0.45f;
    /// <summary>Size of the flash for players who want it softer (1 as made).</summary>
    public float flashScale = 1f;
    public Vector3 aimedFlashDrop = new(0f, -0.045f, 0f);
    Vector3 flashBasePos, flashBaseScale;
    bool haveFlashBase;
    public Transform? cameraTransform;
    public InputControl? input;
    public FPSPlayer? player;
    public FPSWalker? walker;
    public SmoothMouseLook? look;
    public PlayerWeapons? weapons;
    public AudioSource? audioSource;
    /// <summary>Everything but the player's own layers (ignore-raycast 2, UI 5, view model 8, player 11).</summary>
    public int hitMask = Layers.PlayerShots;

    public bool reloading;
    public float reloadStartTime = -10f;
    public int shotsFired;

    Vector3 modelBasePos;
    Quaternion modelBaseRot = Quaternion.Identity;
    bool haveBase, modelHidden;
    float kick;
    int flashFrames;
    float swingAt = -1f;
    AudioClip? shotClip, reloadClip, dryClip;

    public bool IsMelee => meleeSwingDelay > 0f;
    public bool Ready => weapons == null || Time.time > weapons.lastSwitchTime + readyTime;
    public bool CanZoom => !IsMelee && !reloading && Ready;

    protected override void Awake()
    {
        var bank = runtime.Audio.Sounds;
        shotClip = Sounds.Get(shotSound != null && bank.Has(shotSound) ? shotSound : silentShots ? SilencedShot : PlainShot);
        reloadClip = Sounds.Get(ReloadSound);
        // the trigger of an empty gun has its own dry snap where the game has one; the button click otherwise
        dryClip = Sounds.Get(bank.Has(DrySound) ? DrySound : ClickSound);
    }

    /// <summary>The report this weapon plays (the gun's own voice).</summary>
    public AudioClip? ShotClip => shotClip;

    protected override void OnEnable()
    {
        if (viewModel != null && !haveBase) { modelBasePos = viewModel.localPosition; modelBaseRot = viewModel.localRotation; haveBase = true; }
        reloading = false;
        swingAt = -1f;
        kick = 0f;
        flashFrames = 0;
        if (muzzleFlash != null) muzzleFlash.gameObject.SetActive(false);
        Animate(Time.time);
    }

    protected override void Update()
    {
        if (Time.deltaTime <= 0f) return;
        float now = Time.time;
        if (player != null && player.dead) return;
        if (reloading && now >= reloadStartTime + reloadTime) FinishReload();

        bool control = input != null && input.enabled;
        if (control && input!.fireHold) releaseTimer = now;
        if (control && input!.reloadPress) TryReload(now);
        if (swingAt >= 0f && now >= swingAt) { swingAt = -1f; Swing(); }

        bool wants = control && (automatic ? input!.fireHold : input!.firePress);
        if (wants && Ready && !reloading && now - shootStartTime >= 1f / MathF.Max(fireRate, 0.01f) - 1e-4f)
        {
            if (magazine > 0 && ammo <= 0)
            {
                if (input!.firePress)
                {
                    if (dryClip != null) audioSource?.PlayOneShot(dryClip, DryVolume);
                    TryReload(now);
                }
            }
            else Fire(now);
        }

        kick *= MathF.Exp(-14f * Time.deltaTime);
        if (flashFrames > 0 && --flashFrames == 0 && muzzleFlash != null) muzzleFlash.gameObject.SetActive(false);
        Animate(now);
    }

    public const float DryVolume = 0.7f;

    void Fire(float now)
    {
        shootStartTime = now;
        shotsFired++;
        if (magazine > 0) ammo--;
        if (IsMelee)
        {
            swingAt = now + meleeSwingDelay;
            return;
        }
        var cam = cameraTransform ?? transform;
        Vector3 origin = cam.position;
        Quaternion aim = cam.rotation;
        bool zoomed = player != null && player.zoomed;
        float sp = spread * (zoomed ? zoomSpreadFactor : 1f) * (walker != null && walker.moving ? moveSpreadFactor : 1f);
        for (int p = 0; p < pellets; p++)
        {
            Vector2 c = Rand.insideUnitCircle * sp;
            Vector3 dir = Vector3.Transform(Vec.Forward, aim * Vec.Euler(c.Y, c.X, 0f));
            Trace(origin, dir, range, damage);
        }
        if (look != null)
        {
            look.recoilX += recoilUp * (zoomed ? 0.5f : 1f);
            look.recoilY += Rand.Range(-recoilSide, recoilSide);
        }
        kick = 1f;
        flashFrames = 3; // shows this frame and the next
        if (muzzleFlash != null)
        {
            var ft = muzzleFlash.transform;
            if (!haveFlashBase) { flashBasePos = ft.localPosition; flashBaseScale = ft.localScale; haveFlashBase = true; }
            // Down the sights the muzzle sits just under the aim point: a smaller flash, dropped below the
            // line of sight, so the shot never hides what it is aimed at.
            bool sights = zoomed && !hideModelWhenZoomed;
            ft.localPosition = sights ? flashBasePos + aimedFlashDrop : flashBasePos;
            ft.localScale = (sights ? flashBaseScale * aimedFlashScale : flashBaseScale) * flashScale;
            muzzleFlash.gameObject.SetActive(true);
            ft.localRotation = Vec.Euler(0f, 0f, Rand.Visual.Range(0f, 90f));
        }
        // every shot a little higher or lower, from the visual generator: a replay never changes
        if (shotClip != null && audioSource != null) audioSource.PlayOneShot(shotClip, shotVolume, audioSource.pitch * Rand.Visual.Range(0.95f, 1.05f));
        if (magazine > 0 && ammo == 0 && reserveAmmo > 0) TryReload(now);
    }

    void Swing()
    {
        var cam = cameraTransform ?? transform;
        Trace(cam.position, cam.forward, range, damage);
    }

    /// <summary>The game's hook, told of every one of the player's shots that hurt something.</summary>
    public static Action<ShotLanded>? ShotLandedHook { get => Engine.Core.Registry.State<KitHooks>().ShotLanded; set => Engine.Core.Registry.State<KitHooks>().ShotLanded = value; }

    void Landed(IDamageable? target, float before, bool head, Vector3 point)
    {
        if (target == null || player == null) return;
        ShotLandedHook?.Invoke(new ShotLanded(target, head, before > 0f && target.hitPoints <= 0f, point));
    }

    /// <summary>One ray: body parts take the damage times their multiplier, other damageables the damage, walls get a mark.</summary>
    void Trace(Vector3 origin, Vector3 dir, float distance, float amount)
    {
        if (!Physics.Raycast(origin, dir, out var hit, distance, hitMask)) return;
        var go = hit.gameObject;
        if (go == null) return;
        Transform? attacker = player != null ? player.transform : null;
        var part = go.GetComponentInParent<LocationDamage>();
        if (part != null)
        {
            var owner = part.owner;
            float before = owner?.hitPoints ?? 0f;
            part.ApplyDamage(amount, dir, origin, attacker, true, false);
            Landed(owner, before, part.headShotSound != null, hit.point); // a head is the part with a headshot sound
            HitSpark.Spawn(hit.point, hit.normal, new Color(0.75f, 0.1f, 0.08f));
            return;
        }
        var target = go.GetComponentInParent<IDamageable>();
        if (target != null)
        {
            float before = target.hitPoints;
            target.ApplyDamage(amount, dir, origin, attacker, true, false);
            Landed(target, before, false, hit.point);
            HitSpark.Spawn(hit.point, hit.normal, new Color(0.75f, 0.1f, 0.08f));
            return;
        }
        HitSpark.Spawn(hit.point, hit.normal, new Color(1f, 0.85f, 0.45f));
        weapons?.PlaceDecal(hit.point, hit.normal);
    }

    public bool TryReload(float now)
    {
        if (magazine <= 0 || reloading || ammo >= magazine || reserveAmmo <= 0) return false;
        reloading = true;
        reloadStartTime = now;
        if (reloadClip != null) audioSource?.PlayOneShot(reloadClip, 0.7f);
        return true;
    }

    void FinishReload()
    {
        int take = Math.Min(magazine - ammo, reserveAmmo);
        ammo += take;
        reserveAmmo -= take;
        reloading = false;
    }

    /// <summary>Model pose: kick on a shot, dip while reloading, rise after a switch, swipe for the knife.</summary>
    void Animate(float now)
    {
        if (viewModel == null) return;
        float reload = reloading ? MathF.Sin(MathF.PI * Mathf.Clamp01((now - reloadStartTime) / MathF.Max(reloadTime, 0.01f))) : 0f;
        float since = weapons != null ? now - weapons.lastSwitchTime : readyTime;
        float lowered = 1f - Mathf.Clamp01(since / MathF.Max(readyTime, 0.01f));
        lowered *= lowered;
        float swipe = IsMelee ? MathF.Sin(MathF.PI * Mathf.Clamp01((now - shootStartTime) / (meleeSwingDelay * 2.5f))) : 0f;
        viewModel.localPosition = modelBasePos + new Vector3(-0.08f * swipe, -0.12f * reload - 0.25f * lowered, -kickBack * kick + 0.12f * swipe);
        viewModel.localRotation = modelBaseRot * Vec.Euler(-kickPitch * kick + 30f * reload + 40f * lowered, -55f * swipe, 25f * reload + 20f * swipe);

        bool hide = hideModelWhenZoomed && player != null && player.zoomed && Ready;
        if (hide != modelHidden) { modelHidden = hide; viewModel.gameObject.SetActive(!hide); }
    }
}

/// <summary>One of the player's shots that hurt something: whether it struck the head and whether it killed.</summary>
public readonly record struct ShotLanded(IDamageable Target, bool Head, bool Killed, Vector3 Point);
