using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Game.Services;
using Game.Shared;

namespace Game.LevelPlay;

/// <summary>
/// The level controller of the level scene (scene 2): places the level's player rig and enemy group,
/// publishes the enemy total, holds the game behind the briefing, and watches "EnemyKilled" and
/// "PlayerKill" every frame to start the win or the loss. The result flow and the pause and settings
/// handlers live in the other parts of this class.
/// </summary>
public partial class GameplayControl : Behaviour
{
    public static GameplayControl? instance { get => Registry.Get<GameplayControl>(); set => Registry.Set(value); }

    public const string _GOLD_PP = Keys.Gold;
    public const string _LEVEL_COMPLETED_PP = Keys.LevelCompleted;
    public const string _LEVEL_COMPLETED_TIME_MODE_PP = Keys.LevelCompletedTimeMode;

    /// <summary>Layouts with their own entries; every level above this reuses one of 15 to 29.</summary>
    public const int OwnLayouts = 30;
    public const int ReusedLayoutMin = 15, ReusedLayoutMax = 29;

    // ---- per-level tables, indexed by layout number - 1 ----
    public GameObject?[] playerMain = new GameObject?[OwnLayouts];
    public GameObject?[] levelSpawn = new GameObject?[OwnLayouts];
    public int[] enemiesNumber = new int[OwnLayouts];

    // ---- scene objects ----
    public GameObject? timer, bgMusic, playerControls, explosives, winPanel, losePanel, pausePanel, loadingPanel,
        soundOn, soundOff, musicOn, musicOff, minimap, autoFireOn, autofireOf, fadePanel, gunChanger, hudSystem,
        tapToHome, TapToRestart, congrulationPanel, rewardBtn, DoubleRewardImage, crossPromo, miniTutorial,
        winPanelTutorial, Reward2xPanel, removeAdBtn, missionPanel, blackPanel;
    public Text? scoreText, levelLabel, levelLabel2, headShotText, levelRewardText, numberEnemies, removeAdText, missionText, missionTarget;
    public Toggle? autoShootOn, autoShootOff;
    public Slider? mouseSlider;
    public AudioSource? clickSound;

    // ---- debug override ----
    public bool is_Debug_Level;
    public int Debug_Level_Number;

    // ---- state ----
    public int levelNumber;
    int newLevelNumber;
    public int totalEnemies;
    public int enemiesKilled;
    public int playerKill;
    /// <summary>Killing headshots of the running level.</summary>
    public int headShotIndex;
    public int totalReward;
    public bool IsPaused;
    public bool onceTimeStart;
    public bool allowUpdate;
    public bool winOnce;
    public bool failOnce = true;
    public Camera? mainCamera;

    float playStart;
    /// <summary>Game time since the level started: the briefing and the panels that hold the game do not count.</summary>
    public float PlaySeconds => Time.time - playStart;

    /// <summary>The layout the level plays on: its own up to 30, the drawn one above.</summary>
    public int layoutIndex => levelNumber <= OwnLayouts ? levelNumber : newLevelNumber;

    static readonly WaitForSeconds TwoSeconds = new(2f), OneSecond = new(1f);

    // what the kills text shows now, so it is rebuilt only when a count changes
    int shownKills = int.MinValue, shownTotal = int.MinValue;
    bool missingLayoutLogged;

    protected override void Awake() => instance = this;
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // The hold on game time belongs to this level: the scene that follows (the menu, the loader) must
        // not start with its clock stopped, whichever way the level was left.
        if (IsPaused) Time.timeScale = 1f;
    }

    /// <summary>The scene builder draws the reused layout of a level above 30 before it builds it, so the
    /// controller plays on the layout that exists instead of drawing a second time.</summary>
    internal void UseReusedLayout(int layout) => newLevelNumber = layout;

    /// <summary>The layout a level plays on, given the drawn one for levels above 30.</summary>
    public static int LayoutFor(int level, int reused) => level <= OwnLayouts ? level : reused;

    // ---- level start ----

    protected override void Start()
    {
        VersionCode.instance?.GamePlayStart();
        Time.timeScale = 1f;
        autoFire();
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = SystemInfo.systemMemorySize <= 4096 ? 30 : 60;
        OnStartClick();
        StartCoroutine(waitExplosvies());
        StartCoroutine(Enable_missionPanel());

        levelNumber = MainMenuUI.levelIndex + 1;
        SetText(levelLabel, "Lvl" + Num(levelNumber));
        SetText(levelLabel2, "Level " + Num(levelNumber));
        if (levelNumber > OwnLayouts && !IsReusedLayout(newLevelNumber)) newLevelNumber = DrawReusedLayout(levelNumber);
        if (is_Debug_Level)
        {
            levelNumber = Debug_Level_Number;
            if (levelNumber > OwnLayouts && !IsReusedLayout(newLevelNumber)) newLevelNumber = DrawReusedLayout(levelNumber);
        }

        SwitchControls(PlayerPrefs.GetInt(Keys.FireMode));
        PlayerPrefs.SetInt(Keys.EnemyKilled, 0);
        PlayerPrefs.SetInt(Keys.PlayerKill, 0);
        PlayerPrefs.SetInt(Keys.TotalEnemies, -1);
        AdjustSound();
        CrossPromo();
        Show(hudSystem, true);
        if (mouseSlider != null) mouseSlider.value = PlayerPrefs.GetFloat(Keys.MouseSensitivity);
        SetText(removeAdText, Num(PlayerPrefs.GetInt(Keys.RemoveAd)) + " / 10");
        if (CustomPlay.Current is { } custom)
        {
            // a level of the player's own: classic rules, and nothing of it in the campaign's figures
            SetText(levelLabel, "CUSTOM");
            SetText(levelLabel2, custom.Level?.Name ?? custom.Key);
            Show(timer, false);
        }
        else if (MainMenuUI.ModeIndex != 0)
        {
            Show(timer, true);
            VersionCode.instance?.TimeLevelStart(MainMenuUI.levelIndex);
        }
        else
        {
            Show(timer, false);
            VersionCode.instance?.ClassicLevelStart(MainMenuUI.levelIndex);
        }
        playStart = Time.time;
        Game.Services.PlayEvents.LevelStep(this, "start", 0f);
        AdsManager.Instance?.HideLargeBanner();
    }

    public static bool IsReusedLayout(int layout) => layout >= ReusedLayoutMin && layout <= ReusedLayoutMax;
    /// <summary>The number a level above 30 plays with: the layout it reuses and the kills it asks for, 15 to 29.
    /// Drawn from the run's seed, the level and how many such levels this run has started, so the levels of one
    /// run differ (a fixed headless seed included), the same run replays the same, and a restart draws anew.</summary>
    public static int DrawReusedLayout(int level)
    {
        var draws = Registry.State<ReusedLayoutDraws>();
        int start = draws.starts++;
        ulong h = Mix(Mix(Mix(0x9E3779B97F4A7C15UL ^ (uint)Runtime.Current.Options.Seed) ^ (uint)level) ^ (uint)start);
        return ReusedLayoutMin + (int)(h % (ulong)(ReusedLayoutMax - ReusedLayoutMin + 1));
    }

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    sealed class ReusedLayoutDraws { public int starts; }

    public void OnStartClick()
    {
        StartCoroutine(waitCamera());
        Time.timeScale = 1f;
        onceTimeStart = true;
    }

    // ---- settings used by the start and by the pause panel ----

    /// <summary>Shows the automatic-fire controls for "FireMode" 1 and the manual ones otherwise.</summary>
    public void autoFire()
    {
        bool auto = PlayerPrefs.GetInt(Keys.FireMode) == 1;
        Show(autoFireOn, auto);
        Show(autofireOf, !auto);
    }

    public void SwitchControls(int number)
    {
        PlayerPrefs.SetInt(Keys.FireMode, number);
        // without notifying: the toggles' own handler calls back in here
        autoShootOn?.SetIsOnWithoutNotify(number == 1);
        autoShootOff?.SetIsOnWithoutNotify(number != 1);
    }

    public void AdjustSound()
    {
        switch (PlayerPrefs.GetInt(Keys.Sound))
        {
            case 1: AudioListener.volume = 1f; Show(soundOn, true); Show(soundOff, false); break;
            case 0: AudioListener.volume = 0f; Show(soundOn, false); Show(soundOff, true); break;
        }
        switch (PlayerPrefs.GetInt(Keys.Music))
        {
            case 1: Show(bgMusic, true); Show(musicOn, true); Show(musicOff, false); break;
            case 0: Show(bgMusic, false); Show(musicOn, false); Show(musicOff, true); break;
        }
    }

    public void CrossPromo() => Show(crossPromo, false);

    // ---- routines of the start ----

    IEnumerator waitCamera()
    {
        yield return TwoSeconds;
        var cam = GameObject.FindWithTag("MainCamera");
        mainCamera = cam != null ? cam.GetComponent<Camera>() : null;
    }

    IEnumerator waitExplosvies()
    {
        yield return TwoSeconds;
        Show(explosives, true);
    }

    IEnumerator Enable_missionPanel()
    {
        Show(blackPanel, true);
        yield return OneSecond;
        Show(missionPanel, true);
        Show(blackPanel, false);
        IsPaused = true;
        AdsManager.Instance?.ShowLargeBanner(2);
        Time.timeScale = 0f;
    }

    /// <summary>The player closes the briefing.</summary>
    public void Disable_missionPanel()
    {
        // only the briefing is released here: a stray call must not free a level held by a result panel
        if (missionPanel != null && !missionPanel.activeSelf) return;
        UiSound(); // START MISSION clicks like every other button
        AdsManager.Instance?.HideLargeBanner();
        AdsManager.Instance?.ShowSmallBanner(2);
        Show(missionPanel, false);
        IsPaused = false;
        Time.timeScale = 1f;
    }

    IEnumerator waitLevelStart()
    {
        yield return Wait.EndOfFrame;
        Show(LayoutEntry(levelSpawn), true);
        totalEnemies = PlayerPrefs.GetInt(Keys.TotalEnemies);
        winOnce = true;
        allowUpdate = true;
        Show(minimap, true);
    }

    // ---- the loop ----

    protected override void Update()
    {
        if (IsPaused) Time.timeScale = 0f;

        if (onceTimeStart)
        {
            onceTimeStart = false;
            Show(LayoutEntry(playerMain), true);
            StartCoroutine(waitLevelStart());
            PlayerPrefs.SetInt(Keys.TotalEnemies, LevelTotal());
        }

        playerKill = PlayerPrefs.GetInt(Keys.PlayerKill);
        if (playerKill == 1 && failOnce)
        {
            PlayerPrefs.SetInt(Keys.Fail, 2);
            failOnce = false;
            Show(minimap, false);
            StartCoroutine(waitFail());
        }

        enemiesKilled = PlayerPrefs.GetInt(Keys.EnemyKilled);
        if (enemiesKilled != shownKills || totalEnemies != shownTotal)
        {
            // every kill count of the level read at once, as it starts
            if (totalEnemies != shownTotal) ShownTexts.PrepareCounts(totalEnemies, totalEnemies, totalEnemies);
            shownKills = enemiesKilled;
            shownTotal = totalEnemies;
            SetText(numberEnemies, ShownTexts.Pair(enemiesKilled, totalEnemies));
        }

        if (WinReached(enemiesKilled))
        {
            PlayerPrefs.SetInt(Keys.Death, 0);
            winOnce = false;
            StartCoroutine(Level_Clear());
        }
    }

    /// <summary>At least, not exactly, the total: two enemies that die in the same frame raise the counter
    /// by two between reads, and an exact test would miss the win for good.</summary>
    bool WinReached(int kills) => allowUpdate && winOnce && totalEnemies >= 0 && kills >= totalEnemies;

    /// <summary>Enemies to kill: the entry of the layout the level plays on; a level above 30 asks for the number
    /// drawn for it (the scene gives its reused layout the reinforcements to make that many).</summary>
    int LevelTotal()
    {
        if (levelNumber > OwnLayouts && IsReusedLayout(newLevelNumber)) return newLevelNumber;
        int i = layoutIndex - 1;
        if (i < 0 || i >= enemiesNumber.Length)
        {
            LogMissingLayout();
            return 0;
        }
        return enemiesNumber[i];
    }

    GameObject? LayoutEntry(GameObject?[] table)
    {
        int i = layoutIndex - 1;
        var entry = i >= 0 && i < table.Length ? table[i] : null;
        if (entry == null) LogMissingLayout();
        return entry;
    }

    void LogMissingLayout()
    {
        if (missingLayoutLogged) return;
        missingLayoutLogged = true;
        Debug.LogWarning($"GameplayControl: level {levelNumber} has no layout {layoutIndex} in this scene");
    }

    // ---- small helpers ----

    static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }
    static void SetText(Text? t, string s) { if (t != null) t.text = s; }
    static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void UiSound() { if (clickSound != null) clickSound.Play(); }
}
