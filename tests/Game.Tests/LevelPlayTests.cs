/*
 * Plays levels from start to result in a headless host and checks what the player would see, what
 * is stored and how the clock runs. A test builds a LevelRun for one level, usually closes the
 * briefing that holds the game, drives the run to a win, a loss or a pause, and then reads texts
 * and panels by object name. Stored progress and coins are read through the run's preferences,
 * while game speed, sound volume, the chosen ad purpose and the next level index live in statics
 * shared by the game. Ad payouts are triggered by calling the level control's callbacks directly,
 * since no ad is played here. Delays are checked by advancing to just before and just after the
 * expected moment.
 */
using System.Globalization;
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Game.Ads;
using Game.Enemies;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Levels;
using Game.Services;
using Game.Shared;
using Kits.Enemies;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// These tests cover the first frames of a level: which layout is built, how many kills are asked
/// for, and when a kill count turns into a win.
/// </summary>
public class LevelStartTests
{
    /// <summary>
    /// The total of 12 passes through three places in turn: the stored key in the first frame, the
    /// briefing text, and the kill counter once the briefing is closed.
    /// </summary>
    [Fact]
    public void BriefingNamesTheEnemiesAndHoldsTheGameUntilClosed()
    {
        using var run = new LevelRun(7, total: _ => 12);
        var host = run.Host;
        host.Step();
        Assert.Equal(12, run.Prefs.GetInt(Keys.TotalEnemies)); // written in the first frame
        Assert.Equal("Lvl7", host.TextOf("levelLabel"));

        // The briefing does not open in the first frame, so the test steps until it appears and
        // fails if the limit of 5 passes first.
        host.StepUntil(() => host.IsActive("missionPanel"), 5);
        Assert.Equal(" you have to kill 12 enemies to complete mission", host.TextOf("missionText"));
        Assert.Equal("Level 7", host.TextOf("levelLabel2"));
        Assert.True(run.Control.IsPaused);
        // Two seconds pass without a click, which shows that the hold does not run out by itself.
        host.Advance(2f);
        Assert.Equal(0f, Time.timeScale);

        host.Click("Disable_missionPanel");
        Assert.False(host.IsActive("missionPanel"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("0 / 12", host.TextOf("numberEnemies"));
        // Both kills go through index 0 and the counter must still reach 2, so the list is read
        // afresh for the second kill instead of being kept in a local.
        run.Enemies[0].Kill();
        run.Enemies[0].Kill();
        host.Step();
        Assert.Equal("2 / 12", host.TextOf("numberEnemies"));
    }

    /// <summary>
    /// With a total of 0 the kill count meets the goal from the outset. The first frame still
    /// leaves the unlock at 0 and the controls visible; the win comes one step later, without a
    /// kill.
    /// </summary>
    [Fact]
    public void ALevelWithNoEnemiesIsWonInItsSecondFrame()
    {
        using var run = new LevelRun(4, total: _ => 0);
        run.Host.Step();
        Assert.Equal(0, run.Prefs.GetInt(Keys.LevelCompleted));
        Assert.True(run.Host.IsActive("playerControls"));
        run.Host.Step();
        Assert.Equal(4, run.Prefs.GetInt(Keys.LevelCompleted));
        Assert.False(run.Host.IsActive("playerControls"));
    }

    /// <summary>
    /// The count goes 0, 2, 4 and is never seen at the total of 3, so a win check that compared for
    /// equality would miss it. The check has to accept a count at or above the total.
    /// </summary>
    [Fact]
    public void KillsThatJumpPastTheTotalInOneFrameStillWin()
    {
        // a wave produced one more target than the level counts, and two die together at the end
        using var run = new LevelRun(5, total: _ => 3, targets: _ => 4);
        run.CloseBriefing();
        var enemies = run.Enemies;
        enemies[0].Kill();
        enemies[1].Kill();
        // This step lets the level count the first pair by itself. Without it the four deaths
        // would arrive as one jump from 0 to 4.
        run.Host.Step();
        enemies[2].Kill();
        enemies[3].Kill();
        run.WaitFor("winPanel", 10);
        Assert.Equal(5, run.Prefs.GetInt(Keys.LevelCompleted));
    }

    /// <summary>
    /// The rows take the first layout, the last level that plays its own layout, and a level above
    /// 30 that borrows one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(45)]
    public void TheShippedLayoutsPlaceThePlayerAndPublishTheirTotal(int level)
    {
        using var run = new LevelRun(level, layouts: new Game.Levels.ShippedLayouts(TestSupport.PlaceholderEnemyFactory.Instance));
        run.Host.Step(2);
        int layout = run.Control.layoutIndex;
        var data = Game.Levels.LevelLoader.Load(TestContent.Shipped, layout);
        // a level above 30 asks for the number drawn for it, which is also the layout it reuses
        int total = level > 30 ? layout : data.EnemyTotal;
        Assert.Equal(total, run.Prefs.GetInt(Keys.TotalEnemies));
        Assert.Equal(total, run.Control.totalEnemies);
        var player = GameObject.FindWithTag("Player");
        Assert.NotNull(player);
        // The comparison rounds to one decimal place, so small shifts of the player after
        // placement do not fail the test.
        Assert.Equal(data.SpawnPosition.X, player!.transform.position.X, 1);
        Assert.True(run.Host.IsActive("EnemyGroup"));
    }

    /// <summary>Kills the layout's enemy group can give: placed agents (waves included) and what its kit spawners make.</summary>
    static int Producible(GameObject group)
    {
        int n = 0;
        // Inactive objects are searched too, because waves that have not opened yet would
        // otherwise be left out. For example, a spawner set to 3 with one template child, next to
        // 2 placed agents, gives 3 + 2 = 5: the template is found by the second loop but skipped
        // because its parent is a spawner.
        foreach (var s in group.GetComponentsInChildren<Kits.Enemies.NPCSpawner>(includeInactive: true)) n += s.NpcsToSpawn;
        foreach (var ai in group.GetComponentsInChildren<AI>(includeInactive: true))
            if (ai.transform.parent?.GetComponent<Kits.Enemies.NPCSpawner>() == null) n++; // a spawner's sleeping template is not an enemy
        return n;
    }

    /// <summary>
    /// Uses the shipped layouts with the real enemy factory, because the placed agents and spawners
    /// are counted here. For a reused layout the drawn number is both the layout index and the
    /// kills asked for, so layout 18 must be able to give at least 18 kills.
    /// </summary>
    [Fact]
    public void LevelsThirtyOneToSixtyAskForTheirDrawnFifteenToTwentyNineKillsAndTheirLayoutsCanGiveThem()
    {
        // Holds the distinct draws of the thirty levels. The range 15 to 29 has 15 values, so 8
        // different ones is a loose lower limit that still catches a draw that hardly changes with
        // the level.
        var drawn = new HashSet<int>();
        for (int level = 31; level <= 60; level++)
        {
            // The run is disposed at the end of each pass, so one level's scene is gone before the
            // next is loaded.
            using var run = new LevelRun(level, layouts: new Game.Levels.ShippedLayouts(new EnemyFactory()));
            run.Host.Step(2);
            int kills = run.Control.totalEnemies;
            Assert.InRange(kills, 15, 29);
            Assert.Equal(run.Control.layoutIndex, kills);
            Assert.Equal(kills, run.Prefs.GetInt(Keys.TotalEnemies));
            var group = GameObject.Find("EnemyGroup")!;
            Assert.True(Producible(group) >= kills, $"level {level}: layout {kills} gives {Producible(group)} kills, {kills} asked");
            drawn.Add(kills);
        }
        // the default seed of a headless run does not make them one level thirty times over
        Assert.True(drawn.Count >= 8, $"only {drawn.Count} different draws: {string.Join(", ", drawn)}");
    }

    /// <summary>
    /// The total function returns the layout index it is given, so the stored total reveals which
    /// layout was asked for. The label must still show 45, the level chosen, and not the borrowed
    /// layout.
    /// </summary>
    [Fact]
    public void LevelsAboveThirtyPlayAReusedLayoutWithThatLayoutsTotal()
    {
        using var run = new LevelRun(45, total: layout => layout);
        run.Host.Step();
        // Exactly one layout may be built; a second entry would mean the level was drawn or built
        // twice.
        int layout = Assert.Single(run.Layouts.Built);
        Assert.InRange(layout, 15, 29);
        Assert.Equal(layout, run.Control.layoutIndex);
        Assert.Equal(layout, run.Prefs.GetInt(Keys.TotalEnemies));
        Assert.Equal("Lvl45", run.Host.TextOf("levelLabel"));
    }
}

/// <summary>
/// These tests cover what follows the end of a level: coins, unlocks, the offers on the win panel,
/// and the delayed moves to another scene.
/// </summary>
public class LevelResultTests
{
    /// <summary>
    /// The reward is 7 x 100 for the level plus 3 x 100 for headshots, 1000 in total. A run starts
    /// with 500 coins, so the balance goes to 1500, and the doubled offer adds the same 1000 again
    /// to make 2500.
    /// </summary>
    [Fact]
    public void LevelSevenWithThreeHeadshotsPaysAThousandAndTheDoubledOfferPaysOnce()
    {
        using var run = new LevelRun(7, total: _ => 3);
        run.CloseBriefing();
        foreach (var e in run.Enemies) e.Hit(head: true);
        run.WaitFor("winPanel", 10);

        Assert.Equal("3 x 100", run.Host.TextOf("headShotText"));
        Assert.Equal("700", run.Host.TextOf("levelRewardText"));
        Assert.Equal("1000", run.Host.TextOf("scoreText"));
        Assert.Equal(500 + 1000, run.Gold);
        Assert.Equal(7, run.Prefs.GetInt(Keys.LevelCompleted));

        // The click just records which reward was asked for. The coins come from the callback,
        // which the test calls itself in place of a finished video.
        run.Host.Click("rewardBtn");
        Assert.Equal(1, AdsManager.rewardType);
        run.Control._DoubleReward(); // the ad manager pays purpose 1 through this callback
        Assert.Equal("1000 * 2 = 2000", run.Host.TextOf("scoreText"));
        Assert.Equal(500 + 2000, run.Gold);
        Assert.False(run.Host.IsActive("rewardBtn"));
        Assert.True(run.Host.IsActive("DoubleRewardImage"));

        run.Control._DoubleReward(); // a later video that reuses the purpose
        Assert.Equal(500 + 2000, run.Gold);
    }

    /// <summary>
    /// The second row starts 300 below the largest int and earns 1000, so a plain addition would
    /// wrap to a negative balance. The expected result is the limit itself.
    /// </summary>
    [Theory]
    [InlineData(500, 1500)]
    [InlineData(int.MaxValue - 300, int.MaxValue)] // near the limit the balance stops there instead of wrapping
    public void AWinsCoinsReachTheDiskInTheSameSaveAsItsUnlock(int startGold, int expectedGold)
    {
        using var run = new LevelRun(7, total: _ => 3, prefs: p => p.SetInt(Keys.Gold, startGold));
        string file = Path.Combine(run.DataDirectory, "prefs.json");
        run.CloseBriefing();
        foreach (var e in run.Enemies) e.Hit(head: true);

        // the first save that holds the unlock, as a game killed right after it would leave it
        run.Host.StepUntil(() => new PreferenceStore(file).GetInt(Keys.LevelCompleted) == 7, 5, "the unlock on disk");
        // A fresh store reads the file again, so the coins checked here are those that were saved,
        // not values held in the run's memory.
        var onDisk = new PreferenceStore(file);
        Assert.Equal(expectedGold, onDisk.GetInt(Keys.Gold));
        // The panel is not open yet, which proves the coins were saved ahead of it and do not
        // depend on the player reaching it.
        Assert.False(run.Host.IsActive("winPanel"));

        run.WaitFor("winPanel", 10);
        Assert.Equal("1000", run.Host.TextOf("scoreText")); // the panel still counts the reward out
        Assert.Equal(expectedGold, run.Gold);
        run.Control._DoubleReward();
        // The sum is made in long because int.MaxValue + 1000 does not fit an int. The rows give
        // 2500 and int.MaxValue.
        Assert.Equal(Math.Min((long)expectedGold + 1000, int.MaxValue), run.Gold);
    }

    /// <summary>
    /// The choice number is multiplied by 200, so Index3 gives 3 x 200 = 600.
    /// </summary>
    [Theory]
    [InlineData("Index2", 400)]
    [InlineData("Index3", 600)]
    [InlineData("Index4", 800)]
    public void TheMultiplierPaysItsChoiceTimesTwoHundredOnce(string choice, int coins)
    {
        using var run = new LevelRun(3, total: _ => 0);
        run.CloseBriefing(); // the level is won already; the briefing holds its win sequence
        run.WaitFor("winPanel", 10);
        run.Control.Reward2xPanel!.SetActive(true); // the ad manager offers it at a win
        run.Host.Advance(0.5f);
        run.Host.Click(choice);
        Assert.Equal("GET REWARD    " + coins, run.Host.TextOf("RewardText"));
        // Read after the win has paid, so the final comparison measures the multiplier's coins
        // alone.
        int before = run.Gold;
        run.Host.Click("updateReward");
        Assert.Equal(5, AdsManager.rewardType);
        // The callback runs twice on purpose: the balance may rise by the chosen amount once, and
        // the second call must add nothing.
        run.Control._Double2xReward();
        run.Control._Double2xReward();
        Assert.Equal(before + coins, run.Gold);
        Assert.Equal("YOU GOT TOTAL REWARD OF " + coins, run.Host.TextOf("scoreText"));
        Assert.False(run.Host.IsActive("Reward2xPanel"));
    }

    /// <summary>
    /// Both buttons use the store page built from the app's own identifier. Sharing puts it on the
    /// clipboard and opens no link, which the single opened link after the rating click confirms.
    /// </summary>
    [Fact]
    public void ShareCopiesTheStoreLinkWithANoticeAndRateOpensIt()
    {
        using var run = new LevelRun(3, total: _ => 0);
        run.CloseBriefing();
        run.WaitFor("winPanel", 10);
        string page = StoreLinks.AppDetails(run.Host.Runtime.App.Identifier);

        run.Host.Click("Share");
        Assert.Equal(page, run.Host.Runtime.App.ClipboardText);
        Assert.Equal(ShareNetwork.NoticeText, run.Host.TextOf("ShareNoticeText"));
        run.Host.Advance(1.6f); // real time: the panel holds game time
        Assert.False(run.Host.IsActive("ShareNotice"));

        run.Host.Click("rateUs");
        Assert.Equal(page, Assert.Single(run.Host.Runtime.App.OpenedLinks));
    }

    /// <summary>
    /// The win panel holds game time at 0, so a notice that waited on game time would stay open for
    /// good. The clock is checked again after it closes, because closing the notice must not
    /// release the panel's hold.
    /// </summary>
    [Fact]
    public void TheNoAdNoticeOnTheWinPanelClosesInRealTimeAndNeverTakesTheClicksUnderIt()
    {
        using var run = new LevelRun(3, total: _ => 1);
        FireBaseRemoteConfig.instance!.removead = "1"; // the remote values offer removing ads at level 3
        run.Win();
        run.Host.Click("rewardBtn"); // this run has no ad network, so no ad to show
        Assert.True(run.Host.IsActive("adnotAvailible"));
        Assert.Equal(0f, Time.timeScale);

        // the remove-ads offer sits under the notice and still takes its click (it asks again: the notice restarts)
        run.Host.Advance(1f);
        run.Host.Click("WatchAdRemoveAds");
        Assert.Equal(9, AdsManager.rewardType);
        // This is 2.2 s after the first request but 1.2 s after the second, and the notice is
        // still up, so the second click did restart it. The next 0.4 s brings it to 1.6 s, when it
        // must be gone.
        run.Host.Advance(1.2f);
        Assert.True(run.Host.IsActive("adnotAvailible"));
        run.Host.Advance(0.4f);
        Assert.False(run.Host.IsActive("adnotAvailible"));
        Assert.Equal(0f, Time.timeScale);

        run.Host.Click("home");
        Assert.True(run.Host.IsActive("tapToHome"));
    }

    /// <summary>
    /// The stored level ends as the larger of its old value and the level won: stored 6 and level 7
    /// give 7, while stored 10 and level 3 leave 10. The coins do not depend on that, so a replay
    /// pays too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]    // first win of the mode
    [InlineData(0, 6, 7, 7)]    // the next level
    [InlineData(0, 10, 3, 10)]  // replaying an old level
    [InlineData(1, 2, 3, 3)]    // the time mode has its own key
    [InlineData(1, 10, 4, 10)]
    public void AWinUnlocksOnlyPastTheStoredLevelAndAlwaysPays(int mode, int stored, int level, int expected)
    {
        string key = mode == 0 ? Keys.LevelCompleted : Keys.LevelCompletedTimeMode;
        // The other mode's key is set to 33, which no row expects as a result, so a win written
        // under the wrong key is noticed.
        string other = mode == 0 ? Keys.LevelCompletedTimeMode : Keys.LevelCompleted;
        using var run = new LevelRun(level, mode, total: _ => 1, prefs: p => { p.SetInt(key, stored); p.SetInt(other, 33); });
        run.Win();
        Assert.Equal(expected, run.Prefs.GetInt(key));
        Assert.Equal(33, run.Prefs.GetInt(other));
        Assert.Equal(500 + level * 100, run.Gold);
    }

    /// <summary>
    /// The next index counts from 0, so after level 7 index 7 means level 8. The level count ends
    /// as the larger of its old value and the won level plus one: 3 becomes 8, 60 becomes 61, and
    /// 75 stays.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 0, 61)]  // after the last level play goes on at level 1
    [InlineData(60, 75, 0, 75)]
    [InlineData(7, 3, 7, 8)]
    public void NextAfterAWinLoadsTheFollowingLevel(int level, int levelCount, int nextIndex, int expectedCount)
    {
        using var run = new LevelRun(level, total: _ => 1, prefs: p => p.SetInt(Keys.LevelCount, levelCount));
        run.Win();
        // The old control is kept so the reload can be recognised: the new scene puts a different
        // object in GameplayControl.instance.
        var won = run.Control;
        run.Host.Click("Next");
        Assert.Equal(nextIndex, MainMenuUI.levelIndex);
        Assert.Equal(expectedCount, run.Prefs.GetInt(Keys.LevelCount));
        Assert.Equal(1, run.Prefs.GetInt(Keys.InGame));
        Assert.True(run.Host.IsActive("loadingPanel"));

        // 3 s of real time, then the ad manager's move to the next level (3 or 6 s more)
        run.Host.StepUntil(() => GameplayControl.instance != won, 12, "the level scene again");
        run.Host.Step();
        Assert.Equal(nextIndex + 1, run.Control.levelNumber);
        Assert.Equal("Lvl" + (nextIndex + 1), run.Host.TextOf("levelLabel"));
    }

    /// <summary>
    /// Skipping is the one route here past level 60. Level 61 borrows a layout like other levels
    /// above 30, and winning it wraps round to index 0, which is level 1.
    /// </summary>
    [Fact]
    public void SkippingFromLevelSixtyPlaysLevelSixtyOneOnAReusedLayoutAndItsWinLeadsToLevelOne()
    {
        using var run = new LevelRun(60, total: layout => layout);
        run.Lose();
        run.Host.Click("skipLevel");
        Assert.Equal(2, AdsManager.rewardType);
        var lost = run.Control;
        run.Control._skipLevel();
        // The two advances bracket a six-second wait: the lost level is still in place at 5.9 s
        // and has been replaced by 6.1 s.
        run.Host.Advance(5.9f);
        Assert.Same(lost, GameplayControl.instance);
        run.Host.Advance(0.2f);
        Assert.NotSame(lost, GameplayControl.instance);
        run.Host.Step();

        Assert.Equal(61, run.Control.levelNumber);
        Assert.Equal("Lvl61", run.Host.TextOf("levelLabel"));
        // Level 60 already built a layout in this run, so the last entry is the one made for level
        // 61.
        int layout = run.Layouts.Built[^1];
        Assert.InRange(layout, 15, 29);
        Assert.Equal(layout, run.Prefs.GetInt(Keys.TotalEnemies));
        Assert.Equal(0, run.Prefs.GetInt(Keys.LevelCompleted)); // a skip unlocks nothing

        run.Win();
        run.Host.Click("Next");
        Assert.Equal(0, MainMenuUI.levelIndex);
    }

    /// <summary>
    /// The stored death count rises from 2 to 3 on the way to the panel, and the controls vanish as
    /// soon as the death is noticed. The panel itself opens between 4.9 and 5.1 s.
    /// </summary>
    [Fact]
    public void ThePlayersDeathShowsTheLosePanelFiveSecondsLater()
    {
        using var run = new LevelRun(2, prefs: p => p.SetInt(Keys.Death, 2));
        run.CloseBriefing();
        // The death is signalled through a stored key that the level reads in the next step, so no
        // damage has to be dealt.
        run.Prefs.SetInt(Keys.PlayerKill, 1);
        run.Host.Step();
        Assert.Equal(2, run.Prefs.GetInt(Keys.Fail));
        Assert.False(run.Host.IsActive("playerControls"));
        run.Host.Advance(4.9f);
        Assert.False(run.Host.IsActive("losePanel"));
        run.Host.Advance(0.2f);
        Assert.True(run.Host.IsActive("losePanel"));
        Assert.Equal(3, run.Prefs.GetInt(Keys.Death));
        run.Control.Disable_missionPanel(); // a stray close of the briefing leaves the lose panel holding the game
        run.Host.Step();
        Assert.True(run.Control.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0, run.Prefs.GetInt(Keys.LevelCompleted));
    }

    /// <summary>
    /// A win takes precedence over a death seen in the same frame, and it resets the stored death
    /// count from 4 to 0.
    /// </summary>
    [Fact]
    public void TheLastKillAndTheDeathInOneFrameCountAsAWin()
    {
        using var run = new LevelRun(2, total: _ => 2, prefs: p => p.SetInt(Keys.Death, 4));
        run.CloseBriefing();
        // No step may come between the kills and the death key, otherwise the level would see them
        // in different frames.
        run.KillAll();
        run.Prefs.SetInt(Keys.PlayerKill, 1);
        run.WaitFor("winPanel", 10);
        // Six seconds is longer than the five-second delay of the lose panel, so one that had been
        // scheduled would show by now.
        run.Host.Advance(6f);
        Assert.False(run.Host.IsActive("losePanel"));
        Assert.Equal(0, run.Prefs.GetInt(Keys.Death));
        Assert.Equal(2, run.Prefs.GetInt(Keys.LevelCompleted));
    }

    /// <summary>
    /// Nine agents are placed and seven are stopped, which leaves two. Stepping just until the
    /// panel shows makes that frame the start of the four seconds measured here.
    /// </summary>
    [Fact]
    public void FourRealSecondsIntoTheResultPanelSevenEnemyAgentsStop()
    {
        using var run = new LevelRun(3, total: _ => 0, soldiers: 9);
        run.CloseBriefing();
        run.Host.StepUntil(() => run.Host.IsActive("winPanel"), 10);
        run.Host.Advance(3.9f);
        Assert.Equal(9, GameObject.FindObjectsOfType<AI>().Count);
        run.Host.Advance(0.2f);
        Assert.Equal(2, GameObject.FindObjectsOfType<AI>().Count);
    }

    /// <summary>
    /// The rows cover both buttons after a win and after a loss. Home leads to scene 1 and restart
    /// to scene 2.
    /// </summary>
    [Theory]
    [InlineData(true, "home", "tapToHome", 1)]
    [InlineData(false, "home", "tapToHome", 1)]
    [InlineData(true, "Restart", "TapToRestart", 2)]
    [InlineData(false, "Restart", "TapToRestart", 2)]
    public void HomeAndRestartPayAHundredAndLoadTheirSceneSevenRealSecondsLater(bool won, string button, string tapScreen, int scene)
    {
        using var run = new LevelRun(3, total: _ => 1);
        if (won) run.Win(); else run.Lose();
        // Taken after the result has paid, so the checks below measure the button's 100 coins and
        // show that the tap and the scene change add none.
        int gold = run.Gold;
        var level = run.Control;

        run.Host.Click(button);
        Assert.True(run.Host.IsActive(tapScreen));
        Assert.Equal(gold + 100, run.Gold);
        run.Host.Click(tapScreen);
        Assert.True(run.Host.IsActive("loadingPanel"));
        Assert.Equal(0f, Time.timeScale); // held by the panel: the waits run on real time

        run.Host.Advance(6.8f);
        Assert.Same(level, GameplayControl.instance);
        Assert.Equal(2, run.Host.Runtime.ActiveSceneIndex);
        run.Host.Advance(0.3f);
        Assert.Equal(scene, run.Host.Runtime.ActiveSceneIndex);
        // A restart ends in scene 2, where it began, so the index cannot show that anything was
        // loaded; the new control object does.
        Assert.NotSame(level, GameplayControl.instance);
        Assert.Equal(gold + 100, run.Gold);
        Assert.Equal(1f, Time.timeScale); // the next scene's clock runs
    }
}

/// <summary>
/// These tests cover the ways a running level is held or adjusted: the pause panel, loss of focus,
/// and the stored sound and music settings.
/// </summary>
public class PauseAndSettingsTests
{
    /// <summary>
    /// Frames of 0.05 s keep the long stretches of play cheap. After 100 s between 497 and 500 s
    /// are left, and the 60 s spent paused must change neither the value nor its text.
    /// </summary>
    [Fact]
    public void PausingForAMinuteDoesNotShortenTheTimeMode()
    {
        using var run = new LevelRun(5, mode: 1, total: _ => 3, frameTime: 0.05f);
        var host = run.Host;
        run.CloseBriefing();
        var timer = GameObject.FindObjectOfType<Timer>()!;
        host.Advance(100f);
        run.PressEscape();
        float left = timer.timeLeft;
        Assert.InRange(left, 497f, 500f);
        host.Advance(60f);
        Assert.Equal(left, timer.timeLeft);
        Assert.Equal(TimeText(left), timer.Timer_Text!.text);
        run.PressEscape();

        // Play stops half a second before the time runs out and then goes one second on, so the
        // end falls inside the second advance. Running out leads to the lose panel and counts as a
        // death.
        host.Advance(timer.timeLeft - 0.5f);
        Assert.True(timer.decreaseTimer);
        host.Advance(1f);
        Assert.False(timer.decreaseTimer);
        run.WaitFor("losePanel", 6);
        Assert.Equal(1, run.Prefs.GetInt(Keys.Death));
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 498.7 s becomes 498 s and reads 00:08:18.
    /// </summary>
    static string TimeText(float left) => System.TimeSpan.FromSeconds((long)left).ToString("hh':'mm':'ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Changes are checked in the stored keys as well as in the scene. Sound and music act at once,
    /// while the fire mode is stored now and leaves the current controls alone.
    /// </summary>
    [Fact]
    public void ThePausePanelChangesSoundMusicFireModeAndSensitivity()
    {
        using var run = new LevelRun(2, prefs: p => p.SetFloat(Keys.MouseSensitivity, 0.4f));
        var host = run.Host;
        run.CloseBriefing();
        run.PressEscape();
        Assert.True(host.IsActive("pausePanel"));
        Assert.False(host.IsActive("hudSystem"));
        Assert.Equal(0.4f, run.Control.mouseSlider!.value);

        host.Click("soundOn");
        Assert.Equal(0, run.Prefs.GetInt(Keys.Sound));
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(host.IsActive("soundOff"));
        host.Click("musicOn");
        Assert.Equal(0, run.Prefs.GetInt(Keys.Music));
        Assert.False(run.Control.bgMusic!.activeSelf);

        host.Click("autoShootOff");
        Assert.Equal(2, run.Prefs.GetInt(Keys.FireMode));
        Assert.False(run.Control.autoShootOn!.isOn);
        host.Click("autoShootOff"); // tapping the chosen one keeps it chosen
        Assert.True(run.Control.autoShootOff!.isOn);
        Assert.Equal(2, run.Prefs.GetInt(Keys.FireMode));
        Assert.True(host.IsActive("autoFireOn")); // the fire controls change at the next level

        host.Click("mouseSlider"); // the middle of the slider
        Assert.Equal(0.5f, run.Prefs.GetFloat(Keys.MouseSensitivity), 2);

        host.Click("OnResume");
        Assert.False(run.Control.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(run.Control.bgMusic.activeSelf); // music stays off

        // Losing focus stops the clock and regaining it starts the clock again. That return must
        // not switch on music the player has turned off.
        host.Runtime.SetFocus(false);
        Assert.Equal(0f, Time.timeScale);
        host.Runtime.SetFocus(true);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(run.Control.bgMusic.activeSelf);
    }

    /// <summary>
    /// The first row deletes both keys that the run sets up. The second leaves them alone, and its
    /// expected volume of 1 shows that a run starts with sound on.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]  // never written: both read 0, off
    [InlineData(true, 1f, true)]
    public void SoundAndMusicFollowTheirKeysAtTheStart(bool written, float volume, bool music)
    {
        using var run = new LevelRun(2, prefs: p => { if (!written) { p.DeleteKey(Keys.Sound); p.DeleteKey(Keys.Music); } });
        run.Host.Step();
        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal(music, run.Control.bgMusic!.activeSelf);
        Assert.Equal(!music, run.Control.musicOff!.activeSelf);
    }

    /// <summary>
    /// Regaining focus may restart the clock only when nothing else holds the game. Here the
    /// briefing was open before focus was lost, so time stays at 0 until it is closed.
    /// </summary>
    [Fact]
    public void FocusChangesLeaveAHeldGameHeld()
    {
        using var run = new LevelRun(2);
        run.Host.StepUntil(() => run.Host.IsActive("missionPanel"), 5);
        run.Host.Runtime.SetFocus(false);
        run.Host.Runtime.SetFocus(true);
        run.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        run.Host.Click("Disable_missionPanel");
        Assert.Equal(1f, Time.timeScale);
    }
}

public class LevelAnalyticsTests
{
    /// <summary>
    /// Level 7 is reported as Level_6, because the events carry the index counted from 0. The whole
    /// list is compared, so order matters and a repeated first-start event would fail the test.
    /// </summary>
    [Fact]
    public void TheFirstLevelStartIsReportedOnceAndEveryStartAndWinWithItsIndex()
    {
        var events = new RecordingAnalytics();
        // The reporter is created before the level starts, so it is there for the first event, and
        // it is kept across scene loads so that it also hears the restarted level.
        using var run = new LevelRun(7, total: _ => 1, before: rt =>
        {
            var reporter = new GameObject("VersionCode");
            reporter.AddComponent<VersionCode>(v => v.analytics = events);
            GameObject.DontDestroyOnLoad(reporter);
        });
        run.Win();
        run.Host.Click("Restart");
        // The mode changes between the button and the tap, so the reloaded level starts in time
        // mode and reports its start under the other name.
        MainMenuUI.ModeIndex = 1;
        run.Host.Click("TapToRestart");
        // Eight seconds covers the seven-second wait before the scene is loaded again.
        run.Host.Advance(8f);
        run.CloseBriefing();
        run.PressEscape();

        Assert.Equal(new List<string>
        {
            "Complete Splash_V12 count_1",
            "GamePlayStart_V12",
            "Start GameStart_V12 Level_6",
            "Complete GameEnd_V12 Level_6",
            "Restart_V12",
            "Start GameStartTime_V12 Level_6",
            "Pause_V12",
        }, events.Events);
    }
}
