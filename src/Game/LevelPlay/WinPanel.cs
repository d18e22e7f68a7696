using Engine.Core;

namespace Game.LevelPlay;

/// <summary>The win panel of the level scene. When it opens, the congratulation banner has done its job: left up,
/// it would show through the result window.</summary>
public class WinPanel : Behaviour
{
    protected override void OnEnable()
    {
        if (GameplayControl.instance is { congrulationPanel: { } banner }) banner.SetActive(false);
    }
}
