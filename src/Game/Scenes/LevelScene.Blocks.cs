/*
 * Supplies the colours, anchors and small builders from which the level's HUD and panels are
 * assembled. A builder hangs its pieces under the transform it is given and returns the one part
 * the caller goes on with: the window to fill, the text to update, the button to bind. Positions
 * are offsets from an anchor with y pointing up, so rows under a top anchor take ever lower
 * negative values. Decorative images have raycastTarget switched off, so that clicks pass through
 * them to what lies beneath.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;

namespace Game.Scenes;

// The level's look and the pieces its panels share: windows with a title bar, amount rows, badges, tap screens.
public static partial class LevelScene
{
    // ---- look ----
    static readonly Color Shade = new(0f, 0f, 0f, 0.62f);
    static readonly Color WindowColour = new(0.06f, 0.08f, 0.11f, 1f);
    static readonly Color Orange = new(0.95f, 0.58f, 0.1f);
    static readonly Color Green = new(0.2f, 0.68f, 0.3f);
    static readonly Color Red = new(0.75f, 0.18f, 0.14f);
    static readonly Color Grey = new(0.32f, 0.35f, 0.4f);
    static readonly Color Gold = new(1f, 0.82f, 0.25f);
    static readonly Color Muted = new(0.75f, 0.78f, 0.82f);
    /// <summary>
    /// Anchors are fractions of the parent, counted from its lower left corner: (0.5, 1) is the
    /// middle of the top edge.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    // ---- building blocks ----

    static Transform Window(string name, Transform parent, string title, Vector2 size, Color titleColour)
    {
        var window = UiBuild.Panel(name, parent, WindowColour, Center, Vector2.Zero, size);
        window.outline = new Color(1f, 1f, 1f, 0.18f);
        // The bar covers y from -6 to -70, so a window's own rows have to start below that. A
        // window 720 wide gets a bar of 704, 8 in from either side.
        var bar = UiBuild.Panel(name + "Title", window.transform, titleColour, Top, new Vector2(0, -38), new Vector2(size.X - 16, 64));
        bar.raycastTarget = false;
        // clear of a close button at the bar's end, however large the title's letters grow
        UiBuild.Label(name + "TitleText", bar.transform, title, 36, Center, Vector2.Zero, new Vector2(size.X - 176, 60), bold: true);
        return window.transform;
    }

    /// <summary>
    /// The name matters beyond this method: the coin is called name + "Coin", and LeaveOutOffers
    /// looks up "levelRewardTextCoin" to hide it. A lookup that finds nothing is passed over
    /// silently there.
    /// </summary>
    static Text AmountRow(Transform window, string caption, string name, float y, bool coin)
    {
        UiBuild.Label(name + "Caption", window, caption, 26, Top, new Vector2(-150, y), new Vector2(300, 44), Muted, TextAnchor.MiddleLeft);
        if (coin)
        {
            var icon = UiBuild.Panel(name + "Coin", window, Gold, Top, new Vector2(40, y), new Vector2(34, 34), Sprites.Coin);
            icon.raycastTarget = false;
        }
        return UiBuild.Label(name, window, "0", 30, Top, new Vector2(170, y), new Vector2(200, 48), Gold, TextAnchor.MiddleLeft, bold: true);
    }

    static void SettingCaption(Transform window, string caption, float y) =>
        UiBuild.Label(caption + "Caption", window, caption, 26, Top, new Vector2(-170, y), new Vector2(260, 50), Muted, TextAnchor.MiddleLeft, bold: true);

    static GameObject Badge(string name, Transform parent, string caption, Color colour, Vector2 anchor, Vector2 pos)
    {
        var badge = UiBuild.Panel(name, parent, colour, anchor, pos, new Vector2(200, 44));
        badge.raycastTarget = false;
        UiBuild.Label(name + "Text", badge.transform, caption, 20, Center, Vector2.Zero, new Vector2(190, 40), bold: true);
        return badge.gameObject;
    }

    /// <summary>
    /// The full-screen cover is itself the button, so a tap beside the card counts too. The "+100"
    /// is fixed text and does not follow the amount paid.
    /// </summary>
    static Button TapScreen(string name, Transform parent, string caption)
    {
        var cover = UiBuild.Cover(name, parent, new Color(0f, 0f, 0f, 0.88f));
        var button = cover.gameObject.AddComponent<Button>();
        button.targetGraphic = cover;
        var card = UiBuild.Panel(name + "Card", cover.transform, WindowColour.WithAlpha(1f), Center, new Vector2(0, 20), new Vector2(560, 220));
        card.outline = new Color(1f, 1f, 1f, 0.18f);
        card.raycastTarget = false;
        var coin = UiBuild.Panel(name + "Coin", card.transform, Gold, Center, new Vector2(-70, 45), new Vector2(60, 60), Sprites.Coin);
        coin.raycastTarget = false;
        UiBuild.Label(name + "Bonus", card.transform, "+100", 52, Center, new Vector2(70, 45), new Vector2(180, 70), Gold, TextAnchor.MiddleLeft, bold: true);
        UiBuild.Label(name + "Text", card.transform, caption, 38, Center, new Vector2(0, -50), new Vector2(540, 60), bold: true);
        cover.gameObject.SetActive(false);
        return button;
    }
}
