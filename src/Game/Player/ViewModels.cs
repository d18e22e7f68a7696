/*
 * Builds the first-person knife and guns in code from plain coloured boxes and cylinders. Build
 * picks the parts by slot number, hangs them under the given transform through Box, Cyl and Hand,
 * and adds a hidden muzzle flash for the guns. PlayerRig.DressGun takes the returned flash and
 * sight height, and works out from the height how far the model moves when aiming. Positions and
 * sizes are in the model's own space, before DressGun's scale of 0.8, with +Z toward the muzzle,
 * +Y up and +X right. Nothing is remembered between calls, so a second call on one transform adds
 * a second set of parts.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Player;

/// <summary>The view models: guns made of boxes and cylinders, held at the lower right of the view.</summary>
static class ViewModels
{
    /// <summary>
    /// One palette serves all the models, so a change here can reach several: Wood is on both the
    /// shotgun and the assault rifle, and Glove colours the knife's handle as well as the hand.
    /// </summary>
    static readonly Color Steel = new(0.16f, 0.17f, 0.19f), DarkSteel = new(0.1f, 0.1f, 0.11f), Wood = new(0.42f, 0.26f, 0.13f),
        Polymer = new(0.2f, 0.21f, 0.19f), Olive = new(0.3f, 0.33f, 0.22f), Glove = new(0.12f, 0.11f, 0.1f), Sleeve = new(0.27f, 0.3f, 0.2f),
        Blade = new(0.7f, 0.72f, 0.75f), FlashColor = new(1f, 0.82f, 0.4f);

    /// <summary>Builds the model of a slot under <paramref name="model"/>; returns its muzzle flash and the height of its sights.</summary>
    public static (ShapeRenderer? flash, float sightHeight) Build(int slot, Transform model)
    {
        // Set 0.01 past the front end of the barrel cylinder: the pistol's is centred at 0.13 and
        // is 0.02 long, so it ends at 0.14 and muzzleZ is 0.15. A barrel that changes length needs
        // a new value, or the flash no longer meets it.
        float muzzleZ;
        // Height of the line of sight above the model's origin, still unscaled. For the assault
        // rifle DressGun turns 0.06 into 0.048, so aiming lifts the model by 0.175 - 0.048 = 0.127
        // from the hip.
        float sight;
        switch (slot)
        {
            // Returns before the flash is built, so the flash is null for this slot. A sight of 0
            // brings the model's origin itself to the middle of the view.
            case 0: // knife
                Box(model, new Vector3(0f, 0f, 0.02f), new Vector3(0.03f, 0.035f, 0.11f), Glove);
                Box(model, new Vector3(0f, 0.004f, 0.085f), new Vector3(0.05f, 0.045f, 0.012f), DarkSteel);
                Box(model, new Vector3(0f, 0.006f, 0.17f), new Vector3(0.006f, 0.032f, 0.16f), Blade);
                Hand(model, new Vector3(0f, -0.015f, 0.01f));
                return (null, 0f);
            // The sight of 0.035 falls inside the small front block, which spans 0.029 to 0.037.
            case 1: // pistol
                Box(model, new Vector3(0f, 0.012f, 0.03f), new Vector3(0.032f, 0.034f, 0.19f), Steel);
                Box(model, new Vector3(0f, -0.012f, 0.035f), new Vector3(0.028f, 0.02f, 0.16f), Polymer);
                Box(model, new Vector3(0f, -0.06f, -0.035f), new Vector3(0.03f, 0.09f, 0.045f), Polymer, pitch: 14f);
                Cyl(model, new Vector3(0f, 0.012f, 0.13f), 0.012f, 0.02f, DarkSteel);
                Box(model, new Vector3(0f, 0.033f, 0.11f), new Vector3(0.006f, 0.008f, 0.01f), DarkSteel);
                Hand(model, new Vector3(0f, -0.07f, -0.04f));
                muzzleZ = 0.15f; sight = 0.035f;
                break;
            // The sight is the top of the block on the body: its centre at 0.04 plus half its
            // height of 0.02.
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
            // The upper, longer cylinder sets the muzzle: 0.2 + 0.26 = 0.46, then 0.01 more. There
            // is no sight block, so the line of sight passes 0.008 above the barrel's top at
            // 0.027.
            case 3: // shotgun
                Cyl(model, new Vector3(0f, 0.012f, 0.2f), 0.03f, 0.52f, Steel);
                Cyl(model, new Vector3(0f, -0.02f, 0.16f), 0.026f, 0.42f, DarkSteel);
                Box(model, new Vector3(0f, -0.022f, 0.2f), new Vector3(0.045f, 0.045f, 0.14f), Wood);
                Box(model, new Vector3(0f, 0f, -0.06f), new Vector3(0.05f, 0.065f, 0.16f), Steel);
                Box(model, new Vector3(0f, -0.03f, -0.22f), new Vector3(0.042f, 0.075f, 0.2f), Wood, pitch: -6f);
                Hand(model, new Vector3(0f, -0.06f, -0.1f));
                muzzleZ = 0.47f; sight = 0.035f;
                break;
            // The front post reaches 0.063, so its tip stands just over the line of sight at 0.06.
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
            // The sight equals the height of the scope tube's axis, 0.07; move the scope and this
            // number together, or aiming looks past the tube.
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
            // Takes slot 6 and also any number without a case above, so a newly added slot shows
            // this gun until it has its own case.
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
        // The flash is 0.09 deep, so this centre puts its rear face 0.005 in front of the barrel's
        // end. On the pistol it spans 0.145 to 0.235.
        flashGo.transform.localPosition = new Vector3(0f, 0.01f, muzzleZ + 0.04f);
        var flash = flashGo.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = new Vector3(0.055f, 0.055f, 0.09f); r.color = FlashColor; r.unlit = true; });
        // The paler core is thinner than the flash even across its turned diagonal (about 0.049
        // against 0.055) but longer (0.13 against 0.09), so it shows as a tip of 0.02 at each end.
        var core = new GameObject("MuzzleCore") { layer = PlayerRig.ViewModelLayer };
        core.transform.SetParent(flashGo.transform, false);
        core.transform.localRotation = Vec.Euler(0f, 0f, 45f);
        core.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Box; r.size = new Vector3(0.035f, 0.035f, 0.13f); r.color = new Color(1f, 0.96f, 0.75f); r.unlit = true; });
        // Starts hidden; the core is a child of this object, so switching this one object shows or
        // hides both.
        flashGo.SetActive(false);
        return (flash, sight);
    }

    /// <summary>
    /// Adds a gloved fist and a sleeve around the grip point, both placed relative to it, so each
    /// model only has to say where it is held.
    /// </summary>
    static void Hand(Transform model, Vector3 grip)
    {
        Box(model, grip + new Vector3(0.005f, 0f, 0f), new Vector3(0.055f, 0.06f, 0.075f), Glove);
        // the forearm runs back and down out of view
        Box(model, grip + new Vector3(0.03f, -0.05f, -0.14f), new Vector3(0.075f, 0.075f, 0.26f), Sleeve, pitch: -22f, yaw: 12f);
    }

    /// <summary>
    /// Size is the full extent on each axis and pos is the centre. Pitch and yaw are in degrees and
    /// turn the part about that centre, so a tilted part keeps its place.
    /// </summary>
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
        // The cylinder's length is on its own Y axis, as the size below shows; a quarter turn
        // about X lays it along Z.
        go.transform.localRotation = Vec.Euler(90f, 0f, 0f);
        go.AddComponent<ShapeRenderer>(r => { r.shape = PrimitiveShape.Cylinder; r.size = new Vector3(diameter, length, diameter); r.color = color; });
    }
}
