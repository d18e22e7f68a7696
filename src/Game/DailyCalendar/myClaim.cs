using Engine.Core;
using Engine.UI;

namespace Game.DailyCalendar;

/// <summary>Connects the advance-day button to the daily-rewards screen's video offer.</summary>
public class myClaim : Behaviour
{
    public Button? AdvanceDay;

    protected override void Start() => AdvanceDay?.onClick.AddListener(() => DailyRewardsScreen.instance?.OnAdvanceDayClick());
}
