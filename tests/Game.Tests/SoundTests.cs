/*
 * Checks sound in two ways: by running the level or the front end and measuring the mixer's
 * output, and by reading the samples of registered clips directly. For the first, Ears attaches a
 * mixer to the host and moves game and sound forward together in Listen, gathering its measures
 * until Reset. Tests pair those measures with the audio system's Played log, which tells whether a
 * clip was started at all as opposed to merely audible. For the second, Bank fills a sound bank
 * that needs no running game.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Game.FrontEnd;
using Game.Shared;
using Xunit;

namespace Game.Tests;

/// <summary>What the game sounds like, read from the mixed samples and the sound data, with no device.</summary>
public class SoundTests
{
    /// <summary>Mixes along with the frames, as the desktop host does: one 60th of a second per frame.</summary>
    sealed class Ears
    {
        readonly HeadlessHost host;
        public readonly AudioMixer Mixer;
        readonly float[] block;
        /// <summary>
        /// Both channels feed these. Sum adds up absolute sample values since the last Reset, so it
        /// grows with listening time and is only good for telling sound from silence.
        /// </summary>
        public float Peak, Sum;
        public long Frames;
        public float PeakLeftMinusRight;

        public Ears(HeadlessHost host)
        {
            this.host = host;
            Mixer = host.Runtime.Audio.AttachMixer(44100);
            // 44100 / 60 = 735 sample frames per game frame, doubled because left and right are
            // interleaved.
            block = new float[735 * 2];
        }

        /// <summary>
        /// Clears the measures but not the voices, so a sound still ringing will count in the next
        /// window too.
        /// </summary>
        public void Reset() { Peak = Sum = PeakLeftMinusRight = 0; Frames = 0; }

        /// <summary>
        /// Time is rounded to whole 60ths: 0.2 s is 12 frames, and anything below 1/120 s is none.
        /// The host steps before the mix, so a sound started in a frame is heard in that frame's
        /// block.
        /// </summary>
        public void Listen(float seconds)
        {
            int frames = (int)MathF.Round(seconds * 60f);
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                Mixer.Mix(block);
                for (int k = 0; k < block.Length; k += 2)
                {
                    float l = block[k], r = block[k + 1];
                    Peak = MathF.Max(Peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
                    Sum += MathF.Abs(l) + MathF.Abs(r);
                    PeakLeftMinusRight = MathF.Max(PeakLeftMinusRight, MathF.Abs(l - r));
                }
                Frames += block.Length / 2;
            }
        }

        /// <summary>
        /// A voice marked Stopping does not count, so a clip is unheard as soon as it has been told
        /// to stop, even while its voice is still listed.
        /// </summary>
        public bool Hears(string clip) => Mixer.Voices.Any(v => v.Clip.name == clip && !v.Stopping);
    }

    /// <summary>
    /// The preference is written first because AdjustSound is what makes the running level act on
    /// it.
    /// </summary>
    static void Music(LevelRun run, bool on) { run.Prefs.SetInt(Keys.Music, on ? 1 : 0); run.Control.AdjustSound(); }
    static void Sound(LevelRun run, bool on) { run.Prefs.SetInt(Keys.Sound, on ? 1 : 0); run.Control.AdjustSound(); }

    [Fact]
    public void TheLevelPlaysItsOwnMusicAndTheSettingsSilenceWhatTheySay()
    {
        using var run = new LevelRun(3);
        var ears = new Ears(run.Host);
        ears.Listen(1f);
        Assert.True(ears.Hears(GameSounds.LevelMusic), "the level's music plays: " + string.Join(",", ears.Mixer.Voices.Select(v => v.Clip.name)) + " / " + string.Join(",", run.Host.Runtime.Audio.Played.Select(p => p.Clip)));
        Assert.True(ears.Sum > 0f);

        // music off: the music stops, other sounds still play
        Music(run, false);
        ears.Listen(0.5f);
        Assert.False(ears.Hears(GameSounds.LevelMusic));
        // Reset comes after half a second of listening so that the tail of the stopped music
        // cannot spoil the exact zero expected next.
        ears.Reset();
        ears.Listen(0.5f);
        Assert.Equal(0f, ears.Peak);
        run.Control.UiSound();
        ears.Listen(0.2f);
        Assert.True(ears.Peak > 0.01f, "sound effects still play with the music off");

        // sound off: nothing at all, music back on or not
        Music(run, true);
        Sound(run, false);
        // Lets the earlier click and the restarted music die away before the silent window is
        // measured.
        ears.Listen(0.2f);
        ears.Reset();
        run.Control.UiSound();
        ears.Listen(1f);
        Assert.Equal(0f, ears.Peak);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheResultPanelsHaveTheirStingsWhichTheSoundSettingSilences(bool win, bool sound)
    {
        using var run = new LevelRun(3, prefs: p => p.SetInt(Keys.Sound, sound ? 1 : 0));
        var ears = new Ears(run.Host);
        ears.Listen(0.5f);
        // Played keeps growing through the run, so its length here marks where the result panel's
        // sounds begin.
        int before = run.Host.Runtime.Audio.Played.Count;
        if (win) run.Win(); else run.Lose();
        var after = run.Host.Runtime.Audio.Played.Skip(before).Select(p => p.Clip).ToList();
        string sting = win ? GameSounds.Win : GameSounds.Lose;
        // With sound off the sting must not be started at all. The menu coins below differ: their
        // clip is logged either way and only the mix falls silent.
        Assert.Equal(sound, after.Contains(sting));
        if (win) Assert.Equal(sound, after.Contains(GameSounds.Coin));

        // the lose panel turns the listener down to hush the level; the sting is still heard, unless sound is off
        if (!win) Assert.Equal(0f, AudioListener.volume);
        ears.Reset();
        ears.Listen(1f);
        Assert.Equal(sound, ears.Peak > 0.05f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void CoinsPaidOnTheMenuAreHeardAsTheSoundSettingAllows(int sound, bool heard)
    {
        // Music is off in both cases, so any peak after the payment comes from the coins.
        using var app = new FrontEndHost(scene: 1, seed: FrontEndHost.Returning(p => { p.SetInt(Keys.Sound, sound); p.SetInt(Keys.Music, 0); }));
        var ears = new Ears(app.Host);
        ears.Listen(0.5f);
        Assert.Equal(0f, ears.Peak); // music off: the menu is quiet until the coins come
        int before = app.Rt.Audio.Played.Count;
        MainMenuUI.instance!._GetCoins(500);
        ears.Reset();
        ears.Listen(0.5f);
        Assert.Contains(app.Rt.Audio.Played.Skip(before), p => p.Clip == GameSounds.Coin);
        Assert.Equal(heard, ears.Peak > 0.05f);
    }

    static SoundBank Bank()
    {
        var bank = new SoundBank();
        GameSounds.Register(bank);
        return bank;
    }

    /// <summary>
    /// Names are read from the registered sounds, so a newly registered clip gets its own test case
    /// without an edit here.
    /// </summary>
    public static TheoryData<string> AllSounds()
    {
        var d = new TheoryData<string>();
        foreach (var n in Bank().Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void EverySoundIsWithinFullScaleAndStartsAndEndsInSilence(string name)
    {
        var s = Bank().Get(name).Samples;
        Assert.NotEmpty(s);
        // Peaks must lie between 0.2 and 0.98. The ends must be near zero because a waveform that
        // starts or stops abruptly is heard as a click.
        float peak = s.Max(MathF.Abs);
        Assert.True(peak <= 0.98f, $"{name} peaks at {peak}");
        Assert.True(peak >= 0.2f, $"{name} is almost silent ({peak})");
        Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }

    [Theory]
    [InlineData(GameSounds.MenuMusic)]
    [InlineData(GameSounds.LevelMusic)]
    public void TheMusicLoopsWithoutAJumpAnywhereItsSeamIncluded(string name)
    {
        var s = Bank().Get(name).Samples;
        float worst = 0f; int at = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // The modulus wraps the final index: with 4 samples, i = 3 compares s[0] with s[3].
            float step = MathF.Abs(s[(i + 1) % s.Length] - s[i]); // the last step is the seam
            if (step > worst) { worst = step; at = i; }
        }
        Assert.True(worst < 0.06f, $"{name}: a step of {worst} at sample {at} of {s.Length}");
    }

    [Fact]
    public void TheLevelsMusicIsNotTheMenus()
    {
        var bank = Bank();
        var menu = bank.Get(GameSounds.MenuMusic).Samples;
        var level = bank.Get(GameSounds.LevelMusic).Samples;
        // Length alone would let a trimmed copy of the menu track pass, so the opening 22050
        // samples must differ as well.
        Assert.NotEqual(menu.Length, level.Length);
        Assert.NotEqual(menu.Take(22050), level.Take(22050));
    }

    /// <summary>Share of a clip's energy above 300 Hz, where small speakers start to play.</summary>
    static float ShareAbove300Hz(AudioClip clip)
    {
        // A one-pole low-pass follows the signal, and what it leaves over counts as high. At 22050
        // Hz a is about 0.918, so lp moves about 8 % of the way to each sample. The slope is
        // gentle, so tones near 300 Hz count in part. A silent clip gives 0 / 0, which is NaN and
        // fails either comparison below.
        float a = MathF.Exp(-2f * MathF.PI * 300f / clip.Frequency), lp = 0f, all = 0f, high = 0f;
        foreach (float x in clip.Samples)
        {
            lp = lp * a + x * (1f - a);
            all += x * x;
            high += (x - lp) * (x - lp);
        }
        return high / all;
    }

    [Fact]
    public void FootstepsCarryEnoughAboveTheThumpForSmallSpeakers()
    {
        var bank = Bank();
        foreach (var name in GameSounds.EnemySteps.Append(GameSounds.Step))
        {
            float share = ShareAbove300Hz(bank.Get(name));
            Assert.True(share > 0.3f, $"{name}: {share:P0} of its energy above 300 Hz");
        }
        // a bare low sine, as the old step was, would not pass
        var sine = new AudioClip("sine", Enumerable.Range(0, 2205).Select(i => MathF.Sin(2f * MathF.PI * 90f * i / 22050f) * MathF.Exp(-i / 441f)).ToArray());
        // The control is 0.1 s of 90 Hz fading with a 20 ms time constant (441 of 22050 samples).
        // It shows that the 0.3 limit really rejects a pure thump.
        Assert.True(ShareAbove300Hz(sine) < 0.3f);
    }

    [Fact]
    public void NoMixOfTheGamesSoundsExceedsFullScale()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDirectory = FrontEndHost.NewDataDir() });
        GameSounds.Register(host.Runtime.Audio.Sounds);
        var ears = new Ears(host);
        var near = new GameObject("Near").AddComponent<AudioSource>();
        var names = host.Runtime.Audio.Sounds.Names.ToList();
        // every sound at once, each as often as its cap allows, at full volume on the listener
        for (int round = 0; round < 6; round++)
        {
            // The rounds are one frame apart, so copies of the same clip overlap almost fully and
            // their peaks pile up.
            foreach (var n in names) near.PlayOneShot(Sounds.Get(n), 1f);
            ears.Listen(1f / 60f);
        }
        ears.Listen(1f);
        // A single clip may peak as high as 0.98, so a plain sum of this many could go far past 1.
        // The bound relies on the mixer holding its output down.
        Assert.True(ears.Peak <= 1f, $"peak {ears.Peak}");
        Assert.True(ears.Peak > 0.5f, $"the test is loud enough to matter ({ears.Peak})");
    }
}
