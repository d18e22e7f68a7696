/*
 * Creates the key-binding screen in code and returns it hidden, as a ControlsPanel whose fields
 * point at the widgets it works with. Build adds that component first, since buttons, toggle and
 * slider are wired straight to its methods, then lays out headings, rows, options and footer. A
 * running row number goes through Place to become a position, while slot texts are stored by
 * action value and slot. The capture cover is made last and starts hidden under the same root.
 */
using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Kits.FirstPerson;

namespace Game.FrontEnd;

/// <summary>
/// Builds the controls screen over a canvas: two columns of actions, each with its key, its alternative and
/// the gamepad's part, then invert-Y, field of view, the message line, reset and done. The menu's settings
/// and the level's pause panel open the same screen.
/// </summary>
public static class ControlsScreenBuilder
{
    static readonly Vector2 C = new(0.5f, 0.5f);
    /// <summary>
    /// Place puts rows 0 to 12 on the left and later ones on the right. LOOK takes row 0, which
    /// leaves room for 25 actions; row 26 would wrap to the top of the right column and land on row
    /// 13.
    /// </summary>
    const int RowsPerColumn = 13;
    /// <summary>
    /// Offsets from the middle of the box: the lowest row sits at 212 - 12 * 31 = -160, clear of
    /// the options at -212.
    /// </summary>
    const float RowTop = 212f, RowStep = 31f;

    public static ControlsPanel Build(Transform parent, AudioSource? click = null)
    {
        // the behaviour sits on a holder that stays active, so it hears Escape while the screen is up
        var holder = MenuStyle.Group("ControlsHolder", parent);
        var controls = holder.AddComponent<ControlsPanel>();
        controls.clickSound = click;
        var (root, box) = MenuStyle.Modal("ControlsPanel", holder.transform, new Vector2(1180, 690), "CONTROLS");
        var b = box.transform;
        MenuStyle.IconButton("ControlsClose", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, controls.Close, MenuStyle.Danger);

        int row = 0;
        Column(b, 0);
        Column(b, 1);
        // looking has no key of its own: the mouse or the right stick
        Fixed(b, row++, "LOOK", "MOUSE", "R STICK");
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            // The position follows the running row, not the enum value: the 13th action gets row
            // 13, so x = 290 and y = 212, the top of the right column.
            var (x, y) = Place(row++);
            string caption = action == PlayerAction.Pause ? "PAUSE (ESC)" : ControlBindings.ActionName(action);
            MenuStyle.Label("ControlsName_" + action, b, caption, 19, C, new Vector2(x - 170, y), new Vector2(190, 30), Color.White, TextAnchor.MiddleLeft, bold: true);
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
            {
                var a = action;
                // A for loop shares one slot variable between its passes, so without this copy a
                // click would ask to rebind slot number Slots, one past the last.
                int s = slot;
                // Slot 0 sits at x and any other at x + 150, so the layout holds two slots; a
                // third would cover the second.
                var button = MenuStyle.Button($"Bind_{action}_{slot}", b, "-", C, new Vector2(x + (slot == 0 ? 0 : 150), y), new Vector2(140, 27),
                    () => controls.BeginRebind(a, s), slot == 0 ? MenuStyle.Neutral : Color.Hex("#36414F"), 17);
                // Texts lie flat, action by action: with two slots, action value 3 and slot 1 give
                // index 3 * 2 + 1 = 7. The array must already be there and reach the highest
                // action value.
                controls.slotTexts[(int)action * ControlBindings.Slots + slot] = button.GetComponentInChildren<Text>()!;
            }
            MenuStyle.Label("ControlsPad_" + action, b, ControlBindings.PadName(action), 16, C, new Vector2(x + 253, y), new Vector2(64, 28),
                MenuStyle.Gold, bold: true);
        }

        float optionsY = -212;
        controls.invertY = UiBuild.Toggle("InvertY", b, "INVERT Y", C, new Vector2(-500, optionsY), controls.OnInvertY);
        MenuStyle.Label("FieldOfViewLabel", b, "FIELD OF VIEW", 20, C, new Vector2(-215, optionsY), new Vector2(180, 40), Color.White, TextAnchor.MiddleLeft, bold: true);
        var fov = UiBuild.Slider("FieldOfView", b, C, new Vector2(60, optionsY), new Vector2(260, 28), ControlBindings.DefaultFieldOfView);
        fov.minValue = ControlBindings.MinFieldOfView;
        fov.maxValue = ControlBindings.MaxFieldOfView;
        fov.wholeNumbers = true;
        fov.valueLabel = v => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture) + " DEG";
        fov.value = ControlBindings.DefaultFieldOfView;
        fov.ShowValue();
        // Added after the range and default are set, so setting up the slider cannot reach
        // OnFieldOfView as if the player had moved it.
        fov.onValueChanged.AddListener(controls.OnFieldOfView);
        controls.fieldOfView = fov;
        MenuStyle.Label("ControlsPadHint", b, "PAD: Y / RB next gun, LB previous gun", 16, C, new Vector2(430, optionsY), new Vector2(280, 30), MenuStyle.TextSoft);

        controls.message = MenuStyle.Label("ControlsMessage", b, "", 22, C, new Vector2(0, -260), new Vector2(1100, 30), MenuStyle.TextSoft, bold: true);
        MenuStyle.Button("ControlsReset", b, "RESET TO DEFAULTS", new Vector2(0.5f, 0f), new Vector2(-150, 36), new Vector2(260, 52), controls.ResetToDefaults,
            MenuStyle.Accent, 20);
        MenuStyle.Button("ControlsDone", b, "DONE", new Vector2(0.5f, 0f), new Vector2(150, 36), new Vector2(220, 52), controls.Close, MenuStyle.Positive, 24);

        // while a slot listens, a cover takes every click so the mouse button pressed becomes the binding
        var capture = UiBuild.Cover("ControlsCapture", root.transform, Color.Hex("#000000C0"));
        capture.gameObject.AddComponent<Button>().targetGraphic = capture;
        var card = UiBuild.Panel("ControlsCaptureCard", capture.transform, Color.Hex("#1E2A38"), C, Vector2.Zero, new Vector2(640, 240));
        card.outline = MenuStyle.Accent;
        // Lets a click on the card through to the cover behind it.
        card.raycastTarget = false;
        controls.captureText = MenuStyle.Label("ControlsCaptureText", card.transform, "", 28, C, Vector2.Zero, new Vector2(600, 220), Color.White, bold: true);
        capture.gameObject.SetActive(false);
        controls.capture = capture.gameObject;

        root.SetActive(false);
        controls.panel = root;
        return controls;

        (float x, float y) Place(int i) => (i < RowsPerColumn ? -290f : 290f, RowTop - (i % RowsPerColumn) * RowStep);

        void Fixed(Transform t, int i, string name, string key, string pad)
        {
            var (x, y) = Place(i);
            MenuStyle.Label("ControlsName_Look", t, name, 19, C, new Vector2(x - 170, y), new Vector2(190, 30), Color.White, TextAnchor.MiddleLeft, bold: true);
            // Centred at x + 75 and 290 wide, this spans x - 70 to x + 220, the room the two slot
            // buttons take in other rows.
            MenuStyle.Label("ControlsFixed_Look", t, key, 17, C, new Vector2(x + 75, y), new Vector2(290, 27), MenuStyle.TextSoft, bold: true);
            MenuStyle.Label("ControlsPad_Look", t, pad, 16, C, new Vector2(x + 253, y), new Vector2(64, 28), MenuStyle.Gold, bold: true);
        }
    }

    static void Column(Transform t, int column)
    {
        // The x values must match those in Place, or the headings no longer stand over their rows.
        float x = column == 0 ? -290f : 290f, y = RowTop + 30f;
        MenuStyle.Label("ControlsHeadAction" + column, t, "ACTION", 16, C, new Vector2(x - 170, y), new Vector2(190, 24), MenuStyle.TextSoft, TextAnchor.MiddleLeft, bold: true);
        MenuStyle.Label("ControlsHeadKey" + column, t, "KEY", 16, C, new Vector2(x, y), new Vector2(140, 24), MenuStyle.TextSoft, bold: true);
        MenuStyle.Label("ControlsHeadAlt" + column, t, "ALTERNATIVE", 16, C, new Vector2(x + 150, y), new Vector2(140, 24), MenuStyle.TextSoft, bold: true);
        MenuStyle.Label("ControlsHeadPad" + column, t, "PAD", 16, C, new Vector2(x + 253, y), new Vector2(64, 24), MenuStyle.TextSoft, bold: true);
    }
}
