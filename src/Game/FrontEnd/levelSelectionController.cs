using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.Shared;

namespace Game.FrontEnd;

/// <summary>
/// The level screen: sixty levels per mode on pages of ten, open up to the mode's progress, the next
/// level to play highlighted, a video offer for a locked one, and the play button into the loading panel.
/// </summary>
public sealed class levelSelectionController : Behaviour
{
    public static levelSelectionController? instance { get => Registry.Get<levelSelectionController>(); set => Registry.Set(value); }
    public const string _GOLD_PP = Keys.Gold;
    public const string _LEVEL_COMPLETED_PP = Keys.LevelCompleted;
    public const string _LEVEL_COMPLETED_TIME_MODE_PP = Keys.LevelCompletedTimeMode;

    /// <summary>Progress at which every one of the sixty levels is open.</summary>
    public const int AllOpen = 59;

    public List<Button> levelBtns = new();
    public List<Button> levelTimerModeBtn = new();
    public List<GameObject> levelPanel = new();
    public List<GameObject> levelPanelTimerMode = new();
    public List<GameObject> LevelModePanel = new();
    public GameObject? rewardBtn, LeftBtn, RightBtn, levelNextBtn, unlockAllLevelBtn;
    public int nextPanel;

    static MainMenuUI? Menu => MainMenuUI.instance;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    static int Mode => MainMenuUI.ModeIndex == 0 ? 0 : 1;
    static int Progress(int mode) => PlayerPrefs.GetInt(mode == 0 ? _LEVEL_COMPLETED_PP : _LEVEL_COMPLETED_TIME_MODE_PP);
    /// <summary>Levels won in the mode on screen: level i (0-based) is open while i is at most this.</summary>
    public static int ShownProgress => Progress(Mode);
    List<Button> Buttons(int mode) => mode == 0 ? levelBtns : levelTimerModeBtn;
    int LastLevel => Math.Max(0, levelBtns.Count - 1);

    protected override void OnEnable()
    {
        selectLevelMode();
        SetnextPanel();
        MainMenuUI.levelIndex = LevelWithoutPick();
        if (Menu?.unlockAllLevelText != null)
            Menu.unlockAllLevelText.text = PlayerPrefs.GetInt(Keys.UnlockAllLevel).ToString(CultureInfo.InvariantCulture) + " / 10";
        // a pick from an earlier visit is forgotten: the level PLAY starts now is the one that shows as picked
        unlockLevel();
        ShowPicked(MainMenuUI.levelIndex);
        rewardBtn?.SetActive(false);
    }

    /// <summary>The level PLAY starts, as it shows on the mode's list: the one tile that pulses.</summary>
    public int PickedOnScreen
    {
        get
        {
            var list = Buttons(Mode);
            for (int i = 0; i < list.Count; i++)
                if (list[i].GetComponent<Animator>() is { enabled: true }) return i;
            return -1;
        }
    }

    void ShowPicked(int index)
    {
        var list = Buttons(Mode);
        for (int i = 0; i < list.Count; i++) Highlight(list, i, i == index && marked[Mode]);
    }

    protected override void OnDisable() => rewardBtn?.SetActive(false);

    /// <summary>The level the play button starts before the player picks one: the next classic level,
    /// unless that one is still locked in the mode on screen, which then plays its own next level.</summary>
    int LevelWithoutPick()
    {
        int classic = Math.Clamp(Progress(0), 0, LastLevel);
        if (Mode == 0) return classic;
        int own = Math.Clamp(Progress(1), 0, LastLevel);
        return classic <= own ? classic : own;
    }

    void selectLevelMode()
    {
        foreach (var p in LevelModePanel) p.SetActive(false);
        if (Mode < LevelModePanel.Count) LevelModePanel[Mode].SetActive(true);
        SetInteractable(LeftBtn, false);
        SetInteractable(RightBtn, true);
        level_Panel(nextPanel);
    }

    static void SetInteractable(GameObject? g, bool on)
    {
        var s = g?.GetComponent<Selectable>();
        if (s != null) s.interactable = on;
    }

    /// <summary>Opens the page that holds the first locked level, index progress + 1.</summary>
    void SetnextPanel()
    {
        int p = Progress(Mode);
        // every level open: the page last shown stays, and its arrows must match it, or a player left on the
        // last page could never page back to the first fifty levels
        int page = p >= AllOpen ? nextPanel : p < 9 ? 0 : Math.Min(5, (p - 9) / 10 + 1);
        page = Math.Clamp(page, 0, Math.Max(0, levelPanel.Count - 1));
        nextPanel = page;
        SetInteractable(LeftBtn, page > 0);
        SetInteractable(RightBtn, page < levelPanel.Count - 1);
        level_Panel(page);
    }

    public void level_Panel(int value)
    {
        var pages = Mode == 0 ? levelPanel : levelPanelTimerMode;
        for (int i = 0; i < levelPanel.Count && i < pages.Count; i++) pages[i].SetActive(false);
        if (value >= 0 && value < pages.Count) pages[value].SetActive(true);
    }

    public void OnNextPanelClick()
    {
        Menu?.UiSound();
        if (nextPanel >= levelPanel.Count - 1) return;
        SetInteractable(LeftBtn, true);
        nextPanel += 1;
        if (nextPanel >= levelPanel.Count - 1) SetInteractable(RightBtn, false);
        level_Panel(nextPanel);
    }

    public void OnBackPanelClick()
    {
        Menu?.UiSound();
        if (nextPanel <= 0) return;
        SetInteractable(RightBtn, true);
        nextPanel -= 1;
        if (nextPanel == 0) SetInteractable(LeftBtn, false);
        level_Panel(nextPanel);
    }

    public void OnlevelClick(int value)
    {
        if (value < 0 || value >= levelBtns.Count) return;
        for (int i = 0; i < levelBtns.Count; i++)
        {
            Highlight(levelBtns, i, false);
            Highlight(levelTimerModeBtn, i, false);
        }
        Highlight(levelBtns, value, true);
        Highlight(levelTimerModeBtn, value, true);
        MainMenuUI.levelIndex = value;
        Menu?.UiSound();
        levelNextBtn?.SetActive(true);
    }

    public void OnNextLevel()
    {
        Menu?.UiSound();
        Menu?.LevelPanel?.SetActive(false);
        Menu?.loadingPanel?.SetActive(true);
        FrontEndServices.Analytics?.LevelClick();
    }

    public void OnLocklevelClick()
    {
        Menu?.UiSound();
        StartCoroutine(enableRewardBtn());
    }

    IEnumerator enableRewardBtn()
    {
        yield return Wait.RealSeconds(0.1f);
        rewardBtn?.SetActive(true);
        yield return Wait.RealSeconds(5f);
        rewardBtn?.SetActive(false);
    }

    /// <summary>Reward of purpose 3: opens the next level of the mode on screen.</summary>
    public void unlockThisLevel()
    {
        string key = MainMenuUI.ModeIndex == 0 ? _LEVEL_COMPLETED_PP : _LEVEL_COMPLETED_TIME_MODE_PP;
        PlayerPrefs.SetInt(key, Math.Min(AllOpen, PlayerPrefs.GetInt(key) + 1));
        unlockLevel();
    }

    public void unlockAllLevel()
    {
        PlayerPrefs.SetInt(_LEVEL_COMPLETED_PP, AllOpen);
        PlayerPrefs.SetInt(_LEVEL_COMPLETED_TIME_MODE_PP, AllOpen);
        unlockLevel();
        CheckunlockAllLevel();
    }

    public void CheckunlockAllLevel()
    {
        if (PlayerPrefs.GetInt(_LEVEL_COMPLETED_PP) > 58 && PlayerPrefs.GetInt(_LEVEL_COMPLETED_TIME_MODE_PP) > 58)
            unlockAllLevelBtn?.SetActive(false);
    }

    /// <summary>Opens every level up to each mode's progress and marks the next one to play. Only opens:
    /// the locked look is how the screen is built.</summary>
    public void unlockLevel()
    {
        for (int i = 0; i < levelBtns.Count; i++)
        {
            Marker(levelBtns, i, 4, false);
            Marker(levelTimerModeBtn, i, 4, false);
            Highlight(levelBtns, i, false);
            Highlight(levelTimerModeBtn, i, false);
        }
        for (int mode = 0; mode < 2; mode++)
        {
            var list = Buttons(mode);
            int progress = Progress(mode);
            for (int i = 0; i <= progress && i < list.Count; i++) Open(list[i]);
        }
        // the level to play next pulses and the one after it shows it is next to open: the classic list's
        // marks, then the time list's; the marking ends at the first button that is not there (after the
        // sixtieth level there is no next one), so with every classic level won the time list pulses nowhere
        marked[0] = marked[1] = false;
        int classic = Progress(0), time = Progress(1);
        if (Has(levelBtns, classic))
        {
            Highlight(levelBtns, classic, true);
            marked[0] = true;
            if (Has(levelBtns, classic + 1) && Has(levelTimerModeBtn, time))
            {
                Marker(levelBtns, classic + 1, 4, true);
                Highlight(levelTimerModeBtn, time, true);
                marked[1] = true;
                Marker(levelTimerModeBtn, time + 1, 4, true);
            }
        }
        CheckunlockAllLevel();
    }

    /// <summary>Which lists the last marking reached: a list it stopped before shows no pulse until a pick.</summary>
    readonly bool[] marked = new bool[2];

    static bool Has(List<Button> list, int index) => index >= 0 && index < list.Count;

    static void Open(Button b)
    {
        b.interactable = true;
        Child(b, 2)?.SetActive(false);
        Child(b, 3)?.SetActive(true);
    }

    static GameObject? Child(Button b, int child) => child < b.transform.childCount ? b.transform.GetChild(child).gameObject : null;

    static void Marker(List<Button> list, int index, int child, bool on)
    {
        if (index >= 0 && index < list.Count) Child(list[index], child)?.SetActive(on);
    }

    static void Highlight(List<Button> list, int index, bool on)
    {
        if (index < 0 || index >= list.Count) return;
        var a = list[index].GetComponent<Animator>();
        if (a != null) a.enabled = on;
    }
}
