using EColor = Engine.Core.Color;
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The level's static shapes merged, per layer and per patch of ground, into a few meshes already placed
/// in the world and coloured per vertex, so a level costs a few dozen draws instead of one per shape. Patches keep
/// the meshes small enough to leave out what is behind the camera or past the cull distance. The merge
/// is redone whenever the set of static shapes or any of them changes (a level loads, a group shows).
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of the square patch of ground one merged mesh covers.</summary>
    public const float PatchSize = 32f;
    const int MaxVertices = ushort.MaxValue;

    /// <summary>One merged mesh before upload: world-space (mirrored) triangles with a colour per vertex.</summary>
    internal sealed class Chunk
    {
        public bool Unlit;
        public int Layer;
        public readonly ShapeMeshes.Builder Geometry = new();
        /// <summary>Bounds in the engine's own frame.</summary>
        public Vector3 Min = new(float.PositiveInfinity), Max = new(float.NegativeInfinity);
        public int Shapes;
        public Mesh Mesh;
        public bool Uploaded;
    }

    internal readonly struct Stamp
    {
        public readonly ShapeRenderer R;
        public readonly int Version;
        public readonly EColor Color;
        public readonly Vector3 Size, Offset;
        public readonly PrimitiveShape Shape;
        public readonly bool Unlit;
        public readonly int Layer;
        public Stamp(ShapeRenderer r, EColor c)
        {
            R = r; Version = r.transform.Version; Color = c; Size = r.size; Offset = r.offset; Shape = r.shape; Unlit = r.unlit; Layer = r.gameObject.layer;
        }
        public bool Same(ShapeRenderer r, EColor c) =>
            ReferenceEquals(R, r) && Version == r.transform.Version && Color == c && Size == r.size && Offset == r.offset &&
            Shape == r.shape && Unlit == r.unlit && Layer == r.gameObject.layer;
    }

    readonly List<Stamp> members = new(1024);
    readonly List<Chunk> chunks = new();
    int seen;
    bool changed, pending;

    public IReadOnlyList<Chunk> Chunks => chunks;
    public int ShapeCount => members.Count;
    /// <summary>How many times the merge has been built (a level load should cost one).</summary>
    public int Builds { get; private set; }

    /// <summary>Shapes that go into the merge: marked static, shown, and not see-through.</summary>
    public static bool Mergeable(ShapeRenderer r, EColor c) => r.isStatic && r.isActiveAndEnabled && c.a >= 0.999f;

    // ---- per frame: has the static set changed? ----

    public void BeginCheck() { seen = 0; changed = false; }

    public void Check(ShapeRenderer r, EColor c)
    {
        if (!changed && (seen >= members.Count || !members[seen].Same(r, c))) changed = true;
        seen++;
    }

    /// <summary>True when the static shapes differ from the merged ones; call <see cref="Rebuild"/> then.</summary>
    public bool EndCheck() => changed || seen != members.Count;

    public void Rebuild(IReadOnlyList<ShapeRenderer> renderers, Func<ShapeRenderer, EColor> colorOf)
    {
        Adopt(Prepare(renderers, colorOf));
        UploadPending();
    }

    /// <summary>A merge made ahead, away from the window's thread (no GPU): the shapes it holds, and its meshes
    /// not yet uploaded.</summary>
    internal sealed class Prepared
    {
        internal required List<Stamp> Members;
        internal required List<Chunk> Chunks;
    }

    /// <summary>Merges the static shapes now, on any thread that owns the runtime; <see cref="Adopt"/> takes it.</summary>
    public static Prepared Prepare(IReadOnlyList<ShapeRenderer> renderers, Func<ShapeRenderer, EColor> colorOf)
    {
        var (stamps, merged) = Collect(renderers, colorOf);
        return new Prepared { Members = stamps, Chunks = merged };
    }

    /// <summary>Takes a merge made ahead as this one's. The next frame's check still compares it with the shapes
    /// as they are then: one that has gone stale is merged again, as any change is.</summary>
    public void Adopt(Prepared prepared)
    {
        Unload();
        members.Clear();
        members.AddRange(prepared.Members);
        chunks.AddRange(prepared.Chunks);
        pending = true;
        Builds++;
    }

    /// <summary>Sends the merged meshes the GPU does not have yet (after <see cref="Adopt"/>).</summary>
    public void UploadPending()
    {
        if (!pending) return;
        pending = false;
        foreach (var ch in chunks)
        {
            if (ch.Uploaded) continue;
            ch.Mesh = ShapeMeshes.Upload(ch.Geometry);
            ch.Uploaded = true;
            // the GPU has them now; the CPU copy is not needed again
            ch.Geometry.Release();
        }
    }

    static (List<Stamp>, List<Chunk>) Collect(IReadOnlyList<ShapeRenderer> renderers, Func<ShapeRenderer, EColor> colorOf)
    {
        var stamps = new List<Stamp>(1024);
        foreach (var r in renderers)
        {
            var c = colorOf(r);
            if (Mergeable(r, c)) stamps.Add(new Stamp(r, c));
        }
        var merged = new List<(ShapeRenderer, EColor)>(stamps.Count);
        foreach (var m in stamps) merged.Add((m.R, m.Color));
        return (stamps, Merge(merged));
    }

    // ---- the merge itself (no GPU; tests call it) ----

    internal static List<Chunk> Merge(IReadOnlyList<(ShapeRenderer r, EColor c)> shapes)
    {
        var open = new Dictionary<(bool unlit, int layer, int px, int pz), Chunk>();
        var done = new List<Chunk>();
        var units = new ShapeMeshes.Units();
        foreach (var (r, c) in shapes)
        {
            var world = r.WorldMatrix();
            Vector3 centre = world.Translation;
            int px = (int)MathF.Floor(centre.X / PatchSize), pz = (int)MathF.Floor(centre.Z / PatchSize);
            var key = (r.unlit, r.gameObject.layer, px, pz);
            var unit = units.Of(r);
            if (!open.TryGetValue(key, out var ch) || ch.Geometry.Positions.Count + unit.Positions.Count > MaxVertices)
            {
                ch = new Chunk { Unlit = r.unlit, Layer = r.gameObject.layer };
                open[key] = ch;
                done.Add(ch);
            }
            Append(ch, unit, Placement.Mirrored(world), SceneRenderer.ToRl(c));
        }
        return done;
    }

    static void Append(Chunk ch, ShapeMeshes.Builder unit, Matrix4x4 m, Raylib_cs.Color color)
    {
        var g = ch.Geometry;
        for (int i = 0; i < unit.Positions.Count; i++) g.Colors.Add(color);
        int first = g.Positions.Count;
        var place = new Placement(m);
        foreach (var p in unit.Positions)
        {
            var w = place.Point(p);
            g.Positions.Add(w);
            var e = new Vector3(w.X, w.Y, -w.Z);
            ch.Min = Vector3.Min(ch.Min, e);
            ch.Max = Vector3.Max(ch.Max, e);
        }
        foreach (var n in unit.Normals) g.Normals.Add(place.Normal(n));
        var idx = unit.Indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            var (a, b, c) = place.Triangle(idx, i);
            g.Indices.Add((ushort)(first + a)); g.Indices.Add((ushort)(first + b)); g.Indices.Add((ushort)(first + c));
        }
        ch.Shapes++;
    }

    void Unload()
    {
        foreach (var ch in chunks) if (ch.Uploaded) Raylib.UnloadMesh(ch.Mesh);
        chunks.Clear();
    }

    public void Dispose() => Unload();
}
