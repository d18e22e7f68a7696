using System;
using System.IO;
using System.Numerics;
using Desktop.InputDevices;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Xunit;

namespace Desktop.Tests;

/// <summary>The window's input as the runtime's UI and game code see it, fed through the latch that gathers it between frames.</summary>
public class InputLatchTests
{
    sealed class Window : IDisposable
    {
        public readonly HeadlessHost Host = new(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-latch-" + Guid.NewGuid().ToString("N")) });
        public readonly InputLatch Latch = new();
        public int Clicks;
        public bool ButtonHeld;
        public KeyCode? KeyHeld;

        public Window()
        {
            Host.Runtime.MakeCurrent();
            var canvas = UiBuild.Canvas("Canvas");
            UiBuild.Button("Play", canvas.transform, "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => Clicks++);
            Host.Runtime.Input.PointerPosition = new Vector2(640, 360);
            Frame();
        }

        /// <summary>One frame of the window: the gathered input goes in, the runtime steps.</summary>
        public void Frame()
        {
            Latch.Flush(Host.Runtime.Input, b => b == 0 && ButtonHeld, k => k == KeyHeld);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // what the polls between two frames saw, and whether the button is still down when the next frame starts
    [InlineData(true, false, 1)]   // pressed and let go between frames: a short click, a tap, a synthetic click
    [InlineData(true, true, 1)]    // pressed and still held: the click lands when it is let go
    [InlineData(false, false, 0)]  // nothing happened
    public void A_press_between_frames_is_never_lost(bool pressSeen, bool stillDown, int clicks)
    {
        using var w = new Window();
        bool downs = false;
        if (pressSeen) w.Latch.ButtonPressed(0);
        w.ButtonHeld = stillDown;
        w.Frame();
        downs |= Input.GetMouseButtonDown(0);
        w.ButtonHeld = false;
        w.Frame();
        w.Frame();
        Assert.Equal(clicks, w.Clicks);
        Assert.Equal(pressSeen, downs);
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void A_key_tapped_between_frames_counts_once_and_a_held_key_is_held()
    {
        using var w = new Window();
        w.Latch.KeyPressed(KeyCode.Escape);
        w.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        w.Frame();
        Assert.False(Input.GetKey(KeyCode.Escape));

        w.Latch.KeyPressed(KeyCode.W);
        w.KeyHeld = KeyCode.W;
        w.Frame();
        // the window reports it held, the runtime's own key table holds it: no extra tap on top
        Assert.False(Input.GetKeyDown(KeyCode.W));
    }

    [Fact]
    public void Motion_wheel_and_text_of_every_poll_add_up_and_the_screenshot_key_is_the_hosts()
    {
        using var w = new Window();
        w.Latch.Moved(new Vector2(3, -1), 0f);
        w.Latch.Moved(new Vector2(4, 2), 1f);
        w.Latch.Typed('h');
        w.Latch.Typed('i');
        w.Latch.KeyPressed(KeyCode.Backspace);
        w.Latch.KeyPressed(KeyCode.F12, screenshot: true);
        Assert.True(w.Latch.ScreenshotKey);
        w.Latch.ScreenshotTaken();
        Assert.False(w.Latch.ScreenshotKey);
        w.Frame();
        Assert.Equal(new Vector2(7, 1), w.Host.Runtime.Input.MouseDelta);
        Assert.Equal(1f, w.Host.Runtime.Input.Scroll);
        Assert.Equal("hi\b", Input.inputString);
        w.Frame();
        Assert.Equal(Vector2.Zero, w.Host.Runtime.Input.MouseDelta);
        Assert.Equal("", Input.inputString);
    }
}
