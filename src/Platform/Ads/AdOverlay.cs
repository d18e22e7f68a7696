/*
 * Shows a simulated ad network's full-screen ads and banners on one high-sorted canvas, which is
 * built the first time either is needed. Open puts an ad up and stores it in `ad`, and that field
 * being non-null is what marks a full-screen ad as showing. Each Update ticks the network, then
 * pays the reward, refreshes the countdown and closes on a timer where one is set; Close clears
 * `ad` and reports back to it. Banners arrive through DrawBanner, and LateUpdate places them again
 * every frame against the game's other canvases.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Platform.Ads;

/// <summary>
/// What the simulated network puts on the screen, drawn through the game's own UI layer above every other
/// canvas: the full-screen ad (a countdown, then a close control; a rewarded video counts down to its
/// reward) and the banners (the top one at full width, the 300 by 250 rectangle at the bottom right). Every
/// surface says it is an advertisement. Its behaviour also drives the network's timed answers.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>
    /// Must be assigned before the first Update, which uses it without a null check.
    /// </summary>
    internal SimulatedAdNetwork network = null!;

    public const string FullScreenName = "AdFullScreen", CloseName = "AdClose", CountdownName = "AdCountdown";
    public const int SortingOrder = 30000;

    /// <summary>
    /// This and the full-screen parts below stay null until Build has run.
    /// </summary>
    Canvas? canvas;
    GameObject? full;
    Text? countdown, fullBrand, fullLine, fullKind;
    Image? fullArt;
    Button? close;
    FullScreenAd? ad;
    double openedAt;
    /// <summary>
    /// Whole seconds last written to the countdown. The computed value is never below 0, so -1
    /// forces the text and the close control to be refreshed for a new ad.
    /// </summary>
    int shownSeconds = -1;
    /// <summary>
    /// Set once the ad on screen has paid, so that later frames do not pay again; Open resets it.
    /// </summary>
    bool earned;
    /// <summary>
    /// The object drawn for each view. One that goes off the screen is only deactivated, so a later
    /// DrawBanner finds it here and reuses it.
    /// </summary>
    readonly Dictionary<BannerView, GameObject> banners = new();

    static readonly Color Shade = new(0.02f, 0.02f, 0.03f, 0.96f);
    static readonly Color Card = Color.Hex("#F4F1EA");
    static readonly Color Ink = Color.Hex("#1E2228");
    static readonly Color Badge = Color.Hex("#F2B705");

    /// <summary>Seconds the ad on screen has been up, in real time.</summary>
    public double SecondsUp => ad == null ? 0 : runtime.Clock.RealTime - openedAt;
    public bool CanClose => close != null && close.gameObject.activeSelf;

    /// <summary>
    /// Runs every frame and also once directly from Open. The network ticks before the check for an
    /// ad, because its answers are due whether or not one is showing.
    /// </summary>
    protected override void Update()
    {
        network.Tick();
        if (ad == null) return;
        var s = network.Settings;
        double up = SecondsUp;
        bool rewarded = ad.Format == AdFormat.Rewarded;
        // The small tolerance lets a time that rounding left a hair short still count as reached;
        // the countdown and the automatic close use the same one, so all three agree.
        if (rewarded && !earned && up >= s.RewardedSeconds - 1e-6)
        {
            earned = true;
            ad.Earned();
        }
        float until = rewarded ? s.RewardedSeconds : s.CloseAfterSeconds;
        // Rounds up so that a started second still shows. With a limit of 5, 0 s up gives 5, 4.2 s
        // gives 1 and 5 s gives 0; later values go negative and are clamped to 0.
        int left = (int)System.Math.Ceiling(until - up - 1e-6);
        if (left < 0) left = 0;
        // The text and the close control change only when the whole second does, so resetting
        // shownSeconds is what makes a new ad set them up.
        if (left != shownSeconds)
        {
            shownSeconds = left;
            if (countdown != null)
                countdown.text = rewarded
                    ? (left > 0 ? "Reward in " + left.ToString(CultureInfo.InvariantCulture) : "Reward earned")
                    : (left > 0 ? "Close in " + left.ToString(CultureInfo.InvariantCulture) : "");
            // a rewarded video may be left at any time (without its reward); others once the countdown ends
            if (close != null) close.gameObject.SetActive(rewarded || left == 0);
        }
        // With an automatic close at 3 s and a reward at 10 s, a rewarded video closes at 10 s,
        // after the payment above has run in the same call. Other formats close at 3 s, even if
        // their close control is not out yet.
        if (s.AutoCloseSeconds is float auto && up >= System.Math.Max(auto, rewarded ? s.RewardedSeconds : 0f) - 1e-6) Close();
    }

    /// <summary>A full-screen ad owns the pointer: a game view that holds the mouse for looking lets go while it is up.
    /// Each banner then finds a place where it covers no control and no panel's frame, or stays off the screen.</summary>
    protected override void LateUpdate()
    {
        if (ad != null) runtime.Input.CursorLocked = false;
        // Tests the view's own state and not whether its object is active, so a banner hidden for
        // lack of room returns as soon as a spot is clear.
        foreach (var kv in banners) if (kv.Key.IsOnScreen) PlaceClear(kv.Key, kv.Value);
    }

    /// <summary>
    /// Fallback spots, tried in this order after the banner's own position.
    /// </summary>
    static readonly AdPosition[] WideSpots = { AdPosition.Top, AdPosition.Bottom };
    static readonly AdPosition[] BoxSpots = { AdPosition.BottomRight, AdPosition.BottomLeft, AdPosition.TopRight, AdPosition.TopLeft };

    /// <summary>Where each banner sits now: its own position while that is clear, else the first clear spot.</summary>
    public AdPosition? PlacedAt(BannerView view) =>
        banners.TryGetValue(view, out var go) && go.activeSelf && placed.TryGetValue(view, out var p) ? p : null;

    /// <summary>
    /// The last spot that passed the test. The entry remains while the banner is hidden, which is
    /// why PlacedAt also checks that the object is active.
    /// </summary>
    readonly Dictionary<BannerView, AdPosition> placed = new();

    /// <summary>
    /// Tries the view's own position first each time, so a displaced banner moves back once that is
    /// clear. Every try moves the rectangle, so when all fail it is left at the last spot tried and
    /// switched off.
    /// </summary>
    void PlaceClear(BannerView view, GameObject go)
    {
        var spots = view.Size.SpansWidth ? WideSpots : BoxSpots;
        var r = go.GetComponent<RectTransform>()!;
        if (Try(view, go, r, view.Position)) return;
        foreach (var spot in spots)
            if (spot != view.Position && Try(view, go, r, spot)) return;
        go.SetActive(false);
    }

    /// <summary>
    /// The banner has to be moved before the test, because the test measures its rectangle on the
    /// screen.
    /// </summary>
    bool Try(BannerView view, GameObject go, RectTransform r, AdPosition spot)
    {
        Place(view, go, spot);
        if (!IsClear(r.ScreenRect())) return false;
        placed[view] = spot;
        go.SetActive(true);
        return true;
    }

    /// <summary>True when nothing a player uses or reads as a panel lies under the rectangle: no control a click
    /// could reach and no framed panel on the game's own canvases.</summary>
    public bool IsClear(RectF area)
    {
        // The overlay's own canvas is skipped, otherwise a banner could be blocked by itself or by
        // the other ads.
        foreach (var c in runtime.Render.Canvases)
            if (c != canvas && c.isActiveAndEnabled && !Clear(c.transform, area)) return false;
        return true;
    }

    /// <summary>
    /// Walks the tree depth first and stops at the first obstacle. An inactive or collapsed branch
    /// is skipped whole, but children are checked even when their parent misses the area, since
    /// they may extend beyond it. A control blocks only if it is interactable and reachable; an
    /// image without a control blocks only if both its fill and its outline have some opacity, so a
    /// plain backdrop does not.
    /// </summary>
    bool Clear(Transform t, RectF area)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || RectTransform.IsCollapsed(t)) return true;
        var rect = go.GetComponent<RectTransform>();
        if (rect != null && rect.ScreenRect().Overlaps(area))
        {
            var s = go.GetComponent<Selectable>();
            if (s != null)
            {
                if (s.IsInteractable() && runtime.Events.ReachableWithout(s, canvas!)) return false;
            }
            else if (go.GetComponent<Image>() is { } img && img.isActiveAndEnabled && img.outline.a > 0f && img.color.a > 0f) return false;
        }
        for (int i = 0; i < t.childCount; i++) if (!Clear(t.GetChild(i), area)) return false;
        return true;
    }

    /// <summary>Closes the full-screen ad on screen, as its close control does.</summary>
    public void Close()
    {
        if (ad == null) return;
        // The state is cleared and the focus released before the ad is told, so a handler that
        // opens another ad from Closed does not have it torn down by the rest of this method.
        var closing = ad;
        ad = null;
        if (full != null) full.SetActive(false);
        runtime.HoldFocus(this, false);
        closing.Closed();
    }

    /// <summary>
    /// Build comes first because the fields filled in below exist only after it.
    /// </summary>
    internal void Open(FullScreenAd shown, AdCreatives.Creative creative, bool test)
    {
        Build();
        ad = shown;
        openedAt = runtime.Clock.RealTime;
        shownSeconds = -1;
        earned = false;
        fullKind!.text = (test ? "TEST AD  " : "") + shown.Format switch
        {
            AdFormat.Rewarded => "REWARDED VIDEO",
            AdFormat.AppOpen => "ADVERTISEMENT  -  click X to return to the game",
            _ => "ADVERTISEMENT",
        };
        fullBrand!.text = creative.Brand;
        fullLine!.text = creative.Line;
        fullArt!.color = creative.Colour;
        full!.SetActive(true);
        // Sets the countdown and the close control for this ad at once, so it does not appear with
        // those of the previous one.
        Update();
        runtime.HoldFocus(this, true);
    }

    /// <summary>
    /// Called by both Open and DrawBanner; only the first call does any work. The full-screen part
    /// is created hidden even when a banner caused the build.
    /// </summary>
    void Build()
    {
        if (canvas != null) return;
        // the order is set before the canvas goes live: the canvas list is sorted when one is enabled
        canvas = gameObject.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        gameObject.AddComponent<CanvasScaler>();
        var t = transform;

        var cover = UiBuild.Cover(FullScreenName, t, Shade);
        full = cover.gameObject;
        var c = cover.transform;
        var badge = UiBuild.Panel("AdBadge", c, Badge, new Vector2(0f, 1f), new Vector2(46, -30), new Vector2(56, 30));
        badge.raycastTarget = false;
        UiBuild.Label("AdBadgeText", badge.transform, "Ad", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 30), Ink, bold: true);
        fullKind = UiBuild.Label("AdKind", c, "ADVERTISEMENT", 22, new Vector2(0f, 1f), new Vector2(330, -30), new Vector2(520, 34),
            new Color(1, 1, 1, 0.8f), TextAnchor.MiddleLeft, bold: true);
        countdown = UiBuild.Label(CountdownName, c, "", 24, new Vector2(1f, 1f), new Vector2(-230, -30), new Vector2(240, 36),
            Color.White, TextAnchor.MiddleRight, bold: true);
        close = UiBuild.Button(CloseName, c, "X", new Vector2(1f, 1f), new Vector2(-50, -32), new Vector2(56, 48), Close,
            new Color(0.25f, 0.27f, 0.3f), 28);
        close.cancels = true;

        var card = UiBuild.Panel("AdCard", c, Card, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(760, 460));
        card.raycastTarget = false;
        fullArt = UiBuild.Panel("AdArt", card.transform, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(700, 220));
        fullArt.raycastTarget = false;
        fullBrand = UiBuild.Label("AdBrand", fullArt.transform, "", 54, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 80), Color.White, bold: true);
        fullLine = UiBuild.Label("AdLine", card.transform, "", 28, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(700, 60), Ink);
        var cta = UiBuild.Panel("AdCallToAction", card.transform, Color.Hex("#1A73E8"), new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(300, 64));
        cta.raycastTarget = false;
        UiBuild.Label("AdCallToActionText", cta.transform, "LEARN MORE", 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 64), Color.White, bold: true);
        full.SetActive(false);
    }

    /// <summary>
    /// Creates the banner on its first creative, or refreshes the existing one, which keeps the
    /// creative it was built with. A view that is off the screen gets its size and position but
    /// stays hidden.
    /// </summary>
    internal void DrawBanner(BannerView view, AdCreatives.Creative? creative)
    {
        if (!banners.TryGetValue(view, out var go))
        {
            if (creative == null || view.IsDestroyed) return; // an empty slot draws nothing
            Build();
            go = BuildBanner(view, creative.Value);
            banners[view] = go;
            full?.transform.SetAsLastSibling(); // a full-screen ad stays above every banner
        }
        Place(view, go, view.Position);
        if (!view.IsOnScreen) go.SetActive(false);
        else PlaceClear(view, go);
    }

    /// <summary>
    /// The size and position given to the background are provisional; Place sets the real ones. In
    /// the wide layout the badge and art hang from the left edge while the texts are offset from
    /// the centre, so they spread with the screen width.
    /// </summary>
    GameObject BuildBanner(BannerView view, AdCreatives.Creative creative)
    {
        bool wide = view.Size.SpansWidth;
        string name = wide ? "AdBannerSmall" : "AdBannerLarge";
        var bg = UiBuild.Panel(name, transform, Card, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, wide ? "" : "rounded");
        var b = bg.transform;
        var badge = UiBuild.Panel(name + "Badge", b, Badge, new Vector2(0f, 1f), new Vector2(22, -13), new Vector2(34, 20));
        badge.raycastTarget = false;
        UiBuild.Label(name + "BadgeText", badge.transform, "Ad", 14, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 20), Ink, bold: true);
        if (wide)
        {
            var art = UiBuild.Panel(name + "Art", b, creative.Colour, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(120, 44));
            art.raycastTarget = false;
            UiBuild.Label(name + "Brand", b, creative.Brand, 24, new Vector2(0.5f, 0.5f), new Vector2(-120, 0), new Vector2(420, 40), Ink,
                TextAnchor.MiddleLeft, bold: true);
            UiBuild.Label(name + "Line", b, creative.Line, 18, new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(460, 40), Ink, TextAnchor.MiddleLeft);
        }
        else
        {
            var art = UiBuild.Panel(name + "Art", b, creative.Colour, new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(276, 120));
            art.raycastTarget = false;
            UiBuild.Label(name + "Brand", art.transform, creative.Brand, 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270, 40), Color.White, bold: true);
            UiBuild.Label(name + "Line", b, creative.Line, 16, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(280, 44), Ink);
            var cta = UiBuild.Panel(name + "Cta", b, Color.Hex("#1A73E8"), new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(180, 40));
            cta.raycastTarget = false;
            UiBuild.Label(name + "CtaText", cta.transform, "OPEN", 18, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 40), Color.White, bold: true);
        }
        return bg.gameObject;
    }

    /// <summary>
    /// Using the anchor as the pivot too puts the banner flush against its edge at zero offset: at
    /// BottomRight, (1, 0), the bottom right corner of a 300 by 250 box lies on the parent's
    /// corner.
    /// </summary>
    static void Place(BannerView view, GameObject go, AdPosition position)
    {
        var r = go.GetComponent<RectTransform>()!;
        bool wide = view.Size.SpansWidth;
        float w = wide ? 0f : view.Size.Width, h = view.Size.Height;
        Vector2 anchor = position switch
        {
            AdPosition.Top => new(0.5f, 1f),
            AdPosition.Bottom => new(0.5f, 0f),
            AdPosition.TopLeft => new(0f, 1f),
            AdPosition.TopRight => new(1f, 1f),
            AdPosition.BottomLeft => new(0f, 0f),
            AdPosition.BottomRight => new(1f, 0f),
            _ => new(0.5f, 0.5f),
        };
        r.pivot = anchor;
        r.anchoredPosition = Vector2.Zero;
        if (wide)
        {
            // Stretched from the left to the right edge, where a size delta of 0 means exactly the
            // parent's width. Only the anchor's Y counts here, so TopLeft gives a wide banner the
            // same place as Top.
            r.anchorMin = new Vector2(0f, anchor.Y);
            r.anchorMax = new Vector2(1f, anchor.Y);
            r.sizeDelta = new Vector2(0f, h);
        }
        else
        {
            r.anchorMin = r.anchorMax = anchor;
            r.sizeDelta = new Vector2(w, h);
        }
    }

    protected override void OnDestroy()
    {
        // Close normally releases the focus hold that Open took; this covers an overlay destroyed
        // while its ad is still up.
        if (ad != null) runtime.HoldFocus(this, false);
    }
}
