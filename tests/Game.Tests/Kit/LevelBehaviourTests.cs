/*
 * Tests the small behaviours that drive a level: enemy waves, the player spawn, timed hiding and
 * the gun display. Each test builds bare GameObjects in a World without a floor, sets the
 * component's fields in the AddComponent callback and steps time past the moment something should
 * happen. Waves depend on the Keys.EnemyKilled pref, which the tests write directly in place of
 * real kills. Waits are mostly chosen just short of and just past a limit, so both the delay and
 * the effect are checked.
 */
using System.Linq;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Game.LevelPlay;
using Game.Shared;
using Xunit;

namespace Game.Tests.Kit;

public class LevelBehaviourTests
{
    static (GameObject spawner, GameObject wave) Spawner(World w, int threshold, bool active = true, Transform? parent = null)
    {
        var wave = new GameObject(w.Rt, "Wave");
        wave.SetActive(false);
        var go = new GameObject(w.Rt, "EnemiesSpawner");
        if (parent != null) go.transform.SetParent(parent, false);
        // Switched off before the component is added, so its two-second wait cannot begin until a
        // test activates the object.
        if (!active) go.SetActive(false);
        go.AddComponent<EnemiesSpawner>(s => { s.waves = wave; s.enemiesKilled = threshold; });
        return (go, wave);
    }

    [Fact]
    public void WaveWithThresholdZeroOpensAtTheFirstCheckTwoSecondsAfterStart()
    {
        using var w = new World(floor: false);
        var (spawner, wave) = Spawner(w, 0);
        w.Seconds(1.9f);
        Assert.False(wave.activeSelf);
        // This brings the total to 2.1 s, just past the first check at 2 s.
        w.Seconds(0.2f);
        Assert.True(wave.activeSelf);
        Assert.False(spawner.activeSelf);
    }

    [Fact]
    public void InactiveSpawnerStartsCheckingTwoSecondsAfterItIsActivated()
    {
        using var w = new World(floor: false);
        var (spawner, wave) = Spawner(w, 0, active: false);
        // Three seconds asleep must not count towards the wait; the 1.9 s below would otherwise
        // already find the wave open.
        w.Seconds(3f);
        spawner.SetActive(true);
        w.Seconds(1.9f);
        Assert.False(wave.activeSelf);
        w.Seconds(0.2f);
        Assert.True(wave.activeSelf);
    }

    [Fact]
    public void WavesChainOnTheKillCount()
    {
        using var w = new World(floor: false);
        var (_, wave1) = Spawner(w, 0);
        var (second, wave2) = Spawner(w, 2, parent: wave1.transform); // lives in wave 1, wakes with it
        w.Seconds(2.1f);
        Assert.True(wave1.activeSelf);
        Assert.True(second.activeInHierarchy);
        PlayerPrefs.SetInt(Keys.EnemyKilled, 1);
        // Longer than two waits of 2 s, so one kill is seen to be too few for the threshold of 2
        // and not merely unchecked.
        w.Seconds(4.2f);
        Assert.False(wave2.activeSelf);
        PlayerPrefs.SetInt(Keys.EnemyKilled, 2);
        w.Seconds(2.1f);
        Assert.True(wave2.activeSelf);
        Assert.False(second.activeSelf);
    }

    /// <summary>What a wave's enemy does as it wakes, in order.</summary>
    sealed class Sleeper : Behaviour
    {
        public readonly System.Collections.Generic.List<string> Log = new();
        protected override void Awake() => Log.Add("awake");
        protected override void OnEnable() => Log.Add("on");
        protected override void OnDisable() => Log.Add("off");
        protected override void Start() => Log.Add("start");
    }

    [Fact]
    public void A_waves_enemies_and_those_of_the_wave_inside_it_wake_once_with_the_level_and_sleep_until_it_opens()
    {
        using var w = new World(floor: false);
        var (_, wave1) = Spawner(w, 0);
        var (_, wave2) = Spawner(w, 1, parent: wave1.transform);
        Sleeper In(GameObject wave) { var go = new GameObject(w.Rt, "Enemy"); go.transform.SetParent(wave.transform, false); return go.AddComponent<Sleeper>(); }
        var first = In(wave1);
        var second = In(wave2);
        w.Frames(2);
        // No "start" yet: the wave was switched on and off again before Start could run, so the
        // enemy has done its Awake but not begun to act.
        Assert.Equal(new[] { "awake", "on", "off" }, first.Log);
        Assert.Equal(new[] { "awake", "on", "off" }, second.Log);
        Assert.False(wave1.activeSelf);
        Assert.False(wave2.activeSelf);

        w.Seconds(2.1f);   // the first opens at its first check
        Assert.Equal(new[] { "awake", "on", "off", "on", "start" }, first.Log);
        // Still the three early entries: opening the outer wave leaves the inner one closed, so
        // its enemy stays asleep.
        Assert.Equal(3, second.Log.Count);
        PlayerPrefs.SetInt(Keys.EnemyKilled, 1);
        w.Seconds(2.1f);
        Assert.Equal(new[] { "awake", "on", "off", "on", "start" }, second.Log);
    }

    [Fact]
    public void PlayerSpawnMakesOneLiveCopyAtItsPose()
    {
        using var w = new World(floor: false);
        var template = new GameObject(w.Rt, "PlayerTemplate");
        new GameObject(w.Rt, "Part").transform.SetParent(template.transform, false);
        template.SetActive(false);
        var marker = new GameObject(w.Rt, "PlayerSpawn");
        marker.transform.SetPositionAndRotation(new Vector3(3, 1, -7), Vec.Euler(0, 90, 0));
        marker.AddComponent<PlayerSpawn>(p => p.player = template);
        // Thirty frames give a spawner that repeats itself time to make a second copy, which
        // Assert.Single would catch.
        w.Frames(30);
        // The copy carries the template's name, so the template itself has to be excluded by
        // reference.
        var copies = w.Rt.AllObjects.Where(o => o.name == "PlayerTemplate" && o != template).ToList();
        var copy = Assert.Single(copies);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(new Vector3(3, 1, -7), copy.transform.position);
        Assert.Equal(90f, copy.transform.eulerAngles.Y, 3);
        Assert.NotNull(copy.transform.Find("Part"));
    }

    [Fact]
    public void KillMeUsesRealTimeAndDisableMeGameTime()
    {
        using var w = new World(floor: false);
        var toast = new GameObject(w.Rt, "Toast");
        toast.AddComponent<killMe>(k => k.time = 1f);
        var panel = new GameObject(w.Rt, "Panel");
        var holder = new GameObject(w.Rt, "Holder");
        holder.AddComponent<DisableMe>(d => { d.panel = panel; d.time = 1f; });
        Assert.NotNull(DisableMe.instance);

        w.Rt.Clock.TimeScale = 0f; // paused: real time runs on, game time stands
        w.Seconds(1.2f);
        Assert.False(toast.activeSelf);
        Assert.True(panel.activeSelf);
        w.Rt.Clock.TimeScale = 1f;
        // The 1.2 s spent paused did not count for the panel, so it needs its full second of game
        // time from here.
        w.Seconds(1.1f);
        Assert.False(panel.activeSelf);

        toast.SetActive(true); // every enable starts the wait again
        w.Seconds(0.5f);
        Assert.True(toast.activeSelf);
        w.Seconds(0.6f);
        Assert.False(toast.activeSelf);
    }

    [Fact]
    public void CheckActiveGunHidesTheLastShowingGunAndBringsItBack()
    {
        using var w = new World(floor: false);
        var guns = Enumerable.Range(0, 4).Select(i => new GameObject(w.Rt, "Gun" + i)).ToArray();
        guns[0].SetActive(false);
        guns[3].SetActive(false);
        var check = new GameObject(w.Rt, "Check");
        // Kept off while the gun list is assigned, so the guns are hidden by the SetActive(true)
        // below, with the list complete.
        check.SetActive(false);
        check.AddComponent<checkActiveGun>(c => c.ActiveGun = guns);
        check.SetActive(true);
        Assert.All(guns, g => Assert.False(g.activeSelf));
        check.SetActive(false);
        // Guns 1 and 2 were both showing, but only the one with the higher index comes back.
        Assert.Equal(new[] { false, false, true, false }, guns.Select(g => g.activeSelf));
    }
}
