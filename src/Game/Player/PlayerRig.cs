using System;
using System.Numerics;
using Engine;
using Kits;
using Game.Tuning;

namespace Game;

/// <summary>
/// Builds the player: the body on the root (feet at its position), the camera root at eye height with
/// the look, the main camera, and the weapons under the camera with seven view models (knife and six
/// guns), plus the HUD.
/// </summary>
public sealed class PlayerRig
{
    public const int PlayerLayer = Layers.Player, ViewModelLayer = Layers.ViewModel, UiLayer = Layers.UI;
    const float ModelScale = 0.85f;

    public GameObject Root { get; private init; } = null!;
    public FPSPlayer Player { get; private init; } = null!;
    public FPSWalker Walker { get; private init; } = null!;
    public InputControl Input { get; private init; } = null!;
    public Ironsights Aim { get; private init; } = null!;
    public CharacterController Controller { get; private init; } = null!;
    public Transform CameraRoot { get; private init; } = null!;
    public SmoothMouseLook Look { get; private init; } = null!;
    public CameraAnims Anims { get; private init; } = null!;
    public Camera Camera { get; private init; } = null!;
    public CameraControl CameraControl { get; private init; } = null!;
    public PlayerWeapons Weapons { get; private init; } = null!;
    public GunSway Sway { get; private init; } = null!;
    public WeaponBehavior[] Guns { get; private init; } = Array.Empty<WeaponBehavior>();
    public PlayerHud Hud { get; private init; } = null!;

    /// <summary>The rig's root, for builders that take a player factory (the level scene's <c>CreatePlayer</c>).</summary>
    public static GameObject CreateRoot(Runtime rt, Vector3 pos, float yaw) => Create(rt, pos, yaw).Root;

    /// <summary>Builds the player standing at <paramref name="pos"/> facing <paramref name="yaw"/> degrees. Guns start
    /// unowned (the store's record decides at level start); the knife is always at hand.</summary>
    public static PlayerRig Create(Runtime rt, Vector3 pos, float yaw)
    {
        rt.MakeCurrent();
        GameSounds.Register(rt.Audio.Sounds);
        var root = new GameObject(rt, "Player") { tag = "Player", layer = PlayerLayer };
        root.transform.SetPositionAndRotation(pos, Vec.Euler(0f, yaw, 0f));
        // input first: the rest of the rig reads it in the same frame
        var input = root.AddComponent<InputControl>();
        var player = root.AddComponent<FPSPlayer>();
        var walker = root.AddComponent<FPSWalker>();
        var aim = root.AddComponent<Ironsights>();
        var controller = root.AddComponent<CharacterController>(c =>
        {
            c.radius = 0.4f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f);
            c.collisionMask = Layers.PlayerBody;
        });
        var body = root.AddComponent<CapsuleCollider>(c => { c.radius = 0.4f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f); });

        var lean = new GameObject(rt, "LeanObj") { layer = PlayerLayer };
        lean.transform.SetParent(root.transform, false);
        lean.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var leanCol = lean.AddComponent<SphereCollider>(c => c.radius = 0.25f);

        var camRoot = new GameObject(rt, "CameraRoot") { layer = PlayerLayer };
        camRoot.transform.SetParent(root.transform, false);
        camRoot.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var look = camRoot.AddComponent<SmoothMouseLook>(l => { l.body = root.transform; l.input = input; });
        var steps = camRoot.AddComponent<AudioSource>();
        var anims = camRoot.AddComponent<CameraAnims>(a => { a.walker = walker; a.player = player; a.footsteps = steps; });

        var camGo = new GameObject(rt, "Main Camera") { tag = "MainCamera", layer = PlayerLayer };
        camGo.transform.SetParent(camRoot.transform, false);
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 300f; c.nearClipPlane = 0.05f; });
        var camControl = camGo.AddComponent<CameraControl>(c => { c.playerObj = root; c.movingTime = (float)rt.Clock.GameTime; });
        camGo.AddComponent<Animator>();
        camGo.AddComponent<SpawnSnap>(s => s.cameraControl = camControl);
        camGo.AddComponent<CameraCulling>(c => { c.far = 300; c.near = 60; c.defaultFar = 150; });

        var weaponsGo = new GameObject(rt, "Weapons") { layer = ViewModelLayer };
        weaponsGo.transform.SetParent(camGo.transform, false);
        var weaponAudio = weaponsGo.AddComponent<AudioSource>();
        var weapons = weaponsGo.AddComponent<PlayerWeapons>(w => { w.input = input; w.player = player; });
        var sway = weaponsGo.AddComponent<GunSway>(s => s.input = input);

        var table = GunTable.Shipped;
        var guns = new WeaponBehavior[table.SlotCount];
        var order = new GameObject[table.SlotCount];
        for (int slot = 0; slot < table.SlotCount; slot++)
        {
            var gun = table.Slot(slot);
            var wgo = new GameObject(rt, gun.Name) { layer = ViewModelLayer };
            wgo.transform.SetParent(weaponsGo.transform, false);
            wgo.SetActive(false);
            var model = new GameObject(rt, "Model") { layer = ViewModelLayer };
            model.transform.SetParent(wgo.transform, false);
            model.transform.localPosition = new Vector3(0.15f, -0.14f, 0.44f);
            model.transform.localScale = new Vector3(ModelScale);
            var (flash, sightHeight) = ViewModels.Build(slot, model.transform);
            sightHeight *= ModelScale;
            int s = slot;
            guns[slot] = wgo.AddComponent<WeaponBehavior>(w =>
            {
                w.displayName = gun.Name;
                w.haveWeapon = s == 0;
                w.fireRate = gun.Rate; w.damage = gun.Damage; w.range = gun.Range;
                w.magazine = gun.Magazine; w.ammo = gun.Magazine; w.reserveAmmo = gun.Reserve;
                w.reloadTime = gun.Reload; w.spread = gun.Spread; w.pellets = gun.Pellets;
                w.automatic = gun.Auto; w.silentShots = gun.Silent; w.zoomFov = gun.ZoomFov;
                w.readyTime = gun.Ready; w.recoilUp = gun.RecoilUp; w.kickBack = gun.Kick; w.shotVolume = gun.Volume;
                w.meleeSwingDelay = gun.MeleeSwing;
                w.zoomIsFirstPersonInThird = gun.Scope;
                w.hideModelWhenZoomed = gun.Scope;
                w.zoomSpreadFactor = gun.ZoomSpread;
                w.zoomOffset = new Vector3(-0.15f, 0.14f - sightHeight, 0.01f);
                w.viewModel = model.transform; w.muzzleFlash = flash;
                w.cameraTransform = camGo.transform; w.input = input; w.player = player; w.walker = walker;
                w.look = look; w.weapons = weapons; w.audioSource = weaponAudio;
            });
            order[slot] = wgo;
        }
        weapons.weaponOrder = order;

        // the body seen from the third-person view
        var bodyModel = new GameObject(rt, "BodyModel") { layer = PlayerLayer };
        bodyModel.transform.SetParent(root.transform, false);
        bodyModel.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Capsule; r.size = new Vector3(0.7f, 1.8f, 0.7f); r.offset = new Vector3(0, 0.9f, 0); r.color = new Color(0.3f, 0.36f, 0.24f); });
        bodyModel.SetActive(false);
        var character = root.AddComponent<PlayerCharacter>(c => { c.look = look; c.model = bodyModel; c.viewCamera = cam; c.viewModelLayer = ViewModelLayer; });

        player.weaponObj = weaponsGo;
        player.input = input; player.walker = walker; player.look = look; player.weapons = weapons; player.cameraRoot = camRoot.transform;
        walker.controller = controller; walker.input = input; walker.player = player;
        walker.capsule = body; walker.leanObj = lean.transform; walker.leanCol = leanCol; walker.mainObj = root;
        aim.player = player; aim.walker = walker; aim.input = input; aim.weapons = weapons; aim.gunSway = sway;
        aim.viewCamera = cam; aim.anims = anims; aim.weaponsTransform = weaponsGo.transform;
        camControl.PlayerCharacterComponent = character;
        camControl.PlayerCharacterObj = bodyModel;

        var hud = PlayerHud.Build(rt, root.transform, player, weapons, walker);

        return new PlayerRig
        {
            Root = root, Player = player, Walker = walker, Input = input, Aim = aim, Controller = controller,
            CameraRoot = camRoot.transform, Look = look, Anims = anims, Camera = cam, CameraControl = camControl,
            Weapons = weapons, Sway = sway, Guns = guns, Hud = hud,
        };
    }
}

/// <summary>A rig may wait inactive (a template, a level that places the player later): when it first runs, the
/// camera starts at the body instead of sweeping in from wherever it was built.</summary>
public sealed class SpawnSnap : Behaviour
{
    public CameraControl? cameraControl;
    protected override void Start()
    {
        if (cameraControl != null) cameraControl.movingTime = Time.time;
        enabled = false;
    }
}

/// <summary>The view models: guns made of boxes and cylinders, held at the lower right of the view.</summary>
static class ViewModels
{
    static readonly Color Steel = new(0.16f, 0.17f, 0.19f), DarkSteel = new(0.1f, 0.1f, 0.11f), Wood = new(0.42f, 0.26f, 0.13f),
        Polymer = new(0.2f, 0.21f, 0.19f), Olive = new(0.3f, 0.33f, 0.22f), Glove = new(0.12f, 0.11f, 0.1f), Sleeve = new(0.27f, 0.3f, 0.2f),
        Blade = new(0.7f, 0.72f, 0.75f), FlashColor = new(1f, 0.82f, 0.4f);

    /// <summary>Builds the model of a slot under <paramref name="model"/>; returns its muzzle flash and the height of its sights.</summary>
    public static (ShapeRenderer? flash, float sightHeight) Build(int slot, Transform model)
    {
        float muzzleZ;
        float sight;
        switch (slot)
        {
            case 0: // knife
                Box(model, new Vector3(0f, 0f, 0.02f), new Vector3(0.03f, 0.035f, 0.11f), Glove);
                Box(model, new Vector3(0f, 0.004f, 0.085f), new Vector3(0.05f, 0.045f, 0.012f), DarkSteel);
                Box(model, new Vector3(0f, 0.006f, 0.17f), new Vector3(0.006f, 0.032f, 0.16f), Blade);
                Hand(model, new Vector3(0f, -0.015f, 0.01f));
                return (null, 0f);
            case 1: // pistol
                Box(model, new Vector3(0f, 0.012f, 0.03f), new Vector3(0.032f, 0.034f, 0.19f), Steel);
                Box(model, new Vector3(0f, -0.012f, 0.035f), new Vector3(0.028f, 0.02f, 0.16f), Polymer);
                Box(model, new Vector3(0f, -0.06f, -0.035f), new Vector3(0.03f, 0.09f, 0.045f), Polymer, pitch: 14f);
                Cyl(model, new Vector3(0f, 0.012f, 0.13f), 0.012f, 0.02f, DarkSteel);
                Box(model, new Vector3(0f, 0.033f, 0.11f), new Vector3(0.006f, 0.008f, 0.01f), DarkSteel);
                Hand(model, new Vector3(0f, -0.07f, -0.04f));
                muzzleZ = 0.15f; sight = 0.035f;
                break;
            case 2: // SMG
                Box(model, new Vector3(0f, 0f, 0.03f), new Vector3(0.045f, 0.06f, 0.26f), Polymer);
                Box(model, new Vector3(0f, -0.08f, 0.09f), new Vector3(0.03f, 0.12f, 0.04f), DarkSteel, pitch: 8f);
                Box(model, new Vector3(0f, -0.06f, -0.04f), new Vector3(0.032f, 0.08f, 0.04f), Polymer, pitch: 15f);
                Cyl(model, new Vector3(0f, 0.005f, 0.2f), 0.018f, 0.08f, DarkSteel);
                Box(model, new Vector3(0f, 0.01f, -0.15f), new Vector3(0.035f, 0.05f, 0.12f), DarkSteel);
                Box(model, new Vector3(0f, 0.04f, 0.05f), new Vector3(0.012f, 0.02f, 0.05f), DarkSteel);
                Hand(model, new Vector3(0f, -0.07f, -0.04f));
                muzzleZ = 0.25f; sight = 0.05f;
                break;
            case 3: // shotgun
                Cyl(model, new Vector3(0f, 0.012f, 0.2f), 0.03f, 0.52f, Steel);
                Cyl(model, new Vector3(0f, -0.02f, 0.16f), 0.026f, 0.42f, DarkSteel);
                Box(model, new Vector3(0f, -0.022f, 0.2f), new Vector3(0.045f, 0.045f, 0.14f), Wood);
                Box(model, new Vector3(0f, 0f, -0.06f), new Vector3(0.05f, 0.065f, 0.16f), Steel);
                Box(model, new Vector3(0f, -0.03f, -0.22f), new Vector3(0.042f, 0.075f, 0.2f), Wood, pitch: -6f);
                Hand(model, new Vector3(0f, -0.06f, -0.1f));
                muzzleZ = 0.47f; sight = 0.035f;
                break;
            case 4: // assault rifle
                Box(model, new Vector3(0f, 0f, 0f), new Vector3(0.05f, 0.065f, 0.28f), Steel);
                Box(model, new Vector3(0f, -0.005f, 0.2f), new Vector3(0.05f, 0.055f, 0.15f), Wood);
                Cyl(model, new Vector3(0f, 0.01f, 0.33f), 0.016f, 0.16f, DarkSteel);
                Box(model, new Vector3(0f, -0.1f, 0.07f), new Vector3(0.032f, 0.15f, 0.05f), DarkSteel, pitch: -18f);
                Box(model, new Vector3(0f, -0.06f, -0.07f), new Vector3(0.032f, 0.08f, 0.04f), Wood, pitch: 15f);
                Box(model, new Vector3(0f, -0.02f, -0.23f), new Vector3(0.042f, 0.07f, 0.2f), Wood, pitch: -4f);
                Box(model, new Vector3(0f, 0.048f, 0.3f), new Vector3(0.008f, 0.03f, 0.01f), DarkSteel);
                Hand(model, new Vector3(0f, -0.07f, -0.07f));
                muzzleZ = 0.42f; sight = 0.06f;
                break;
            case 5: // sniper rifle
                Box(model, new Vector3(0f, 0f, 0f), new Vector3(0.045f, 0.06f, 0.3f), Olive);
                Cyl(model, new Vector3(0f, 0.01f, 0.34f), 0.02f, 0.42f, DarkSteel);
                Cyl(model, new Vector3(0f, 0.07f, 0.02f), 0.04f, 0.26f, DarkSteel);
                Cyl(model, new Vector3(0f, 0.07f, 0.16f), 0.05f, 0.04f, DarkSteel);
                Box(model, new Vector3(0f, 0.045f, 0.02f), new Vector3(0.02f, 0.03f, 0.06f), DarkSteel);
                Box(model, new Vector3(0f, -0.05f, -0.06f), new Vector3(0.032f, 0.08f, 0.04f), Olive, pitch: 15f);
                Box(model, new Vector3(0f, -0.02f, -0.24f), new Vector3(0.045f, 0.08f, 0.22f), Olive, pitch: -4f);
                Hand(model, new Vector3(0f, -0.065f, -0.06f));
                muzzleZ = 0.56f; sight = 0.07f;
                break;
            default: // silenced carbine
                Box(model, new Vector3(0f, 0f, 0f), new Vector3(0.048f, 0.062f, 0.26f), Polymer);
                Box(model, new Vector3(0f, 0f, 0.18f), new Vector3(0.052f, 0.052f, 0.12f), DarkSteel);
                Cyl(model, new Vector3(0f, 0.005f, 0.33f), 0.042f, 0.2f, DarkSteel);
                Box(model, new Vector3(0f, -0.09f, 0.06f), new Vector3(0.03f, 0.12f, 0.045f), DarkSteel, pitch: -8f);
                Box(model, new Vector3(0f, -0.06f, -0.07f), new Vector3(0.032f, 0.08f, 0.04f), Polymer, pitch: 15f);
                Box(model, new Vector3(0f, -0.005f, -0.2f), new Vector3(0.036f, 0.055f, 0.16f), Polymer);
                Box(model, new Vector3(0f, 0.045f, 0.02f), new Vector3(0.03f, 0.03f, 0.08f), DarkSteel);
                Hand(model, new Vector3(0f, -0.07f, -0.07f));
                muzzleZ = 0.44f; sight = 0.06f;
                break;
        }
        var flashGo = new GameObject("MuzzleFlash") { layer = PlayerRig.ViewModelLayer };
        flashGo.transform.SetParent(model, false);
        flashGo.transform.localPosition = new Vector3(0f, 0.01f, muzzleZ + 0.04f);
        var flash = flashGo.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = new Vector3(0.055f, 0.055f, 0.09f); r.color = FlashColor; r.unlit = true; });
        var core = new GameObject("MuzzleCore") { layer = PlayerRig.ViewModelLayer };
        core.transform.SetParent(flashGo.transform, false);
        core.transform.localRotation = Vec.Euler(0f, 0f, 45f);
        core.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = new Vector3(0.035f, 0.035f, 0.13f); r.color = new Color(1f, 0.96f, 0.75f); r.unlit = true; });
        flashGo.SetActive(false);
        return (flash, sight);
    }

    static void Hand(Transform model, Vector3 grip)
    {
        Box(model, grip + new Vector3(0.005f, 0f, 0f), new Vector3(0.055f, 0.06f, 0.075f), Glove);
        // the forearm runs back and down out of view
        Box(model, grip + new Vector3(0.03f, -0.05f, -0.14f), new Vector3(0.075f, 0.075f, 0.26f), Sleeve, pitch: -22f, yaw: 12f);
    }

    static void Box(Transform parent, Vector3 pos, Vector3 size, Color color, float pitch = 0f, float yaw = 0f)
    {
        var go = new GameObject("Part") { layer = PlayerRig.ViewModelLayer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = Vec.Euler(pitch, yaw, 0f);
        go.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = size; r.color = color; });
    }

    /// <summary>A cylinder along the gun (+Z).</summary>
    static void Cyl(Transform parent, Vector3 pos, float diameter, float length, Color color)
    {
        var go = new GameObject("Part") { layer = PlayerRig.ViewModelLayer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = Vec.Euler(90f, 0f, 0f);
        go.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Cylinder; r.size = new Vector3(diameter, length, diameter); r.color = color; });
    }
}

/// <summary>The level HUD: crosshair (four bars and a dot), ammo counter, gun name, health bar, hit flash.</summary>
public sealed class PlayerHud : Behaviour
{
    public FPSPlayer? player;
    public PlayerWeapons? weapons;
    public FPSWalker? walker;
    public Text? ammoText, gunName, reloadText;
    public Image? healthFill, damageFlash;
    public RectTransform? barUp, barDown, barLeft, barRight;
    public GameObject? crosshair, scope;

    int shownAmmo = int.MinValue, shownReserve = int.MinValue;
    WeaponBehavior? shownGun;
    float shownGap = -1f, shownHealth = -1f, shownFlash = -1f;
    bool shownReload;

    static readonly Color HudWhite = new(1f, 1f, 1f, 0.88f);

    public static PlayerHud Build(Runtime rt, Transform root, FPSPlayer player, PlayerWeapons weapons, FPSWalker walker)
    {
        var canvas = UiBuild.Canvas("HUD");
        canvas.gameObject.layer = PlayerRig.UiLayer;
        canvas.transform.SetParent(root, false);
        var t = canvas.transform;
        Vector2 mid = new(0.5f, 0.5f);

        var flash = UiBuild.Cover("DamageFlash", t, new Color(0.75f, 0.05f, 0.03f, 0f));
        flash.raycastTarget = false;

        var scope = UiBuild.Rect("Scope", t, mid, Vector2.Zero, Vector2.Zero);
        scope.Stretch();
        var black = new Color(0.02f, 0.02f, 0.02f, 1f);
        Plain("ScopeLeft", scope.transform, new Vector2(0, 0.5f), new Vector2(-1000 + 290, 0), new Vector2(2000, 4000), black);
        Plain("ScopeRight", scope.transform, new Vector2(1, 0.5f), new Vector2(1000 - 290, 0), new Vector2(2000, 4000), black);
        var ring = Plain("ScopeRing", scope.transform, mid, Vector2.Zero, new Vector2(700, 700), Color.Clear);
        ring.sprite = Sprites.Circle; ring.outline = black;
        Plain("ScopeH", scope.transform, mid, Vector2.Zero, new Vector2(700, 2), new Color(0, 0, 0, 0.9f));
        Plain("ScopeV", scope.transform, mid, Vector2.Zero, new Vector2(2, 700), new Color(0, 0, 0, 0.9f));
        scope.gameObject.SetActive(false);

        var cross = UiBuild.Rect("Crosshair", t, mid, Vector2.Zero, new Vector2(80, 80));
        var up = Plain("CrossUp", cross.transform, mid, new Vector2(0, 10), new Vector2(2, 10), HudWhite).rectTransform;
        var down = Plain("CrossDown", cross.transform, mid, new Vector2(0, -10), new Vector2(2, 10), HudWhite).rectTransform;
        var left = Plain("CrossLeft", cross.transform, mid, new Vector2(-10, 0), new Vector2(10, 2), HudWhite).rectTransform;
        var right = Plain("CrossRight", cross.transform, mid, new Vector2(10, 0), new Vector2(10, 2), HudWhite).rectTransform;
        Plain("CrossDot", cross.transform, mid, Vector2.Zero, new Vector2(3, 3), HudWhite);

        var reload = UiBuild.Label("ReloadText", t, "RELOADING", 20, mid, new Vector2(0, -60), new Vector2(300, 30), new Color(1f, 0.85f, 0.4f), bold: true);
        reload.gameObject.SetActive(false);

        var ammo = UiBuild.Label("AmmoText", t, "", 38, new Vector2(1, 0), new Vector2(-180, 100), new Vector2(260, 50),
            Color.White, TextAnchor.MiddleRight, bold: true);
        var name = UiBuild.Label("GunName", t, "", 22, new Vector2(1, 0), new Vector2(-200, 142), new Vector2(300, 30),
            new Color(0.85f, 0.88f, 0.9f), TextAnchor.MiddleRight);

        var healthBack = Plain("HealthBar", t, new Vector2(0, 0), new Vector2(170, 96), new Vector2(260, 24), new Color(0.05f, 0.06f, 0.08f, 0.7f));
        healthBack.sprite = Sprites.Rounded;
        var fill = UiBuild.Panel("HealthFill", healthBack.transform, new Color(0.35f, 0.85f, 0.35f), mid, Vector2.Zero, Vector2.Zero, "");
        fill.rectTransform.Stretch(3, 3, 3, 3);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.raycastTarget = false;
        UiBuild.Label("HealthLabel", healthBack.transform, "HEALTH", 14, new Vector2(0, 1), new Vector2(34, 14), new Vector2(80, 18),
            new Color(0.85f, 0.88f, 0.9f), TextAnchor.MiddleLeft, bold: true);

        return canvas.gameObject.AddComponent<PlayerHud>(h =>
        {
            h.player = player; h.weapons = weapons; h.walker = walker;
            h.ammoText = ammo; h.gunName = name; h.reloadText = reload; h.healthFill = fill; h.damageFlash = flash;
            h.barUp = up; h.barDown = down; h.barLeft = left; h.barRight = right;
            h.crosshair = cross.gameObject; h.scope = scope.gameObject;
        });
    }

    static Image Plain(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var img = UiBuild.Panel(name, parent, color, anchor, pos, size, "");
        img.raycastTarget = false;
        return img;
    }

    Canvas? canvas;

    protected override void LateUpdate()
    {
        if (player == null || weapons == null) return;
        // Health, ammo and sights belong to the level's heads-up display: what hides it (the pause panel)
        // hides them too, instead of leaving them showing through the panel's shade.
        canvas ??= GetComponent<Canvas>();
        var hudSystem = GameplayControl.instance?.hudSystem;
        bool show = hudSystem == null || hudSystem.activeInHierarchy;
        if (canvas != null && canvas.enabled != show) canvas.enabled = show;
        var gun = weapons.CurrentWeaponBehaviorComponent;

        if (gun != shownGun)
        {
            shownGun = gun;
            if (gunName != null) gunName.text = gun != null ? gun.displayName : "";
            shownAmmo = shownReserve = int.MinValue;
        }
        int ammo = gun != null && gun.magazine > 0 ? gun.ammo : -1;
        int reserve = gun != null ? gun.reserveAmmo : 0;
        if (ammoText != null && (ammo != shownAmmo || reserve != shownReserve))
        {
            shownAmmo = ammo; shownReserve = reserve;
            ammoText.text = ammo < 0 ? "" : ammo + " / " + reserve;
        }

        bool reloading = gun != null && gun.reloading;
        if (reloading != shownReload && reloadText != null) { shownReload = reloading; reloadText.gameObject.SetActive(reloading); }

        bool scoped = gun != null && gun.hideModelWhenZoomed && player.zoomed;
        bool showCross = !player.dead && !player.zoomed;
        if (crosshair != null && crosshair.activeSelf != showCross) crosshair.SetActive(showCross);
        if (scope != null && scope.activeSelf != scoped) scope.SetActive(scoped);

        // the bars open with the weapon's spread and while moving
        float gap = 6f + (gun != null ? gun.spread * 5f : 0f) * (walker != null && walker.moving ? 1.6f : 1f);
        if (MathF.Abs(gap - shownGap) > 0.25f)
        {
            shownGap = gap;
            if (barUp != null) barUp.anchoredPosition = new Vector2(0, gap + 5f);
            if (barDown != null) barDown.anchoredPosition = new Vector2(0, -gap - 5f);
            if (barLeft != null) barLeft.anchoredPosition = new Vector2(-gap - 5f, 0);
            if (barRight != null) barRight.anchoredPosition = new Vector2(gap + 5f, 0);
        }

        float health = Mathf.Clamp01(player.hitPoints / MathF.Max(1f, player.maxHitPoints));
        if (healthFill != null && health != shownHealth)
        {
            shownHealth = health;
            healthFill.fillAmount = health;
            healthFill.color = Color.Lerp(new Color(0.9f, 0.2f, 0.15f), new Color(0.35f, 0.85f, 0.35f), health * 1.4f - 0.2f);
        }

        float flash = Mathf.Clamp01(0.45f - (Time.time - player.lastDamageTime) * 1.2f);
        if (player.dead) flash = 0.35f;
        if (damageFlash != null && flash != shownFlash) { shownFlash = flash; damageFlash.color = damageFlash.color.WithAlpha(flash); }
    }
}
