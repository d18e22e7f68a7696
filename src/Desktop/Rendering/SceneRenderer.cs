using EColor = Engine.Core.Color;
using RColor = Raylib_cs.Color;
using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Fonts;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws the 3D world of a runtime: sky, then the shapes lit by the first light, fogged. The level's static
/// shapes are drawn as a few merged meshes (see <see cref="StaticBatches"/>), what moves is gathered afresh
/// every frame into a few more (<see cref="MovingBatches"/>), and see-through shapes are drawn one by one, far
/// to near; all leave out what lies outside the view or past its cull distance.
/// The engine is left-handed (+Z forward) and raylib right-handed, so everything is mirrored in Z on
/// the way in: a point (x, y, z) is drawn at (x, y, -z) and a model matrix W becomes F·W·F with
/// F = scale(1, 1, -1), which keeps the triangles' winding, so back-face culling stays on.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    const string FragmentShader = @"#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform int fogOn;
uniform int unlit;
uniform vec3 viewPos;
out vec4 finalColor;
void main()
{
    // a shape of its own carries its colour in colDiffuse (its mesh has none, which reads as white);
    // a merged mesh carries one colour per vertex and colDiffuse is white
    vec4 base = colDiffuse * fragColor;
    vec3 c = base.rgb;
    if (unlit == 0)
    {
        vec3 n = normalize(fragNormal);
        float lit = max(dot(n, -lightDir), 0.0);
        // a touch of sky from above keeps faces turned away from the sun from going flat
        vec3 amb = ambient * (0.8 + 0.2 * n.y);
        c *= amb + lightColor * lit;
        if (fogOn != 0)
        {
            float d = distance(viewPos, fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            c = mix(c, fogColor, f);
        }
    }
    finalColor = vec4(c, base.a);
}";

    // the sky's corners come in screen space and go out at the far plane's depth, behind everything drawn
    const string SkyVertexShader = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}";

    const string SkyFragmentShader = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";

    static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly ShapeMeshes meshes = new();
    readonly StaticBatches batches = new();
    readonly MovingBatches moving = new();
    readonly Shader shader, skyShader;
    readonly Raylib_cs.Material material;
    readonly int locLightDir, locLightColor, locAmbient, locFogColor, locFogRange, locFogOn, locUnlit, locViewPos;
    readonly List<(ShapeRenderer r, float dist)> blended = new(64);
    int lastUnlit = -1;
    /// <summary>This frame's pixels per metre at one metre's distance, and the near plane.</summary>
    float pixelsPerUnit, nearPlane;

    /// <summary>Draw calls of the last frame drawn whole (merged meshes count once), and shapes left out by culling.</summary>
    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }
    /// <summary>Triangles sent in the last frame drawn whole: under a software renderer they, not the draws, set the pace.</summary>
    public int TrianglesLastFrame { get; private set; }
    public StaticBatches Batches => batches;
    /// <summary>Moving shapes drawn merged in the last frame.</summary>
    public int MovingMergedLastFrame => moving.ShapesLastFrame;
    /// <summary>Draws every shape on its own with no culling, as a reference to compare the fast path with.</summary>
    public bool DrawEveryShape { get; set; }
    /// <summary>Set while only a part of the screen is drawn again (<see cref="KeptFrame"/>): what cannot reach it
    /// is left out. Empty for the whole screen.</summary>
    internal KeptFrame.Box Clip { get; set; }
    internal KeptFrame.Projection ClipView { get; set; }

    public SceneRenderer()
    {
        shader = LoadShader(VertexShader, FragmentShader);
        skyShader = LoadShader(SkyVertexShader, SkyFragmentShader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locLightDir = Loc("lightDir");
        locLightColor = Loc("lightColor");
        locAmbient = Loc("ambient");
        locFogColor = Loc("fogColor");
        locFogRange = Loc("fogRange");
        locFogOn = Loc("fogOn");
        locUnlit = Loc("unlit");
        locViewPos = Loc("viewPos");
    }

    internal static Shader LoadShader(string? vs, string fs)
    {
        using var v = vs == null ? null : new NativeText(vs);
        using var f = new NativeText(fs);
        return Raylib.LoadShaderFromMemory(v == null ? null : v.Pointer, f.Pointer);
    }

    int Loc(string name)
    {
        using var n = new NativeText(name);
        return Raylib.GetShaderLocation(shader, n.Pointer);
    }

    public static Engine.Rendering.Camera? ViewCamera(RenderWorld world)
    {
        var main = Engine.Rendering.Camera.main;
        if (main != null) return main;
        foreach (var c in world.Cameras) if (c.isActiveAndEnabled) return c;
        return null;
    }

    public void Draw(Runtime rt, int width, int height)
    {
        if (!DrawEveryShape && Clip.IsEmpty) { DrawView(rt, width, height); return; }
        // the reference drawing, and a part drawn again, leave the figures of the last whole view as they were
        var (drawn, culled, triangles) = (DrawnLastFrame, CulledLastFrame, TrianglesLastFrame);
        DrawView(rt, width, height);
        (DrawnLastFrame, CulledLastFrame, TrianglesLastFrame) = (drawn, culled, triangles);
    }

    void DrawView(Runtime rt, int width, int height)
    {
        var world = rt.Render;
        DrawnLastFrame = 0;
        TrianglesLastFrame = 0;
        var cam = ViewCamera(world);
        if (cam == null)
        {
            Raylib.ClearBackground(ToRl(world.skyHorizon));
            return;
        }
        bool merge = !DrawEveryShape;
        bool sky = cam.clearFlags != CameraClearFlags.SolidColor;
        if (!sky) Raylib.ClearBackground(ToRl(cam.backgroundColor));
        else
        {
            Raylib.ClearBackground(ToRl(world.skyHorizon));
            // the reference drawing paints the whole sky first, as the fast one looks
            if (!merge) Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(world.skyTop), ToRl(world.skyHorizon));
        }

        var ct = cam.transform;
        Vector3 camPos = ct.position;
        var view = new Camera3D(Mirror(camPos), Mirror(camPos + ct.forward), Mirror(ct.up), cam.fieldOfView, CameraProjection.Perspective);
        nearPlane = Math.Max(0.001f, cam.nearClipPlane);
        float far = Math.Max(cam.nearClipPlane + 0.01f, cam.farClipPlane);
        Rlgl.SetClipPlanes(nearPlane, far);
        SetUniforms(world, camPos);

        Raylib.BeginMode3D(view);
        blended.Clear();
        CulledLastFrame = 0;
        var list = world.Renderers;
        pixelsPerUnit = height / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
        var frustum = Frustum.FromView(camPos, ct.forward, ct.up, cam.fieldOfView, width / (float)Math.Max(1, height), nearPlane, far);
        if (merge)
        {
            moving.BeginFrame();
            RefreshStatic(list, rt.Clock.FrameCount);
            DrawBatches(cam, camPos, frustum);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isActiveAndEnabled) continue;
            var go = r.gameObject;
            int layer = go.layer;
            if (!Shows(cam, layer)) continue;
            var c = ColorOf(r);
            if (merge && StaticBatches.Mergeable(r, c)) continue;
            float dist = Vector3.Distance(r.transform.position, camPos);
            if (dist > cam.CullDistance(layer)) continue;
            if (merge && !InView(r, frustum)) { CulledLastFrame++; continue; }
            if (merge && !Clip.IsEmpty && !Clip.Overlaps(ClipView.Bounds(r))) continue;
            if (c.a < 0.999f) { blended.Add((r, dist)); continue; }
            if (merge) Gather(r, c, dist);
            else DrawShape(r, c);
        }
        if (merge)
        {
            DrawGathered(moving.Lit, false);
            DrawGathered(moving.Unlit, true);
            if (sky) DrawSkyBehind(world);
        }
        if (blended.Count > 0)
        {
            // see-through shapes last, far to near, so what is behind them is already there
            blended.Sort(static (a, b) => b.dist.CompareTo(a.dist));
            foreach (var (r, _) in blended) DrawShape(r, ColorOf(r));
        }
        Raylib.EndMode3D();
    }

    int refreshedFrame = -1;

    /// <summary>Merges the static shapes again when any of them changed; true when it did. Looked at once a
    /// frame: the kept frame looks first, and every part it draws again comes after the frame's one step.</summary>
    internal bool RefreshStatic(RendererList list, int frame)
    {
        if (frame == refreshedFrame) return false;
        refreshedFrame = frame;
        batches.BeginCheck();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var c = ColorOf(r);
            if (StaticBatches.Mergeable(r, c)) batches.Check(r, c);
        }
        if (!batches.EndCheck())
        {
            batches.UploadPending();
            return false;
        }
        batches.Rebuild(list, ColorOf);
        return true;
    }

    void DrawBatches(Engine.Rendering.Camera cam, Vector3 camPos, in Frustum frustum)
    {
        var chunks = batches.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var ch = chunks[i];
            int layer = ch.Layer;
            if (!Shows(cam, layer)) continue;
            // the patch's nearest point against the layer's distance: a patch is drawn while any of it may be
            Vector3 nearest = Vector3.Clamp(camPos, ch.Min, ch.Max);
            if (Vector3.Distance(nearest, camPos) > cam.CullDistance(layer) || !frustum.BoxVisible(ch.Min, ch.Max))
            {
                CulledLastFrame += ch.Shapes;
                continue;
            }
            if (!Clip.IsEmpty && !Clip.Overlaps(ClipView.Bounds(ch.Min, ch.Max))) continue;
            DrawMerged(ch.Mesh, ch.Unlit);
        }
    }

    void Gather(ShapeRenderer r, EColor c, float dist)
    {
        var g = r.unlit ? moving.Unlit : moving.Lit;
        // a figure far off is a few pixels across: as many facets as its outline can show, no more
        Vector3 extent = r.size * r.transform.lossyScale;
        float radius = 0.5f * MathF.Max(MathF.Abs(extent.X), MathF.Max(MathF.Abs(extent.Y), MathF.Abs(extent.Z)));
        float radiusPixels = radius * pixelsPerUnit / MathF.Max(dist - radius, nearPlane);
        var unit = moving.Units.Of(r, ShapeMeshes.DetailFor(radiusPixels));
        if (!g.Fits(unit)) DrawGathered(g, r.unlit);
        g.Add(unit, new Placement(Placement.Mirrored(r.WorldMatrix())), ToRl(c));
    }

    void DrawGathered(MovingBatches.Gather g, bool unlit)
    {
        if (g.Vertices == 0) return;
        DrawMerged(moving.Upload(g), unlit);
    }

    /// <summary>A merged mesh is already placed in the world and carries its colours per vertex.</summary>
    void DrawMerged(Mesh mesh, bool unlit)
    {
        SetUnlit(unlit ? 1 : 0);
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = RColor.White;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawnLastFrame++;
        TrianglesLastFrame += mesh.TriangleCount;
    }

    /// <summary>The sky's gradient at the far plane, after the opaque shapes: only the pixels they leave
    /// uncovered are filled, rather than the whole screen once for the sky and again for the world.</summary>
    void DrawSkyBehind(RenderWorld world)
    {
        RColor top = ToRl(world.skyTop), horizon = ToRl(world.skyHorizon);
        Raylib.BeginShaderMode(skyShader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        DrawnLastFrame++;
    }

    /// <summary>Whether the camera's culling mask lets a layer through; layers outside the mask's 32 always show.</summary>
    internal static bool Shows(Engine.Rendering.Camera cam, int layer) => layer < 0 || layer >= 32 || (cam.cullingMask & (1 << layer)) != 0;

    /// <summary>Whether a shape's bounding sphere touches the view.</summary>
    static bool InView(ShapeRenderer r, in Frustum frustum)
    {
        var t = r.transform;
        Vector3 s = t.lossyScale;
        Vector3 extent = r.size * s;
        Vector3 centre = t.position + Vector3.Transform(r.offset * s, t.rotation);
        return frustum.SphereVisible(centre, 0.5f * extent.Length());
    }

    internal static EColor ColorOf(ShapeRenderer r)
    {
        var c = r.color;
        if (r.material != null)
        {
            var m = r.material.color;
            c = new EColor(c.r * m.r, c.g * m.g, c.b * m.b, c.a * m.a);
        }
        return c;
    }

    void SetUniforms(RenderWorld world, Vector3 camPos)
    {
        Vector3 lightDir = new(0, -1, 0), lightColor = Vector3.Zero;
        foreach (var l in world.Lights)
        {
            if (!l.isActiveAndEnabled) continue;
            lightDir = Mirror(Vector3.Normalize(l.transform.forward));
            lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            break;
        }
        SetVec3(locLightDir, lightDir);
        SetVec3(locLightColor, lightColor);
        SetVec3(locAmbient, new Vector3(world.ambientLight.r, world.ambientLight.g, world.ambientLight.b));
        SetVec3(locFogColor, new Vector3(world.fogColor.r, world.fogColor.g, world.fogColor.b));
        var range = new Vector2(world.fogStart, world.fogEnd);
        Raylib.SetShaderValue(shader, locFogRange, &range, ShaderUniformDataType.Vec2);
        int fogOn = world.fog ? 1 : 0;
        Raylib.SetShaderValue(shader, locFogOn, &fogOn, ShaderUniformDataType.Int);
        SetVec3(locViewPos, Mirror(camPos));
        lastUnlit = -1;
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    void SetUnlit(int unlit)
    {
        if (unlit == lastUnlit) return;
        Raylib.SetShaderValue(shader, locUnlit, &unlit, ShaderUniformDataType.Int);
        lastUnlit = unlit;
    }

    void DrawShape(ShapeRenderer r, EColor c)
    {
        SetUnlit(r.unlit ? 1 : 0);
        Mesh mesh = r.shape switch
        {
            PrimitiveShape.Sphere => meshes.Sphere,
            PrimitiveShape.Cylinder => meshes.Cylinder,
            PrimitiveShape.Plane => meshes.Plane,
            PrimitiveShape.Capsule => CapsuleFor(r),
            _ => meshes.Box,
        };
        var world = r.WorldMatrix();
        // a mirrored object (negative scale) turns its triangles inside out
        bool inverted = world.GetDeterminant() < 0f;
        if (inverted) Rlgl.DisableBackfaceCulling();
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRl(c);
        // System.Numerics is row-vector; raylib wants the transpose
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Flip * world * Flip));
        TrianglesLastFrame += mesh.TriangleCount;
        if (inverted) Rlgl.EnableBackfaceCulling();
        DrawnLastFrame++;
    }

    Mesh CapsuleFor(ShapeRenderer r)
    {
        var s = r.transform.lossyScale;
        return meshes.Capsule(MathF.Abs(r.size.X * s.X), MathF.Abs(r.size.Y * s.Y));
    }

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        batches.Dispose();
        moving.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(skyShader);
        // frees our shader and the maps; the default texture is left alone
        Raylib.UnloadMaterial(material);
    }
}
