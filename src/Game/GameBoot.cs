using Engine;

namespace Game;

/// <summary>Registers the game's four scenes with a runtime; both hosts start here.</summary>
public static class GameBoot
{
    public static void RegisterScenes(Runtime rt) { Scenes.PlaceholderScenes.Register(rt); Scenes.LevelScene.Register(rt); }
}
