/*
 * Pays out rewarded videos. When a video reports its reward, PerformReward looks up the row for
 * the purpose captured at show time and hands it, with the menu and level that exist at that
 * moment, to the row's own Perform or, without one, to PayOnMenu. The table is static and holds no
 * scene objects, so the delegates receive their screens as arguments or look them up when run.
 * Lasting unlocks go to PlayerPrefs; popups and labels pass through small helpers that tolerate
 * missing objects.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.DailyCalendar;
using Game.DailySpin;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;

namespace Game.Ads;

// The reward table: one row per purpose a rewarded video is shown for, what it pays, its counter and its texts.
public partial class AdsManager
{
    /// <summary>
    /// Read again at each payment, because the table outlives scenes; null when that screen is not
    /// there, which each Perform has to handle.
    /// </summary>
    static MainMenuUI? Menu => MainMenuUI.instance;
    static GameplayControl? Level => GameplayControl.instance;

    /// <summary>What a video watched to its end pays, by the purpose it was shown for.</summary>
    internal static readonly IReadOnlyDictionary<int, RewardRow> RewardTable = new RewardRow[]
    {
        new(0, "1000 coins, offered when the coins fall short")
        {
            Coins = 1000, PaidText = "congratulation you got 1000 coins", Perform = PayOverNotEnoughCoins,
        },
        new(1, "the level's reward doubled") { Perform = (_, _, level) => level?._DoubleReward() },
        new(2, "the lost level skipped") { Perform = (_, _, level) => level?._skipLevel() },
        new(3, "the chosen level unlocked") { Perform = (_, _, _) => levelSelectionController.instance?.unlockThisLevel() },
        new(4, "the calendar's next day") { Perform = (_, _, _) => DailyRewardsScreen.instance?._OnAdvanceDayClick() },
        new(5, "the level's reward multiplied") { Perform = (_, _, level) => level?._Double2xReward() },
        new(6, "every gun, after 10 videos")
        {
            Counter = VideoCounter.Saved(Keys.UnlockAllGun, 10, m => new[] { m.unlockGunText, m.unlockGunText1 }),
            PaidText = "congratulation you unlock all guns",
            Unlock = m => { PlayerPrefs.SetInt(Keys.UnlockAllWeapon, 1); m.unlockAllGun(); },
            RechecksOffers = true,
        },
        new(7, "every level, after 10 videos")
        {
            Counter = VideoCounter.Saved(Keys.UnlockAllLevel, 10, m => new[] { m.unlockAllLevelText, m.unlockAllLevelText1 }),
            PaidText = "congratulation you unlock all levels",
            Unlock = _ => OpenAllLevels(),
            RechecksOffers = true,
            Then = ShowAllLevelsOpen,
        },
        new(8, "every gun and every level, after 20 videos")
        {
            Counter = VideoCounter.Saved(Keys.UnlockAll, 20, m => new[] { m.unlockAllText }),
            PaidText = "congratulation you unlock all",
            Unlock = m =>
            {
                // Rows 6 and 7 build their counters on the UnlockAllGun and UnlockAllLevel keys
                // with a goal of 10, so writing 10 puts both at their goal. The Reset that follows
                // in PayOnMenu goes to this row's own counter, on the UnlockAll key.
                PlayerPrefs.SetInt(Keys.UnlockAllWeapon, 1);
                PlayerPrefs.SetInt(Keys.UnlockAllLevel, 10);
                PlayerPrefs.SetInt(Keys.UnlockAllGun, 10);
                OpenAllLevels();
                m.unlockAllGun();
            },
            RechecksOffers = true,
        },
        new(9, "no more ads, after 10 videos (from the menu or a won level)")
        {
            Counter = VideoCounter.Saved(Keys.RemoveAd, 10, m => new[] { m.removeAdText, m.removeAdText1 }),
            PaidText = "congratulation you remove ads",
            Perform = PayRemoveAds,
        },
        new(10, "the gun picked on the weapon screen") { PaidText = "congratulation you unlock this gun", Perform = PayPickedGun },
        new(11, "the calendar's reward of the day doubled") { Perform = (_, menu, _) => menu?._DoubleDailyReward() },
        new(15, "nothing: the doubled-reward panel's own video") { Perform = (_, _, _) => { } },
        new(19, "a free turn of the wheel") { Perform = (_, _, _) => FreeTurn() },
        new(20, "the calendar's next day, from the calendar") { Perform = (_, _, _) => DailyRewardsScreen.instance?._OnAdvanceDayClick() },
        new(21, "the wheel's win doubled") { Perform = (_, _, _) => FortuneWheelManager.instance?.Doubled() },
        new(1000, "1000 coins") { Coins = 1000, Counter = VideoCounter.Session(1, m => m.Text1000), PaidText = "congratulation you got 1000 coins" },
        new(2000, "2000 coins, after 2 videos")
        {
            Coins = 2000,
            Counter = VideoCounter.Session(2, m => m.Text2000, m => m.RewardIndex2000, (m, n) => m.RewardIndex2000 = n),
            PaidText = "congratulation you got 2000 coins",
        },
        new(4000, "4000 coins, after 3 videos")
        {
            Coins = 4000,
            Counter = VideoCounter.Session(3, m => m.Text4000, m => m.RewardIndex4000, (m, n) => m.RewardIndex4000 = n),
            PaidText = "congratulation you got 4000 coins",
        },
    }.ToDictionary(r => r.Purpose);

    /// <summary>The row of the reward table for <paramref name="purpose"/>, the purpose the video was shown for; a
    /// purpose without a row pays nothing.</summary>
    static void PerformReward(int purpose)
    {
        // Purpose 1000 has no Perform and goes to PayOnMenu. Purpose 15 needs its empty Perform:
        // without it the fallback would open a popup with a null text. Purpose 12 has no row, so
        // nothing happens.
        if (RewardTable.TryGetValue(purpose, out var row)) (row.Perform ?? PayOnMenu)(row, Menu, Level);
    }

    /// <summary>A menu reward: counted first when it has a counter (short of the goal, the popup asks for more
    /// videos), then the coins, the unlock and the popup.</summary>
    static void PayOnMenu(RewardRow row, MainMenuUI? menu, GameplayControl? level)
    {
        // Leaving before the counter is touched means a video that ends without a menu is neither
        // counted nor paid.
        if (menu == null) return;
        var counter = row.Counter;
        if (counter != null)
        {
            int n = counter.Add(menu);
            counter.Show(menu, n);
            // For purpose 2000 the goal is 2: a count of 1 asks for 1 more video and returns with
            // the count kept, while a count of 2 goes on to the payment.
            if (n < counter.Goal)
            {
                WatchMore(menu, counter.Goal - n);
                return;
            }
        }
        if (row.Coins > 0) menu._GetCoins(row.Coins);
        row.Unlock?.Invoke(menu);
        // Each row that relies on this method must set PaidText, since the null check is silenced
        // here.
        Popup(menu, row.PaidText!);
        // Reached only after a payment, so the next round of videos starts over.
        counter?.Reset(menu);
        // Runs after Unlock, so the offers are checked against the values just stored.
        if (row.RechecksOffers) menu.checkInApps();
        row.Then?.Invoke(menu);
    }

    /// <summary>The coins offered by the not-enough-coins popup, which gives way to the coin popup.</summary>
    static void PayOverNotEnoughCoins(RewardRow row, MainMenuUI? menu, GameplayControl? level)
    {
        if (menu == null) return;
        menu._GetCoins(row.Coins);
        // Closed before the coin popup opens: SetPanel may send popups through OverlayQueue, where
        // one waits for its turn.
        SetPanel(menu.notEnoughCoins, false);
        SetPanel(menu.coinPopUp, true);
        SetText(menu.popUpText, row.PaidText!);
    }

    /// <summary>The remove-ads count goes on in the menu and at a won level alike; short of the goal the menu's
    /// message asks for more (its popup stays as it is).</summary>
    static void PayRemoveAds(RewardRow row, MainMenuUI? menu, GameplayControl? level)
    {
        // Only row 9 uses this method and it has a counter. The menu may be null here, as at a won
        // level, and the video is still counted.
        var counter = row.Counter!;
        int n = counter.Add(menu);
        if (menu != null) counter.Show(menu, n);
        if (level != null)
        {
            Debug.Log("removeAd");
            SetText(level.removeAdText, counter.Text(n));
        }
        if (n < counter.Goal)
        {
            if (menu != null) SetText(menu.popUpText, WatchMessage(counter.Goal - n));
            return;
        }
        // Stored before any screen is touched, so the unlock holds with neither menu nor level
        // present. AdsRemoved reads this key, and from then on start-up loads only the rewarded
        // video.
        PlayerPrefs.SetInt(Keys.AdsUnlock, 1);
        if (level != null) SetPanel(level.removeAdBtn, false);
        if (menu != null)
        {
            SetPanel(menu.watchAgainBtn, true);
            SetPanel(menu.removeAdBtn, false);
            SetPanel(menu.coinPopUp, true);
            SetText(menu.popUpText, row.PaidText!);
            menu.checkInApps();
        }
    }

    /// <summary>
    /// Without a weapon screen nothing is unlocked and no popup claims otherwise; without a menu
    /// the unlock still happens, silently.
    /// </summary>
    static void PayPickedGun(RewardRow row, MainMenuUI? menu, GameplayControl? level)
    {
        var guns = WeaponSelection.instance;
        if (guns == null) return;
        guns.unlockAllGunByAd();
        if (menu != null) Popup(menu, row.PaidText!);
    }

    static void FreeTurn()
    {
        var wheel = FortuneWheelManager.instance;
        if (wheel == null) return;
        // Set before TurnWheel is called, so the turn starts with a cost of 0.
        wheel.TurnCost = 0;
        wheel.TurnWheel(false);
    }

    /// <summary>
    /// Changes only the saved progress, for both modes. The ad start-up also compares
    /// LevelCompleted with levelWiseOpenAd before loading app-open ads, so this value counts there
    /// too.
    /// </summary>
    static void OpenAllLevels()
    {
        PlayerPrefs.SetInt(Keys.LevelCompletedTimeMode, levelSelectionController.AllOpen);
        PlayerPrefs.SetInt(Keys.LevelCompleted, levelSelectionController.AllOpen);
    }

    /// <summary>The level list on screen opens its buttons at once.</summary>
    static void ShowAllLevelsOpen(MainMenuUI menu)
    {
        var levels = levelSelectionController.instance;
        // A closed level panel is left alone; the saved progress is already written by then.
        if (menu.LevelPanel != null && menu.LevelPanel.activeSelf) levels?.unlockAllLevel();
    }

    static string WatchMessage(int missing) => "watch " + missing.ToString(CultureInfo.InvariantCulture) + " more video to get your reward";
    static void SetText(Text? t, string s) { if (t != null) t.text = s; }

    /// <summary>
    /// Counterpart of Popup: both open the same panel, but this one shows the watch-again button
    /// and Popup hides it, so each sets the button explicitly. With a goal of 10 and a count of 7,
    /// the text asks for 3 more.
    /// </summary>
    static void WatchMore(MainMenuUI menu, int missing)
    {
        SetPanel(menu.watchAgainBtn, true);
        SetPanel(menu.coinPopUp, true);
        SetText(menu.popUpText, WatchMessage(missing));
    }

    static void Popup(MainMenuUI menu, string text)
    {
        SetPanel(menu.watchAgainBtn, false);
        SetPanel(menu.coinPopUp, true);
        SetText(menu.popUpText, text);
    }
}
