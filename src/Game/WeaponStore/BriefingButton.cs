using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.FrontEnd;
using Game.Shared;

namespace Game.WeaponStore;

/// <summary>
/// The level screen's way into the briefing of the player's next mission ("LevelCount"): shown while that
/// mission is open in the mode on screen. It picks that mission on the list, so the mission the briefing
/// names is the one its start button plays, and fills the texts the briefing keeps for itself.
/// </summary>
public sealed class BriefingButton : Behaviour
{
    public GameObject? button;
    public Text? caption;
    public MissionController? briefing;
    public levelSelectionController? levels;

    static int Mission => PlayerPrefs.GetInt(Keys.LevelCount);

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the button when the next mission can be played in the mode on screen.</summary>
    public void Refresh()
    {
        int n = Mission;
        int count = levels != null ? levels.levelBtns.Count : 0;
        bool open = n >= 1 && n <= count && n - 1 <= levelSelectionController.ShownProgress;
        button?.SetActive(open);
        if (caption != null) caption.text = "MISSION " + n.ToString(CultureInfo.InvariantCulture);
    }

    public void Open()
    {
        int n = Mission;
        if (briefing == null || levels == null || n < 1 || n > levels.levelBtns.Count) return;
        levels.OnlevelClick(n - 1);
        var mc = briefing;
        // the briefing's own texts: its start sets the title of missions 1 to 30 and mission 1's orders
        if (mc.missionNumber != null) mc.missionNumber.text = "Mission " + n.ToString(CultureInfo.InvariantCulture);
        if (mc.objective != null) mc.objective.text = MissionBriefingBuilder.DefaultObjective;
        if (mc.goldReward != null) mc.goldReward.text = (100 * n).ToString(CultureInfo.InvariantCulture);
        MainMenuUI.instance?.LevelPanel?.SetActive(false);
        mc.gameObject.SetActive(true);
        mc.RunStart();
    }
}
