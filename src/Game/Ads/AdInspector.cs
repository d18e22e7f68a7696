/*
 * Keeps the ad manager's recent decisions and shows them, next to its live state and remote
 * values, as a text overlay for someone tuning those values. AdDecisions is the bounded history;
 * the inspector reads it through AdsManager.Instance and writes nothing back. Update turns the key
 * press into SetVisible, which builds the panel on first use, and then lets Refresh rewrite the
 * three labels four times a second while the panel is up. Refresh needs the labels from Build, so
 * it returns early without them.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;
using Game.Shared;
using Platform.Ads;

namespace Game.Ads;

/// <summary>The last ten ad decisions with the rule that made each, newest last.</summary>
public sealed class AdDecisions
{
    public const int Capacity = 10;
    readonly Queue<(int frame, string rule)> items = new(Capacity);
    /// <summary>
    /// Counts entries ever added, also those dropped since: after 12 calls of Add this is 12 while
    /// the queue holds 10.
    /// </summary>
    public int Total { get; private set; }

    public void Add(int frame, string rule)
    {
        if (items.Count == Capacity) items.Dequeue();
        items.Enqueue((frame, rule));
        Total++;
    }

    /// <summary>
    /// Builds a new list on each read, oldest rule first, so a caller's copy stays as it was when
    /// Add runs later.
    /// </summary>
    public IReadOnlyList<string> Rules
    {
        get
        {
            var list = new List<string>(items.Count);
            foreach (var (_, rule) in items) list.Add(rule);
            return list;
        }
    }

    /// <summary>
    /// This is the live queue: calling Add in the middle of a loop over it makes the enumerator
    /// throw.
    /// </summary>
    public IEnumerable<(int frame, string rule)> Entries => items;
}

/// <summary>
/// The studio's check of a tuning change before it goes live: over the game, the twenty remote values in
/// force, the last ten ad decisions with their rules, the pacing countdown and the load state of each
/// format. F9 shows and hides it (or the --ad-inspector option at start). It never takes a click.
/// </summary>
public sealed class AdInspector : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F9;
    public const string PanelName = "AdInspector";

    GameObject? panel;
    Text? values, decisions, state;
    float nextRefresh;

    public bool Visible => panel != null && panel.activeSelf;

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) SetVisible(!Visible);
        if (!Visible) return;
        // four times a second is enough to read and keeps the frame free of text building
        if (Time.realtimeSinceStartup < nextRefresh) return;
        nextRefresh = Time.realtimeSinceStartup + 0.25f;
        Refresh();
    }

    public void SetVisible(bool on)
    {
        if (on && panel == null) Build();
        if (panel != null) panel.SetActive(on);
        // The texts may be old after a hidden spell, so they are rewritten at once; the zero makes
        // the next refresh check in Update pass and start the quarter-second rhythm.
        if (on) { nextRefresh = 0f; Refresh(); }
    }

    void Build()
    {
        var canvas = UiBuild.Canvas("AdInspectorCanvas", AdOverlay.SortingOrder + 1);
        DontDestroyOnLoad(canvas.gameObject);
        var bg = UiBuild.Panel(PanelName, canvas.transform, new Color(0.02f, 0.03f, 0.05f, 0.86f), new Vector2(0f, 0.5f), new Vector2(330, 0), new Vector2(640, 700), "");
        bg.raycastTarget = false;
        panel = bg.gameObject;
        var t = bg.transform;
        UiBuild.Label("AdInspectorTitle", t, "AD DECISIONS  (F9)", 22, new Vector2(0f, 1f), new Vector2(170, -20), new Vector2(320, 30),
            Color.Hex("#F2B705"), TextAnchor.MiddleLeft, bold: true);
        // Positions fit as centres measured from the top left corner: x 112 with width 210 spans 7
        // to 217, and the state column at 437 with width 390 spans 242 to 632, inside the 640
        // panel.
        values = UiBuild.Label("AdInspectorValues", t, "", 15, new Vector2(0f, 1f), new Vector2(112, -226), new Vector2(210, 380), Color.White, TextAnchor.UpperLeft);
        state = UiBuild.Label("AdInspectorState", t, "", 15, new Vector2(0f, 1f), new Vector2(437, -226), new Vector2(390, 380), Color.White, TextAnchor.UpperLeft);
        decisions = UiBuild.Label("AdInspectorDecisions", t, "", 15, new Vector2(0f, 1f), new Vector2(320, -540), new Vector2(620, 250), Color.White, TextAnchor.UpperLeft);
        foreach (var x in new[] { values, state, decisions }) x.shadow = false;
    }

    void Refresh()
    {
        if (values == null || state == null || decisions == null) return;
        var ads = AdsManager.Instance;
        var r = AdsManager.Remote;
        var sb = new StringBuilder(512);
        sb.Append("REMOTE VALUES");
        if (r.Applied > 0) sb.Append(" (fetched)");
        sb.Append('\n');
        foreach (var key in FireBaseRemoteConfig.Keys)
        {
            // An empty value is printed as a pair of quotes, since it is a setting of its own: an
            // empty maxAdmobAd, for one, turns on all three menu placements.
            string v = r.Get(key);
            sb.Append(key).Append(" = ").Append(v.Length == 0 ? "\"\"" : v).Append('\n');
        }
        values.text = sb.ToString();

        sb.Clear();
        sb.Append("STATE\n");
        sb.Append("network initialised: ").Append(AdsManager.IsInitialize ? "yes" : "no").Append('\n');
        sb.Append("ads removed: ").Append(AdsManager.AdsRemoved ? "yes" : "no").Append('\n');
        if (ads != null)
        {
            sb.Append("pacing: ").Append(ads.showTime > 0 ? ads.showTime.ToString("0.0", CultureInfo.InvariantCulture) + " s left" : "ready")
              .Append(" (adDelay ").Append(ads.adDelay.ToString("0.##", CultureInfo.InvariantCulture)).Append(" s)\n");
            sb.Append("return may show an ad: ").Append(ads.isOpenAdAllow ? "yes" : "no").Append('\n');
            sb.Append('\n');
            sb.Append("interstitial: ").Append(FullScreen(ads.interstitial, ads.InterstitalRequest_Insession)).Append('\n');
            sb.Append("app-open: ").Append(FullScreen(ads.appOpen, false)).Append('\n');
            sb.Append("app-open 2: ").Append(FullScreen(ads.appOpen2, false)).Append('\n');
            sb.Append("rewarded: ").Append(FullScreen(ads.rewardedAd, ads.IsReward_InSession)).Append('\n');
            sb.Append("small banner: ").Append(Banner(ads.smallBannerView)).Append('\n');
            sb.Append("large banner: ").Append(Banner(ads.largeBannerView)).Append('\n');
            sb.Append("reward purpose: ").Append(AdsManager.rewardType.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        state.text = sb.ToString();

        sb.Clear();
        sb.Append("LAST DECISIONS\n");
        if (ads != null)
            foreach (var (frame, rule) in ads.Decisions.Entries)
                sb.Append('f').Append(frame.ToString(CultureInfo.InvariantCulture)).Append("  ").Append(rule).Append('\n');
        decisions.text = sb.ToString();
    }

    static string FullScreen(FullScreenAd? ad, bool requested)
    {
        // Null is tested first, then CanShowAd; a held ad that can no longer play reads as shown.
        // The interstitial field is cleared on showing, so that one goes back to none.
        string held = ad == null ? "none" : ad.CanShowAd() ? "loaded" : "shown";
        return requested ? held + ", request open" : held;
    }

    /// <summary>
    /// The load test comes before the screen test, so a banner asked for without an ad reads as an
    /// empty slot.
    /// </summary>
    static string Banner(BannerView? b) =>
        b == null ? "not created" : !b.IsLoaded ? "no ad (empty slot)" : b.IsOnScreen ? "on screen" : "hidden";
}
