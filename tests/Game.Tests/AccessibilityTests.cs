/*
 * Drives the accessibility settings from their screen down to what the player sees, hears and
 * controls, on a headless host. Settings come in by clicks on the screen or as preferences written
 * before a LevelRun starts, and their effects are read off the camera, HUD, weapons, input and
 * caption rows. The palette tests need no host: they hand pairs of Palette colours to Seen, which
 * turns them into what a given eye perceives and returns a distance to hold against a threshold.
 * AccessSettings.Current, ControlBindings.Current and EnemyDifficulty.Current are static members,
 * so the tests read them only after starting their host.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Game.Accessibility;
using Game.LevelPlay;
using Game.Player;
using Kits.Enemies;
using Kits.FirstPerson;
using Xunit;

namespace Game.Tests;

public class AccessibilityTests
{
    /// <summary>
    /// The restart test clicks one control for each of these twelve keys and then expects all of
    /// them in the store. A new setting needs its key here and its click there, or its saving goes
    /// unchecked.
    /// </summary>
    static readonly string[] StoredKeys =
    {
        AccessSettings.ColourKey, AccessSettings.CaptionsKey, AccessSettings.CaptionSizeKey, AccessSettings.TextScaleKey,
        AccessSettings.AimToggleKey, AccessSettings.CrouchHoldKey, AccessSettings.CrosshairStyleKey, AccessSettings.CrosshairSizeKey,
        AccessSettings.CrosshairColourKey, AccessSettings.SoftFlashesKey, AccessSettings.SoftShakeKey, AccessSettings.DifficultyKey,
    };

    [Fact]
    public void In_a_level_the_screen_opens_over_the_pause_panel_and_Escape_backs_out_to_it_not_into_the_fight()
    {
        // The same key is pressed twice with different results: the first Escape pauses, the
        // second may close only the top panel. The time scale of 0 at the end proves the game is
        // still held, which the visible pause panel alone would not.
        using var level = new LevelRun(1);
        level.CloseBriefing();
        level.PressEscape();
        Assert.True(level.Host.IsActive("pausePanel"));
        level.Host.Click("PauseAccess");
        Assert.True(level.Host.IsActive("AccessPanel"));
        level.PressEscape();
        Assert.False(level.Host.IsActive("AccessPanel"));
        Assert.True(level.Host.IsActive("pausePanel"));
        Assert.Equal(0f, level.Host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Softened_shake_takes_most_of_the_bob_out_of_the_view_while_walking()
    {
        // Returns the largest camera offset seen over 120 steps of walking forward. The preference
        // is written before the level starts, and each call runs a level of its own, so the two
        // measurements share no camera state.
        float Bob(bool soft)
        {
            using var level = new LevelRun(1, prefs: p => p.SetInt(AccessSettings.SoftShakeKey, soft ? 1 : 0));
            level.CloseBriefing();
            var anims = level.Host.Runtime.FindObjectOfType<CameraAnims>()!;
            var forward = ControlBindings.Current.Get(PlayerAction.MoveForward, 0);
            level.Host.Hold(forward);
            float most = 0f;
            for (int i = 0; i < 120; i++) { level.Host.Step(); most = MathF.Max(most, anims.camPosAnim.Length()); }
            level.Host.Release(forward);
            return most;
        }
        float full = Bob(false), softened = Bob(true);
        // Without this floor a view that did not bob at all would pass the next check, since 0
        // lies in the range 0 to 0. With a full bob of 0.4 the softened one has to land between
        // 0.08 and 0.12, around the motion scale of 0.25.
        Assert.True(full > 0.2f, $"the view bobs while walking ({full})");
        Assert.InRange(softened, full * 0.2f, full * 0.3f);
    }

    static void Press(HeadlessHost host, KeyCode key)
    {
        // The step after the tap gives the game a frame to act on the key before the caller
        // asserts.
        host.Tap(key);
        host.Step();
    }

    /// <summary>Home to a running level 1 by clicks, briefing closed.</summary>
    static void PlayLevelOne(FrontEndHost f)
    {
        // A promotion may or may not be up, so it is cleared before the menu is clicked through.
        // The waits matter too: the briefing appears some time after the scene has changed, and
        // its close button can be clicked only once it is there.
        f.ClosePromotionIfShown();
        f.ToLevels(0);
        f.Host.Click("LevelButton1");
        f.Host.Click("LevelPlay");
        f.WaitForScene(2, 10f);
        f.Host.StepUntil(() => f.Host.IsActive("missionPanel"), 5, "the briefing");
        f.Host.Step();
        f.Host.Click("Disable_missionPanel");
        f.Host.Step(2);
    }

    [Fact]
    public void Every_setting_chosen_on_the_screen_survives_a_restart_and_changes_the_level()
    {
        // Both hosts use this one directory. The first is seeded as a returning player and
        // disposed at the end of its block; the second gets no seed, so whatever it shows can only
        // have come from what the first one stored.
        string dir = FrontEndHost.NewDataDir();
        using (var menu = new FrontEndHost(dir, FrontEndHost.Returning()))
        {
            var h = menu.Host;
            menu.ToMenu();
            menu.ClosePromotionIfShown();
            h.Click("SettingsButton");
            h.Click("SettingsAccess");
            Assert.Equal("NORMAL", h.TextOf("Access_ColourVision_Value"));
            h.Click("Access_ColourVision_Next");
            Assert.Equal("DEUTERANOPIA", h.TextOf("Access_ColourVision_Value"));
            // the preview follows the mode at once
            Assert.Equal(Palette.Of(ColourVision.Deuteranopia, PaletteRole.Enemy), menu.Find<Image>("AccessSwatch_Enemy_Colour").color);

            h.Click("AccessTab1");
            h.Click("Access_Captions_Next");
            h.Click("Access_CaptionSize_Next");
            h.Click("Access_TextScale_Next");
            // One click on Next moves a setting one place from its default, so a changed default
            // or a changed order of choices shows up in these texts.
            Assert.Equal(("ON", "LARGE", "110 %"), (h.TextOf("Access_Captions_Value"), h.TextOf("Access_CaptionSize_Value"), h.TextOf("Access_TextScale_Value")));
            Assert.Equal(1.1f, UiText.Of(menu.Rt).Scale);

            h.Click("AccessTab2");
            foreach (var key in new[] { "Aim", "Crouch", "Crosshair", "CrosshairSize", "CrosshairColour", "Flashes", "Shake" })
                h.Click($"Access_{key}_Next");
            // Difficulty alone goes backwards: the default leaves both enemy scales at 1, and EASY
            // lies one place before it.
            h.Click("Access_Difficulty_Back");
            // The shake setting was clicked as well but is not in this list; its effect is checked
            // in the level, where the motion scale has to be 0.25.
            Assert.Equal(("TOGGLE", "HOLD", "CROSS", "LARGE", "GREEN", "SOFTENED", "EASY"),
                (h.TextOf("Access_Aim_Value"), h.TextOf("Access_Crouch_Value"), h.TextOf("Access_Crosshair_Value"), h.TextOf("Access_CrosshairSize_Value"),
                    h.TextOf("Access_CrosshairColour_Value"), h.TextOf("Access_Flashes_Value"), h.TextOf("Access_Difficulty_Value")));
            h.Click("AccessDone");
            Assert.False(h.IsActive("AccessPanel"));
            // Escape backs out of it as out of every screen, leaving the settings under it up
            h.Click("SettingsAccess");
            // The panel was opened again just for this, because Done and Escape are separate ways
            // out and each has to leave the settings panel usable.
            Press(h, KeyCode.Escape);
            h.Step();
            Assert.False(h.IsActive("AccessPanel"));
            Assert.True(h.IsActive("SettingsPanel"));
            // every one is under a key of our own
            foreach (var key in StoredKeys) Assert.True(menu.Rt.Prefs.HasKey(key), key);
        }

        using var again = new FrontEndHost(dir);
        var g = again.Host;
        again.ToMenu();
        again.ClosePromotionIfShown();
        g.Click("SettingsButton");
        g.Click("SettingsAccess");
        Assert.Equal("DEUTERANOPIA", g.TextOf("Access_ColourVision_Value"));
        Assert.Equal(1.1f, UiText.Of(again.Rt).Scale);
        g.Click("AccessClose");
        g.Click("SettingsClose");
        // owned marks and the wheel's sectors in the mode's colours
        g.Click("DailySpinButton");
        // Alpha is forced to 1 on the actual colour, so only red, green and blue are compared and
        // a translucent sector still matches.
        Assert.Equal(Palette.Sector(ColourVision.Deuteranopia, 0), again.Find<Image>("Sector0").color.WithAlpha(1f));
        g.Click("SpinBack");
        g.Click("PlayButton");
        // The gun tutorial does not have to be up at this point, so it is dismissed only if its
        // button can be reached.
        if (g.IsClickable("GunTutorialOk")) g.Click("GunTutorialOk");
        Assert.Equal(Palette.Of(ColourVision.Deuteranopia, PaletteRole.Owned), again.Find<Image>("Gun0Check").color.WithAlpha(1f));
        g.Click("GunBack");
        PlayLevelOne(again);

        var rig = again.Rt.FindObjectOfType<AccessRig>()!;
        var hud = again.Rt.FindObjectOfType<PlayerHud>()!;
        var player = again.Rt.FindObjectOfType<FPSPlayer>()!;
        var walker = player.GetComponent<FPSWalker>()!;
        var input = player.GetComponent<InputControl>()!;

        // colour: the health bar in the mode's own colours
        Assert.Equal(Palette.Health(ColourVision.Deuteranopia, 1f), hud.healthFill!.color);
        // crosshair: four green bars, no dot, half as large again
        Assert.All(hud.crossBars, b => Assert.True(b.gameObject.activeSelf && b.color == AccessSettings.CrosshairColours[1]));
        Assert.False(hud.crossDot!.gameObject.activeSelf);
        Assert.Equal(1.5f, hud.crosshair!.transform.localScale.X);
        // difficulty and comfort reach the kits
        Assert.Equal((1.6f, 0.6f), (EnemyDifficulty.Current.SpreadScale, EnemyDifficulty.Current.DamageScale));
        Assert.Equal(0.25f, rig.anims!.motionScale);
        // The argument true takes in weapons on inactive objects, so guns not in hand must have
        // been given the scale too.
        Assert.All(player.GetComponentsInChildren<WeaponBehavior>(true), w => Assert.Equal(0.4f, w.flashScale));

        // a damage flash is a third as strong
        player.ApplyDamage(1f);
        g.Step();
        // The ceiling is 0.45 * 0.3 = 0.135 plus a little for rounding. The floor of 0.1 makes
        // sure a softened flash can still be seen.
        Assert.InRange(hud.damageFlash!.color.a, 0.1f, 0.45f * 0.3f + 1e-3f);

        // aim toggles: a tap aims until the next tap
        var zoom = ControlBindings.Current.Get(PlayerAction.Zoom, 0);
        Press(g, zoom);
        g.Step(5);
        // The key was only tapped and five steps have passed, so zoom that followed the held key
        // would have dropped by now.
        Assert.True(input.zoomHold);
        Press(g, zoom);
        g.Step();
        Assert.False(input.zoomHold);

        // crouch holds: down while held, up on letting go
        var crouch = ControlBindings.Current.Get(PlayerAction.Crouch, 0);
        // Checked on both sides of the release: a crouch that toggled would pass the first
        // assertion and stay down for the second.
        g.Hold(crouch);
        g.Step(3);
        Assert.True(walker.crouched);
        g.Release(crouch);
        g.Step(3);
        Assert.False(walker.crouched);
    }

    [Fact]
    public void Captions_name_what_was_heard_with_an_arrow_to_where_it_came_from_and_fade()
    {
        // Both preferences are set before the level starts. The caption size is stored as an index
        // into CaptionSizes, which is why the label's font size is compared with entry 2 further
        // down.
        using var level = new LevelRun(1, prefs: p =>
        {
            p.SetInt(AccessSettings.CaptionsKey, 1);
            p.SetInt(AccessSettings.CaptionSizeKey, 2);
        });
        level.CloseBriefing();
        var h = level.Host;
        var rt = h.Runtime;
        h.Step(2);
        var audio = rt.Audio;
        // Directions are taken from the listener's own rotation, so the expected arrow angles hold
        // whichever way the player faces at the start of the level.
        var right = Vector3.Transform(Vector3.UnitX, audio.ListenerRotation);
        var ahead = Vector3.Transform(Vector3.UnitZ, audio.ListenerRotation);

        audio.PlayAt(audio.Sounds.Get(GameSounds.EnemyShot), audio.ListenerPosition + right * 12f, 1f, 1f, 60f);
        audio.PlayAt(audio.Sounds.Get(GameSounds.EnemySteps[0]), audio.ListenerPosition + ahead * 6f, 1f, 1f, 30f);
        // too far to matter: no caption for these steps
        audio.PlayAt(audio.Sounds.Get(GameSounds.EnemySteps[1]), audio.ListenerPosition - ahead * 40f, 1f, 1f, 60f);
        h.Step();

        var shown = Captions(rt);
        // Sorted by text because the order of the rows is not what is being tested. Comparing the
        // whole array also proves that the distant steps added no third caption.
        Assert.Equal(new[] { "FOOTSTEPS", "GUNFIRE" }, shown.Select(c => c.text).OrderBy(t => t).ToArray());
        var fire = shown.Single(c => c.text == "GUNFIRE");
        var steps = shown.Single(c => c.text == "FOOTSTEPS");
        // Arrow angles run anticlockwise from the right: 0 is right, 90 ahead, and 180 or -180
        // left.
        Assert.InRange(Angle(fire.arrow), -3f, 3f);        // to the right
        Assert.InRange(Angle(steps.arrow), 87f, 93f);      // ahead
        Assert.Equal(AccessSettings.CaptionSizes[2], fire.label.fontSize);

        // a burst is one caption, freshened, not a column of them
        for (int i = 0; i < 5; i++) { audio.PlayAt(audio.Sounds.Get(GameSounds.EnemyShot), audio.ListenerPosition + right * 12f, 1f, 1f, 60f); h.Step(); }
        Assert.Single(Captions(rt), c => c.text == "GUNFIRE");

        // The half second on top of show and fade time carries the clock past the end of the last
        // caption, so the sounds that follow start from an empty strip.
        h.Advance(CaptionStrip.ShowSeconds + CaptionStrip.FadeSeconds + 0.5f);
        Assert.Empty(Captions(rt));

        // told by what the sound is, not its name: a gun's own voice behind, the shot that hit the player from the left
        var voiced = Game.Tuning.GunTable.Current.Guns.FirstOrDefault(g => g.ShotSound != null)?.ShotSound;
        if (voiced != null) audio.PlayAt(audio.Sounds.Get(voiced), audio.ListenerPosition - ahead * 15f, 1f, 1f, 60f);
        audio.PlayAt(audio.Sounds.Get(GameSounds.PlayerHit), audio.ListenerPosition - right * 4f, 1f, 1f, 30f);
        h.Step();
        shown = Captions(rt);
        if (voiced != null) Assert.InRange(MathF.Abs(Angle(shown.Single(c => c.text == "GUNFIRE").arrow)), 87f, 93f);
        // Left sits where the angle wraps, so 179 and -179 are both right; the absolute value
        // accepts either.
        Assert.InRange(MathF.Abs(Angle(shown.Single(c => c.text == "YOU ARE HIT").arrow)), 177f, 180f);
        h.Advance(CaptionStrip.ShowSeconds + CaptionStrip.FadeSeconds + 0.5f);

        // turned off, the same sounds show nothing
        AccessSettings.Save(AccessSettings.Current with { Captions = false });
        audio.PlayAt(audio.Sounds.Get(GameSounds.Explosion), audio.ListenerPosition + right * 5f, 1f, 1f, 150f);
        h.Step(2);
        Assert.Empty(Captions(rt));
    }

    /// <summary>
    /// Brings the angle from 0 to 360 into -180 to 180, so that ranges around zero work: 358
    /// becomes -2 and 270 becomes -90, while exactly 180 stays as it is.
    /// </summary>
    static float Angle(Image arrow)
    {
        float z = arrow.transform.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Collects the captions on show by object name. A row that FindByName does not return counts
    /// as not showing, and the empty-strip assertions rest on that; a row that is found must have
    /// its text and arrow objects too.
    /// </summary>
    static List<(string text, Text label, Image arrow)> Captions(Runtime rt)
    {
        var list = new List<(string, Text, Image)>();
        for (int i = 0; i < CaptionStrip.Rows; i++)
        {
            var row = rt.FindByName("Caption" + i);
            if (row == null) continue;
            var label = rt.FindByName("Caption" + i + "Text")!.GetComponent<Text>()!;
            list.Add((label.text, label, rt.FindByName("Caption" + i + "Arrow")!.GetComponent<Image>()!));
        }
        return list;
    }

    [Theory]
    [InlineData(ColourVision.Deuteranopia)]
    [InlineData(ColourVision.Protanopia)]
    [InlineData(ColourVision.Tritanopia)]
    [InlineData(ColourVision.HighContrast)]
    public void Each_colour_vision_mode_keeps_what_must_be_told_apart_apart_as_that_eye_sees_it(ColourVision mode)
    {
        // high contrast is for every eye: checked as seen with full colour vision
        var eye = mode == ColourVision.HighContrast ? ColourVision.Normal : mode;
        (PaletteRole a, PaletteRole b)[] pairs =
        {
            (PaletteRole.HealthHigh, PaletteRole.HealthLow), (PaletteRole.Owned, PaletteRole.Locked), (PaletteRole.Enemy, PaletteRole.Friendly),
            (PaletteRole.Kill, PaletteRole.Hit), (PaletteRole.Headshot, PaletteRole.Kill),
        };
        // The pair has to stay at least 25 apart after both colours have gone through the eye's
        // matrix, so colours that merely look different to full vision do not pass.
        foreach (var (a, b) in pairs)
            Assert.True(Seen.Difference(Palette.Of(mode, a), Palette.Of(mode, b), eye) >= 25f, $"{a} and {b} in {mode}");
        // an enemy mark on the map's dark ground
        Assert.True(Seen.Difference(Palette.Of(mode, PaletteRole.Enemy), Color.Hex("#1A222C"), eye) >= 40f);
        // Neighbours touch on the wheel, so they are compared two by two, from 0 and 1 up to 7 and
        // 8.
        for (int k = 0; k < 8; k++)
            Assert.True(Seen.Difference(Palette.Sector(mode, k), Palette.Sector(mode, k + 1), eye) >= 25f, $"wheel sectors {k} and {k + 1} in {mode}");
    }

    [Fact]
    public void The_colours_of_old_run_together_for_a_red_green_eye_which_is_what_the_modes_mend()
    {
        // Keeps the smallest distance among the neighbouring sectors. One pair below 10 is enough
        // to show the problem, against the 25 demanded of the modes above.
        float worst = float.MaxValue;
        for (int k = 0; k < 8; k++)
            worst = MathF.Min(worst, Seen.Difference(Palette.Sector(ColourVision.Normal, k), Palette.Sector(ColourVision.Normal, k + 1), ColourVision.Deuteranopia));
        Assert.True(worst < 10f, $"two neighbouring sectors differ by {worst}");
    }

    [Fact]
    public void Normal_is_the_palette_the_game_always_had()
    {
        Assert.Equal(new Color(0.95f, 0.2f, 0.15f), Palette.Of(ColourVision.Normal, PaletteRole.Enemy));
        // At half health the blend factor is 0.5 * 1.4 - 0.2 = 0.5, which gives the midpoint
        // (0.625, 0.525, 0.25).
        Assert.Equal(Color.Lerp(new Color(0.9f, 0.2f, 0.15f), new Color(0.35f, 0.85f, 0.35f), 0.5f * 1.4f - 0.2f), Palette.Health(ColourVision.Normal, 0.5f));
        // An empty store has to read as the defaults, compared as a whole value, so a setting
        // whose fallback differs from Default fails here.
        Assert.Equal(AccessSettings.Default, AccessSettings.Read(NewStore()));
        Assert.Equal((1f, 1f), (AccessSettings.Default.EnemySpreadScale, AccessSettings.Default.EnemyDamageScale));
    }

    /// <summary>
    /// A new directory for each store keeps one test's preferences out of the next.
    /// </summary>
    static Engine.Prefs.PreferenceStore NewStore() =>
        new(System.IO.Path.Combine(FrontEndHost.NewDataDir(), "prefs.json"));

    [Theory]
    [InlineData(AccessSettings.TextScaleKey, 95)]
    [InlineData(AccessSettings.TextScaleKey, 400)]
    [InlineData(AccessSettings.ColourKey, 9)]
    [InlineData(AccessSettings.DifficultyKey, -1)]
    [InlineData(AccessSettings.CrosshairColourKey, 77)]
    public void A_stored_value_out_of_range_reads_as_the_default(string key, int value)
    {
        // An illegal value has to be dropped, not pulled to the nearest legal one: a text scale of
        // 400 cut down to the largest choice would fail. The whole settings value is compared, so
        // the other settings must stay at their defaults too.
        var p = NewStore();
        p.SetInt(key, value);
        Assert.Equal(AccessSettings.Default, AccessSettings.Read(p));
    }
}

/// <summary>Colours as an eye without one kind of cone sees them (Machado, Oliveira and Fernandes 2009, full
/// severity), compared by their distance in CIE L*a*b*.</summary>
static class Seen
{
    /// <summary>
    /// Row by row 3x3 matrices for linear red, green and blue. Each row adds up to about 1, so
    /// greys stay grey. HighContrast has no entry and would throw on lookup; callers pass Normal
    /// for it.
    /// </summary>
    static readonly Dictionary<ColourVision, float[]> Eyes = new()
    {
        [ColourVision.Normal] = new[] { 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f },
        [ColourVision.Protanopia] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        [ColourVision.Deuteranopia] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        [ColourVision.Tritanopia] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>
    /// Straight-line distance in L*a*b*, 0 for equal colours. Alpha plays no part.
    /// </summary>
    public static float Difference(Color x, Color y, ColourVision eye) => Vector3.Distance(Lab(x, eye), Lab(y, eye));

    /// <summary>
    /// Undoes the sRGB curve, since the matrices apply to linear light: 0.5 becomes about 0.214.
    /// The straight piece covers the darkest values.
    /// </summary>
    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Goes from sRGB to linear light, through the eye's matrix, to XYZ and then to L*a*b*. The
    /// order matters, because the matrix is only right on linear values.
    /// </summary>
    static Vector3 Lab(Color c, ColourVision eye)
    {
        var m = Eyes[eye];
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        // Some weights are negative or above 1, so a result can leave the displayable range: for
        // Protanopia pure green gives 1.05 here and pure blue -0.20. Clamping brings them to 1 and
        // 0.
        float seenR = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f);
        float seenG = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f);
        float seenB = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f);
        float x = 0.4124f * seenR + 0.3576f * seenG + 0.1805f * seenB, y = 0.2126f * seenR + 0.7152f * seenG + 0.0722f * seenB, z = 0.0193f * seenR + 0.1192f * seenG + 0.9505f * seenB;
        // Cube root for all but the darkest values, where a straight line takes over. The two meet
        // at the threshold, both near 0.207, so there is no jump.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        // Divides by the D65 white point, whose Y is 1 and needs no division. White therefore
        // gives 1 for all three and ends as lightness 100 with both colour axes near 0.
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
