using EColor = Engine.Core.Color;
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>A frame drawn from the kept one redraws only round what moved: that rectangle must hold every pixel
/// a moving shape can touch, and the frame must come out as the frame drawn whole.</summary>
public class KeptFrameTests
{
    readonly ITestOutputHelper output;
    public KeptFrameTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3> Shapes => new()
    {
        // name, position, turn, scale, size, offset
        { "crate ahead", new Vector3(0.5f, 1f, 4f), new Vector3(0, 30, 0), Vector3.One, new Vector3(1, 1, 1), Vector3.Zero },
        { "flag cell far up", new Vector3(-0.4f, 5.3f, 7.5f), new Vector3(0, 20, 0), Vector3.One, new Vector3(0.205f, 0.41f, 0.03f), Vector3.Zero },
        { "long beam across", new Vector3(3f, 0.5f, 6f), new Vector3(10, 70, 5), new Vector3(1, 1, 2), new Vector3(0.2f, 0.2f, 4f), new Vector3(0, 0.3f, 0) },
        { "left edge", new Vector3(-6f, 1.2f, 5f), new Vector3(0, 0, 45), Vector3.One, new Vector3(1.5f, 0.4f, 0.4f), Vector3.Zero },
        { "low and close", new Vector3(0.8f, 0.3f, -3.5f), new Vector3(-20, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1, 1, 1), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shapes_bounds_hold_every_corner_as_the_view_draws_it(string name, Vector3 pos, Vector3 turn, Vector3 scale, Vector3 size, Vector3 offset)
    {
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) });
        rt.MakeCurrent();
        // the menu's camera: a little above the ground, looking slightly down and to the side
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(0f, 1.55f, -6.2f);
        camGo.transform.LookAt(new Vector3(0.2f, 1.25f, 0f));
        var cam = camGo.AddComponent<Engine.Rendering.Camera>();
        cam.fieldOfView = 55f;
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = Vec.Euler(turn);
        go.transform.localScale = scale;
        var r = go.AddComponent<ShapeRenderer>(s => { s.size = size; s.offset = offset; s.color = EColor.White; });

        const int W = 1280, H = 720;
        var box = new KeptFrame.Projection(cam, W, H).Bounds(r);
        Assert.False(box.IsEmpty, name);
        // the drawing's own camera, mirrored into raylib's frame as the scene renderer sets it up
        var ct = cam.transform;
        var view = new Camera3D(SceneRenderer.Mirror(ct.position), SceneRenderer.Mirror(ct.position + ct.forward), SceneRenderer.Mirror(ct.up),
            cam.fieldOfView, CameraProjection.Perspective);
        var world = r.WorldMatrix();
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var p = Raylib.GetWorldToScreenEx(SceneRenderer.Mirror(Vector3.Transform(corner, world)), view, W, H);
            if (p.X < 0 || p.X > W || p.Y < 0 || p.Y > H) continue;   // off screen: only the part on screen is clipped to
            Assert.True(p.X >= box.X0 && p.X <= box.X1 && p.Y >= box.Y0 && p.Y <= box.Y1, $"{name}: corner {i} at {p} outside {box}");
        }
    }

    [Fact]
    public void A_shape_reaching_past_the_near_plane_takes_the_whole_screen()
    {
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) });
        rt.MakeCurrent();
        var cam = new GameObject("cam").AddComponent<Engine.Rendering.Camera>();
        var go = new GameObject("gun in hand");
        go.transform.position = new Vector3(0.2f, -0.2f, 0.3f);
        var r = go.AddComponent<ShapeRenderer>(s => s.size = new Vector3(0.1f, 0.2f, 0.8f));
        Assert.Equal(new KeptFrame.Box(0, 0, 640, 360), new KeptFrame.Projection(cam, 640, 360).Bounds(r));
    }

    [Fact]
    public void Parts_far_apart_are_drawn_apart_and_near_ones_as_one_box()
    {
        var parts = new KeptFrame.Parts();
        parts.Add(new KeptFrame.Box(580, 90, 700, 175));     // the flag
        parts.Add(new KeptFrame.Box(730, 260, 1000, 520));   // a gun turning far below it
        parts.Add(new KeptFrame.Box(0, 0, 0, 0));            // nothing
        Assert.Equal(2, parts.Count);
        // a change touching the gun's box joins it rather than making a third part
        parts.Add(new KeptFrame.Box(990, 500, 1010, 530));
        Assert.Equal(2, parts.Count);
        Assert.Contains(new KeptFrame.Box(730, 260, 1010, 530), new[] { parts[0], parts[1] });
        // more scattered changes than parts: every one still lies inside some part
        var dots = new[] { (10, 10), (1200, 10), (10, 700), (1200, 700), (640, 360), (300, 600) };
        foreach (var (x, y) in dots) parts.Add(new KeptFrame.Box(x, y, x + 8, y + 8));
        Assert.True(parts.Count <= KeptFrame.Parts.Most);
        foreach (var (x, y) in dots)
            Assert.Contains(Enumerable.Range(0, parts.Count), i => parts[i].X0 <= x && parts[i].Y0 <= y && parts[i].X1 >= x + 8 && parts[i].Y1 >= y + 8);
    }

    public static TheoryData<string, string[], string> StillViews => new()
    {
        // the start screen's bar fills and its percentage counts up over the still outpost: drawn round those
        { "start", new[] { "--frames", "300" }, @"drawn again in part in [1-9]\d* frames" },
        // the menu's flag waves over a still outpost: drawn again round the flag only
        { "menu", new[] { "--frames", "1100" }, @"drawn again in part in [1-9]\d* frames" },
        // a level waiting on its briefing: nothing moves, the kept frame is copied alone
        { "briefing", new[] { "--level", "3", "--frames", "300" }, @"copied alone in [1-9]\d*" },
    };

    [SkippableTheory]
    [MemberData(nameof(StillViews))]
    public void A_still_view_comes_from_the_kept_frame_and_matches_the_frame_drawn_whole(string name, string[] args, string keptLine)
    {
        var xvfb = GameProcess.OnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not on PATH: the window run is not checked on this machine");
        var data = GameProcess.TempFolder();
        try
        {
            var all = new System.Collections.Generic.List<string> { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameProcess.Dll, "--data-dir", data };
            all.AddRange(args);
            all.AddRange(new[] { "--screenshot", Path.Combine(data, "fast.png"), "--compare-shot", Path.Combine(data, "every-shape.png") });
            var r = GameProcess.Run(xvfb, all, TimeSpan.FromMinutes(3));
            output.WriteLine(r.ToString());
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Matches(keptLine, r.Stdout);
            // the last frame came from the kept one, and not one pixel of it differs from the whole drawing
            var m = Regex.Match(r.Stdout, @"kept frame check: (\d+) of \d+ pixels differ");
            Assert.True(m.Success, $"{name}: the last frame was not drawn from the kept one\n{r}");
            Assert.Equal("0", m.Groups[1].Value);
        }
        finally { Directory.Delete(data, true); }
    }
}
