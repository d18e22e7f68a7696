/*
 * Fires the kit's guns in a simulated World and checks hits, ammunition, timing, sound and weapon
 * switching. A test usually builds the world, places a target or wall, creates a rig that owns the
 * listed slots, and waits a second before it fires. Input goes in through rig.Input.Override, and
 * the results are read from the gun, the target, the played sounds or the shot hook. Expected
 * numbers come from KitRig.Stats, so changing a gun there can change what these tests must expect.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Core;
using Game.WeaponStore;
using Kits.FirstPerson;
using Xunit;

namespace Kits.Tests;

public class WeaponTests
{
    /// <summary>
    /// These are indexes into KitRig.Stats and rig.Guns, where 0 is the knife. InputControl's
    /// selectWeapon uses the same numbers.
    /// </summary>
    const int Pistol = 1, Smg = 2, Shotgun = 3, Rifle = 4;

    /// <summary>
    /// The override is left in place after the frame. Callers can still step time afterwards,
    /// because one assigned firePress gives one shot, as SemiAutomaticFiresOncePerPress checks.
    /// </summary>
    static void Press(World w, KitRig rig, InputControl.Values v)
    {
        rig.Input.Override = v;
        w.Frames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShotHitsATargetInFrontButNotBehindAWall(bool wallBetween)
    {
        using var w = new World();
        var dummy = DummyTarget.Create(new Vector3(0, 0, 8), 180f);
        if (wallBetween) w.Box(new Vector3(0, 1.5f, 5), new Vector3(4, 3, 0.3f));
        var rig = w.Rig(Vector3.Zero, 0f, Pistol);
        // Without spread the shot goes exactly where the rig looks, so hit or miss depends only on
        // the wall.
        rig.Guns[Pistol].spread = 0f;
        w.Seconds(1f);
        Press(w, rig, new InputControl.Values { firePress = true });
        Assert.Equal(1, rig.Guns[Pistol].shotsFired);
        if (wallBetween)
        {
            Assert.Equal(0, dummy.hits);
            Assert.Equal(100f, dummy.hitPoints);
            Assert.Contains(w.Rt.AllObjects, o => o.name == "BulletMark" && o.activeSelf);
        }
        else
        {
            Assert.Equal(1, dummy.hits);
            // The pistol's damage of 26 times 4 is 104, more than the dummy's 100 hit points, so a
            // single head shot kills.
            Assert.Equal(rig.Guns[Pistol].damage * 4f, dummy.lastDamage, 3); // eye height meets the head
            Assert.True(dummy.dead);
        }
        Assert.Contains(w.Rt.Audio.Played, s => s.Clip == "shot");
    }

    [Fact]
    public void ShotsVaryInPitchFromTheVisualGeneratorAndLeaveTheGameplayOneAlone()
    {
        // Plays the same five shots with or without the gun's audio source and returns the next
        // gameplay random number. If sound took even one draw from that generator, the two runs
        // would be at different places in the sequence and return different numbers.
        float GameplayDrawAfterFiveShots(bool withSound, out float[] pitches)
        {
            using var w = new World();
            var rig = w.Rig(Vector3.Zero, 0f, Pistol);
            if (!withSound) rig.Guns[Pistol].audioSource = null;
            w.Seconds(1f);
            for (int i = 0; i < 5; i++)
            {
                Press(w, rig, new InputControl.Values { firePress = true });
                w.Seconds(0.5f);
            }
            pitches = w.Rt.Audio.Played.Where(s => s.Clip == "shot").Select(s => s.Pitch).ToArray();
            return w.Rt.Random.value;
        }
        float heard = GameplayDrawAfterFiveShots(true, out var varied);
        float silent = GameplayDrawAfterFiveShots(false, out var none);
        Assert.Equal(5, varied.Length);
        Assert.Empty(none);
        Assert.True(varied.Distinct().Count() > 1, "the shots vary in pitch");
        Assert.All(varied, p => Assert.InRange(p, 0.95f, 1.05f));
        // drawing the pitches took nothing from the gameplay generator: the fight goes on the same
        Assert.Equal(silent, heard);
    }

    [Fact]
    public void MagazineEmptiesAndReloadsAfterItsReloadTimeOfGameTime()
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero, 0f, Pistol);
        var gun = rig.Guns[Pistol];
        w.Seconds(1f);
        // The pistol fires 5 times a second, so presses 0.25 s apart clear the 0.2 s between shots
        // and all 12 rounds go. No reload is pressed: the empty magazine has to start it.
        for (int i = 0; i < 12; i++)
        {
            Press(w, rig, new InputControl.Values { firePress = true });
            w.Seconds(0.25f);
        }
        Assert.Equal(12, gun.shotsFired);
        Assert.Equal(0, gun.ammo);
        Assert.True(gun.reloading);
        Press(w, rig, new InputControl.Values { firePress = true });
        Assert.Equal(12, gun.shotsFired); // an empty gun does not fire

        w.Rt.Clock.TimeScale = 0.5f; // slow motion: the reload takes longer in real time
        float started = gun.reloadStartTime;
        // Stops 0.05 s of game time before the reload is due, to show that the magazine stays
        // empty until then.
        w.Host.StepUntil(() => w.Now >= started + gun.reloadTime - 0.05f, 10f);
        Assert.Equal(0, gun.ammo);
        // Even at half speed 0.2 s gives 0.1 s of game time, enough to pass the remaining 0.05.
        w.Seconds(0.2f);
        Assert.False(gun.reloading);
        Assert.Equal(12, gun.ammo);
        Assert.Equal(60 - 12, gun.reserveAmmo);
    }

    [Theory]
    [InlineData(Smg)]
    [InlineData(Rifle)]
    public void HeldTriggerKeepsToTheFireRate(int slot)
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero, 0f, slot);
        var gun = rig.Guns[slot];
        w.Seconds(1f);
        rig.Input.Override = new InputControl.Values { fireHold = true };
        w.Seconds(1f);
        rig.Input.Override = new InputControl.Values();
        w.Frames(1);
        // The first shot comes at once and the rest at intervals, so a second holds the rate or
        // one more: 12 or 13 for the SMG, 9 or 10 for the rifle. Both stay below the magazine of
        // 30, so no reload interrupts the count.
        Assert.InRange(gun.shotsFired, (int)gun.fireRate, (int)gun.fireRate + 1);
        Assert.Equal(gun.magazine - gun.shotsFired, gun.ammo);
        Assert.True(rig.Look.recoilX > 0f);
    }

    [Fact]
    public void SemiAutomaticFiresOncePerPress()
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero, 0f, Pistol);
        w.Seconds(1f);
        rig.Input.Override = new InputControl.Values { fireHold = true, firePress = true };
        w.Seconds(1f);
        Assert.Equal(1, rig.Guns[Pistol].shotsFired);
    }

    [Fact]
    public void ShotgunFiresEightPellets()
    {
        using var w = new World();
        // The spread is left on here, so the wall is 8 wide and only 4 away to catch every pellet.
        var wall = w.Box(new Vector3(0, 1.5f, 4f), new Vector3(8, 3, 0.2f));
        var target = wall.AddComponent<CountingTarget>();
        var rig = w.Rig(Vector3.Zero, 0f, Shotgun);
        w.Seconds(1f);
        Press(w, rig, new InputControl.Values { firePress = true });
        Assert.Equal(1, rig.Guns[Shotgun].shotsFired);
        // One shot is counted on the gun but eight hits on the target, and 8 times 13 damage takes
        // it from 1000 to 896.
        Assert.Equal(8, target.hits);
        Assert.Equal(1000f - 8 * rig.Guns[Shotgun].damage, target.hitPoints, 2);
    }

    [Fact]
    public void NumberKeysSwitchToOwnedGunsOnly()
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero, 0f, Pistol, Rifle);
        w.Frames(2);
        Assert.Equal(Pistol, rig.Weapons.currentWeapon);
        // Slot 3 is the shotgun, which this rig was not given, so the request must change nothing.
        Press(w, rig, new InputControl.Values { selectWeapon = 3 });
        Assert.Equal(Pistol, rig.Weapons.currentWeapon);
        Press(w, rig, new InputControl.Values { selectWeapon = 4 });
        Assert.Equal(Rifle, rig.Weapons.currentWeapon);
        Assert.False(rig.Weapons.weaponOrder[Pistol].activeSelf);
        Press(w, rig, new InputControl.Values { scroll = 0.1f });
        Assert.Equal(0, rig.Weapons.currentWeapon); // past the last owned gun the wheel wraps to the knife
        Press(w, rig, new InputControl.Values { scroll = -0.1f });
        Assert.Equal(Rifle, rig.Weapons.currentWeapon);
    }
}

public class ShotLandedTests
{
    [Theory]
    [InlineData(1.6f, true)]  // eye height meets the head: a headshot that kills
    [InlineData(0.9f, false)] // the body: hurt, not killed
    public void EveryShotThatHurtsTellsTheGameWhetherItStruckTheHeadAndKilled(float height, bool head)
    {
        using var w = new World();
        var dummy = DummyTarget.Create(new Vector3(0, 0, 8), 180f);
        var rig = w.Rig(Vector3.Zero, 0f, 1);
        rig.Guns[1].spread = 0f;
        var landed = new System.Collections.Generic.List<ShotLanded>();
        // The hook is static and belongs to no single gun, so it is set before the shot and
        // collects each report in the list.
        WeaponBehavior.ShotLandedHook = landed.Add;
        w.Seconds(1f);
        var look = rig.Look;
        // aim down from the eye to the chosen height of the target
        float pitch = MathF.Atan2(1.6f - height, 8f) * 180f / MathF.PI;
        // Looking down is a negative pitch. For a height of 0.9 the drop is 0.7 over 8 m, about 5
        // degrees, while 1.6 gives 0.
        look.SetAngles(0f, -pitch);
        w.Frames(2);
        rig.Input.Override = new InputControl.Values { firePress = true };
        w.Frames(1);
        Assert.Single(landed);
        Assert.Equal(head, landed[0].Head);
        // The report has to agree with the dummy's real state as well as with the row, so a wrong
        // Killed flag cannot pass unnoticed.
        Assert.Equal(dummy.dead, landed[0].Killed);
        Assert.Equal(head, landed[0].Killed);
    }
}
