using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Game.FrontEnd;

/// <summary>
/// The level loader, on the menu's loading panel and in the loading scene: fills its bar, asks for a large
/// banner and an interstitial, and loads the level scene 7 s of real time after it started, whatever the ads do.
/// </summary>
public sealed class LoadingController : Behaviour
{
    public Image? fillBar;
    Tween? fill;

    public const float FillSeconds = 7f;

    protected override void Start()
    {
        if (fillBar != null) fill = Tween.Fill(fillBar, 1f, FillSeconds);
        StartCoroutine(ShowLoadingAd_Admob_With_Large_Banner_Level_Loading());
    }

    protected override void OnDestroy() => fill?.Kill();

    IEnumerator ShowLoadingAd_Admob_With_Large_Banner_Level_Loading()
    {
        FrontEndServices.Ads?.ShowLargeBanner(1);
        yield return Wait.RealSeconds(1f);
        FrontEndServices.Ads?.showInterstitialAd(1, 3);
        yield return Wait.RealSeconds(6f);
        SceneManager.LoadScene(2);
    }
}

/// <summary>A stand-alone progress bar for loading screens: fills its image to full when it starts.</summary>
public sealed class FillBar : Behaviour
{
    public Image? fillBar;
    /// <summary>Seconds to fill; loading screens use 7, the start scene matches its own waits.</summary>
    public float duration = 7f;
    Tween? fill;

    protected override void Start()
    {
        if (fillBar != null) fill = Tween.Fill(fillBar, 1f, duration);
    }

    protected override void OnDestroy() => fill?.Kill();
}
