/*
 * Plays levels headless, then reads analytics.jsonl back and compares the game's own events with
 * an expected list, so a missing, extra or reordered event fails the test. WithAdsAndReporter
 * prepares the runtime through LevelRun's before hook, PlayLines turns the JSON lines into short
 * texts, and At writes a position the way those texts show it. Each test filters the texts down to
 * the events it is about before comparing.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Game.Ads;
using Game.LevelPlay;
using Game.Services;
using Kits.FirstPerson;
using Platform.Ads;
using Platform.Analytics;
using Xunit;
using static Game.Tests.TestAds;

namespace Game.Tests;

/// <summary>The game's own analytics lines, as the studio's report reads them from analytics.jsonl: a level's
/// start, its kills and the player's death where they fell, the coins by source, the way out of the level, and a
/// rewarded video told apart by how it ended.</summary>
public class PlayEventsTests
{
    /// <summary>
    /// The remote values are written before the ads are installed, so they are in place from the
    /// start. The reporter is marked DontDestroyOnLoad because both tests restart the level and it
    /// must outlive the scene.
    /// </summary>
    static Action<Runtime> WithAdsAndReporter => rt =>
    {
        TestAds.WriteRemote(rt.App.PersistentDataPath, V("WinLose", "0", "Rwd2xPanel", "0"));
        AdsSetup.Install(rt, TestAds.Setup());
        var reporter = new GameObject("VersionCode");
        reporter.AddComponent<VersionCode>();
        GameObject.DontDestroyOnLoad(reporter);
    };

    /// <summary>The game's own events of the file, one line each: name, then the values that matter to the report.</summary>
    static List<string> PlayLines(string dataDir)
    {
        // Called while the run is still alive, so it relies on events being on disk as soon as
        // they happen, not only at shutdown.
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        var shown = new List<string>();
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // Checked before the kind filter, so lines of other kinds must carry the same format
            // number.
            Assert.Equal(JsonLinesAnalytics.LineFormat, root.GetProperty("v").GetInt32());
            if (root.GetProperty("kind").GetString() != "game") continue;
            var d = root.GetProperty("data");
            // A missing property reads "-", which keeps it apart from an empty one: a start with
            // an empty "from" shows as from ''.
            string S(string k) => d.TryGetProperty(k, out var v) ? v.ToString() : "-";
            string name = root.GetProperty("name").GetString()!;
            shown.Add(name switch
            {
                PlayEvents.Level => $"level {S("what")} {S("mode")} {S("level")} layout {S("layout")} from '{S("from")}'",
                PlayEvents.Combat => $"combat {S("what")} {S("level")} layout {S("layout")} at {S("x")},{S("z")}",
                PlayEvents.Coins => $"coins {S("source")} {S("amount")}",
                PlayEvents.Ad => $"ad {S("format")} {S("what")} purpose {S("purpose")} level {S("level")}",
                _ => name,
            });
        }
        return shown;
    }

    /// <summary>
    /// Height is dropped and the culture is fixed, so the text matches the file on any machine: X
    /// 3.456 and Z -1.2 give "3.46,-1.2".
    /// </summary>
    static string At(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(p.X, 2)},{Math.Round(p.Z, 2)}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonLevelAndItsDoubledRewardVideoAreWrittenAsTheyHappened(bool watched)
    {
        // A total of one leaves a single enemy, so Single() below holds and exactly one kill line
        // is expected.
        using var run = new LevelRun(3, total: _ => 1, before: WithAdsAndReporter);
        AdsManager.Instance!.InitializeAd();
        run.Host.StepUntil(() => AdsManager.IsInitialize && AdsManager.Instance.rewardedAd != null, 5, "a loaded video");
        var network = SimulatedAdNetwork.For(run.Host.Runtime)!;
        // Taken before the win, while the enemy still stands where it will fall.
        string target = At(run.Enemies.Single().transform.position);
        run.Win();
        // Read before the video, because the video pays this same amount again and the expected
        // line needs the figure from the win alone.
        int paid = run.Control.totalReward;

        // This value comes back as "purpose 1" in the ad lines, so it is set before the video is
        // shown.
        AdsManager.rewardType = 1;
        AdsManager.Instance.ShowRewardedAd();
        run.Host.StepUntil(() => network.Showing is RewardedAd, 5, "the video");
        // Closing only after the countdown reads "Reward earned" counts as watched; closing after
        // one second ends the video without a reward.
        if (watched) run.Host.StepUntil(() => run.Host.TextOf(AdOverlay.CountdownName) == "Reward earned", 10, "the reward");
        else run.Host.Advance(1f);
        run.Host.Click(AdOverlay.CloseName);
        run.Host.Step(2);
        run.Host.Click("Restart");
        run.Host.Click("TapToRestart");

        // Banner, rect and interstitial lines are left out, so that only the rewarded video's
        // events are compared among the ads.
        var lines = PlayLines(run.DataDirectory).Where(l => !l.StartsWith("ad banner", StringComparison.Ordinal)
            && !l.StartsWith("ad rect", StringComparison.Ordinal) && !l.StartsWith("ad interstitial", StringComparison.Ordinal)).ToList();
        var expected = new List<string>
        {
            "sf.session",
            "level start classic 3 layout 3 from ''",
            $"combat kill 3 layout 3 at {target}",
            "coins win 300",
            "level win classic 3 layout 3 from ''",
            "ad rewarded shown purpose 1 level 3",
        };
        // The coins line comes before the "watched" line; a video closed early has no coins line
        // at all.
        if (watched) expected.Add($"coins video {paid}");
        expected.Add($"ad rewarded {(watched ? "watched" : "closed")} purpose 1 level 3");
        expected.Add("coins leave 100");
        expected.Add("level restart classic 3 layout 3 from 'win'");
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void ThePlayersDeathIsWrittenWhereItHappenedAndTheQuitFromThePausePanelIsTold()
    {
        using var run = new LevelRun(2, before: WithAdsAndReporter);
        run.CloseBriefing();
        var player = GameObject.FindObjectOfType<FPSPlayer>()!;
        // Noted before the damage, as the death line must carry the spot where the player stood.
        string where = At(player.transform.position);
        player.ApplyDamage(10_000f);
        run.WaitFor("losePanel", 10);
        run.Host.Click("Restart");
        run.Host.Click("TapToRestart");
        // Gives the restarted level time to come up with its briefing, which has to be closed
        // before Escape is pressed for the pause panel.
        run.Host.Advance(8f);
        run.CloseBriefing();
        run.PressEscape();
        run.Host.Click("OnMainMenu");

        // Of the combat lines only the death is kept. Two starts are expected, one per load, and
        // "from" tells the exits apart: 'lose' for the restart, 'pause' for the quit.
        var lines = PlayLines(run.DataDirectory).Where(l => l.StartsWith("level", StringComparison.Ordinal) || l.StartsWith("combat death", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "level start classic 2 layout 2 from ''",
            $"combat death 2 layout 2 at {where}",
            "level loss classic 2 layout 2 from ''",
            "level restart classic 2 layout 2 from 'lose'",
            "level start classic 2 layout 2 from ''",
            "level home classic 2 layout 2 from 'pause'",
        }, lines);
    }
}
