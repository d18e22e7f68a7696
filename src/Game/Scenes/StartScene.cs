using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Game.Services;

namespace Game.Scenes;

/// <summary>Scene 0: the game's title over the outpost, a filling bar, and the start controller.</summary>
public static class StartScene
{
    public static void Build(Runtime rt)
    {
        Accessibility.AccessSettings.Reload(rt);
        var settings = FrontEndSettings.Current;
        AdsManager.Create();
        Backdrop.Build(rt);

        // the analytics reporter, crash reporting and the consent step live for the whole run: the consent form
        // may still be open when the menu comes, and the ads start 2 s after it closes
        var services = new GameObject("Services");
        services.AddComponent<VersionCode>();
        services.AddComponent<FireBaseCrashlytic>();
        services.AddComponent<GDPR>(g => g.testDeviceHashedId = settings.ConsentTestDeviceId);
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
        var version = MenuStyle.Label("Version", t, "v" + rt.App.Version, 20, new Vector2(1f, 0f), new Vector2(-70, 24), new Vector2(120, 30),
            MenuStyle.TextSoft, TextAnchor.MiddleRight);
        BuildLoadingBar(canvas.sortingOrder + 1);
        canvas.gameObject.AddComponent<AssignMaterialToUIElements>(a =>
        {
            a.Texts = new[] { title, version };
        });
    }

    /// <summary>The start-up loading bar lives on past this screen: its last step ends the app-open window 10 s
    /// after it filled. The start screen's waits last as long as its fill, so the bar is full as the menu comes.</summary>
    static void BuildLoadingBar(int sortingOrder)
    {
        var canvas = UiBuild.Canvas("LoadingBarCanvas", sortingOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var root = new GameObject("loadingBar");
        root.transform.SetParent(canvas.transform, false);
        var area = root.AddComponent<RectTransform>();
        area.Stretch(0, 0, 0, 0);
        var bar = MenuStyle.ProgressBar("StartBar", root.transform, new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(640, 26));
        MenuStyle.Label("StartLoading", root.transform, "LOADING...", 24, new Vector2(0.5f, 0.14f), new Vector2(-120, 36),
            new Vector2(400, 36), MenuStyle.TextSoft, TextAnchor.MiddleLeft);
        var percent = MenuStyle.Label("StartPercent", root.transform, "0 %", 24, new Vector2(0.5f, 0.14f), new Vector2(240, 36),
            new Vector2(160, 36), Color.White, TextAnchor.MiddleRight, bold: true);
        canvas.gameObject.AddComponent<LoadingBar>(l =>
        {
            l.fillBar = bar;
            l.percentText = percent;
            l.loadingBar = root;
        });
    }
}
