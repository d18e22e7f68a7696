/*
 * Loads the free-roam scene and the level scene with a real player rig and checks that they start
 * without errors and are wired together. Each World is made without its own floor, so the ground
 * must come from the layout. Scenes are registered first, then loaded by index 2, and time is
 * stepped before anything is read. Exceptions thrown by behaviours are caught and logged by the
 * engine, so the tests search the log for them.
 */
using System.Linq;
using Engine.Core;
using Engine.Rendering;
using Game.CameraRig;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Player;
using Game.Scenes;
using Kits.FirstPerson;
using TestSupport;
using Xunit;

namespace Game.Tests.Kit;

public class SceneTests
{
    [Fact]
    public void FreeRoamOfALayoutOpensWithTheHooksInstalled()
    {
        using var w = new World(floor: false);
        GameBoot.RegisterScenes(w.Rt);
        TestSupport.FreeRoamScene.Register(w.Rt, 3);
        w.Rt.LoadSceneNow(2);
        Assert.Equal(2, w.Rt.ActiveSceneIndex);
        w.Seconds(2f);
        Assert.DoesNotContain(w.Rt.Log.Entries, e => e.Level == LogLevel.Exception);
        var player = w.Rt.FindByTag("Player")!;
        var weapons = player.GetComponentInChildren<Kits.FirstPerson.PlayerWeapons>()!;
        Assert.Equal(1, weapons.currentWeapon); // gun 0 of the gun screen
        Assert.NotNull(Kits.FirstPerson.FPSPlayer.DeathHook);
        var cam = Camera.main!;
        Assert.Equal((300f, 60f, 150f), (cam.layerCullDistances[22], cam.layerCullDistances[23], cam.layerCullDistances[24]));
        // Layers 22 to 24 are the only ones with a positive distance; a fourth would fail here.
        Assert.Equal(3, cam.layerCullDistances.Count(d => d > 0));
        Assert.True(w.Rt.FindObjectsOfType<Kits.FirstPerson.DummyTarget>().Count >= 3);
        Assert.Equal("12 / 60", w.Host.TextOf("AmmoText"));
    }
}

public class FreeRoamLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    [InlineData(30)]
    [InlineData(0)] // the practice arena
    public void FreeRoamStandsThePlayerOnTheLayoutWithTargets(int layout)
    {
        using var w = new World(floor: false);
        var rig = TestSupport.FreeRoamScene.Build(w.Rt, layout);
        var start = rig.Root.transform.position;
        w.Seconds(1.5f);
        Assert.DoesNotContain(w.Rt.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.True(rig.Walker.grounded);
        // The start is read before any frame runs. A drift of up to 0.2 units allows for settling
        // on the ground, but not for falling through it or sliding away.
        Assert.InRange(System.Numerics.Vector3.Distance(start, rig.Root.transform.position), 0f, 0.2f);
        var targets = w.Rt.FindObjectsOfType<Kits.FirstPerson.DummyTarget>();
        Assert.InRange(targets.Count, 1, 6);
        Assert.All(targets, t => Assert.False(t.dead));
    }
}

public class LevelSceneWithRigTests
{
    [Fact]
    public void RigPlaysInTheLevelSceneAndItsDeathReachesTheController()
    {
        using var w = new World(floor: false);
        PlayerHooks.Install();
        GameBoot.RegisterScenes(w.Rt);
        Game.Scenes.LevelScene.Register(w.Rt, new Game.Scenes.LevelSceneSetup { CreatePlayer = PlayerRig.CreateRoot });
        // The index counts from zero, so 2 is level 3. It is set before the load because the scene
        // is built for the selected level.
        MainMenuUI.levelIndex = 2;
        w.Host.Load(2);
        w.Seconds(3f);
        Assert.DoesNotContain(w.Rt.Log.Entries, e => e.Level == LogLevel.Exception);
        var player = w.Rt.FindByTag("Player")!.GetComponent<Kits.FirstPerson.FPSPlayer>()!;
        Assert.Same(player.gameObject, Camera.main!.GetComponent<CameraControl>()!.playerObj);
        Assert.Equal(1.6f, Camera.main!.transform.position.Y - player.transform.position.Y, 1);

        // More than the rig's 100 hit points, so this one call kills. Two frames then let the
        // level controller take the death into its own playerKill field.
        player.ApplyDamage(500f);
        w.Frames(2);
        Assert.Equal(1, GameplayControl.instance!.playerKill);
    }
}
