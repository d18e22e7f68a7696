using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.CameraRig;
using Game.LevelPlay;
using Game.Tuning;
using Game.WeaponStore;
using Kits;
using Kits.FirstPerson;

namespace Game.Player;

/// <summary>
/// The game's player: the kit's player armed from the gun table (the knife and six guns), with the game's
/// camera behaviours, the seven view models, the body seen from the third-person view, and the HUD.
/// </summary>
public sealed class PlayerRig : FPSRig
{
    public const int PlayerLayer = Layers.Player, ViewModelLayer = Layers.ViewModel, UiLayer = Layers.UI;
    const float ModelScale = 0.8f;
    /// <summary>Where a gun is held at the hip (camera space): low and to the right, clear of the middle of the view.</summary>
    static readonly Vector3 HipPosition = new(0.2f, -0.175f, 0.45f);

    public CameraControl CameraControl { get; private set; } = null!;
    public PlayerHud Hud { get; private set; } = null!;

    PlayerRig() { }

    /// <summary>The rig's root, for builders that take a player factory (the level scene's <c>CreatePlayer</c>).</summary>
    public static GameObject CreateRoot(Runtime rt, Vector3 pos, float yaw) => Create(rt, pos, yaw).Root;

    /// <summary>Builds the player standing at <paramref name="pos"/> facing <paramref name="yaw"/> degrees. Guns start
    /// unowned (the store's record decides at level start); the knife is always at hand.</summary>
    public static PlayerRig Create(Runtime rt, Vector3 pos, float yaw)
    {
        GameSounds.Install(rt.Audio, rt.Prefs);
        var rig = new PlayerRig();
        rig.Assemble(rt, pos, yaw, GunTable.Current.Slots);
        var root = rig.Root;

        // the body seen from the third-person view
        var bodyModel = new GameObject(rt, "BodyModel") { layer = PlayerLayer };
        bodyModel.transform.SetParent(root.transform, false);
        bodyModel.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Capsule; r.size = new Vector3(0.7f, 1.8f, 0.7f); r.offset = new Vector3(0, 0.9f, 0); r.color = new Color(0.3f, 0.36f, 0.24f); });
        bodyModel.SetActive(false);
        var character = root.AddComponent<PlayerCharacter>(c => { c.look = rig.Look; c.model = bodyModel; c.viewCamera = rig.Camera; c.viewModelLayer = ViewModelLayer; });
        rig.CameraControl.PlayerCharacterComponent = character;
        rig.CameraControl.PlayerCharacterObj = bodyModel;

        rig.Hud = PlayerHud.Build(rt, root.transform, rig.Player, rig.Weapons, rig.Walker);
        root.AddComponent<PlayerHurtSounds>(h => h.player = rig.Player);
        root.AddComponent<Accessibility.AccessRig>(a =>
        {
            a.input = rig.Input; a.walker = rig.Walker; a.anims = rig.Anims; a.cameraControl = rig.CameraControl; a.weapons = rig.Weapons;
        });
        Accessibility.CaptionStrip.Build(rig.Hud.transform, rig.Camera);
        return rig;
    }

    protected override void AddCameraParts(GameObject camera)
    {
        var camControl = CameraControl = camera.AddComponent<CameraControl>(c => { c.playerObj = Root; c.movingTime = (float)camera.runtime.Clock.GameTime; });
        camera.AddComponent<Animator>();
        camera.AddComponent<SpawnSnap>(s => s.cameraControl = camControl);
        camera.AddComponent<CameraCulling>(c => { c.far = 300; c.near = 60; c.defaultFar = 150; });
    }

    protected override void DressGun(int slot, WeaponBehavior gun, Transform model)
    {
        model.localPosition = HipPosition;
        model.localScale = new Vector3(ModelScale);
        var (flash, sightHeight) = ViewModels.Build(slot, model);
        sightHeight *= ModelScale;
        // down the sights: the model comes from the hip to the middle, its sights on the line of view
        gun.zoomOffset = new Vector3(-HipPosition.X, -HipPosition.Y - sightHeight, 0.01f);
        gun.muzzleFlash = flash;
    }
}
