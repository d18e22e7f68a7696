/*
 * Loads, paces and shows the full-screen ads, and moves the player on after a win.
 * showInterstitialAd takes a moment number, reads the remote values, and may start a coroutine
 * that hides the banners, plays the held interstitial, asks for the next one and puts banners
 * back. InterstitalRequest_Insession and the interstitial field carry an ad from request to show,
 * while showTime holds back the paced shows. App-open ads have two fields of their own and methods
 * that load and then show. Methods that return IEnumerator do their work when run through
 * StartCoroutine.
 */
using System.Globalization;
using System.Collections;
using Engine.Core;
using Engine.Prefs;
using Game.LevelPlay;
using Game.Services;
using Game.Shared;
using Platform.Ads;

namespace Game.Ads;

// Interstitials and app-open ads: loading and reloading, the ad-moment dispatcher and its table, the paced
// and unpaced shows, the app-switch shows and the move to the next level.
public partial class AdsManager
{
    /// <summary>
    /// Real-time waits, so they still run out when the game's time is stopped, as on a pause
    /// screen.
    /// </summary>
    static readonly WaitForSecondsRealtime RealSecond = new(1f), BeforeAd = new(0.7f), AfterAd = new(0.3f),
        ThreeReal = new(3f), SixReal = new(6f);

    // ---- loading ----

    public void LoadInterstitialAd_Admob()
    {
        if (AdsRemoved || !HasNetwork) return;
        // Stays true after a successful load too: it means an ad is on its way or held. The show
        // methods clear it before spending the ad, and a failure clears it as well; while it is
        // true loadInter_Admob asks for nothing.
        InterstitalRequest_Insession = true;
        InterstitialAd.Load(admob_InterID, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Debug.LogError("interstitial ad failed to load an ad with error : " + error);
                // a failed load ends the request, so the next show's reload asks again
                InterstitalRequest_Insession = false;
                return;
            }
            Debug.Log("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            // Handlers go on before the ad reaches the field, so a show that takes it from there
            // finds them attached.
            RegisterEventHandlers(ad);
            interstitial = ad;
        });
    }

    void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += v => Debug.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdFullScreenContentOpened += () =>
        {
            // The inspector reports this flag as whether a return may show an ad; it drops as the
            // ad opens, and the close handler starts AllowAppswitch.
            isOpenAdAllow = false;
            PlayEvents.AdShown("interstitial");
            Debug.Log("Interstitial ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            StartCoroutine(AllowAppswitch());
            Debug.Log("Interstitial ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            InterstitalRequest_Insession = false;
            Debug.LogError("Interstitial ad failed to open full screen content with error : " + e);
        };
    }

    /// <summary>Shows the loaded interstitial and lets go of it: an ad plays once, so a moment that comes before
    /// the next one has loaded offers none ("An ad may appear..." is only put up for an ad that can play).</summary>
    void ShowSpendingInterstitial()
    {
        var ad = interstitial;
        // held back while a panel is over the screen: the ad is kept for a later moment
        if (ad == null || HeldBack("interstitial")) return;
        // The field is emptied before Show, so handlers that run during the call find no ad to
        // spend twice.
        interstitial = null;
        ad.Show();
    }

    /// <summary>1 s of real time after a show attempt, a new interstitial unless one is already on its way.</summary>
    public IEnumerator loadInter_Admob()
    {
        yield return RealSecond;
        // The flag is tested after the wait, so a request begun during that second is not doubled.
        if (!InterstitalRequest_Insession) LoadInterstitialAd_Admob();
    }

    // ---- the ad moments ----

    /// <summary>The interstitial (or the banner in its place) of an ad moment: 1 a menu step (placement 1, 2 or 3),
    /// 2 a level's end (the level number), 3 on to the next level (the level just won), 4 restart or home.</summary>
    public void showInterstitialAd(int value, int AdPlacementIndex)
    {
        if (!IsInitialize)
        {
            // Moment 3 must run even without the network, or the player would stay on the finished
            // level. OnNextLoading's ad and banner calls return at once in that state, which
            // leaves its wait and scene load.
            if (value == 3)
            {
                Decide($"moment 3, level {AdPlacementIndex}, not initialised: only the move to the next level");
                StartCoroutine(OnNextLoading(AdPlacementIndex));
            }
            else Decide($"moment {value}, not initialised: nothing");
            return;
        }
        var r = Remote;
        levelWiseIndex = FireBaseRemoteConfig.Integer(r.levelWiseAd, 0);
        winloseIndex = FireBaseRemoteConfig.Integer(r.WinLose, 1);
        switch (value)
        {
            case 1:
                {
                    string m = r.maxAdmobAd;
                    // Values 1, 2 and 3 turn on the placement of that number, 4 turns on 1 and 3,
                    // and 5 or empty turns on all three. With 4, placement 2 gives false and ends
                    // in nothing, while placement 3 can start an interstitial.
                    bool on = AdPlacementIndex switch
                    {
                        1 => m is "1" or "4" or "5" or "",
                        2 => m is "2" or "5" or "",
                        3 => m is "3" or "4" or "5" or "",
                        _ => false,
                    };
                    if (on)
                    {
                        int done = PlayerPrefs.GetInt(Keys.LevelCompleted);
                        // With levelWiseAd at 3, two finished levels give nothing and three give
                        // the ad.
                        if (done < levelWiseIndex) Decide($"moment 1, placement {AdPlacementIndex}, levelWiseAd={levelWiseIndex}, {done} levels done: nothing");
                        else
                        {
                            Decide($"moment 1, placement {AdPlacementIndex}, maxAdmobAd={Show(m)}: interstitial");
                            StartCoroutine(ShowInterstitial(1, AdPlacementIndex));
                        }
                    }
                    else if (AdPlacementIndex == 3)
                    {
                        Decide($"moment 1, placement 3, maxAdmobAd={Show(m)}: large banner instead of interstitial");
                        ShowLargeBanner(1);
                    }
                    else Decide($"moment 1, placement {AdPlacementIndex}, maxAdmobAd={Show(m)}: nothing");
                    break;
                }
            case 2:
                HideLargeBanner();
                HideSmallBanner();
                // Zero needs its own test, since no level is below 0 and the ad would otherwise
                // play after each one. With WinLose 3, levels 1 and 2 get the banner and level 3
                // onwards the interstitial.
                if (winloseIndex == 0 || AdPlacementIndex < winloseIndex)
                {
                    Decide($"moment 2, level {AdPlacementIndex}, WinLose={Show(r.WinLose)}: large banner instead of interstitial");
                    ShowLargeBanner(2);
                }
                else
                {
                    Decide($"moment 2, level {AdPlacementIndex}, WinLose={Show(r.WinLose)}: interstitial");
                    StartCoroutine(ShowInterstitial(2, AdPlacementIndex));
                }
                break;
            case 3:
                StartCoroutine(OnNextLoading(AdPlacementIndex));
                break;
            case 4:
                if (r.mainrestart == "1")
                {
                    Decide("moment 4, mainrestart=1: interstitial");
                    // Context 2 brings the large banner back after the ad; the placement is read
                    // for context 1 alone, so the 0 has no effect.
                    StartCoroutine(ShowInterstitial(2, 0));
                }
                else Decide($"moment 4, mainrestart={Show(r.mainrestart)}: nothing");
                break;
            default:
                Decide($"moment {value}: not a moment, nothing");
                break;
        }
    }

    /// <summary>The unpaced interstitial, then the banners as the screen had them.</summary>
    public IEnumerator ShowInterstitial(int Index, int AdPlacement)
    {
        // Leaves before touching the banners, so they stay as they were when no ad may play.
        if (!IsInitialize || AdsRemoved || !HasNetwork) yield break;
        HideSmallBanner();
        HideLargeBanner();
        var r = Remote;
        if (FireBaseRemoteConfig.OurNetwork(r.interNetwork))
        {
            if (interstitial != null)
            {
                InterstitalRequest_Insession = false;
                SetPanel(AdMightAppear, true);
                // The notice stands 0.7 s before the ad and 0.3 s after the show call. Another
                // coroutine may spend the ad meanwhile, so ShowSpendingInterstitial looks at the
                // field again.
                yield return BeforeAd;
                ResetTime();
                ShowSpendingInterstitial();
                yield return AfterAd;
                SetPanel(AdMightAppear, false);
            }
            // Runs with or without a held ad, so an earlier failed load is tried again here. It is
            // not awaited; the banners below come back while it waits.
            StartCoroutine(loadInter_Admob());
        }
        // Context 2 ends with the large banner, menu placement 3 with the large one and perhaps
        // the small, other menu steps with the small one if bannerAd is 2 or 3. In the last test
        // the "or" joins the two patterns, so Index == 1 is needed for both.
        if (Index == 2) ShowLargeBanner(2);
        else if (Index == 1 && AdPlacement == 3)
        {
            ShowLargeBanner(1);
            if (Remote.bannerAd == "3") ShowSmallBanner(1);
        }
        else if (Index == 1 && Remote.bannerAd is "2" or "3") ShowSmallBanner(1);
    }

    public void showInterstitialAd_WithTimer(int value) => StartCoroutine(ShowInterstitial_withTimer(value));

    /// <summary>The paced interstitial: refused while the pacing countdown runs.</summary>
    public IEnumerator ShowInterstitial_withTimer(int Index)
    {
        if (!IsInitialize || AdsRemoved || !HasNetwork) yield break;
        var r = Remote;
        adDelay = FireBaseRemoteConfig.Seconds(r.adDelay);
        if (showTime <= 0f)
        {
            Decide($"paced interstitial, context {Index}, adDelay={adDelay:0.##} s: shown");
            HideSmallBanner();
            HideLargeBanner();
            if (FireBaseRemoteConfig.OurNetwork(r.interNetwork))
            {
                if (interstitial != null)
                {
                    InterstitalRequest_Insession = false;
                    // Started before the 0.7 s notice, so a second paced call in that time is
                    // refused. It is set just when an ad is held: an attempt with none leaves the
                    // next one free.
                    showTime = adDelay;
                    SetPanel(AdMightAppear, true);
                    yield return BeforeAd;
                    ShowSpendingInterstitial();
                    yield return AfterAd;
                    SetPanel(AdMightAppear, false);
                }
                StartCoroutine(loadInter_Admob());
            }
            if (Index == 2) ShowLargeBanner(2);
            else if (Index == 1 && Remote.bannerAd is "2" or "3") ShowSmallBanner(1);
        }
        else Decide($"paced interstitial, context {Index}: refused, {showTime:0.0} s of pacing left");
        // Reached after a refusal too, so a paused level gets its large banner whether or not an
        // ad played.
        var level = GameplayControl.instance;
        if (level != null && level.IsPaused) ShowLargeBanner(Index);
    }

    // ---- returning to the game ----

    public void ShowInterstitial_withTimer_AtSwitch()
    {
        if (!IsInitialize || AdsRemoved || !HasNetwork) return;
        var r = Remote;
        adDelay = FireBaseRemoteConfig.Seconds(r.adDelay);
        if (showTime > 0f || !FireBaseRemoteConfig.OurNetwork(r.interNetwork))
        {
            // Pacing is named first: when both reasons hold, the entry tells of the countdown and
            // not of the network.
            Decide(showTime > 0f ? $"paced interstitial on return: refused, {showTime:0.0} s of pacing left" : $"paced interstitial on return, interNetwork={r.interNetwork}: nothing");
            return;
        }
        Decide($"paced interstitial on return, adDelay={adDelay:0.##} s: {(interstitial != null ? "shown" : "none loaded")}");
        Debug.Log("<color=#00B5FF><b>AdmobInterAd_AtSwitchStart</b></color>");
        // No notice panel and no banner changes here, so the ad is shown in the same call and not
        // from a coroutine.
        if (interstitial != null)
        {
            showTime = adDelay;
            InterstitalRequest_Insession = false;
            ShowSpendingInterstitial();
        }
        StartCoroutine(loadInter_Admob());
    }

    /// <summary>
    /// Skips the showTime test of the paced version, so it can play during a running countdown; a
    /// false OurNetwork ends it without a decision entry.
    /// </summary>
    public void ShowInterstitial_AtSwitch()
    {
        if (!IsInitialize || AdsRemoved || !HasNetwork) return;
        if (!FireBaseRemoteConfig.OurNetwork(Remote.interNetwork)) return;
        Decide($"unpaced interstitial on return: {(interstitial != null ? "shown" : "none loaded")}");
        if (interstitial != null)
        {
            InterstitalRequest_Insession = false;
            ResetTime();
            ShowSpendingInterstitial();
        }
        StartCoroutine(loadInter_Admob());
    }

    // ---- on to the next level ----

    /// <summary>The move to the next level after a win, by "OnNextAd": the ad, the real-time wait and the scene.</summary>
    public IEnumerator OnNextLoading(int lvlNo)
    {
        string mode = Remote.OnNextAd;
        if (mode is not ("0" or "1" or "" or "2" or "3"))
        {
            // a value outside the table would leave the player on the loading panel for good
            Debug.LogWarning($"OnNextAd value '{mode}' is not one of 0 to 3; moving on as for the empty value");
            mode = "";
        }
        switch (mode)
        {
            case "0":
                Decide("moment 3, OnNextAd=0: no ad, the loading scene after 3 s");
                yield return ThreeReal;
                SceneManager.LoadScene(3);
                break;
            case "2":
                Decide($"moment 3, level {lvlNo}, OnNextAd=2: interstitial, the level after 6 s");
                // Started and not awaited: the 6 s run beside the ad, counted from here, and the
                // scene loads when they end whatever became of the ad.
                StartCoroutine(ShowInterstitial(2, 0));
                yield return SixReal;
                SceneManager.LoadScene(2);
                break;
            case "3":
                Decide("moment 3, OnNextAd=3: no ad, the menu at the gun shop after 3 s");
                yield return ThreeReal;
                Nextadcheck = true;
                SceneManager.LoadScene(1);
                break;
            default:
                // Level 3 leaves 1, so it gets the banner and 3 s; level 4 leaves 0, so it gets
                // the interstitial and 6 s. Both then load scene 2. A value outside the table
                // lands here as well, and the entry prints the remote value, not the empty one put
                // in its place.
                if (lvlNo % 2 != 0)
                {
                    Decide($"moment 3, level {lvlNo} (odd), OnNextAd={Show(Remote.OnNextAd)}: large banner, the level after 3 s");
                    ShowLargeBanner(2);
                    yield return ThreeReal;
                }
                else
                {
                    Decide($"moment 3, level {lvlNo} (even), OnNextAd={Show(Remote.OnNextAd)}: interstitial, the level after 6 s");
                    StartCoroutine(ShowInterstitial(2, 0));
                    yield return SixReal;
                }
                SceneManager.LoadScene(2);
                break;
        }
    }

    // ---- app-open ads ----

    public void LoadShowAppOpenAd_Admob()
    {
        if (!IsInitialize || AdsRemoved || !HasNetwork) return;
        Debug.Log("<color=#00B5FF><b>appOpen1_loading</b></color>");
        AppOpenAd.Load(admob_AppOpenID, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null) { Debug.LogError("app open1 ad failed to load an ad with error : " + error); return; }
            Debug.Log("App open ad loaded with response : " + ad.GetResponseInfo());
            RegisterAppOpenHandlers(ad);
            // The field must be set first, because the show method takes the ad from it.
            appOpen = ad;
            ShowAppOpenAd_Admob();
        });
    }

    /// <summary>
    /// Fills a second slot from the same ad unit as the first. Showing it requests no successor,
    /// unlike appOpen.
    /// </summary>
    public void LoadShowAppOpenAd2_Admob()
    {
        if (!IsInitialize || AdsRemoved || !HasNetwork) return;
        Debug.Log("<color=#00B5FF><b>appOpen2_loading</b></color>");
        AppOpenAd.Load(admob_AppOpenID, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null) { Debug.LogError("app open2 ad failed to load an ad with error : " + error); return; }
            Debug.Log("App open ad loaded with response : " + ad.GetResponseInfo());
            ad.OnAdFullScreenContentOpened += () => PlayEvents.AdShown("appopen");
            appOpen2 = ad;
            ShowAppOpenAd2_Admob();
        });
    }

    public void LoadAppOpenAd_Admob()
    {
        if (AdsRemoved || !HasNetwork) return;
        Debug.Log("<color=#00B5FF><b>appOpen1_loading</b></color>");
        Debug.Log("Loading the app open ad.");
        AppOpenAd.Load(admob_AppOpenID, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null) { Debug.LogError("app open1 ad failed to load an ad with error : " + error); return; }
            Debug.Log("App open ad loaded with response : " + ad.GetResponseInfo());
            RegisterAppOpenHandlers(ad);
            appOpen = ad;
        });
    }

    void RegisterAppOpenHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += v => Debug.Log(string.Format(CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdFullScreenContentOpened += () =>
        {
            isOpenAdAllow = false;
            PlayEvents.AdShown("appopen");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            StartCoroutine(AllowAppswitch());
            Debug.Log("App open ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += e => Debug.LogError("App open ad failed to open full screen content with error : " + e);
    }

    public IEnumerator Loadadmobappopen()
    {
        yield return OneSecond;
        LoadAppOpenAd_Admob();
    }

    public void ShowAppOpenAd_Admob()
    {
        if (!AdsRemoved && appOpen != null && !noAppOpen)
        {
            Decide("app-open ad shown");
            Debug.Log("<color=#00B5FF><b>appOpen1_Showing</b></color>");
            ResetTime();
            if (!HeldBack("app-open ad")) appOpen.Show();
        }
        // Runs whether or not an ad was shown, so with AppSwitch at 1 a fresh ad is fetched for
        // the next return, including after an empty attempt.
        if (Remote.AppSwitch == "1") StartCoroutine(Loadadmobappopen());
    }

    public void ShowAppOpenAd2_Admob()
    {
        if (AdsRemoved || appOpen2 == null || noAppOpen) return;
        Debug.Log("<color=#00B5FF><b>appOpen2_Showing</b></color>");
        if (!HeldBack("app-open ad")) appOpen2.Show();
    }

    /// <summary>The kept app-open ad, on returning to the game.</summary>
    public void ShowAppOpen()
    {
        if (!AdsRemoved && FireBaseRemoteConfig.OurNetwork(Remote.openAdNetwork)) ShowAppOpenAd_Admob();
    }

    /// <summary>The start screen's ad, once its loading bar is far enough.</summary>
    public void ShowAppOpenAd()
    {
        var r = Remote;
        levelWiseOpenAdIndex = FireBaseRemoteConfig.Integer(r.levelWiseOpenAd, 0);
        int done = PlayerPrefs.GetInt(Keys.LevelCompleted);
        if (done < levelWiseOpenAdIndex) { Decide($"start-up ad, levelWiseOpenAd={levelWiseOpenAdIndex}, {done} levels done: nothing"); return; }
        // Value 3 takes the paced route, so a running countdown can refuse the start-up ad as
        // well.
        if (r.openAd == "3") ShowInterstitial_withTimer_AtSwitch();
        else Decide($"start-up ad, openAd={Show(r.openAd)}: nothing here (app-open ads show as they load)");
    }
}
