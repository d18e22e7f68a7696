using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Ads;

/// <summary>The canvases and backgrounds that sit behind the banners; made once with the ad manager.</summary>
public static class BannerCanvases
{
    public static void Create()
    {
        if (SmallBannerCanvas.instance == null)
        {
            var small = UiBuild.Canvas("SmallBannerCanvas", 90);
            var bg = UiBuild.Panel("smallBannerBG", small.transform, new Color(0.05f, 0.06f, 0.08f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 60), "");
            bg.rectTransform.anchorMin = new Vector2(0f, 1f);
            bg.rectTransform.anchorMax = new Vector2(1f, 1f);
            bg.rectTransform.pivot = new Vector2(0.5f, 1f);
            bg.gameObject.AddComponent<AdaptiveBannerBG>(a => { a.BannerSize = new Vector2(0, 60); a.RectBG = bg.rectTransform; });
            bg.gameObject.SetActive(false);
            small.gameObject.AddComponent<SmallBannerCanvas>(c => { c.CanvasScalar = small.GetComponent<CanvasScaler>(); c.smallBannerBG = bg.gameObject; });
        }
        if (LargeBannerCanvas.instance == null)
        {
            var large = UiBuild.Canvas("LargeBannerCanvas", 90);
            var bg = UiBuild.Panel("LargeBannerBG", large.transform, new Color(0.05f, 0.06f, 0.08f, 1f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(300, 250), "");
            bg.rectTransform.pivot = new Vector2(1f, 0f);
            bg.gameObject.AddComponent<AdaptiveBannerBG>(a => { a.BannerSize = new Vector2(300, 250); a.RectBG = bg.rectTransform; });
            bg.gameObject.SetActive(false);
            large.gameObject.AddComponent<LargeBannerCanvas>(c => { c.CanvasScalar = large.GetComponent<CanvasScaler>(); c.LargeBannerBG = bg.gameObject; });
        }
    }
}

/// <summary>The canvas behind the small banner; the first one survives scene changes, later ones remove themselves.</summary>
public sealed class SmallBannerCanvas : Behaviour
{
    public static SmallBannerCanvas? instance { get => Registry.Get<SmallBannerCanvas>(); set => Registry.Set(value); }
    public CanvasScaler? CanvasScalar;
    public GameObject? smallBannerBG;

    protected override void Awake()
    {
        if (instance == null) { instance = this; DontDestroyOnLoad(gameObject); }
        else if (instance != this) Destroy(gameObject);
    }

    /// <summary>Lays its contents out in screen pixels, as the banner itself is.</summary>
    protected override void Start()
    {
        if (CanvasScalar != null) CanvasScalar.referenceResolution = new Vector2(Screen.width, Screen.height);
    }
}

/// <summary>The canvas behind the large banner; as <see cref="SmallBannerCanvas"/>.</summary>
public sealed class LargeBannerCanvas : Behaviour
{
    public static LargeBannerCanvas? instance { get => Registry.Get<LargeBannerCanvas>(); set => Registry.Set(value); }
    public CanvasScaler? CanvasScalar;
    public GameObject? LargeBannerBG;

    protected override void Awake()
    {
        if (instance == null) { instance = this; DontDestroyOnLoad(gameObject); }
        else if (instance != this) Destroy(gameObject);
    }

    protected override void Start()
    {
        if (CanvasScalar != null) CanvasScalar.referenceResolution = new Vector2(Screen.width, Screen.height);
    }
}

/// <summary>Sizes a banner's background from density-independent units to pixels.</summary>
public sealed class AdaptiveBannerBG : Behaviour
{
    public Vector2 BannerSize;
    public RectTransform? RectBG;

    protected override void Start()
    {
        if (RectBG == null) return;
        float k = Screen.dpi / 160f;
        var size = BannerSize * k;
        // a width of 0 on a stretched background means the full width
        RectBG.sizeDelta = new Vector2(RectBG.anchorMin.X != RectBG.anchorMax.X ? 0f : size.X, size.Y);
    }
}
