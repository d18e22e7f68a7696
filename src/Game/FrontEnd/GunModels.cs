/*
 * Turns a gun number from 0 to 5 into a 3D model or into a flat list of side-view rectangles, both
 * from one description of the gun. Build and SideView each pick the gun's own method, which lists
 * its parts through Box and Tube. Those two helpers look at the recording field: when it is null
 * they create child objects, otherwise they append a SidePart and touch no scene object. SideView
 * sets that field, runs the gun method with no parent, caches the result and clears the field
 * again. Both entry points throw for a number outside the range.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.FrontEnd;

/// <summary>
/// The six guns of the gun screen as models built from boxes and cylinders, in metres, barrel along +X,
/// centred on their middle: pistol, SMG, shotgun, assault rifle, sniper rifle, silenced carbine.
/// </summary>
public static class GunModels
{
    /// <summary>
    /// These colours reach the 3D model only; a SidePart carries no colour, so changing one leaves
    /// the side views as they are.
    /// </summary>
    static readonly Color Metal = Color.Hex("#2E3238");
    static readonly Color Polymer = Color.Hex("#1D2023");
    static readonly Color Steel = Color.Hex("#6C737C");
    static readonly Color Wood = Color.Hex("#7A5230");
    static readonly Color Tan = Color.Hex("#A88F66");
    static readonly Color Glass = Color.Hex("#3C8FD0");
    static readonly Color Red = Color.Hex("#E0402F");

    /// <summary>Overall length of each model, so a display can fit any of them to the same width.</summary>
    public static readonly float[] Lengths = { 0.22f, 0.62f, 1.05f, 0.9f, 1.2f, 0.86f };

    /// <summary>
    /// The returned root holds the parts at true size in metres. Fitting to a display is left to
    /// the caller: GunStand.Model scales by 1.1 / Lengths[gun], capped at 2.4, so the SMG gets 1.1
    /// / 0.62, about 1.77, and the pistol gets 2.4 instead of 5.
    /// </summary>
    public static GameObject Build(int gun, string name)
    {
        var root = new GameObject(name);
        var t = root.transform;
        switch (gun)
        {
            case 0: Pistol(t); break;
            case 1: Smg(t); break;
            case 2: Shotgun(t); break;
            case 3: Rifle(t); break;
            case 4: Sniper(t); break;
            case 5: Carbine(t); break;
            default: throw new ArgumentOutOfRangeException(nameof(gun), $"there is no gun {gun}");
        }
        return root;
    }

    /// <summary>One part of a gun seen from the side: centre, length, height and roll in degrees, in metres.</summary>
    public readonly record struct SidePart(float X, float Y, float Length, float Height, float RollDeg);

    /// <summary>
    /// One cached view per gun, null until first asked for. Static fields initialise in the order
    /// they are written, so this must stay below Lengths, whose size it takes.
    /// </summary>
    static readonly SidePart[]?[] sideViews = new SidePart[]?[Lengths.Length];
    /// <summary>
    /// Non-null only while SideView is running on this thread. Being per thread, it cannot divert a
    /// Build that runs on another thread into recording.
    /// </summary>
    [ThreadStatic] static List<SidePart>? recording;

    /// <summary>The gun's parts seen from its left side, as its model is built: what its icon on the list is drawn from.</summary>
    public static IReadOnlyList<SidePart> SideView(int gun)
    {
        // This check must come first: the switch below sends unmatched numbers to Carbine, and the
        // cache is indexed directly by gun.
        if (gun < 0 || gun >= Lengths.Length) throw new ArgumentOutOfRangeException(nameof(gun), $"there is no gun {gun}");
        // Later calls return the same array instance, so callers share it.
        if (sideViews[gun] is { } done) return done;
        // From here until the finally block, Box and Tube record instead of building. Clearing the
        // field in finally matters because a list left behind would make the next Build on this
        // thread return an empty root.
        recording = new List<SidePart>();
        try
        {
            switch (gun)
            {
                // A null parent is fine here because Box and Tube return before they use it while
                // recording. A gun method that used its transform directly would break this.
                case 0: Pistol(null!); break;
                case 1: Smg(null!); break;
                case 2: Shotgun(null!); break;
                case 3: Rifle(null!); break;
                case 4: Sniper(null!); break;
                // Only gun 5 can arrive here, since the range was checked above. A seventh gun
                // needs its own case here, or it would be drawn as the carbine.
                default: Carbine(null!); break;
            }
            // Stored only after the gun method has finished, so a failure part way leaves the
            // cache empty and the next call tries again.
            return sideViews[gun] = recording.ToArray();
        }
        finally { recording = null; }
    }

    /// <summary>
    /// The size is length along X, height along Y and thickness along Z. Parts have no Z position,
    /// so each is centred on the gun's middle plane, and the roll turns it within the side view.
    /// </summary>
    static void Box(Transform p, string n, float x, float y, Vector3 size, Color c, float rollDeg = 0f)
    {
        // Thickness, name and colour are dropped. The pistol's slide becomes (0.01, 0.03, 0.2,
        // 0.038, 0), and the entries keep the order of the calls in the gun method.
        if (recording != null) { recording.Add(new SidePart(x, y, size.X, size.Y, rollDeg)); return; }
        var go = new GameObject(n);
        go.transform.SetParent(p, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        go.transform.localRotation = Vec.Euler(0, 0, rollDeg);
        go.AddComponent<ShapeRenderer>(s => { s.shape = PrimitiveShape.Box; s.size = size; s.color = c; });
    }

    /// <summary>A cylinder lying along X (barrels, tubes, scopes).</summary>
    static void Tube(Transform p, string n, float x, float y, float length, float diameter, Color c)
    {
        // Seen from the side a lying cylinder is a rectangle of length by diameter. The roll is 0
        // because the length is already given along X; the 90 degrees below belong to the mesh
        // alone.
        if (recording != null) { recording.Add(new SidePart(x, y, length, diameter, 0f)); return; }
        var go = new GameObject(n);
        go.transform.SetParent(p, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        // The cylinder's length is on its own Y axis, as the size below shows, so a quarter turn
        // about Z lays it along the barrel.
        go.transform.localRotation = Vec.Euler(0, 0, 90);
        go.AddComponent<ShapeRenderer>(s => { s.shape = PrimitiveShape.Cylinder; s.size = new Vector3(diameter, length, diameter); s.color = c; });
    }

    /// <summary>
    /// Runs from about -0.09 at the back of the slide to 0.118 at the muzzle, close to the 0.22 in
    /// Lengths. In any of the gun methods, a change that moves an end should be matched there, or
    /// the display scale will be off.
    /// </summary>
    static void Pistol(Transform t)
    {
        Box(t, "Slide", 0.01f, 0.03f, new Vector3(0.2f, 0.038f, 0.03f), Metal);
        // Slightly taller and thicker than the slide (0.04 against 0.038, 0.032 against 0.03), so
        // it stands 1 mm proud instead of vanishing inside it.
        Box(t, "SlideSerrations", -0.06f, 0.03f, new Vector3(0.04f, 0.04f, 0.032f), Steel);
        Box(t, "Frame", 0.0f, 0.002f, new Vector3(0.17f, 0.022f, 0.028f), Polymer);
        Box(t, "Grip", -0.055f, -0.058f, new Vector3(0.045f, 0.11f, 0.032f), Polymer, 14f);
        Box(t, "TriggerGuard", -0.005f, -0.026f, new Vector3(0.045f, 0.01f, 0.02f), Polymer);
        Box(t, "Trigger", -0.012f, -0.016f, new Vector3(0.008f, 0.022f, 0.01f), Steel);
        Tube(t, "Muzzle", 0.112f, 0.03f, 0.012f, 0.014f, Steel);
        Box(t, "RearSight", -0.08f, 0.053f, new Vector3(0.01f, 0.01f, 0.02f), Steel);
        Box(t, "FrontSight", 0.1f, 0.052f, new Vector3(0.008f, 0.009f, 0.008f), Red);
    }

    static void Smg(Transform t)
    {
        Box(t, "Receiver", 0.04f, 0.01f, new Vector3(0.3f, 0.065f, 0.048f), Metal);
        Box(t, "TopRail", 0.04f, 0.048f, new Vector3(0.22f, 0.012f, 0.03f), Steel);
        Tube(t, "Barrel", 0.24f, 0.02f, 0.11f, 0.022f, Steel);
        Box(t, "Magazine", 0.08f, -0.1f, new Vector3(0.034f, 0.15f, 0.028f), Polymer, -4f);
        Box(t, "Grip", -0.05f, -0.07f, new Vector3(0.04f, 0.1f, 0.034f), Polymer, 14f);
        Box(t, "TriggerGuard", 0.0f, -0.032f, new Vector3(0.05f, 0.01f, 0.02f), Polymer);
        // The two struts reach from -0.3 to about -0.1 and overlap the receiver's rear end at
        // -0.11, so the stock shows no gap.
        Box(t, "StockTop", -0.2f, 0.025f, new Vector3(0.2f, 0.014f, 0.014f), Steel);
        Box(t, "StockLow", -0.2f, -0.02f, new Vector3(0.2f, 0.014f, 0.014f), Steel, 10f);
        Box(t, "ButtPlate", -0.3f, 0.0f, new Vector3(0.018f, 0.09f, 0.03f), Polymer);
    }

    static void Shotgun(Transform t)
    {
        Tube(t, "Barrel", 0.22f, 0.035f, 0.6f, 0.03f, Metal);
        Tube(t, "MagTube", 0.16f, 0.005f, 0.44f, 0.026f, Metal);
        // Its height covers the magazine tube's whole diameter, so the tube appears to run through
        // it.
        Box(t, "Pump", 0.2f, 0.008f, new Vector3(0.15f, 0.045f, 0.05f), Wood);
        Box(t, "Receiver", -0.14f, 0.015f, new Vector3(0.18f, 0.075f, 0.048f), Metal);
        Box(t, "Grip", -0.26f, -0.035f, new Vector3(0.08f, 0.06f, 0.038f), Wood, 25f);
        Box(t, "Stock", -0.4f, -0.025f, new Vector3(0.26f, 0.075f, 0.04f), Wood, 6f);
        Box(t, "ButtPad", -0.53f, -0.04f, new Vector3(0.02f, 0.1f, 0.044f), Polymer, 6f);
        Box(t, "TriggerGuard", -0.17f, -0.03f, new Vector3(0.05f, 0.01f, 0.02f), Metal);
        Box(t, "Bead", 0.51f, 0.055f, new Vector3(0.008f, 0.008f, 0.008f), Steel);
    }

    static void Rifle(Transform t)
    {
        Box(t, "Receiver", -0.02f, 0.02f, new Vector3(0.3f, 0.075f, 0.05f), Metal);
        Box(t, "Handguard", 0.22f, 0.025f, new Vector3(0.2f, 0.06f, 0.056f), Polymer);
        Tube(t, "Barrel", 0.38f, 0.028f, 0.14f, 0.018f, Steel);
        Box(t, "FlashHider", 0.455f, 0.028f, new Vector3(0.03f, 0.026f, 0.026f), Metal);
        Box(t, "FrontSight", 0.3f, 0.07f, new Vector3(0.014f, 0.04f, 0.014f), Metal);
        Box(t, "CarryRail", 0.02f, 0.068f, new Vector3(0.24f, 0.018f, 0.03f), Metal);
        Box(t, "Magazine", 0.06f, -0.09f, new Vector3(0.05f, 0.15f, 0.03f), Polymer, -14f);
        Box(t, "Grip", -0.1f, -0.06f, new Vector3(0.04f, 0.1f, 0.034f), Polymer, 16f);
        Box(t, "TriggerGuard", -0.05f, -0.025f, new Vector3(0.05f, 0.01f, 0.02f), Metal);
        // Spans -0.28 to -0.16 and so bridges the gap between the receiver, which ends at -0.17,
        // and the stock, which starts at -0.27.
        Tube(t, "BufferTube", -0.22f, 0.03f, 0.12f, 0.032f, Metal);
        Box(t, "Stock", -0.35f, 0.005f, new Vector3(0.16f, 0.08f, 0.042f), Polymer);
        Box(t, "ButtPlate", -0.435f, 0.0f, new Vector3(0.015f, 0.1f, 0.044f), Metal);
    }

    static void Sniper(Transform t)
    {
        Tube(t, "Barrel", 0.34f, 0.02f, 0.52f, 0.024f, Metal);
        Tube(t, "MuzzleBrake", 0.6f, 0.02f, 0.05f, 0.036f, Steel);
        Box(t, "Receiver", -0.06f, 0.015f, new Vector3(0.28f, 0.065f, 0.05f), Metal);
        Tube(t, "Scope", -0.04f, 0.1f, 0.3f, 0.042f, Polymer);
        Tube(t, "ScopeBell", 0.11f, 0.1f, 0.06f, 0.058f, Polymer);
        // The bell ends at 0.14 and the lens spans 0.139 to 0.145, so the glass shows in front of
        // it.
        Tube(t, "ScopeLens", 0.142f, 0.1f, 0.006f, 0.05f, Glass);
        Tube(t, "ScopeEye", -0.19f, 0.1f, 0.04f, 0.05f, Polymer);
        // The mounts span 0.04 to 0.08 in height, joining the receiver's top at 0.0475 to the
        // scope's underside at 0.079.
        Box(t, "MountFront", 0.03f, 0.06f, new Vector3(0.02f, 0.04f, 0.03f), Metal);
        Box(t, "MountRear", -0.12f, 0.06f, new Vector3(0.02f, 0.04f, 0.03f), Metal);
        // At 0.08 thick against the receiver's 0.05, it sticks out 15 mm on each side.
        Box(t, "Bolt", -0.12f, 0.04f, new Vector3(0.018f, 0.018f, 0.08f), Steel);
        Box(t, "Magazine", -0.02f, -0.04f, new Vector3(0.06f, 0.05f, 0.03f), Polymer);
        Box(t, "Grip", -0.22f, -0.04f, new Vector3(0.05f, 0.08f, 0.04f), Tan, 22f);
        Box(t, "Stock", -0.4f, -0.01f, new Vector3(0.28f, 0.09f, 0.045f), Tan, 3f);
        Box(t, "CheekRest", -0.38f, 0.045f, new Vector3(0.16f, 0.025f, 0.04f), Tan);
        Box(t, "ButtPad", -0.545f, -0.015f, new Vector3(0.02f, 0.11f, 0.05f), Polymer);
        // The two legs have equal and opposite rolls, so they lean apart and both show in the side
        // view.
        Box(t, "BipodA", 0.25f, -0.06f, new Vector3(0.012f, 0.12f, 0.012f), Metal, 25f);
        Box(t, "BipodB", 0.27f, -0.06f, new Vector3(0.012f, 0.12f, 0.012f), Metal, -25f);
    }

    static void Carbine(Transform t)
    {
        Box(t, "Receiver", -0.05f, 0.02f, new Vector3(0.26f, 0.072f, 0.05f), Metal);
        Box(t, "Handguard", 0.14f, 0.025f, new Vector3(0.16f, 0.06f, 0.056f), Polymer);
        // Starts at 0.22, exactly where the handguard ends, so no separate barrel part is needed.
        // The cap then closes it from 0.44 to 0.45.
        Tube(t, "Suppressor", 0.33f, 0.028f, 0.22f, 0.046f, Polymer);
        Tube(t, "SuppressorCap", 0.445f, 0.028f, 0.01f, 0.05f, Steel);
        Box(t, "RedDot", -0.02f, 0.085f, new Vector3(0.06f, 0.045f, 0.036f), Polymer);
        Tube(t, "RedDotLens", 0.012f, 0.092f, 0.006f, 0.03f, Red);
        Box(t, "Rail", 0.02f, 0.062f, new Vector3(0.26f, 0.012f, 0.03f), Metal);
        Box(t, "Magazine", 0.02f, -0.08f, new Vector3(0.046f, 0.13f, 0.03f), Polymer, -10f);
        Box(t, "Grip", -0.12f, -0.055f, new Vector3(0.04f, 0.1f, 0.034f), Polymer, 16f);
        Tube(t, "BufferTube", -0.23f, 0.03f, 0.1f, 0.03f, Metal);
        Box(t, "Stock", -0.33f, 0.01f, new Vector3(0.13f, 0.07f, 0.04f), Tan);
        Box(t, "ButtPlate", -0.4f, 0.005f, new Vector3(0.014f, 0.09f, 0.044f), Polymer);
    }
}
