using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.FrontEnd;

/// <summary>The loading screen's look, shared by the menu's loading panel and the loading scene.</summary>
public static class LoadingPanelBuilder
{
    static readonly string[] Tips =
    {
        "Headshots pay an extra 100 coins.",
        "Crouch behind cover to reload safely.",
        "The time mode gives you ten minutes. Keep moving.",
        "Spend your coins on better guns between missions.",
    };

    /// <summary>Builds the panel under a canvas; the loader starts when the panel is first shown.</summary>
    public static GameObject Build(Transform parent, string name)
    {
        var cover = UiBuild.Cover(name, parent, Color.Hex("#0A0F16E0"));
        var t = cover.transform;
        // a box that ends where the mode's line begins, so larger letters stay off it
        var caption = MenuStyle.Label(name + "Caption", t, "LOADING", 54, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(900, 70), bold: true);
        MenuStyle.Label(name + "Mode", t, "", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 44), MenuStyle.TextSoft);
        var bar = MenuStyle.ProgressBar(name + "Bar", t, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(720, 34));
        MenuStyle.Label(name + "Tip", t, "TIP: " + Tips[0], 24, new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(1000, 40), MenuStyle.TextSoft);
        cover.gameObject.AddComponent<LoadingCaption>(c =>
        {
            c.caption = caption;
            c.mode = t.Find(name + "Mode")!.GetComponent<Text>();
            c.tip = t.Find(name + "Tip")!.GetComponent<Text>();
        });
        cover.gameObject.AddComponent<LoadingController>(l => l.fillBar = bar);
        cover.gameObject.AddComponent<LevelSelctionLoading>();
        return cover.gameObject;
    }

    /// <summary>Names the mission being loaded and picks a tip.</summary>
    public sealed class LoadingCaption : Behaviour
    {
        public Text? caption, mode, tip;

        protected override void OnEnable()
        {
            // levelIndex counts from 0, so index 4 reads MISSION 5.
            int number = MainMenuUI.levelIndex + 1;
            if (caption != null) caption.text = "MISSION " + number.ToString(CultureInfo.InvariantCulture);
            if (mode != null) mode.text = MainMenuUI.ModeIndex == 0 ? "CLASSIC MODE" : "TIME MODE - 10 MINUTES";
            if (tip != null) tip.text = "TIP: " + Tips[runtime.VisualRandom.Range(0, Tips.Length)];
        }
    }
}
