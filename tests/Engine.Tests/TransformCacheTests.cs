/*
 * Compares world poses and camera views after a move with ones worked out separately. Both tests
 * build a Chain, read from it so that earlier results are held, and let Apply make the move that
 * Moves names. The first then checks every transform against Fresh, and after a frame the collider
 * too; the second checks the leaf's camera against a new one placed at Fresh's pose. A new kind of
 * move needs a name in Moves and a case of the same name in Apply. MakeCurrent has to come before
 * Chain, whose objects name no runtime.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

/// <summary>The cached world pose must always equal the pose worked out afresh through the parent chain,
/// whatever moved: the object, a parent, a grandparent, or the hierarchy itself.</summary>
public class TransformCacheTests
{
    // root -> mid -> leaf, each offset, turned and scaled, with a collider on the leaf
    sealed class Chain
    {
        /// <summary>
        /// Other starts as a root beside the chain and becomes a parent only in the moves that hand
        /// mid over to it.
        /// </summary>
        public readonly Transform Root, Mid, Leaf, Other;
        public readonly SphereCollider Collider;
        public Chain()
        {
            Root = new GameObject("root").transform;
            Mid = new GameObject("mid").transform;
            Leaf = new GameObject("leaf").transform;
            Other = new GameObject("other").transform;
            Mid.SetParent(Root, false);
            Leaf.SetParent(Mid, false);
            Root.localPosition = new Vector3(1, 0, 2);
            Root.localRotation = Vec.Euler(0, 30, 0);
            Mid.localPosition = new Vector3(0, 1, 3);
            // Mid's scale stretches the leaf's offset before it is turned: (0.5, 0, 1) becomes (1,
            // 0, 2).
            Mid.localScale = new Vector3(2, 2, 2);
            Mid.localRotation = Vec.Euler(10, 0, 0);
            Leaf.localPosition = new Vector3(0.5f, 0, 1);
            Other.position = new Vector3(-5, 0, 5);
            Other.rotation = Vec.Euler(0, -90, 0);
            Collider = Leaf.gameObject.AddComponent<SphereCollider>();
            Camera = Leaf.gameObject.AddComponent<Camera>();
        }
        public readonly Camera Camera;
    }

    /// <summary>
    /// Each name is a key into the switch in Apply, and also appears in the failure messages to
    /// tell which move went wrong.
    /// </summary>
    public static IEnumerable<object[]> Moves() => new[]
    {
        new object[] { "nothing" },
        new object[] { "root moves" }, new object[] { "root turns" }, new object[] { "root grows" },
        new object[] { "mid moves" }, new object[] { "mid turns" }, new object[] { "leaf moves" },
        new object[] { "leaf set in world space" }, new object[] { "root set in world space" },
        new object[] { "mid moves to another parent" }, new object[] { "mid moves to another parent, local pose kept" },
        new object[] { "mid leaves its parent" }, new object[] { "root rotates about a point" },
        new object[] { "read, root moves, read again" },
        new object[] { "mid set to the pose it has" }, new object[] { "root moves, mid set to the pose it has" },
    };

    static void Apply(Chain c, string move)
    {
        switch (move)
        {
            case "nothing": break;
            // Reads the world position and writes it back shifted, so both the getter and the
            // setter take part.
            case "root moves": c.Root.position += new Vector3(3, 0, -1); break;
            case "root turns": c.Root.Rotate(0, 45, 0); break;
            case "root grows": c.Root.localScale = new Vector3(1, 3, 1); break;
            case "mid moves": c.Mid.localPosition = new Vector3(2, 2, 2); break;
            case "mid turns": c.Mid.localEulerAngles = new Vector3(0, 90, 0); break;
            case "leaf moves": c.Leaf.Translate(new Vector3(0, 0, 1)); break;
            case "leaf set in world space": c.Leaf.position = new Vector3(7, 7, 7); break;
            case "root set in world space": c.Root.SetPositionAndRotation(new Vector3(-2, 1, 0), Vec.Euler(0, 180, 0)); break;
            // With true the mid stays where it is in the world and its local values must change to
            // suit the new parent. The next case keeps the local values, so the world pose changes
            // instead.
            case "mid moves to another parent": c.Mid.SetParent(c.Other, true); break;
            case "mid moves to another parent, local pose kept": c.Mid.SetParent(c.Other, false); break;
            case "mid leaves its parent": c.Mid.SetParent(null, false); break;
            case "root rotates about a point": c.Root.RotateAround(Vector3.Zero, Vector3.UnitY, 60); break;
            case "read, root moves, read again":
                // Fills the held poses of mid and leaf just before the root moves; the checks
                // afterwards are the second read.
                _ = c.Leaf.position; _ = c.Mid.rotation;
                c.Root.localPosition += new Vector3(0, 5, 0);
                break;
            case "mid set to the pose it has":
                // Writes back equal values. Whether or not a setter treats that as a change, the
                // pose must come out the same.
                c.Mid.localPosition = c.Mid.localPosition; c.Mid.localScale = c.Mid.localScale;
                c.Leaf.localRotation = c.Leaf.localRotation;
                break;
            case "root moves, mid set to the pose it has":
                c.Root.position += new Vector3(0, 0, 4);
                // The root has just moved, so mid and leaf need new world poses although their own
                // local values stay equal. Writing those same values must not leave the old poses
                // standing.
                c.Mid.localPosition = c.Mid.localPosition; c.Leaf.localPosition = c.Leaf.localPosition;
                break;
            default: throw new ArgumentException(move);
        }
    }

    /// <summary>The pose worked out from the local values alone, the way it is defined.</summary>
    static (Vector3 pos, Quaternion rot, Vector3 scale) Fresh(Transform t)
    {
        // For a root the local values are the world pose, which ends the climb.
        if (t.parent == null) return (t.localPosition, t.localRotation, t.localScale);
        var (pp, pr, ps) = Fresh(t.parent);
        // The offset is scaled by the parent, then turned, then added to the parent's position.
        // Scales multiply axis by axis, so a leaf under mid's scale of 2 has a world scale of 2 as
        // well.
        return (pp + Vector3.Transform(t.localPosition * ps, pr), Quaternion.Normalize(pr * t.localRotation), t.localScale * ps);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void World_pose_follows_every_move_of_the_object_and_its_parents(string move)
    {
        // A temporary folder of its own keeps this runtime away from data saved by other runs.
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) });
        rt.MakeCurrent();
        var c = new Chain();
        // read first, so every transform holds a cached pose the move has to invalidate
        foreach (var t in new[] { c.Root, c.Mid, c.Leaf, c.Other }) _ = t.position;
        // Compared at the end only if the leaf has shifted by more than 1e-4; for moves that leave
        // it in place the version may do as it likes.
        int before = c.Leaf.Version;
        Vector3 leafWas = c.Leaf.position;
        Apply(c, move);
        foreach (var t in new[] { c.Root, c.Mid, c.Leaf, c.Other })
        {
            var (p, r, s) = Fresh(t);
            Assert.True(Vector3.Distance(p, t.position) < 1e-4f, $"{move}: {t.name} at {t.position}, expected {p}");
            // A quaternion and its negative stand for the same turn, so the sign of the dot
            // product is dropped; a value near 1 means equal rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(r, t.rotation)) > 0.99999f, $"{move}: {t.name} turned {t.rotation}, expected {r}");
            Assert.True(Vector3.Distance(s, t.lossyScale) < 1e-4f, $"{move}: {t.name} scale {t.lossyScale}, expected {s}");
        }
        // the leaf's collider reads the pose it has now once the physics syncs
        rt.Step(1f / 60f);
        Assert.True(Vector3.Distance(c.Leaf.position, c.Collider.Body!.Center) < 1e-4f, $"{move}: collider left at {c.Collider.Body.Center}");
        // whoever copies the pose (the physics) is told by the version that it changed
        if (Vector3.Distance(leafWas, c.Leaf.position) > 1e-4f) Assert.NotEqual(before, c.Leaf.Version);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_camera_sees_from_where_it_is_now_after_every_move(string move)
    {
        using var rt = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-tests", Guid.NewGuid().ToString("N")) });
        rt.MakeCurrent();
        var c = new Chain();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 8), new Vector3(-6, 2, -4), new Vector3(10, -3, 20) };
        // looked through first, so the camera holds a view the move has to replace
        foreach (var p in points) _ = c.Camera.WorldToScreenPoint(p);
        Apply(c, move);
        // The scale is left out: the leaf inherits one, but the camera's view must depend on its
        // position and rotation alone.
        var (pos, rot, _) = Fresh(c.Leaf);
        // The second pass changes the field of view with nothing moved, so a view held from the
        // first pass has to be replaced for that reason too.
        foreach (var zoom in new[] { 60f, 25f })
        {
            // the sights zoom in: the same view, narrower
            c.Camera.fieldOfView = zoom;
            // A root object with a new camera, so it holds no earlier view and its pose passes
            // through no parent.
            var wide = new GameObject("fresh").AddComponent<Camera>();
            wide.fieldOfView = zoom;
            wide.transform.SetPositionAndRotation(pos, rot);
            foreach (var p in points)
            {
                Vector3 got = c.Camera.WorldToScreenPoint(p), want = wide.WorldToScreenPoint(p);
                Assert.True(Vector3.Distance(got, want) < 0.05f, $"{move}, field of view {zoom}: {p} shows at {got}, expected {want}");
                // Both cameras are asked about the same screen point, so any difference between
                // the rays comes from the cameras and not from the points.
                var (o, d) = c.Camera.ScreenPointToRay(new Vector2(got.X, got.Y));
                var (wo, wd) = wide.ScreenPointToRay(new Vector2(got.X, got.Y));
                Assert.True(Vector3.Distance(o, wo) < 1e-4f && Vector3.Distance(d, wd) < 1e-4f, $"{move}, field of view {zoom}: the ray through {got} is {o} {d}, expected {wo} {wd}");
            }
        }
    }
}
