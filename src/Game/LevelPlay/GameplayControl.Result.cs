using System;
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Game.Ads;
using Game.Enemies;
using Game.FrontEnd;
using Game.Rating;
using Game.Services;
using Game.Shared;

namespace Game.LevelPlay;

// The end of a level: the win and loss sequences, the rewards and every way out of the level.
public partial class GameplayControl
{
    public const int LastLevel = 60;

    /// <summary>Which panel the player leaves the level from, for the analytics.</summary>
    string LeftFrom => outcome switch { Outcome.Won => "win", Outcome.Lost => "lose", _ => pausedByPanel ? "pause" : "play" };

    enum Outcome { None, Won, Lost }
    Outcome outcome;
    bool rewardsOpen, doubleRewardPaid, multiplierPaid, leaving;

    static readonly WaitForSeconds BeforeCongratulation = new(1.5f), BeforeWinPanel = new(3f), BeforeLosePanel = new(5f);
    static readonly WaitForSecondsRealtime ThreeRealSeconds = new(3f), FourRealSeconds = new(4f), SixRealSeconds = new(6f);

    // A level ends once: the first sequence to begin decides it. When the last kill and the player's death
    // (or the end of the countdown) fall in the same frame the win is taken, since the mission was done.
    bool BeginWin()
    {
        if (outcome != Outcome.None) return false;
        outcome = Outcome.Won;
        return true;
    }

    bool BeginLoss()
    {
        if (outcome != Outcome.None) return false;
        if (WinReached(PlayerPrefs.GetInt(Keys.EnemyKilled))) return false;
        outcome = Outcome.Lost;
        return true;
    }

    // ---- win ----

    IEnumerator Level_Clear()
    {
        if (!BeginWin()) yield break;
        if (CustomPlay.Current is { } custom)
        {
            StartCoroutine(CustomWin(custom));
            yield break;
        }
        string key = MainMenuUI.ModeIndex != 0 ? _LEVEL_COMPLETED_TIME_MODE_PP : _LEVEL_COMPLETED_PP;
        if (PlayerPrefs.GetInt(key) <= MainMenuUI.levelIndex) PlayerPrefs.SetInt(key, levelNumber);
        // The coins go into the same save as the unlock: a game closed before the win panel shows must not
        // keep the level and lose its pay. The panel still counts them out when it opens.
        int levelReward = levelNumber * 100;
        totalReward = levelReward + headShotIndex * 100;
        AddGold(levelReward, "win");
        FrontEndServices.AddCoins(headShotIndex * 100, "headshot");
        PlayEvents.LevelStep(this, "win", PlaySeconds);
        if (MainMenuUI.ModeIndex != 0) VersionCode.instance?.TimeLevelEnd(MainMenuUI.levelIndex);
        else VersionCode.instance?.ClassicLevelEnd(MainMenuUI.levelIndex);

        Show(playerControls, false);
        yield return BeforeCongratulation;
        Show(congrulationPanel, true);
        yield return BeforeWinPanel;

        Show(bgMusic, false);
        showInter(2, levelNumber);
        Show(winPanel, true);
        Sting(GameSounds.Win);
        AdsManager.Instance?.show2xPanel(levelNumber);
        AdsManager.Instance?.showRemoveAdPanelGameplay(levelNumber);

        SetText(headShotText, Num(headShotIndex) + " x " + "100");
        SetText(levelRewardText, Num(levelReward));
        SetText(scoreText, Num(totalReward));
        rewardsOpen = true;

        if (mainCamera != null) mainCamera.farClipPlane = 1f;
        StartCoroutine(disableEnemies());

        bool firstWin = PlayerPrefs.GetInt(Keys.MainTuto) != 1;
        if (firstWin) PlayerPrefs.SetInt(Keys.MainTuto, 1);
        Show(miniTutorial, firstWin);
        Show(winPanelTutorial, firstWin);

        IsPaused = true;
        Time.timeScale = 0f;
    }

    /// <summary>A custom level won: its own progress keys, no coins, no unlocks, no interstitial.</summary>
    IEnumerator CustomWin(CustomPlay custom)
    {
        Levels.CustomLevels.RecordWin(custom.Key, Time.timeSinceLevelLoad);
        totalReward = 0;
        Show(playerControls, false);
        yield return BeforeCongratulation;
        Show(congrulationPanel, true);
        yield return BeforeWinPanel;
        Show(bgMusic, false);
        Show(winPanel, true);
        Sting(GameSounds.Win);
        SetText(headShotText, Num(headShotIndex));
        SetText(levelRewardText, "0");
        SetText(scoreText, "0");
        if (mainCamera != null) mainCamera.farClipPlane = 1f;
        StartCoroutine(disableEnemies());
        IsPaused = true;
        Time.timeScale = 0f;
    }

    // ---- loss ----

    /// <summary>The loss sequence; the time mode's countdown starts it too, on its own object.</summary>
    public IEnumerator waitFail()
    {
        if (!BeginLoss()) yield break;
        PlayEvents.LevelStep(this, "loss", PlaySeconds);
        Show(playerControls, false);
        Show(fadePanel, false);
        Show(gunChanger, false);
        yield return BeforeLosePanel;

        if (!CustomPlay.Active)
        {
            PlayerPrefs.SetInt(Keys.Death, PlayerPrefs.GetInt(Keys.Death) + 1);
            showInter(2, levelNumber);
        }
        StartCoroutine(disableEnemies());
        Show(losePanel, true);
        Sting(GameSounds.Lose);
        if (mainCamera != null) mainCamera.farClipPlane = 1f;
        IsPaused = true;
        AudioListener.volume = 0f;
        Time.timeScale = 0f;
    }

    /// <summary>Stops up to seven of our own enemy agents behind the result panel; the kits' enemies are left.</summary>
    IEnumerator disableEnemies()
    {
        yield return FourRealSeconds;
        for (int i = 0; i < 7; i++)
        {
            var agent = FindActiveEnemyAgent();
            if (agent != null) agent.gameObject.SetActive(false);
        }
    }

    static Behaviour? FindActiveEnemyAgent() => FindObjectOfType<AI>();

    // ---- rewards by video ----

    public void DoubleReward()
    {
        UiSound();
        Time.timeScale = 1f; // the loop puts it back to 0 next frame while paused
        Debug.Log("Yes2");
        AdsManager.rewardType = 1;
        AdsManager.Instance?.ShowRewardedAd();
    }

    /// <summary>Paid doubled-reward video. Pays once per win: a later video that reuses the last purpose
    /// must not double the reward again.</summary>
    public void _DoubleReward()
    {
        if (!rewardsOpen || doubleRewardPaid) return;
        doubleRewardPaid = true;
        AddGold(totalReward, "video");
        totalReward *= 2;
        Show(rewardBtn, false);
        SetText(scoreText, Num(totalReward / 2) + " * 2 = " + Num(totalReward));
        Show(DoubleRewardImage, true);
    }

    public void Reward2x()
    {
        UiSound();
        Time.timeScale = 1f;
        AdsManager.rewardType = 5;
        AdsManager.Instance?.ShowRewardedAd();
    }

    /// <summary>Paid multiplier video: the picked multiplier times 200 coins, once per win.</summary>
    public void _Double2xReward()
    {
        if (!rewardsOpen || multiplierPaid) return;
        multiplierPaid = true;
        int coins = (RewardIndex.instance?.RewardValue ?? 0) * 200;
        AddGold(coins, "video");
        SetText(scoreText, "YOU GOT TOTAL REWARD OF " + Num(coins));
        Show(DoubleRewardImage, true);
        Show(rewardBtn, false);
        Show(Reward2xPanel, false);
        Show(AdsManager.Instance?.Reward2xPanel, false);
    }

    public void skipReward2xPanel() => Show(Reward2xPanel, false);

    // ---- next level ----

    public void Next()
    {
        UiSound();
        OnWinNext();
    }

    public void OnWinNext()
    {
        if (leaving) return;
        if (CustomPlay.Active) { LeaveCustom(); return; }
        leaving = true;
        Time.timeScale = 1f;
        UiSound();
        PlayEvents.LevelStep(this, "next", PlaySeconds);
        MainMenuUI.levelIndex = levelNumber < LastLevel ? MainMenuUI.levelIndex + 1 : 0;
        PlayerPrefs.SetInt(Keys.InGame, 1);
        GC.Collect();
        if (levelNumber >= PlayerPrefs.GetInt(Keys.LevelCount)) PlayerPrefs.SetInt(Keys.LevelCount, levelNumber + 1);
        StartCoroutine(loadingOnNext());
    }

    IEnumerator loadingOnNext()
    {
        AudioListener.volume = 0f;
        Show(bgMusic, false);
        Show(loadingPanel, true);
        yield return ThreeRealSeconds;
        // the ad manager moves on to the next level; without one the level would stay on the loading panel
        if (AdsManager.Instance != null) showInter(3, levelNumber);
        else SceneManager.LoadScene(2);
    }

    // ---- home and restart ----

    public void home()
    {
        if (CustomPlay.Active) { OnMainMenu(); return; }
        UiSound();
        Show(tapToHome, true);
        AddGold(100, "leave");
        if (PlayerPrefs.GetInt(Keys.AdFirstTime) != 1) PlayerPrefs.SetInt(Keys.AdFirstTime, 1);
    }

    public void Restart()
    {
        if (CustomPlay.Active) { OnRestart(); return; }
        UiSound();
        Show(TapToRestart, true);
        AddGold(100, "leave");
    }

    public void OnMainMenu()
    {
        if (leaving) return;
        if (CustomPlay.Active) { LeaveCustom(); return; }
        leaving = true;
        Time.timeScale = 1f;
        UiSound();
        StartCoroutine(loadingWait(1));
        VersionCode.instance?.Home();
        PlayEvents.LevelStep(this, "home", PlaySeconds, LeftFrom);
    }

    public void OnRestart()
    {
        if (leaving) return;
        leaving = true;
        Time.timeScale = 1f;
        UiSound();
        StartCoroutine(loadingWait(2));
        VersionCode.instance?.Restart();
        PlayEvents.LevelStep(this, "restart", PlaySeconds, LeftFrom);
    }

    IEnumerator loadingWait(int index)
    {
        AudioListener.volume = 0f;
        Show(bgMusic, false);
        Show(loadingPanel, true);
        AdsManager.Instance?.ShowLargeBanner(2);
        yield return ThreeRealSeconds;
        if (!CustomPlay.Active)
        {
            showInter(4, 0);
            yield return FourRealSeconds;
        }
        SceneManager.LoadScene(index);
    }

    /// <summary>Out of a custom level: back to the editor after a play test, else to the level screen's CUSTOM page.</summary>
    void LeaveCustom()
    {
        leaving = true;
        Time.timeScale = 1f;
        UiSound();
        StartCoroutine(leavingCustom());
    }

    IEnumerator leavingCustom()
    {
        AudioListener.volume = 0f;
        Show(bgMusic, false);
        Show(loadingPanel, true);
        yield return OneRealSecond;
        AdjustSound();
        int scene = CustomPlay.Leave();
        Debug.Log($"custom level: leaving for scene {scene}");
        SceneManager.LoadScene(scene);
    }

    static readonly WaitForSecondsRealtime OneRealSecond = new(1f);

    // ---- skip the level by video ----

    public void skipLevel()
    {
        UiSound();
        Time.timeScale = 1f;
        AdsManager.rewardType = 2;
        AdsManager.Instance?.ShowRewardedAd();
    }

    /// <summary>Paid skip video: on to the next level number, without unlocking it.</summary>
    public void _skipLevel()
    {
        if (leaving || CustomPlay.Active) return;
        leaving = true;
        PlayEvents.LevelStep(this, "skip", PlaySeconds, LeftFrom);
        StartCoroutine(loadingWaitOnSkip());
    }

    IEnumerator loadingWaitOnSkip()
    {
        AudioListener.volume = 0f;
        MainMenuUI.levelIndex += 1;
        Show(bgMusic, false);
        Show(loadingPanel, true);
        IsPaused = false;
        AdsManager.Instance?.ShowLargeBanner(2);
        yield return SixRealSeconds;
        SceneManager.LoadScene(2);
    }

    // ---- rate and ad pass-throughs ----

    public void rateUs()
    {
        VersionCode.instance?.RateUs();
        StoreLinks.Open(StoreLinks.AppDetails(Application.identifier));
    }

    public void showInter(int index, int adPlacement) => AdsManager.Instance?.showInterstitialAd(index, adPlacement);
    public void showInter_withTimer(int index) => AdsManager.Instance?.showInterstitialAd_WithTimer(index);

}
