/*
 * Checks the physics world's ray casts, sphere casts, overlap queries and capsule mover against
 * positions worked out by hand or against a second world. Single-shape casts come from a table of
 * named cases, each pairing a world setup with the exact hit it must give. The tree test builds
 * one random level as static bodies and again as dynamic ones, then asks both the same questions
 * before and after moving and removing bodies. The mover tests share a floor whose top is at y = 0
 * and read both the returned collision flags and the capsule centre, which is passed by reference
 * and updated in place.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// The fields are constants and the tests build their own worlds, so no test depends on another
/// having run first.
/// </summary>
public class PhysicsTests
{
    /// <summary>
    /// Largest distance between an expected and an actual vector. The float asserts use a number of
    /// decimal places instead.
    /// </summary>
    const float Tol = 1e-3f;

    /// <summary>
    /// Compares by the length of the difference, so a tiny error spread over several components
    /// still passes while exact vector equality would fail.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Turns a vector about the Y axis without going through the physics code, so a world that yaws
    /// the opposite way is caught. A positive angle swings +Z towards +X: -Z turned by 30 degrees
    /// becomes about (-0.5, 0, -0.866).
    /// </summary>
    static Vector3 Yawed(Vector3 local, float yawDeg) =>
        Vector3.Transform(local, Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180f, 0f, 0f));

    // name -> (world setup, origin, direction, cast radius, expected distance or NaN for a miss, normal, point)
    static (Action<PhysicsWorld> setup, Vector3 o, Vector3 d, float r, float t, Vector3 n, Vector3 p) Case(string name)
    {
        // Adding a case takes a branch here and a matching InlineData row on the theory below; an
        // unknown name throws instead of passing quietly.
        switch (name)
        {
            case "ray/yawed plank":
                {
                    // A long thin plank turned 30 degrees: which end comes nearer depends on the yaw direction.
                    Vector3 c = new(0, 0, 10), o = new(1, 0, 0);
                    // The plank's near face has the turned -Z as its normal and lies 0.2, the half
                    // thickness, from the centre.
                    Vector3 n = Yawed(-Vector3.UnitZ, 30f);
                    // Solves for the point o + t * Z on that face's plane. With 30 degrees this
                    // gives (0.2 - 8.16) / -0.866, about 9.19; a plank turned the other way would
                    // give about 10.35.
                    float t = (0.2f - Vector3.Dot(o - c, n)) / n.Z;
                    // The direction has length 5 while t is in world units, so the cast must
                    // normalise it or the distance comes out wrong.
                    return (w => w.AddBox(c, new Vector3(2, 1, 0.2f), 30f, 0, true), o, new Vector3(0, 0, 5), 0f, t, n, o + Vector3.UnitZ * t);
                }
            // The ray passes 0.5 off centre, so it meets the unit sphere sqrt(1 - 0.25), about
            // 0.866, before the centre's depth.
            case "ray/sphere":
                return (w => w.AddSphere(new Vector3(0, 0, 10), 1f, 0, true), new Vector3(0.5f, 0, 0), Vector3.UnitZ, 0f,
                    10f - MathF.Sqrt(0.75f), new Vector3(0.5f, 0, -MathF.Sqrt(0.75f)), new Vector3(0.5f, 0, 10f - MathF.Sqrt(0.75f)));
            // The height of 3 includes both caps, so the straight side reaches 1 above and below
            // the centre. A ray at 0.8 still meets the side, at 10 - 0.5.
            case "ray/capsule side":
                return (w => w.AddCapsule(new Vector3(0, 0, 10), 0.5f, 3f, 0, false), new Vector3(0, 0.8f, 0), Vector3.UnitZ, 0f,
                    9.5f, -Vector3.UnitZ, new Vector3(0, 0.8f, 9.5f));
            // The top cap's centre is at y = 1. At x = 0.3 its surface is sqrt(0.25 - 0.09) = 0.4
            // higher, so a ray falling from 10 travels 8.6.
            case "ray/capsule cap":
                return (w => w.AddCapsule(new Vector3(0, 0, 10), 0.5f, 3f, 0, false), new Vector3(0.3f, 10, 10), -Vector3.UnitY, 0f,
                    8.6f, new Vector3(0.6f, 0.8f, 0), new Vector3(0.3f, 1.4f, 10));
            // The distance is how far the sphere's centre travels, 9 - 0.5, while the point is
            // where the surfaces touch, on the face at z = 9.
            case "sphere/box face":
                return (w => w.AddBox(new Vector3(0, 0, 10), Vector3.One, 0f, 0, true), Vector3.Zero, Vector3.UnitZ, 0.5f,
                    8.5f, -Vector3.UnitZ, new Vector3(0, 0, 9));
            // The centre passes 0.3 outside the edge at x = 1, so contact comes when it is still
            // sqrt(0.25 - 0.09) = 0.4 short of z = 9. The normal points from the edge to the
            // centre: (0.3, 0, -0.4) / 0.5.
            case "sphere/box edge":
                // Grazes the rounded edge: an inflated-box test would report 8.5.
                return (w => w.AddBox(new Vector3(0, 0, 10), Vector3.One, 0f, 0, true), new Vector3(1.3f, 0, 0), Vector3.UnitZ, 0.5f,
                    8.6f, new Vector3(0.6f, 0, -0.8f), new Vector3(1, 0, 9));
            // The gap to the box side is 0.6, more than the radius of 0.5. NaN marks the expected
            // miss, and the normal and point go unread.
            case "sphere/box beside":
                return (w => w.AddBox(new Vector3(0, 0, 10), Vector3.One, 0f, 0, true), new Vector3(1.6f, 0, 0), Vector3.UnitZ, 0.5f,
                    float.NaN, default, default);
            // Turned by 45 degrees, the cube points a vertical edge at the caster, sqrt(2) from
            // its centre, so the sphere stops at 10 - 1.414 - 0.5, about 8.09.
            case "sphere/yawed box corner":
                return (w => w.AddBox(new Vector3(0, 0, 10), Vector3.One, 45f, 0, false), Vector3.Zero, Vector3.UnitZ, 0.5f,
                    9.5f - MathF.Sqrt(2f), -Vector3.UnitZ, new Vector3(0, 0, 10f - MathF.Sqrt(2f)));
            // Contact comes when the centres are 1 + 0.5 apart.
            case "sphere/sphere":
                return (w => w.AddSphere(new Vector3(0, 0, 10), 1f, 0, false), Vector3.Zero, Vector3.UnitZ, 0.5f,
                    8.5f, -Vector3.UnitZ, new Vector3(0, 0, 9));
            // Both radii are 0.5, so the centre stops 1 short of the capsule's axis. The contact
            // keeps the cast's height of 0.8, since that is within the straight side.
            case "sphere/capsule":
                return (w => w.AddCapsule(new Vector3(0, 0, 10), 0.5f, 3f, 0, true), new Vector3(0, 0.8f, 0), Vector3.UnitZ, 0.5f,
                    9f, -Vector3.UnitZ, new Vector3(0, 0.8f, 9.5f));
            default:
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("ray/yawed plank")]
    [InlineData("ray/sphere")]
    [InlineData("ray/capsule side")]
    [InlineData("ray/capsule cap")]
    [InlineData("sphere/box face")]
    [InlineData("sphere/box edge")]
    [InlineData("sphere/box beside")]
    [InlineData("sphere/yawed box corner")]
    [InlineData("sphere/sphere")]
    [InlineData("sphere/capsule")]
    public void Casts_ReportDistancePointAndNormalPerShape(string name)
    {
        var c = Case(name);
        var w = new PhysicsWorld();
        c.setup(w);
        // A radius of zero in the table means a plain ray.
        bool hit = c.r > 0f
            ? w.SphereCast(c.o, c.r, c.d, out RaycastHit h, 100f)
            : w.Raycast(c.o, c.d, out h, 100f);
        Assert.Equal(!float.IsNaN(c.t), hit);
        // A miss has no hit data to compare, so the case ends here.
        if (!hit) return;
        Assert.Equal(c.t, h.distance, 3);
        Near(c.n, h.normal);
        Near(c.p, h.point);
        Assert.Same(w.Bodies[0], h.body);
    }

    [Fact]
    public void Raycast_HonoursMaskTriggersIgnoresAndStartsInside()
    {
        // The bodies line up along +Z, so whichever one a cast reports shows which of the nearer
        // ones it skipped.
        var w = new PhysicsWorld();
        var shooter = w.AddCapsule(new Vector3(0, 0, 0), 0.4f, 1.8f, 0, false);
        var trigger = w.AddBox(new Vector3(0, 0, 2), new Vector3(1, 1, 0.1f), 0f, 0, true);
        trigger.IsTrigger = true;
        var near = w.AddBox(new Vector3(0, 0, 5), new Vector3(1, 1, 0.5f), 0f, 3, true);
        var far = w.AddBox(new Vector3(0, 0, 10), new Vector3(1, 1, 0.5f), 0f, 0, true);

        // Starting inside a collider is a hit at distance 0 facing back along the ray.
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit h));
        Assert.Same(shooter, h.body);
        Assert.Equal(0f, h.distance);
        Near(-Vector3.UnitZ, h.normal);

        // The trigger at z = 2 is nearer but left out by default, so the hit is the near box's
        // face at 5 - 0.5.
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, out h, ignoreBody: shooter));
        Assert.Same(near, h.body);
        Assert.Equal(4.5f, h.distance, 4);

        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, out h, queryTriggers: true, ignoreBody: shooter));
        Assert.Same(trigger, h.body);

        // Layer n is bit n: 1 + 1024 + 2048 + 8192 + 1048576.
        Assert.Equal(1059841, LayerMask.Layers(0, 10, 11, 13, 20));
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, out h, layerMask: ~LayerMask.Layers(3), ignoreBody: shooter));
        Assert.Same(far, h.body);
        // The near box begins at 4.5, beyond the limit of 4.
        Assert.False(w.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f, ignoreBody: shooter));

        // The ignored pair takes effect through the ignoreBody argument: naming the shooter now
        // skips the near box as well.
        w.IgnoreCollision(shooter, near);
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, out h, ignoreBody: shooter));
        Assert.Same(far, h.body);
        Assert.True(w.Raycast(new Vector3(0, 0, 1), Vector3.UnitZ, out h));
        Assert.Same(near, h.body);   // the pair only matters for casts made from the shooter
        w.IgnoreCollision(shooter, near, false);
        Assert.True(w.Raycast(Vector3.Zero, Vector3.UnitZ, out h, ignoreBody: shooter));
        Assert.Same(near, h.body);

        near.Enabled = false;
        Assert.True(w.Linecast(new Vector3(0, 0, 1), new Vector3(0, 0, 20), out h));
        Assert.Same(far, h.body);
        // The distance is measured from the line's start, not the origin: 9.5 - 1.
        Assert.Equal(8.5f, h.distance, 4);
        // A zero direction cannot be normalised and must come back as a miss.
        Assert.False(w.Raycast(Vector3.One, Vector3.Zero, out _));
    }

    [Fact]
    public void RaycastAll_ListsEveryHitNearestFirstWithinRange()
    {
        // Bodies are added out of distance order, so a list left in insertion order would fail.
        var w = new PhysicsWorld();
        var far = w.AddBox(new Vector3(0, 0, 12), new Vector3(1, 1, 0.5f), 0f, 0, true);
        var mid = w.AddSphere(new Vector3(0, 0, 8), 1f, 0, false);
        var trig = w.AddBox(new Vector3(0, 0, 5), new Vector3(1, 1, 0.5f), 0f, 0, true);
        trig.IsTrigger = true;
        var near = w.AddCapsule(new Vector3(0, 0, 3), 0.5f, 2f, 0, true);
        var masked = w.AddBox(new Vector3(0, 0, 6), Vector3.One, 0f, 7, true);
        // Starts with two stale entries; the exact comparisons below hold only if the query clears
        // the list first.
        var results = new List<RaycastHit> { default, default };

        int n = w.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 20f, ~LayerMask.Layers(7), results, queryTriggers: true);
        Assert.Equal(4, n);
        Assert.Equal(new[] { near, trig, mid, far }, results.ConvertAll(r => r.body));
        Assert.Equal(new[] { 3.5f, 5.5f, 8f, 12.5f }, results.ConvertAll(r => MathF.Round(r.distance, 3)));

        // A range of 10 drops the far box at 12.5 and the default drops the trigger, while the
        // full mask lets in the box on layer 7, whose face is 6 away.
        Assert.Equal(3, w.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 10f, ~0, results, sortByDistance: true));
        Assert.Equal(new[] { near, masked, mid }, results.ConvertAll(r => r.body));
    }

    /// <summary>
    /// A unit cube turned by 45 degrees reaches sqrt(2), about 1.414, along the axes. At z = 1.45
    /// the gap is 0.036, within the radius of 0.05. At (1.1, 1.1) the turned face is about 0.56
    /// away, though an unturned corner would be only 0.14 away.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0f, 0.05f, true)]    // inside the turned cube, outside an unturned one
    [InlineData(1.1f, 1.1f, 0.2f, false)]  // touches an unturned cube's corner, not the turned one
    [InlineData(0f, 1.45f, 0.05f, true)]
    public void OverlapSphere_FollowsBoxYaw(float x, float z, float r, bool expected)
    {
        var w = new PhysicsWorld();
        var box = w.AddBox(Vector3.Zero, Vector3.One, 45f, 2, true);
        // Sits at the query's centre, so it would add one to the count if triggers were not
        // filtered out.
        var trig = w.AddSphere(new Vector3(x, 0, z), 0.01f, 2, false);
        trig.IsTrigger = true;
        var results = new List<PhysicsBody>();
        Assert.Equal(expected ? 1 : 0, w.OverlapSphere(new Vector3(x, 0, z), r, ~0, results));
        Assert.Equal(expected, results.Contains(box));
        Assert.Equal(0, w.OverlapSphere(new Vector3(x, 0, z), r, ~LayerMask.Layers(2), results));
        Assert.Contains(trig, results = QueryWithTriggers(w, new Vector3(x, 0, z), r));
    }

    static List<PhysicsBody> QueryWithTriggers(PhysicsWorld w, Vector3 c, float r)
    {
        var list = new List<PhysicsBody>();
        w.OverlapSphere(c, r, ~0, list, queryTriggers: true);
        return list;
    }

    // Same random level twice: once static (in the tree), once dynamic (tested one by one).
    // Every query must agree, including after static bodies move or go away.
    [Fact]
    public void StaticTree_AgreesWithBruteForce_AfterMovesAndRemovals()
    {
        // The fixed seed makes a failure repeatable, but inserting or reordering a draw changes
        // the whole level and its queries.
        var rng = new Random(1234);
        var tree = new PhysicsWorld();
        var flat = new PhysicsWorld();
        var pairs = new List<(PhysicsBody t, PhysicsBody f)>();
        for (int i = 0; i < 300; i++)
        {
            Vector3 c = new(rng.NextSingle() * 100 - 50, rng.NextSingle() * 6, rng.NextSingle() * 100 - 50);
            int kind = rng.Next(3);
            int layer = rng.Next(4);
            if (kind == 0)
            {
                Vector3 h = new(0.2f + rng.NextSingle() * 3, 0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle() * 3);
                float yaw = rng.NextSingle() * 360f;
                // Both twins get the loop index as owner, which is how a body in one world is
                // matched to its counterpart in the other.
                pairs.Add((tree.AddBox(c, h, yaw, layer, true, i), flat.AddBox(c, h, yaw, layer, false, i)));
            }
            else if (kind == 1)
            {
                float r = 0.2f + rng.NextSingle() * 2;
                pairs.Add((tree.AddSphere(c, r, layer, true, i), flat.AddSphere(c, r, layer, false, i)));
            }
            else
            {
                // The height starts from twice the radius, so the capsule is never shorter than
                // its two caps.
                float r = 0.2f + rng.NextSingle(), hgt = 2 * r + rng.NextSingle() * 3;
                pairs.Add((tree.AddCapsule(c, r, hgt, layer, true, i), flat.AddCapsule(c, r, hgt, layer, false, i)));
            }
        }

        // Runs once before any change, so a failure here points at the first build of the tree and
        // not at its updates.
        Compare(rng, tree, flat);
        for (int i = 0; i < 60; i++)
        {
            var (t, f) = pairs[rng.Next(pairs.Count)];
            Vector3 c = new(rng.NextSingle() * 100 - 50, rng.NextSingle() * 6, rng.NextSingle() * 100 - 50);
            t.Center = f.Center = c;
            t.Yaw = f.Yaw = rng.NextSingle() * 360f;
            // Called after the new centre and yaw are both set, so the world is told about the
            // finished pose.
            t.MarkMoved();
            f.MarkMoved();
        }
        for (int i = 0; i < 40; i++)
        {
            int k = rng.Next(pairs.Count);
            tree.Remove(pairs[k].t);
            flat.Remove(pairs[k].f);
            // Dropping the pair keeps a later draw from removing the same bodies twice.
            pairs.RemoveAt(k);
        }
        Compare(rng, tree, flat);
    }

    /// <summary>
    /// Draws from the caller's generator, so the second call asks different questions from the
    /// first.
    /// </summary>
    static void Compare(Random rng, PhysicsWorld tree, PhysicsWorld flat)
    {
        var a = new List<RaycastHit>();
        var b = new List<RaycastHit>();
        var oa = new List<PhysicsBody>();
        var ob = new List<PhysicsBody>();
        for (int i = 0; i < 400; i++)
        {
            // Origins reach 10 units past the area where bodies are centred, so some queries start
            // outside the level and look in or away.
            Vector3 o = new(rng.NextSingle() * 120 - 60, rng.NextSingle() * 8 - 1, rng.NextSingle() * 120 - 60);
            // Left unnormalised and kept fairly flat, so that many rays cross the level instead of
            // leaving through its top or bottom.
            Vector3 d = new(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.4f - 0.2f, rng.NextSingle() * 2 - 1);
            int mask = rng.Next(2) == 0 ? ~0 : LayerMask.Layers(1, 2);
            // One query in four is a sphere cast, the rest are rays.
            float radius = i % 4 == 0 ? 0.3f : 0f;
            bool ht = radius > 0 ? tree.SphereCast(o, radius, d, out RaycastHit x, 80f, mask) : tree.Raycast(o, d, out x, 80f, mask);
            bool hf = radius > 0 ? flat.SphereCast(o, radius, d, out RaycastHit y, 80f, mask) : flat.Raycast(o, d, out y, 80f, mask);
            Assert.Equal(hf, ht);
            if (ht)
            {
                Assert.Equal(y.distance, x.distance, 3);
                Assert.Equal(y.body.Owner, x.body.Owner);
            }
            tree.RaycastAll(o, d, 80f, mask, a);
            flat.RaycastAll(o, d, 80f, mask, b);
            // Compared without sorting here, so the order of the hits has to agree as well as
            // their owners.
            Assert.Equal(b.ConvertAll(h => h.body.Owner), a.ConvertAll(h => h.body.Owner));

            tree.OverlapSphere(o, 3f, mask, oa);
            flat.OverlapSphere(o, 3f, mask, ob);
            // Overlap results carry no distance to order them by, so both lists are sorted by
            // owner before comparing. The cast holds because the level's bodies were all added
            // with an int owner.
            oa.Sort((p, q) => ((int)p.Owner!).CompareTo((int)q.Owner!));
            ob.Sort((p, q) => ((int)p.Owner!).CompareTo((int)q.Owner!));
            Assert.Equal(ob.ConvertAll(p => p.Owner), oa.ConvertAll(p => p.Owner));
        }
    }

    // ---- character mover ----

    const float R = 0.5f, H = 2f, Step = 0.3f;
    const float Standing = 1f;   // capsule centre height when resting on the y = 0 floor

    /// <summary>
    /// The box is centred at -0.5 with a half height of 0.5, which puts its top at y = 0.
    /// </summary>
    static PhysicsWorld Floor()
    {
        var w = new PhysicsWorld();
        w.AddBox(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50), 0f, 0, true);
        return w;
    }

    /// <summary>
    /// One call carries the whole distance, so a mover that only tested its end position would jump
    /// the 0.02 thick wall. Static and dynamic walls are both tried.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(1000f, true)]
    [InlineData(100000f, false)]
    [InlineData(1000f, false)]
    public void MoveCapsule_NeverPassesThroughThinWall(float distance, bool staticWall)
    {
        var w = Floor();
        w.AddBox(new Vector3(0, 1, 5), new Vector3(5, 2, 0.01f), 0f, 0, staticWall);
        Vector3 c = new(0, Standing, 0);
        var flags = w.MoveCapsule(ref c, R, H, new Vector3(0.3f, 0, distance), Step, ~0);
        // The wall's near face is at 4.99, so the centre may come no further than 4.49. The next
        // check rules out a mover that gives up early.
        Assert.True(c.Z <= 5f - 0.01f - R + 1e-3f, $"ended at {c}");
        Assert.True(c.Z > 4.4f, $"stopped early at {c}");
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.Equal(Standing, c.Y, 2);
    }

    [Fact]
    public void MoveCapsule_SlidesAlongWallKeepingTangentialMotion()
    {
        var w = Floor();
        w.AddBox(new Vector3(0, 1, 3.5f), new Vector3(10, 2, 0.5f), 0f, 0, true);
        Vector3 c = new(0, Standing, 0);
        var flags = w.MoveCapsule(ref c, R, H, new Vector3(2, 0, 4), Step, ~0);
        // The wall's face is at z = 3, so the centre stops at 2.5 while nearly all of the 2 units
        // along X survive.
        Assert.Equal(3f - R, c.Z, 2);
        Assert.InRange(c.X, 1.95f, 2.01f);
        Assert.Equal(CollisionFlags.Sides, flags & CollisionFlags.Sides);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.4f, false)]   // just above the step: the rounded bottom must not ride up its edge
    [InlineData(1.0f, false)]
    public void MoveCapsule_StepsUpLowLedgesOnly(float ledge, bool climbs)
    {
        var w = Floor();
        // The ledge's top is at the given height and its front edge at z = 1.5; it runs on to z =
        // 5.
        w.AddBox(new Vector3(0, ledge / 2, 3.25f), new Vector3(5, ledge / 2, 1.75f), 0f, 0, true);
        Vector3 c = new(0, Standing, 0);
        CollisionFlags flags = CollisionFlags.None;
        // 80 frames of 0.05 add up to 4 units, enough to get well onto the ledge but not off its
        // far end. The small downward push keeps the capsule pressed to the ground, so Below is
        // still reported on the last frame.
        for (int frame = 0; frame < 80; frame++)
            flags = w.MoveCapsule(ref c, R, H, new Vector3(0, -0.1f, 0.05f), Step, ~0);
        Assert.True(flags.HasFlag(CollisionFlags.Below));
        if (climbs)
        {
            Assert.True(c.Z > 3f, $"ended at {c}");
            Assert.Equal(Standing + ledge, c.Y, 2);
        }
        else
        {
            // A blocked capsule stops with its centre one radius before the edge, at z = 1.
            Assert.InRange(c.Z, 1.5f - R - 0.02f, 1.5f - R + 0.02f);   // rounded bottom reaches under a low edge
            Assert.Equal(Standing, c.Y, 2);
        }
    }

    [Fact]
    public void MoveCapsule_FallsThroughIgnoredAndTriggersAndLandsOnFloor()
    {
        // Three slabs lie between the mover and the floor, each to be passed for a different
        // reason: trigger, ignored pair and layer mask.
        var w = Floor();
        var me = w.AddCapsule(new Vector3(0, 6, 0), R, H, 8, false);
        var ghost = w.AddBox(new Vector3(0, 3, 0), new Vector3(1, 0.2f, 1), 0f, 0, true);
        w.IgnoreCollision(me, ghost);
        w.AddBox(new Vector3(0, 4, 0), new Vector3(1, 0.2f, 1), 0f, 0, true).IsTrigger = true;
        w.AddBox(new Vector3(0, 2, 0), new Vector3(1, 0.2f, 1), 0f, 5, true);   // not on the mover's mask

        Vector3 c = me.Center;
        int landedAt = -1;
        for (int frame = 0; frame < 40; frame++)
        {
            // The body is passed in so that its ignored pair with the ghost slab applies to the
            // move.
            var flags = w.MoveCapsule(ref c, R, H, new Vector3(0, -0.3f, 0), Step, ~LayerMask.Layers(5), me);
            // The mover changes only the local centre, so the body is brought along by hand.
            me.Center = c;
            if (flags.HasFlag(CollisionFlags.Below)) { landedAt = frame; break; }
            // Touching any slab on the way down would set a flag and fail here.
            Assert.Equal(CollisionFlags.None, flags);
        }
        // The bottom starts 5 above the floor and drops 0.3 a frame, so landing takes about 17
        // moves, well within the 40 allowed.
        Assert.True(landedAt > 0);
        Assert.Equal(Standing, c.Y, 2);

        // Sunk into the floor with no motion: pushed back out.
        c = new Vector3(3, 0.6f, 3);
        // The bottom starts 0.4 under the floor's top, and x = z = 3 is clear of the slabs and the
        // first body, so the floor alone does the pushing.
        Assert.Equal(CollisionFlags.Below, w.MoveCapsule(ref c, R, H, Vector3.Zero, Step, ~0));
        Assert.Equal(Standing, c.Y, 2);
    }
}
