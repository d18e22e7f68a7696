using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Enemies;
using Game.FrontEnd;
using Kits.Enemies;

namespace Game.LevelPlay;

/// <summary>
/// The corner map of the level, north up: the layout's walls and buildings seen from above, the player's
/// arrow turning with the view, and a red mark for each enemy the player has seen or heard, left where it
/// was last noticed and fading out after a few seconds. It knows what the player could know, no more: an
/// enemy shows when it is in the view (inside the camera's cone and not behind a wall) or fires within
/// earshot. The level controller shows and hides the frame it sits on.
/// </summary>
public sealed class Minimap : Behaviour
{
    public Transform? player;
    public Camera? view;
    /// <summary>The walkable area shown (world X and Z).</summary>
    public Vector2 boundsMin, boundsMax;
    public RectTransform? map, arrow;
    /// <summary>Size of the drawing area inside the frame, in canvas units.</summary>
    public float drawSize = 156f;

    public const float MarkSeconds = 5f;
    /// <summary>Game seconds without an enemy seen or heard before the map points the way to the nearest one left.</summary>
    public const float ArcAfterSeconds = 45f;
    public Image? enemyArc;
    float lastNoticed = float.NaN;

    /// <summary>Whether the map now points toward an enemy, and the bearing it shows (clockwise from north).</summary>
    public bool ShowsArc => enemyArc != null && enemyArc.gameObject.activeSelf;
    public float ArcBearing { get; private set; }
    const int MarkCount = 24;

    readonly Image[] marks = new Image[MarkCount];
    readonly Dictionary<Component, (Vector3 at, float time)> noticed = new();
    readonly List<Component> expired = new();
    float nextLook;

    /// <summary>Room for every enemy of the level to be noticed at once, made as the map is built.</summary>
    public void Expect(int enemies)
    {
        noticed.EnsureCapacity(enemies);
        expired.Capacity = Math.Max(expired.Capacity, enemies);
    }

    float Scale => drawSize / MathF.Max(1f, MathF.Max(boundsMax.X - boundsMin.X, boundsMax.Y - boundsMin.Y));
    Vector2 Centre => (boundsMin + boundsMax) * 0.5f;

    /// <summary>Where a world point lies on the map (canvas units from the map's centre, y up).</summary>
    public Vector2 ToMap(Vector3 world) => (new Vector2(world.X, world.Z) - Centre) * Scale;

    /// <summary>Draws the walls and buildings of a layout (boxes with colliders under groups of these names).</summary>
    public void DrawLayout(GameObject level, params (string group, Color colour)[] groups)
    {
        if (map == null) return;
        foreach (var (name, colour) in groups)
        {
            var g = level.transform.Find(name);
            if (g == null) continue;
            foreach (var box in g.GetComponentsInChildren<BoxCollider>())
            {
                var t = box.transform;
                Vector3 s = t.lossyScale * box.size;
                float yaw = Vec.Yaw(t.rotation);
                Vector3 c = t.position + Vector3.Transform(box.center * t.lossyScale, t.rotation);
                var img = UiBuild.Panel("MapBlock", map.transform, colour, new Vector2(0.5f, 0.5f), ToMap(c),
                    new Vector2(MathF.Max(1.5f, s.X * Scale), MathF.Max(1.5f, s.Z * Scale)), Sprites.Plain);
                img.raycastTarget = false;
                // yaw turns +Z toward +X (clockwise seen from above); the UI turns anticlockwise
                if (yaw != 0f) img.transform.localRotation = Vec.Euler(0f, 0f, -yaw);
            }
        }
        for (int i = 0; i < MarkCount; i++)
        {
            marks[i] = UiBuild.Panel("MapEnemy", map.transform, Accessibility.Palette.Of(Accessibility.PaletteRole.Enemy), new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(7, 7), Sprites.Circle);
            marks[i].raycastTarget = false;
            marks[i].gameObject.SetActive(false);
        }
        // the arrow goes over everything
        arrow?.transform.SetAsLastSibling();
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        if (arrow != null)
        {
            arrow.anchoredPosition = ToMap(player.position);
            float yaw = Vec.Yaw(player.rotation);
            // the arrow's shape points east (+X) unturned; heading yaw from +Z toward +X
            arrow.transform.localRotation = Vec.Euler(0f, 0f, 90f - yaw);
        }
        float now = Time.time;
        if (now >= nextLook) { Look(now); nextLook = now + 0.2f; }
        Draw(now);
    }

    void Look(float now)
    {
        if (float.IsNaN(lastNoticed)) lastNoticed = now;
        var registry = NPCRegistry.Find();
        if (registry == null) return;
        var eye = view != null ? view.transform : null;
        Behaviour? nearest = null;
        float best = float.MaxValue;
        foreach (var agent in registry.Npcs)
        {
            var b = agent.AgentBehaviour;
            if (b == null || !b.isActiveAndEnabled) continue;
            Vector3 at = b.transform.position;
            float d = Vector3.DistanceSquared(at, player!.position);
            if (d < best) { best = d; nearest = b; }
            bool deer = b.gameObject.name == "Deer";
            bool heard = agent is AI ai && PlayerNotice.Heard(ai, player!.position, now);
            bool seen = eye != null && PlayerNotice.InOpenView(eye.position, eye.forward, at + new Vector3(0, deer ? 0.8f : 1.2f, 0));
            if (!heard && !seen) continue;
            lastNoticed = now;
            // the deer is a target, not a threat: it gets no red mark
            if (!deer) noticed[b] = (at, now);
        }
        PointTheWay(nearest, now);
    }

    /// <summary>After a long while with no enemy noticed, a wide arc round the player's arrow toward the nearest one.</summary>
    void PointTheWay(Behaviour? nearest, float now)
    {
        if (enemyArc == null) return;
        bool show = nearest != null && now - lastNoticed >= ArcAfterSeconds && FeedbackSettings.On(Feedback.EnemyDirection);
        if (show)
        {
            var d = nearest!.transform.position - player!.position;
            ArcBearing = ((MathF.Atan2(d.X, d.Z) * 180f / MathF.PI) + 360f) % 360f;
            enemyArc.sprite = Sprites.Arc(ArcBearing, wide: true);
            enemyArc.rectTransform.anchoredPosition = ToMap(player.position);
            enemyArc.color = Accessibility.Palette.Of(Accessibility.PaletteRole.Enemy);
        }
        if (enemyArc.gameObject.activeSelf != show) enemyArc.gameObject.SetActive(show);
    }

    void Draw(float now)
    {
        int n = 0;
        expired.Clear();
        foreach (var (who, seen) in noticed)
        {
            float age = now - seen.time;
            // the fallen leave the map as soon as they fall, the rest fade out
            bool gone = who is Behaviour b && (!b.isActiveAndEnabled || b.gameObject.IsDestroyed);
            if (age > MarkSeconds || gone) { expired.Add(who); continue; }
            if (n >= MarkCount || marks[n] == null) continue;
            var m = marks[n++];
            if (!m.gameObject.activeSelf) m.gameObject.SetActive(true);
            m.rectTransform.anchoredPosition = ToMap(seen.at);
            m.color = Accessibility.Palette.Of(Accessibility.PaletteRole.Enemy).WithAlpha(1f - 0.8f * age / MarkSeconds);
        }
        foreach (var e in expired) noticed.Remove(e);
        for (int i = n; i < MarkCount; i++)
            if (marks[i] != null && marks[i].gameObject.activeSelf) marks[i].gameObject.SetActive(false);
    }
}
