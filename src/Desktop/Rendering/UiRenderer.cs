using EColor = Engine.Core.Color;
using RColor = Raylib_cs.Color;
using Transform = Engine.Core.Transform;
using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Fonts;
using Engine.Core;
using Engine.UI;
using Game.FrontEnd;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws every canvas over the 3D view: images as vector shapes, texts through <see cref="TextPainter"/>.
/// A screen that holds still (a menu, a panel, a briefing) is drawn once into a picture of its own and that
/// picture is laid over each later frame, one textured rectangle instead of every panel, button and letter
/// again: under a software renderer the UI's pixels cost more than the level's. What the UI would draw is
/// summed up each frame (every rectangle, colour, text, fill and turn it would draw); while that changes
/// from frame to frame (a HUD in a fight, a spinning wheel) the UI is drawn straight to the screen as before.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    readonly TextPainter text;
    public UiRenderer(TextPainter text) => this.text = text;

    RenderTexture2D cache;
    bool hasCache, cacheValid;
    int cacheW, cacheH;
    long lastLook;
    bool lookedBefore;
    // this frame's look, taken before the drawing when the whole frame may come from the kept picture
    bool settled, settledStill;

    /// <summary>Frames drawn from the kept picture, and frames in which the picture was drawn again.</summary>
    public int FramesFromCache { get; private set; }
    public int CacheRedraws { get; private set; }
    /// <summary>Set for one frame by <see cref="KeptFrame"/>: the frame is to be kept whole, so the UI goes straight
    /// to the screen and the kept picture is left for it.</summary>
    internal bool Straight { get; set; }
    /// <summary>Rises whenever the UI draws its own layer into the kept picture (what was in it before is gone).</summary>
    internal int PictureWrites { get; private set; }

    /// <summary>Whether the UI would draw the same as in the last frame; the next <see cref="Draw"/> goes by this answer.</summary>
    internal bool Settle(Runtime rt)
    {
        int w = Math.Max(1, rt.App.ScreenWidth), h = Math.Max(1, rt.App.ScreenHeight);
        long look = Look(rt, w, h);
        settledStill = lookedBefore && look == lastLook;
        lastLook = look;
        lookedBefore = true;
        settled = true;
        return settledStill;
    }

    /// <summary>This frame was drawn without <see cref="Draw"/>: the look taken for it is spent.</summary>
    internal void Unsettle() => settled = false;

    /// <summary>The kept picture at the screen's size, for <see cref="KeptFrame"/> to keep a whole frame in; the
    /// UI's own layer in it is given up.</summary>
    internal RenderTexture2D Picture(int w, int h)
    {
        EnsurePicture(w, h);
        cacheValid = false;
        return cache;
    }

    void EnsurePicture(int w, int h)
    {
        if (hasCache && w == cacheW && h == cacheH) return;
        if (hasCache) UnloadCache();
        cache = ColourTarget(w, h);
        (hasCache, cacheW, cacheH) = (true, w, h);
    }

    /// <param name="plain">The reference drawing: each label switches to the text shader and back on its own,
    /// and shapes use raylib's own white texture.</param>
    public void Draw(Runtime rt, bool plain = false)
    {
        if (plain) { DrawCanvases(rt); return; }
        int w = Math.Max(1, rt.App.ScreenWidth), h = Math.Max(1, rt.App.ScreenHeight);
        bool still = settled ? settledStill : Settle(rt);
        settled = false;
        bool straight = Straight;
        Straight = false;
        if (!still || straight)
        {
            cacheValid = false;
            DrawStraight(rt);
            return;
        }
        if (!cacheValid)
        {
            EnsurePicture(w, h);
            PictureWrites++;
            Raylib.BeginTextureMode(cache);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // colour blended as on screen, coverage summed: the picture holds colours already weighted by their
            // cover, laid over the view the same way the shapes themselves would have been
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawStraight(rt);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            cacheValid = true;
            CacheRedraws++;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // render textures are stored upside down
        Raylib.DrawTextureRec(cache.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        FramesFromCache++;
    }

    internal void DrawStraight(Runtime rt)
    {
        text.BeginUi();
        try { DrawCanvases(rt); }
        finally { text.EndUi(); }
    }

    public void Dispose()
    {
        if (hasCache) UnloadCache();
        hasCache = cacheValid = false;
    }

    /// <summary>A picture to draw the UI into: colour only, since the UI never tests depth (a screen-sized
    /// depth buffer beside it would be as large again, for nothing).</summary>
    static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    void UnloadCache()
    {
        Rlgl.UnloadFramebuffer(cache.Id);
        Rlgl.UnloadTexture(cache.Texture.Id);
    }

    // ---- what the UI would draw, summed up ----

    /// <summary>One thing the UI draws (an image, a text, the gamepad's frame): a sum of how it is drawn, and the
    /// pixels it can touch.</summary>
    readonly record struct Item(long Sum, KeptFrame.Box Bounds);

    /// <summary>The turns a part of the UI is drawn under: how many, the nearest one's pivot, and a sum of them all.</summary>
    readonly record struct Turns(int Count, float Px, float Py, long Sum);

    // this frame's and the last frame's items, in the order they are drawn
    List<Item> items = new(256), itemsBefore = new(256);
    bool comparing, changesKnown;
    int lookW, lookH;
    readonly KeptFrame.Parts changes = new();

    /// <summary>Where the UI's pixels may differ from the last frame's, from the last <see cref="Settle"/>; null
    /// when that cannot be told (the first look, a new screen size).</summary>
    internal KeptFrame.Parts? Changes() => changesKnown ? changes : null;

    /// <summary>A sum of everything the UI would draw this frame: the same walk as the drawing, taking every
    /// rectangle, colour, sprite, fill, turn and text instead of drawing them. Each image and text is also noted on
    /// its own, so what changed since the last frame can be told apart from what did not.</summary>
    long Look(Runtime rt, int w, int h)
    {
        (items, itemsBefore) = (itemsBefore, items);
        items.Clear();
        comparing = lookedBefore && w == lookW && h == lookH;
        (lookW, lookH) = (w, h);
        changes.Clear();
        var sum = new Sum();
        sum.Add(w); sum.Add(h);
        var canvases = rt.Render.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            sum.Add(i);
            sum.Add(c.ScaleFactor);
            LookAt(c.transform, c.ScaleFactor, true, default, ref sum);
        }
        if (rt.Events.Focused is { } focus && focus.GetComponent<RectTransform>() is { } fr)
        {
            sum.Add(-1);
            var r = fr.ScreenRect();
            sum.Add(r);
            var item = new Sum();
            item.Add(-1); item.Add(r);
            if (!Carried(item.Value))
            {
                float k = fr.Canvas?.ScaleFactor ?? 1f, reach = 5f * k + MathF.Max(2f, 4f * k) + 2f;
                Noted(item.Value, Box(new RectF(r.x - reach, r.y - reach, r.width + 2f * reach, r.height + 2f * reach), default));
            }
        }
        if (comparing)
            for (int i = items.Count; i < itemsBefore.Count; i++) changes.Add(itemsBefore[i].Bounds);
        changesKnown = comparing;
        return sum.Value;
    }

    void LookAt(Transform t, float k, bool isRoot, Turns turns, ref Sum sum)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || RectTransform.IsCollapsed(t)) return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.isActiveAndEnabled) return;
        if (!t.localRotation.IsIdentity)
        {
            var q = t.localRotation;
            sum.Add(q.X); sum.Add(q.Y); sum.Add(q.Z); sum.Add(q.W);
            if (go.GetComponent<RectTransform>() is { } turned)
            {
                sum.Add(turned.pivot.X); sum.Add(turned.pivot.Y);
                // as the drawing turns it (see BeginTurn): about its pivot, it and all below it
                float angle = t.localEulerAngles.Z;
                if (angle != 0f)
                {
                    var r = turned.ScreenRect();
                    float px = r.x + r.width * turned.pivot.X, py = r.y + r.height * (1f - turned.pivot.Y);
                    var ts = new Sum();
                    ts.Add((int)turns.Sum); ts.Add((int)(turns.Sum >> 32)); ts.Add(angle); ts.Add(px); ts.Add(py);
                    turns = new Turns(turns.Count + 1, px, py, ts.Value);
                }
            }
        }
        var img = go.GetComponent<Engine.UI.Image>();
        if (img != null && img.isActiveAndEnabled && img.GetComponent<RectTransform>() is { } irt)
        {
            var item = new Sum();
            var r = irt.ScreenRect();
            item.Add(1);
            item.Add(r);
            item.Add(FinalColor(img));
            var oc = img.outline;
            if (oc.a > 0f) { item.Add(oc); item.Add(GroupAlpha(img.transform)); }
            item.Add((int)img.type); item.Add((int)img.fillMethod); item.Add(img.fillAmount);
            item.Add(img.sprite);
            long v = Turned(ref item, turns);
            sum.Add((int)v); sum.Add((int)(v >> 32));
            if (!Carried(v))
            {
                // an outline reaches past the rectangle by its thickness
                float reach = MathF.Max(1f, 2f * k) + 2f;
                Noted(v, Box(new RectF(r.x - reach, r.y - reach, r.width + 2f * reach, r.height + 2f * reach), turns));
            }
        }
        var txt = go.GetComponent<Text>();
        if (txt != null && txt.isActiveAndEnabled && txt.GetComponent<RectTransform>() is { } trt)
        {
            var item = new Sum();
            var r = trt.ScreenRect();
            float size = txt.DrawnFontSize() * k;
            item.Add(2);
            item.Add(txt.text);
            item.Add(r);
            item.Add(FinalColor(txt));
            item.Add((int)txt.fontStyle); item.Add(size); item.Add((int)txt.alignment); item.Add(txt.shadow ? 1 : 0);
            long v = Turned(ref item, turns);
            sum.Add((int)v); sum.Add((int)(v >> 32));
            if (!Carried(v))
            {
                var e = string.IsNullOrEmpty(txt.text) ? default
                    : text.Extent(txt.text, txt.fontStyle == Engine.UI.FontStyle.Bold, size, r, txt.alignment, MathF.Max(1f, MathF.Round(2f * k)));
                Noted(v, Box(e, turns));
            }
        }
        for (int i = 0; i < t.childCount; i++) LookAt(t.GetChild(i), k, false, turns, ref sum);
        sum.Add(3);   // the end of a branch: the same parts in another shape sum differently
    }

    static long Turned(ref Sum item, Turns turns)
    {
        if (turns.Count > 0) { item.Add((int)turns.Sum); item.Add((int)(turns.Sum >> 32)); }
        return item.Value;
    }

    /// <summary>The item drawn next is the one drawn at this place last frame, the same: it is kept as it was.</summary>
    bool Carried(long v)
    {
        int i = items.Count;
        if (!comparing || i >= itemsBefore.Count || itemsBefore[i].Sum != v) return false;
        items.Add(itemsBefore[i]);
        return true;
    }

    /// <summary>A new or changed item: where it was and where it is now both change.</summary>
    void Noted(long v, KeptFrame.Box bounds)
    {
        int i = items.Count;
        items.Add(new Item(v, bounds));
        if (!comparing) return;
        changes.Add(bounds);
        if (i < itemsBefore.Count) changes.Add(itemsBefore[i].Bounds);
    }

    /// <summary>The pixels a rectangle covers, on screen; turned, the circle it sweeps about the turn's pivot (the
    /// whole screen under turns within turns).</summary>
    KeptFrame.Box Box(RectF r, Turns turns)
    {
        if (r.width <= 0f || r.height <= 0f) return KeptFrame.Box.None;
        if (turns.Count > 1) return new KeptFrame.Box(0, 0, lookW, lookH);
        if (turns.Count == 1)
        {
            float dx = MathF.Max(MathF.Abs(r.x - turns.Px), MathF.Abs(r.x + r.width - turns.Px));
            float dy = MathF.Max(MathF.Abs(r.y - turns.Py), MathF.Abs(r.y + r.height - turns.Py));
            float radius = MathF.Sqrt(dx * dx + dy * dy) + 1f;
            r = new RectF(turns.Px - radius, turns.Py - radius, 2f * radius, 2f * radius);
        }
        int x0 = Math.Clamp((int)MathF.Floor(r.x), 0, lookW), y0 = Math.Clamp((int)MathF.Floor(r.y), 0, lookH);
        int x1 = Math.Clamp((int)MathF.Ceiling(r.x + r.width), 0, lookW), y1 = Math.Clamp((int)MathF.Ceiling(r.y + r.height), 0, lookH);
        return new KeptFrame.Box(x0, y0, x1, y1);
    }

    /// <summary>A running 64-bit sum (FNV-1a over the values' bits): a change anywhere changes it.</summary>
    internal struct Sum
    {
        ulong h;
        public Sum() => h = 14695981039346656037UL;
        public readonly long Value => (long)h;
        public void Add(int v) { h = (h ^ (uint)v) * 1099511628211UL; }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(EColor c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(RectF r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
        public void Add(string? s)
        {
            if (s == null) { Add(-7); return; }
            Add(s.Length);
            foreach (char ch in s) Add(ch);
        }
    }

    // the items drawn so far this frame, counted as the look counts them, to leave out those outside the clip
    int drawn;

    /// <summary>Whether the next image or text can touch the clip: outside it, drawing it changes nothing.</summary>
    bool InClip()
    {
        int i = drawn++;
        var c = Clip;
        if (c.w <= 0 || i >= items.Count) return true;
        var b = items[i].Bounds;
        return b.X0 < c.x + c.w && c.x < b.X1 && b.Y0 < c.y + c.h && c.y < b.Y1;
    }

    void DrawCanvases(Runtime rt)
    {
        drawn = 0;
        var canvases = rt.Render.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.transform, c.ScaleFactor, true);
        }
        // the gamepad's pick: a gold frame round it
        if (rt.Events.Focused is { } focus && focus.GetComponent<RectTransform>() is { } fr)
        {
            var r = fr.ScreenRect();
            float k = fr.Canvas?.ScaleFactor ?? 1f, pad = 5f * k;
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad), 0.25f, 8,
                MathF.Max(2f, 4f * k), new RColor(255, 211, 74, 255));
        }
    }

    void Walk(Transform t, float k, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || RectTransform.IsCollapsed(t)) return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.isActiveAndEnabled) return; // drawn in its own turn
        bool turned = BeginTurn(t);
        // in the same order, on the same terms, as the look notes them
        var img = go.GetComponent<Engine.UI.Image>();
        if (img != null && img.isActiveAndEnabled && (img.GetComponent<RectTransform>() == null || InClip())) DrawImage(img, k);
        var txt = go.GetComponent<Text>();
        if (txt != null && txt.isActiveAndEnabled && (txt.GetComponent<RectTransform>() == null || InClip())) DrawText(txt, k);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), k, false);
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>A rectangle turned about the view axis (a spinning wheel) draws itself and its children turned
    /// about its pivot. Positive angles turn anticlockwise on screen, as they do in the UI's y-up layout.</summary>
    static bool BeginTurn(Transform t)
    {
        if (t.localRotation.IsIdentity) return false;
        var rtf = t.gameObject.GetComponent<RectTransform>();
        if (rtf == null) return false;
        float angle = t.localEulerAngles.Z;
        if (angle == 0f) return false;
        var r = rtf.ScreenRect();
        float px = r.x + r.width * rtf.pivot.X, py = r.y + r.height * (1f - rtf.pivot.Y);
        Rlgl.PushMatrix();
        Rlgl.Translatef(px, py, 0f);
        Rlgl.Rotatef(-angle, 0f, 0f, 1f); // the screen's y points down
        Rlgl.Translatef(-px, -py, 0f);
        return true;
    }

    /// <summary>The graphic's colour, tinted by the control that shows through it and faded by every group above.</summary>
    internal static EColor FinalColor(Graphic g)
    {
        var c = g.color;
        float a = g.EffectiveAlpha();
        var s = g.GetComponent<Selectable>();
        if (s != null && ReferenceEquals(s.targetGraphic, g))
        {
            var t = s.Tint;
            return new EColor(c.r * t.r, c.g * t.g, c.b * t.b, a * t.a);
        }
        return new EColor(c.r, c.g, c.b, a);
    }

    static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.alpha;
        }
        return a;
    }

    void DrawText(Text t, float k)
    {
        var rtf = t.GetComponent<RectTransform>();
        if (rtf == null || string.IsNullOrEmpty(t.text)) return;
        var color = SceneRenderer.ToRl(FinalColor(t));
        if (color.A == 0) return;
        text.Draw(t.text, t.fontStyle == Engine.UI.FontStyle.Bold, t.DrawnFontSize() * k, rtf.ScreenRect(), t.alignment, color, t.shadow, MathF.Max(1f, MathF.Round(2f * k)));
    }

    void DrawImage(Engine.UI.Image img, float k)
    {
        var rtf = img.GetComponent<RectTransform>();
        if (rtf == null) return;
        var sr = rtf.ScreenRect();
        if (sr.width <= 0f || sr.height <= 0f) return;
        var r = new Rectangle(sr.x, sr.y, sr.width, sr.height);
        var color = SceneRenderer.ToRl(FinalColor(img));
        var oc = img.outline;
        var outline = oc.a > 0f ? SceneRenderer.ToRl(new EColor(oc.r, oc.g, oc.b, oc.a * GroupAlpha(img.transform))) : default;
        if (color.A == 0 && outline.A == 0) return;

        if (img.type == ImageType.Filled && img.fillAmount < 0.999f)
        {
            float f = Mathf.Clamp01(img.fillAmount);
            if (f <= 0f) return;
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                    Scissor(r.X, r.Y, r.Width * f, r.Height);
                    break;
                case FillMethod.Vertical:
                    Scissor(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f);
                    break;
                default:
                    DrawRadial(img.sprite, r, f, color);
                    return;
            }
            Shapes.Sprite(img.sprite, r, color, outline, k);
            EndScissor();
            return;
        }
        Shapes.Sprite(img.sprite, r, color, outline, k);
    }

    /// <summary>The part of the screen being drawn again (<see cref="KeptFrame"/>), in pixels from the top left;
    /// empty for the whole screen. A fill's own clip stays inside it.</summary>
    internal (int x, int y, int w, int h) Clip { get; set; }

    void Scissor(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
        var c = Clip;
        if (c.w > 0)
        {
            x0 = Math.Max(x0, c.x); y0 = Math.Max(y0, c.y);
            x1 = Math.Min(x1, c.x + c.w); y1 = Math.Min(y1, c.y + c.h);
        }
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void EndScissor()
    {
        var c = Clip;
        if (c.w > 0) Raylib.BeginScissorMode(c.x, c.y, c.w, c.h);
        else Raylib.EndScissorMode();
    }

    void DrawRadial(string sprite, Rectangle r, float f, RColor c)
    {
        // clockwise from the bottom; angles grow clockwise on screen because y points down
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        if (sprite is Sprites.Circle or Sprites.Coin)
        {
            Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2f, 90f, 90f + 360f * f, 64, c);
            return;
        }
        Scissor(r.X, r.Y, r.Width, r.Height);
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f;
        Raylib.DrawCircleSector(centre, radius, 90f, 90f + 360f * f, 64, c);
        EndScissor();
    }
}

/// <summary>The UI's sprite shapes, drawn from raylib primitives inside a rectangle.</summary>
internal static class Shapes
{
    public static void Sprite(string sprite, Rectangle r, RColor c, RColor outline, float k)
    {
        float thick = MathF.Max(1f, 2f * k);
        switch (sprite)
        {
            case Sprites.Plain:
                if (c.A > 0) Raylib.DrawRectangleRec(r, c);
                if (outline.A > 0) Raylib.DrawRectangleLinesEx(r, thick, outline);
                break;
            case Sprites.Circle:
                Circle(r, c, outline, thick);
                break;
            case Sprites.Coin: Coin(r, c); break;
            case Sprites.Lock: Lock(r, c); break;
            case Sprites.Star: Star(r, c); break;
            case Sprites.ArrowLeft: Arrow(r, c, -1f); break;
            case Sprites.ArrowRight: Arrow(r, c, 1f); break;
            case Sprites.Check: Check(r, c); break;
            case Sprites.Gun: Gun(r, c); break;
            case var s when Sprites.GunOf(s) is >= 0 and < Game.Tuning.GunTable.ScreenGuns: GunSide(Sprites.GunOf(s), r, c); break;
            case Sprites.HitMark: HitMark(r, c, false); break;
            case Sprites.HeadMark: HitMark(r, c, true); break;
            case var s when Sprites.ArcOf(s, out int bearing, out int span): Arc(r, c, bearing, span); break;
            default:
                Rounded(r, c, outline, thick, 10f * k);
                break;
        }
    }

    static void Rounded(Rectangle r, RColor c, RColor outline, float thick, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        float roundness = m <= 0f ? 0f : Math.Clamp(2f * MathF.Min(radius, m / 2f) / m, 0f, 1f);
        if (c.A > 0) Raylib.DrawRectangleRounded(r, roundness, 8, c);
        if (outline.A > 0) Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, thick, outline);
    }

    static void Circle(Rectangle r, RColor c, RColor outline, float thick)
    {
        var centre = Centre(r);
        float rx = r.Width / 2f, ry = r.Height / 2f;
        if (MathF.Abs(rx - ry) < 0.5f)
        {
            if (c.A > 0) Raylib.DrawCircleV(centre, rx, c);
            if (outline.A > 0) Raylib.DrawRing(centre, rx - thick, rx, 0f, 360f, 48, outline);
        }
        else
        {
            if (c.A > 0) Raylib.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rx, ry, c);
            if (outline.A > 0) Raylib.DrawEllipseLines((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rx, ry, outline);
        }
    }

    static void Coin(Rectangle r, RColor c)
    {
        var o = Centre(r);
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        Raylib.DrawCircleV(o, radius, Mul(c, 0.78f, 0.52f, 0.08f));
        Raylib.DrawCircleV(o, radius * 0.84f, Mul(c, 1f, 0.78f, 0.18f));
        Raylib.DrawRing(o, radius * 0.56f, radius * 0.66f, 0f, 360f, 40, Mul(c, 0.85f, 0.6f, 0.1f));
        Raylib.DrawCircleV(o + new Vector2(-radius * 0.3f, -radius * 0.32f), radius * 0.12f, Mul(c, 1f, 0.95f, 0.7f));
    }

    static void Lock(Rectangle r, RColor c)
    {
        var o = Centre(r);
        float s = MathF.Min(r.Width, r.Height);
        var body = new Rectangle(o.X - 0.36f * s, o.Y - 0.06f * s, 0.72f * s, 0.52f * s);
        Raylib.DrawRing(new Vector2(o.X, o.Y - 0.06f * s), 0.17f * s, 0.27f * s, 180f, 360f, 24, c);
        Raylib.DrawRectangleRounded(body, 0.25f, 6, c);
        var hole = Mul(c, 0.25f, 0.25f, 0.25f);
        Raylib.DrawCircleV(new Vector2(o.X, o.Y + 0.14f * s), 0.07f * s, hole);
        Raylib.DrawRectangleRec(new Rectangle(o.X - 0.025f * s, o.Y + 0.15f * s, 0.05f * s, 0.14f * s), hole);
    }

    static void Star(Rectangle r, RColor c)
    {
        var o = Centre(r);
        float radius = MathF.Min(r.Width, r.Height) / 2f, inner = radius * 0.45f;
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = i % 2 == 0 ? radius : inner;
            p[i] = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        for (int i = 0; i < 10; i++) Triangle(o, p[i], p[(i + 1) % 10], c);
    }

    static void Arrow(Rectangle r, RColor c, float dir)
    {
        var o = Centre(r);
        float s = MathF.Min(r.Width, r.Height);
        Triangle(o + new Vector2(0.34f * s * dir, 0f), o + new Vector2(-0.22f * s * dir, -0.4f * s), o + new Vector2(-0.22f * s * dir, 0.4f * s), c);
    }

    static void Check(Rectangle r, RColor c)
    {
        var o = Centre(r);
        float s = MathF.Min(r.Width, r.Height);
        var a = o + new Vector2(-0.36f, 0.02f) * s;
        var b = o + new Vector2(-0.1f, 0.28f) * s;
        var e = o + new Vector2(0.38f, -0.3f) * s;
        float w = 0.16f * s;
        Raylib.DrawLineEx(a, b, w, c);
        Raylib.DrawLineEx(b, e, w, c);
        Raylib.DrawCircleV(b, w / 2f, c);
    }

    /// <summary>Four strokes pointing at the centre, with a gap for the crosshair; a ring round them for a headshot.</summary>
    static void HitMark(Rectangle r, RColor c, bool ring)
    {
        var o = Centre(r);
        float s = MathF.Min(r.Width, r.Height) / 2f, w = MathF.Max(2f, s * 0.14f);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(o + d * s * 0.35f, o + d * s * 0.8f, w, c);
        }
        if (ring) Raylib.DrawRing(o, s * 0.88f, s * 0.88f + w * 0.8f, 0f, 360f, 36, c);
    }

    /// <summary>A ring segment round the centre, its middle at a bearing clockwise from up.</summary>
    static void Arc(Rectangle r, RColor c, int bearing, int span)
    {
        var o = Centre(r);
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        // raylib's angles start at +X and turn toward +Y, which is down the screen: up is -90
        float mid = bearing - 90f;
        Raylib.DrawRing(o, radius * 0.8f, radius, mid - span / 2f, mid + span / 2f, 24, c);
    }

    /// <summary>A gun's own side view, its model's parts fitted into the rectangle.</summary>
    static void GunSide(int gun, Rectangle r, RColor c)
    {
        var parts = GunModels.SideView(gun);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            float a = p.RollDeg * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
            float ex = cos * p.Length / 2f + sin * p.Height / 2f, ey = sin * p.Length / 2f + cos * p.Height / 2f;
            minX = MathF.Min(minX, p.X - ex); maxX = MathF.Max(maxX, p.X + ex);
            minY = MathF.Min(minY, p.Y - ey); maxY = MathF.Max(maxY, p.Y + ey);
        }
        float k = MathF.Min(r.Width / MathF.Max(1e-3f, maxX - minX), r.Height / MathF.Max(1e-3f, maxY - minY));
        var centre = Centre(r);
        float mx = (minX + maxX) / 2f, my = (minY + maxY) / 2f;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var at = new Vector2(centre.X + (p.X - mx) * k, centre.Y - (p.Y - my) * k);
            float w = MathF.Max(1f, p.Length * k), h = MathF.Max(1f, p.Height * k);
            // model Y points up and screen Y down: a roll turns the other way on screen
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w / 2f, h / 2f), -p.RollDeg, c);
        }
    }

    static void Gun(Rectangle r, RColor c)
    {
        // a side view in a 2:1 box: receiver, barrel, magazine, slanted grip and trigger guard
        float w = MathF.Min(r.Width, r.Height * 2f), h = w / 2f;
        var o = new Vector2(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f);
        Vector2 P(float x, float y) => o + new Vector2(x * w, y * h);
        Rectangle R(float x, float y, float rw, float rh) => new(o.X + x * w, o.Y + y * h, rw * w, rh * h);
        Raylib.DrawRectangleRounded(R(0.04f, 0.2f, 0.62f, 0.24f), 0.3f, 4, c);
        Raylib.DrawRectangleRec(R(0.6f, 0.26f, 0.38f, 0.1f), c);
        Raylib.DrawRectangleRec(R(0.9f, 0.18f, 0.03f, 0.1f), c);
        Raylib.DrawRectangleRec(R(0.42f, 0.42f, 0.1f, 0.3f), c);
        Quad(P(0.1f, 0.42f), P(0.27f, 0.42f), P(0.22f, 0.88f), P(0.04f, 0.88f), c);
        Raylib.DrawRing(P(0.34f, 0.44f), 0.035f * w, 0.05f * w, 0f, 180f, 12, c);
    }

    /// <summary>A filled triangle whatever its vertex order (raylib culls the clockwise ones).</summary>
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color) { Triangle(a, b, c, color); Triangle(a, c, d, color); }

    static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    static RColor Mul(RColor c, float r, float g, float b) =>
        new((byte)(c.R * r), (byte)(c.G * g), (byte)(c.B * b), c.A);
}
