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
    }
}
