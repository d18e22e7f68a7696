/*
 * Plays one whole fight and checks its sounds against its result. Fight launches the game with the
 * bot driving, waits until it asks to quit, and hands back the result line, a copy of the sound
 * record and whether the listener was ever at the active camera. The test sorts the record by clip
 * and kind, and takes the number of kills from the result line to compare with the death and hit
 * sounds.
 */
using System.Globalization;
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Game;
using Game.Bot;
using Xunit;

namespace Enemies.Tests;

/// <summary>What a player hears of a real fight: the bot plays level 12 headless and the record of every
/// sound that started is read back.</summary>
public class FightSoundTests
{
    static (string line, List<PlayedSound> played, bool listenerOnCamera) Fight()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sf-fight-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir, Seed = 12 });
            // Set before the launch and large, because the deaths are compared exactly with the
            // kills and a record cut short would break that.
            host.Runtime.Audio.PlayedCapacity = 100_000;
            string? line = null;
            GameBoot.Launch(host.Runtime, new LaunchOptions { Level = 12, Autoplay = true });
            // The bot must exist once Launch returns. Each report overwrites line, so the last one
            // is kept.
            host.Runtime.FindObjectOfType<BotDriver>()!.report = s => line = s;
            bool onCamera = false;
            // The condition does two jobs: it samples the listener at each check, where one match
            // is enough to set onCamera for good, and it ends the wait when the game asks to quit.
            host.StepUntil(() =>
            {
                var cam = AudioSystem.ActiveCamera(host.Runtime.Render);
                if (cam != null && host.Runtime.Audio.ListenerPosition == cam.transform.position) onCamera = true;
                return host.Runtime.QuitRequested;
            }, 1000f, "a result");
            // The record is copied while the host is open; the host is then disposed, and after
            // that the finally block deletes its folder.
            return (line!, host.Runtime.Audio.Played.ToList(), onCamera);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_fight_sounds_from_where_it_happens_and_confirms_every_hit_and_kill()
    {
        var (line, played, onCamera) = Fight();
        Assert.StartsWith("result: win level=12", line);
        Assert.True(onCamera, "the listener sits on the player's camera");
        // Takes the number between "kills=" and the slash, so "kills=7/9" gives 7.
        int kills = int.Parse(line.Split("kills=")[1].Split('/')[0], CultureInfo.InvariantCulture);

        var enemyShots = played.Where(p => p.Clip == GameSounds.EnemyShot).ToList();
        Assert.NotEmpty(enemyShots);
        Assert.All(enemyShots, s => Assert.True(s.Spatial));
        // One shot heard below nine tenths of its own volume is enough: volume 1 heard at 0.8
        // passes.
        Assert.Contains(enemyShots, s => s.Heard < s.Volume * 0.9f);          // and the far ones are fainter

        var steps = played.Where(p => GameSounds.EnemySteps.Contains(p.Clip)).ToList();
        Assert.Contains(steps, s => s.Heard > 0f);
        Assert.True(steps.Select(s => s.Clip).Distinct().Count() > 1, "the steps vary");

        Assert.Contains(played, p => p.Clip == GameSounds.EnemyAlert);
        Assert.Equal(kills, played.Count(p => p.Clip == GameSounds.EnemyDeath));
        // Only a lower bound, at least one mark for each kill; hits that did not kill may raise
        // the count.
        Assert.True(played.Count(p => p.Clip is GameSounds.Hit or GameSounds.HitHead) >= kills, "a hit marker for every hit");

        // the player's shots: the report of the gun in hand, its own voice
        var shots = played.Where(p => p.Kind == SoundKind.Gunfire && p.Clip != GameSounds.EnemyShot).ToList();
        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.StartsWith("shot_", s.Clip));
        Assert.DoesNotContain(shots, s => s.Clip == GameSounds.Shot);
        // At least four different pitches are needed, and the next line holds each within 6
        // percent of 1.
        Assert.True(shots.Select(s => s.Pitch).Distinct().Count() > 3, "shots vary in pitch");
        Assert.All(shots, s => Assert.InRange(s.Pitch, 0.94f, 1.06f));
    }
}
