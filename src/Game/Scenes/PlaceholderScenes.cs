using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>A stand-in level scene until the real one is registered: a caption over the outpost.</summary>
public static class PlaceholderScenes
{
    public static void Register(Runtime rt) => rt.Scenes.Register(2, "Level", BuildLevel);

    static void BuildLevel(Runtime rt)
    {
        AdsManager.Create();
        Backdrop.Build(rt);
        var canvas = UiBuild.Canvas("Canvas");
        UiBuild.Label("Caption", canvas.transform, "MISSION " + (MainMenuUI.levelIndex + 1), 48, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80));
    }
}
