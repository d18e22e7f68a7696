using System;
using System.Numerics;
using Engine;

namespace Kits.Tests;

/// <summary>
/// The player wired from the kit's parts alone, the way a game would wire it: body and input on the root,
/// the look on the camera root at eye height, the camera, and the weapons under it (the knife and four
/// guns with the stats below). No HUD, view models or game camera: the kit must work without them.
/// </summary>
internal sealed class KitRig
{
    /// <summary>Slot by slot: the knife, a pistol, an SMG, a shotgun and a rifle.</summary>
    internal sealed record Gun(string Name, float Rate, float Damage, float Range, int Magazine, int Reserve, float Reload,
        float Spread, int Pellets = 1, bool Auto = false, bool Silent = false, float MeleeSwing = 0f, float Ready = 0.4f);

    internal static readonly Gun[] Stats =
    {
        new("Knife", 2.2f, 55f, 1.9f, 0, 0, 0f, 0f, Silent: true, MeleeSwing: 0.16f, Ready: 0.3f),
        new("Pistol", 5f, 26f, 150f, 12, 60, 1.4f, 0.7f, Ready: 0.35f),
        new("SMG", 12f, 16f, 120f, 30, 150, 1.8f, 1.8f, Auto: true),
        new("Shotgun", 1.2f, 13f, 60f, 6, 36, 2.4f, 4.5f, Pellets: 8, Ready: 0.5f),
        new("Rifle", 9f, 25f, 250f, 30, 150, 2.1f, 1.2f, Auto: true, Ready: 0.45f),
    };

    public GameObject Root { get; private init; } = null!;
    public FPSPlayer Player { get; private init; } = null!;
    public FPSWalker Walker { get; private init; } = null!;
    public InputControl Input { get; private init; } = null!;
    public CharacterController Controller { get; private init; } = null!;
    public SmoothMouseLook Look { get; private init; } = null!;
    public Camera Camera { get; private init; } = null!;
    public PlayerWeapons Weapons { get; private init; } = null!;
    public WeaponBehavior[] Guns { get; private init; } = Array.Empty<WeaponBehavior>();

    /// <summary>The sounds the kit's parts ask for by name.</summary>
    public static void RegisterSounds(SoundBank bank)
    {
        if (bank.Has("shot")) return;
        bank.Add("shot", () => AudioSynth.Shot("shot", 0.22f, 900f, 0.9f));
        bank.Add("shot_silenced", () => AudioSynth.Shot("shot_silenced", 0.12f, 2400f, 0.35f));
        bank.Add("reload", () => AudioSynth.Clicks("reload", 3, 0.5f));
        bank.Add("click", () => AudioSynth.Clicks("click", 1, 0.06f));
        bank.Add("step", () => AudioSynth.Step("step", 95f, 1800f, 0.5f));
        bank.Add("headshot", () => AudioSynth.Tone("headshot", new[] { 880f, 1320f }, 0.25f, 0.45f, ring: 0.6f));
        bank.Add("enemy_shot", () => AudioSynth.Shot("enemy_shot", 0.24f, 650f, 0.85f));
    }

    public static KitRig Create(Runtime rt, Vector3 pos, float yaw)
    {
        rt.MakeCurrent();
        RegisterSounds(rt.Audio.Sounds);
        var root = new GameObject(rt, "Player") { tag = "Player", layer = Layers.Player };
        root.transform.SetPositionAndRotation(pos, Vec.Euler(0f, yaw, 0f));
        // input first: the rest reads it in the same frame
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

        var lean = new GameObject(rt, "LeanObj") { layer = Layers.Player };
        lean.transform.SetParent(root.transform, false);
        lean.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var leanCol = lean.AddComponent<SphereCollider>(c => c.radius = 0.25f);

        var camRoot = new GameObject(rt, "CameraRoot") { layer = Layers.Player };
        camRoot.transform.SetParent(root.transform, false);
        camRoot.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var look = camRoot.AddComponent<SmoothMouseLook>(l => { l.body = root.transform; l.input = input; });
        var steps = camRoot.AddComponent<AudioSource>();
        var anims = camRoot.AddComponent<CameraAnims>(a => { a.walker = walker; a.player = player; a.footsteps = steps; });

        var camGo = new GameObject(rt, "Main Camera") { tag = "MainCamera", layer = Layers.Player };
        camGo.transform.SetParent(camRoot.transform, false);
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 300f; c.nearClipPlane = 0.05f; });

        var weaponsGo = new GameObject(rt, "Weapons") { layer = Layers.ViewModel };
        weaponsGo.transform.SetParent(camGo.transform, false);
        var weaponAudio = weaponsGo.AddComponent<AudioSource>();
        var weapons = weaponsGo.AddComponent<PlayerWeapons>(w => { w.input = input; w.player = player; });
        var sway = weaponsGo.AddComponent<GunSway>(s => s.input = input);

        var guns = new WeaponBehavior[Stats.Length];
        var order = new GameObject[Stats.Length];
        for (int slot = 0; slot < Stats.Length; slot++)
        {
            var gun = Stats[slot];
            var wgo = new GameObject(rt, gun.Name) { layer = Layers.ViewModel };
            wgo.transform.SetParent(weaponsGo.transform, false);
            wgo.SetActive(false);
            var model = new GameObject(rt, "Model") { layer = Layers.ViewModel };
            model.transform.SetParent(wgo.transform, false);
            int s = slot;
            guns[slot] = wgo.AddComponent<WeaponBehavior>(w =>
            {
                w.displayName = gun.Name;
                w.haveWeapon = s == 0;
                w.fireRate = gun.Rate; w.damage = gun.Damage; w.range = gun.Range;
                w.magazine = gun.Magazine; w.ammo = gun.Magazine; w.reserveAmmo = gun.Reserve;
                w.reloadTime = gun.Reload; w.spread = gun.Spread; w.pellets = gun.Pellets;
                w.automatic = gun.Auto; w.silentShots = gun.Silent; w.readyTime = gun.Ready;
                w.meleeSwingDelay = gun.MeleeSwing;
                w.viewModel = model.transform;
                w.cameraTransform = camGo.transform; w.input = input; w.player = player; w.walker = walker;
                w.look = look; w.weapons = weapons; w.audioSource = weaponAudio;
            });
            order[slot] = wgo;
        }
        weapons.weaponOrder = order;

        player.weaponObj = weaponsGo;
        player.input = input; player.walker = walker; player.look = look; player.weapons = weapons; player.cameraRoot = camRoot.transform;
        walker.controller = controller; walker.input = input; walker.player = player;
        walker.capsule = body; walker.leanObj = lean.transform; walker.leanCol = leanCol; walker.mainObj = root;
        aim.player = player; aim.walker = walker; aim.input = input; aim.weapons = weapons; aim.gunSway = sway;
        aim.viewCamera = cam; aim.anims = anims; aim.weaponsTransform = weaponsGo.transform;

        return new KitRig
        {
            Root = root, Player = player, Walker = walker, Input = input, Controller = controller,
            Look = look, Camera = cam, Weapons = weapons, Guns = guns,
        };
    }
}
