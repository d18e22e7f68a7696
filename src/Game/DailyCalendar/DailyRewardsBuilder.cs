using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Platform.DailyRewards;
using Platform.TimedRewards;

namespace Game.DailyCalendar;

/// <summary>
/// The menu's daily rewards: the kit with the shipped seven days, its calendar screen with the game's
/// parts (the double-it video on the reward panel, the skip-a-day video), and the timed-rewards kit with
/// its log hook.
/// </summary>
public static class DailyRewardsBuilder
{
    static readonly Vector2 C = new(0.5f, 0.5f);

    public static DailyRewardsScreen Build(Transform canvas)
    {
        var kit = new GameObject("DailyRewards").AddComponent<DailyRewards>(k => k.rewards.AddRange(RewardSettings.Current.DailyRewards));
        var screen = DailyRewardsCalendar.Build<DailyRewardsScreen>(canvas, kit);

        var box = screen.textReward!.transform.parent!;
        var twice = MenuStyle.Button("DailyRewardsDouble", box, "DOUBLE IT", new Vector2(0.5f, 0f), new Vector2(140, 64), new Vector2(240, 70),
            screen.Double2, MenuStyle.Video, 28);
        VideoOffer.Mark(twice);
        twice.GetComponentInChildren<Text>(true)!.rectTransform.Stretch(30, 0, 0, 0);
        MenuStyle.Deco("DailyRewardsDoublePlay", twice.transform, Color.White, new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(22, 22), Sprites.ArrowRight);
        screen.WatchAdBtn = twice.gameObject;
        // OK and DOUBLE IT share the middle, and OK keeps it alone when the video is not offered
        if (box.Find("DailyRewardsRewardOk")?.GetComponent<Button>() is { } ok) ButtonRow.On(box, 40f, ok, twice);

        var days = screen.buttonClaim!.transform.parent!;
        var skip = MenuStyle.Button("DailyRewardsSkipDay", days, "SKIP THE WAIT", new Vector2(1f, 0f), new Vector2(-170, 74), new Vector2(250, 64),
            null, MenuStyle.Video, 22);
        VideoOffer.Mark(skip);
        skip.GetComponentInChildren<Text>(true)!.rectTransform.Stretch(34, 0, 0, 0);
        MenuStyle.Deco("DailyRewardsSkipDayPlay", skip.transform, Color.White, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(22, 22), Sprites.ArrowRight);
        skip.gameObject.AddComponent<myClaim>(m => m.AdvanceDay = skip);
        skip.gameObject.SetActive(false);
        screen.AdvanceDayBtn = skip.gameObject;

        // leaving the calendar may show a paced interstitial, as the other menu overlays do
        screen.buttonClose!.onClick.AddListener(screen.showAd);

        var timed = new GameObject("TimedRewards").AddComponent<TimedRewards>();
        timed.gameObject.AddComponent<IntegrationTimedRewards>(i => i.timedRewards = timed);
        return screen;
    }
}
