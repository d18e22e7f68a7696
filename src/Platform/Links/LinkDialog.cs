/*
 * Builds a small dialog that shows a web address as text and lets the player copy it. The static
 * Show replaces a dialog that is already open, lays out the box, attaches the component that holds
 * the address, then wires the two buttons to that component. The dialog is built to survive scene
 * changes, so it stays until Close or the next Show destroys it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Platform.Links;

/// <summary>
/// Shown when this computer has no way to open a web address: the address itself, with a button that copies it,
/// so RATE US, MORE GAMES or the privacy policy never seem to do nothing.
/// </summary>
public sealed class LinkDialog : Behaviour
{
    public const string Name = "LinkDialog";
    public string address = "";

    public static LinkDialog Show(Runtime rt, string address)
    {
        rt.MakeCurrent();
        var old = rt.FindByName(Name);
        // The lookup uses the same name that Build gets below, so a second call replaces the first
        // dialog instead of stacking on it.
        if (old != null) GameObject.Destroy(old);
        var (canvas, box) = DialogFrame.Build(Name, Name, 960, new Vector2(760, 300), survivesSceneChanges: true);
        var dark = DialogFrame.Dark;
        DialogFrame.Line(Name + "Title", box, "Open this address in your browser", 28, -44, new Vector2(720, 44), dark, bold: true);
        var field = UiBuild.Panel(Name + "Field", box.transform, new Color(0.88f, 0.9f, 0.93f), new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(700, 56));
        field.raycastTarget = false;
        var text = UiBuild.Label(Name + "Address", field.transform, address, 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 50), dark);
        text.shadow = false;
        // Added before the buttons because both handlers use this instance.
        var d = canvas.gameObject.AddComponent<LinkDialog>(x => x.address = address);
        var status = DialogFrame.Line(Name + "Status", box, "", 20, -170, new Vector2(700, 30), new Color(0.16f, 0.5f, 0.25f));
        // The handler reads the field at click time, so a later change to it is copied though the
        // label keeps the old text.
        UiBuild.Button(Name + "Copy", box.transform, "COPY ADDRESS", new Vector2(0.5f, 0f), new Vector2(-130, 54), new Vector2(240, 60), () =>
        {
            Application.systemCopyBuffer = d.address;
            status.text = "Copied. Paste it into your browser.";
        }, new Color(0.16f, 0.55f, 0.9f), 22);
        UiBuild.Button(Name + "Close", box.transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(130, 54), new Vector2(200, 60), d.Close,
            new Color(0.55f, 0.58f, 0.63f), 22).cancels = true;
        rt.Log.Info("link: no browser could be opened; showing the address instead: " + address);
        return d;
    }

    public void Close() => Destroy(gameObject);
}
