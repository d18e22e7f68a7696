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
    public void A_run_that_never_reads_the_list_keeps_it_the_size_of_what_is_live()
    {
        // a headless run draws nothing, so nobody reads the list: a muzzle flash at every shot of a long
        // session must not leave a hole behind for each shot
        using var host = TestRuntime.Host();
        var list = host.Runtime.Render.Renderers;
        var still = new List<ShapeRenderer>();
        for (int i = 0; i < 100; i++) still.Add(new GameObject("still" + i).AddComponent<ShapeRenderer>());
        var flash = new GameObject("flash").AddComponent<ShapeRenderer>();
        int room = list.Capacity;
        for (int shot = 0; shot < 50_000; shot++)
        {
            flash.enabled = false;
            flash.enabled = true;
        }
        Assert.Equal(room, list.Capacity);

        still[10].enabled = false;
        still[20].gameObject.SetActive(false);
        var names = Names(list);
        Assert.Equal(99, names.Count);
        Assert.Equal("still0", names[0]);
        Assert.Equal("still11", names[10]);
        Assert.Equal("flash", names[^1]);
    }
}
