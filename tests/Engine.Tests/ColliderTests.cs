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
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out var hit, 20f));
        Assert.Same(crate, hit.gameObject);
        Assert.Equal(4f, hit.distance, 3);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, 20f, ~(1 << 13)));

        crate.transform.position = new Vector3(0, 1, 10); // moved objects are synced each frame
        host.Step();
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, out hit, 20f));
        Assert.Equal(9f, hit.distance, 3);

        crate.SetActive(false);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vec.Forward, 20f));
    }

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
        for (int i = 0; i < 120; i++) { cc.Move(new Vector3(0, -0.2f, 0.5f)); host.Step(); }
        Assert.True(cc.isGrounded);
        Assert.InRange(player.transform.position.Z, 2f, 3f - 0.1f - cc.radius + 0.01f);
        Assert.InRange(player.transform.position.Y, -0.01f, 0.05f);
    }
}
