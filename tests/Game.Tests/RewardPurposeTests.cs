/*
 * Pays reward purposes straight through AdsManager, without playing a video, and checks the coins,
 * counters, messages and unlocks that follow. Each payment has two steps: set the static
 * AdsManager.rewardType, then call userEarnedReward, which acts on that value. The hosts start in
 * scene 1 because the menu, wheel and ads singletons are read from there. One test walks the
 * counted purposes, one the purposes tied to a screen, and the last checks that a level's purposes
 * do nothing on the menu.
 */
using Engine.UI;
using Game.Ads;
using Game.DailySpin;
using Game.FrontEnd;
using Game.Shared;
using Game.Tuning;
using Xunit;

namespace Game.Tests;

/// <summary>The reward table, performed on the live menu as a video watched to its end performs it.</summary>
public class RewardPurposeTests
{
    /// <summary>
    /// The columns are purpose, videos watched, coins gained in all, last message, a MainMenuUI
    /// field and its text. Purpose 2000 starts over after paying: video 1 shows 1/2, video 2 pays
    /// and shows 0/2, video 3 shows 1/2 again, so three videos pay 2000 once. Purpose 9 counts on
    /// past its goal, to 11 / 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1000, "congratulation you got 1000 coins", "", "")]
    [InlineData(1000, 1, 1000, "congratulation you got 1000 coins", "Text1000", "0/1")]
    [InlineData(2000, 1, 0, "watch 1 more video to get your reward", "Text2000", "1/2")]
    [InlineData(2000, 2, 2000, "congratulation you got 2000 coins", "Text2000", "0/2")]
    [InlineData(2000, 3, 2000, "watch 1 more video to get your reward", "Text2000", "1/2")]
    [InlineData(4000, 3, 4000, "congratulation you got 4000 coins", "Text4000", "0/3")]
    [InlineData(6, 9, 0, "watch 1 more video to get your reward", "unlockGunText1", "9 / 10")]
    [InlineData(6, 10, 0, "congratulation you unlock all guns", "unlockGunText1", "10 / 10")]
    [InlineData(7, 10, 0, "congratulation you unlock all levels", "unlockAllLevelText1", "10 / 10")]
    [InlineData(8, 19, 0, "watch 1 more video to get your reward", "unlockAllText", "19 / 20")]
    [InlineData(8, 20, 0, "congratulation you unlock all", "unlockAllText", "20 / 20")]
    [InlineData(9, 9, 0, "watch 1 more video to get your reward", "removeAdText1", "9 / 10")]
    [InlineData(9, 10, 0, "congratulation you remove ads", "removeAdText1", "10 / 10")]
    [InlineData(9, 11, 0, "congratulation you remove ads", "removeAdText1", "11 / 10")]
    [InlineData(15, 1, 0, "", "", "")]
    [InlineData(77, 1, 0, "", "", "")]
    public void EachPurposePaysWithItsCounterAndText(int purpose, int videos, int coins, string popup, string textField, string text)
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(), scene: 1);
        var menu = MainMenuUI.instance!;
        var ads = AdsManager.Instance!;
        // the reward's popup waits its turn behind the cross-promotion a returning player meets
        f.ClosePromotionIfShown();
        f.Host.Advance(1f);
        // The starting gold is read after the promotion is closed and a second has passed, so only
        // the rewards below count towards the difference.
        int gold = f.Pref(Keys.Gold);
        AdsManager.rewardType = purpose;
        // The purpose is set once and holds for the whole loop; each call stands for one video
        // watched to its end.
        for (int i = 0; i < videos; i++) ads.userEarnedReward();

        Assert.Equal(gold + coins, f.Pref(Keys.Gold));
        Assert.Equal(popup, menu.popUpText!.text);
        // the remove-ads counter below its goal only sets the message; the others open the popup
        Assert.Equal(popup.Length > 0 && !(purpose == 9 && videos < 10), menu.coinPopUp!.activeSelf);
        if (textField.Length > 0)
        {
            // The field is looked up by the name in the row, so renaming it in MainMenuUI breaks
            // this at run time and not at compile time.
            var t = (Text)typeof(MainMenuUI).GetField(textField)!.GetValue(menu)!;
            Assert.Equal(text, t.text);
        }
        switch (purpose)
        {
            case 6 when videos >= 10:
                Assert.Equal(1, f.Pref(Keys.UnlockAllWeapon));
                // Besides the flag for all weapons, each gun on the screen must be marked as
                // owned.
                for (int g = 0; g < Game.Tuning.GunTable.ScreenGuns; g++) Assert.Equal(1, f.Pref(Keys.WeaponOwned(g)));
                break;
            case 7 when videos >= 10:
            case 8 when videos >= 20:
                // Purposes 7 and 8 complete the levels of both modes alike; 8 also sets the two
                // unlock counters to 10.
                Assert.Equal(59, f.Pref(Keys.LevelCompleted));
                Assert.Equal(59, f.Pref(Keys.LevelCompletedTimeMode));
                if (purpose == 8) { Assert.Equal(10, f.Pref(Keys.UnlockAllLevel)); Assert.Equal(10, f.Pref(Keys.UnlockAllGun)); }
                break;
            case 9:
                Assert.Equal(videos >= 10 ? 1 : 0, f.Pref(Keys.AdsUnlock));
                break;
            // These two purposes pay nothing: no message, no popup and no ad removal.
            case 15 or 77:
                Assert.Equal(0, f.Pref(Keys.AdsUnlock));
                Assert.False(menu.coinPopUp.activeSelf);
                break;
        }
    }

    /// <summary>The rows a screen pays reach that screen, each its own: a swapped or missing row shows here.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(21)]
    public void EachScreenPurposePaysOnItsOwnScreen(int purpose)
    {
        // Known starting values make each effect readable: purpose 3 moves the completed level
        // from 3 to 4, and purpose 21 adds the wheel's 250 to the 100 gold, giving 350.
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(p => { p.SetInt(Keys.Gold, 100); p.SetInt(Keys.LevelCompleted, 3); }), scene: 1);
        f.ClosePromotionIfShown();
        var wheel = FortuneWheelManager.instance!;
        wheel.addedCoins = 250; // a wheel win to double
        if (purpose == 10)
        {
            // Purpose 10 unlocks the gun picked at that moment, so the gun screen is opened and
            // gun 4 chosen before the reward is paid.
            f.Host.Click("PlayButton");
            WeaponSelection.Gun_Index = 4; // a locked gun picked
        }
        if (purpose == 3) f.ToLevels(0);
        f.Host.Step();
        // The offset must start empty, or the check after the reward could not tell that purposes
        // 4 and 20 wrote it.
        Assert.Equal("", f.Rt.Prefs.GetString(Platform.DailyRewards.DailyRewards.TimeOffsetKey));

        AdsManager.rewardType = purpose;
        AdsManager.Instance!.userEarnedReward();
        f.Host.Step();

        // From here each line ties one effect to its purpose and also demands that the others
        // leave it alone, so a swapped row fails twice.
        Assert.Equal(purpose == 3 ? 4 : 3, f.Pref(Keys.LevelCompleted));
        Assert.Equal(purpose is 4 or 20, f.Rt.Prefs.GetString(Platform.DailyRewards.DailyRewards.TimeOffsetKey).Length > 0);
        Assert.Equal(purpose == 10 ? 1 : 0, f.Pref(Keys.WeaponOwned(4)));
        Assert.Equal(purpose == 10 ? "congratulation you unlock this gun" : "", MainMenuUI.instance!.popUpText!.text);
        Assert.Equal(purpose == 11, Game.DailyCalendar.DailyRewardsScreen.instance!.textReward!.text == "REWARD DOUBLED");
        Assert.Equal(purpose == 19, wheel.IsSpinning);
        Assert.Equal(purpose == 21 ? 350 : 100, f.Pref(Keys.Gold)); // the free turn costs nothing
        Assert.Equal(purpose == 21, f.Host.IsActive("SpinDoubledPanel"));
    }

    [Fact]
    public void ThePurposesOfALevelActOnlyInALevel()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning(), scene: 1);
        int gold = f.Pref(Keys.Gold);
        foreach (int p in new[] { 1, 2, 5 })
        {
            AdsManager.rewardType = p;
            AdsManager.Instance!.userEarnedReward(); // no level controller here: nothing
        }
        Assert.Equal(gold, f.Pref(Keys.Gold));
        // The scene index shows that none of the three loaded a level or restarted anything.
        Assert.Equal(1, f.Rt.ActiveSceneIndex);
    }
}
