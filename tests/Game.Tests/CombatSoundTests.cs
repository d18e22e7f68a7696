/*
 * Runs a headless game frame by frame, mixes its audio into sample buffers and judges what comes
 * out. Sounds are checked in two ways: by numbers worked out from the samples (peak, energy,
 * brightness, ring time) and by the Played list, which records clip, kind, pan and muffling as
 * sounds start. Tests of a single action note Played.Count first and skip that many entries, so
 * older sounds don't count. Where a setting or panel has just changed, a short stretch is usually
 * mixed and thrown away before the one that is measured. A mixer has to be attached before the
 * sound under test starts, or there are no samples to read.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Game.FrontEnd;
using Game.Player;
using Game.Shared;
using Game.Tests.Kit;
using Game.Tuning;
using Xunit;

namespace Game.Tests;

/// <summary>What a player hears of a fight, read from the mixer's samples: the guns' voices, distance and walls,
/// the volume sliders, being hit, and the silence of a level held by a panel.</summary>
public class CombatSoundTests
{
    /// <summary>Mixes <paramref name="seconds"/> of output (left channel) along with the frames, as the desktop host does.</summary>
    static float[] Listen(HeadlessHost host, AudioMixer mixer, float seconds, bool step = true)
    {
        var left = new List<float>();
        // 735 stereo frames are one sixtieth of a second at 44100 Hz, so one block goes with one
        // game step. A mixer attached at another rate would drift away from game time.
        var block = new float[735 * 2];
        // The length is rounded to whole frames: 0.2 s gives 12 blocks and 8820 samples of the
        // left channel.
        for (int f = 0; f < (int)MathF.Round(seconds * 60f); f++)
        {
            if (step) host.Step();
            mixer.Mix(block);
            for (int i = 0; i < block.Length; i += 2) left.Add(block[i]);
        }
        return left.ToArray();
    }

    /// <summary>
    /// A sum, not a mean, so it grows with length: compare only stretches of equal duration.
    /// </summary>
    static double Energy(float[] s) { double e = 0; foreach (float x in s) e += x * x; return e; }
    static float Peak(float[] s) => s.Length == 0 ? 0f : s.Max(MathF.Abs);

    /// <summary>Share of the energy above about 1.5 kHz: the brightness of a sound.</summary>
    static float Brightness(float[] s, int rate = 44100)
    {
        // A one-pole low-pass filter; at 44100 Hz the factor a is about 0.81. What the filter
        // leaves behind, x - lp, is taken as the high part.
        float a = MathF.Exp(-2f * MathF.PI * 1500f / rate), lp = 0f;
        double all = 0, high = 0;
        foreach (float x in s) { lp = lp * a + x * (1f - a); all += x * x; high += (x - lp) * (x - lp); }
        // Dividing by the whole energy cancels the level, so the same sound at half volume gives
        // the same figure. Silence gives 0 instead of a division by zero.
        return all > 0 ? (float)(high / all) : 0f;
    }

    /// <summary>Seconds from the loudest 5 ms until the sound stays 30 dB under it: how long it rings.</summary>
    static float RingTime(float[] s, int rate = 44100)
    {
        // Integer division: 220 samples at 44100 Hz, just under 5 ms. A shorter remainder at the
        // end is dropped, and a buffer with no full window makes Max throw.
        int w = rate / 200;
        var rms = new List<float>();
        for (int i = 0; i + w <= s.Length; i += w)
        {
            double e = 0;
            for (int k = i; k < i + w; k++) e += s[k] * s[k];
            rms.Add((float)Math.Sqrt(e / w));
        }
        int top = rms.IndexOf(rms.Max());
        // 0.0316 is 10^(-30/20), the amplitude ratio of -30 dB.
        float floor = rms[top] * 0.0316f;
        int last = top;
        // Runs to the end without stopping at the first quiet window, so an echo that rises above
        // the floor again still counts as ringing.
        for (int i = top; i < rms.Count; i++) if (rms[i] > floor) last = i;
        // Counts the loudest window itself, so the result is at least one window, even for
        // silence. That keeps the ratio of two ring times from dividing by zero.
        return (last - top + 1) * w / (float)rate;
    }

    /// <summary>
    /// Plays the gun's shot clip once in a world of its own, so no earlier sound colours the
    /// figures. The ring can't come out longer than the two seconds listened to.
    /// </summary>
    static (float bright, float ring) VoiceOf(string gun)
    {
        using var world = new World();
        var rig = world.Rig(new Vector3(0, 0, 0));
        var mixer = world.Rt.Audio.AttachMixer(44100);
        var source = new GameObject(world.Rt, "Gun").AddComponent<AudioSource>();
        world.Frames();
        source.PlayOneShot(Sounds.Get(GunTable.Current.Guns.Single(g => g.Name == gun).ShotSound!), 1f);
        var s = Listen(world.Host, mixer, 2f);
        return (Brightness(s), RingTime(s));
    }

    /// <summary>
    /// Each unordered pair comes once, and no gun is paired with itself: guns A, B and C give AB,
    /// AC and BC. A gun added to the shipped table is compared with the others without a change
    /// here.
    /// </summary>
    public static TheoryData<string, string> GunPairs()
    {
        var d = new TheoryData<string, string>();
        var guns = GunTable.Shipped.Guns;
        for (int i = 0; i < guns.Count; i++)
            for (int j = i + 1; j < guns.Count; j++) d.Add(guns[i].Name, guns[j].Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(GunPairs))]
    public void EveryGunsReportIsToldApartByItsSpectrumOrItsRingNotOnlyByItsLevel(string a, string b)
    {
        var va = VoiceOf(a);
        var vb = VoiceOf(b);
        // Brightness is a share between 0 and 1, so its gap is absolute; ring times are compared
        // as a ratio. Rings of 100 and 140 ms pass at 1.4, while 100 and 125 ms need the spectrum
        // to differ. Neither figure depends on loudness.
        bool spectrum = MathF.Abs(va.bright - vb.bright) > 0.06f;
        bool envelope = MathF.Max(va.ring, vb.ring) / MathF.Min(va.ring, vb.ring) > 1.3f;
        Assert.True(spectrum || envelope,
            $"{a}: brightness {va.bright:0.000}, rings {va.ring * 1000:0} ms; {b}: brightness {vb.bright:0.000}, rings {vb.ring * 1000:0} ms");
    }

    [Fact]
    public void EachGunInHandFiresItsOwnVoiceTheShotgunsPelletsAsOneHeavyReport()
    {
        using var world = new World();
        var rig = world.Rig(new Vector3(0, 0, 0), 0f, 1, 2, 3, 4, 5, 6);
        world.Frames(2);
        var audio = world.Rt.Audio;
        for (int slot = 1; slot <= 6; slot++)
        {
            var gun = GunTable.Current.Slot(slot);
            Assert.True(rig.Weapons.SelectWeapon(slot));
            world.Seconds(1f);
            // Counted after the second given to the switch, so sounds of drawing the gun stay out
            // of the shots below.
            int before = audio.Played.Count;
            world.Rt.Input.SetMouseButton(0, true);
            // The button is down for this call only, which makes one trigger pull; holding it
            // longer could let an automatic gun fire again.
            world.Frames();
            world.Rt.Input.SetMouseButton(0, false);
            world.Frames();
            var shots = audio.Played.Skip(before).Where(p => p.Kind == SoundKind.Gunfire).ToList();
            // one report a trigger pull, the shotgun's eight pellets included
            Assert.Single(shots);
            Assert.Equal(gun.ShotSound, shots[0].Clip);
        }
        // the shotgun's report is the heaviest of the guns: most of its energy low, and a long tail
        var shotgun = VoiceOf("Breacher Shotgun");
        foreach (var g in new[] { "P9 Pistol", "Viper SMG", "M4 Assault Rifle" })
        {
            var other = VoiceOf(g);
            Assert.True(shotgun.bright < other.bright && shotgun.ring > other.ring, $"shotgun {shotgun} vs {g} {other}");
        }
    }

    [Fact]
    public void SwitchingGunsAndAnEmptyTriggerAreHeard()
    {
        using var world = new World();
        var rig = world.Rig(new Vector3(0, 0, 0), 0f, 1, 4);
        world.Frames(2);
        var audio = world.Rt.Audio;
        int before = audio.Played.Count;
        rig.Weapons.SelectWeapon(4);
        // The switch sound may come with others, so it is looked for among the new entries and not
        // expected alone.
        world.Frames();
        Assert.Contains(audio.Played.Skip(before), p => p.Clip == GameSounds.Switch && p.Kind == SoundKind.Handling);

        var gun = rig.Weapons.Slot(4)!;
        gun.ammo = 0;
        // The reserve is emptied as well as the magazine, so there is nothing to reload from when
        // the trigger is pulled.
        gun.reserveAmmo = 0;
        world.Seconds(1f);
        before = audio.Played.Count;
        world.Rt.Input.SetMouseButton(0, true);
        world.Frames();
        world.Rt.Input.SetMouseButton(0, false);
        world.Frames();
        var after = audio.Played.Skip(before).Select(p => p.Clip).ToList();
        Assert.Contains(GameSounds.Dry, after);
        Assert.DoesNotContain(GameSounds.Click, after); // not the menu's button click
    }

    /// <summary>The energy of an enemy's shot heard from <paramref name="metres"/> ahead, with or without a wall half way.</summary>
    static (double energy, float bright, bool muffled) EnemyShotFrom(float metres, bool wall = false)
    {
        using var world = new World();
        world.Rig(new Vector3(0, 0, 0));
        world.Frames(2);
        var audio = world.Rt.Audio;
        var mixer = audio.AttachMixer(44100);
        // The shot and the wall are placed from the listener, not from the rig's origin, so the
        // distance heard is exactly the metres asked for.
        Vector3 ears = audio.ListenerPosition;
        // The wall is centred on the straight line from ears to gun: for 12 m it stands 6 m ahead,
        // 8 m wide, 6 m high and 0.4 m thick.
        if (wall) world.Box(ears + new Vector3(0, 0, metres / 2f), new Vector3(8, 6, 0.4f));
        var enemy = new GameObject(world.Rt, "Enemy");
        enemy.transform.position = ears + new Vector3(0, 0, metres);
        var gun = enemy.AddComponent<AudioSource>(a => { a.spatialBlend = 1f; a.maxDistance = 60f; });
        world.Frames();
        gun.PlayOneShot(Sounds.Get(GameSounds.EnemyShot), 1f);
        // Read straight after the call, while the shot is still the last entry of Played.
        bool muffled = audio.Played[^1].Muffled;
        var s = Listen(world.Host, mixer, 1f);
        return (Energy(s), Brightness(s), muffled);
    }

    [Fact]
    public void AShotOneTenAndFortyMetresAwayIsHeardAtTheLevelsOfItsReach()
    {
        var reach = SoundReachTable.Shipped.Reach[SoundKind.Gunfire];
        // The reference for both distances. It stands for full level as long as Near is at least 1
        // m, which the formula below relies on.
        double at1 = EnemyShotFrom(1f).energy;
        foreach (float d in new[] { 10f, 40f })
        {
            // Level falls with the inverse of distance beyond Near and is flat inside it. With a
            // Near of 5 m, 10 m would give about -6 dB and 40 m about -18 dB. The measured side
            // uses 10 * log10 because energy is already amplitude squared.
            double expected = 20 * Math.Log10(reach.Near / Math.Max(d, reach.Near));
            double heard = 10 * Math.Log10(EnemyShotFrom(d).energy / at1);
            Assert.True(Math.Abs(heard - expected) < 0.5, $"{d} m: {heard:0.0} dB, expected {expected:0.0} dB");
        }
        // past the 60 m the enemy's source gives, a shot is still heard: the kind's reach decides
        Assert.True(EnemyShotFrom(80f).energy > 0);
    }

    [Fact]
    public void TheSameShotBehindAWallIsQuieterAndDarker()
    {
        var open = EnemyShotFrom(12f);
        var walled = EnemyShotFrom(12f, wall: true);
        Assert.False(open.muffled);
        Assert.True(walled.muffled);
        double db = 10 * Math.Log10(walled.energy / open.energy);
        // -8 dB means that less than about 16 % of the energy is left. Brightness is checked apart
        // from it, since a mere drop in volume would leave that share unchanged.
        Assert.True(db < -8, $"behind the wall {db:0.0} dB");
        Assert.True(walled.bright < open.bright * 0.6f, $"brightness {walled.bright:0.000} behind the wall, {open.bright:0.000} in the open");
    }

    [Fact]
    public void TheVolumeSlidersOfThePausePanelScaleWhatIsHeardAndAreKept()
    {
        using var run = new LevelRun(3);
        run.CloseBriefing();
        run.Host.Step(30);
        var audio = run.Host.Runtime.Audio;
        var mixer = audio.AttachMixer(44100);
        var hum = new GameObject(run.Host.Runtime, "Hum").AddComponent<AudioSource>(a =>
        {
            // A constant 0.2 has no dips, so the peak of any stretch shows the gain directly,
            // wherever the loop stands. The 2000 samples last about 91 ms, hence the loop.
            a.clip = new AudioClip("hum", Enumerable.Repeat(0.2f, 2000).ToArray(), 22050, SoundKind.Reload);
            a.loop = true;
        });
        hum.Play();
        run.Control.MusicOn(); // music off: only the hum
        Listen(run.Host, mixer, 0.2f);
        // The level with the sliders untouched; the 50 % check further down is a ratio to it.
        float full = Peak(Listen(run.Host, mixer, 0.2f));
        Assert.True(full > 0.1f);

        run.PressEscape();
        run.Host.Click("PauseVolume");
        Assert.True(run.Host.IsActive(VolumePanel.PanelName));
        run.Host.Click("VolumeMaster"); // the middle of the track: 50 %
        Assert.Equal(50, run.Prefs.GetInt(VolumeSettings.MasterKey));
        run.Host.Click("VolumeClose");
        // The panel holds the world's sounds while it is up, so the level has to resume before the
        // hum can be measured.
        run.PressEscape();
        Listen(run.Host, mixer, 0.2f);
        Assert.InRange(Peak(Listen(run.Host, mixer, 0.2f)) / full, 0.48f, 0.52f);

        // effects at 0: the world is silent, and the next run starts with the sliders where they were left
        VolumeSettings.Set(run.Host.Runtime, VolumeSettings.EffectsKey, 0f);
        Listen(run.Host, mixer, 0.1f);
        Assert.Equal(0f, Peak(Listen(run.Host, mixer, 0.2f)));
        var kept = VolumeSettings.Read(run.Prefs);
        Assert.Equal(new VolumeSettings(50, 0, 100), kept);
        // the SOUND switch still silences everything on top of the sliders
        VolumeSettings.Set(run.Host.Runtime, VolumeSettings.EffectsKey, 1f);
        run.Control.SoundOn();
        Listen(run.Host, mixer, 0.1f);
        Assert.Equal(0f, Peak(Listen(run.Host, mixer, 0.2f)));
    }

    [Fact]
    public void NothingInTheWorldSoundsWhileAPanelHoldsGameTime()
    {
        // Music is stored as off, so a peak of exactly 0 can be demanded of the whole mix.
        using var run = new LevelRun(3, soldiers: 2, prefs: p => p.SetInt(Keys.Music, 0));
        var rt = run.Host.Runtime;
        var audio = rt.Audio;
        var mixer = audio.AttachMixer(44100);
        // the briefing: the level waits behind it, silent
        run.Host.StepUntil(() => run.Host.IsActive("missionPanel"), 5, "the briefing");
        int before = audio.Played.Count;
        // Silent samples and an empty list are both needed: a world sound could be started yet
        // held, and would then show only in Played.
        Assert.Equal(0f, Peak(Listen(run.Host, mixer, 3f)));
        Assert.DoesNotContain(audio.Played.Skip(before), p => SoundKinds.IsWorld(p.Kind));

        run.Host.Step();
        before = audio.Played.Count;
        run.Host.Click("Disable_missionPanel");
        Assert.Contains(audio.Played.Skip(before), p => p.Clip == GameSounds.Click); // START MISSION clicks
        Listen(run.Host, mixer, 0.3f);

        // a world sound that goes on (the low-health heartbeat) is held by the pause panel and comes back after
        var player = GameObject.FindObjectOfType<Kits.FirstPerson.FPSPlayer>()!;
        // Set directly and not through ApplyDamage, so no hit sound is mixed in with the
        // heartbeat.
        player.hitPoints = 20f;
        Listen(run.Host, mixer, 0.5f);
        // A heartbeat has gaps, so the peak is taken over a stretch and not at one moment.
        Assert.True(Peak(Listen(run.Host, mixer, 1.2f)) > 0.02f, "the heartbeat");
        run.PressEscape();
        Listen(run.Host, mixer, 0.1f);
        before = audio.Played.Count;
        Assert.Equal(0f, Peak(Listen(run.Host, mixer, 1.5f)));
        Assert.DoesNotContain(audio.Played.Skip(before), p => SoundKinds.IsWorld(p.Kind));
        run.PressEscape();
        Assert.True(Peak(Listen(run.Host, mixer, 1.5f)) > 0.02f, "the heartbeat again after the pause");
    }

    [Fact]
    public void BeingHitIsHeardFromWhereTheShotCameAndLowHealthBeatsUntilHealthIsBack()
    {
        using var world = new World();
        var rig = world.Rig(new Vector3(0, 0, 0));
        world.Frames(2);
        var audio = world.Rt.Audio;
        var player = rig.Player;
        Vector3 ears = audio.ListenerPosition;
        // The expected sign of the pan: +1 for a shot from the right (positive X), -1 from the
        // left. A centred sound has sign 0 and fails either way.
        foreach (var (from, side) in new[] { (new Vector3(15, 0, 0), 1), (new Vector3(-15, 0, 2), -1) })
        {
            int before = audio.Played.Count;
            player.ApplyDamage(5f, ears + from);
            // Single also demands that one hit makes one hit sound. No frame is stepped in
            // between, so it must be recorded within ApplyDamage.
            var hit = audio.Played.Skip(before).Single(p => p.Clip == GameSounds.PlayerHit);
            Assert.Equal(side, Math.Sign(hit.Pan));
            Assert.True(MathF.Abs(hit.Pan) > 0.5f, $"pan {hit.Pan}");
            Assert.True(hit.Heard > 0.5f, $"heard {hit.Heard}");
        }

        var heart = rig.Root.GetComponents<AudioSource>().Single(a => a.clip?.name == GameSounds.Heartbeat);
        world.Frames();
        Assert.False(heart.isPlaying);
        // The amount is whatever lies above 20, so the earlier hits don't matter: from 90 points
        // it would be 70.
        player.ApplyDamage(player.hitPoints - 20f, ears + new Vector3(0, 0, 10));
        world.Frames();
        Assert.True(heart.isPlaying, "low health beats");
        player.HealPlayer(50f);
        world.Frames();
        Assert.False(heart.isPlaying, "health back: the beat stops");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithMusicOffALevelOpensSilentNotWithABlipOfItsMusic(int music)
    {
        AudioMixer? mixer = null;
        float[]? opening = null;
        // The callback has run by the time the constructor returns, so mixer is set when Listen
        // uses it.
        using var run = new LevelRun(3, prefs: p => p.SetInt(Keys.Music, music), before: rt => mixer = rt.Audio.AttachMixer(44100));
        // the mixer was there before the scene was built: what the first frames start is what a player hears
        opening = Listen(run.Host, mixer!, 0.5f);
        // The whole list is searched, with no count taken before, because music started while the
        // scene was built must be found too.
        bool played = run.Host.Runtime.Audio.Played.Any(p => p.Clip == GameSounds.LevelMusic);
        Assert.Equal(music == 1, played);
        if (music == 0) Assert.Equal(0f, Peak(opening));
        else Assert.True(Peak(opening) > 0.02f);
    }
}
