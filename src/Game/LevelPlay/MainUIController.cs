using Engine.Core;

namespace Game.LevelPlay;

/// <summary>Menu-scene starter: the menu runs even when a level left game time stopped.</summary>
public class MainUIController : Behaviour
{
    public GameObject?[] TutorialPanels = System.Array.Empty<GameObject?>();
    protected override void Start() => Time.timeScale = 1f;
}
