/*
 * Checks what PlayerHooks.Install connects between the first-person kit and the game: look
 * sensitivity from the options, death, headshot counting and the guns a level starts with. Hooks
 * are installed after the World is made, and prefs or the gun pick are set before the rig is
 * built. The tests then act on the kit's objects and read the outcome from PlayerPrefs,
 * GameplayControl or the rig itself.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Engine.Rendering;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Shared;
using Game.WeaponStore;
using Kits.FirstPerson;
using Xunit;

namespace Game.Tests.Kit;

public class HookTests
{
    /// <summary>
    /// The expected value is 2 + 3 times the slider, so 0.4 gives 3.2.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 2.0f)]
    [InlineData(0.4f, 3.2f)]
    [InlineData(1.0f, 5.0f)]
    public void SensitivityFollowsTheOptionsSlider(float slider, float expected)
    {
        using var w = new World();
        PlayerHooks.Install();
        PlayerPrefs.SetFloat(Keys.MouseSensitivity, slider);
        var rig = w.Rig(Vector3.Zero);
        // Nine lies outside the 2 to 5 the slider can give, so the assertion passes only if the
        // value is overwritten during the frames.
        rig.Look.sensitivity = 9f;
        w.Frames(2);
        Assert.Equal(expected, rig.Look.sensitivity, 4);
    }

    [Fact]
    public void SensitivityIsLeftAloneWhileTheGameIsPaused()
    {
        using var w = new World();
        PlayerHooks.Install();
        PlayerPrefs.SetFloat(Keys.MouseSensitivity, 1f);
        var rig = w.Rig(Vector3.Zero);
        w.Frames(2);
        w.Rt.Clock.TimeScale = 0f;
        // The pref of 1 would give 5, so a 7 that survives five paused frames shows nothing was
        // written. Once time runs again the 5 returns.
        rig.Look.sensitivity = 7f;
        w.Frames(5);
        Assert.Equal(7f, rig.Look.sensitivity);
        w.Rt.Clock.TimeScale = 1f;
        w.Frames(2);
        Assert.Equal(5f, rig.Look.sensitivity, 4);
    }

    [Fact]
    public void DeathWritesPlayerKillOnceThenTheKitHandlesIt()
    {
        using var w = new World();
        PlayerHooks.Install();
        var rig = w.Rig(Vector3.Zero);
        int died = 0;
        rig.Player.Died += _ => died++;
        w.Frames(2);

        rig.Player.ApplyDamage(99.2f);  // 0.8 left: below 1 is dead
        Assert.Equal(1, PlayerPrefs.GetInt(Keys.PlayerKill));
        Assert.True(rig.Player.dead);
        Assert.False(rig.Input.enabled);
        Assert.False(rig.Player.weaponObj!.activeSelf);
        Assert.Equal(1, died);

        // Cleared so that a second write by the next hit would show up as 1.
        PlayerPrefs.SetInt(Keys.PlayerKill, 0);
        rig.Player.ApplyDamage(30f); // already down: nothing changes
        Assert.Equal(0, PlayerPrefs.GetInt(Keys.PlayerKill));
        Assert.Equal(0.8f, rig.Player.hitPoints, 3);
        Assert.Equal(1, died);

        w.Seconds(1f); // the view drops to the ground
        Assert.InRange(rig.Camera.transform.position.Y, 0f, 0.6f);
    }

    [Fact]
    public void DamageThatLeavesOneHitPointOrMoreIsNotADeath()
    {
        using var w = new World();
        PlayerHooks.Install();
        var rig = w.Rig(Vector3.Zero);
        w.Frames(1);
        // Exactly 1 hit point is left, the lowest value that still counts as alive.
        rig.Player.ApplyDamage(99f);
        Assert.False(rig.Player.dead);
        Assert.Equal(0, PlayerPrefs.GetInt(Keys.PlayerKill));
    }

    /// <summary>
    /// Builds a target 10 units ahead and returns its head part. The world comes first because
    /// DummyTarget.Create is given no runtime. The caller owns the returned world and must dispose
    /// it; control is null when no level controller was asked for.
    /// </summary>
    static (World w, DummyTarget dummy, LocationDamage head, GameplayControl? control) HeadshotFixture(bool withControl)
    {
        var w = new World();
        PlayerHooks.Install();
        GameplayControl? control = withControl ? new GameObject(w.Rt, "GameplayControl").AddComponent<GameplayControl>() : null;
        var dummy = DummyTarget.Create(new Vector3(0, 0, 10));
        var head = dummy.transform.Find("Head")!.GetComponent<LocationDamage>()!;
        return (w, dummy, head, control);
    }

    [Fact]
    public void KillingHeadshotCountsOncePerBodyPart()
    {
        var (w, dummy, head, control) = HeadshotFixture(true);
        using var _ = w;
        Vector3 from = head.transform.position - new Vector3(0, 0, 8);
        head.ApplyDamage(30f, Vec.Forward, from, null, true, false); // x4 = 120: kills
        Assert.Equal(1, control!.headShotIndex);
        Assert.True(head.oneShotHeadshot);
        var sound = Assert.Single(w.Rt.Audio.Played, s => s.Clip == "headshot");
        Assert.Equal(0.6f, sound.Volume, 4);
        Assert.Equal(head.transform.position, sound.Position);

        // Only the body is reset. The head keeps its oneShotHeadshot flag, and that stops the
        // second count.
        dummy.hitPoints = 100f; dummy.dead = false; // stood up again: the same head does not count twice
        head.ApplyDamage(30f, Vec.Forward, from, null, true, false);
        Assert.Equal(1, control.headShotIndex);
    }

    /// <summary>
    /// Each row breaks one condition of a counted headshot. Damage 10 becomes 40 at the head's x4
    /// and leaves the target alive, and a distance of exactly 15 is already too far.
    /// </summary>
    [Theory]
    [InlineData("non-killing hit", 10f, 8f, true, false)]
    [InlineData("from 15 units", 30f, 15f, true, false)]
    [InlineData("an explosion", 30f, 8f, true, true)]
    [InlineData("not the player", 30f, 8f, false, false)]
    public void HeadshotDoesNotCount(string because, float damage, float distance, bool isPlayer, bool isExplosion)
    {
        var (w, _, head, control) = HeadshotFixture(true);
        using var __ = w;
        Vector3 from = head.transform.position - new Vector3(0, 0, distance);
        head.ApplyDamage(damage, Vec.Forward, from, null, isPlayer, isExplosion);
        Assert.True(control!.headShotIndex == 0, because);
        Assert.False(head.oneShotHeadshot, because);
    }

    [Fact]
    public void HeadshotJustInsideFifteenUnitsCounts()
    {
        var (w, _, head, control) = HeadshotFixture(true);
        using var __ = w;
        head.ApplyDamage(30f, Vec.Forward, head.transform.position - new Vector3(0, 0, 14.9f), null, true, false);
        Assert.Equal(1, control!.headShotIndex);
    }

    [Fact]
    public void HeadshotWithoutALevelControllerDoesNothing()
    {
        // a controller from an earlier runtime must not count either
        using (var old = new World()) { new GameObject(old.Rt, "GameplayControl").AddComponent<GameplayControl>(); }
        var (w, dummy, head, _) = HeadshotFixture(false);
        using var __ = w;
        head.ApplyDamage(30f, Vec.Forward, head.transform.position - new Vector3(0, 0, 5), null, true, false);
        // The shot still kills; only the count, the flag and the sound are left out.
        Assert.True(dummy.dead);
        Assert.False(head.oneShotHeadshot);
        Assert.DoesNotContain(w.Rt.Audio.Played, s => s.Clip == "headshot");
    }

    /// <summary>
    /// A picked gun that is owned starts in slot index + 1, so gun 3 gives slot 4. If it is not
    /// owned, as with gun 2 when only gun 0 is, the level starts with slot 0.
    /// </summary>
    [Theory]
    // prefs set to 1 ("weaponsPref" + index), the gun picked on the gun screen, the slot the level starts with, the owned gun slots
    [InlineData("", 0, 0, "")]
    [InlineData("0", 0, 1, "1")]
    [InlineData("0,3", 3, 4, "1,4")]
    [InlineData("0", 2, 0, "1")]
    [InlineData("5", 5, 6, "6")]
    [InlineData("6", 6, 0, "")]     // 7 slots: "weaponsPref6" would be slot 7, which does not exist
    [InlineData("2", -1, 0, "3")]   // no gun picked
    public void WeaponsAtLevelStartFollowTheStore(string ownedPrefs, int gunIndex, int expectedSlot, string expectedOwned)
    {
        using var w = new World();
        PlayerHooks.Install();
        foreach (var i in Ints(ownedPrefs)) PlayerPrefs.SetInt(Keys.WeaponOwned(i), 1);
        PlayerPrefs.SetInt(Keys.WeaponOwned(1), 2); // only 1 means owned
        WeaponSelection.Gun_Index = gunIndex;
        var rig = w.Rig(Vector3.Zero);
        w.Frames(1);
        Assert.Equal(expectedSlot, rig.Weapons.currentWeapon);
        Assert.True(rig.Weapons.weaponOrder[expectedSlot].activeSelf);
        // Slot 0 is left out because it has no store pref. Slots are walked in ascending order, so
        // the expected lists must be ascending too.
        var owned = Enumerable.Range(1, rig.Weapons.SlotCount - 1).Where(s => rig.Weapons.Slot(s)!.haveWeapon);
        Assert.Equal(Ints(expectedOwned), owned);
    }

    /// <summary>
    /// The empty list is handled apart because Split would return one empty piece, which int.Parse
    /// rejects.
    /// </summary>
    static int[] Ints(string list) => list.Length == 0 ? Array.Empty<int>() : list.Split(',').Select(int.Parse).ToArray();
}
