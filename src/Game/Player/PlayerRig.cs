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
    const float ModelScale = 0.8f;
    /// <summary>Where a gun is held at the hip (camera space): low and to the right, clear of the middle of the view.</summary>
    static readonly Vector3 HipPosition = new(0.2f, -0.175f, 0.45f);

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

        var table = GunTable.Current;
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
            model.transform.localPosition = HipPosition;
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
                // down the sights: the model comes from the hip to the middle, its sights on the line of view
                w.zoomOffset = new Vector3(-HipPosition.X, -HipPosition.Y - sightHeight, 0.01f);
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
