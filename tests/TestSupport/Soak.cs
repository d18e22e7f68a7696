using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game;
using Game.Bot;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;
using Platform.Ads;

namespace TestSupport;

/// <summary>What a soak run saw.</summary>
public sealed class SoakFigures
{
    /// <summary>DoubledRewards: wins whose reward a video doubled (their window showed 2X when it was left).</summary>
    public int Slots, Wins, Losses, Skips, Restarts, GaveUp, DoubledRewards, Exceptions;
    public int MinGold = int.MaxValue, FinalGold;
    /// <summary>Managed heap after a full collection on the home screen, after the first ten levels and at the end:
    /// the same screen both times, with no level loaded.</summary>
    public long HeapAfterTen = -1, HeapAtEnd = -1;
    /// <summary>Lines in the engine's log (a ring of a few thousand) at those two moments: it fills as the run goes.</summary>
    public int LogAfterTen, LogAtEnd;
    /// <summary>Full healths whose bar texts the run still holds on the home screen at the end (no level loaded).</summary>
    public int HealthTextsAtEnd = -1;
    public double GameSeconds;
    public int Frames;
    public string? Stuck;
    public readonly List<string> Results = new();
    /// <summary>Managed heap after a full collection as each slot was left (on its win window).</summary>
    public readonly List<long> HeapBySlot = new();

    public double HeapGrowthPercent => HeapAfterTen <= 0 ? 0 : (HeapAtEnd - HeapAfterTen) * 100.0 / HeapAfterTen;

    /// <summary>The largest growth between a slot and the same level one mode later (the same layout on the
    /// same screen), for slots 10 and 60: what a leak would show, without the layouts' own sizes in it.</summary>
    public double SameLevelGrowthPercent(int slotsPerMode)
    {
        double worst = 0;
        foreach (int slot in new[] { 10, slotsPerMode })
        {
            int a = slot - 1, b = slot - 1 + slotsPerMode;
            if (b < HeapBySlot.Count && HeapBySlot[a] > 0) worst = Math.Max(worst, (HeapBySlot[b] - HeapBySlot[a]) * 100.0 / HeapBySlot[a]);
        }
        return worst;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"slots={Slots} wins={Wins} losses={Losses} skips={Skips} restarts={Restarts} gaveUp={GaveUp} doubled={DoubledRewards} exceptions={Exceptions} " +
        $"minGold={MinGold} finalGold={FinalGold} heapAfter10={HeapAfterTen / 1024}KiB heapEnd={HeapAtEnd / 1024}KiB growth={HeapGrowthPercent:F1}% log={LogAfterTen}->{LogAtEnd} lines " +
        $"healthTexts={HealthTextsAtEnd} gameTime={GameSeconds:F0}s frames={Frames}{(Stuck != null ? " stuck=" + Stuck : "")}");
}

/// <summary>
/// The soak: the bot plays level slots back to back in one running game the way a player goes through it,
/// clicking through the menu (play, gun, mode, level), the loading screen, each level and its Next button,
/// with the ads and rewards in force: every fifth win takes the doubled reward by video, a loss skips the
/// level by video (or plays it again when no video is there), each video watched to its end as it pays only
/// then. All sixty classic slots, then all sixty of the time mode. Clicks go through the pointer as a
/// player's do, on controls that are on the screen and have stopped sliding.
/// </summary>
public sealed class SoakDriver : Behaviour
{
    public int slotsPerMode = 60;
    public int modes = 2;
    /// <summary>A slot (1 for the first of the run) on which the bot holds its fire, so that slot is lost; 0 for none.</summary>
    public int holdFireOnSlot;
    public readonly SoakFigures Figures = new();
    public bool Done { get; private set; }

    int mode;
    BotDriver? bot;
    GameplayControl? seen;
    bool counted, rewardTried, skipping;
    int skippedFrom = -1;
    bool leavingFlag;
    float skipAt, leftAt, panelSince = -1f;
    bool Leaving
    {
        get => leavingFlag;
        set { leavingFlag = value; if (value) leftAt = Time.realtimeSinceStartup; }
    }
    bool pressing;
    float nextAction;
    float onScreenSince = -1f;
    string lastScreen = "";

    /// <summary>Called on the home screen, just after each weighing ("after-ten", "end"), for tools that take a
    /// snapshot of the heap there.</summary>
    public Action<string>? Weighed;

    public static SoakDriver Start(Runtime rt, int slotsPerMode = 60, int modes = 2)
    {
        var go = new GameObject(rt, "Soak");
        GameObject.DontDestroyOnLoad(go);
        var d = go.AddComponent<SoakDriver>(s => { s.slotsPerMode = slotsPerMode; s.modes = modes; });
        rt.ExceptionReported += (_, _) => d.Figures.Exceptions++;
        return d;
    }

    protected override void Update()
    {
        if (Done) return;
        Figures.Frames++;
        if (AdOnScreen) adUpAt = Time.realtimeSinceStartup;
        Figures.MinGold = Math.Min(Figures.MinGold, PlayerPrefs.GetInt(Keys.Gold));
        if (pressing) { runtime.Input.SetMouseButton(0, false); pressing = false; return; }
        float now = Time.realtimeSinceStartup;
        if (now < nextAction) return;

        string screen = runtime.ActiveSceneIndex switch { 1 => Menu(), 2 => Level(), _ => "loading" };
        if (screen != lastScreen) { lastScreen = screen; onScreenSince = now; }
        // a screen that does not move on for two minutes of real time is a stuck run, not a slow one; a level
        // has the bot's own limit (it gives up after 900 s and counts a loss)
        if (now - onScreenSince > (screen == "level" ? 1000f : 120f)) Finish($"on the {screen} screen of {(mode == 0 ? "classic" : "time")} level {MainMenuUI.levelIndex + 1}");
    }

    // ---- the menu: home, gun, mode, level 1, play ----

    string Menu()
    {
        // the bot outlives its level's scene: let it and the level it knew go, as a player's session keeps no bot
        if (bot != null) { if (!bot.gameObject.IsDestroyed) Destroy(bot.gameObject); bot = null; }
        seen = null;
        skipping = false;
        // what opens over the home screen: the day's reward is claimed, the rest closed
        foreach (var name in Closers) if (Click(name)) return "closing " + name;
        if (ClickAnyClose()) return "closing";
        if (weighing != null && runtime.FindByName("PlayButton") != null)
        {
            // weighed once the level's screen is gone and the home screen has settled
            if (homeSince < 0f) { homeSince = Time.realtimeSinceStartup; Later(2f); return "home (settling)"; }
            Weigh();
            if (Done) return "home";
        }
        if (Click("PlayButton")) return "home";
        if (Click("SelectGun")) return "guns";
        if (runtime.FindByName("ClassicMode") != null)
        {
            if (runtime.FindByName("ModeNext") == null || MainMenuUI.ModeIndex != mode) Click(mode == 0 ? "ClassicMode" : "TimeMode");
            else Click("ModeNext");
            return "mode";
        }
        string wanted = (mode == 0 ? "LevelButton" : "TimeLevelButton") + menuLevel.ToString(CultureInfo.InvariantCulture);
        if (runtime.FindByName("LevelScreen") != null)
        {
            // a level past the unlocked ones is opened by the video its lock offers
            if (Click("UnlockNextLevelOffer")) { Later(2f); return "levels"; }
            if (runtime.FindByName(wanted) == null) { Click("PageRight"); return "levels"; }
            // a locked tile: its lock is what a player presses, and it puts up that offer for a few seconds
            if (runtime.FindByName(wanted)?.GetComponent<Selectable>() is { } tile && !tile.IsInteractable()) { Click(wanted + "Lock"); return "levels (locked)"; }
            if (runtime.FindByName("LevelPlay") == null || MainMenuUI.levelIndex != menuLevel - 1 || !levelPicked) { levelPicked = Click(wanted); return "levels"; }
            if (Click("LevelPlay")) levelPicked = false;
            return "levels";
        }
        var play = runtime.FindByName("PlayButton")?.GetComponent<Selectable>();
        string? cover = play == null ? "no play button" : runtime.Events.Probe(play).coveredBy;
        var open = new List<string>();
        var canvas = runtime.FindByName("MenuCanvas");
        if (canvas != null) for (int i = 0; i < canvas.transform.childCount; i++) { var c = canvas.transform.GetChild(i).gameObject; if (c.activeSelf) open.Add(c.name); }
        return "menu (play covered by " + (cover ?? "nothing") + "; open: " + string.Join(",", open) + ")";
    }

    bool levelPicked;
    /// <summary>The level the menu opens: 1 at the start of a mode, the next one after a level the bot gave up on.</summary>
    int menuLevel = 1;
    int gaveUpOn;
    /// <summary>The weighing due on the next visit home ("after-ten", "end"), or null.</summary>
    string? weighing;
    float homeSince = -1f;

    void Weigh()
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        string point = weighing!;
        weighing = null;
        homeSince = -1f;
        if (point == "end") { Finish(null, heap); Weighed?.Invoke(point); return; }
        Figures.HeapAfterTen = heap;
        Figures.LogAfterTen = LogCount();
        Weighed?.Invoke(point);
    }

    static readonly string[] Closers = { "PromoClose", "SaveProblemOk", "DailyRewardsClaim", "DailyRewardsRewardOk", "SpinBack" };

    // pop-ups of the home screen (daily rewards, the wheel, offers) are closed as a player who wants to play does
    bool ClickAnyClose()
    {
        foreach (var go in runtime.AllObjects)
        {
            if (!go.activeInHierarchy) continue;
            string n = go.name;
            if ((n.EndsWith("Close", StringComparison.Ordinal) || n.EndsWith("CloseButton", StringComparison.Ordinal)) && Click(n)) return true;
        }
        return false;
    }

    // ---- a level: the bot plays it, then Next (home after the last slot of a mode) ----

    string Level()
    {
        var gc = GameplayControl.instance;
        if (gc == null) return "level loading";
        if (gc != seen)
        {
            // a new level: the skip that brought it here counts as a slot done (a restart of the same level
            // after a skip that found no video does not)
            if (skipping && seen != null && MainMenuUI.levelIndex != skippedFrom) SlotDone();
            seen = gc;
            counted = rewardTried = skipping = Leaving = doubledThisWin = false;
            // the result window of this level has not shown yet: the wait for it to settle starts when it does
            panelSince = -1f;
            if (bot != null && !bot.gameObject.IsDestroyed) Destroy(bot.gameObject);
            bool holdFire = holdFireOnSlot == Figures.Slots + 1;
            bot = AutoPlay.Run(runtime, new LaunchOptions { Level = MainMenuUI.levelIndex + 1, TimeMode = mode != 0, Autoplay = true, KeepRunning = true, NoShoot = holdFire },
                print: line => Figures.Results.Add(line));
            return "level";
        }
        if (bot?.Result is not BotResult r) return "level";
        if (!counted)
        {
            counted = true;
            if (r.Won) { Figures.Wins++; Figures.GameSeconds += r.Time; } else Figures.Losses++;
        }
        float now = Time.realtimeSinceStartup;
        // a click that did not take (the window was still sliding in) is tried again
        if (Leaving && now - leftAt < 15f) return "Leaving";
        Leaving = false;
        bool panelUp = gc.winPanel != null && gc.winPanel.activeInHierarchy || gc.losePanel != null && gc.losePanel.activeInHierarchy;
        if (!panelUp) panelSince = -1f;
        else if (panelSince < 0f) panelSince = now;
        // result windows slide in: a player waits for them to stop before pressing
        if (panelUp && now - panelSince < 2f) return "result";

        if (Click("tapToHome")) { Leaving = true; return "going home"; }
        if (gc.winPanel != null && gc.winPanel.activeInHierarchy)
        {
            doubledThisWin |= gc.DoubleRewardImage != null && gc.DoubleRewardImage.activeInHierarchy;
            // rewards in force: every fifth win takes the doubled reward by video (pressed once the window has
            // settled and no ad covers it); the video pays at its end, and the window shows 2X once it has
            if (!rewardTried && Figures.Wins % 5 == 0 && Click("rewardBtn")) { rewardTried = true; Later(3f); return "win"; }
            // the offers over the win window: a player who wants the next mission closes them
            if (Click("skipReward2xPanel") || Click("Disable_removeAdPanel")) return "win";
            bool last = MainMenuUI.levelIndex + 1 >= slotsPerMode;
            // after the first ten levels the run goes home once, to weigh the heap there
            bool detour = !last && Figures.HeapAfterTen < 0 && weighing == null && Figures.Slots + 1 >= 10;
            bool home = last || detour;
            if (home ? Click("home") : Click("Next"))
            {
                Leaving = true;
                if (doubledThisWin) Figures.DoubledRewards++;
                SlotDone();
                if (last) { NextMode(); Later(1f); }
                else if (detour) { weighing = "after-ten"; menuLevel = MainMenuUI.levelIndex + 2; Later(1f); }
            }
            var next = runtime.FindByName(home ? "home" : "Next")?.GetComponent<Selectable>();
            return "win (" + (next == null ? "no button" : "covered by " + (runtime.Events.Probe(next).coveredBy ?? "nothing") + (next.IsInteractable() ? "" : ", not interactable")) + ")";
        }
        if (!r.Won && !panelUp)
        {
            // the bot gave up (no way found to the last enemies in 900 s): play it once more from the pause
            // menu; a second time, go home and go on with the next level, opened by its video
            int level = MainMenuUI.levelIndex + 1;
            if (runtime.FindByName("OnRestart") == null)
            {
                // the view holds the mouse while playing: pause with the key, as a desktop player does
                if (runtime.Input.CursorLocked || !Click("OnPause")) { runtime.Input.Tap(KeyCode.Escape); Later(0.5f); }
                return "given up";
            }
            if (gaveUpOn != level)
            {
                if (Click("OnRestart")) { gaveUpOn = level; Figures.Restarts++; Leaving = true; }
            }
            else if (Click("OnMainMenu"))
            {
                Figures.GaveUp++;
                SlotDone();
                Leaving = true;
                menuLevel = level + 1;
                if (menuLevel > slotsPerMode) NextMode();
            }
            return "given up";
        }
        if (gc.losePanel != null && gc.losePanel.activeInHierarchy)
        {
            if (!skipping)
            {
                // skipped by its video; a window that offers no skip is played again
                bool skip = Click("skipLevel");
                if (skip || now - panelSince > 10f)
                {
                    skipping = true;
                    skipAt = skip ? now : now - 10f;
                    skippedFrom = MainMenuUI.levelIndex;
                    if (skip) Figures.Skips++;
                }
                return "loss";
            }
            // the skip's video pays at its end: a player watches it to the end, then the next level loads
            if (AdOnScreen) { skipAt = now; return "loss (watching the video)"; }
            // no video to skip with (or it paid nothing): play it again
            if (now - skipAt > 10f && Click("Restart")) { Figures.Restarts++; skipping = false; }
            if (Click("TapToRestart")) Leaving = true;
            return "loss";
        }
        return "result";
    }

    int LogCount()
    {
        int n = 0;
        foreach (var _ in runtime.Log.Entries) n++;
        return n;
    }

    void NextMode()
    {
        mode++;
        menuLevel = 1;
        // the end is weighed on the home screen, as the tenth level was
        if (mode >= modes) weighing = "end";
    }

    // the heap as each slot is left, on its win window
    void SlotDone()
    {
        Figures.Slots++;
        Figures.HeapBySlot.Add(GC.GetTotalMemory(forceFullCollection: true));
    }

    void Finish(string? stuck, long heap = -1)
    {
        Done = true;
        Figures.Stuck = stuck;
        Figures.FinalGold = PlayerPrefs.GetInt(Keys.Gold);
        Figures.HeapAtEnd = heap >= 0 ? heap : GC.GetTotalMemory(forceFullCollection: true);
        Figures.LogAtEnd = LogCount();
        Figures.HealthTextsAtEnd = ShownTexts.HealthTablesKept(runtime);
        runtime.RequestQuit(stuck == null && Figures.Exceptions == 0 && Figures.MinGold >= 0 ? 0 : 1);
    }

    // ---- clicks, through the pointer ----

    /// <summary>When a full-screen ad was last up: what it leaves behind is looked at before anything is pressed.</summary>
    float adUpAt = -1f;
    bool doubledThisWin;

    bool AdOnScreen => runtime.FindByName(AdOverlay.FullScreenName) is { activeInHierarchy: true };

    /// <summary>Where each control was the last time it was looked at: one still sliding in is not pressed.</summary>
    readonly Dictionary<string, Vector2> lastSeenAt = new(StringComparer.Ordinal);

    /// <summary>Presses the active, reachable control with this name; false when there is none to press. A player
    /// presses what is on the screen and has stopped moving: a press and its release a frame later both land
    /// on it, or the control never hears the click.</summary>
    bool Click(string name)
    {
        var button = runtime.FindByName(name)?.GetComponent<Selectable>();
        if (button == null || !button.IsInteractable()) return false;
        if (adUpAt >= 0f && Time.realtimeSinceStartup - adUpAt < 0.5f) return false;
        var (center, reachable, _) = runtime.Events.Probe(button);
        if (!reachable) return false;
        bool settled = lastSeenAt.TryGetValue(name, out var before) && Vector2.DistanceSquared(before, center) < 0.25f;
        lastSeenAt[name] = center;
        if (!settled || center.X < 0f || center.Y < 0f || center.X > Screen.width || center.Y > Screen.height) return false;
        var input = runtime.Input;
        input.PointerPosition = center;
        input.SetMouseButton(0, true);
        pressing = true;
        Later(0.3f);
        return true;
    }

    void Later(float seconds) => nextAction = Time.realtimeSinceStartup + seconds;
}
