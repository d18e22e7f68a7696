using Engine.Core;
using Game.CameraRig;
using Kits.FirstPerson;

namespace Game.Accessibility;

/// <summary>Puts the player's comfort settings into the player kit as they change: hold or toggle for aim and
/// crouch, the muzzle flash's size, the view's bob, roll and landing dip.</summary>
public sealed class AccessRig : Behaviour
{
    public InputControl? input;
    public FPSWalker? walker;
    public CameraAnims? anims;
    public CameraControl? cameraControl;
    public PlayerWeapons? weapons;
    int shown = -1;

    protected override void Update()
    {
        if (AccessSettings.Version == shown) return;
        shown = AccessSettings.Version;
        var s = AccessSettings.Current;
        if (input != null) input.aimToggle = s.AimToggle;
        if (walker != null) walker.holdToCrouch = s.CrouchHold;
        if (anims != null) anims.motionScale = s.ShakeFactor;
        if (cameraControl != null) cameraControl.shakeScale = s.ShakeFactor;
        if (weapons != null)
            foreach (var gun in weapons.GetComponentsInChildren<WeaponBehavior>(includeInactive: true))
                gun.flashScale = s.SoftFlashes ? 0.4f : 1f;
    }
}
