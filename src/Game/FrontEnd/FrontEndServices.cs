using Engine;

namespace Game;

/// <summary>How the screens reach the ad manager and the analytics reporter of this run.</summary>
public static class FrontEndServices
{
    public static AdsManager? Ads => AdsManager.Instance;
    public static VersionCode? Analytics => VersionCode.instance;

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
