/*
 * Checks the player's control settings in two layers. The first group of tests works on a bare
 * ControlBindings object: it binds keys, saves to and loads from a PreferenceStore, and looks at
 * the slots, messages and field of view that result. The last test goes through a running World
 * instead: each row from Controls() feeds raw keyboard, mouse or gamepad input into the runtime,
 * and the rig's InputControl must turn it into the expected movement, look or press values. The
 * store tests use a fresh path each, while the rows for the running world change the shared
 * ControlBindings.Current.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Game.LevelPlay;
using Game.Shared;
using Kits.FirstPerson;
using Xunit;

namespace Kits.Tests;

public class ControlBindingsTests
{
    /// <summary>
    /// Two rows are easy to confuse. Fire's second slot refuses the left button although Fire
    /// itself holds it in the first slot, so one key may not fill both slots of an action. Reload's
    /// first slot accepts R, the key it already has, because binding a slot to its own key is no
    /// conflict.
    /// </summary>
    [Theory]
    [InlineData(PlayerAction.Fire, 0, KeyCode.J, true, "FIRE: J")]
    [InlineData(PlayerAction.Fire, 0, KeyCode.Q, false, "Q is already used by LEAN LEFT")]
    [InlineData(PlayerAction.Fire, 1, KeyCode.Mouse0, false, "LEFT MOUSE is already used by FIRE")]
    [InlineData(PlayerAction.Jump, 1, KeyCode.Mouse1, false, "RIGHT MOUSE is already used by ZOOM")]
    [InlineData(PlayerAction.Weapon3, 0, KeyCode.Alpha1, false, "1 is already used by WEAPON 1")]
    [InlineData(PlayerAction.Jump, 0, KeyCode.Escape, false, "ESC is kept for pausing and backing out")]
    [InlineData(PlayerAction.Use, 1, KeyCode.F12, false, "F12 is kept for screenshots")]
    [InlineData(PlayerAction.Reload, 0, KeyCode.None, true, "RELOAD cleared")]
    [InlineData(PlayerAction.Reload, 0, KeyCode.R, true, "RELOAD: R")]
    public void ABindingIsTakenOrRefusedWithAMessageNamingWhyAndWhoHasTheKey(PlayerAction action, int slot, KeyCode key, bool ok, string message)
    {
        var b = new ControlBindings();
        // Read before TryBind, because a refusal must leave exactly this key in place: trying Q
        // for Fire has to leave the left button there.
        var before = b.Get(action, slot);
        var r = b.TryBind(action, slot, key);
        Assert.Equal(ok, r.Ok);
        // The full text is compared, so the display names count too: Mouse0 reads LEFT MOUSE,
        // Alpha1 reads 1 and Escape reads ESC.
        Assert.Equal(message, r.Message);
        Assert.Equal(ok ? key : before, b.Get(action, slot));
        // a refused key stays where it was
        if (r.TakenBy is PlayerAction owner) Assert.Equal(owner, b.Owner(key));
    }

    [Fact]
    public void BindingsInvertAndFieldOfViewSurviveTheStoreAndResetBringsTheDefaultsBack()
    {
        // The random folder name keeps runs from reading each other's preferences. The test does
        // not create the folder, so the store has to cope with a path that does not exist yet.
        string file = Path.Combine(Path.GetTempPath(), "sf-kit-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var prefs = new PreferenceStore(file);
        var b = new ControlBindings();
        Assert.True(b.TryBind(PlayerAction.Fire, 0, KeyCode.J).Ok);
        Assert.True(b.TryBind(PlayerAction.Fire, 1, KeyCode.Mouse2).Ok == false); // melee has it
        // Clearing melee's first slot releases the middle button, so the same request that was
        // refused one line earlier succeeds on the next.
        Assert.True(b.TryBind(PlayerAction.Melee, 0, KeyCode.None).Ok);
        Assert.True(b.TryBind(PlayerAction.Fire, 1, KeyCode.Mouse2).Ok);
        b.invertY = true;
        b.fieldOfView = 85f;
        b.Save(prefs);
        // Flush has to succeed before the second store is opened, since that one knows only the
        // path and can get the values from nowhere but the file.
        Assert.True(prefs.Flush());

        var again = new ControlBindings();
        again.Load(new PreferenceStore(file));
        Assert.Equal(KeyCode.J, again.Get(PlayerAction.Fire, 0));
        Assert.Equal(KeyCode.Mouse2, again.Get(PlayerAction.Fire, 1));
        // A slot emptied by the player must come back empty, not as its default. That default is
        // the middle button, which Fire now holds, so restoring it would give one key to two
        // actions. Melee's other slot was left alone and still has X.
        Assert.Equal(KeyCode.None, again.Get(PlayerAction.Melee, 0));
        Assert.Equal(KeyCode.X, again.Get(PlayerAction.Melee, 1));
        Assert.True(again.invertY);
        Assert.Equal(85f, again.fieldOfView);
        // the game's own keys are never touched
        foreach (var key in new PreferenceStore(file).Keys) Assert.StartsWith(ControlBindings.KeyPrefix, key);

        // Fire and Melee are both checked because the middle button moved from one to the other,
        // and a reset has to undo both ends of that move.
        again.ResetToDefaults();
        Assert.Equal(KeyCode.Mouse0, again.Get(PlayerAction.Fire, 0));
        Assert.Equal(KeyCode.Mouse2, again.Get(PlayerAction.Melee, 0));
        Assert.False(again.invertY);
        Assert.Equal(ControlBindings.DefaultFieldOfView, again.fieldOfView);
    }

    /// <summary>
    /// A stored value lists key names by slot, separated by a comma. Each name is judged by itself:
    /// with "Escape,J" the first slot falls back to the left button while the second still takes J.
    /// </summary>
    [Theory]
    [InlineData("controls.Fire", "Banana,None", PlayerAction.Fire, KeyCode.Mouse0, KeyCode.None)]      // not a key: the default stays
    [InlineData("controls.Fire", "Escape,J", PlayerAction.Fire, KeyCode.Mouse0, KeyCode.J)]           // a kept key is never loaded
    [InlineData("controls.Jump", "Q", PlayerAction.Jump, KeyCode.Q, KeyCode.None)]                     // the stored choice wins over lean left's default
    [InlineData("controls.Reload", "", PlayerAction.Reload, KeyCode.None, KeyCode.None)]               // cleared on purpose
    [InlineData("controls.Zoom", "Mouse1,Mouse0", PlayerAction.Zoom, KeyCode.Mouse1, KeyCode.Mouse0)]  // fire's default gives the left button up
    [InlineData("controls.Zoom", "Mouse1,GamepadA", PlayerAction.Zoom, KeyCode.Mouse1, KeyCode.None)]  // the pad's buttons are not for binding
    public void AHandEditedStoreLoadsWhatItCanAndNeverGivesOneKeyToTwoActions(string key, string value, PlayerAction action, KeyCode first, KeyCode second)
    {
        string file = Path.Combine(Path.GetTempPath(), "sf-kit-tests", Guid.NewGuid().ToString("N"), "prefs.json");
        var prefs = new PreferenceStore(file);
        // Writing the text straight into the store goes past TryBind, so Load meets values that
        // TryBind would have refused.
        prefs.SetString(key, value);
        var log = new Log();
        var b = new ControlBindings();
        b.Load(prefs, log);
        Assert.Equal(first, b.Get(action, 0));
        Assert.Equal(second, b.Get(action, 1));
        // Add returns false for a key already in the set, which exposes a duplicate. The loop
        // covers all actions because the loser may be a different one from the row's: Jump loading
        // Q must take it from lean left. Empty slots are skipped, as many may be None.
        var seen = new HashSet<KeyCode>();
        foreach (var a in Enum.GetValues<PlayerAction>())
            for (int s = 0; s < ControlBindings.Slots; s++)
                if (b.Get(a, s) != KeyCode.None) Assert.True(seen.Add(b.Get(a, s)), $"{b.Get(a, s)} is bound twice");
    }

    /// <summary>
    /// NaN needs its own row because comparisons with it are false, so limiting by minimum and
    /// maximum alone would let it through. It has to become the default instead of either limit.
    /// </summary>
    [Theory]
    [InlineData(500f, ControlBindings.MaxFieldOfView)]
    [InlineData(10f, ControlBindings.MinFieldOfView)]
    [InlineData(float.NaN, ControlBindings.DefaultFieldOfView)]
    public void AFieldOfViewOutOfRangeLoadsInsideIt(float stored, float expected)
    {
        var prefs = new PreferenceStore(Path.Combine(Path.GetTempPath(), "sf-kit-tests", Guid.NewGuid().ToString("N"), "prefs.json"));
        prefs.SetFloat(ControlBindings.FieldOfViewKey, stored);
        var b = new ControlBindings();
        b.Load(prefs);
        Assert.Equal(expected, b.fieldOfView);
    }

    public static IEnumerable<object[]> Controls()
    {
        // The order of the array must match the parameters of the test method. The two delegates
        // are only stored here; they run later, inside the test's own world.
        object[] Row(string name, Action<InputState, ControlBindings> set, Func<InputControl, bool> check) => new object[] { name, set, check };
        yield return Row("W walks forward", (i, _) => i.SetKey(KeyCode.W, true), c => c.moveY == 1f && c.moveX == 0f);
        // The pad's vertical axes are negative when pushed away, so -1 has to come out as moveY 1.
        // The horizontal axes keep their sign.
        yield return Row("the left stick pushed away walks forward", (i, _) => i.SetPadAxis(GamepadAxis.LeftY, -1f), c => c.moveY == 1f);
        yield return Row("the left stick to the left strafes left", (i, _) => i.SetPadAxis(GamepadAxis.LeftX, -1f), c => c.moveX == -1f);
        yield return Row("a stick inside its dead zone is still", (i, _) => i.SetPadAxis(GamepadAxis.LeftX, 0.1f), c => c.moveX == 0f);
        // Simply adding the two sources would give 2, so the sum has to be limited to 1.
        yield return Row("W and the stick together are no faster", (i, _) => { i.SetKey(KeyCode.W, true); i.SetPadAxis(GamepadAxis.LeftY, -1f); }, c => c.moveY == 1f);
        yield return Row("the right stick turns right", (i, _) => i.SetPadAxis(GamepadAxis.RightX, 1f), c => c.lookX > 0f && c.lookY == 0f);
        yield return Row("the right stick pushed up looks up", (i, _) => i.SetPadAxis(GamepadAxis.RightY, -1f), c => c.lookY > 0f);
        yield return Row("inverted, the right stick pushed up looks down", (i, b) => { b.invertY = true; i.SetPadAxis(GamepadAxis.RightY, -1f); }, c => c.lookY < 0f);
        // Mouse movement is also negative upwards, so a delta of -10 normally raises the view and
        // lowers it when inverted.
        yield return Row("inverted, the mouse moved up looks down", (i, b) => { b.invertY = true; i.AddMouseDelta(new Vector2(0, -10)); }, c => c.lookY < 0f);
        yield return Row("the mouse moved up looks up", (i, _) => i.AddMouseDelta(new Vector2(0, -10)), c => c.lookY > 0f);
        yield return Row("the right trigger fires", (i, _) => i.SetPadAxis(GamepadAxis.RightTrigger, 1f), c => c.fireHold && c.firePress);
        // A trigger is an analog axis used as a button, and 0.3 must stay under the point where it
        // counts as pressed.
        yield return Row("a trigger touched lightly does not", (i, _) => i.SetPadAxis(GamepadAxis.RightTrigger, 0.3f), c => !c.fireHold);
        yield return Row("the left trigger zooms", (i, _) => i.SetPadAxis(GamepadAxis.LeftTrigger, 1f), c => c.zoomHold && !c.fireHold);
        yield return Row("X reloads", (i, _) => i.Tap(KeyCode.GamepadX), c => c.reloadPress);
        yield return Row("Y takes the next gun", (i, _) => i.Tap(KeyCode.GamepadY), c => c.scroll > 0f);
        yield return Row("the right bumper takes the next gun", (i, _) => i.Tap(KeyCode.GamepadRightBumper), c => c.scroll > 0f);
        yield return Row("the left bumper takes the gun before", (i, _) => i.Tap(KeyCode.GamepadLeftBumper), c => c.scroll < 0f);
        yield return Row("the left button fires by default", (i, _) => i.SetMouseButton(0, true), c => c.fireHold && c.firePress);
        yield return Row("fire moved to J fires on J", (i, b) => { b.TryBind(PlayerAction.Fire, 0, KeyCode.J); i.SetKey(KeyCode.J, true); }, c => c.fireHold && c.firePress);
        yield return Row("fire moved to J no longer fires on the left button", (i, b) => { b.TryBind(PlayerAction.Fire, 0, KeyCode.J); i.SetMouseButton(0, true); }, c => !c.fireHold);
        yield return Row("jump on the alternative slot", (i, b) => { b.TryBind(PlayerAction.Jump, 1, KeyCode.K); i.Tap(KeyCode.K); }, c => c.jumpPress);
        yield return Row("slot 4 on a rebound key", (i, b) => { b.TryBind(PlayerAction.Weapon4, 0, KeyCode.Alpha9); i.Tap(KeyCode.Alpha9); }, c => c.selectWeapon == 4);
        yield return Row("an emptied slot does nothing", (i, b) => { b.TryBind(PlayerAction.Reload, 0, KeyCode.None); i.Tap(KeyCode.R); }, c => !c.reloadPress);
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void TheControlsReadTheKeysOfThisRunAndTheGamepad(string name, Action<InputState, ControlBindings> set, Func<InputControl, bool> check)
    {
        using var w = new World();
        var rig = w.Rig(Vector3.Zero);
        w.Seconds(0.5f);
        set(w.Rt.Input, ControlBindings.Current);
        // The checks look at the first frame after the input changes, because press and scroll
        // values describe a change and may be gone a frame later.
        w.Frames(1);
        Assert.True(check(rig.Input), name);
    }
}
