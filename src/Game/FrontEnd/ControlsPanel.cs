using System;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Kits.FirstPerson;

namespace Game.FrontEnd;

/// <summary>
/// The controls screen: every binding with its key and alternative, rebinding by a click on a slot and the
/// next key or mouse button (Escape cancels, Backspace empties the slot), conflicts refused with a message
/// that names the action holding the key, invert-Y, field of view and a reset to defaults. Every change is
/// kept in the preference store at once.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public static ControlsPanel? instance { get => Registry.Get<ControlsPanel>(); set => Registry.Set(value); }

    public GameObject? panel, capture;
    public Text? captureText, message;
    /// <summary>Captions of the slot buttons, two per action in the order of <see cref="PlayerAction"/>.</summary>
    public Text[] slotTexts = new Text[ControlBindings.ActionCount * ControlBindings.Slots];
    public Toggle? invertY;
    public Slider? fieldOfView;
    public AudioSource? clickSound;

    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    PlayerAction? capAction;
    int capSlot, capFrame, closedFrame = -1;

    public bool IsOpen => panel != null && panel.activeSelf;
    public bool IsCapturing => capAction.HasValue;
    /// <summary>True while the screen is up, and for the rest of the frame it closed in, so an Escape that closed it
    /// does not also resume the level behind it.</summary>
    public bool BusyThisFrame => IsOpen || closedFrame == Time.frameCount;

    protected override void Awake() => instance = this;

    public void Open()
    {
        clickSound?.Play();
        if (panel == null) return;
        panel.SetActive(true);
        EndCapture();
        Say("Click a key to change it");
        Refresh();
    }

    public void Close()
    {
        clickSound?.Play();
        EndCapture();
        if (panel != null && panel.activeSelf) closedFrame = Time.frameCount;
        panel?.SetActive(false);
    }

    /// <summary>Starts listening for the key or mouse button to put in this slot.</summary>
    public void BeginRebind(PlayerAction action, int slot)
    {
        clickSound?.Play();
        capAction = action;
        capSlot = slot;
        capFrame = Time.frameCount;
        // the next key is the slot's: Escape and B cancel the slot, not the screen
        runtime.Events.KeyCapture = this;
        capture?.SetActive(true);
        if (captureText != null)
            captureText.text = $"PRESS A KEY OR MOUSE BUTTON FOR\n{ControlBindings.ActionName(action)}\n\nESC cancels - BACKSPACE clears";
    }

    public void ResetToDefaults()
    {
        clickSound?.Play();
        EndCapture();
        var b = ControlBindings.Current;
        b.ResetToDefaults();
        b.Save(runtime.Prefs);
        Refresh();
        Say("Every control is back to its default");
    }

    public void OnInvertY(bool on)
    {
        var b = ControlBindings.Current;
        if (b.invertY == on) return;
        b.invertY = on;
        b.Save(runtime.Prefs);
    }

    public void OnFieldOfView(float degrees)
    {
        var b = ControlBindings.Current;
        if (b.fieldOfView == degrees) return;
        b.fieldOfView = degrees;
        b.Save(runtime.Prefs);
    }

    protected override void Update()
    {
        var input = runtime.Input;
        if (capAction is PlayerAction action)
        {
            // the click that opened the slot is not its new key
            if (Time.frameCount <= capFrame) return;
            if (input.Down(KeyCode.Escape) || input.Down(KeyCode.GamepadB)) { EndCapture(); Say("Nothing changed"); return; }
            if (input.Down(KeyCode.Backspace) || input.Down(KeyCode.Delete)) { Apply(action, KeyCode.None); return; }
            foreach (var k in AllKeys)
            {
                if (k == KeyCode.None || k >= KeyCode.GamepadA || !input.Down(k)) continue;
                // the window's own keys (ad inspector, fullscreen, screenshot) do their job and the slot keeps listening
                if (k is KeyCode.F9 or KeyCode.F11 or KeyCode.F12) continue;
                Apply(action, k);
                return;
            }
            return;
        }
    }

    void Apply(PlayerAction action, KeyCode key)
    {
        var b = ControlBindings.Current;
        var result = b.TryBind(action, capSlot, key);
        EndCapture();
        if (result.Ok) b.Save(runtime.Prefs);
        Say(result.Message, !result.Ok);
        Refresh();
    }

    protected override void OnDisable() => EndCapture();

    void EndCapture()
    {
        capAction = null;
        if (runtime.Events.KeyCapture == this) runtime.Events.KeyCapture = null;
        capture?.SetActive(false);
    }

    void Say(string text, bool refused = false)
    {
        if (message == null) return;
        message.text = text;
        message.color = refused ? MenuStyle.Danger : MenuStyle.TextSoft;
    }

    /// <summary>Shows what the bindings hold now.</summary>
    public void Refresh()
    {
        var b = ControlBindings.Current;
        for (int i = 0; i < slotTexts.Length; i++)
            if (slotTexts[i] != null) slotTexts[i].text = ControlBindings.KeyName(b.Get((PlayerAction)(i / ControlBindings.Slots), i % ControlBindings.Slots));
        invertY?.SetIsOnWithoutNotify(b.invertY);
        if (fieldOfView != null) fieldOfView.value = b.fieldOfView;
        fieldOfView?.ShowValue();
    }
}
