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

    /// <summary>Adds coins without wrapping past the largest balance the store can hold.</summary>
    public static void AddCoins(int amount)
    {
        long next = (long)PlayerPrefs.GetInt(Keys.Gold) + amount;
        PlayerPrefs.SetInt(Keys.Gold, (int)System.Math.Clamp(next, 0L, int.MaxValue));
    }
}
