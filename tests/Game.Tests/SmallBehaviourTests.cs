/*
 * Exercises small self-contained components that the tests build in code and run in a headless
 * host. The test framework makes a new instance of the class for each test, so the host field
 * gives a test its own runtime before its body creates any object, and Dispose shuts it down
 * afterwards. A test then advances by seconds or by frames and compares text, position or active
 * state with worked-out values.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.LevelPlay;
using Xunit;

namespace Game.Tests;

public class SmallBehaviourTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps one test's saved data from reaching another.
    /// </summary>
    readonly HeadlessHost host = new(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-small-tests", Guid.NewGuid().ToString("N")) });

    public void Dispose() => host.Dispose();

    static Canvas Canvas() => UiBuild.Canvas("Canvas");

    [Fact]
    public void RealTimeBehavioursKeepRunningWhileThePanelHoldsTheGame()
    {
        var bullet = UiBuild.Panel("Bullet", Canvas().transform, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        bullet.gameObject.AddComponent<RotateBullet>();
        var loader = new GameObject("Loader");
        var figure = new GameObject("Figure");
        figure.transform.SetParent(loader.transform, false);
        var animator = figure.AddComponent<Animator>(a => a.clipLength = 0.5f);
        loader.AddComponent<AutoKillThis>();
        var gloss = new GameObject("Gloss").AddComponent<GlossTimeScript>(g => g.glossMaterial = new Material("gloss"));
        // Stopped only after the objects are built, so whatever moves from here on must be running
        // on unscaled time.
        Time.timeScale = 0f;

        host.Advance(1f);
        Assert.Equal(RotateBullet.DegreesPerSecond, Vec.ToEuler(bullet.transform.rotation).Z, 0);
        Assert.Equal(0.02f, gloss.glossMaterial!.GetFloat("_GlossTime"), 3);
        Assert.Equal("loading", animator.stateName);
        Assert.Equal(2f, animator.normalizedTime, 1); // 1 s of a 0.5 s clip, though the animator itself is frozen
        // Brackets a two-second life: at 1.9 s the loader is still active, at 2.1 s it is not.
        host.Advance(0.9f);
        Assert.True(loader.activeSelf);
        host.Advance(0.2f);
        Assert.False(loader.activeSelf);
    }

    [Fact]
    public void TheFiveSecondCountdownShowsWholeSecondsAndStopsAtZero()
    {
        var text = UiBuild.Label("Count", Canvas().transform, "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 30));
        var counter = text.gameObject.AddComponent<TimeCounter>(c => c.timerText = text);
        Assert.Equal("5", text.text);
        // 5 - 2.4 leaves 2.6, shown as 3. The next 3 seconds overshoot zero by 0.4, and the text
        // must stay at 0 instead of going negative.
        host.Advance(2.4f);
        Assert.Equal("3", text.text);
        host.Advance(3f);
        Assert.Equal("0", text.text);
        Assert.False(counter.decreaseTimer);
        text.gameObject.SetActive(false);
        text.gameObject.SetActive(true); // shown again: a fresh five seconds
        Assert.Equal("5", text.text);
    }

    /// <summary>
    /// The start is the canvas size plus the resting offset, signed by side: 1280 + 30 gives -1310
    /// from the left and 1310 from the right, 720 + 40 gives -760 from the bottom and 760 from the
    /// top.
    /// </summary>
    [Theory]
    [InlineData(SlideType.FromBottom, 0f, -720f - 40f)]
    [InlineData(SlideType.FromTop, 0f, 40f + 720f)]
    [InlineData(SlideType.FromLeft, -1280f - 30f, 40f)]
    [InlineData(SlideType.FromRight, 30f + 1280f, 40f)]
    public void ASlideInPanelStartsBeyondItsEdgeAndArrives(SlideType from, float startX, float startY)
    {
        var panel = UiBuild.Panel("Window", Canvas().transform, Color.White, new Vector2(0.5f, 0.5f), new Vector2(30, 40), new Vector2(100, 100));
        // Inactive while the component is added, so the slide begins at SetActive(true) with its
        // side and speed already set.
        panel.gameObject.SetActive(false);
        panel.gameObject.AddComponent<UI_SlideIn>(s => { s.slideType = from; s.smooth = 0.2f; });
        panel.gameObject.SetActive(true);
        var rect = panel.rectTransform;
        // Only the sliding axis is displaced. The other must already be at its resting 30 or 40,
        // so the data's value for that axis is not read.
        Assert.Equal(new Vector2(from is SlideType.FromLeft or SlideType.FromRight ? startX : 30f, from is SlideType.FromLeft or SlideType.FromRight ? 40f : startY), rect.anchoredPosition);
        Time.timeScale = 0f; // a fixed share per frame, game time or not
        host.Step(120);
        Assert.Equal(30f, rect.anchoredPosition.X, 0);
        Assert.Equal(40f, rect.anchoredPosition.Y, 0);
    }

    [Fact]
    public void TheFrameRateDisplayShowsTheRunningAverage()
    {
        var text = UiBuild.Label("Fps", Canvas().transform, "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 30));
        text.gameObject.AddComponent<FpsCounter>(f => f.fpsDisplay = text);
        host.FrameTime = 1f / 30f;
        // 200 frames of 1/30 s are about 6.7 seconds, which gives the running average time to
        // settle.
        host.Step(200);
        Assert.Equal("FPS: 30", text.text);
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void LeftRightMoveSwingsAboutWhereItStarted()
    {
        var go = new GameObject("Swing");
        go.transform.localPosition = new Vector3(1, 2, 3);
        go.AddComponent<LeftRightMove>(m => { m.Xspeed = 2f; m.Zspeed = 1f; });
        host.Advance(1f);
        // The swing follows the runtime's clock, so the time is read after advancing. At t = 1, X
        // is 1 + 1.5 sin 2, about 2.36, and Z is 3 + 1.5 sin 1, about 4.26; with no vertical speed
        // set, Y stays at 2.
        float t = Time.time;
        var expected = new Vector3(1, 2, 3) + 1.5f * new Vector3(MathF.Sin(t * 2f), 0f, MathF.Sin(t));
        Assert.Equal(expected.X, go.transform.localPosition.X, 3);
        Assert.Equal(2f, go.transform.localPosition.Y, 3);
        Assert.Equal(expected.Z, go.transform.localPosition.Z, 3);
    }
}
