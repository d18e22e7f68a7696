/*
 * Checks the display settings from both ends: clicks in the panel must arrive in the stored
 * preferences, and stored numbers must come back in a usable form. The first test drives the real
 * menu and reads the result with DisplaySettings.Read; the other two write raw numbers to a store
 * of their own and check the frame rate or render scale that Read makes of them.
 */
using Engine.Prefs;
using Engine.UI;
using Game.FrontEnd;
using Xunit;

namespace Game.Tests;

public class DisplaySettingsTests
{
    [Fact]
    public void The_display_panel_writes_what_the_window_follows()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.Host.Click("SettingsButton");
        f.Host.Click("SettingsDisplay");
        // The clicks below are relative, so they lead to the expected values only from these
        // defaults: both switches off and the cap at the game's own pace.
        Assert.Equal(DisplaySettings.Default, DisplaySettings.Read(f.Rt.Prefs));
        Assert.Equal("GAME (60)", f.Host.TextOf("DisplayFrameCapText"));

        f.Host.Click("DisplayFullscreen");
        f.Host.Click("DisplayVSync");
        f.Host.Click("DisplayFrameCap"); // 30
        f.Host.Click("DisplayFrameCap"); // 60
        f.Host.Click("DisplayFrameCap"); // 120
        f.Find<Slider>("DisplayRenderScale").value = 0.75f;
        var d = DisplaySettings.Read(f.Rt.Prefs);
        Assert.Equal(new DisplaySettings(true, true, 120, 0.75f), d);
        Assert.Equal(("ON", "ON", "120", "75 %"),
            (f.Host.TextOf("DisplayFullscreenText"), f.Host.TextOf("DisplayVSyncText"), f.Host.TextOf("DisplayFrameCapText"), f.Host.TextOf("DisplayRenderScaleValue")));
        Assert.Equal(120, d.FramesPerSecond(60));

        f.Host.Click("DisplayClose");
        Assert.False(f.Host.IsActive("DisplayPanel"));
        Assert.True(f.Host.IsActive("SettingsPanel"));
    }

    [Theory]
    [InlineData(0, 60, 60)]    // the game's own pace
    [InlineData(0, 0, 60)]     // a game with no target still gets 60
    [InlineData(-1, 60, 0)]    // unlimited
    [InlineData(144, 60, 144)]
    [InlineData(75, 60, 60)]   // not one of the choices: the default
    public void The_frame_cap_picks_the_pace(int stored, int gameTarget, int fps)
    {
        var p = new PreferenceStore(System.IO.Path.Combine(FrontEndHost.NewDataDir(), "prefs.json"));
        // Written past the panel, so a number it does not offer, such as 75, can reach Read.
        p.SetInt(DisplaySettings.FrameCapKey, stored);
        Assert.Equal(fps, DisplaySettings.Read(p).FramesPerSecond(gameTarget));
    }

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(3f, 1f)]
    public void The_render_scale_stays_between_half_and_full(float stored, float used)
    {
        var p = new PreferenceStore(System.IO.Path.Combine(FrontEndHost.NewDataDir(), "prefs.json"));
        // Numbers out of range are clamped on reading: 0.2 comes back as 0.5 and 3 as 1.
        p.SetFloat(DisplaySettings.RenderScaleKey, stored);
        Assert.Equal(used, DisplaySettings.Read(p).RenderScale);
    }
}
