using System.Collections;
using Engine.Core;
using Game.Ads;

namespace Game.LevelPlay;

/// <summary>Hides its own object a number of real seconds after each time it shows (pause menus included).</summary>
public sealed class killMe : Behaviour
{
    public float time;

    protected override void OnEnable() => StartCoroutine(HideLater());

    IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(time);
        gameObject.SetActive(false);
    }

    public void watchAd() => AdsManager.Instance?.ShowRewardedAd();
}
