using System.Numerics;
using Engine;

namespace Game;

// The ad manager's doors to the spin wheel and the daily-rewards screen of the menu. Both panels belong to
// the menu scene; the menu points the two fields at them each time it is built.
public partial class AdsManager
{
    /// <summary>Opens the daily-rewards screen when a reward can be claimed now, and closes it otherwise.</summary>
    public void ShowDailyReward()
    {
        var daily = DailyRewardsScreen.instance;
        if (daily != null && daily.readyToClaim)
        {
            daily.canvas?.SetActive(true);
            Debug.Log("yes");
        }
        else
        {
            if (Here(dailyrewardspanel)) dailyrewardspanel!.SetActive(false);
            Debug.Log("no");
        }
    }

    /// <summary>Shows the spin wheel's panel, which is hidden by its scale, never deactivated.</summary>
    public void ShowDailySpin()
    {
        if (Here(dailyspinpanel)) dailyspinpanel!.transform.localScale = Vector3.One;
    }

    /// <summary>A panel of the menu this manager last saw; gone once that menu was left.</summary>
    static bool Here(GameObject? panel) => panel != null && !panel.IsDestroyed;

    public void Dailyrewards_back()
    {
        if (Here(dailyrewardspanel)) dailyrewardspanel!.SetActive(false);
        StartCoroutine(ShowInterstitial_withTimer(1));
    }
}
