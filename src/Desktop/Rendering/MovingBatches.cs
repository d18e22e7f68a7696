using System;
using System.Collections.Generic;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The shapes that move (enemy figures, the gun in hand, the menu's soldier) gathered every frame into a few
/// meshes already placed in the world and coloured per vertex. Under a software renderer each draw costs far
/// more than its triangles, so a crowd in view is one or two draws instead of one per limb.
/// </summary>
internal sealed unsafe class MovingBatches : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;
    public const int MaxIndices = MaxVertices * 6;

    /// <summary>The triangles of one draw before upload, in the drawn (mirrored) frame.</summary>
    internal sealed class Gather
    {
        public float[] Positions = new float[3 * 4096], Normals = new float[3 * 4096];
        public byte[] Colors = new byte[4 * 4096];
        public ushort[] Indices = new ushort[6 * 4096];
        public int Vertices, IndexCount, Shapes;

        public bool Fits(ShapeMeshes.Builder unit) =>
            Vertices + unit.Positions.Count <= MaxVertices && IndexCount + unit.Indices.Count <= MaxIndices;

        public void Clear() { Vertices = 0; IndexCount = 0; Shapes = 0; }

        /// <summary>Adds a unit mesh; the caller checks <see cref="Fits"/> first.</summary>
        public void Add(ShapeMeshes.Builder unit, in Placement place, Color color)
        {
            int n = unit.Positions.Count, first = Vertices;
            Reserve(Vertices + n, IndexCount + unit.Indices.Count);
            for (int i = 0; i < n; i++)
            {
                var p = place.Point(unit.Positions[i]);
                var q = place.Normal(unit.Normals[i]);
                int v = (first + i) * 3;
                Positions[v] = p.X; Positions[v + 1] = p.Y; Positions[v + 2] = p.Z;
                Normals[v] = q.X; Normals[v + 1] = q.Y; Normals[v + 2] = q.Z;
                int k = (first + i) * 4;
                Colors[k] = color.R; Colors[k + 1] = color.G; Colors[k + 2] = color.B; Colors[k + 3] = color.A;
            }
            var idx = unit.Indices;
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                var (a, b, c) = place.Triangle(idx, i);
                Indices[IndexCount++] = (ushort)(first + a);
                Indices[IndexCount++] = (ushort)(first + b);
                Indices[IndexCount++] = (ushort)(first + c);
            }
            Vertices += n;
            Shapes++;
        }

        void Reserve(int vertices, int indices)
        {
            // grows to what the busiest frame needed and stays there: a steady frame allocates nothing
            if (vertices * 3 > Positions.Length)
            {
                int size = Math.Max(vertices, Positions.Length / 3 * 2);
                Array.Resize(ref Positions, size * 3);
                Array.Resize(ref Normals, size * 3);
                Array.Resize(ref Colors, size * 4);
            }
            if (indices > Indices.Length) Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
        }
    }

    /// <summary>A mesh of the pool and the vertices and indices its buffers hold.</summary>
    struct Slot
    {
        public Mesh Mesh;
        public int Vertices, Indices;
    }

    readonly List<Slot> pool = new();
    int used;
    /// <summary>Meshes made for the pool so far (one more each time a gather outgrows its slot's buffers).</summary>
    public int MeshesMade { get; private set; }

    public Gather Lit { get; } = new();
    public Gather Unlit { get; } = new();
    public ShapeMeshes.Units Units { get; } = new();

    /// <summary>Shapes drawn through the gathers in the last frame.</summary>
    public int ShapesLastFrame { get; private set; }

    public void BeginFrame()
    {
        used = 0;
        ShapesLastFrame = 0;
        Lit.Clear();
        Unlit.Clear();
    }

    /// <summary>Uploads a gather into a mesh of its own this frame (a buffer a draw of this frame still reads
    /// is never overwritten) and empties it. The mesh's triangle count is what was gathered.</summary>
    public Mesh Upload(Gather g)
    {
        if (used == pool.Count) pool.Add(default);
        var slot = pool[used];
        if (slot.Vertices < g.Vertices || slot.Indices < g.IndexCount)
        {
            // buffers as large as the busiest gather so far, not the most a draw can hold: a figure or two in
            // the menu would otherwise keep megabytes of vertex buffers the renderer copies and holds
            if (slot.Vertices > 0) Raylib.UnloadMesh(slot.Mesh);
            slot.Vertices = Room(g.Vertices, MinVertices, MaxVertices);
            slot.Indices = Room(g.IndexCount, MinVertices * 6, MaxIndices);
            slot.Mesh = NewMesh(slot.Vertices, slot.Indices);
            pool[used] = slot;
            MeshesMade++;
        }
        used++;
        var mesh = slot.Mesh;
        fixed (float* p = g.Positions) Raylib.UpdateMeshBuffer(mesh, 0, p, g.Vertices * 3 * sizeof(float), 0);
        fixed (float* n = g.Normals) Raylib.UpdateMeshBuffer(mesh, 2, n, g.Vertices * 3 * sizeof(float), 0);
        fixed (byte* c = g.Colors) Raylib.UpdateMeshBuffer(mesh, 3, c, g.Vertices * 4, 0);
        fixed (ushort* i = g.Indices) Raylib.UpdateMeshBuffer(mesh, IndexBuffer, i, g.IndexCount * sizeof(ushort), 0);
        mesh.TriangleCount = g.IndexCount / 3;
        ShapesLastFrame += g.Shapes;
        g.Clear();
        return mesh;
    }

    /// <summary>raylib's slot for a mesh's index buffer.</summary>
    const int IndexBuffer = 6;

    /// <summary>The smallest buffers a slot gets: a figure or two without a remake as it turns.</summary>
    const int MinVertices = 4096;

    /// <summary>Room for <paramref name="needed"/>: the next power of two from <paramref name="least"/>, at most <paramref name="most"/>.</summary>
    internal static int Room(int needed, int least, int most)
    {
        int room = least;
        while (room < needed && room < most) room *= 2;
        return Math.Min(room, most);
    }

    static Mesh NewMesh(int vertices, int indices)
    {
        var mesh = new Mesh(vertices, indices / 3);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        Raylib.UploadMesh(&mesh, true);
        // the GPU holds the buffers; an index pointer must stay, as it tells raylib to draw by index, but it
        // need not point at a screenful of them
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Raylib.MemFree(mesh.Indices); mesh.Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort));
        return mesh;
    }

    public void Dispose()
    {
        foreach (var slot in pool) if (slot.Vertices > 0) Raylib.UnloadMesh(slot.Mesh);
        pool.Clear();
    }
}
