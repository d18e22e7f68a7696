using Engine.Prefs;
using Game.Ads;
using Game.Services;
using Game.Shared;

namespace Game.FrontEnd;

/// <summary>How the screens reach the ad manager and the analytics reporter of this run.</summary>
public static class FrontEndServices
{
    public static AdsManager? Ads => AdsManager.Instance;
    public static VersionCode? Analytics => VersionCode.instance;

    /// <summary>Coins from somewhere the analytics need not tell apart.</summary>
    public static void AddCoins(int amount) => AddCoins(amount, "other");

    /// <summary>Adds coins without wrapping past the largest balance the store can hold, and tells the analytics
    /// where they came from (or went: a negative amount).</summary>
    public static void AddCoins(int amount, string source)
    {
        long next = (long)PlayerPrefs.GetInt(Keys.Gold) + amount;
        int balance = (int)System.Math.Clamp(next, 0L, int.MaxValue);
        PlayerPrefs.SetInt(Keys.Gold, balance);
        Game.Services.PlayEvents.CoinsMoved(amount, source, balance);
    }
}
