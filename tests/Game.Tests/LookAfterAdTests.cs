using System.Numerics;
using Engine.Core;
using Game.Ads;
using Kits.FirstPerson;
using Platform.Ads;
using Xunit;

namespace Game.Tests;

/// <summary>A lost level restarted through its ads: the interstitials of the lose panel and of the restart take the
/// focus and the pointer, the briefing holds game time, and after START MISSION the mouse turns the view again.</summary>
public class LookAfterAdTests
{
    [Theory]
    [InlineData("1")] // an interstitial over the lose panel as well
    [InlineData("0")] // only the restart's
    public void TheMouseTurnsTheViewAfterARestartThroughAnInterstitial(string winLose)
    {
        using var run = new LevelRun(2, before: rt =>
        {
            TestAds.WriteRemote(rt.App.PersistentDataPath, TestAds.V("WinLose", winLose, "mainrestart", "1"));
            AdsSetup.Install(rt, TestAds.Setup());
        });
        var h = run.Host;
        AdsManager.Instance!.InitializeAd();
        h.StepUntil(() => AdsManager.IsInitialize, 5, "initialised");
        h.Advance(1f);
        var network = SimulatedAdNetwork.For(h.Runtime)!;
        run.Lose();
        if (network.Showing != null)
        {
            h.StepUntil(() => network.Overlay.CanClose, 20, "the lose panel's close control");
            h.Click(AdOverlay.CloseName);
            h.Step(2);
        }
        h.Click("Restart");
        h.Click("TapToRestart");
        h.StepUntil(() => network.Showing != null, 10, "the restart's interstitial");
        Assert.False(h.Runtime.HasFocus);
        h.StepUntil(() => network.Overlay.CanClose, 20, "the close control");
        h.Click(AdOverlay.CloseName);
        run.CloseBriefing();
        h.Step(5);

        Assert.True(h.Runtime.HasFocus);
        Assert.True(h.Runtime.Input.CursorLocked, "the view holds the mouse again");
        var look = GameObject.FindObjectsOfType<SmoothMouseLook>()[0];
        float before = look.horizontalAngle;
        for (int i = 0; i < 30; i++)
        {
            h.Runtime.Input.AddMouseDelta(new Vector2(20f, 0f));
            h.Step();
        }
        Assert.True(look.horizontalAngle - before > 30f, $"the view turned {look.horizontalAngle - before} degrees");
    }
}
