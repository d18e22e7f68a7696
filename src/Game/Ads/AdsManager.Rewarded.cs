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

// Rewarded videos: the load and show cycle, the reward table and the offer panels.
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
        if (!IsInitialize || !HasNetwork)
        {
            Decide($"rewarded video, purpose {rewardType}: {(IsInitialize ? "no network" : "not initialised")}, the no-ad notice");
            ShowNoAd();
            return;
        }
        string network = Remote.rewardNetwork;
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

    // ---- the reward table ----

    static MainMenuUI? Menu => MainMenuUI.instance;
    static GameplayControl? Level => GameplayControl.instance;

    /// <summary>Performs the reward of the purpose in <see cref="rewardType"/>. A purpose whose screen is not loaded
    /// changes nothing.</summary>
    public void userEarnedReward() => PerformReward(rewardType);

    /// <summary>The row of the reward table for <paramref name="purpose"/>, the purpose the video was shown for.</summary>
    void PerformReward(int purpose)
    {
        var menu = Menu;
        var level = Level;
        switch (purpose)
        {
            case 0:
                if (menu == null) break;
                menu._GetCoins(1000);
                SetPanel(menu.notEnoughCoins, false);
                SetPanel(menu.coinPopUp, true);
                SetText(menu.popUpText, "congratulation you got 1000 coins");
                break;
            case 1: level?._DoubleReward(); break;
            case 2: level?._skipLevel(); break;
            case 3:
                {
                    var screen = levelSelectionController.instance;
                    screen?.unlockThisLevel();
                    break;
                }
            case 4: DailyRewardsScreen.instance?._OnAdvanceDayClick(); break;
            case 5: level?._Double2xReward(); break;
            case 6:
                {
                    if (menu == null) break;
                    int n = Raise(Keys.UnlockAllGun);
                    SetText(menu.unlockGunText, Count(n, 10));
                    SetText(menu.unlockGunText1, Count(n, 10));
                    if (n >= 10)
                    {
                        PlayerPrefs.SetInt(Keys.UnlockAllWeapon, 1);
                        menu.unlockAllGun();
                        Popup(menu, "congratulation you unlock all guns");
                        menu.checkInApps();
                    }
                    else WatchMore(menu, 10 - n);
                    break;
                }
            case 7:
                {
                    if (menu == null) break;
                    int n = Raise(Keys.UnlockAllLevel);
                    SetText(menu.unlockAllLevelText, Count(n, 10));
                    SetText(menu.unlockAllLevelText1, Count(n, 10));
                    if (n >= 10)
                    {
                        PlayerPrefs.SetInt(Keys.LevelCompletedTimeMode, levelSelectionController.AllOpen);
                        PlayerPrefs.SetInt(Keys.LevelCompleted, levelSelectionController.AllOpen);
                        Popup(menu, "congratulation you unlock all levels");
                        menu.checkInApps();
                        var levels = levelSelectionController.instance;
                        if (menu.LevelPanel != null && menu.LevelPanel.activeSelf) levels?.unlockAllLevel();
                    }
                    else WatchMore(menu, 10 - n);
                    break;
                }
            case 8:
                {
                    if (menu == null) break;
                    int n = Raise(Keys.UnlockAll);
                    SetText(menu.unlockAllText, Count(n, 20));
                    if (n >= 20)
                    {
                        PlayerPrefs.SetInt(Keys.UnlockAllWeapon, 1);
                        PlayerPrefs.SetInt(Keys.UnlockAllLevel, 10);
                        PlayerPrefs.SetInt(Keys.UnlockAllGun, 10);
                        PlayerPrefs.SetInt(Keys.LevelCompletedTimeMode, levelSelectionController.AllOpen);
                        PlayerPrefs.SetInt(Keys.LevelCompleted, levelSelectionController.AllOpen);
                        menu.unlockAllGun();
                        Popup(menu, "congratulation you unlock all");
                        menu.checkInApps();
                    }
                    else WatchMore(menu, 20 - n);
                    break;
                }
            case 9:
                {
                    int n = Raise(Keys.RemoveAd);
                    if (menu != null)
                    {
                        SetText(menu.removeAdText, Count(n, 10));
                        SetText(menu.removeAdText1, Count(n, 10));
                    }
                    if (level != null)
                    {
                        Debug.Log("removeAd");
                        SetText(level.removeAdText, Count(n, 10));
                    }
                    if (n < 10)
                    {
                        if (menu != null) SetText(menu.popUpText, WatchMessage(10 - n));
                    }
                    else
                    {
                        PlayerPrefs.SetInt(Keys.AdsUnlock, 1);
                        if (level != null) SetPanel(level.removeAdBtn, false);
                        if (menu != null)
                        {
                            SetPanel(menu.watchAgainBtn, true);
                            SetPanel(menu.removeAdBtn, false);
                            SetPanel(menu.coinPopUp, true);
                            SetText(menu.popUpText, "congratulation you remove ads");
                            menu.checkInApps();
                        }
                    }
                    break;
                }
            case 10:
                {
                    var guns = WeaponSelection.instance;
                    if (guns == null) break;
                    guns.unlockAllGunByAd();
                    if (menu != null) Popup(menu, "congratulation you unlock this gun");
                    break;
                }
            case 11: menu?._DoubleDailyReward(); break;
            case 15: break; // the doubled-reward panel's own video pays nothing
            case 19:
                {
                    var wheel = FortuneWheelManager.instance;
                    if (wheel == null) break;
                    wheel.TurnCost = 0;
                    wheel.TurnWheel(false);
                    break;
                }
            case 20: DailyRewardsScreen.instance?._OnAdvanceDayClick(); break;
            case 21: FortuneWheelManager.instance?.Doubled(); break;
            case 1000:
                if (menu == null) break;
                menu._GetCoins(1000);
                SetText(menu.Text1000, "0/1");
                Popup(menu, "congratulation you got 1000 coins");
                break;
            case 2000:
                if (menu == null) break;
                menu.RewardIndex2000++;
                SetText(menu.Text2000, menu.RewardIndex2000.ToString(CultureInfo.InvariantCulture) + "/2");
                if (menu.RewardIndex2000 >= 2)
                {
                    menu._GetCoins(2000);
                    menu.RewardIndex2000 = 0;
                    Popup(menu, "congratulation you got 2000 coins");
                    SetText(menu.Text2000, "0/2");
                }
                else WatchMore(menu, 2 - menu.RewardIndex2000);
                break;
            case 4000:
                if (menu == null) break;
                menu.RewardIndex4000++;
                SetText(menu.Text4000, menu.RewardIndex4000.ToString(CultureInfo.InvariantCulture) + "/3");
                if (menu.RewardIndex4000 >= 3)
                {
                    menu._GetCoins(4000);
                    menu.RewardIndex4000 = 0;
                    Popup(menu, "congratulation you got 4000 coins");
                    SetText(menu.Text4000, "0/3");
                }
                else WatchMore(menu, 3 - menu.RewardIndex4000);
                break;
        }
    }

    static int Raise(string key)
    {
        int n = PlayerPrefs.GetInt(key) + 1;
        PlayerPrefs.SetInt(key, n);
        return n;
    }

    static string Count(int n, int goal) => n.ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture);
    static string WatchMessage(int missing) => "watch " + missing.ToString(CultureInfo.InvariantCulture) + " more video to get your reward";
    static void SetText(Text? t, string s) { if (t != null) t.text = s; }

    static void WatchMore(MainMenuUI menu, int missing)
    {
        SetPanel(menu.watchAgainBtn, true);
        SetPanel(menu.coinPopUp, true);
        SetText(menu.popUpText, WatchMessage(missing));
    }

    static void Popup(MainMenuUI menu, string text)
    {
        SetPanel(menu.watchAgainBtn, false);
        SetPanel(menu.coinPopUp, true);
        SetText(menu.popUpText, text);
    }

    // ---- offer panels ----

    public void Get2xPanelReward()
    {
        rewardType = 15;
        ShowRewardedAd();
    }

    /// <summary>The doubled-reward offer at a level win, by "Rwd2xPanel".</summary>
    public void show2xPanel(int lvlNo)
    {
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
        if (lvlNo is 3 or 8 or 12 or 18 or 24) SetPanel(removeAdPanel_GamePlay, !AdsRemoved);
    }

    public IEnumerator showRemoveAdPanelmainmenu()
    {
        yield return OneSecond;
        if (Remote.removead != "1") yield break;
        if (AdsRemoved) SetPanel(removeAdPanel_MainMenu, false);
        else if (!Nextadcheck) SetPanel(removeAdPanel_MainMenu, true);
    }

    public IEnumerator ShowUnlockAll()
    {
        yield return TwoSeconds;
        if (PlayerPrefs.GetInt(Keys.AllUnlocked) == 1) yield break;
        string v = Remote.unlockall;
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
        StartCoroutine(ShowInterstitial_withTimer(1));
    }

    public void ShowDailySpin()
    {
        if (dailyspinpanel != null && !dailyspinpanel.IsDestroyed) dailyspinpanel.transform.localScale = System.Numerics.Vector3.One;
    }

    public void Enable_removeAd() => StartCoroutine(_removeAd());
    public IEnumerator _removeAd() { yield return Wait.RealSeconds(1f); }
}
