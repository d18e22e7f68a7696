/*
 * Checks that colliders carry their object's place, size and layer into the physics world, and
 * that a CharacterController is held up and stopped by them. Each test makes a headless host
 * first, since game objects and the static Physics queries are used without naming a world, then
 * changes objects and looks with rays or an overlap query. A move of a live object is asserted
 * only after host.Step has synced it, while switching an object on or off shows in queries at
 * once. Expected distances run to the near face, so a unit box centred at z = 8 is hit from z = 0
 * at 7.5.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Xunit;

namespace Engine.Tests;

public class ColliderTests
{
    [Fact]
    public void CollidersFollowTheirObjectsAndLeaveTheWorldWhenDisabled()
    {
        using var host = TestRuntime.Host();
        var crate = new GameObject("crate") { layer = 13 };
        crate.transform.position = new Vector3(0, 1, 5);
        var box = crate.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        // No step has run yet, so the body must already have the new size: half of 2 before the
        // centre at 5 puts the near face at 4.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out var hit, 20f));
        Assert.Same(crate, hit.gameObject);
        Assert.Equal(4f, hit.distance, 3);
        // A set bit lets a layer be hit; clearing only bit 13 leaves out the crate's own layer, so
        // the same ray finds nothing.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, 20f, ~(1 << 13)));

        crate.transform.position = new Vector3(0, 1, 10); // moved objects are synced each frame
        host.Step();
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out hit, 20f));
        Assert.Equal(9f, hit.distance, 3);

        // No step follows, so the body has to leave the world inside SetActive itself.
        crate.SetActive(false);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, 20f));
    }

    [Fact]
    public void A_collider_switched_on_again_takes_its_old_body_back_and_a_copy_gets_one_of_its_own()
    {
        using var host = TestRuntime.Host();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 1, 5);
        var box = crate.AddComponent<BoxCollider>();
        var other = new GameObject("other").AddComponent<SphereCollider>();
        // Held here because box.Body turns null while the crate is off, and the same instance is
        // looked for later.
        var first = box.Body!;
        host.Runtime.Physics.World.IgnoreCollision(first, other.Body!);
        crate.SetActive(false);
        Assert.Null(box.Body);
        Assert.False(other.Body!.Ignores(first));   // what it ignored goes with it

        crate.transform.position = new Vector3(0, 1, 8);   // moved while asleep
        crate.SetActive(true);
        // The instance comes back, but without its old ignore pair, and at the place the crate was
        // moved to while off: 8 - 0.5 = 7.5, again with no step.
        Assert.Same(first, box.Body);
        Assert.False(first.Ignores(other.Body));
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out var hit, 20f));
        Assert.Equal(7.5f, hit.distance, 3);

        crate.SetActive(false);
        // Copied while the crate is off and its old body is waiting to be taken back: the copy
        // must not claim that body too, whichever of the two wakes first.
        var copy = GameObject.Instantiate(crate);
        copy.SetActive(true);
        var copied = copy.GetComponent<BoxCollider>()!.Body!;
        Assert.NotSame(first, copied);
        crate.SetActive(true);
        Assert.Same(first, box.Body);
        Assert.Equal(2, CountIn(host.Runtime.Physics.World, first, copied));
    }

    /// <summary>
    /// Counts entries in the world's list, so a body listed twice counts twice; 2 for two live
    /// bodies means neither is missing or doubled.
    /// </summary>
    static int CountIn(PhysicsWorld w, params PhysicsBody[] bodies)
    {
        int n = 0;
        foreach (var b in w.Bodies) if (Array.IndexOf(bodies, b) >= 0) n++;
        return n;
    }

    // Only colliders whose object or a parent moved, or whose layer changed, are copied at a sync: each of
    // these must still reach the world by the next frame.
    [Theory]
    [InlineData("layer only")]
    [InlineData("parent moves")]
    [InlineData("moved while disabled")]
    [InlineData("moved, read, moved back")]
    public void A_collider_follows_every_change_by_the_next_frame(string change)
    {
        using var host = TestRuntime.Host();
        var stand = new GameObject("stand");
        var crate = new GameObject("crate");
        crate.transform.SetParent(stand.transform, false);
        crate.transform.localPosition = new Vector3(0, 1, 5);
        var box = crate.AddComponent<BoxCollider>();
        // Brings the world up to date first, so that only the change made below can cause the next
        // sync to copy the collider.
        host.Step();
        // True only if the ray hits at the near face of a unit box centred at z, within a
        // millimetre; a hit at a stale place counts as not seen.
        bool Seen(int mask, float z) =>
            Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out var hit, 50f, mask) && MathF.Abs(hit.distance - (z - 0.5f)) < 1e-3f;
        float z = 5f;
        switch (change)
        {
            // Nothing moves here, so both masks are tried: all layers but 9 must miss and layer 9
            // alone must hit. The case has its own asserts and returns before the shared ones.
            case "layer only":
                crate.layer = 9;
                host.Step();
                Assert.False(Seen(~(1 << 9), z));
                Assert.True(Seen(1 << 9, z));
                return;
            case "parent moves":
                // The crate's own local position is untouched; its world z becomes 7 + 5 = 12, so
                // the ray should travel 11.5.
                stand.transform.position = new Vector3(0, 0, 7);
                z = 12f;
                break;
            case "moved while disabled":
                crate.SetActive(false);
                host.Step();
                crate.transform.localPosition = new Vector3(0, 1, 9);
                crate.SetActive(true);
                z = 9f;
                break;
            case "moved, read, moved back":
                crate.transform.localPosition = new Vector3(0, 1, 20);
                // Reading the world position between two writes must not make the second write go
                // unnoticed; the crate has to be found at 6, not at 20 or 5.
                _ = crate.transform.position;
                crate.transform.localPosition = new Vector3(0, 1, 6);
                z = 6f;
                break;
        }
        host.Step();
        Assert.True(Seen(~0, z), $"{change}: the crate is not where it stands, {z} ahead");
    }

    [Fact]
    public void A_copied_collider_follows_its_own_object_and_outlives_its_original()
    {
        using var host = TestRuntime.Host();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0, 1, 5);
        crate.AddComponent<BoxCollider>();
        host.Step();
        var copy = GameObject.Instantiate(crate, new Vector3(3, 1, 5), Quaternion.Identity);
        host.Step();
        crate.transform.position = new Vector3(0, 1, 8);
        // Both stand on the same ray, the copy behind, so the nearest hit at 7.5 also shows that
        // the original did not take the copy's place.
        copy.transform.position = new Vector3(0, 1, 12);
        host.Step();
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out var hit, 50f));
        Assert.Same(crate, hit.gameObject);
        Assert.Equal(7.5f, hit.distance, 3);
        GameObject.Destroy(crate);
        host.Step();
        // Moved after the original is gone, to show that destroying it did not end the copy's
        // syncing: 10 - 0.5 = 9.5.
        copy.transform.position = new Vector3(0, 1, 10);
        host.Step();
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out hit, 50f));
        Assert.Same(copy, hit.gameObject);
        Assert.Equal(9.5f, hit.distance, 3);
    }

    [Fact]
    public void Colliders_that_move_together_keep_the_order_they_came_in()
    {
        // bodies met by a query come in the order they were placed in a cell; a frame's moves must place
        // them in the order the colliders were made, whichever moved first
        using var host = TestRuntime.Host();
        host.Runtime.Physics.World.AlwaysGrid = true;
        var made = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("ball" + i);
            go.transform.position = new Vector3(i * 10, 0, 0);
            go.AddComponent<SphereCollider>();
            made.Add(go);
        }
        host.Step();
        // Moved last to first, the reverse of how they were made. They end between x = 100 and
        // 100.5, all within reach of the query's radius of 2, so only their order is in question.
        for (int i = made.Count - 1; i >= 0; i--) made[i].transform.position = new Vector3(100 + i * 0.1f, 0, 0);
        host.Step();
        var found = new List<PhysicsBody>();
        Engine.Physics.Physics.OverlapSphere(new Vector3(100, 0, 0), 2f, ~0, found);
        Assert.Equal(made.ConvertAll(g => g.name), found.ConvertAll(b => ((Component)b.Owner!).gameObject.name));
    }

    /// <summary>
    /// The floor's top is at y = 0 (-0.5 + 0.5) and the wall's near face at z = 2.9 (3 - 0.1).
    /// </summary>
    [Fact]
    public void CharacterControllerStopsAtAWallAndStandsOnTheFloor()
    {
        using var host = TestRuntime.Host();
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => { b.size = new Vector3(40, 1, 40); b.isStatic = true; });
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 1.5f, 3);
        wall.AddComponent<BoxCollider>(b => { b.size = new Vector3(10, 3, 0.2f); b.isStatic = true; });
        var player = new GameObject("player");
        player.transform.position = new Vector3(0, 0.5f, 0);
        var cc = player.AddComponent<CharacterController>();
        // Each move asks for 0.5 forward, more than the wall's 0.2 thickness, so testing only
        // where a move ends could skip past it. In all 60 metres are asked for, and the player
        // must still be in front of the wall.
        for (int i = 0; i < 120; i++) { cc.Move(new Vector3(0, -0.2f, 0.5f)); host.Step(); }
        Assert.True(cc.isGrounded);
        Assert.InRange(player.transform.position.Z, 2f, 3f - 0.1f - cc.radius + 0.01f);
        Assert.InRange(player.transform.position.Y, -0.01f, 0.05f);
    }
}
