using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;

namespace Game.Scenes;

/// <summary>Scene 3: the loading screen between levels, over the outpost; it loads the level scene.</summary>
public static class LoadingScene
{
    public static void Build(Runtime rt)
    {
        Accessibility.AccessSettings.Reload(rt);
        AdsManager.Create();
        Backdrop.Build(rt);
        var canvas = UiBuild.Canvas("LoadingCanvas");
        LoadingPanelBuilder.Build(canvas.transform, "LoadingScreen");
    }
}
