using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Holds every health bar of a canvas: nearer bars are drawn on top, and all of them hide while a panel
/// of the level (pause, briefing, result) is shown.
/// </summary>
public sealed class HealthbarRoot : Behaviour
{
    public List<Transform> healthBars = new();
    public Camera? cam;
    Transform? cameraTransform;
    Comparison<Transform> order = null!;


    protected override void Awake()
    {
        healthBars = new List<Transform>();
        // one delegate for good: sorting with a comparer object would wrap it in a new one every frame
        order = DistanceCompare;
    }

    protected override void Start()
    {
        cam = Camera.main;
        cameraTransform = cam?.transform;
        Collect();
    }

    void Collect()
    {
        healthBars.Clear();
        for (int i = 0; i < transform.childCount; i++) healthBars.Add(transform.GetChild(i));
    }

    protected override void Update()
    {
        if (cam == null) { cam = Camera.main; cameraTransform = cam?.transform; }
        // Bars of enemies spawned later join the list too, so they are sorted and hidden like the rest.
        if (transform.childCount != healthBars.Count) Collect();
        if (cameraTransform != null && healthBars.Count > 1)
        {
            healthBars.Sort(order);
            // Nearest first in the list, drawn last: each bar moves to the front in turn, so the nearest ends last.
            for (int i = 0; i < healthBars.Count; i++) healthBars[i].SetAsFirstSibling();
        }
        // the pause panel hides them, and so do the briefing and the result panels: a bar must not sit on
        // "MISSION FAILED" or on the mission's text
        var gc = GameplayControl.instance;
        bool hide = gc != null && (Shown(gc.pausePanel) || Shown(gc.winPanel) || Shown(gc.losePanel) || Shown(gc.missionPanel));
        for (int i = 0; i < healthBars.Count; i++) healthBars[i].gameObject.SetActive(!hide);
    }

    static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    /// <summary>Squared distances of two bars from the camera, ascending.</summary>
    public int DistanceCompare(Transform a, Transform b)
    {
        var c = cameraTransform!.position;
        float da = Vector3.DistanceSquared(WorldPos(BarPosition(a)), c);
        float db = Vector3.DistanceSquared(WorldPos(BarPosition(b)), c);
        return da.CompareTo(db);
    }

    /// <summary>The world point of a screen point (pixels, origin bottom left, z = depth) through the main camera.</summary>
    public static Vector3 WorldPos(Vector3 pos)
    {
        var c = Camera.main;
        if (c == null) return Vector3.Zero;
        var (origin, dir) = c.ScreenPointToRay(new Vector2(pos.X, Screen.height - pos.Y));
        float along = Vector3.Dot(dir, c.transform.forward);
        return along > 1e-6f ? origin + dir * (pos.Z / along) : origin;
    }

    static Vector3 BarPosition(Transform bar) => bar.gameObject.GetComponent<HealthBarPoint>()?.screen ?? Vector3.Zero;
}

/// <summary>Where a bar stands on screen (pixels, origin bottom left, z = depth), kept by its <see cref="HealthBar"/>.</summary>
public sealed class HealthBarPoint : Component
{
    public Vector3 screen;
}
