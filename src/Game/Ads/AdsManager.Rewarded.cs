using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.DailyCalendar;
using Game.DailySpin;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Services;
using Game.Shared;
using Platform.Ads;

namespace Game.Ads;

// Rewarded videos: the load and show cycle and the offer panels (what each video pays: AdsManager.RewardTable.cs).
public partial class AdsManager
{
    // ---- loading ----

    public void LoadRewardedAd_Admob()
    {
        if (!HasNetwork) return;
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        spentRewarded?.Destroy();
        spentRewarded = null;
        IsReward_InSession = true;
        RewardedAd.Load(admob_RewardedID, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Debug.LogError("Rewarded ad failed to load an ad with error : " + error);
                // a failed load ends the request, so the next show asks again
                IsReward_InSession = false;
                return;
            }
            Debug.Log("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            RegisterEventHandlers(ad);
            rewardedAd = ad;
        });
    }

    /// <summary>2 s of real time after a video was shown, the next one: a win or lose panel holds game time at 0,
    /// and a second offer on it must still find a video.</summary>
    public IEnumerator LoadAdmobReward()
    {
        yield return RewardReloadWait;
        LoadRewardedAd_Admob();
    }

    static readonly WaitForSecondsRealtime RewardReloadWait = new(2f);

    /// <summary>The video on screen (or last shown): spent, kept only until the next load destroys it.</summary>
    RewardedAd? spentRewarded;
    /// <summary>The video on screen has played to its end and paid.</summary>
    bool rewardPaid;

    public const string ClosedEarlyLog = "Rewarded ad closed before its end: no reward.";
    public const string ClosedEarlyNotice = "Video closed early - no reward";

    void RegisterEventHandlers(RewardedAd ad)
    {
        ad.OnAdPaid += v => Debug.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdFullScreenContentOpened += () =>
        {
            PlayEvents.AdShown("rewarded", "shown", videoPurpose);
            // the reward waits for the network's word that the video was watched to its end
            isOpenAdAllow = false;
            Debug.Log("Rewarded ad full screen content opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            Debug.Log("Rewarded ad full screen content closed.");
            if (!rewardPaid)
            {
                Debug.Log(ClosedEarlyLog);
                ShowNotice(ClosedEarlyNotice);
            }
            PlayEvents.AdShown("rewarded", rewardPaid ? "watched" : "closed", videoPurpose);
            rewardPaid = false;
            StartCoroutine(AllowAppswitch());
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            IsReward_InSession = false;
            ShowNoAd();
            Debug.LogError("Rewarded ad failed to open full screen content with error : " + e);
        };
    }

    // ---- showing ----

    /// <summary>The purpose of the video on screen, for the analytics.</summary>
    int videoPurpose;

    /// <summary>A rewarded video for the purpose in <see cref="rewardType"/>; without one, a short notice.</summary>
    public void ShowRewardedAd()
    {
        // When both conditions fail, the logged reason is "not initialised", because IsInitialize
        // picks the text.
        if (!IsInitialize || !HasNetwork)
        {
            Decide($"rewarded video, purpose {rewardType}: {(IsInitialize ? "no network" : "not initialised")}, the no-ad notice");
            ShowNoAd();
            return;
        }
        string network = Remote.rewardNetwork;
        // A rewardNetwork value that OurNetwork rejects ends in a log entry only: no video, no
        // notice and no reward.
        if (FireBaseRemoteConfig.OurNetwork(network)) ShowRewardedAd_Admob();
        else Decide($"rewarded video, purpose {rewardType}, rewardNetwork={network}: nothing");
    }

    public void ShowRewardedAd_Admob()
    {
        if (!HasNetwork) { ShowNoAd(); return; }
        if (rewardedAd != null)
        {
            int purpose = rewardType;
            Decide($"rewarded video, purpose {purpose}: shown");
            IsReward_InSession = false;
            // a video plays once: a second offer before the next one loads gets the notice, not a failed open
            var video = rewardedAd;
            rewardedAd = null;
            spentRewarded = video;
            rewardPaid = false;
            videoPurpose = purpose;
            video.Show(reward =>
            {
                ResetTime();
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
                rewardPaid = true;
                PerformReward(purpose);
            });
        }
        else
        {
            Decide($"rewarded video, purpose {rewardType}: none loaded, the no-ad notice");
            ShowNoAd();
        }
        if (!IsReward_InSession) StartCoroutine(LoadAdmobReward());
    }

    /// <summary>Performs the reward of the purpose in <see cref="rewardType"/> (see the reward table). A purpose whose
    /// screen is not loaded changes nothing.</summary>
    public void userEarnedReward() => PerformReward(rewardType);

    // ---- offer panels ----

    public void Get2xPanelReward()
    {
        // Must be set before the request, since the payout is looked up by this number; 15 leads
        // to the case that grants nothing.
        rewardType = 15;
        ShowRewardedAd();
    }

    /// <summary>The doubled-reward offer at a level win, by "Rwd2xPanel".</summary>
    public void show2xPanel(int lvlNo)
    {
        // Only "1" shows the offer; an empty or unknown value hides it. Show2xPanel differs,
        // leaving the panel as it is for anything other than "0" or "1".
        bool on = Remote.Rwd2xPanel == "1";
        Decide($"level {lvlNo} won, Rwd2xPanel={Show(Remote.Rwd2xPanel)}: multiplier offer {(on ? "shown" : "hidden")}");
        SetPanel(Reward2xPanel, on);
    }

    public void Show2xPanel()
    {
        string v = Remote.Rwd2xPanel;
        if (v == "0") SetPanel(Reward2xPanel, false);
        else if (v == "1") SetPanel(Reward2xPanel, true);
    }

    /// <summary>The remove-ads offer at a level win: levels 3, 8, 12, 18 and 24, while ads are not removed.</summary>
    public void showRemoveAdPanelGameplay(int lvlNo)
    {
        if (Remote.removead != "1") { SetPanel(removeAdPanel_GamePlay, false); return; }
        // On other levels the panel keeps its current state. Winning level 8 opens it, or closes
        // it if ads are removed; winning level 9 does not touch it.
        if (lvlNo is 3 or 8 or 12 or 18 or 24) SetPanel(removeAdPanel_GamePlay, !AdsRemoved);
    }

    public IEnumerator showRemoveAdPanelmainmenu()
    {
        yield return OneSecond;
        // Unlike the in-level offer, a value other than "1" leaves this panel as it is instead of
        // hiding it.
        if (Remote.removead != "1") yield break;
        if (AdsRemoved) SetPanel(removeAdPanel_MainMenu, false);
        else if (!Nextadcheck) SetPanel(removeAdPanel_MainMenu, true);
    }

    public IEnumerator ShowUnlockAll()
    {
        yield return TwoSeconds;
        if (PlayerPrefs.GetInt(Keys.AllUnlocked) == 1) yield break;
        string v = Remote.unlockall;
        // "0" closes the panel even when Nextadcheck is set; that flag only blocks opening.
        if (v == "0") SetPanel(unlockallPanel, false);
        else if (v == "1" && !Nextadcheck) SetPanel(unlockallPanel, true);
    }

    /// <summary>Opens the daily-rewards screen when a reward can be claimed now, and closes it otherwise.</summary>
    public void ShowDailyReward()
    {
        if (DailyRewardsScreen.instance is { readyToClaim: true }) { SetPanel(dailyrewardspanel, true); Debug.Log("yes"); }
        else { SetPanel(dailyrewardspanel, false); Debug.Log("no"); }
    }

    public void Dailyrewards_back()
    {
        SetPanel(dailyrewardspanel, false);
        // The coroutine runs on the ad manager and not on the panel just hidden, so deactivating
        // the panel cannot stop it.
        StartCoroutine(ShowInterstitial_withTimer(1));
    }

    public void ShowDailySpin()
    {
        // The panel is revealed through its scale, not SetActive, so an inactive panel stays
        // inactive. The IsDestroyed test covers a panel whose scene has gone.
        if (dailyspinpanel != null && !dailyspinpanel.IsDestroyed) dailyspinpanel.transform.localScale = System.Numerics.Vector3.One;
    }

    public void Enable_removeAd() => StartCoroutine(_removeAd());
    public IEnumerator _removeAd() { yield return Wait.RealSeconds(1f); }
}
