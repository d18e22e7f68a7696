/*
 * Opens shipped levels, causes one event by hand (a landed shot, damage to the player, a long
 * quiet spell), steps the host and reads the screen back by object name. The feedback is expected
 * to appear and, for marks and arcs of a moment, to go again. The matching preference is then set
 * to 0 and the feedback must stay away. The briefing's own setting is checked on a fresh level,
 * since its text is ready as soon as the level opens.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.Accessibility;
using Game.FrontEnd;
using Game.LevelPlay;
using Kits.FirstPerson;
using Xunit;

namespace Enemies.Tests;

/// <summary>A fight that answers, on the shipped levels: the marks at the crosshair, the damage's direction, the
/// kill line, the map's pointer after a long quiet spell, the briefing's target, and the settings that turn each off.</summary>
public class FightFeedbackTests
{
    /// <summary>
    /// Fills the target slot of a ShotLanded. Its ApplyDamage is empty and its health stays at 10
    /// even in the kill rows, because the outcome comes from the head and killed flags.
    /// </summary>
    sealed class Target : IDamageable
    {
        public float hitPoints { get; set; } = 10f;
        public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackPos, Transform? attacker, bool isPlayer, bool isExplosion) { }
    }

    [Theory]
    [InlineData(false, false, CombatFeedback.MarkKind.Hit, PaletteRole.Hit, "hitmark", "")]
    [InlineData(false, true, CombatFeedback.MarkKind.Kill, PaletteRole.Kill, "hitmark", "ENEMY DOWN")]
    [InlineData(true, true, CombatFeedback.MarkKind.Headshot, PaletteRole.Headshot, "headmark", "HEADSHOT +100")]
    public void EachShotThatLandsShowsItsOwnMarkAndAKillItsLine(bool head, bool killed, CombatFeedback.MarkKind kind, PaletteRole role,
        string sprite, string line)
    {
        using var level = new ShippedLevel(2);
        var h = level.Host;
        // No gun is fired: the hook is called directly, so the opened level must already have
        // installed it.
        WeaponBehavior.ShotLandedHook!(new ShotLanded(new Target(), head, killed, Vector3.Zero));
        h.Step();
        var fb = CombatFeedback.Instance!;
        Assert.Equal(kind, fb.Shown);
        var mark = h.Runtime.FindByName("HitMarker")!.GetComponent<Image>()!;
        Assert.Equal(sprite, mark.sprite);
        // Both colours are forced to full alpha, so a mark that has begun to fade still matches on
        // its hue.
        Assert.Equal(Palette.Of(role).WithAlpha(1f), mark.color.WithAlpha(1f));
        Assert.Equal(line.Length > 0, h.IsActive("KillLine"));
        if (line.Length > 0) Assert.Equal(line, h.TextOf("KillLine"));
        h.Advance(2f);
        // Both must be gone before the second half, or a leftover mark would look like one shown
        // against the setting.
        Assert.False(h.IsActive("HitMarker") || h.IsActive("KillLine"));

        // turned off in the settings: nothing shows
        PlayerPrefs.SetInt(FeedbackSettings.Key(Feedback.HitMarkers), 0);
        PlayerPrefs.SetInt(FeedbackSettings.Key(Feedback.KillLine), 0);
        WeaponBehavior.ShotLandedHook!(new ShotLanded(new Target(), head, killed, Vector3.Zero));
        h.Step();
        Assert.False(h.IsActive("HitMarker") || h.IsActive("KillLine"));
    }

    /// <summary>
    /// Each row is an offset seen from the player's view and the bearing expected for it, clockwise
    /// from straight ahead: right is 90, left is -90, behind is 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 1f, 0f)]
    public void AHitOnThePlayerPointsTheArcAtWhereItCameFrom(float right, float ahead, float bearing)
    {
        using var level = new ShippedLevel(2);
        var h = level.Host;
        var player = level.Player.gameObject.GetComponentInChildren<FPSPlayer>()!;
        var view = level.Look.transform;
        var r = Vector3.Transform(Vector3.UnitX, view.rotation);
        var f = Vector3.Transform(Vector3.UnitZ, view.rotation);
        // The view's axes are flattened to the ground, which can shorten them, so the next line
        // normalises them before scaling. The row (1, 0) then gives a source exactly 8 units to
        // the right.
        r.Y = f.Y = 0;
        player.ApplyDamage(1f, view.position + Vector3.Normalize(r) * right * 8f + Vector3.Normalize(f) * ahead * 8f);
        h.Step();
        Assert.True(h.IsActive("DamageMarker"));
        float got = CombatFeedback.Instance!.DamageBearing;
        // DeltaAngle wraps the difference, so 270 agrees with -90 and -180 with 180.
        float diff = MathF.Abs(Mathf.DeltaAngle(bearing, got));
        Assert.True(diff < 8f, $"the arc points at {got}, not {bearing}");
        h.Advance(2f);
        Assert.False(h.IsActive("DamageMarker"));
        PlayerPrefs.SetInt(FeedbackSettings.Key(Feedback.DamageDirection), 0);
        player.ApplyDamage(1f, view.position + r * 8f);
        h.Step();
        Assert.False(h.IsActive("DamageMarker"));
    }

    [Fact]
    public void LevelOnesBriefingNamesTheDeerAndTheMapPointsToItAfterFortyFiveQuietSeconds()
    {
        // The briefing is left open so that its target line can be read, and is closed by hand
        // below.
        using var level = new ShippedLevel(1, closeBriefing: false);
        var h = level.Host;
        Assert.Equal("TARGET: KILL 1 DEER", h.TextOf("missionTarget"));
        level.CloseBriefing();
        var map = Game.LevelPlay.GameplayControl.instance!.minimap!.GetComponent<Minimap>()!;
        // a player who looks nowhere useful: nothing is seen, and the deer makes no sound
        map.view = null;
        // Stops two seconds short of the limit, where the arc must still be absent; the next three
        // seconds end one second past it.
        h.Advance(Minimap.ArcAfterSeconds - 2f);
        Assert.False(map.ShowsArc);
        h.Advance(3f);
        Assert.True(map.ShowsArc);
        var deer = GameObject.Find("Deer")!.transform.position - level.Player.position;
        // Atan2 with X first makes +Z zero and +X 90 degrees. The added 360 and the remainder
        // bring it into 0 to 360: a deer due -X gives -90, then 270.
        float toward = (MathF.Atan2(deer.X, deer.Z) * 180f / MathF.PI + 360f) % 360f;
        float diff = MathF.Abs(Mathf.DeltaAngle(toward, map.ArcBearing));
        Assert.True(diff < 10f, $"the arc points at {map.ArcBearing}, the deer is at {toward}");
        PlayerPrefs.SetInt(FeedbackSettings.Key(Feedback.EnemyDirection), 0);
        // The arc is already showing here, so the setting has to take it away during play, within
        // half a second.
        h.Advance(0.5f);
        Assert.False(map.ShowsArc);
    }

    [Fact]
    public void WithTheTargetTurnedOffTheBriefingNamesNone()
    {
        // The preference goes in through the before callback, because setting it after the
        // constructor returns would come after the briefing has its text.
        using var level = new ShippedLevel(1, closeBriefing: false, before: rt => rt.Prefs.SetInt(FeedbackSettings.Key(Feedback.BriefingTarget), 0));
        Assert.False(level.Host.IsActive("missionTarget"));
    }
}
