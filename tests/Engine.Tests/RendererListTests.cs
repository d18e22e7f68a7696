using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

/// <summary>The live renderers stay in the order they went live however often some go off and on again
/// (a muzzle flash at every shot), and a renderer is listed once however it is switched.</summary>
public class RendererListTests
{
    static List<string> Names(RendererList list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list[i].gameObject.name);
        return names;
    }

    [Fact]
    public void Renderers_switched_off_and_on_keep_the_others_in_order_and_go_to_the_end()
    {
        using var host = TestRuntime.Host();
        var shapes = new List<ShapeRenderer>();
        foreach (var name in new[] { "a", "b", "c", "d", "e" }) shapes.Add(new GameObject(name).AddComponent<ShapeRenderer>());
        var list = host.Runtime.Render.Renderers;
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, Names(list));

        shapes[1].enabled = false;
        shapes[3].gameObject.SetActive(false);
        Assert.Equal(new[] { "a", "c", "e" }, Names(list));

        shapes[1].enabled = true;
        shapes[1].enabled = true;               // already on: not listed twice
        Assert.Equal(new[] { "a", "c", "e", "b" }, Names(list));

        // off and on again before anyone reads the list
        shapes[0].enabled = false;
        shapes[0].enabled = true;
        shapes[3].gameObject.SetActive(true);
        GameObject.Destroy(shapes[2].gameObject);
        host.Runtime.Step(0.02f);
        var seen = new List<string>();
        foreach (var r in list) seen.Add(r.gameObject.name);
        Assert.Equal(new[] { "e", "b", "a", "d" }, seen);
        Assert.Equal(seen, Names(list));
    }

    [Fact]
    public void A_flash_going_on_and_off_with_no_one_reading_the_list_does_not_grow_it()
    {
        using var host = TestRuntime.Host();
        var list = host.Runtime.Render.Renderers;
        var steady = new GameObject("steady").AddComponent<ShapeRenderer>();
        var flash = new GameObject("flash").AddComponent<ShapeRenderer>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) { flash.enabled = false; flash.enabled = true; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "steady", "flash" }, Names(list));
    }
}
