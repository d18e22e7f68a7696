using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The one ad manager, reached from every scene through <see cref="Instance"/>; it survives scene changes.
/// This build's ad network never finishes initialising: every request is accepted and shows nothing,
/// except that a rewarded request shows the "no ad available" notice and the next-level moment still
/// moves on to the next level.
/// </summary>
public partial class AdsManager : Behaviour
{
    public static AdsManager? Instance { get => Registry.Get<AdsManager>(); set => Registry.Set(value); }
    public static bool IsInitialize { get => Registry.State<SharedSelections>().adsInitialized; set => Registry.State<SharedSelections>().adsInitialized = value; }
    /// <summary>Purpose of the next rewarded video; the caller writes it just before asking.</summary>
    public static int rewardType { get => Registry.State<SharedSelections>().rewardType; set => Registry.State<SharedSelections>().rewardType = value; }

    public string privacy_Policy = "https://studio.example/strikeforce/privacy";
    public bool Nextadcheck;
    public GameObject? adnotAvailible, AdMightAppear, Reward2xPanel, removeAdPanel_GamePlay, removeAdPanel_MainMenu,
        unlockallPanel, dailyrewardspanel, dailyspinpanel;
    public Text? removeAdText, removeAdText1;
    public float showTime;

    // Real time: the win and lose panels hold game time at 0, and the notice must still go away.
    static readonly WaitForSecondsRealtime NoAdTime = new(1.5f);
    Coroutine? noAdShowing;

    /// <summary>Creates the ad manager of a scene; the first one ever stays, later ones remove themselves.</summary>
    public static AdsManager Create()
    {
        var go = new GameObject("AdsManager");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        go.AddComponent<CanvasScaler>();
        var notice = UiBuild.Panel("adnotAvailible", go.transform, new Color(0.08f, 0.08f, 0.1f, 0.92f),
            new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(460, 70));
        var text = UiBuild.Label("adnotAvailibleText", notice.transform, "No ad available right now", 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 60));
        // a notice only: the buttons under it keep their clicks
        notice.raycastTarget = false;
        text.raycastTarget = false;
        notice.gameObject.SetActive(false);
        return go.AddComponent<AdsManager>(a => a.adnotAvailible = notice.gameObject);
    }

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (Instance != this) Destroy(gameObject);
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

    // ---- banners ----
    public void ShowSmallBanner(int index) { }
    public void HideSmallBanner() { }
    public void ShowLargeBanner(int index) { }
    public void HideLargeBanner() { }

    // ---- interstitials ----

    /// <summary>The interstitial of an ad moment. The next-level moment (3) also performs the move to the next level.</summary>
    public void showInterstitialAd(int value, int AdPlacementIndex)
    {
        if (!IsInitialize)
        {
            if (value == 3) StartCoroutine(OnNextLoading(AdPlacementIndex));
            return;
        }
    }

    public void showInterstitialAd_WithTimer(int value) { }
    public IEnumerator ShowInterstitial_withTimer(int Index) { yield break; }
    public IEnumerator ShowInterstitial(int Index, int AdPlacement) { yield break; }

    /// <summary>The move to the next level after a win, chosen by the remote value "OnNextAd".</summary>
    public IEnumerator OnNextLoading(int lvlNo)
    {
        string mode = FireBaseRemoteConfig.instance?.OnNextAd ?? "";
        switch (mode)
        {
            case "0":
                yield return Wait.RealSeconds(3f);
                SceneManager.LoadScene(3);
                break;
            case "1":
            case "":
                if (lvlNo % 2 == 1)
                {
                    ShowLargeBanner(2);
                    yield return Wait.RealSeconds(3f);
                }
                else
                {
                    StartCoroutine(ShowInterstitial(2, 0));
                    yield return Wait.RealSeconds(6f);
                }
                SceneManager.LoadScene(2);
                break;
            case "2":
                StartCoroutine(ShowInterstitial(2, 0));
                yield return Wait.RealSeconds(6f);
                SceneManager.LoadScene(2);
                break;
            case "3":
                yield return Wait.RealSeconds(3f);
                Nextadcheck = true;
                SceneManager.LoadScene(1);
                break;
            default:
                Debug.LogWarning($"OnNextAd value '{mode}' opens no scene");
                break;
        }
    }

    // ---- rewarded ----

    /// <summary>A rewarded video for the purpose in <see cref="rewardType"/>; without an ad, a short notice.</summary>
    public void ShowRewardedAd()
    {
        if (!IsInitialize || Application.internetReachability == NetworkReachability.NotReachable)
        {
            // a second request while the notice is up shows it for the full time again
            if (noAdShowing != null) StopCoroutine(noAdShowing);
            noAdShowing = StartCoroutine(NoAd());
            return;
        }
    }

    public IEnumerator NoAd()
    {
        if (adnotAvailible != null) adnotAvailible.SetActive(true);
        yield return NoAdTime;
        if (adnotAvailible != null) adnotAvailible.SetActive(false);
    }

    // ---- offers and panels ----
    public void show2xPanel(int lvlNo) { }
    public void showRemoveAdPanelGameplay(int lvlNo) { }
    public IEnumerator showRemoveAdPanelmainmenu() { yield break; }
    public IEnumerator ShowUnlockAll() { yield break; }
    public void ShowDailyReward() { }
    public void ShowDailySpin() { }
    public IEnumerator Initailize_Ad() { yield return Wait.Seconds(2f); InitializeAd(); }
    public void InitializeAd() { }
    public IEnumerator _removeAd() { yield return Wait.RealSeconds(1f); }
    public void ResetTime() { }
    public void privacyPolicy() => Application.OpenURL(privacy_Policy);
    public void testDebugger() { }
}
