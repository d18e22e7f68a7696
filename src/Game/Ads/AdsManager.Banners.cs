/*
 * Creates the two banner views and decides, from the remote values and the screen context, which
 * of them is up. The Request methods build a view, start its load and leave it hidden; the Show
 * and Hide methods then act on the views kept in smallBannerView and largeBannerView, and pass
 * over a view that is still null. ShowLargeBanner also settles the small banner, so a change to
 * one should take account of both.
 */
using Engine.Core;
using Game.Services;
using Platform.Ads;

namespace Game.Ads;

// Banners: the small one across the top and the 300 by 250 rectangle at the bottom right, created once when
// the network is ready and from then on only shown and hidden, by screen context (1 menus, 2 levels).
public partial class AdsManager
{
    public void RequestBanner_Admob()
    {
        if (AdsRemoved || !HasNetwork) return;
        smallBannerView = new BannerView(admob_BannerID, AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Top);
        smallBannerView.OnBannerAdLoadFailed += e => Debug.LogError("Banner view failed to load an ad with error : " + e);
        smallBannerView.OnBannerAdLoaded += () =>
        {
            Debug.Log("Banner view loaded an ad with response : " + smallBannerView?.GetResponseInfo());
            // asked for before it had loaded: it comes on screen now
            if (smallBannerView?.IsOnScreen == true) PlayEvents.AdShown("banner");
        };
        smallBannerView.LoadAd(new AdRequest());
        // Hidden straight after the request, so a loaded ad waits for ShowSmallBanner.
        smallBannerView.Hide();
    }

    public void RequestLargeBanner_Admob()
    {
        if (AdsRemoved || !HasNetwork) return;
        largeBannerView = new BannerView(admob_LargeBannerID, AdSize.MediumRectangle, AdPosition.BottomRight);
        largeBannerView.OnBannerAdLoadFailed += e => Debug.LogError("Banner view failed to load an ad with error : " + e);
        largeBannerView.OnBannerAdLoaded += () => { if (largeBannerView?.IsOnScreen == true) PlayEvents.AdShown("rect"); };
        largeBannerView.LoadAd(new AdRequest());
        largeBannerView.Hide();
    }

    /// <summary>Whether the small banner may show now in this screen context.</summary>
    bool SmallBannerAllowed(int index)
    {
        if (!IsInitialize || AdsRemoved || !HasNetwork) return false;
        string mode = Remote.bannerAd;
        if (mode == "0") return false;
        // With bannerAd 1 the small banner belongs to levels (index 2); with 2 or 3 it may show in
        // menus (index 1) as well; other indexes get none.
        bool context = index switch
        {
            2 => mode is "1" or "2" or "3",
            1 => mode is "2" or "3",
            _ => false,
        };
        return context && FireBaseRemoteConfig.OurNetwork(Remote.smllBnrNetwork);
    }

    public void ShowSmallBanner(int index)
    {
        if (!SmallBannerAllowed(index) || smallBannerView == null) return;
        // Read before the Hide and Show below, so showing a banner that was already up is not
        // counted as a new show.
        bool wasUp = smallBannerView.IsOnScreen;
        smallBannerView.SetPosition(AdPosition.Top);
        smallBannerView.Hide();
        smallBannerView.Show();
        if (!wasUp && smallBannerView.IsOnScreen) PlayEvents.AdShown("banner");
    }

    public void HideSmallBanner()
    {
        if (FireBaseRemoteConfig.OurNetwork(Remote.smllBnrNetwork)) smallBannerView?.Hide();
    }

    public void ShowLargeBanner(int index)
    {
        if (!IsInitialize || !HasNetwork || AdsRemoved) return;
        var r = Remote;
        // Values 1 and 2 give the rectangle the screen alone, 3 asks for both, and others leave
        // the small banner as it is. This runs even when RectBanner is 0.
        if (r.bannerAd is "1" or "2") HideSmallBanner();
        else if (r.bannerAd == "3") ShowSmallBanner(index);
        if (r.RectBanner != "0" && FireBaseRemoteConfig.OurNetwork(r.rectBnrNetwork) && largeBannerView != null)
        {
            Debug.Log("banner showing");
            bool wasUp = largeBannerView.IsOnScreen;
            largeBannerView.Show();
            if (!wasUp && largeBannerView.IsOnScreen) PlayEvents.AdShown("rect");
        }
    }

    public void HideLargeBanner()
    {
        if (!FireBaseRemoteConfig.OurNetwork(Remote.rectBnrNetwork)) return;
        Debug.Log("its working");
        largeBannerView?.Hide();
    }
}
