using EColor = Engine.Core.Color;
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Under a software renderer a frame costs its pixels. While the view holds still (the menu's outpost, a level
/// paused or waiting on its briefing) and the UI with it, a frame is mostly the last one again: the whole frame
/// is kept in the UI's kept picture and copied to the screen, and only the part round what changed (the menu's
/// flag, a gun turning on its stand, a pulsing level tile) is drawn again, the 3D and the UI both, inside a clip,
/// and copied back. With nothing changing the frame is the copy alone. The camera, a light, the sky, the screen
/// or the static shapes changing, or more than half the screen, draws the whole frame the ordinary way.
/// </summary>
internal sealed class KeptFrame
{
    /// <summary>A part is drawn again while it is at most this share of the screen; past it the whole frame is.</summary>
    const float MostOfTheScreen = 0.5f;
    /// <summary>Pixels added round a moving shape's bounds on screen.</summary>
    const int Pad = 2;

    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    // a picture cannot be copied into a multisampled screen
    readonly bool enabled;

    long lastView;
    bool viewBefore;
    int lastBuilds = -1;
    Engine.Rendering.Camera? lastCam;
    // the shapes drawn on their own (not merged) in this frame and the last one, in the order they are drawn
    List<Entry> shapes = new(256), before = new(256);
    readonly Parts dirty = new();
    bool shapesBefore;
    // this frame is drawn whole and then kept
    bool keeping, holdsLast;
    // the UI's picture writes when a frame was kept in it: while they are the same, the picture holds that frame
    int keptWrites = -1, keptW, keptH;

    /// <summary>Frames that were the kept one copied with nothing drawn, frames drawn again only in part, and
    /// whole frames kept.</summary>
    public int FramesCopied { get; private set; }
    public int PartsDrawn { get; private set; }
    public int FramesKept { get; private set; }

    public KeptFrame(SceneRenderer scene, UiRenderer ui, bool multisampled)
    {
        this.scene = scene;
        this.ui = ui;
        // STRIKEFORCE_WHOLE_FRAMES=1 draws every frame whole, to set the two side by side
        enabled = !multisampled && Environment.GetEnvironmentVariable("STRIKEFORCE_WHOLE_FRAMES") != "1";
    }

    /// <summary>Draws the frame from the kept one when it can. False leaves the frame to the caller, who draws
    /// the 3D and the UI as usual and then calls <see cref="AfterDrawing"/>.</summary>
    /// <param name="scaled">The 3D is drawn at a lower resolution and stretched (the render scale).</param>
    public bool TryDraw(Runtime rt, bool scaled)
    {
        keeping = false;
        // the picture holds the last frame only while every frame since it was kept was drawn from it
        bool holds = holdsLast;
        holdsLast = false;
        var world = rt.Render;
        int w = Math.Max(1, rt.App.ScreenWidth), h = Math.Max(1, rt.App.ScreenHeight);
        var cam = SceneRenderer.ViewCamera(world);
        long look = ViewSum(world, cam, w, h);
        bool viewStill = viewBefore && look == lastView && ReferenceEquals(cam, lastCam);
        (lastView, lastCam, viewBefore) = (look, cam, true);
        ui.Settle(rt);
        var uiChanges = ui.Changes();
        if (!enabled || scaled || cam == null || !viewStill || scene.DrawEveryShape)
        {
            shapesBefore = false;
            return false;
        }

        bool compare = shapesBefore;
        var view = new Projection(cam, w, h);
        dirty.Clear();
        Survey(world, cam, view, compare);
        shapesBefore = true;
        // a merge made again, or one made ahead and taken since the last frame: the static shapes changed
        bool rebuilt = scene.RefreshStatic(world.Renderers, rt.Clock.FrameCount) || scene.Batches.Builds != lastBuilds;
        lastBuilds = scene.Batches.Builds;
        if (rebuilt) return false;
        if (!compare || uiChanges == null) return false;
        for (int i = 0; i < uiChanges.Count; i++) dirty.Add(uiChanges[i]);
        if (dirty.Area > MostOfTheScreen * w * h) return false;
        if (!holds || keptWrites != ui.PictureWrites || keptW != w || keptH != h)
        {
            // settled: keep this frame whole for the next ones; the UI goes straight to the screen meanwhile
            keeping = true;
            ui.Straight = true;
            return false;
        }

        var picture = ui.Picture(w, h);
        Copy(picture.Id, 0, 0, 0, w, h);
        ui.Unsettle();
        holdsLast = true;
        if (dirty.Count == 0)
        {
            FramesCopied++;
            return true;
        }
        for (int i = 0; i < dirty.Count; i++)
        {
            var (x0, y0, x1, y1) = dirty[i];
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            ui.Clip = (x0, y0, x1 - x0, y1 - y0);
            (scene.Clip, scene.ClipView) = (dirty[i], view);
            try
            {
                scene.Draw(rt, w, h);
                ui.DrawStraight(rt);
            }
            finally
            {
                ui.Clip = default;
                scene.Clip = Box.None;
                Raylib.EndScissorMode();
            }
        }
        // the copies back wait for the parts to be drawn: all of them at once, after the last
        for (int i = 0; i < dirty.Count; i++)
        {
            var (x0, y0, x1, y1) = dirty[i];
            // the screen's rows count from the bottom
            Copy(0, picture.Id, x0, h - y1, x1, h - y0);
        }
        PartsDrawn++;
        return true;
    }

    /// <summary>After a frame drawn the usual way: keeps it whole when <see cref="TryDraw"/> found it settled.</summary>
    public void AfterDrawing(Runtime rt)
    {
        if (!keeping) return;
        keeping = false;
        int w = Math.Max(1, rt.App.ScreenWidth), h = Math.Max(1, rt.App.ScreenHeight);
        var picture = ui.Picture(w, h);
        Copy(0, picture.Id, 0, 0, w, h);
        (keptWrites, keptW, keptH) = (ui.PictureWrites, w, h);
        holdsLast = true;
        FramesKept++;
    }

    // ---- what moved ----

    /// <summary>Notes every shape drawn on its own; with <paramref name="compare"/>, adds to the parts to draw again
    /// where any of them was or now is, for those that appeared, went or changed since the last frame.</summary>
    void Survey(RenderWorld world, Engine.Rendering.Camera cam, in Projection view, bool compare)
    {
        (shapes, before) = (before, shapes);
        shapes.Clear();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isActiveAndEnabled || !SceneRenderer.Shows(cam, r.gameObject.layer)) continue;
            var c = SceneRenderer.ColorOf(r);
            if (StaticBatches.Mergeable(r, c)) continue;
            int k = shapes.Count;
            if (compare && k < before.Count && before[k].Same(r, c))
            {
                shapes.Add(before[k]);
                continue;
            }
            // the bounds read the world pose first, so the version taken after it is the pose's own
            var bounds = view.Bounds(r);
            shapes.Add(new Entry(r, c, bounds));
            if (!compare) continue;
            dirty.Add(bounds);
            if (k < before.Count) dirty.Add(before[k].Bounds);
        }
        if (compare)
            for (int k = shapes.Count; k < before.Count; k++) dirty.Add(before[k].Bounds);
    }

    /// <summary>A sum of everything but the shapes that sets the view's pixels: screen, camera, sky, fog and light.</summary>
    static long ViewSum(RenderWorld world, Engine.Rendering.Camera? cam, int w, int h)
    {
        var sum = new UiRenderer.Sum();
        sum.Add(w); sum.Add(h);
        sum.Add(world.skyTop); sum.Add(world.skyHorizon); sum.Add(world.ambientLight); sum.Add(world.fogColor);
        sum.Add(world.fog ? 1 : 0); sum.Add(world.fogStart); sum.Add(world.fogEnd);
        foreach (var l in world.Lights)
        {
            if (!l.isActiveAndEnabled) continue;
            sum.Add(l.transform.forward);
            sum.Add(l.color); sum.Add(l.intensity);
            break;
        }
        if (cam == null) return sum.Value;
        var t = cam.transform;
        sum.Add(t.position);
        var q = t.rotation;
        sum.Add(q.X); sum.Add(q.Y); sum.Add(q.Z); sum.Add(q.W);
        sum.Add(cam.fieldOfView); sum.Add(cam.nearClipPlane); sum.Add(cam.farClipPlane);
        sum.Add(cam.cullingMask); sum.Add((int)cam.clearFlags); sum.Add(cam.backgroundColor);
        foreach (var d in cam.layerCullDistances) sum.Add(d);
        return sum.Value;
    }

    readonly struct Entry
    {
        readonly ShapeRenderer r;
        readonly int version;
        readonly EColor color;
        readonly Vector3 size, offset;
        readonly PrimitiveShape shape;
        readonly bool unlit;
        readonly int layer;
        public readonly Box Bounds;

        public Entry(ShapeRenderer r, EColor c, Box bounds)
        {
            this.r = r; version = r.transform.Version; color = c; size = r.size; offset = r.offset; shape = r.shape;
            unlit = r.unlit; layer = r.gameObject.layer; Bounds = bounds;
        }

        public bool Same(ShapeRenderer o, EColor c) =>
            ReferenceEquals(r, o) && version == o.transform.Version && color == c && size == o.size && offset == o.offset &&
            shape == o.shape && unlit == o.unlit && layer == o.gameObject.layer;
    }

    /// <summary>The parts of the screen to draw again: a few rectangles, two kept apart while drawing them apart
    /// costs less than drawing the box round both (each part draws the view and the UI again, clipped).</summary>
    internal sealed class Parts
    {
        public const int Most = 4;
        /// <summary>Pixels a merged box may hold beyond its two parts: about what one more pass costs.</summary>
        const long Slack = 64 * 1024;
        readonly Box[] boxes = new Box[Most];

        public int Count { get; private set; }
        public Box this[int i] => boxes[i];
        public long Area
        {
            get
            {
                long a = 0;
                for (int i = 0; i < Count; i++) a += boxes[i].Area;
                return a;
            }
        }

        public void Clear() => Count = 0;

        public void Add(Box b)
        {
            if (b.IsEmpty) return;
            while (true)
            {
                // fold into a part it overlaps or lies close to; with no room left, into the one that grows least
                int best = -1;
                long bestGrowth = long.MaxValue;
                for (int i = 0; i < Count; i++)
                {
                    long growth = boxes[i].Union(b).Area - boxes[i].Area - b.Area;
                    if (growth < bestGrowth) (best, bestGrowth) = (i, growth);
                }
                if (best < 0 || (bestGrowth > Slack && Count < Most)) break;
                b = b.Union(boxes[best]);
                boxes[best] = boxes[--Count];
            }
            boxes[Count++] = b;
        }
    }

    /// <summary>A rectangle of pixels from the top left, X1 and Y1 past its last column and row.</summary>
    internal readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public static readonly Box None = new(0, 0, 0, 0);
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
        public Box Union(Box o) => IsEmpty ? o : o.IsEmpty ? this :
            new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
        public bool Overlaps(Box o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    /// <summary>Where a shape can fall on screen, as the 3D view draws it (see <see cref="SceneRenderer"/>).</summary>
    internal readonly struct Projection
    {
        readonly Vector3 eye, right, up, forward;
        readonly float pixelsPerUnit, near;
        readonly int w, h;

        public Projection(Engine.Rendering.Camera cam, int w, int h)
        {
            var t = cam.transform;
            eye = t.position;
            forward = Vector3.Normalize(t.forward);
            // left-handed: +X is right of +Z with +Y up
            right = Vector3.Normalize(Vector3.Cross(t.up, forward));
            up = Vector3.Cross(forward, right);
            pixelsPerUnit = h / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
            near = Math.Max(0.001f, cam.nearClipPlane);
            (this.w, this.h) = (w, h);
        }

        /// <summary>The screen rectangle round the shape's bounding sphere; the whole screen when the sphere
        /// reaches the near plane.</summary>
        public Box Bounds(ShapeRenderer r)
        {
            var t = r.transform;
            Vector3 s = t.lossyScale;
            return Bounds(t.position + Vector3.Transform(r.offset * s, t.rotation), 0.5f * (r.size * s).Length());
        }

        /// <summary>The screen rectangle round a box in the world (a merged patch's bounds).</summary>
        public Box Bounds(Vector3 min, Vector3 max) => Bounds((min + max) / 2f, (max - min).Length() / 2f);

        Box Bounds(Vector3 centre, float radius)
        {
            Vector3 d = centre - eye;
            float z = Vector3.Dot(d, forward), x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
            float zNear = z - radius, zFar = z + radius;
            if (zNear <= near) return new Box(0, 0, w, h);
            // every point of the sphere lies within x +- radius across and zNear..zFar deep: its image lies
            // between the extremes of those corners
            float xMin = MathF.Min((x - radius) / zNear, (x - radius) / zFar), xMax = MathF.Max((x + radius) / zNear, (x + radius) / zFar);
            float yMin = MathF.Min((y - radius) / zNear, (y - radius) / zFar), yMax = MathF.Max((y + radius) / zNear, (y + radius) / zFar);
            float cx = w / 2f, cy = h / 2f, k = pixelsPerUnit;
            int x0 = Clamp(MathF.Floor(cx + k * xMin) - Pad, w), x1 = Clamp(MathF.Ceiling(cx + k * xMax) + Pad, w);
            int y0 = Clamp(MathF.Floor(cy - k * yMax) - Pad, h), y1 = Clamp(MathF.Ceiling(cy - k * yMin) + Pad, h);
            return new Box(x0, y0, x1, y1);
        }

        static int Clamp(float v, int max) => v <= 0f ? 0 : v >= max ? max : (int)v;
    }

    // ---- copies between the screen and the picture ----

    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, AnyFramebuffer = 0x8D40, ColourBuffer = 0x4000;

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Copies a rectangle (rows from the bottom) between framebuffers, 0 being the screen, pixel for pixel.</summary>
    static void Copy(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        rlBlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColourBuffer);
        Rlgl.BindFramebuffer(AnyFramebuffer, 0);
    }
}
