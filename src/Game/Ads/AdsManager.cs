using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Shared;
using Engine.UI;
using Platform.Ads;
using Engine.Prefs;
using Game.FrontEnd;

namespace Game.Ads;

/// <summary>
/// The one ad manager, reached from every scene through <see cref="Instance"/>; it survives scene changes.
/// It owns the ad objects (two banners, an interstitial, two app-open ads, a rewarded video), starts the ad
/// network once the start-up allows it and watches that start, paces interstitials with a countdown in game
/// time, reacts when the player comes back to the game, and owns its notices and offer panels. Every decision
/// reads the remote values at the moment it is taken.
/// </summary>
public partial class AdsManager : Behaviour
{
    public static AdsManager? Instance { get => Registry.Get<AdsManager>(); set => Registry.Set(value); }
    /// <summary>The ad network has reported that it finished initialising.</summary>
    public static bool IsInitialize { get => Registry.State<SharedSelections>().adsInitialized; set => Registry.State<SharedSelections>().adsInitialized = value; }
    /// <summary>Purpose of the next rewarded video; the caller writes it just before asking.</summary>
    public static int rewardType { get => Registry.State<SharedSelections>().rewardType; set => Registry.State<SharedSelections>().rewardType = value; }

    // ---- settings ----
    public bool isTestAds;
    public string privacy_Policy = "https://studio.example/strikeforce/privacy";
    public string admob_AppID = "", admob_BannerID = "", admob_LargeBannerID = "", admob_InterID = "", admob_AppOpenID = "", admob_RewardedID = "";
    /// <summary>The test identifiers that <see cref="isTestAds"/> puts in place of the five units.</summary>
    public AdUnits testUnits = AdUnits.None;

    // ---- panels and texts of the ad manager's own layer ----
    public GameObject? AdMightAppear, adnotAvailible, Reward2xPanel, removeAdPanel_GamePlay, removeAdPanel_MainMenu,
        unlockallPanel, dailyrewardspanel, dailyspinpanel;
    public Text? removeAdText, removeAdText1;
    /// <summary>The notice's line: that no video is available, or that a video closed early paid nothing.</summary>
    public Text? adnotAvailibleText;
    public const string NoAdNotice = "No ad available right now";

    // ---- ad objects ----
    public BannerView? smallBannerView, largeBannerView;
    public InterstitialAd? interstitial;
    public AppOpenAd? appOpen, appOpen2;
    public RewardedAd? rewardedAd;

    // ---- state ----
    public float showTime;
    public float adDelay = 5f;
    public bool InterstitalRequest_Insession, IsReward_InSession;
    public bool isOpenAdAllow, noAppOpen, Nextadcheck;
    public int levelWiseOpenAdIndex, levelWiseIndex, winloseIndex;

    /// <summary>The last ad decisions with the rule behind each, newest last (the inspector shows them).</summary>
    public readonly AdDecisions Decisions = new();

    static readonly WaitForSeconds TwoSeconds = new(2f), OneSecond = new(1f);
    static readonly WaitForSecondsRealtime ThirtyRealSeconds = new(30f), NoAdRealTime = new(1.5f);

    /// <summary>The ad manager of the run: the live one, else a new one with its remote-value holder.</summary>
    public static AdsManager Create()
    {
        var live = Instance;
        if (live != null) return live;
        var rt = Runtime.Current;
        var setup = AdsSetup.For(rt);
        EnsureRemoteConfig(setup);

        var go = new GameObject("AdsManager");
        go.AddComponent<Canvas>(c => c.sortingOrder = 100);
        go.AddComponent<CanvasScaler>();
        // the notice never takes a click meant for what lies under it
        var notice = UiBuild.Panel("adnotAvailible", go.transform, new Color(0.08f, 0.08f, 0.1f, 0.92f),
            new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(460, 70));
        notice.raycastTarget = false;
        var noticeText = UiBuild.Label("adnotAvailibleText", notice.transform, NoAdNotice, 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 60));
        notice.gameObject.SetActive(false);
        var might = UiBuild.Panel("AdMightAppear", go.transform, new Color(0.08f, 0.08f, 0.1f, 0.92f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 90));
        might.raycastTarget = false;
        UiBuild.Label("AdMightAppearText", might.transform, "An ad may appear...", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80), bold: true);
        might.gameObject.SetActive(false);

        var ads = go.AddComponent<AdsManager>(a =>
        {
            a.adnotAvailible = notice.gameObject;
            a.adnotAvailibleText = noticeText;
            a.AdMightAppear = might.gameObject;
            a.privacy_Policy = FrontEndSettings.Current.PrivacyPolicyUrl;
            if (setup != null)
            {
                a.isTestAds = setup.IsTestAds;
                a.testUnits = setup.TestUnits;
                var u = setup.Units;
                a.admob_AppID = u.App; a.admob_BannerID = u.Banner; a.admob_LargeBannerID = u.LargeBanner;
                a.admob_InterID = u.Interstitial; a.admob_AppOpenID = u.AppOpen; a.admob_RewardedID = u.Rewarded;
            }
        });
        BannerCanvases.Create();
        go.AddComponent<AdInspector>();
        return ads;
    }

    /// <summary>The holder of the remote values lives with the ad manager for the whole run.</summary>
    static void EnsureRemoteConfig(AdsSetup? setup)
    {
        if (FireBaseRemoteConfig.instance != null) return;
        var holder = new GameObject("FireBaseRemoteConfig");
        DontDestroyOnLoad(holder);
        holder.AddComponent<FireBaseRemoteConfig>(r =>
        {
            // the values in force until the first successful fetch
            if (setup != null) foreach (var kv in setup.RemoteDefaults) r.Set(kv.Key, kv.Value);
        });
    }

    /// <summary>The remote values in force (this run's empty holder when none exists).</summary>
    internal static FireBaseRemoteConfig Remote => FireBaseRemoteConfig.instance ?? Registry.State<FireBaseRemoteConfig>();

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (Instance != this) Destroy(gameObject);
        if (isTestAds)
        {
            admob_BannerID = testUnits.Banner;
            admob_LargeBannerID = testUnits.Banner;
            admob_InterID = testUnits.Interstitial;
            admob_AppOpenID = testUnits.AppOpen;
            admob_RewardedID = testUnits.Rewarded;
        }
        Application.runInBackground = false;
    }

    protected override void Start()
    {
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
    }

    protected override void Update()
    {
        if (showTime > 0f) showTime -= Time.deltaTime;
    }

    // ---- gates ----

    internal static bool AdsRemoved => PlayerPrefs.GetInt(Keys.AdsUnlock) == 1;
    static bool HasNetwork => Application.internetReachability != NetworkReachability.NotReachable;

    // ---- start-up ----

    /// <summary>Started by the start-up flow once consent allows ads: waits 2 s of game time, then initialises.</summary>
    public IEnumerator Initailize_Ad()
    {
        yield return TwoSeconds;
        InitializeAd();
    }

    public void InitializeAd()
    {
        if (HasNetwork) AdNetwork.Initialize(HandleInitCompleteAction);
        StartCoroutine(check_Iitializaton());
    }

    void HandleInitCompleteAction(InitializationStatus status)
    {
        IsInitialize = true;
        var r = Remote;
        Decide("the ad network is initialised");
        if (!AdsRemoved)
        {
            if (FireBaseRemoteConfig.OurNetwork(r.interNetwork)) LoadInterstitialAd_Admob();
            if (FireBaseRemoteConfig.OurNetwork(r.smllBnrNetwork)) RequestBanner_Admob();
            if (FireBaseRemoteConfig.OurNetwork(r.rectBnrNetwork)) RequestLargeBanner_Admob();
            if (FireBaseRemoteConfig.OurNetwork(r.openAdNetwork))
            {
                levelWiseOpenAdIndex = FireBaseRemoteConfig.Integer(r.levelWiseOpenAd, 0);
                if (PlayerPrefs.GetInt(Keys.LevelCompleted) >= levelWiseOpenAdIndex)
                {
                    if (r.openAd == "1") LoadShowAppOpenAd_Admob();
                    else if (r.openAd == "2") { LoadShowAppOpenAd_Admob(); LoadShowAppOpenAd2_Admob(); }
                    else if (r.openAd == "3" && r.AppSwitch == "1") LoadAppOpenAd_Admob();
                }
            }
        }
        if (FireBaseRemoteConfig.OurNetwork(r.rewardNetwork)) LoadRewardedAd_Admob();
    }

    /// <summary>Every 30 s of real time: without a network hide the banners; not initialised yet, fetch the remote
    /// values again and start over.</summary>
    public IEnumerator check_Iitializaton()
    {
        while (true)
        {
            yield return ThirtyRealSeconds;
            if (!HasNetwork)
            {
                HideSmallBanner();
                HideLargeBanner();
                continue;
            }
            if (!IsInitialize)
            {
                FireBaseRemoteConfig.instance?.CheckRemoteConfigValues();
                InitializeAd();
                yield break;
            }
        }
    }

    /// <summary>Restarts pacing when "resetTimer" is "1".</summary>
    public void ResetTime()
    {
        var r = Remote;
        if (r.resetTimer != "1") return;
        adDelay = FireBaseRemoteConfig.Seconds(r.adDelay);
        showTime = adDelay;
    }

    // ---- returning to the game ----

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus) return;
        if (!isOpenAdAllow) { Decide("back in the game: nothing, no full-screen ad closed long enough ago"); return; }
        noAppOpen = false;
        string mode = Remote.AppSwitch;
        switch (mode)
        {
            case "1":
            case "":
                Decide($"back in the game, AppSwitch={Show(mode)}: the kept app-open ad");
                ShowAppOpen();
                break;
            case "2":
                Decide("back in the game, AppSwitch=2: paced interstitial");
                ShowInterstitial_withTimer_AtSwitch();
                break;
            case "3":
                Decide("back in the game, AppSwitch=3: unpaced interstitial");
                ShowInterstitial_AtSwitch();
                break;
            default:
                Decide($"back in the game, AppSwitch={Show(mode)}: nothing");
                break;
        }
    }

    /// <summary>Started when a full-screen ad closes: returning to the game may show an ad 2 s of game time later.</summary>
    public IEnumerator AllowAppswitch()
    {
        yield return TwoSeconds;
        isOpenAdAllow = true;
    }

    /// <summary>Shows the no-ad notice; a second request while it is up shows it for the full time again.</summary>
    void ShowNoAd() => ShowNotice(NoAdNotice);

    /// <summary>The notice panel with a line of its own, for the notice's time.</summary>
    void ShowNotice(string line)
    {
        if (adnotAvailibleText != null) adnotAvailibleText.text = line;
        if (noAdShowing != null) StopCoroutine(noAdShowing);
        noAdShowing = StartCoroutine(NoAd());
    }
    Coroutine? noAdShowing;

    /// <summary>The notice that no video is available, for 1.5 s of real time: a panel that holds the game at time
    /// scale 0 must not keep it up for good, and the notice never takes a click meant for what lies under it.</summary>
    public IEnumerator NoAd()
    {
        if (adnotAvailible != null) adnotAvailible.SetActive(true);
        yield return NoAdRealTime;
        if (adnotAvailible != null) adnotAvailible.SetActive(false);
    }

    public void privacyPolicy() => Application.OpenURL(privacy_Policy);
    public void testDebugger() { }

    // ---- the second network: nothing calls these, so selecting it switches the placement off ----

    public void InitializeInterstitialAds_Max() { }
    public void LoadInterstitial_Max() { if (HasNetwork) InterstitalRequest_Insession = true; }
    public void RequestAppOpenAd_Max() { }
    public void RequestRewardedAds_Max() { }
    public void LoadRewardedAd_Max() { if (HasNetwork) IsReward_InSession = true; }
    public void InitializeBannerAds() { }
    public void InitializeMRecAds() { }

    // ---- decisions, for the inspector ----

    internal void Decide(string rule) => Decisions.Add(Time.frameCount, rule);
    static string Show(string v) => v.Length == 0 ? "\"\"" : v;

    // ---- small helpers ----

    /// <summary>Shows or hides a panel of a scene that may be gone already.</summary>
    static void SetPanel(GameObject? panel, bool on)
    {
        if (panel == null || panel.IsDestroyed) return;
        // a pop-up over the screen waits for its turn, so it never opens under an ad or over another panel
        var queue = Game.FrontEnd.OverlayQueue.Instance;
        if (queue != null && queue.IsOverlay(panel))
        {
            if (on) queue.Show(panel);
            else queue.Cancel(panel);
            if (on) return;
        }
        panel.SetActive(on);
    }

    /// <summary>True (and the reason noted) when an ad that interrupts must not open: a panel is over the screen.</summary>
    bool HeldBack(string what)
    {
        var up = Game.FrontEnd.OverlayQueue.Instance?.Up;
        if (up == null) return false;
        Decide($"{what}: held back, {up.name} is up");
        return true;
    }
}
