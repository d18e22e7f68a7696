/*
 * Checks scene loading, object lookups and transform arithmetic against small worlds built by
 * hand. Each test that needs objects makes a host first, because GameObject, SceneManager and
 * Camera are then used without naming one. Scene loads and destruction are requested first and
 * take effect in the next Step, so the tests look on both sides of it or only after it. The yaw
 * test needs no host, as it works on rotations alone.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Handed to the host as its set-up. Each scene makes one object with a name of its own, so
    /// finding that name tells which scene is loaded.
    /// </summary>
    static void Scenes(Runtime rt)
    {
        rt.Scenes.Register(0, "A", _ => { var made = new GameObject("fromA"); });
        rt.Scenes.Register(1, "B", _ => { var made = new GameObject("fromB"); });
    }

    [Fact]
    public void LoadingASceneAtTheEndOfTheFrameKeepsOnlySurvivors()
    {
        using var host = TestRuntime.Host(Scenes);
        host.Load(0);
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeperChild");
        keeperChild.transform.SetParent(keeper.transform);
        // Only the parent is marked. The child must survive through its place in the hierarchy,
        // which is why it is attached beforehand.
        GameObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("fromA")); // not before the end of the frame
        host.Step();
        Assert.Null(GameObject.Find("fromA"));
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.NotNull(GameObject.Find("keeperChild"));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void LookupsFindActiveObjectsByNameTagAndType()
    {
        using var host = TestRuntime.Host();
        var a = new GameObject("Player") { tag = "Player" };
        var b = new GameObject("Hidden") { tag = "Player" };
        // Shares its tag with the active player, so the single result below shows that the tag
        // search passes over inactive objects too.
        b.SetActive(false);
        var cam = new GameObject("Cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        Assert.Same(a, GameObject.Find("Player"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.NotNull(Camera.main);
        Assert.Single(GameObject.FindObjectsOfType<Camera>());
    }

    [Fact]
    public void TransformsComposeThroughTheHierarchy()
    {
        using var host = TestRuntime.Host();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Vec.Euler(0, 90, 0);
        var child = new GameObject("c");
        // With false the child keeps its local values and takes its world pose from the parent.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 2); // 2 ahead of a parent facing +X
        // A yaw of 90 degrees turns the child's local +Z into world +X, so 2 ahead gives 10 + 2 =
        // 12 in X and nothing in Z.
        Assert.Equal(12f, child.transform.position.X, 4);
        Assert.Equal(0f, child.transform.position.Z, 4);
        Assert.Equal(1f, child.transform.forward.X, 4);
        // The yaw lies beyond 180 on purpose: it must come back as 250, not as the equal turn of
        // -110.
        var e = Vec.ToEuler(Vec.Euler(20, 250, 10));
        Assert.Equal(new Vector3(20, 250, 10).X, e.X, 2);
        Assert.Equal(250f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
    }

    /// <summary>
    /// Special is a Marker and so also IMarked, while Plain stands apart. A search for a base or an
    /// interface must therefore find the derived kinds and leave Plain out.
    /// </summary>
    public interface IMarked { }
    public class Marker : Behaviour, IMarked { }
    public sealed class Special : Marker { }
    public sealed class Plain : Behaviour { }

    // a search by type finds the same components in the same order whether the type is sealed, a base or an
    // interface: objects in the order they came, components in the order they were added
    [Theory]
    [InlineData("Special", false, "s1 s3")]
    [InlineData("Special", true, "s1 s2 s3 s4")]
    [InlineData("Marker", false, "m1 s1 s3 m3")]
    [InlineData("Marker", true, "m1 s1 m2 s2 s3 m3 s4")]
    [InlineData("IMarked", false, "m1 s1 s3 m3")]
    [InlineData("Plain", false, "p1 p3")]
    [InlineData("Plain", true, "p1 p2 p3")]
    [InlineData("Camera", false, "")]
    public void A_search_by_type_finds_what_is_awake_in_the_order_it_came(string type, bool includeInactive, string expected)
    {
        using var host = TestRuntime.Host();
        var names = new Dictionary<Component, string>();
        // Remembers each component under a short name, so a result can be compared as one line of
        // text in the order it was found.
        void Add<T>(GameObject go, string name, bool enabled = true) where T : Behaviour, new()
        {
            var c = go.AddComponent<T>();
            c.enabled = enabled;
            names[c] = name;
        }
        var one = new GameObject("one");
        Add<Marker>(one, "m1"); Add<Special>(one, "s1"); Add<Plain>(one, "p1");
        var asleep = new GameObject("asleep");          // inactive: found only when asked to include it
        Add<Marker>(asleep, "m2"); Add<Special>(asleep, "s2"); Add<Plain>(asleep, "p2");
        asleep.SetActive(false);
        var three = new GameObject("three");
        // s4 is disabled on an active object. It is passed over just like the parts of an inactive
        // object, and appears only when the inactive are asked for.
        Add<Special>(three, "s3"); Add<Marker>(three, "m3"); Add<Special>(three, "s4", enabled: false); Add<Plain>(three, "p3");
        var gone = new GameObject("gone");
        Add<Special>(gone, "s5");
        // Destroyed a frame before the search, so s5 must be missing even when inactive objects
        // are included.
        GameObject.Destroy(gone);
        host.Step();

        // The type argument has to be written out in code, so the test's text picks the call. The
        // interface results are cast back to Component because the names are kept by component.
        IEnumerable<Component> found = type switch
        {
            "Special" => host.Runtime.FindObjectsOfType<Special>(includeInactive),
            "Marker" => host.Runtime.FindObjectsOfType<Marker>(includeInactive),
            "IMarked" => host.Runtime.FindObjectsOfType<IMarked>(includeInactive).ConvertAll(m => (Component)m),
            "Plain" => host.Runtime.FindObjectsOfType<Plain>(includeInactive),
            _ => host.Runtime.FindObjectsOfType<Camera>(includeInactive),
        };
        var got = new List<string>();
        // A component that was never named makes this lookup throw, so a stray find fails the test
        // too.
        foreach (var c in found) got.Add(names[c]);
        Assert.Equal(expected, string.Join(" ", got));
    }

    // colliders and the minimap take the yaw alone; it must be the very number the full angles give,
    // looking straight up or down too, where the angles take their other branch
    [Theory]
    [InlineData(20f, 250f, 10f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 359.9f, 0f)]
    [InlineData(-40f, -130f, 75f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 200f, 15f)]
    [InlineData(89.999f, 123f, 0f)]
    [InlineData(180f, 45f, 180f)]
    public void The_yaw_alone_is_the_yaw_of_the_full_angles(float x, float y, float z)
    {
        var q = Vec.Euler(x, y, z);
        // Compares the bits, with no tolerance: a difference in the last place fails, and so does
        // 0 against -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(Vec.ToEuler(q).Y), BitConverter.SingleToInt32Bits(Vec.Yaw(q)));
    }
}
