/*
 * Checks key bindings, gamepad control and the on-screen key hints by driving the real menus and
 * levels through a headless host. Menu tests start a FrontEndHost and go to the menu; level tests
 * mostly start a LevelRun, with preferences written before the level opens. Input is sent as taps,
 * clicks or stick positions, then frames are stepped, and the result is read from the texts, the
 * focused control, the stored preferences or the player. Bindings are stored per action as two
 * keys with a comma between them, main key first, and None for an empty place.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Scenes;
using Game.Shared;
using Kits.FirstPerson;
using Xunit;

namespace Game.Tests;

public class ControlsTests
{
    /// <summary>
    /// Looked up anew on each call, so it follows a change of gun; with no gun in hand it throws a
    /// clear message instead of a null reference.
    /// </summary>
    static WeaponBehavior Gun() =>
        GameObject.FindObjectOfType<PlayerWeapons>()?.CurrentWeaponBehaviorComponent ?? throw new InvalidOperationException("no gun in hand");

    /// <summary>
    /// The step after the tap gives the game a frame to act on the key before the test reads the
    /// result.
    /// </summary>
    static void Press(HeadlessHost host, KeyCode key)
    {
        host.Tap(key);
        host.Step();
    }

    [Fact]
    public void FireReboundInTheMenusControlsScreenFiresInALevelAfterARestart()
    {
        string dir = FrontEndHost.NewDataDir();
        // This block closes the menu's host before the level's host opens the same folder, so the
        // level can learn the new key only from what was saved.
        using (var menu = new FrontEndHost(dir, FrontEndHost.Returning(p => p.SetInt(Keys.FireMode, 2))))
        {
            var host = menu.Host;
            menu.ToMenu();
            menu.ClosePromotionIfShown();
            host.Click("SettingsButton");
            host.Click("SettingsControls");
            Assert.Equal("LEFT MOUSE", host.TextOf("Bind_Fire_0Text"));
            Assert.Equal("L SHIFT", host.TextOf("Bind_Sprint_0Text"));

            // a key another action has is refused, naming that action
            host.Click("Bind_Fire_0");
            Assert.True(host.IsActive("ControlsCapture"));
            // Q belongs to another action, so the old key has to stay and the capture has to end.
            Press(host, KeyCode.Q);
            Assert.Equal("Q is already used by LEAN LEFT", host.TextOf("ControlsMessage"));
            Assert.Equal("LEFT MOUSE", host.TextOf("Bind_Fire_0Text"));
            Assert.False(host.IsActive("ControlsCapture"));

            // Escape cancels a rebind and leaves the screen up
            host.Click("Bind_Jump_0");
            Press(host, KeyCode.Escape);
            Assert.Equal("SPACE", host.TextOf("Bind_Jump_0Text"));
            Assert.True(host.IsActive("ControlsPanel"));

            host.Click("Bind_Fire_0");
            Press(host, KeyCode.J);
            Assert.Equal("J", host.TextOf("Bind_Fire_0Text"));
            Assert.Equal("FIRE: J", host.TextOf("ControlsMessage"));
            // a mouse button is taken the same way: the middle button moves from melee to zoom's alternative
            host.Click("Bind_Melee_0");
            // Backspace empties the place being bound. It has to come first: while melee holds the
            // middle button, zoom would be refused it just as fire was refused Q.
            Press(host, KeyCode.Backspace);
            host.Click("Bind_Zoom_1");
            host.Runtime.Input.Tap(KeyCode.Mouse2);
            host.Step(2);
            Assert.Equal("MIDDLE MOUSE", host.TextOf("Bind_Zoom_1Text"));
            Assert.Equal("-", host.TextOf("Bind_Melee_0Text"));

            host.Click("InvertY");
            host.Click("ControlsDone");
            Assert.False(host.IsActive("ControlsPanel"));
            Assert.True(host.IsActive("SettingsPanel"));
            // J is the main key and None the empty alternative; this stored text is what the next
            // launch reads.
            Assert.Equal("J,None", menu.Rt.Prefs.GetString("controls.Fire"));
        }

        // a new launch on the same save plays a level with the new key
        using var level = new FrontEndHost(dir, scene: Scenes.LevelScene.BuildIndex, device: _ => MainMenuUI.levelIndex = 0);
        var h = level.Host;
        h.StepUntil(() => h.IsActive("missionPanel"), 5, "the briefing");
        h.Step();
        h.Click("Disable_missionPanel");
        h.Advance(2f);
        Assert.True(ControlBindings.Current.invertY);
        // Ammunition is the measure of firing: the click must leave it as it was, and one press of
        // J must take exactly one round.
        int ammo = Gun().ammo;
        h.ClickAt(new Vector2(640, 360)); // the left button no longer fires
        h.Advance(0.5f);
        Assert.Equal(ammo, Gun().ammo);
        Press(h, KeyCode.J);
        h.Advance(0.5f);
        Assert.Equal(ammo - 1, Gun().ammo);
    }

    [Fact]
    public void ResetBringsEveryDefaultBackAndStoresIt()
    {
        // The changed key is put into the save before the start, so the screen must first show K;
        // otherwise the reset would prove nothing.
        using var menu = new FrontEndHost(seed: FrontEndHost.Returning(p => p.SetString("controls.Reload", "K,None")));
        menu.ToMenu();
        menu.ClosePromotionIfShown();
        menu.Host.Click("SettingsButton");
        menu.Host.Click("SettingsControls");
        Assert.Equal("K", menu.Host.TextOf("Bind_Reload_0Text"));
        menu.Host.Click("ControlsReset");
        Assert.Equal("R", menu.Host.TextOf("Bind_Reload_0Text"));
        // Reset writes the default out and does not just change the screen, and the bindings in
        // use change at once, without a restart.
        Assert.Equal("R,None", menu.Rt.Prefs.GetString("controls.Reload"));
        Assert.Equal(KeyCode.R, ControlBindings.Current.Get(PlayerAction.Reload, 0));
    }

    [Fact]
    public void AGamepadMovesAimsAndFiresInALevelAndWorksThePausePanel()
    {
        using var run = new LevelRun(2, prefs: p => { p.SetInt(Keys.FireMode, 2); p.SetInt(Keys.WeaponOwned(0), 1); });
        var host = run.Host;
        var input = host.Runtime.Input;
        run.CloseBriefing();
        host.Advance(1.5f);
        var player = GameObject.FindObjectOfType<FPSPlayer>()!.transform;
        var start = player.position;
        // Kept from before any input, as the angle the turn is measured from.
        float yaw = Vec.ToEuler(player.rotation).Y;

        // Minus one is stick forward. The axis holds its value until it is set again, so it has to
        // be put back to 0 or the player keeps walking.
        input.SetPadAxis(GamepadAxis.LeftY, -1f);
        host.Advance(1f);
        input.SetPadAxis(GamepadAxis.LeftY, 0f);
        var moved = player.position - start;
        // The dot product with the player's facing counts only movement forward; more than 1 m
        // sideways would not pass.
        Assert.True(Vector3.Dot(moved, Vector3.Transform(Vector3.UnitZ, player.rotation)) > 1f, $"moved {moved}");

        input.SetPadAxis(GamepadAxis.RightX, 1f);
        host.Advance(0.5f);
        input.SetPadAxis(GamepadAxis.RightX, 0f);
        host.Advance(0.2f);
        // DeltaAngle takes the short way round, so a turn from 350 to 30 degrees counts as 40 and
        // not -320. The lower bound also rules out a turn to the wrong side.
        Assert.InRange(Mathf.DeltaAngle(yaw, Vec.ToEuler(player.rotation).Y), 20f, 180f);

        // while playing, the pad's buttons are the player's: nothing on the HUD is picked or pressed
        Press(host, KeyCode.GamepadDPadDown);
        Press(host, KeyCode.GamepadA);
        Assert.Null(host.Runtime.Events.Focused);
        Assert.False(run.Control.IsPaused);

        int ammo = Gun().ammo;
        // The trigger is an axis, not a key: it is pulled for one frame and let go, and must cost
        // one round.
        input.SetPadAxis(GamepadAxis.RightTrigger, 1f);
        host.Step();
        input.SetPadAxis(GamepadAxis.RightTrigger, 0f);
        host.Advance(0.3f);
        Assert.Equal(ammo - 1, Gun().ammo);

        // Start pauses; the pad's focus starts on the biggest button, moves left to the controls and opens them
        Press(host, KeyCode.GamepadStart);
        host.Step();
        Assert.True(run.Control.IsPausedByPanel);
        // With nothing focused yet, the first press only gives a control the focus; the next one
        // moves it.
        Press(host, KeyCode.GamepadDPadDown);
        Assert.Equal("OnResume", host.Runtime.Events.Focused?.name);
        Press(host, KeyCode.GamepadDPadLeft);
        Assert.Equal("PauseControls", host.Runtime.Events.Focused?.name);
        Press(host, KeyCode.GamepadA);
        Assert.True(host.IsActive("ControlsPanel"));
        // Start while the controls are up does not resume the level behind them
        Press(host, KeyCode.GamepadStart);
        Assert.True(run.Control.IsPausedByPanel);
        // B closes the top screen only, so the pause panel must still be up and a further Start is
        // needed to resume.
        Press(host, KeyCode.GamepadB);
        Assert.False(host.IsActive("ControlsPanel"));
        Assert.True(host.IsActive("pausePanel"));
        Press(host, KeyCode.GamepadStart);
        host.Step();
        Assert.False(run.Control.IsPaused);
    }

    [Fact]
    public void EscapeClosesTheControlsScreenOverThePausePanelWithoutResuming()
    {
        using var run = new LevelRun(2);
        var host = run.Host;
        run.CloseBriefing();
        run.PressEscape();
        host.Click("PauseControls");
        Assert.True(host.IsActive("ControlsPanel"));
        // One Escape closes one layer: first the controls, then the pause panel.
        run.PressEscape();
        Assert.False(host.IsActive("ControlsPanel"));
        Assert.True(run.Control.IsPausedByPanel);
        run.PressEscape();
        Assert.False(run.Control.IsPaused);
    }

    [Fact]
    public void TheFieldOfViewOfTheControlsScreenWidensTheViewInALevel()
    {
        using var run = new LevelRun(2, prefs: p => p.SetFloat("controls.fieldOfView", 90f));
        run.CloseBriefing();
        run.Host.Advance(1f);
        // Compared to one decimal place, after a second of play.
        Assert.Equal(90f, Camera.main!.fieldOfView, 1);
    }

    [Fact]
    public void TheGamepadFindsItsWayThroughTheMenus()
    {
        using var menu = new FrontEndHost(seed: FrontEndHost.Returning());
        var host = menu.Host;
        menu.ToMenu();
        menu.ClosePromotionIfShown();
        var events = host.Runtime.Events;
        var ui = menu.Find<MainMenuUI>("MenuController");
        Press(host, KeyCode.GamepadDPadDown);
        Assert.Equal("PlayButton", events.Focused?.name);
        Press(host, KeyCode.GamepadA);
        Assert.True(ui.shopPanel!.activeSelf);
        Assert.False(ui.MainPanel1!.activeSelf);
        // B presses the screen's back arrow
        Press(host, KeyCode.GamepadB);
        Assert.True(ui.MainPanel1.activeSelf);
        Assert.False(ui.shopPanel.activeSelf);

        // the left stick held moves once, then repeats after a pause
        Press(host, KeyCode.GamepadDPadDown);
        var first = events.Focused;
        Assert.NotNull(first);
        // The stick is held over the frames that follow: the first step moves the focus once, and
        // 0.2 s later it must not have moved again.
        host.Runtime.Input.SetPadAxis(GamepadAxis.LeftX, 1f);
        host.Step();
        var second = events.Focused;
        Assert.NotSame(first, second);
        host.Advance(0.2f);
        Assert.Same(second, events.Focused);
        host.Runtime.Input.SetPadAxis(GamepadAxis.LeftX, 0f);
        host.Step();
        // Compares places on the screen and not names, so a new menu layout passes as long as the
        // focus went right.
        Assert.True(Center(second!).X > Center(first!).X, $"{second!.name} is not right of {first!.name}");
    }

    /// <summary>
    /// Single-letter keys are run together, as in WKSD. A longer name such as UP makes the hint
    /// separate the keys with slashes.
    /// </summary>
    [Theory]
    [InlineData(null, KeyCode.None, "WASD move  -  mouse aim  -  click fire")]
    [InlineData(PlayerAction.Fire, KeyCode.J, "WASD move  -  mouse aim  -  J fire")]
    [InlineData(PlayerAction.MoveForward, KeyCode.None, "UP/A/S/D move  -  mouse aim  -  click fire")]
    [InlineData(PlayerAction.MoveLeft, KeyCode.K, "WKSD move  -  mouse aim  -  click fire")]
    public void TheBriefingRemindsThePlayerOfTheirOwnKeys(PlayerAction? action, KeyCode key, string hint)
    {
        // Forward is stored as None,UpArrow, an empty main key with only the alternative set, so
        // the hint has to fall back to the second place. A null action stores nothing and shows
        // the defaults.
        using var run = new LevelRun(2, prefs: p => { if (action is PlayerAction a) p.SetString(ControlBindings.StoreKey(a), key + (a == PlayerAction.MoveForward ? ",UpArrow" : ",None")); });
        run.Host.StepUntil(() => run.Host.IsActive("missionPanel"), 5, "the briefing");
        Assert.Equal(hint, run.Host.TextOf("MissionHint"));
    }

    /// <summary>
    /// An unbroken row of digits is shortened to 1-6; one changed key makes the badge list them
    /// all, and a mouse button among them makes it name the wheel instead.
    /// </summary>
    [Theory]
    [InlineData(null, "1-6  SWITCH GUN")]
    [InlineData("K,None", "1 2 K 4 5 6  SWITCH GUN")]
    [InlineData("Mouse2,None", "WHEEL  SWITCH GUN")]
    public void TheGunBadgeNamesTheKeysThatSwitchGuns(string? weapon3, string badge)
    {
        using var run = new LevelRun(2, prefs: p =>
        {
            if (weapon3 == null) return;
            p.SetString(ControlBindings.StoreKey(PlayerAction.Weapon3), weapon3);
            // The middle button is melee's by default, so melee gets X and the button is left to
            // weapon 3 alone.
            p.SetString(ControlBindings.StoreKey(PlayerAction.Melee), "X,None"); // gives up the middle button
        });
        Assert.Equal(badge, run.Host.Runtime.FindAnyByName("gunChangerText")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Taken from the rectangle on the screen, so controls under different parents can be compared.
    /// </summary>
    static Vector2 Center(Selectable s) => s.GetComponent<RectTransform>()!.ScreenRect().center;
}
