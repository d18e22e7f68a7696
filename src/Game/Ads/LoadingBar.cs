using System;
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game.Ads;

/// <summary>
/// The start screen's loading bar: fills over 13 s, asks for the start-up ad once at 80 %, and closes the
/// window for app-open ads 10 s after it filled. It lives on past the start screen so that last step happens.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public static LoadingBar? instance { get => Registry.Get<LoadingBar>(); set => Registry.Set(value); }
    public Image? fillBar;
    public Text? percentText;
    public GameObject? loadingBar;
    public bool isAppOpen;

    public const float FillSeconds = 13f;
    Tween? fill;
    int shownPercent = -1;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() => fill?.Kill();

    protected override void Start()
    {
        if (fillBar == null) return;
        fill = Tween.Fill(fillBar, 1f, FillSeconds).OnComplete(() =>
        {
            if (loadingBar != null) loadingBar.SetActive(false);
            StartCoroutine(EndAppOpenWindow());
        });
    }

    IEnumerator EndAppOpenWindow()
    {
        yield return Wait.Seconds(10f);
        if (AdsManager.Instance is { } ads) ads.noAppOpen = true;
        Debug.Log("Appopenkill");
    }

    protected override void Update()
    {
        if (fillBar == null) return;
        ShowPercent(fillBar, percentText, ref shownPercent);
        // until the network is up the ad waits, frame by frame
        if (fillBar.fillAmount >= 0.8f && !isAppOpen && AdsManager.IsInitialize && AdsManager.Instance is { } ads)
        {
            isAppOpen = true;
            ads.ShowAppOpenAd();
        }
    }

    /// <summary>A fill shown as a whole percent, halves going to the even neighbour: 0.125 is "12 %".</summary>
    public static int WholePercent(float fill) => (int)Math.Round(fill * 100.0, MidpointRounding.ToEven);

    public static string Percent(float fill) => WholePercent(fill).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>Writes the text only when the number changes, so a filling bar costs nothing between steps.</summary>
    internal static void ShowPercent(Image bar, Text? text, ref int shown)
    {
        int p = WholePercent(bar.fillAmount);
        if (text == null || p == shown) return;
        shown = p;
        text.text = Percent(bar.fillAmount);
    }
}

/// <summary>Shows a loading screen's fill as a percent; what fills the bar is the screen's own loader.</summary>
public sealed class FakeLoadingPanel : Behaviour
{
    public Image? fillBar;
    public Text? percentText;
    int shown = -1;

    protected override void Update()
    {
        if (fillBar != null) LoadingBar.ShowPercent(fillBar, percentText, ref shown);
    }

    public void killThis() => gameObject.SetActive(false);
}
