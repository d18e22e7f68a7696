using Engine;

namespace Game;

/// <summary>Registers the game's four scenes with a runtime; both hosts start here.</summary>
public static class GameBoot
{
    public static void RegisterScenes(Runtime rt)
    {
        Scenes.PlaceholderScenes.Register(rt);
        rt.Scenes.Register(0, "Start", Scenes.StartScene.Build);
        rt.Scenes.Register(1, "Menu", Scenes.MenuScene.Build);
        rt.Scenes.Register(3, "Loading", Scenes.LoadingScene.Build);
    }
}
