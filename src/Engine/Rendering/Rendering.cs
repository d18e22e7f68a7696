using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane }

/// <summary>Draws a primitive shape in the object's transform; the desktop host shades and fogs it.</summary>
public sealed class ShapeRenderer : Behaviour
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Color color = Color.White;
    /// <summary>Size of the shape in local units (box extents; sphere/capsule/cylinder use X for diameter, Y for height).</summary>
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    /// <summary>Unlit shapes ignore the light and fog (muzzle flashes, sky decorations).</summary>
    public bool unlit;
    public Material? material;
    /// <summary>Level geometry that never moves: the desktop host merges these into a few meshes per colour.
    /// Moving one still works (the merge is redone), but costs a rebuild each time.</summary>
    public bool isStatic;
    /// <summary>Where this renderer sits in the live list; -1 while it is not in it.</summary>
    internal int listSlot = -1;

    protected override void OnEnable() => runtime.Render.Renderers.Add(this);
    protected override void OnDisable() => runtime.Render.Renderers.Remove(this);

    /// <summary>World matrix of the unit shape: scale by size, offset, then the object's transform.</summary>
    public Matrix4x4 WorldMatrix()
    {
        var t = transform;
        Vector3 s = t.lossyScale;
        return Matrix4x4.CreateScale(size * s) * Matrix4x4.CreateFromQuaternion(t.rotation) *
               Matrix4x4.CreateTranslation(t.position + Vector3.Transform(offset * s, t.rotation));
    }
}

/// <summary>A named set of values a shape may read (colour, float properties).</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.White;
    readonly Dictionary<string, float> floats = new();
    public Material(string name) => this.name = name;
    public void SetFloat(string property, float v) => floats[property] = v;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
}

public enum LightType { Directional, Point }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    protected override void OnEnable() => runtime.Render.Lights.Add(this);
    protected override void OnDisable() => runtime.Render.Lights.Remove(this);
}

/// <summary>Sky, fog and ambient light of the current scene, plus the live renderers, cameras and lights.</summary>
public sealed class RenderWorld
{
    public Color skyTop = new(0.36f, 0.55f, 0.82f);
    public Color skyHorizon = new(0.78f, 0.84f, 0.9f);
    public Color ambientLight = new(0.38f, 0.4f, 0.45f);
    public Color fogColor = new(0.72f, 0.78f, 0.85f);
    public float fogStart = 25f;
    public float fogEnd = 140f;
    public bool fog = true;
    public readonly RendererList Renderers = new();
    public readonly List<Camera> Cameras = new(4);
    public readonly List<Light> Lights = new(4);
    public readonly List<Canvas> Canvases = new(8);
}

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>A view into the world: field of view, clip planes and per-layer cull distances.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    /// <summary>Per layer: 0 means "use the far plane".</summary>
    public float[] layerCullDistances = new float[32];
    public int cullingMask = ~0;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.2f, 0.25f, 0.3f);

    protected override void OnEnable() => runtime.Render.Cameras.Add(this);
    protected override void OnDisable() => runtime.Render.Cameras.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Runtime.Current.Render.Cameras) if (c.CompareTag("MainCamera") && c.isActiveAndEnabled) return c;
            return null;
        }
    }

    public float aspect => Screen.height == 0 ? 1f : Screen.width / (float)Screen.height;

    /// <summary>How far away a renderer on this layer is still drawn.</summary>
    public float CullDistance(int layer)
    {
        float d = layer >= 0 && layer < 32 ? layerCullDistances[layer] : 0f;
        return d > 0f ? Math.Min(d, farClipPlane) : farClipPlane;
    }

    float tanOf = float.NaN, tan;

    /// <summary>Tangent of half the field of view, worked out again only when the field of view changes.</summary>
    float HalfViewTan()
    {
        float fov = fieldOfView;
        if (BitConverter.SingleToInt32Bits(fov) != BitConverter.SingleToInt32Bits(tanOf))
        {
            tan = MathF.Tan(fov * Mathf.Deg2Rad / 2f);
            tanOf = fov;
        }
        return tan;
    }

    // every health bar asks for the view each frame: it is worked out again only when the camera moved.
    // Held as a plain object so a copied camera does not take this one's transform for its own.
    Matrix4x4 view;
    object? viewOf;
    int viewVersion;

    public Matrix4x4 ViewMatrix()
    {
        var t = transform;
        if (ReferenceEquals(t, viewOf) && t.Version == viewVersion) return view;
        // Camera looks down +Z in our convention; the view maps the camera to the origin looking along +Z.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position), out var v);
        view = v;
        viewOf = t;
        viewVersion = t.Version;
        return v;
    }

    /// <summary>Screen point in pixels (origin top left) and depth along the view; depth below 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world, ViewMatrix());
        float z = local.Z;
        if (Math.Abs(z) < 1e-5f) z = 1e-5f;
        float f = 1f / HalfViewTan();
        float ndcX = local.X * f / (aspect * z);
        float ndcY = local.Y * f / z;
        return new Vector3((ndcX + 1f) / 2f * Screen.width, (1f - ndcY) / 2f * Screen.height, local.Z);
    }

    /// <summary>Ray from the camera through a screen pixel (origin top left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float f = HalfViewTan();
        float nx = screen.X / Math.Max(1, Screen.width) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, Screen.height) * 2f;
        var dirLocal = Vector3.Normalize(new Vector3(nx * f * aspect, ny * f, 1f));
        return (transform.position, Vector3.Transform(dirLocal, transform.rotation));
    }
}

/// <summary>Integer, float and bool parameters, triggers and a playing state with a speed.</summary>
public sealed class Animator : Behaviour
{
    // room for a figure's few parameters from the start, so its first trigger in a fight makes nothing
    Dictionary<string, int> ints = new(4);
    Dictionary<string, float> floats = new(4);
    HashSet<string> triggers = new(4);
    public float speed = 1f;
    public string stateName = "idle";
    public float normalizedTime;
    public float clipLength = 1f;

    public void SetInteger(string name, int v) => ints[name] = v;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool v) => ints[name] = v ? 1 : 0;
    public bool GetBool(string name) => GetInteger(name) != 0;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    /// <summary>Consumes a trigger (the renderer reacts to it once).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);
    public bool HasTrigger(string name) => triggers.Contains(name);

    public void Play(string state, int layer = 0, float normalized = 0f) { stateName = state; normalizedTime = normalized; }
    public void Update(float deltaTime) => normalizedTime += deltaTime * speed / Math.Max(0.0001f, clipLength);

    protected override void Update() => Update(Time.deltaTime);

    internal override Component CloneForInstantiate()
    {
        var c = (Animator)base.CloneForInstantiate();
        // a copy has parameters of its own: figures spawned from one template never share a pose
        c.ints = new Dictionary<string, int>(Math.Max(4, ints.Count));
        foreach (var kv in ints) c.ints[kv.Key] = kv.Value;
        c.floats = new Dictionary<string, float>(Math.Max(4, floats.Count));
        foreach (var kv in floats) c.floats[kv.Key] = kv.Value;
        c.triggers = new HashSet<string>(Math.Max(4, triggers.Count));
        c.triggers.UnionWith(triggers);
        return c;
    }
}

/// <summary>
/// The live renderers in the order they went live. A muzzle flash goes on and off at every shot, so taking
/// one out must not search the list: it leaves a hole that is closed, in order, the next time the list is
/// read.
/// </summary>
public sealed class RendererList : IReadOnlyList<ShapeRenderer>
{
    // room for the largest level and its waves, so no fight grows it
    ShapeRenderer?[] items = new ShapeRenderer?[4096];
    int count, holes;

    public void Add(ShapeRenderer r)
    {
        if (r.listSlot >= 0 && r.listSlot < count && items[r.listSlot] == r) return;
        // nobody may read the list (a run without a window): its holes are closed here too, before it grows,
        // when they are a quarter of it (so closing them is paid for by the adds since the last time)
        if (count == items.Length)
        {
            if (holes >= items.Length / 4) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        r.listSlot = count;
        items[count++] = r;
    }

    public bool Remove(ShapeRenderer r)
    {
        int i = r.listSlot;
        r.listSlot = -1;
        if (i < 0 || i >= count || items[i] != r) return false;
        items[i] = null;
        holes++;
        return true;
    }

    public int Count
    {
        get
        {
            if (holes > 0) Compact();
            return count;
        }
    }

    public ShapeRenderer this[int index]
    {
        get
        {
            if (holes > 0) Compact();
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var r = items[i];
            if (r == null) continue;
            if (w != i) { items[w] = r; r.listSlot = w; }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<ShapeRenderer> IEnumerable<ShapeRenderer>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<ShapeRenderer>
    {
        readonly RendererList list;
        int index;
        internal Enumerator(RendererList list) { this.list = list; index = -1; _ = list.Count; }
        public readonly ShapeRenderer Current => list.items[index]!;
        readonly object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
