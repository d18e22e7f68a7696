using System;
using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Game.FrontEnd;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The window's side of the DISPLAY settings: full screen (a borderless window over the whole monitor, which
/// every desktop and Xvfb handle alike), the window's size and place from the last run, vertical sync, and the
/// 3D view drawn at a lower resolution and scaled up for slow machines. The settings live in the store; this
/// follows them every frame.
/// </summary>
internal sealed class WindowDisplay : IDisposable
{
    readonly Runtime rt;
    RenderTexture2D target;
    bool hasTarget;
    int targetW, targetH;

    public const int MinWidth = 640, MinHeight = 360;

    public WindowDisplay(Runtime rt)
    {
        this.rt = rt;
        Settings = DisplaySettings.Read(rt.Prefs);
    }

    /// <summary>The settings of this frame, read once by <see cref="Follow"/> (the store changes them between frames).</summary>
    public DisplaySettings Settings { get; private set; }

    /// <summary>The window size to open with: the last run's, when it was a sensible one.</summary>
    public (int width, int height) StartSize()
    {
        int w = rt.Prefs.GetInt(DisplaySettings.WindowWidthKey, 1280), h = rt.Prefs.GetInt(DisplaySettings.WindowHeightKey, 720);
        return w >= MinWidth && h >= MinHeight && w <= 8192 && h <= 8192 ? (w, h) : (1280, 720);
    }

    /// <summary>Called once the window is open: back to where it was, and full screen when it was.</summary>
    public void Restore()
    {
        var p = rt.Prefs;
        if (p.HasKey(DisplaySettings.WindowXKey) && p.HasKey(DisplaySettings.WindowYKey))
        {
            int x = p.GetInt(DisplaySettings.WindowXKey), y = p.GetInt(DisplaySettings.WindowYKey);
            int m = Raylib.GetCurrentMonitor();
            // never off every screen: a monitor unplugged since
            if (x > -MinWidth / 2 && y >= 0 && x < Raylib.GetMonitorWidth(m) - 50 && y < Raylib.GetMonitorHeight(m) - 50)
                Raylib.SetWindowPosition(x, y);
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
    }

    /// <summary>Once a frame, before drawing: F11 or Alt+Enter (latched by the input), then whatever the settings say.</summary>
    public void Follow(bool toggle)
    {
        if (toggle) rt.Prefs.SetInt(DisplaySettings.FullscreenKey, Settings.Fullscreen ? 0 : 1);
        Settings = DisplaySettings.Read(rt.Prefs);
        bool want = Settings.Fullscreen;
        bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (want != now)
        {
            if (!now) Remember(); // the windowed size and place, for when the player comes back to them
            Raylib.ToggleBorderlessWindowed();
            rt.Log.Info(want ? "window: full screen" : "window: windowed");
        }
    }

    /// <summary>The windowed size and place, kept for the next run (not while full screen).</summary>
    public void Remember()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()) return;
        var p = rt.Prefs;
        var pos = Raylib.GetWindowPosition();
        p.SetInt(DisplaySettings.WindowWidthKey, Raylib.GetScreenWidth());
        p.SetInt(DisplaySettings.WindowHeightKey, Raylib.GetScreenHeight());
        p.SetInt(DisplaySettings.WindowXKey, (int)pos.X);
        p.SetInt(DisplaySettings.WindowYKey, (int)pos.Y);
    }

    /// <summary>Draws the 3D view, at the render scale when it is below 1.</summary>
    public void DrawScene(SceneRenderer scene, int width, int height)
    {
        float s = Settings.RenderScale;
        if (s >= 0.999f)
        {
            scene.Draw(rt, width, height);
            return;
        }
        int w = Math.Max(1, (int)(width * s)), h = Math.Max(1, (int)(height * s));
        if (!hasTarget || w != targetW || h != targetH)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            (hasTarget, targetW, targetH) = (true, w, h);
        }
        Raylib.BeginTextureMode(target);
        scene.Draw(rt, w, h);
        Raylib.EndTextureMode();
        // render textures are stored upside down
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
