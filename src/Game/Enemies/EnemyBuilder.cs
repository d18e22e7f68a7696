/*
 * Assembles a complete enemy from code, with no prefab. Build opens a batch and calls Create,
 * which puts the agent, damage and AI components on a root object and the visible body on a
 * "Model" child. BuildHumanoid or BuildDeer then hangs the body parts from a hips object and
 * stores their transforms in the EnemyFigure, which is how other code reaches the limbs.
 * BarTemplate stands apart: a caller makes the bar beforehand and passes it to Build, where only
 * tactical enemies use it.
 */
using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.HealthBars;
using Game.LevelPlay;
using Game.Levels;
using Game.Tuning;
using Kits;
using Kits.Enemies;
using Kits.FirstPerson;

namespace Game.Enemies;

/// <summary>
/// Builds enemies as figures of primitives: a kit soldier (agent, damage, attack), a tactical enemy
/// (agent, tactical health, attack, health bar) or a deer (an agent that never fights). Body parts sit
/// on the enemy body layer with their damage multipliers: head 4 (with the headshot sound), torso 1, limbs 0.6.
/// </summary>
public static class EnemyBuilder
{
    /// <summary>
    /// BodyPart puts this layer on the objects that hold colliders. Decorative children made by
    /// Visual don't get it, and they have no collider either.
    /// </summary>
    public const int BodyLayer = Layers.EnemyBody;

    /// <summary>
    /// One humanoid's colours. Boots also colours the belt, and Band is the stripe around the
    /// helmet, the one colour that can mark a hunter.
    /// </summary>
    readonly record struct Palette(Color Uniform, Color Vest, Color Helmet, Color Skin, Color Boots, Color Band);

    /// <summary>
    /// Arms are tried from the top, so a tactical enemy looks the same in any faction, and factions
    /// 1 and 3 keep their own band even when hunting. Only the last arm reads hunter: faction 2
    /// with hunter true gets a red band (0.85, 0.12, 0.10), with false a tan one.
    /// </summary>
    static Palette Colors(EnemyKind kind, int faction, bool hunter) => kind switch
    {
        EnemyKind.Tactical => new(new Color(0.30f, 0.35f, 0.44f), new Color(0.10f, 0.11f, 0.13f), new Color(0.14f, 0.15f, 0.18f),
            new Color(0.80f, 0.63f, 0.50f), new Color(0.06f, 0.06f, 0.07f), new Color(0.20f, 0.55f, 0.95f)),
        _ when faction == 1 => new(new Color(0.28f, 0.42f, 0.62f), new Color(0.20f, 0.26f, 0.36f), new Color(0.22f, 0.30f, 0.44f),
            new Color(0.86f, 0.70f, 0.56f), new Color(0.10f, 0.10f, 0.10f), new Color(0.95f, 0.95f, 0.95f)),
        _ when faction == 3 => new(new Color(0.20f, 0.19f, 0.19f), new Color(0.42f, 0.10f, 0.09f), new Color(0.12f, 0.12f, 0.12f),
            new Color(0.78f, 0.60f, 0.48f), new Color(0.05f, 0.05f, 0.05f), new Color(0.85f, 0.15f, 0.12f)),
        _ => new(new Color(0.36f, 0.40f, 0.24f), new Color(0.24f, 0.27f, 0.16f), new Color(0.27f, 0.31f, 0.18f),
            new Color(0.84f, 0.66f, 0.52f), new Color(0.08f, 0.07f, 0.06f), hunter ? new Color(0.85f, 0.12f, 0.10f) : new Color(0.55f, 0.48f, 0.30f)),
    };

    /// <summary>An enemy at <paramref name="position"/> facing <paramref name="yaw"/> degrees, its fields set by <paramref name="configure"/>
    /// before it wakes. Created inside a batch so every component sees its settings.</summary>
    public static GameObject Build(EnemyKind kind, Transform? parent, Vector3 position, float yaw, int faction, Action<AI>? configure = null,
        RectTransform? barTemplate = null, bool active = true)
    {
        // Sounds are registered before Create runs, because it looks up footsteps and the headshot
        // by name. Both setup calls run on every Build, so they must stay harmless when repeated.
        GameSounds.Register(Runtime.Current.Audio.Sounds);
        StoreKitProgress.Install(Runtime.Current);
        // Disposed as the method returns, so it still covers the SetActive(false) below: an
        // inactive root is already switched off when the batch ends.
        using var batch = Runtime.Current.BeginBatch();
        var root = Create(kind, parent, position, yaw, faction, configure, barTemplate);
        // A spawner's template stays asleep: only its copies wake.
        if (!active) root.SetActive(false);
        return root;
    }

    static GameObject Create(EnemyKind kind, Transform? parent, Vector3 position, float yaw, int faction, Action<AI>? configure,
        RectTransform? barTemplate)
    {
        var root = new GameObject(kind switch { EnemyKind.Tactical => "TacticalEnemy", EnemyKind.Deer => "Deer", _ => "Soldier" });
        if (parent != null) root.transform.SetParent(parent, false);
        // Set after parenting and through position and rotation, not the local properties Part
        // uses, so the caller gives a place in the world rather than an offset from the parent.
        root.transform.position = position;
        root.transform.rotation = Vec.Euler(0, yaw, 0);

        var nav = root.AddComponent<NavMeshAgent>();
        // Just wider than a humanoid, whose arms reach 0.3 + 0.065 = 0.365 to the side.
        nav.radius = 0.4f;
        nav.angularSpeed = 360f;

        // The figure lives on a child so it can be animated without disturbing the root that the
        // agent steers. The AI gets this same transform as objectWithAnims.
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.AddComponent<Animator>();
        var figure = model.AddComponent<EnemyFigure>();

        // Filled in by the AI setup callback further down and read when the humanoid's colours are
        // chosen. The deer branch returns without using it.
        bool hunter = false;
        var tuning = EnemyKinds.Current.Of(kind);
        if (kind == EnemyKind.Deer)
        {
            // a deer never fights: no attack, only a body to hit
            BuildDeer(model.transform, figure);
            // Without a HitPoints value in the tuning, the component's own default stands.
            root.AddComponent<CharacterDamage>(d => { if (tuning.HitPoints is float hp) d.hitPoints = hp; });
            root.AddComponent<AI>(a =>
            {
                tuning.ApplyTo(a);
                a.factionNum = faction;
                a.objectWithAnims = model.transform;
                configure?.Invoke(a);
            });
            return root;
        }

        root.AddComponent<NPCAttack>();
        // Health lives in exactly one of these two components. EnemyCalls looks for both and
        // watches whichever it finds.
        if (kind == EnemyKind.Tactical) root.AddComponent<TacticalEnemy>();
        else root.AddComponent<CharacterDamage>(d => { if (tuning.HitPoints is float hp) d.hitPoints = hp; });
        root.AddComponent<AI>(a =>
        {
            tuning.ApplyTo(a);
            a.factionNum = faction;
            a.objectWithAnims = model.transform;
            a.footSteps = System.Array.ConvertAll(GameSounds.EnemySteps, Sounds.Get);
            // Runs after the tuning, faction and footsteps are set, so the caller can override any
            // of them. huntPlayer is read only afterwards, to catch a change made here.
            configure?.Invoke(a);
            hunter = a.huntPlayer;
        });
        // Must follow the AI component, since hunter is known only once its callback has run.
        // Built earlier, a hunter would get the ordinary band.
        BuildHumanoid(model.transform, figure, Colors(kind, faction, hunter));
        root.AddComponent<EnemyCalls>();

        if (kind == EnemyKind.Tactical && barTemplate != null)
        {
            // Never null here: the same kind check added TacticalEnemy above. The link below names
            // its field by a string, so the compiler won't catch a rename of health.
            var t = root.GetComponent<TacticalEnemy>()!;
            root.AddComponent<HealthBar>(b =>
            {
                b.healthLink = new RemoteFloatHealth(t, "health");
                b.HealthbarPrefab = barTemplate;
                // Clears the helmet, whose top is at 0.95 + 0.66 + 0.23 + 0.085 = 1.925 above the
                // root.
                b.yOffset = 2.15f;
                b.scale = 4f;
                b.showHealthInfo = true;
                b.healthInfoAlignment = HealthInfoAlignment.top;
                b.healthInfoSize = 12f;
            });
        }
        return root;
    }

    static GameObject Part(string name, Transform parent, Vector3 localPos)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        return go;
    }

    /// <summary>
    /// The offset moves the drawing, not the object, so a limb can hang below its pivot and swing
    /// from the joint.
    /// </summary>
    static ShapeRenderer Shape(GameObject go, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = shape; r.size = size; r.offset = offset; r.color = color;
        return r;
    }

    /// <summary>
    /// Decoration only, with no collider or damage. It gets its own object because a rotation can
    /// be set only on a transform, not on the shape.
    /// </summary>
    static GameObject Visual(Transform parent, PrimitiveShape shape, Vector3 size, Vector3 localPos, Color color, Quaternion? rot = null)
    {
        var go = Part(shape.ToString(), parent, localPos);
        if (rot.HasValue) go.transform.localRotation = rot.Value;
        Shape(go, shape, size, Vector3.Zero, color);
        return go;
    }

    /// <summary>
    /// Call it on the object that carries the collider, since layer and multiplier are set on that
    /// object alone and not on its children.
    /// </summary>
    static void BodyPart(GameObject go, float multiplier, bool head = false)
    {
        go.layer = BodyLayer;
        go.AddComponent<LocationDamage>(l =>
        {
            l.damageMultiplier = multiplier;
            if (head) l.headShotSound = Sounds.Get("headshot");
        });
    }

    /// <summary>
    /// Heights add up from the hips at 0.95: the boot's centre is 0.89 lower and its half height
    /// 0.06, so the soles rest at 0. Change a leg length and the hip height must follow.
    /// </summary>
    static void BuildHumanoid(Transform model, EnemyFigure fig, Palette p)
    {
        var hips = Part("Hips", model, new Vector3(0, 0.95f, 0)).transform;
        fig.hips = hips;

        // The side's sign mirrors x, so left is negative: 0.12 * -1 = -0.12.
        foreach (int side in new[] { -1, 1 })
        {
            var leg = Part(side < 0 ? "LeftLeg" : "RightLeg", hips, new Vector3(0.12f * side, 0, 0));
            Shape(leg, PrimitiveShape.Capsule, new Vector3(0.19f, 0.9f, 0.19f), new Vector3(0, -0.45f, 0), p.Uniform);
            Visual(leg.transform, PrimitiveShape.Box, new Vector3(0.16f, 0.12f, 0.28f), new Vector3(0, -0.89f, 0.05f), p.Boots);
            leg.AddComponent<CapsuleCollider>(c => { c.radius = 0.1f; c.height = 0.9f; c.center = new Vector3(0, -0.45f, 0); });
            BodyPart(leg, 0.6f);
            if (side < 0) fig.leftLeg = leg.transform; else fig.rightLeg = leg.transform;
        }

        var torso = Part("Torso", hips, Vector3.Zero);
        Shape(torso, PrimitiveShape.Box, new Vector3(0.46f, 0.62f, 0.26f), new Vector3(0, 0.33f, 0), p.Uniform);
        Visual(torso.transform, PrimitiveShape.Box, new Vector3(0.5f, 0.42f, 0.32f), new Vector3(0, 0.38f, 0), p.Vest);
        Visual(torso.transform, PrimitiveShape.Box, new Vector3(0.5f, 0.06f, 0.33f), new Vector3(0, 0.05f, 0), p.Boots);
        // Spans 0 to 0.66 above the hips and ends at the head's pivot, where the head's sphere
        // begins (centre 0.15, radius 0.15). The two multipliers therefore meet without
        // overlapping.
        torso.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.48f, 0.66f, 0.3f); c.center = new Vector3(0, 0.33f, 0); });
        BodyPart(torso, 1f);
        fig.torso = torso.transform;

        var head = Part("Head", torso.transform, new Vector3(0, 0.66f, 0));
        Shape(head, PrimitiveShape.Sphere, new Vector3(0.24f, 0.27f, 0.24f), new Vector3(0, 0.14f, 0), p.Skin);
        Visual(head.transform, PrimitiveShape.Sphere, new Vector3(0.29f, 0.17f, 0.3f), new Vector3(0, 0.23f, -0.01f), p.Helmet);
        Visual(head.transform, PrimitiveShape.Box, new Vector3(0.3f, 0.035f, 0.3f), new Vector3(0, 0.19f, 0), p.Band);
        head.AddComponent<SphereCollider>(c => { c.radius = 0.15f; c.center = new Vector3(0, 0.15f, 0); });
        BodyPart(head, 4f, head: true);
        fig.head = head.transform;

        foreach (int side in new[] { -1, 1 })
        {
            // Arms and head are children of the torso and turn with it, while the legs hang from
            // the hips and don't.
            var arm = Part(side < 0 ? "LeftArm" : "RightArm", torso.transform, new Vector3(0.3f * side, 0.58f, 0));
            Shape(arm, PrimitiveShape.Capsule, new Vector3(0.13f, 0.62f, 0.13f), new Vector3(0, -0.28f, 0), p.Uniform);
            Visual(arm.transform, PrimitiveShape.Sphere, new Vector3(0.11f, 0.11f, 0.11f), new Vector3(0, -0.6f, 0), p.Skin);
            arm.AddComponent<CapsuleCollider>(c => { c.radius = 0.07f; c.height = 0.62f; c.center = new Vector3(0, -0.28f, 0); });
            BodyPart(arm, 0.6f);
            if (side < 0) fig.leftArm = arm.transform; else fig.rightArm = arm.transform;
        }

        // Attached to the model rather than an arm, so it doesn't follow the arms by itself;
        // fig.rifle is the handle for moving it. It has no collider, so it isn't a hit zone.
        var rifle = Part("Rifle", model, new Vector3(0.08f, 1.1f, 0.3f));
        var dark = new Color(0.07f, 0.07f, 0.08f);
        Shape(rifle, PrimitiveShape.Box, new Vector3(0.07f, 0.1f, 0.62f), Vector3.Zero, dark);
        // Turned 90 degrees about x to lie along z. It spans 0.29 to 0.59, overlapping the
        // receiver's front at 0.31, and the flash is centred just past its end at 0.64.
        Visual(rifle.transform, PrimitiveShape.Cylinder, new Vector3(0.035f, 0.3f, 0.035f), new Vector3(0, 0.01f, 0.44f), dark, Vec.Euler(90, 0, 0));
        Visual(rifle.transform, PrimitiveShape.Box, new Vector3(0.05f, 0.16f, 0.07f), new Vector3(0, -0.1f, 0.08f), dark);
        Visual(rifle.transform, PrimitiveShape.Box, new Vector3(0.06f, 0.09f, 0.2f), new Vector3(0, -0.03f, -0.36f), new Color(0.28f, 0.2f, 0.12f));
        var flash = Part("MuzzleFlash", rifle.transform, new Vector3(0, 0.01f, 0.64f));
        var fr = Shape(flash, PrimitiveShape.Box, new Vector3(0.16f, 0.16f, 0.28f), Vector3.Zero, new Color(1f, 0.86f, 0.35f));
        fr.unlit = true;
        fig.rifle = rifle.transform;
        fig.flash = fr;
    }

    /// <summary>
    /// Fills the same figure slots as a humanoid, with the hind legs as leftLeg and rightLeg, and
    /// adds the front pair. Rifle, flash and arms stay unset, so code using the figure must check
    /// quadruped or null.
    /// </summary>
    static void BuildDeer(Transform model, EnemyFigure fig)
    {
        fig.quadruped = true;
        var fur = new Color(0.52f, 0.35f, 0.2f);
        var belly = new Color(0.78f, 0.66f, 0.5f);
        var hoof = new Color(0.12f, 0.09f, 0.07f);
        var hips = Part("Hips", model, new Vector3(0, 0.85f, 0)).transform;
        fig.hips = hips;

        var body = Part("Body", hips, Vector3.Zero);
        // The capsule is rotated on a child so the body object keeps straight axes, which lets the
        // collider below give its 1.25 length directly along z.
        Visual(body.transform, PrimitiveShape.Capsule, new Vector3(0.42f, 1.25f, 0.42f), new Vector3(0, 0.1f, 0), fur, Vec.Euler(90, 0, 0));
        Visual(body.transform, PrimitiveShape.Box, new Vector3(0.3f, 0.1f, 0.8f), new Vector3(0, -0.1f, 0), belly);
        body.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.44f, 0.5f, 1.25f); c.center = new Vector3(0, 0.1f, 0); });
        BodyPart(body, 1f);
        fig.torso = body.transform;

        // Hangs from the hips, not the body as a humanoid's head does from its torso, so turning
        // fig.torso leaves it in place.
        var head = Part("Head", hips, new Vector3(0, 0.55f, 0.62f));
        Visual(head.transform, PrimitiveShape.Capsule, new Vector3(0.15f, 0.5f, 0.15f), new Vector3(0, -0.12f, -0.05f), fur, Vec.Euler(-25, 0, 0));
        Shape(head, PrimitiveShape.Box, new Vector3(0.18f, 0.2f, 0.34f), new Vector3(0, 0.12f, 0.08f), fur);
        Visual(head.transform, PrimitiveShape.Box, new Vector3(0.04f, 0.3f, 0.04f), new Vector3(0.08f, 0.35f, 0.02f), belly, Vec.Euler(0, 0, -20));
        Visual(head.transform, PrimitiveShape.Box, new Vector3(0.04f, 0.3f, 0.04f), new Vector3(-0.08f, 0.35f, 0.02f), belly, Vec.Euler(0, 0, 20));
        head.AddComponent<SphereCollider>(c => { c.radius = 0.16f; c.center = new Vector3(0, 0.12f, 0.08f); });
        BodyPart(head, 4f, head: true);
        fig.head = head.transform;

        Transform Leg(string name, float x, float z)
        {
            var leg = Part(name, hips, new Vector3(x, 0, z));
            Shape(leg, PrimitiveShape.Capsule, new Vector3(0.1f, 0.85f, 0.1f), new Vector3(0, -0.42f, 0), fur);
            Visual(leg.transform, PrimitiveShape.Box, new Vector3(0.08f, 0.08f, 0.1f), new Vector3(0, -0.82f, 0), hoof);
            leg.AddComponent<CapsuleCollider>(c => { c.radius = 0.06f; c.height = 0.85f; c.center = new Vector3(0, -0.42f, 0); });
            BodyPart(leg, 0.6f);
            return leg.transform;
        }
        fig.leftLeg = Leg("HindLeft", -0.14f, -0.45f);
        fig.rightLeg = Leg("HindRight", 0.14f, -0.45f);
        fig.frontLeft = Leg("FrontLeft", -0.14f, 0.45f);
        fig.frontRight = Leg("FrontRight", 0.14f, 0.45f);
    }

    /// <summary>The bar template tactical enemies copy: a dark frame, a red drain behind a green fill, and a text.</summary>
    public static RectTransform BarTemplate(Transform canvas)
    {
        // Parked far off the canvas corner and switched off at the end, so the template itself
        // isn't seen. Whatever copies it has to activate the copy.
        var t = UiBuild.Rect("EnemyBarTemplate", canvas, Vector2.Zero, new Vector2(-1000, -1000), new Vector2(600, 56));
        t.gameObject.AddComponent<CanvasGroup>();
        var frame = t.gameObject.AddComponent<Image>();
        frame.color = new Color(0.05f, 0.05f, 0.06f, 0.85f);
        frame.sprite = "";
        frame.raycastTarget = false;
        // Children are added back to front: drain, fill, then text. Swapping the first two would
        // cover the green with red.
        var bg = UiBuild.Panel("Background", t.transform, new Color(0.9f, 0.2f, 0.15f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, "");
        Inset(bg.rectTransform);
        bg.type = ImageType.Filled; bg.raycastTarget = false;
        Accessibility.PaletteTint.On(bg, Accessibility.PaletteRole.HealthLow);
        var hp = UiBuild.Panel("Health", t.transform, new Color(0.3f, 0.9f, 0.35f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, "");
        Inset(hp.rectTransform);
        hp.type = ImageType.Filled; hp.raycastTarget = false;
        Accessibility.PaletteTint.On(hp, Accessibility.PaletteRole.HealthHigh);
        var txt = UiBuild.Label("HealthInfo", t.transform, "", 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 56), Color.White, bold: true);
        txt.raycastTarget = false;
        t.gameObject.SetActive(false);
        return t;
    }

    // The fills keep a frame that shrinks with the bar, so a far bar still shows its colours.
    static void Inset(RectTransform r)
    {
        // Anchors are fractions of the parent: on the 600 by 56 template they leave 9 units at
        // each side and 11.2 above and below. With stretched anchors sizeDelta is added to that
        // area, so it must be zero for an exact fit.
        r.anchorMin = new Vector2(0.015f, 0.2f);
        r.anchorMax = new Vector2(0.985f, 0.8f);
        r.sizeDelta = Vector2.Zero;
        r.anchoredPosition = Vector2.Zero;
    }
}
