using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Scene 0: the game's title over the outpost, a filling bar, and the start controller.</summary>
public static class StartScene
{
    public static void Build(Runtime rt)
    {
        var settings = FrontEndSettings.Current;
        AdsManager.Create();
        new GameObject("AdsStartUp").AddComponent<AdsStartUp>();
        Backdrop.Build(rt);

        // the analytics reporter lives for the whole run
        var services = new GameObject("Services");
        services.AddComponent<VersionCode>();
        GameObject.DontDestroyOnLoad(services);

        var controller = new GameObject("GameStart");
        controller.AddComponent<GameStart>(g =>
        {
            g.waitTime = settings.WaitTime;
            g.gdprLoadingTime = settings.GdprLoadingTime;
        });

        var canvas = UiBuild.Canvas("StartCanvas");
        var t = canvas.transform;
        MenuStyle.Deco("StartShade", t, Color.Hex("#0A0F1690"), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(2400, 260), "");
        var title = MenuStyle.Label("Title", t, rt.App.ProductName.ToUpperInvariant(), 78, new Vector2(0.5f, 0.66f), Vector2.Zero,
            new Vector2(1200, 110), Color.White, bold: true);
        MenuStyle.Deco("TitleBar", title.transform, MenuStyle.Accent, new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(260, 8), "");
        MenuStyle.Label("Tagline", t, "SIXTY MISSIONS. ONE SOLDIER.", 28, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 44),
            MenuStyle.TextSoft, bold: true);
        var bar = MenuStyle.ProgressBar("StartBar", t, new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(640, 26));
        MenuStyle.Label("StartLoading", t, "LOADING...", 24, new Vector2(0.5f, 0.14f), new Vector2(0, 36), new Vector2(400, 36), MenuStyle.TextSoft);
        MenuStyle.Label("Version", t, "v" + rt.App.Version, 20, new Vector2(1f, 0f), new Vector2(-70, 24), new Vector2(120, 30),
            MenuStyle.TextSoft, TextAnchor.MiddleRight);
        bar.gameObject.AddComponent<FillBar>(f =>
        {
            f.fillBar = bar;
            f.duration = settings.WaitTime + settings.GdprLoadingTime;
        });
    }
}
