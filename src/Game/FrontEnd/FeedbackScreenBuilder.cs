using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.LevelPlay;

namespace Game.FrontEnd;

/// <summary>
/// The FEEDBACK screen over the settings: one row per entry of <see cref="FeedbackSettings.Rows"/>, each an
/// ON / OFF switch kept at once. A new setting of the fight's feedback is a row of that table; the screen grows
/// with it.
/// </summary>
public static class FeedbackScreenBuilder
{
    const float RowHeight = 64f;

    public static GameObject Build(Transform parent, AudioSourceLike? click = null)
    {
        int n = FeedbackSettings.Rows.Length;
        var (root, box) = MenuStyle.Modal("FeedbackPanel", parent, new Vector2(700, 170 + n * RowHeight), "FEEDBACK");
        var b = box.transform;
        MenuStyle.IconButton("FeedbackClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, () => { click?.Invoke(); root.SetActive(false); },
            MenuStyle.Danger);
        for (int i = 0; i < n; i++)
        {
            var (what, _, caption) = FeedbackSettings.Rows[i];
            float y = -110 - i * RowHeight;
            MenuStyle.Label("Feedback" + what + "Label", b, caption, 24, new Vector2(0.5f, 1f), new Vector2(-110, y), new Vector2(420, 50), Color.White,
                TextAnchor.MiddleLeft, bold: true);
            Button? button = null;
            button = MenuStyle.Button("Feedback" + what, b, "", new Vector2(0.5f, 1f), new Vector2(230, y), new Vector2(150, 52), () =>
            {
                click?.Invoke();
                FeedbackSettings.Set(what, !FeedbackSettings.On(what));
                Show(button!, what);
            }, MenuStyle.Positive, 24);
            Show(button, what);
        }
        root.AddComponent<FeedbackPanel>();
        root.SetActive(false);
        return root;
    }

    internal static void Show(Button b, Feedback what)
    {
        bool on = FeedbackSettings.On(what);
        var t = b.GetComponentInChildren<Text>(true);
        if (t != null) t.text = on ? "ON" : "OFF";
        if (b.targetGraphic is Image img) img.color = on ? MenuStyle.Positive : MenuStyle.Neutral;
    }

    /// <summary>A click sound, however the screen that opens this one plays it.</summary>
    public delegate void AudioSourceLike();
}

/// <summary>Shows the switches as the store holds them each time the screen opens.</summary>
public sealed class FeedbackPanel : Behaviour
{
    protected override void OnEnable()
    {
        foreach (var (what, _, _) in FeedbackSettings.Rows)
            if (transform.Find("FeedbackPanelBox/Feedback" + what)?.GetComponent<Button>() is { } b) FeedbackScreenBuilder.Show(b, what);
    }
}
