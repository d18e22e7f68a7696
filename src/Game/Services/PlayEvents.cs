using System;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;
using Platform.Analytics;

namespace Game.Services;

/// <summary>
/// The game's own analytics events, beside the progression ones: every level's start, end and way out with
/// its play time, each death and kill with where it happened, every ad shown and how a video ended, the coins
/// by source, the guns bought, the daily reward and the wheel. The studio's report reads them; names start
/// with "sf." so they never meet the network's own event names.
/// </summary>
public static class PlayEvents
{
    public const string Level = "sf.level", Combat = "sf.combat", Ad = "sf.ad", Coins = "sf.coins", Gun = "sf.gun",
        SessionStart = "sf.session", Daily = "sf.daily", Wheel = "sf.wheel";

    static void Send(string name, params ReadOnlySpan<EventValue> values) => VersionCode.instance?.GameEvent(name, values);

    static string Mode => MainMenuUI.ModeIndex != 0 ? "time" : "classic";

    /// <summary>The start of a run of the game: its count and the whole days since the first start.</summary>
    public static void Session(int count) => Send(SessionStart, ("session", count), ("days", DaysSinceInstall()));

    static int DaysSinceInstall()
    {
        string stored = PlayerPrefs.GetString(Keys.InstallTime);
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out var installed)) return 0;
        return Math.Max(0, (Time.Now.Date - installed.Date).Days);
    }

    /// <summary>A step of the running level: start, win, loss, skip (by video), restart, home, next.
    /// <paramref name="from"/> says which panel a restart or home came from (pause, win, lose).</summary>
    public static void LevelStep(GameplayControl level, string what, float seconds, string from = "")
        => Send(Level, ("what", what), ("mode", Mode), ("level", level.levelNumber), ("layout", level.layoutIndex), ("seconds", seconds),
            ("kills", level.enemiesKilled), ("headshots", level.headShotIndex), ("from", from));

    /// <summary>The player died ("death") or an enemy did ("kill"), at <paramref name="at"/> on the layout's plan.</summary>
    public static void CombatAt(string what, Vector3 at)
    {
        var level = GameplayControl.instance;
        if (level == null) return;
        Send(Combat, ("what", what), ("mode", Mode), ("level", level.levelNumber), ("layout", level.layoutIndex),
            ("x", at.X), ("y", at.Y), ("z", at.Z));
    }

    /// <summary>An ad on screen: format interstitial, appopen, banner or rect; <paramref name="what"/> shown, or
    /// for a rewarded video watched (to its end) or closed (early), with its purpose.</summary>
    public static void AdShown(string format, string what = "shown", int? purpose = null)
    {
        // level 0: in the menus
        var level = GameplayControl.instance;
        Send(Ad, ("format", format), ("what", what), ("purpose", purpose), ("level", level != null ? level.levelNumber : 0), ("mode", Mode));
    }

    /// <summary>Coins in (positive) or out (negative) by source: win, headshot, video, wheel, daily, leave (the
    /// coins for going home or restarting), start, guns, store.</summary>
    public static void CoinsMoved(int amount, string source, int balance)
    {
        if (amount == 0) return;
        Send(Coins, ("source", source), ("amount", amount), ("balance", balance));
    }

    public static void GunBought(string gun, int price, string where) => Send(Gun, ("gun", gun), ("price", price), ("where", where));

    public static void DailyClaimed(int day, int coins) => Send(Daily, ("what", "claim"), ("day", day), ("coins", coins));

    /// <summary>A turn of the wheel: free, paid with coins or bought with a video.</summary>
    public static void WheelTurned(string how, int cost) => Send(Wheel, ("what", "turn"), ("how", how), ("cost", cost));
}
