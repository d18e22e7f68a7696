using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Game.Ads;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;
using Platform.DailyRewards;

namespace Game.DailyCalendar;

/// <summary>
/// The game's side of the daily-rewards kit's screen: it publishes itself and whether a reward can be
/// claimed now, stays closed by itself on the first two launches, pays each claim as coins through the
/// menu, offers to double it for a video, and turns the advance-one-day action into a video offer.
/// </summary>
public class DailyRewardsScreen : DailyRewardsCalendar
{
    public static DailyRewardsScreen? instance { get => Registry.Get<DailyRewardsScreen>(); set => Registry.Set(value); }

    /// <summary>The button on the reward panel that doubles the reward for a video.</summary>
    public GameObject? WatchAdBtn;
    /// <summary>The video button that moves the calendar a day on; only offered while waiting.</summary>
    public GameObject? AdvanceDayBtn;
    public bool readyToClaim;
    /// <summary>The reward claimed last, which the doubling pays again.</summary>
    public Reward? reward;

    static AdsManager? Ads => FrontEndServices.Ads;

    protected override void Awake()
    {
        base.Awake();
        canvas?.SetActive(false);
        instance = this;
        if (dailyRewards == null) return;
        dailyRewards.onInitialize += OnInitialize;
        dailyRewards.onClaimPrize += OnClaimPrize;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
        if (dailyRewards == null) return;
        dailyRewards.onInitialize -= OnInitialize;
        dailyRewards.onClaimPrize -= OnClaimPrize;
    }

    /// <summary>The kit has answered once (initialised or failed): <see cref="readyToClaim"/> means something.</summary>
    public bool HasRefreshed { get; private set; }

    protected override void OnRefreshed()
    {
        var kit = dailyRewards;
        if (kit != null && kit.isInitialized) HasRefreshed = true;
        readyToClaim = kit != null && kit.CanClaim;
        AdvanceDayBtn?.SetActive(kit != null && kit.isInitialized && !kit.CanClaim);
    }

    void OnInitialize(bool error, string errorMessage)
    {
        if (error)
        {
            Debug.LogWarning("DailyRewards: " + errorMessage);
            HasRefreshed = true;
            return;
        }
        var kit = dailyRewards!;
        canvas?.SetActive(kit.availableReward > 0);
        Refresh();
        SnapToReward();
        int d = PlayerPrefs.GetInt(Keys.DailyReward);
        Debug.Log("rwd" + kit.availableReward.ToString(CultureInfo.InvariantCulture));
        if (d <= 1)
        {
            // never opens by itself on the first two launches
            canvas?.SetActive(false);
            PlayerPrefs.SetInt(Keys.DailyReward, d + 1);
        }
        else if (MainMenuUI.isDailyReward)
        {
            Debug.Log("DAILYREWARD___" + true);
            MainMenuUI.isDailyReward = false;
            canvas?.SetActive(false);
        }
        else
        {
            Debug.Log("DAILYREWARD_" + false);
            if (kit.availableReward >= 1) canvas?.SetActive(true);
        }
    }

    void OnClaimPrize(int day)
    {
        panelReward?.SetActive(true);
        WatchAdBtn?.SetActive(true);
        var r = dailyRewards!.GetReward(day);
        reward = r;
        if (imageReward != null) imageReward.sprite = r.sprite;
        if (textReward != null)
            textReward.text = r.reward >= 1
                ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", r.reward, r.unit)
                : string.Format(CultureInfo.InvariantCulture, "You got {0}!", r.unit);
        MainMenuUI.instance?._GetCoins(r.reward, "daily");
        Game.Services.PlayEvents.DailyClaimed(day, r.reward);
        ScheduleReminders();
    }

    /// <summary>The daily-reward reminders come at the time of day of the last claim.</summary>
    static void ScheduleReminders()
    {
        PlayerPrefs.SetString(Keys.DailyBonus, Time.Now.ToString(CultureInfo.InvariantCulture));
        LocalNotifications.Instance?.SetDailyRewardNotification();
    }

    /// <summary>The video offer to move the calendar one day on; the video watched to its end does it.</summary>
    public void OnAdvanceDayClick()
    {
        AdsManager.rewardType = 20;
        Ads?.ShowRewardedAd();
    }

    /// <summary>Moves the kit's present one day on. No refresh: the kit sees the change on the next frame.</summary>
    public void _OnAdvanceDayClick() => dailyRewards?.AdvanceDay();

    public void Double2() => MainMenuUI.instance?.DoubleDailyReward();

    public void showAd() => Ads?.showInterstitialAd_WithTimer(1);
}
