/*
 * Subscribes to the kit's claim event on enable and drops the handler on disable, so one claim
 * logs once; the event's index is looked up to get the reward's unit and amount.
 */
using Engine.Core;
using Platform.TimedRewards;

namespace Game.DailyCalendar;

/// <summary>Logs every reward the timed-rewards kit hands out, while enabled; nothing else.</summary>
public class IntegrationTimedRewards : Behaviour
{
    public TimedRewards? timedRewards;

    protected override void OnEnable()
    {
        if (timedRewards != null) timedRewards.onClaimPrize += OnClaimPrize;
    }

    protected override void OnDisable()
    {
        if (timedRewards != null) timedRewards.onClaimPrize -= OnClaimPrize;
    }

    void OnClaimPrize(int index)
    {
        var r = timedRewards!.GetReward(index);
        Debug.Log(r.unit);
        Debug.Log(r.reward);
    }
}
