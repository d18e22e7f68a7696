using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.DailyCalendar;
using Game.Rating;
using Game.Services;
using Game.Shared;
using Game.Tuning;

namespace Game.FrontEnd;

/// <summary>
/// The menu scene's controller: first-run defaults, coin displays, settings, the chain of screens that
/// ends in a level (home, gun, mode, level, loading), the quit dialog, the outside links and the
/// rewarded-video offers.
/// </summary>
public partial class MainMenuUI
{
    public const string _GOLD_PP = Keys.Gold;

    // screens and overlays
    public GameObject? MainPanel1, MainPanel2, settingPanel, shopPanel, LevelPanel, modePanel, quitPanel, popUpPanel;
    public GameObject? coinPopUp, watchAgainBtn, notEnoughCoins, loadingPanel, insufficientCoinPanel, crossPromo, modeNextBtn;
    public Text? popUpText;
    public GameObject? soundOnImage, soundOffImage, musicOnImage, musicOffImage, backGroundMusic;
    // offers: the first of each pair is hidden when spent, the second made non-interactive
    public GameObject? unlockAllBtn, unlockAllLevelBtn, unlockAllLevelBtn1, unlockAllGunBtn, unlockAllGunBtn1, removeAdBtn, removeAdBtn1;
    public GameObject? rateUsPopup, rateScreen;
    public RateScene? rateScene;

    public Text? homeCoinText, weaponCoinText, levelCoinText, shopPanelCoinText;
    public Text? Text1000, Text2000, Text4000;
    public Text? unlockAllText, unlockGunText, unlockGunText1, unlockAllLevelText, unlockAllLevelText1, removeAdText, removeAdText1;
    /// <summary>Videos watched toward the 2000- and 4000-coin offers of this menu (not saved).</summary>
    public int RewardIndex2000, RewardIndex4000;

    public Slider? slider;
    public Toggle? autoShootOn, autoShootOff;
    public AudioSource? clickSound;

    /// <summary>Delay before an outside link opens, in real time, so the click is heard first.</summary>
    public const float LinkDelay = 0.176f;

    /// <summary>
    /// Looked up at every use, so a manager that appears or goes away later is noticed; null makes
    /// the ?. calls on it do nothing.
    /// </summary>
    static AdsManager? Ads => FrontEndServices.Ads;
    static VersionCode? Analytics => FrontEndServices.Analytics;

    protected override void Awake() => instance = this;

    /// <summary>What every menu start writes: guns 0 and 3 owned and equipped, and the first-run settings once.
    /// A launch straight into a level (the command line, the bot) applies the same. True on the first run.</summary>
    public static bool ApplyStartValues()
    {
        // These four come before the first-run check, so they are set even when the method returns
        // false.
        PlayerPrefs.SetInt(Keys.WeaponOwned(0), 1);
        PlayerPrefs.SetInt(Keys.WeaponOwned(3), 1);
        PlayerPrefs.SetInt(Keys.Equip(0), 1);
        PlayerPrefs.SetInt(Keys.Equip(3), 1);
        // Oncer holds -1 once the defaults are stored. Any other value counts as a first run, and
        // after that the player's own settings are left alone.
        if (PlayerPrefs.GetInt(Keys.Oncer) == -1) return false;
        PlayerPrefs.SetInt(Keys.Music, 1);
        PlayerPrefs.SetInt(Keys.Sound, 1);
        PlayerPrefs.SetFloat(Keys.MouseSensitivity, 0.4f);
        PlayerPrefs.SetInt(Keys.FireMode, 1);
        PlayerPrefs.SetInt(Keys.LevelCount, 1);
        PlayerPrefs.SetInt(Keys.Oncer, -1);
        PlayerPrefs.SetInt(Keys.Star, 4);
        return true;
    }
    /// <summary>
    /// Clears the reference only if it is still this menu, so a newer menu whose Awake has already
    /// run is not wiped out by the old one going away.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        updateCoin();
        Application.targetFrameRate = 60;
        if (ApplyStartValues()) crossPromo?.SetActive(false);
        FillOfferTexts();

        var ads = Ads;
        if (EverythingUnlocked)
        {
            ads?.unlockallPanel?.SetActive(false);
            ads?.removeAdPanel_MainMenu?.SetActive(false);
        }
        else if (PlayerPrefs.GetInt(Keys.AdsUnlock) == 1) ads?.removeAdPanel_MainMenu?.SetActive(false);
        else StartCoroutine(Enable_removeAd());

        // the calendar's first refresh says whether a reward is due; asked before it, the answer is always no
        if (PlayerPrefs.GetInt(Keys.DailyReward) >= 2) StartCoroutine(ShowDailyRewardOnceRefreshed());
        checkInApps();
        AdjustSound();
        if (slider != null) slider.value = PlayerPrefs.GetFloat(Keys.MouseSensitivity);
        SwitchControls(PlayerPrefs.GetInt(Keys.FireMode));
        if (ads != null && ads.Nextadcheck) OnPlay();
        ads?.HideLargeBanner();
        ads?.ShowSmallBanner(1);
        Analytics?.MainMenu();
    }

    IEnumerator ShowDailyRewardOnceRefreshed()
    {
        float waited = 0f;
        // a calendar that never starts (its kit failed) must not hold the check for good
        while (DailyRewardsScreen.instance is { HasRefreshed: false } && waited < 5f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        Ads?.ShowDailyReward();
    }

    static string Count(string key) => PlayerPrefs.GetInt(key).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes a snapshot of the video counts, so a count that changes later needs another call. The
    /// two RewardIndex values belong to this menu object and start at 0 with a new one, while the
    /// other counts come from PlayerPrefs.
    /// </summary>
    void FillOfferTexts()
    {
        SetText(unlockAllText, Count(Keys.UnlockAll) + " / 20");
        SetText(unlockGunText, Count(Keys.UnlockAllGun) + " / 10");
        SetText(unlockGunText1, Count(Keys.UnlockAllGun) + " / 10");
        SetText(unlockAllLevelText, Count(Keys.UnlockAllLevel) + " / 10");
        SetText(unlockAllLevelText1, Count(Keys.UnlockAllLevel) + " / 10");
        SetText(removeAdText, Count(Keys.RemoveAd) + " / 10");
        SetText(removeAdText1, Count(Keys.RemoveAd) + " / 10");
        SetText(Text1000, "0 / 1");
        SetText(Text2000, RewardIndex2000.ToString(CultureInfo.InvariantCulture) + " / 2");
        SetText(Text4000, RewardIndex4000.ToString(CultureInfo.InvariantCulture) + " / 3");
    }

    static void SetText(Text? t, string s) { if (t != null) t.text = s; }
    static void Show(GameObject? g) => g?.SetActive(true);
    static void Hide(GameObject? g) => g?.SetActive(false);
    static void Interactable(GameObject? g, bool on) { var s = g?.GetComponent<Selectable>(); if (s != null) s.interactable = on; }
    /// <summary>A spent offer: out of reach and out of sight, as on every screen.</summary>
    static void Spent(GameObject? g) { Interactable(g, false); Hide(g); }

    IEnumerator Enable_removeAd()
    {
        yield return Wait.Seconds(1f);
        var ads = Ads;
        // started on the ad manager, which outlives this menu
        if (ads != null) ads.StartCoroutine(ads.showRemoveAdPanelmainmenu());
        yield return Wait.Seconds(1f);
        // Read again because the manager may have changed or gone during the wait.
        ads = Ads;
        if (ads != null) ads.StartCoroutine(ads.ShowUnlockAll());
    }

    /// <summary>Hides the offers that are spent, the home screen's copies as every other screen's. Never shows one again:
    /// that takes a new menu.</summary>
    public void checkInApps()
    {
        if (PlayerPrefs.GetInt(Keys.UnlockAllWeapon) == 1 || PlayerPrefs.GetInt(Keys.UnlockAllGun) > 9)
        {
            Hide(unlockAllGunBtn);
            Spent(unlockAllGunBtn1);
        }
        if (EverythingUnlocked)
        {
            Hide(unlockAllBtn); Hide(unlockAllGunBtn); Hide(unlockAllLevelBtn); Hide(removeAdBtn);
            Spent(unlockAllGunBtn1); Spent(unlockAllLevelBtn1); Spent(removeAdBtn1);
            var ads = Ads;
            Hide(ads?.unlockallPanel); Hide(ads?.removeAdPanel_MainMenu); Hide(ads?.removeAdPanel_GamePlay);
        }
        if (PlayerPrefs.GetInt(Keys.AdsUnlock) == 1)
        {
            Hide(removeAdBtn);
            Spent(removeAdBtn1);
        }
        if (PlayerPrefs.GetInt(Keys.UnlockAllLevel) > 9 || PlayerPrefs.GetInt(Keys.LevelCompletedTimeMode) > 58
            || PlayerPrefs.GetInt(Keys.LevelCompleted) > 58)
        {
            Hide(unlockAllLevelBtn);
            Spent(unlockAllLevelBtn1);
        }
    }

    // ---- the chain of screens ----

    public void OnPlay()
    {
        UiSound();
        Show(shopPanel);
        Hide(MainPanel1); Hide(MainPanel2);
        if (Ads != null) Ads.Nextadcheck = false;
        Analytics?.PlayClick();
    }

    public void Select()
    {
        UiSound();
        Show(modePanel);
        Hide(shopPanel);
        // Placement 1 here, 2 in OnNextMode and 3 in the loading controller: the number follows
        // the forward steps of the chain.
        showInter(1, 1);
        Analytics?.SelectClick();
    }

    public void OnModeSelection(int value)
    {
        var glow = modeHandler.instance?.glow;
        if (glow != null)
        {
            // Glows go off before the chosen one goes on. With value 1, entries 0 and 1 are
            // switched off and entry 1 is lit again. The bounds check lets a value without a glow
            // pass quietly.
            for (int i = 0; i < glow.Count && i < 2; i++) glow[i].SetActive(false);
            if (value >= 0 && value < glow.Count) glow[value].SetActive(true);
        }
        Show(modeNextBtn);
        // Stored even when no glow matches. The loading caption takes 0 as the classic mode and
        // any other value as the time mode.
        ModeIndex = value;
    }

    public void OnNextMode()
    {
        UiSound();
        Show(LevelPanel);
        Hide(modePanel);
        showInter(1, 2);
        Analytics?.ModeClick();
    }

    public void OnLevelBack()
    {
        UiSound();
        Show(modePanel);
        Hide(LevelPanel);
        // The steps back use the timed variant, which also swaps the large banner for the small
        // one.
        showInter_withTimer(1);
    }

    public void OnModeBack()
    {
        UiSound();
        Show(shopPanel);
        Hide(modePanel);
        showInter_withTimer(1);
    }

    public void OnGUnBack()
    {
        UiSound();
        Show(MainPanel1); Show(MainPanel2);
        Hide(shopPanel);
        // Drops the gun last browsed, so the index is back at 0 when the player returns to the
        // home screen.
        WeaponSelection.Gun_Index = 0;
        showInter_withTimer(1);
    }

    // ---- overlays ----

    public void OnSetting()
    {
        UiSound();
        Show(settingPanel);
        RefreshSoundIcons();
        Ads?.ShowLargeBanner(1);
        Analytics?.Setting();
    }

    /// <summary>
    /// Needs no banner call of its own: showInter_withTimer takes down the large banner that
    /// OnSetting asked for.
    /// </summary>
    public void crossSetting()
    {
        UiSound();
        Hide(settingPanel);
        showInter_withTimer(1);
    }

    public void onPlus_Shop()
    {
        UiSound();
        Show(insufficientCoinPanel);
        Analytics?.Store();
    }

    public void cross_Shop()
    {
        UiSound();
        Hide(insufficientCoinPanel);
        Ads?.HideLargeBanner();
        showInter_withTimer(1);
    }

    public void OnEXitGame()
    {
        UiSound();
        Show(quitPanel);
        // The home panels are hidden behind the dialog, so OnNoQuit has to show both again.
        Hide(MainPanel1); Hide(MainPanel2);
        Ads?.ShowLargeBanner(1);
        Analytics?.Exit();
    }

    public void OnNoQuit()
    {
        UiSound();
        Show(MainPanel1); Show(MainPanel2);
        Hide(quitPanel);
        Ads?.HideLargeBanner();
        showInter_withTimer(1);
    }

    public void OnYesQuit() => Application.Quit();

    /// <summary>Opens the star popup of the home screen.</summary>
    public void OnRatePopup() { UiSound(); Show(rateUsPopup); }

    /// <summary>Opens the star screen of the settings.</summary>
    public void OnRateScreen()
    {
        UiSound();
        // Goes through RateScene when one is assigned; the bare panel is the fallback.
        if (rateScene != null) rateScene.Open(); else Show(rateScreen);
    }

    public void ClosePopUp() { UiSound(); Hide(coinPopUp); Hide(notEnoughCoins); Hide(popUpPanel); }

    // ---- ads ----

    public void showInter(int index, int adPlacement) => Ads?.showInterstitialAd(index, adPlacement);

    /// <summary>
    /// The banner swap does not depend on whether an interstitial appeared, because the timed
    /// call's outcome is not looked at. Without a manager nothing happens.
    /// </summary>
    public void showInter_withTimer(int index)
    {
        var ads = Ads;
        if (ads == null) return;
        ads.showInterstitialAd_WithTimer(index);
        ads.HideLargeBanner();
        ads.ShowSmallBanner(1);
    }

    /// <summary>
    /// The purpose goes into a static field because ShowRewardedAd takes no argument, so it must be
    /// set before the call. A second request overwrites the first one's number.
    /// </summary>
    static void Rewarded(int purpose)
    {
        AdsManager.rewardType = purpose;
        FrontEndServices.Ads?.ShowRewardedAd();
    }

    public void WachAdUnlockAllGun() { UiSound(); Rewarded(6); }
    public void WachAdUnlockAllLevel() { UiSound(); Rewarded(7); }
    public void WatchAdUnlockAll() { UiSound(); Rewarded(8); }

    /// <summary>Twenty unlock-everything videos watched. (A first video, a count of 1, unlocks nothing yet and must
    /// not hide every offer.)</summary>
    public static bool EverythingUnlocked => PlayerPrefs.GetInt(Keys.UnlockAll) >= UnlockAllGoal;
    public const int UnlockAllGoal = 20;
    public void WatchAdRemoveAds() { UiSound(); Rewarded(9); }
    public void DoubleDailyReward() { UiSound(); Rewarded(11); }
    /// <summary>
    /// The value is a purpose number for the reward, like the 6 or 9 of its neighbours, and is not
    /// added to the balance here.
    /// </summary>
    public void freeCash(int value) { UiSound(); Rewarded(value); }

    // ---- settings ----

    public void OnSoundOn() { UiSound(); PlayerPrefs.SetInt(Keys.Sound, 0); AdjustSound(); }
    /// <summary>
    /// These handlers are named for the state being left: OnSoundOn stores 0 and mutes, OnSoundOff
    /// stores 1. AdjustSound must follow the write, since it reads the key back.
    /// </summary>
    public void OnSoundOff() { UiSound(); PlayerPrefs.SetInt(Keys.Sound, 1); AdjustSound(); }
    public void OnMusicOn() { UiSound(); PlayerPrefs.SetInt(Keys.Music, 0); AdjustSound(); }
    public void OnMusicOff() { UiSound(); PlayerPrefs.SetInt(Keys.Music, 1); AdjustSound(); }

    /// <summary>
    /// Music is switched by activating its whole object, sound by setting the listener's volume to
    /// 1 or 0. A stored value other than 1 counts as off.
    /// </summary>
    public void AdjustSound()
    {
        bool music = PlayerPrefs.GetInt(Keys.Music) == 1;
        bool sound = PlayerPrefs.GetInt(Keys.Sound) == 1;
        RefreshSoundIcons();
        backGroundMusic?.SetActive(music);
        AudioListener.volume = sound ? 1f : 0f;
    }

    /// <summary>
    /// Kept apart from AdjustSound so that OnSetting can redraw the icons without touching the
    /// audio.
    /// </summary>
    void RefreshSoundIcons()
    {
        bool music = PlayerPrefs.GetInt(Keys.Music) == 1;
        bool sound = PlayerPrefs.GetInt(Keys.Sound) == 1;
        musicOnImage?.SetActive(music);
        musicOffImage?.SetActive(!music);
        soundOnImage?.SetActive(sound);
        soundOffImage?.SetActive(!sound);
    }

    /// <summary>Bound to both fire-mode toggles' change.</summary>
    public void _ToggleAutoFire()
    {
        // The automatic toggle is tested first, so it wins if both are on. With neither on, the
        // stored mode stays as it is.
        if (autoShootOn != null && autoShootOn.isOn) SwitchControls(1);
        else if (autoShootOff != null && autoShootOff.isOn) SwitchControls(2);
    }

    /// <summary>The two fire-mode toggles act as one choice: the one just switched on wins, and switching
    /// the chosen one off again keeps the stored mode instead of leaving neither chosen.</summary>
    public void OnFireToggle(bool automatic, bool isOn)
    {
        // Settles the pair before _ToggleAutoFire reads it. Switching automatic off while mode 1
        // is stored goes to the else branch, which turns that toggle back on; the call below then
        // stores 1 again.
        if (isOn) SwitchControls(automatic ? 1 : 2);
        else SwitchControls(PlayerPrefs.GetInt(Keys.FireMode) == 1 ? 1 : 2);
        _ToggleAutoFire();
    }

    /// <summary>
    /// Stores the mode and makes the toggles agree: 1 selects automatic, any other number the
    /// second toggle. Setting them without notification keeps their change handlers from calling
    /// back into this method.
    /// </summary>
    public void SwitchControls(int number)
    {
        PlayerPrefs.SetInt(Keys.FireMode, number);
        autoShootOn?.SetIsOnWithoutNotify(number == 1);
        autoShootOff?.SetIsOnWithoutNotify(number != 1);
    }

    public void OnMouseSens()
    {
        if (slider != null) PlayerPrefs.SetFloat(Keys.MouseSensitivity, slider.value);
    }

    // ---- coins ----

    public void updateCoin()
    {
        // The counters hold copied text, so this has to run after a change of the balance, as
        // _GetCoins does.
        string coins = PlayerPrefs.GetInt(_GOLD_PP).ToString(CultureInfo.InvariantCulture);
        SetText(homeCoinText, coins);
        SetText(weaponCoinText, coins);
        SetText(levelCoinText, coins);
        SetText(shopPanelCoinText, coins);
    }

    public void _GetCoins(int index) => _GetCoins(index, "video");

    /// <summary>Coins with a sound and the balance texts; <paramref name="source"/> is what paid them.</summary>
    public void _GetCoins(int index, string source)
    {
        FrontEndServices.AddCoins(index, source);
        GameSounds.PlayCoins(index);
        updateCoin();
    }

    public void unlockAllGun()
    {
        // Marks guns 0 to ScreenGuns - 1 as owned. The flag stored afterwards is what checkInApps
        // reads, so the offer buttons stay as they are until that runs.
        for (int i = 0; i < GunTable.ScreenGuns; i++) PlayerPrefs.SetInt(Keys.WeaponOwned(i), 1);
        PlayerPrefs.SetInt(Keys.UnlockAllWeapon, 1);
    }

    /// <summary>The doubled daily reward: twice the reward just claimed, on top of what the claim paid.</summary>
    public void _DoubleDailyReward()
    {
        var daily = DailyRewardsScreen.instance;
        SetText(daily?.textReward, "REWARD DOUBLED");
        Hide(daily?.WatchAdBtn);
        // A reward of 100 adds 200 here, which makes 300 with the 100 already claimed. Without a
        // screen or a reward the amount is 0.
        _GetCoins((daily?.reward?.reward ?? 0) * 2);
        updateCoin();
    }

    public void ShowDaily()
    {
        var daily = DailyRewardsScreen.instance;
        if (daily == null) return;
        Show(daily.canvas);
        daily.Refresh();
        daily.SnapToReward();
    }
    public void ShowDailySpin() => Ads?.ShowDailySpin();

    public void shownAppReview() { UiSound(); InGameReviewsManager.instance?.ShowInAPPReview(); }

    // ---- outside links ----

    public void OnPriva() { UiSound(); Tween.DelayedCall(LinkDelay, _OnPrivacy); }
    /// <summary>
    /// Runs when the delayed call fires. StoreLinks.Open refuses a configured address that is not
    /// http or https, logs a warning and opens nothing.
    /// </summary>
    public void _OnPrivacy() => StoreLinks.Open(StoreLinks.PrivacyPolicy);

    public void OnMoreGames() { UiSound(); Tween.DelayedCall(LinkDelay, _OnMoreGames); }
    public void _OnMoreGames() => StoreLinks.Open(StoreLinks.Developer());

    /// <summary>
    /// Opens the store page in the same call as the click, without the LinkDelay used by the links
    /// above.
    /// </summary>
    public void OnRateUs()
    {
        UiSound();
        Analytics?.RateUs();
        StoreLinks.Open(StoreLinks.AppDetails());
    }

    public void UiSound()
    {
        // An inactive or disabled source is skipped, so handlers can call this whatever state the
        // menu's objects are in.
        if (clickSound != null && clickSound.isActiveAndEnabled) clickSound.PlayOneShot(clickSound.clip);
    }

    // ---- small routines ----

    public IEnumerator enablePopUpPanel()
    {
        yield return Wait.RealSeconds(0.6f);
        if (Game.FrontEnd.OverlayQueue.Instance is { } queue) queue.Show(popUpPanel);
        else Show(popUpPanel);
    }

    public IEnumerator showNativeBanner()
    {
        yield return Wait.Seconds(3.5f);
        // The manager is looked up after the wait, so the one present at that moment gets the
        // request.
        Ads?.ShowLargeBanner(1);
    }

    public IEnumerator quitApp()
    {
        // Leaves half a second of real time before quitting, where OnYesQuit quits at once.
        yield return Wait.RealSeconds(0.5f);
        Application.Quit();
    }
}
