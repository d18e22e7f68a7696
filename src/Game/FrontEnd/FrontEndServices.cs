using Engine;

namespace Game;

/// <summary>
/// How the screens reach the ad manager and the analytics reporter. A reporter or manager left over from
/// another runtime (a finished test run in the same process) does not count.
/// </summary>
public static class FrontEndServices
{
    public static AdsManager? Ads
    {
        get
        {
            var a = AdsManager.Instance;
            return Runtime.HasCurrent && Component.IsLive(a, Runtime.Current) ? a : null;
        }
    }

    public static VersionCode? Analytics
    {
        get
        {
            var v = VersionCode.instance;
            return Runtime.HasCurrent && Component.IsLive(v, Runtime.Current) ? v : null;
        }
    }

    /// <summary>Adds coins without wrapping past the largest balance the store can hold.</summary>
    public static void AddCoins(int amount)
    {
        long next = (long)PlayerPrefs.GetInt(Keys.Gold) + amount;
        PlayerPrefs.SetInt(Keys.Gold, (int)System.Math.Clamp(next, 0L, int.MaxValue));
    }
}
