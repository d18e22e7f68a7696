/*
 * Checks the enemy health bars in a small scene made by hand, without a level. The constructor
 * opens an empty scene and adds a camera, a canvas and a sleeping bar template; Build and Make
 * then create characters whose bars read their health through a link by field name. The tests
 * change the health or the position, step the host so the bars catch up, and read alpha, fill,
 * text and drawing order. xUnit makes a new instance for each test, so no host, template or folder
 * is shared between them.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.HealthBars;
using Game.LevelPlay;
using Xunit;

namespace Enemies.Tests;

public class HealthBarTests : IDisposable
{
    // A character whose health is a private field: the bar reads it by name.
    sealed class Character : Behaviour
    {
#pragma warning disable CS0649, CS0414
        /// <summary>
        /// The links name this field as the string "hp". After a rename they would read 0 without
        /// an error, so the strings must change with it. Its starting 100 is also the maximum the
        /// bars show.
        /// </summary>
        float hp = 100f;
#pragma warning restore CS0649, CS0414
        public float Hp => hp;
        public void Set(float v) => hp = v;
    }

    readonly HeadlessHost host;
    readonly RectTransform template;
    readonly string dir = Path.Combine(Path.GetTempPath(), "sf-bars-" + Guid.NewGuid().ToString("N"));

    public HealthBarTests()
    {
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        // The scene's builder does nothing; the objects are added below, once it is loaded.
        host.Runtime.Scenes.Register(2, "Bars", _ => { });
        host.Load(2);
        // The camera stays at the origin and looks along +Z, so an enemy at z = 5 is in view and
        // one at z = -5 is behind it.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = UiBuild.Canvas("Hud");
        template = UiBuild.Rect("BarTemplate", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(500, 50));
        template.gameObject.AddComponent<CanvasGroup>();
        foreach (var n in new[] { "Background", "Health" })
        {
            var img = UiBuild.Panel(n, template.transform, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, "");
            img.rectTransform.Stretch();
            // A filled image can be drawn in part, which is how a bar shows 60 of 100 as a fill of
            // 0.6.
            img.type = ImageType.Filled;
        }
        UiBuild.Label("HealthInfo", template.transform, "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 50));
        // The template itself must not show; each bar works on a copy of it.
        template.gameObject.SetActive(false);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder when that is deleted.
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    (Character c, HealthBar bar) Make(Vector3 pos, bool info = true)
    {
        var made = Build(pos, info, parent: null);
        // The step lets the bar wake and take its first reading, so a caller that sets the health
        // afterwards changes it from a known 100.
        host.Step();
        return made;
    }

    /// <summary>An enemy with its bar, not yet stepped (under a sleeping parent it waits for the wave).</summary>
    (Character c, HealthBar bar) Build(Vector3 pos, bool info, Transform? parent)
    {
        var go = new GameObject("Enemy");
        // The parent is set before the components are added, so under a sleeping parent they do
        // not wake here. The world position is set afterwards and does not depend on the parent.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = pos;
        var c = go.AddComponent<Character>();
        // The fields are filled in the setup callback, so link and template are in place when the
        // bar first wakes.
        var bar = go.AddComponent<HealthBar>(b =>
        {
            b.healthLink = new RemoteFloatHealth(c, "hp");
            b.HealthbarPrefab = template;
            b.showHealthInfo = info;
            b.yOffset = 2f;
        });
        return (c, bar);
    }

    [Fact]
    public void A_bar_made_with_the_level_stays_unseen_until_its_character_wakes_and_then_reads_as_any_other()
    {
        var asleep = new GameObject("Wave");
        // Put to sleep before the enemy is built under it, or the bar would wake at once and there
        // would be no waiting state to test.
        asleep.SetActive(false);
        var (c, bar) = Build(new Vector3(0, 0, 5), info: true, asleep.transform);
        var go = bar.gameObject;
        // Prepare makes the bar's rectangle ahead of time, which is why the root already has one
        // child while the wave sleeps.
        bar.Prepare();
        var root = GameObject.Find("HealthbarRoot")!.transform;
        Assert.Equal(1, root.childCount);
        host.Step(12);
        Assert.Equal(0f, bar.Alpha);   // unseen while the wave sleeps
        Assert.Equal("", bar.InfoText);

        // a copy of the sleeping character makes a bar of its own
        var copy = GameObject.Instantiate(go, asleep.transform).GetComponent<HealthBar>()!;
        asleep.SetActive(true);
        host.Step(12);
        // One child for each bar: the prepared one is used on waking and not made a second time,
        // and the copy adds its own.
        Assert.Equal(2, root.childCount);
        Assert.Equal("100 / 100", bar.InfoText);
        Assert.Equal(1f, bar.Alpha);
        Assert.True(bar.IsVisible());
        Assert.Equal(1f, copy.Alpha);
        c.Set(40f);
        host.Step(2);
        Assert.Equal("40 / 100", bar.InfoText);
        Assert.Equal("100 / 100", copy.InfoText);   // the copy reads its own character
    }

    [Fact]
    public void Full_health_reads_the_numbers_and_is_opaque()
    {
        var (_, bar) = Make(new Vector3(0, 0, 5));
        // Twelve more frames after the one in Make give the alpha time to reach exactly 1.
        host.Step(12);
        Assert.Equal("100 / 100", bar.InfoText);
        Assert.Equal(1f, bar.Alpha);
        Assert.Equal(1f, bar.HealthFill);
        Assert.True(bar.IsVisible());
    }

    [Fact]
    public void A_hit_fills_drains_flashes_and_fades()
    {
        var (c, bar) = Make(new Vector3(0, 0, 5));
        host.Step(10);
        c.Set(60f);
        host.Step();
        // The front fill jumps to the new value within one frame, while the background behind it
        // lags to show what was lost.
        Assert.Equal(0.6f, bar.HealthFill, 3);
        Assert.InRange(bar.BackgroundFill, 0.66f, 0.7f);   // cut to 0.7 at once, then draining
        Assert.Equal("60 / 100", bar.InfoText);
        Assert.Equal(1f, bar.Alpha);
        // The background has 0.1 to lose, from 0.7 to 0.6, which takes a tenth of a second at 1
        // per second. After 0.09 seconds it is within 0.02 of the end.
        host.Advance(0.09f);
        Assert.InRange(bar.BackgroundFill, 0.6f, 0.62f);    // 1 per second of physics time
        host.Advance(0.8f);
        Assert.Equal(1f, bar.Alpha);                        // held for a second
        Assert.Equal(0.6f, bar.BackgroundFill, 3);
        // The waits now add up to 1.09 seconds and so pass the one-second hold. Three frames at
        // 0.1 bring the alpha from 1 to 0.7, and any further frames must leave it there.
        host.Advance(0.2f);
        host.Step(3);
        Assert.Equal(0.7f, bar.Alpha, 3);                   // then 0.1 a frame down to the damaged alpha
    }

    /// <summary>
    /// Values round to one decimal, so 73.46 reads 73.5. The exceptions are at the bottom: 0.02
    /// would round to nought but is raised to 0.1, and a negative health reads 0.
    /// </summary>
    [Theory]
    [InlineData(98.92f, "98.9 / 100")]
    [InlineData(73.46f, "73.5 / 100")]
    [InlineData(0.02f, "0.1 / 100")]     // alive never reads as nought
    [InlineData(0f, "0 / 100")]
    [InlineData(-4f, "0 / 100")]
    public void A_hit_reads_to_a_tenth_from_texts_made_when_the_bar_woke(float hp, string shown)
    {
        var (c, bar) = Make(new Vector3(0, 0, 5));
        host.Step(3);
        c.Set(hp);
        // The counter covers this thread only and is read right around the one call, so nothing
        // else that allocates may be put between the two readings. Zero bytes means that the text
        // existed before it was asked for.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string text = Game.Shared.ShownTexts.Health(hp, bar.GetDefaultHealth());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shown, text);
        host.Step();
        Assert.Equal(shown, bar.InfoText);
    }

    [Fact]
    public void Death_makes_the_bar_transparent_and_clamps_the_health_at_zero()
    {
        var (c, bar) = Make(new Vector3(0, 0, 5));
        host.Step(5);
        c.Set(-25f);
        // The alpha drops to 0 inside this call, before any frame has run.
        bar.OnDeath();
        Assert.Equal(0f, bar.Alpha);
        host.Step();
        // The bar writes back through its link: the step turns the character's own -25 into 0.
        Assert.Equal(0f, c.Hp);
        host.Advance(1f);
        // A further second must not fade the dead enemy's bar in again.
        Assert.Equal(0f, bar.Alpha);
    }

    [Fact]
    public void Health_above_the_start_raises_the_maximum()
    {
        var (c, bar) = Make(new Vector3(0, 0, 5));
        c.Set(230f);
        host.Step(3);
        // The start was 100, so without a raised maximum the fill would be 2.3; with 230 as the
        // new maximum it is 1.
        Assert.Equal(230f, bar.GetDefaultHealth());
        Assert.Equal(1f, bar.HealthFill);
    }

    [Fact]
    public void Off_screen_and_behind_the_camera_the_bar_fades_out()
    {
        var (c, bar) = Make(new Vector3(0, 0, -5));
        host.Step(15);
        Assert.False(bar.IsVisible());
        Assert.Equal(0f, bar.Alpha);
    }

    [Fact]
    public void The_nearer_bar_is_drawn_on_top_and_all_hide_during_pause()
    {
        var (_, near) = Make(new Vector3(-0.5f, 0, 5));
        var (_, far) = Make(new Vector3(0.5f, 0, 15));
        host.Step(3);
        // Once a bar has woken, HealthbarPrefab holds its own copy and no longer the shared
        // template, so its parent is the root common to all bars.
        var root = far.HealthbarPrefab!.transform.parent!;
        // Later children are drawn over earlier ones, so the nearer bar has to be the last child.
        Assert.Same(near.HealthbarPrefab!.transform, root.GetChild(root.childCount - 1));
        Assert.True(near.BarSize.X > far.BarSize.X);   // smaller with distance

        // the level controller's pause panel (the controller itself asleep: only its panel matters here)
        var pausePanel = new GameObject("pausePanel");
        var losePanel = new GameObject("losePanel");
        losePanel.SetActive(false);
        new GameObject("GameplayControl").AddComponent<GameplayControl>(g => { g.enabled = false; g.pausePanel = pausePanel; g.losePanel = losePanel; });
        // A new object is active, so the pause panel counts as open from the start and the bars
        // must hide in this step.
        host.Step();
        Assert.False(near.HealthbarPrefab.gameObject.activeSelf);
        Assert.False(far.HealthbarPrefab.gameObject.activeSelf);
        pausePanel.SetActive(false);
        host.Step();
        Assert.True(near.HealthbarPrefab.gameObject.activeSelf);
        losePanel.SetActive(true); // a result panel hides them too
        host.Step();
        Assert.False(near.HealthbarPrefab.gameObject.activeSelf);
    }

    [Fact]
    public void Bars_are_drawn_far_to_near_and_follow_when_the_enemies_change_places()
    {
        // The depths all differ and are out of order, so the order of creation cannot pass for the
        // sorted one.
        float[] depths = { 9f, 4f, 14f, 6f, 11f, 7.5f };
        var made = new (Character c, HealthBar bar)[depths.Length];
        for (int i = 0; i < depths.Length; i++) made[i] = Make(new Vector3(i * 0.3f - 0.8f, 0, depths[i]));
        host.Step(2);
        AssertFarToNear();
        // the nearest walks to the back, the farthest to the front, the rest shuffle
        for (int i = 0; i < depths.Length; i++)
        {
            var t = made[i].c.transform;
            // Even places go to 20 - d and odd ones to 20 - 1.3d. The depths become 11, 14.8, 6,
            // 12.2, 9 and 10.25: the nearest, 4, is now farthest and the farthest, 14, is nearest.
            t.position = new Vector3(t.position.X, 0, 20f - depths[i] * (i % 2 == 0 ? 1f : 1.3f));
        }
        host.Step(2);
        AssertFarToNear();

        void AssertFarToNear()
        {
            var root = made[0].bar.HealthbarPrefab!.transform.parent!;
            // Reordering must neither lose a bar nor add one.
            Assert.Equal(depths.Length, root.childCount);
            for (int k = 1; k < root.childCount; k++)
            {
                float before = Depth(root.GetChild(k - 1)), here = Depth(root.GetChild(k));
                Assert.True(before >= here, $"bar {k} at {here} m is drawn after one at {before} m");
            }
        }

        float Depth(Transform barRect)
        {
            // Finds the enemy that owns this rectangle by identity. Its Z serves as the depth
            // because the camera is at the origin and looks along +Z.
            foreach (var (c, bar) in made)
                if (bar.HealthbarPrefab!.transform == barRect) return c.transform.position.Z;
            throw new InvalidOperationException("a bar of no enemy");
        }
    }

    [Fact]
    public void A_missing_template_warns_and_the_bar_stays_empty()
    {
        var go = new GameObject("Enemy");
        var c = go.AddComponent<Character>();
        // No template is given here; the bar has to log that and let the steps run on without
        // throwing.
        go.AddComponent<HealthBar>(b => b.healthLink = new RemoteFloatHealth(c, "hp"));
        host.Step(3);
        Assert.True(host.Runtime.Log.Contains("bar template is not assigned"));
    }

    [Fact]
    public void Health_events_follow_the_changes()
    {
        var (c, bar) = Make(new Vector3(0, 0, 5));
        var ev = bar.gameObject.AddComponent<HealthBarEventHandler>();
        int dec = 0, inc = 0, death = 0, restored = 0;
        ev.OnHealthDecrease += () => dec++;
        ev.OnHealthIncrease += () => inc++;
        ev.OnDeath += () => death++;
        ev.OnHealthRestored += () => restored++;
        // The handler was added after the bar woke; this step gives it 100 as the value to compare
        // later ones with.
        host.Step();
        // 80 raises one decrease. The return to 100 raises an increase and, as it is the full
        // value, a restore. The step without a change raises nothing, and the drop to 0 raises a
        // death but no second decrease.
        c.Set(80f); host.Step();
        c.Set(100f); host.Step();
        host.Step();
        c.Set(0f); host.Step();
        Assert.Equal((1, 1, 1, 1), (dec, inc, restored, death));
    }

    [Fact]
    public void A_remote_field_reads_and_writes_by_name_and_reads_zero_without_one()
    {
        var c = new GameObject("C").AddComponent<Character>();
        var link = new RemoteFloatHealth(c, "hp");
        Assert.Equal(100f, link.Value);
        link.Value = 42f;
        Assert.Equal(42f, c.Hp);
        // A missing field and a missing owner both read as 0 rather than throwing, and a write to
        // a missing field leaves the real one alone.
        Assert.Equal(0f, new RemoteFloatHealth(c, "nope").Value);
        Assert.Equal(0f, new RemoteFloatHealth(null, "hp").Value);
        new RemoteFloatHealth(c, "nope").Value = 5f;   // does nothing
        Assert.Equal(42f, c.Hp);
    }
}
