using Color = Raylib_cs.Color;
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Unit meshes for the engine's primitive shapes, built once and uploaded once. All are centred on the
/// origin and fit a 1x1x1 box, so the renderer's size and the object's scale place them.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    readonly Dictionary<int, Mesh> capsules = new();
    public Mesh Box { get; }
    public Mesh Sphere { get; }
    public Mesh Cylinder { get; }
    public Mesh Plane { get; }

    public ShapeMeshes()
    {
        Box = Upload(BuildBox());
        Sphere = Upload(BuildSphere(SphereRings, RoundSegments));
        Cylinder = Upload(BuildCylinder(RoundSegments));
        Plane = Upload(BuildPlane());
    }

    /// <summary>A capsule whose caps stay round once scaled to (width, height): the caps' height in the unit
    /// mesh depends on the ratio, so one mesh is kept per ratio step.</summary>
    public Mesh Capsule(float width, float height)
    {
        int key = CapsuleKey(width, height);
        if (!capsules.TryGetValue(key, out var mesh))
        {
            mesh = Upload(BuildCapsule(key));
            capsules[key] = mesh;
        }
        return mesh;
    }

    /// <summary>The ratio step of a capsule scaled to (width, height).</summary>
    internal static int CapsuleKey(float width, float height)
    {
        float ratio = height <= 1e-5f ? 1f : Math.Clamp(MathF.Abs(width / height), 0.02f, 1f);
        return (int)MathF.Round(ratio * 64f);
    }

    /// <summary>The unit meshes before upload, built once per kind, capsule ratio and detail, and kept.</summary>
    internal sealed class Units
    {
        readonly Dictionary<(PrimitiveShape, int, int), Builder> built = new();

        /// <param name="detail">An index into <see cref="RoundSteps"/>; boxes and planes have one mesh.</param>
        public Builder Of(ShapeRenderer r, int detail = FullDetail)
        {
            var shape = r.shape;
            int ratio = 0;
            switch (shape)
            {
                case PrimitiveShape.Box or PrimitiveShape.Plane: detail = 0; break;
                case PrimitiveShape.Sphere or PrimitiveShape.Cylinder: break;
                default: shape = PrimitiveShape.Capsule; ratio = CapsuleKeyOf(r); break;
            }
            detail = Math.Clamp(detail, 0, FullDetail);
            if (built.TryGetValue((shape, ratio, detail), out var b)) return b;
            int n = RoundSteps[detail];
            b = shape switch
            {
                PrimitiveShape.Box => BuildBox(),
                PrimitiveShape.Plane => BuildPlane(),
                PrimitiveShape.Sphere => BuildSphere(SphereRingsFor(n), n),
                PrimitiveShape.Cylinder => BuildCylinder(n),
                _ => BuildCapsule(Math.Max(1, ratio) / 64f, n / 2, n),
            };
            built[(shape, ratio, detail)] = b;
            return b;
        }
    }

    /// <summary>Segments round a sphere, capsule or cylinder, coarse to full. The full step is the mesh a
    /// shape drawn on its own uses; the coarser ones are for shapes only a few pixels across.</summary>
    internal static readonly int[] RoundSteps = { 6, 8, 12, RoundSegments };
    internal const int FullDetail = 3;

    /// <summary>The coarsest step whose outline strays at most half a pixel from the true round one, for a
    /// shape whose radius covers <paramref name="radiusPixels"/> on screen. Shapes too big for the full step
    /// to manage that keep the full step, as they always had.</summary>
    internal static int DetailFor(float radiusPixels)
    {
        if (!float.IsFinite(radiusPixels)) return FullDetail;
        for (int i = 0; i < FullDetail; i++)
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / RoundSteps[i])) <= 0.5f) return i;
        return FullDetail;
    }

    static int SphereRingsFor(int segments) => segments == RoundSegments ? SphereRings : Math.Max(3, (int)MathF.Round(segments * SphereRings / (float)RoundSegments));

    const int SphereRings = 14, RoundSegments = 24;

    /// <summary>The ratio step of a capsule renderer as its transform scales it now.</summary>
    internal static int CapsuleKeyOf(ShapeRenderer r)
    {
        var s = r.transform.lossyScale;
        return CapsuleKey(MathF.Abs(r.size.X * s.X), MathF.Abs(r.size.Y * s.Y));
    }

    internal static Builder BuildCapsule(int key) => BuildCapsule(Math.Max(1, key) / 64f, 12, 24);

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Plane);
        foreach (var m in capsules.Values) Raylib.UnloadMesh(m);
        capsules.Clear();
    }

    /// <summary>Vertices, normals and triangles before upload.</summary>
    internal sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();
        /// <summary>Per-vertex colours of a merged mesh; empty for the unit shapes (they read as white).</summary>
        public readonly List<Color> Colors = new();

        public void Release()
        {
            Positions.Clear(); Normals.Clear(); Indices.Clear(); Colors.Clear();
            Positions.TrimExcess(); Normals.TrimExcess(); Indices.TrimExcess(); Colors.TrimExcess();
        }

        public int Add(Vector3 p, Vector3 n) { Positions.Add(p); Normals.Add(Vector3.Normalize(n)); return Positions.Count - 1; }

        /// <summary>Adds a triangle facing along its vertices' normals, whatever order it was given in
        /// (front faces are counter-clockwise seen from outside, as the GPU culls).</summary>
        public void Tri(int a, int b, int c)
        {
            var pa = Positions[a];
            var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
            if (face.LengthSquared() < 1e-12f) return;
            var outward = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
    }

    internal static Builder BuildBox()
    {
        var b = new Builder();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // two axes spanning the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n);
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n);
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n);
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b;
    }

    internal static Builder BuildSphere(int rings, int segments)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * 0.5f, n);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
                b.Quad(r * row + s, r * row + s + 1, (r + 1) * row + s + 1, (r + 1) * row + s);
        return b;
    }

    internal static Builder BuildCylinder(int segments)
    {
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            b.Add(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            b.Add(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (int s = 0; s < segments; s++) b.Quad(s * 2, s * 2 + 2, s * 2 + 3, s * 2 + 1);
        Cap(b, 0.5f, Vector3.UnitY, segments);
        Cap(b, -0.5f, -Vector3.UnitY, segments);
        return b;
    }

    static void Cap(Builder b, float y, Vector3 n, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), n);
        int first = b.Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), n);
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
    }

    /// <summary>Capsule in a unit box; <paramref name="ratio"/> is width / height (1 gives a sphere).</summary>
    internal static Builder BuildCapsule(float ratio, int capRings, int segments)
    {
        var b = new Builder();
        float capH = 0.5f * ratio;       // cap height in the unit box, round after scaling by (w, h)
        float half = 0.5f - capH;        // where the straight part ends
        int row = segments + 1;
        // rings from the top pole to the bottom pole; the two equator rings close the straight part
        var ringY = new List<(float y, float radius, float ny)>();
        for (int r = 0; r <= capRings; r++)
        {
            float t = MathF.PI / 2f * r / capRings;
            ringY.Add((half + capH * MathF.Cos(t), 0.5f * MathF.Sin(t), MathF.Cos(t)));
        }
        for (int r = capRings; r >= 0; r--)
        {
            float t = MathF.PI / 2f * r / capRings;
            ringY.Add((-half - capH * MathF.Cos(t), 0.5f * MathF.Sin(t), -MathF.Cos(t)));
        }
        foreach (var (y, radius, ny) in ringY)
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                float sx = MathF.Cos(phi), sz = MathF.Sin(phi);
                float st = radius * 2f; // sin of the ring's angle
                // gradient of the squashed sphere: x/a^2, y/b^2, z/a^2
                var n = new Vector3(st * sx / 0.5f, ny / Math.Max(capH, 1e-4f), st * sz / 0.5f);
                if (n.LengthSquared() < 1e-10f) n = new Vector3(0, MathF.Sign(ny), 0);
                b.Add(new Vector3(sx * radius, y, sz * radius), n);
            }
        for (int r = 0; r < ringY.Count - 1; r++)
            for (int s = 0; s < segments; s++)
                b.Quad(r * row + s, r * row + s + 1, (r + 1) * row + s + 1, (r + 1) * row + s);
        return b;
    }

    internal static Builder BuildPlane()
    {
        // both sides, so a plane reads from below too without turning culling off
        var b = new Builder();
        foreach (var n in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            int i0 = b.Add(new Vector3(-0.5f, 0, -0.5f), n);
            int i1 = b.Add(new Vector3(0.5f, 0, -0.5f), n);
            int i2 = b.Add(new Vector3(0.5f, 0, 0.5f), n);
            int i3 = b.Add(new Vector3(-0.5f, 0, 0.5f), n);
            b.Quad(i0, i1, i2, i3);
        }
        return b;
    }

    internal static Mesh Upload(Builder b)
    {
        if (b.Positions.Count > ushort.MaxValue) throw new InvalidOperationException("mesh too large for 16-bit indices");
        var mesh = new Mesh(b.Positions.Count, b.Indices.Count / 3);
        // raylib frees these with its own allocator when the mesh is unloaded
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(b.Positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(b.Positions.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(b.Positions.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(b.Indices.Count * sizeof(ushort)));
        if (b.Colors.Count == b.Positions.Count && b.Colors.Count > 0)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(b.Colors.Count * 4));
            for (int i = 0; i < b.Colors.Count; i++)
            {
                var c = b.Colors[i];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int i = 0; i < b.Positions.Count; i++)
        {
            var p = b.Positions[i];
            var n = b.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = 0f; mesh.TexCoords[i * 2 + 1] = 0f;
        }
        for (int i = 0; i < b.Indices.Count; i++) mesh.Indices[i] = b.Indices[i];
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}

/// <summary>A unit mesh placed in the drawn (Z-mirrored) world by a row-vector matrix: points moved, normals
/// turned by the inverse transpose, and triangles flipped when the placement mirrors them, so they still
/// face out and survive back-face culling.</summary>
internal readonly struct Placement
{
    static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly Matrix4x4 m, normals;
    readonly bool mirrored;

    public Placement(Matrix4x4 m)
    {
        this.m = m;
        Matrix4x4.Invert(m, out var inv);
        normals = Matrix4x4.Transpose(inv);
        mirrored = m.GetDeterminant() < 0f;
    }

    /// <summary>The drawn frame's matrix for an engine world matrix.</summary>
    public static Matrix4x4 Mirrored(Matrix4x4 world) => Flip * world * Flip;

    public Vector3 Point(Vector3 p) => Vector3.Transform(p, m);

    public Vector3 Normal(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, normals);
        float len = t.Length();
        return len > 1e-12f ? t / len : n;
    }

    /// <summary>The unit mesh's triangle starting at index <paramref name="i"/>, in the order that faces out.</summary>
    public (ushort a, ushort b, ushort c) Triangle(List<ushort> indices, int i) =>
        mirrored ? (indices[i], indices[i + 2], indices[i + 1]) : (indices[i], indices[i + 1], indices[i + 2]);
}
