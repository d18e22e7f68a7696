using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;
using Platform.Ads;

namespace Game.FrontEnd;

/// <summary>
/// One overlay at a time. The panels that open over a screen (cross-promotion, rating, the daily calendar,
/// reward and notice pop-ups, and a full-screen ad) are known here; a panel the game opens by itself waits
/// in line while another one is up, and comes a moment after the last panel went, never straight behind it.
/// The cross-promotion panel is shown on a home visit with no full-screen ad in it, so a player who just
/// closed an ad is not met by a second panel.
/// </summary>
public sealed class OverlayQueue : Behaviour
{
    public static OverlayQueue? Instance { get => Registry.Get<OverlayQueue>(); set => Registry.Set(value); }

    /// <summary>Real seconds between one panel going and the next queued one coming.</summary>
    public const float Gap = 0.8f;

    /// <summary>The home screen, for the home visits of the cross-promotion.</summary>
    public GameObject? home;

    readonly List<GameObject> overlays = new();
    readonly List<Entry> queue = new();
    double freeSince = double.NegativeInfinity;
    bool wasBusy, homeShown, adThisVisit;

    readonly struct Entry
    {
        public readonly GameObject Panel;
        public readonly bool HomeVisit;
        public Entry(GameObject panel, bool homeVisit) { Panel = panel; HomeVisit = homeVisit; }
    }

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Makes a panel one of the overlays that never share the screen.</summary>
    public void Register(GameObject? panel)
    {
        if (panel != null && !overlays.Contains(panel)) overlays.Add(panel);
    }

    public bool IsOverlay(GameObject? panel) => panel != null && overlays.Contains(panel);

    public bool FullScreenAdUp => SimulatedAdNetwork.For(runtime)?.Showing != null;

    /// <summary>The overlay panel on screen, if any (a full-screen ad is not a panel of ours).</summary>
    public GameObject? Up
    {
        get
        {
            for (int i = 0; i < overlays.Count; i++)
            {
                var p = overlays[i];
                if (!p.IsDestroyed && p.activeInHierarchy && !RectTransform.IsCollapsed(p.transform)) return p;
            }
            return null;
        }
    }

    public bool Busy => FullScreenAdUp || Up != null;

    /// <summary>Panels waiting for their turn, first in line first.</summary>
    public int Waiting => queue.Count;

    public bool IsWaiting(GameObject panel)
    {
        foreach (var e in queue) if (e.Panel == panel) return true;
        return false;
    }

    /// <summary>Shows the panel now if nothing else is up and the last overlay went a moment ago; else puts it in line.</summary>
    public void Show(GameObject? panel) => Enqueue(panel, false);

    /// <summary>The cross-promotion's way in: on a home visit that had no full-screen ad.</summary>
    public void ShowOnQuietHomeVisit(GameObject? panel) => Enqueue(panel, true);

    void Enqueue(GameObject? panel, bool homeVisit)
    {
        if (panel == null || panel.IsDestroyed || panel.activeSelf && panel.activeInHierarchy) return;
        Register(panel);
        if (IsWaiting(panel)) return;
        var e = new Entry(panel, homeVisit);
        if (Ready(e) && !Busy && runtime.Clock.RealTime - freeSince >= Gap) panel.SetActive(true);
        else queue.Add(e);
    }

    /// <summary>Takes a panel out of the line (the game hid it before its turn came).</summary>
    public void Cancel(GameObject? panel)
    {
        for (int i = queue.Count - 1; i >= 0; i--) if (queue[i].Panel == panel) queue.RemoveAt(i);
    }

    bool HomeVisible => home != null && !home.IsDestroyed && home.activeInHierarchy;

    bool Ready(Entry e) => !e.HomeVisit || (HomeVisible && !adThisVisit && !FullScreenAdUp);

    protected override void Update()
    {
        // a home visit starts when the home screen shows; a full-screen ad during it spoils it for the cross-promotion
        bool homeNow = HomeVisible;
        if (homeNow && !homeShown) adThisVisit = false;
        homeShown = homeNow;
        if (FullScreenAdUp) adThisVisit = true;

        // a panel that goes leaves a moment before the next; an ad's own reward pop-up follows the ad at once
        bool panelUp = Up != null, busy = panelUp || FullScreenAdUp;
        if (wasBusy && !panelUp) freeSince = runtime.Clock.RealTime;
        wasBusy = panelUp;
        if (busy || queue.Count == 0 || runtime.Clock.RealTime - freeSince < Gap) return;
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (e.Panel.IsDestroyed) { queue.RemoveAt(i--); continue; }
            if (!Ready(e)) continue;
            queue.RemoveAt(i);
            e.Panel.SetActive(true);
            wasBusy = true;
            return;
        }
    }
}
