using Engine.Core;

namespace Game.LevelPlay;

/// <summary>On the briefing panel: names the number of enemies to kill when the panel shows.</summary>
public class MissionPanel : Behaviour
{
    protected override void OnEnable()
    {
        var gc = GameplayControl.instance;
        if (gc?.missionText == null) return;
        gc.missionText.text = " you have to kill " + gc.totalEnemies.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " enemies to complete mission";
        // the mission's own target, as the level screen's briefing names it
        if (gc.missionTarget != null)
        {
            var target = Game.Levels.MissionTargets.Of(Game.FrontEnd.MainMenuUI.levelIndex + 1);
            bool show = target != null && FeedbackSettings.On(Feedback.BriefingTarget);
            gc.missionTarget.text = show ? "TARGET: " + target!.ToUpperInvariant() : "";
            gc.missionTarget.gameObject.SetActive(show);
        }
    }
}
