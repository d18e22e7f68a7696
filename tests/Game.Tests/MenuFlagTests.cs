using System;
using Engine.Core;
using Game.FrontEnd;
using Xunit;

namespace Game.Tests;

/// <summary>The outpost's flag waves behind the menus; behind the armoury wall, which fills the view, it holds
/// still, and it is back in its wave the very frame the wall goes.</summary>
public class MenuFlagTests
{
    [Fact]
    public void The_flag_holds_still_behind_the_armoury_wall_and_is_in_its_wave_the_frame_the_wall_goes()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        var wave = f.Find<FlagWave>("FlagCloth");
        var strip = wave.strips[7];
        f.Host.Advance(0.3f);
        var a = strip.localPosition;
        f.Host.Advance(0.3f);
        Assert.NotEqual(a, strip.localPosition);

        f.Host.Click("PlayButton");
        f.Host.Advance(0.5f);
        Assert.True(f.Host.IsActive("GunDisplay"));
        var held = strip.localPosition;
        f.Host.Advance(0.7f);
        Assert.Equal(held, strip.localPosition);

        f.Host.Tap(KeyCode.Escape);
        for (int i = 0; i < 300 && f.Host.IsActive("GunDisplay"); i++) f.Host.Step();
        Assert.False(f.Host.IsActive("GunDisplay"));
        // where the wave has it at this frame's time, though the flag's own update may have run before the wall went
        f.Rt.MakeCurrent();
        float t = Time.time, k = 8f / wave.strips.Count;
        var p = strip.localPosition;
        Assert.Equal(MathF.Sin(t * wave.speed * 0.5f - 7 * 0.4f) * 0.03f * k, p.Y, 5);
        Assert.Equal(MathF.Sin(t * wave.speed - 7 * 0.7f) * wave.amplitude * k, p.Z, 5);
    }
}
