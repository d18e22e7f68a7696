using Engine.Core;
using Engine.UI;
using Game.Ads;

namespace Game.LevelPlay;

/// <summary>The multiplier picker of the doubled-reward panel: x2, x3 or x4 of 200 coins for a video.</summary>
public class RewardIndex : Behaviour
{
    public static RewardIndex? instance { get => Registry.Get<RewardIndex>(); set => Registry.Set(value); }

    /// <summary>The multiplier; the scene's value until a picker control is used.</summary>
    public int RewardValue;
    public Text? RewardText;

    const string Caption = "GET REWARD    ";

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void Index2() => Pick(2);
    public void Index3() => Pick(3);
    public void Index4() => Pick(4);

    void Pick(int value)
    {
        RewardValue = value;
        ShowCaption();
    }

    void ShowCaption()
    {
        if (RewardText != null) RewardText.text = Caption + (RewardValue * 200).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The panel's own button: ask for the multiplier video, paid through GameplayControl._Double2xReward.</summary>
    public void updateReward()
    {
        ShowCaption();
        AdsManager.rewardType = 5;
        AdsManager.Instance?.ShowRewardedAd();
    }

    public void skipReward2xPanel()
    {
        var panel = AdsManager.Instance?.Reward2xPanel;
        if (panel != null) panel.SetActive(false);
    }
}
