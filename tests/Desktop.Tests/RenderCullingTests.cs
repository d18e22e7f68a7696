using EColor = Engine.Core.Color;
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering;
using Xunit;

namespace Desktop.Tests;

/// <summary>What the window leaves out must be off screen, and what it merges must land exactly where the
/// shape drawn on its own would.</summary>
public class RenderCullingTests
{
    // a camera at the origin looking along +Z, 60 degrees high, 16:9, clipping at 0.1 and 100
    static readonly Frustum View = Frustum.FromView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]       // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]     // behind
    [InlineData(0f, 0f, -0.3f, 0.5f, true)]     // behind, but reaching past the near plane
    [InlineData(30f, 0f, 10f, 1f, false)]       // far to the right
    [InlineData(-30f, 0f, 10f, 1f, false)]      // far to the left
    [InlineData(10.8f, 0f, 10f, 1f, true)]      // just past the right edge, its side still in view
    [InlineData(0f, 9f, 10f, 1f, false)]        // above
    [InlineData(0f, -6.2f, 10f, 1f, true)]      // below the edge by less than its radius
    [InlineData(0f, 0f, 105f, 2f, false)]       // past the far plane
    [InlineData(0f, 0f, 101f, 2f, true)]        // straddling the far plane
    public void Leaves_out_only_shapes_wholly_outside_the_view(float x, float y, float z, float radius, bool visible)
    {
        Assert.Equal(visible, View.SphereVisible(new Vector3(x, y, z), radius));
        var e = new Vector3(radius * 0.57735f);   // the cube inside that sphere: never shown when the sphere is not
        if (!visible) Assert.False(View.BoxVisible(new Vector3(x, y, z) - e, new Vector3(x, y, z) + e));
    }

    [Fact]
    public void A_long_patch_crossing_the_view_is_kept_though_its_corners_are_outside() =>
        Assert.True(View.BoxVisible(new Vector3(-500, -1, 20), new Vector3(500, 0, 21)));

    static ShapeRenderer Shape(string name, PrimitiveShape shape, Vector3 pos, Vector3 euler, Vector3 scale, Vector3 size, EColor color, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        go.transform.rotation = Vec.Euler(euler);
        go.transform.localScale = scale;
        return go.AddComponent<ShapeRenderer>(r => { r.shape = shape; r.size = size; r.color = color; r.offset = new Vector3(0, 0.25f, 0); r.isStatic = true; });
    }

    [Fact]
    public void A_merge_made_ahead_is_kept_while_its_shapes_hold_and_made_again_once_one_changed()
    {
        using var rt = TestRuntime();
        var crate = Shape("crate", PrimitiveShape.Box, new Vector3(2, 0, 3), Vector3.Zero, Vector3.One, Vector3.One, EColor.White);
        var wall = Shape("wall", PrimitiveShape.Box, new Vector3(40, 0, 3), Vector3.Zero, Vector3.One, new Vector3(8, 3, 1), new EColor(0.5f, 0.5f, 0.5f));
        var ahead = StaticBatches.Prepare(rt.Render.Renderers, SceneRenderer.ColorOf);
        bool Stale(StaticBatches b)
        {
            b.BeginCheck();
            foreach (var r in rt.Render.Renderers)
                if (StaticBatches.Mergeable(r, SceneRenderer.ColorOf(r))) b.Check(r, SceneRenderer.ColorOf(r));
            return b.EndCheck();
        }
        using var batches = new StaticBatches();
        batches.Adopt(ahead);
        Assert.Equal(2, batches.ShapeCount);
        Assert.False(Stale(batches));   // the first frame only uploads it

        // the step after the merge moved a shape, recoloured one or showed another: the first frame merges again
        crate.transform.position += Vector3.UnitX;
        Assert.True(Stale(batches));
        batches.Adopt(StaticBatches.Prepare(rt.Render.Renderers, SceneRenderer.ColorOf));
        wall.color = EColor.Black;
        Assert.True(Stale(batches));
        batches.Adopt(StaticBatches.Prepare(rt.Render.Renderers, SceneRenderer.ColorOf));
        Shape("barrel", PrimitiveShape.Cylinder, new Vector3(3, 0, 6), Vector3.Zero, Vector3.One, Vector3.One, EColor.White);
        Assert.True(Stale(batches));
    }

    [Fact]
    public void Merged_shapes_keep_their_place_facing_and_colour()
    {
        using var rt = TestRuntime();
        var shapes = new List<ShapeRenderer>
        {
            Shape("crate", PrimitiveShape.Box, new Vector3(2, 0, 3), new Vector3(0, 30, 0), Vector3.One, new Vector3(1, 2, 3), new EColor(0.8f, 0.2f, 0.1f)),
            Shape("mirrored", PrimitiveShape.Box, new Vector3(4, 1, 5), new Vector3(10, 0, 0), new Vector3(-1, 1, 1), Vector3.One, new EColor(0.1f, 0.9f, 0.3f)),
            Shape("pillar", PrimitiveShape.Capsule, new Vector3(6, 0, 2), Vector3.Zero, new Vector3(1, 2, 1), new Vector3(0.5f, 3, 0.5f), EColor.White),
            Shape("ball", PrimitiveShape.Sphere, new Vector3(3, 2, 3), new Vector3(0, 0, 45), new Vector3(2, 1, 1), Vector3.One, EColor.White),
            Shape("far away", PrimitiveShape.Box, new Vector3(100, 0, 100), Vector3.Zero, Vector3.One, Vector3.One, EColor.White),
            Shape("detail", PrimitiveShape.Cylinder, new Vector3(1, 0, 1), Vector3.Zero, Vector3.One, Vector3.One, EColor.White, layer: 9),
        };
        var input = shapes.ConvertAll(r => (r, r.color));
        var chunks = StaticBatches.Merge(input);

        // one patch and layer for the four near shapes, one each for the far box and the other layer
        Assert.Equal("4,1,1", string.Join(",", chunks.ConvertAll(c => c.Shapes)));
        Assert.Equal(new[] { 4, 1, 1 }, chunks.ConvertAll(c => c.Shapes));

        var flip = Matrix4x4.CreateScale(1, 1, -1);
        var near = chunks[0].Geometry;
        int at = 0;
        foreach (var r in shapes.GetRange(0, 4))
        {
            var unit = r.shape switch
            {
                PrimitiveShape.Box => ShapeMeshes.BuildBox(),
                PrimitiveShape.Sphere => ShapeMeshes.BuildSphere(14, 24),
                _ => ShapeMeshes.BuildCapsule(ShapeMeshes.CapsuleKey(r.size.X * r.transform.lossyScale.X, r.size.Y * r.transform.lossyScale.Y)),
            };
            var m = flip * r.WorldMatrix() * flip;
            var rl = SceneRenderer.ToRl(r.color);
            for (int i = 0; i < unit.Positions.Count; i++)
            {
                Assert.True(Vector3.Distance(Vector3.Transform(unit.Positions[i], m), near.Positions[at + i]) < 1e-4f, $"{r.name}: vertex {i} moved");
                Assert.Equal(rl, near.Colors[at + i]);
                Assert.Equal(1f, near.Normals[at + i].Length(), 3);
            }
            at += unit.Positions.Count;
        }
        Assert.Equal(at, near.Positions.Count);

        // every merged triangle still faces the way its normals point (the mirrored box included), or the
        // GPU would cull the outside and draw the inside
        for (int i = 0; i < near.Indices.Count; i += 3)
        {
            Vector3 a = near.Positions[near.Indices[i]], b = near.Positions[near.Indices[i + 1]], c = near.Positions[near.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var n = near.Normals[near.Indices[i]] + near.Normals[near.Indices[i + 1]] + near.Normals[near.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"triangle {i / 3} faces inwards");
        }

        // the bounds hold every vertex, in the engine's own frame
        foreach (var p in near.Positions)
        {
            var e = new Vector3(p.X, p.Y, -p.Z);
            Assert.True(e.X >= chunks[0].Min.X - 1e-4f && e.X <= chunks[0].Max.X + 1e-4f && e.Z >= chunks[0].Min.Z - 1e-4f && e.Z <= chunks[0].Max.Z + 1e-4f);
        }
    }

    // the shapes are made on this runtime: the test hosts it on its thread
    static Runtime TestRuntime()
    {
        var rt = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) });
        rt.MakeCurrent();
        return rt;
    }

    public static TheoryData<string, int> Crowds => new()
    {
        { "one of each kind, mirrored and squashed ones included", 1 },
        // more than the gather's first arrays hold: what it grows must keep what was already there
        { "a crowd that outgrows the first arrays", 12 },
    };

    /// <summary>A moving figure gathered for the frame must land, face and colour exactly as the same shape
    /// merged with the level's static ones (whose placement the reference drawing checks pixel by pixel).</summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public void Gathered_moving_shapes_match_the_merged_static_ones(string crowd, int copies)
    {
        using var rt = TestRuntime();
        var shapes = new List<ShapeRenderer>();
        for (int i = 0; i < copies; i++)
        {
            var at = new Vector3(i % 4, 0, i / 4);
            shapes.Add(Shape("torso", PrimitiveShape.Box, at + new Vector3(2, 0, 3), new Vector3(0, 30, 0), Vector3.One, new Vector3(1, 2, 3), new EColor(0.8f, 0.2f, 0.1f)));
            shapes.Add(Shape("mirrored arm", PrimitiveShape.Box, at + new Vector3(4, 1, 5), new Vector3(10, 0, 0), new Vector3(-1, 1, 1), Vector3.One, new EColor(0.1f, 0.9f, 0.3f)));
            shapes.Add(Shape("leg", PrimitiveShape.Capsule, at + new Vector3(6, 0, 2), new Vector3(5, 0, 0), new Vector3(1, 2, 1), new Vector3(0.5f, 3, 0.5f), EColor.White));
            shapes.Add(Shape("head", PrimitiveShape.Sphere, at + new Vector3(3, 2, 3), new Vector3(0, 0, 45), new Vector3(2, 1, 1), Vector3.One, new EColor(0.9f, 0.7f, 0.6f)));
            shapes.Add(Shape("barrel", PrimitiveShape.Cylinder, at + new Vector3(1, 0, 1), new Vector3(90, 0, 0), new Vector3(0.2f, 1, 0.2f), Vector3.One, EColor.White));
            shapes.Add(Shape("decal", PrimitiveShape.Plane, at + new Vector3(1, 0.01f, 2), Vector3.Zero, new Vector3(1, 1, -1), Vector3.One, EColor.White));
        }
        var merged = StaticBatches.Merge(shapes.ConvertAll(r => (r, r.color)));
        Assert.Single(merged);
        var expected = merged[0].Geometry;

        var units = new ShapeMeshes.Units();
        var g = new MovingBatches.Gather();
        foreach (var r in shapes)
        {
            var unit = units.Of(r);
            Assert.True(g.Fits(unit));
            g.Add(unit, new Placement(Placement.Mirrored(r.WorldMatrix())), SceneRenderer.ToRl(r.color));
        }

        Assert.Equal(shapes.Count, g.Shapes);
        Assert.Equal(expected.Positions.Count, g.Vertices);
        Assert.Equal(expected.Indices.Count, g.IndexCount);
        for (int i = 0; i < g.Vertices; i++)
        {
            Assert.True(Vector3.Distance(expected.Positions[i], new Vector3(g.Positions[i * 3], g.Positions[i * 3 + 1], g.Positions[i * 3 + 2])) < 1e-5f, $"{crowd}: vertex {i} moved");
            Assert.True(Vector3.Distance(expected.Normals[i], new Vector3(g.Normals[i * 3], g.Normals[i * 3 + 1], g.Normals[i * 3 + 2])) < 1e-5f, $"{crowd}: normal {i} turned");
            var c = expected.Colors[i];
            Assert.Equal((c.R, c.G, c.B, c.A), (g.Colors[i * 4], g.Colors[i * 4 + 1], g.Colors[i * 4 + 2], g.Colors[i * 4 + 3]));
        }
        Assert.Equal(expected.Indices, g.Indices[..g.IndexCount]);
    }

    [Fact]
    public void A_gather_says_when_the_next_figure_would_overflow_its_16_bit_indices()
    {
        using var rt = TestRuntime();
        var ball = Shape("ball", PrimitiveShape.Sphere, Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.One, EColor.White);
        var unit = new ShapeMeshes.Units().Of(ball);
        var g = new MovingBatches.Gather();
        var place = new Placement(Placement.Mirrored(ball.WorldMatrix()));
        int fitted = 0;
        while (g.Fits(unit)) { g.Add(unit, place, SceneRenderer.ToRl(EColor.White)); fitted++; }
        Assert.Equal(MovingBatches.MaxVertices / unit.Positions.Count, fitted);
        for (int i = 0; i < g.IndexCount; i++) Assert.True(g.Indices[i] < g.Vertices);
        g.Clear();
        Assert.True(g.Fits(unit));
        Assert.Equal(0, g.Vertices);
    }

    [Theory]
    [InlineData(1.5f, 6)]      // a limb of a figure eighty metres off
    [InlineData(6f, 8)]
    [InlineData(14f, 12)]
    [InlineData(15f, 24)]
    [InlineData(400f, 24)]     // the gun in hand: never coarser than a shape drawn on its own
    [InlineData(float.NaN, 24)]
    [InlineData(float.PositiveInfinity, 24)]
    public void A_round_shape_gets_as_many_facets_as_its_size_on_screen_can_show(float radiusPixels, int segments)
    {
        int detail = ShapeMeshes.DetailFor(radiusPixels);
        Assert.Equal(segments, ShapeMeshes.RoundSteps[detail]);
        // the facets' flats stray at most half a pixel from the round outline
        if (detail < ShapeMeshes.FullDetail) Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / segments)) <= 0.5f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    public void Every_coarse_mesh_keeps_the_shape_s_box_and_faces_out(PrimitiveShape kind)
    {
        using var rt = TestRuntime();
        var r = Shape("limb", kind, Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(0.2f, 0.9f, 0.2f), EColor.White);
        var units = new ShapeMeshes.Units();
        int lastTriangles = int.MaxValue;
        for (int detail = ShapeMeshes.FullDetail; detail >= 0; detail--)
        {
            var unit = units.Of(r, detail);
            Assert.Same(unit, units.Of(r, detail));
            Assert.True(unit.Indices.Count / 3 < lastTriangles, $"detail {detail} is not coarser");
            lastTriangles = unit.Indices.Count / 3;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in unit.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            // inside the unit box, and short of its sides by no more than the facets' flats
            float reach = 0.5f * MathF.Cos(MathF.PI / ShapeMeshes.RoundSteps[detail]) - 1e-4f;
            var outer = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
            var inner = Vector3.Min(-min, max);
            Assert.True(outer.X <= 0.5001f && outer.Y <= 0.5001f && outer.Z <= 0.5001f, $"detail {detail}: {min} .. {max}");
            Assert.True(inner.X >= reach && inner.Y >= reach && inner.Z >= reach, $"detail {detail}: {min} .. {max}");
            for (int i = 0; i < unit.Indices.Count; i += 3)
            {
                Vector3 a = unit.Positions[unit.Indices[i]], b = unit.Positions[unit.Indices[i + 1]], c = unit.Positions[unit.Indices[i + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f, $"detail {detail}: triangle {i / 3} faces inwards");
            }
        }
        Assert.Equal(units.Of(r).Positions.Count, kind switch
        {
            PrimitiveShape.Sphere => ShapeMeshes.BuildSphere(14, 24).Positions.Count,
            PrimitiveShape.Cylinder => ShapeMeshes.BuildCylinder(24).Positions.Count,
            _ => ShapeMeshes.BuildCapsule(ShapeMeshes.CapsuleKeyOf(r)).Positions.Count,
        });
    }
}
