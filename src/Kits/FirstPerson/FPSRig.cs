using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Kits.FirstPerson;

/// <summary>
/// The kit's player put together: input, body and walker on the root (feet at its position), the look on the
/// camera root at eye height, the main camera, and the weapons under it, one slot a gun (slot 0, the knife, at
/// hand). A game adds its own parts (camera behaviours, view models, HUD) through the two hooks, called where
/// those parts belong in the build, or after it.
/// </summary>
public class FPSRig
{
    public GameObject Root { get; private set; } = null!;
    public FPSPlayer Player { get; private set; } = null!;
    public FPSWalker Walker { get; private set; } = null!;
    public InputControl Input { get; private set; } = null!;
    public Ironsights Aim { get; private set; } = null!;
    public CharacterController Controller { get; private set; } = null!;
    public Transform CameraRoot { get; private set; } = null!;
    public SmoothMouseLook Look { get; private set; } = null!;
    public CameraAnims Anims { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public PlayerWeapons Weapons { get; private set; } = null!;
    public GunSway Sway { get; private set; } = null!;
    public WeaponBehavior[] Guns { get; private set; } = Array.Empty<WeaponBehavior>();

    protected FPSRig() { }

    /// <summary>The main camera has its <see cref="Engine.Rendering.Camera"/>; nothing of the weapons is built yet.</summary>
    protected virtual void AddCameraParts(GameObject camera) { }

    /// <summary>A slot's gun, tuned and wired but not yet awake; <paramref name="model"/> is its empty model holder.</summary>
    protected virtual void DressGun(int slot, WeaponBehavior gun, Transform model) { }

    /// <summary>Puts the player together standing at <paramref name="pos"/>, facing <paramref name="yaw"/> degrees,
    /// one weapon slot per entry of <paramref name="guns"/>. The sounds the parts ask for are the caller's.</summary>
    protected void Assemble(Runtime rt, Vector3 pos, float yaw, IReadOnlyList<GunStats> guns)
    {
        rt.MakeCurrent();
        var root = Root = new GameObject(rt, "Player") { tag = "Player", layer = Layers.Player };
        root.transform.SetPositionAndRotation(pos, Vec.Euler(0f, yaw, 0f));
        // input first: the rest of the rig reads it in the same frame
        var input = Input = root.AddComponent<InputControl>();
        var player = Player = root.AddComponent<FPSPlayer>();
        var walker = Walker = root.AddComponent<FPSWalker>();
        var aim = Aim = root.AddComponent<Ironsights>();
        var controller = Controller = root.AddComponent<CharacterController>(c =>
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
        CameraRoot = camRoot.transform;
        var look = Look = camRoot.AddComponent<SmoothMouseLook>(l => { l.body = root.transform; l.input = input; });
        var steps = camRoot.AddComponent<AudioSource>();
        var anims = Anims = camRoot.AddComponent<CameraAnims>(a => { a.walker = walker; a.player = player; a.footsteps = steps; });

        var camGo = new GameObject(rt, "Main Camera") { tag = "MainCamera", layer = Layers.Player };
        camGo.transform.SetParent(camRoot.transform, false);
        var cam = Camera = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 300f; c.nearClipPlane = 0.05f; });
        AddCameraParts(camGo);

        var weaponsGo = new GameObject(rt, "Weapons") { layer = Layers.ViewModel };
        weaponsGo.transform.SetParent(camGo.transform, false);
        var weaponAudio = weaponsGo.AddComponent<AudioSource>();
        var weapons = Weapons = weaponsGo.AddComponent<PlayerWeapons>(w => { w.input = input; w.player = player; });
        var sway = Sway = weaponsGo.AddComponent<GunSway>(s => s.input = input);

        var arms = Guns = new WeaponBehavior[guns.Count];
        var order = new GameObject[guns.Count];
        for (int slot = 0; slot < guns.Count; slot++)
        {
            var stats = guns[slot];
            var wgo = new GameObject(rt, stats.Name) { layer = Layers.ViewModel };
            wgo.transform.SetParent(weaponsGo.transform, false);
            wgo.SetActive(false);
            var model = new GameObject(rt, "Model") { layer = Layers.ViewModel };
            model.transform.SetParent(wgo.transform, false);
            int s = slot;
            arms[slot] = wgo.AddComponent<WeaponBehavior>(w =>
            {
                stats.ApplyTo(w);
                w.haveWeapon = s == 0;
                w.viewModel = model.transform;
                w.cameraTransform = camGo.transform; w.input = input; w.player = player; w.walker = walker;
                w.look = look; w.weapons = weapons; w.audioSource = weaponAudio;
                DressGun(s, w, model.transform);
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
    }
}
