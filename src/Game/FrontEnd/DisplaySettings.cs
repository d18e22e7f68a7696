using System;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Game.FrontEnd;

/// <summary>
/// How the window shows the game: full screen, vertical sync, a frame cap and the 3D view's render scale. The
/// player sets them on the settings' DISPLAY panel (or F11 / Alt+Enter); the window host reads them every frame.
/// Kept in the store under keys of our own; a value that is missing or out of range reads as the default.
/// </summary>
public readonly record struct DisplaySettings(bool Fullscreen, bool VSync, int FrameCap, float RenderScale)
{
    public const string FullscreenKey = "display.fullscreen", VSyncKey = "display.vsync", FrameCapKey = "display.frameCap",
        RenderScaleKey = "display.renderScale";
    public const string WindowWidthKey = "display.window.width", WindowHeightKey = "display.window.height",
        WindowXKey = "display.window.x", WindowYKey = "display.window.y";

    /// <summary>Frame caps a player can pick; 0 is the game's own pace (60), -1 as fast as the machine goes.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, -1 };
    public const float MinRenderScale = 0.5f;

    public static readonly DisplaySettings Default = new(false, false, 0, 1f);

    public static DisplaySettings Read(PreferenceStore p)
    {
        int cap = p.GetInt(FrameCapKey, 0);
        float scale = p.GetFloat(RenderScaleKey, 1f);
        return new DisplaySettings(
            p.GetInt(FullscreenKey, 0) == 1,
            p.GetInt(VSyncKey, 0) == 1,
            Array.IndexOf(FrameCaps, cap) >= 0 ? cap : 0,
            float.IsFinite(scale) ? Math.Clamp(scale, MinRenderScale, 1f) : 1f);
    }

    /// <summary>The frame rate the window holds: the cap, else the game's own target (60 when it has none).</summary>
    public int FramesPerSecond(int gameTarget) => FrameCap switch
    {
        0 => gameTarget <= 0 ? 60 : gameTarget,
        -1 => 0,
        _ => FrameCap,
    };

    public static string CapText(int cap) => cap switch
    {
        0 => "GAME (60)",
        -1 => "UNLIMITED",
        _ => cap.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>The DISPLAY panel of the settings: each control writes its key at once, so the window follows.</summary>
public sealed class DisplayPanel : Behaviour
{
    public Text? fullscreenText, vsyncText, frameCapText;
    public Slider? renderScale;

    protected override void OnEnable() => Refresh();

    DisplaySettings Current => DisplaySettings.Read(runtime.Prefs);

    public void OnFullscreen() { Click(); PlayerPrefs.SetInt(DisplaySettings.FullscreenKey, Current.Fullscreen ? 0 : 1); Refresh(); }
    public void OnVSync() { Click(); PlayerPrefs.SetInt(DisplaySettings.VSyncKey, Current.VSync ? 0 : 1); Refresh(); }

    public void OnFrameCap()
    {
        Click();
        var caps = DisplaySettings.FrameCaps;
        int next = caps[(Array.IndexOf(caps, Current.FrameCap) + 1) % caps.Length];
        PlayerPrefs.SetInt(DisplaySettings.FrameCapKey, next);
        Refresh();
    }

    public void OnRenderScale(float value) => PlayerPrefs.SetFloat(DisplaySettings.RenderScaleKey, value);

    public void OnBack() { Click(); gameObject.SetActive(false); }

    void Click() => MainMenuUI.instance?.UiSound();

    void Refresh()
    {
        var d = Current;
        if (fullscreenText != null) fullscreenText.text = d.Fullscreen ? "ON" : "OFF";
        if (vsyncText != null) vsyncText.text = d.VSync ? "ON" : "OFF";
        if (frameCapText != null) frameCapText.text = DisplaySettings.CapText(d.FrameCap);
        if (renderScale != null) renderScale.value = d.RenderScale;
    }
}
