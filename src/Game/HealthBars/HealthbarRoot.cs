using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.LevelPlay;

namespace Game.HealthBars;

/// <summary>
/// Holds every health bar of a canvas: nearer bars are drawn on top, and all of them hide while a panel
/// of the level (pause, briefing, result) is shown.
/// </summary>
public sealed class HealthbarRoot : Behaviour
{
    public List<Transform> healthBars = new();
    public Camera? cam;
    Transform? cameraTransform;


    protected override void Awake()
    {
        healthBars = new List<Transform>();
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
            SortByDistance();
            // Nearest first in the list, drawn last: each bar moves to the front in turn, so the nearest ends last.
            if (!DrawnInOrder()) for (int i = 0; i < healthBars.Count; i++) healthBars[i].SetAsFirstSibling();
        }
        // the pause panel hides them, and so do the briefing and the result panels: a bar must not sit on
        // "MISSION FAILED" or on the mission's text
        var gc = GameplayControl.instance;
        bool hide = gc != null && (Shown(gc.pausePanel) || Shown(gc.winPanel) || Shown(gc.losePanel) || Shown(gc.missionPanel));
        for (int i = 0; i < healthBars.Count; i++) healthBars[i].gameObject.SetActive(!hide);
    }

    static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    float[] distances = new float[16];

    /// <summary>Nearest first by squared distance from the camera, each bar's distance worked out once
    /// instead of at every comparison.</summary>
    void SortByDistance()
    {
        int n = healthBars.Count;
        if (distances.Length < n) distances = new float[Math.Max(n, distances.Length * 2)];
        var c = cameraTransform!.position;
        var main = Camera.main;
        for (int i = 0; i < n; i++) distances[i] = Vector3.DistanceSquared(WorldPos(main, BarPosition(healthBars[i])), c);
        // insertion sort: the order changes little from one frame to the next, and equal distances keep theirs
        var bars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(healthBars);
        for (int i = 1; i < n; i++)
        {
            float d = distances[i];
            var bar = bars[i];
            int j = i - 1;
            while (j >= 0 && distances[j].CompareTo(d) > 0) { distances[j + 1] = distances[j]; bars[j + 1] = bars[j]; j--; }
            distances[j + 1] = d;
            bars[j + 1] = bar;
        }
    }

    /// <summary>The children already stand nearest last, as moving each bar to the front in turn leaves them.</summary>
    bool DrawnInOrder()
    {
        int n = healthBars.Count;
        if (transform.childCount != n) return false;
        for (int i = 0; i < n; i++)
            if (!ReferenceEquals(transform.GetChild(n - 1 - i), healthBars[i])) return false;
        return true;
    }

    /// <summary>The world point of a screen point (pixels, origin bottom left, z = depth) through the camera.</summary>
    static Vector3 WorldPos(Camera? c, Vector3 pos)
    {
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
    /// <summary>The bar that made this copy with the level, before its character woke.</summary>
    internal HealthBar? preparedFor;
}
