/*
 * Checks sound from the placing of a source to the finished stereo samples, without a sound
 * device. The mixer tests get a headless host, an attached mixer and a camera at the origin from
 * Scene, put sources in place with SourceAt, and step the host so that the listener takes the
 * camera's pose. They then start clips and pull blocks out of the mixer by hand, so sound time
 * passes only when a test mixes, while game time passes only when it steps. Peak, Level and
 * Brightness turn the interleaved samples into numbers to compare. Measuring also plays the voices
 * on, so the order of the calls matters.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests;

public class AudioTests
{
    static readonly Quaternion FacingZ = Quaternion.Identity;
    /// <summary>
    /// A quarter turn about +Y carries +Z onto +X, so this listener looks along +X and has the
    /// world's +Z on its left.
    /// </summary>
    static readonly Quaternion FacingX = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // turned right

    // listener at the origin; columns: listener turn, source, blend, min, max, gain, pan sign (-1 left, 0 centre, 1 right)
    public static TheoryData<string, Quaternion, Vector3, float, float, float, float, int> Placements => new()
    {
        { "ahead, inside min distance", FacingZ, new(0, 0, 0.5f), 1f, 1f, 10f, 1f, 0 },
        { "ahead, half way", FacingZ, new(0, 0, 5.5f), 1f, 1f, 10f, 0.5f, 0 },
        { "ahead, past max distance", FacingZ, new(0, 0, 12f), 1f, 1f, 10f, 0f, 0 },
        { "to the right", FacingZ, new(3, 0, 0), 1f, 1f, 10f, 1f - 2f / 9f, 1 },
        { "to the left", FacingZ, new(-3, 0, 0), 1f, 1f, 10f, 1f - 2f / 9f, -1 },
        { "behind is a little quieter", FacingZ, new(0, 0, -3), 1f, 1f, 10f, (1f - 2f / 9f) * (1f - SpatialGain.BehindCut), 0 },
        { "turned right: ahead in the world is on the left", FacingX, new(0, 0, 3), 1f, 1f, 10f, 1f - 2f / 9f, -1 },
        { "turned right: +x is ahead", FacingX, new(3, 0, 0), 1f, 1f, 10f, 1f - 2f / 9f, 0 },
        { "flat sound: same everywhere", FacingZ, new(40, 0, -40), 0f, 1f, 10f, 1f, 0 },
        { "half positional: half the fall-off", FacingZ, new(0, 0, 12f), 0.5f, 1f, 10f, 0.5f, 0 },
        { "on the listener", FacingZ, Vector3.Zero, 1f, 1f, 10f, 1f, 0 },
    };

    /// <summary>
    /// The expected gain falls in a straight line from min to max: at 5.5 m with 1 and 10 it is 1 -
    /// 4.5/9 = 0.5, at 3 m it is 1 - 2/9. Blend then mixes that with 1, so blend 0.5 past the max
    /// distance gives 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void ASourceIsPannedAndFadedByWhereItIsFromTheListener(string because, Quaternion turn, Vector3 source, float blend,
        float min, float max, float gain, int side)
    {
        var g = SpatialGain.Of(Vector3.Zero, turn, source, blend, min, max);
        Assert.True(MathF.Abs(g.Gain - gain) < 1e-4f, $"{because}: gain {g.Gain}, expected {gain}");
        // Rounded first, because the turned listener leaves a tiny pan where 0 is meant, and its
        // sign would otherwise count as a side.
        Assert.True(Math.Sign(MathF.Round(g.Pan, 4)) == side, $"{because}: pan {g.Pan}");
        if (side > 0) Assert.True(g.Right > 2f * g.Left, $"{because}: right {g.Right} vs left {g.Left}");
        if (side < 0) Assert.True(g.Left > 2f * g.Right, $"{because}: left {g.Left} vs right {g.Right}");
        // In the centre both ears get the whole gain: there is no pan law that lowers the middle.
        if (side == 0) Assert.True(MathF.Abs(g.Left - g.Right) < 1e-4f && MathF.Abs(g.Left - g.Gain) < 1e-4f, because);
        Assert.True(g.Left <= 1f && g.Right <= 1f && g.Left >= 0f && g.Right >= 0f);
    }

    /// <summary>
    /// The clip lasts 2205 / 22050 = 0.1 s, so the counts rely on three host steps being shorter
    /// than that and nine being longer.
    /// </summary>
    [Fact]
    public void A_clip_ends_on_time_however_often_its_source_was_started_and_stopped()
    {
        // a silent source is passed over by the frame's walk: once started again it must still notice
        // its clip ending
        using var host = TestRuntime.Host();
        var src = new GameObject("voice").AddComponent<AudioSource>();
        src.clip = new AudioClip("beep", new float[2205], 22050);   // a tenth of a second
        // Steps with nothing playing let the frame's walk meet the source while silent, which is
        // the state it has to come back from.
        host.Step(10);
        Assert.False(src.isPlaying);
        // From the second round on, the source starts again after its clip ran out by itself, not
        // after a Stop.
        for (int round = 0; round < 3; round++)
        {
            src.Play();
            host.Step(3);
            Assert.True(src.isPlaying, $"round {round}: stopped early");
            host.Step(6);
            Assert.False(src.isPlaying, $"round {round}: still sounding after its clip");
        }
        // Play, Stop and Play fall between two steps, so the walk never gets to see the source
        // silent in the middle.
        src.Play();
        src.Stop();
        Assert.False(src.isPlaying);
        src.Play();
        host.Step(9);
        Assert.False(src.isPlaying, "started after a stop: still sounding after its clip");
    }

    [Fact]
    public void TheListenerFollowsTheActiveCameraEveryFrame()
    {
        using var host = TestRuntime.Host();
        var rt = host.Runtime;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(4, 2, -7);
        cam.transform.rotation = FacingX;
        host.Step();
        Assert.Equal(new Vector3(4, 2, -7), rt.Audio.ListenerPosition);
        // The dot product of two unit quaternions is 1 when they are equal; the margin leaves room
        // for rounding on the way through the transform.
        Assert.True(Quaternion.Dot(FacingX, rt.Audio.ListenerRotation) > 0.9999f);

        // A second move shows that the pose is read again, not just taken once when the camera
        // appeared.
        cam.transform.position = new Vector3(-1, 0, 3);
        host.Step();
        Assert.Equal(new Vector3(-1, 0, 3), rt.Audio.ListenerPosition);
    }

    /// <summary>
    /// A flat signal makes the output readable as gain: a sample of 0.5 at gain 0.2 comes out as
    /// 0.1 wherever in the clip it is read. The default length is one second.
    /// </summary>
    static AudioClip Constant(string name, float value, int samples = 22050) =>
        new(name, Enumerable.Repeat(value, samples).ToArray(), 22050);

    /// <summary>
    /// The caller owns the host and must dispose of it, hence the hostScope in the tests. The mixer
    /// runs at 44100, so a 22050 clip moves on half a sample per output frame and lasts twice as
    /// many frames as it has samples.
    /// </summary>
    static (HeadlessHost host, AudioMixer mixer, GameObject listener) Scene()
    {
        var host = TestRuntime.Host();
        var mixer = host.Runtime.Audio.AttachMixer(44100);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        return (host, mixer, cam);
    }

    /// <summary>
    /// With blend 0 the position has no effect on the level, which suits the tests that compare
    /// plain volumes.
    /// </summary>
    static AudioSource SourceAt(Vector3 at, float blend = 1f, float max = 20f)
    {
        var go = new GameObject("Source");
        go.transform.position = at;
        return go.AddComponent<AudioSource>(s => { s.spatialBlend = blend; s.maxDistance = max; });
    }

    /// <summary>
    /// Samples are interleaved, so channel 0 reads the left ear and channel 1 the right, in steps
    /// of two.
    /// </summary>
    static float Peak(float[] buf, int channel) { float p = 0; for (int i = channel; i < buf.Length; i += 2) p = MathF.Max(p, MathF.Abs(buf[i])); return p; }

    [Fact]
    public void TheMixerMixesFramesIntoABufferWithNoDevice()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var src = SourceAt(new Vector3(5, 0, 0));
        host.Step();
        src.PlayOneShot(Constant("tone", 0.5f));
        host.Step();
        var buf = new float[2048 * 2];
        mixer.Mix(buf);
        float left = Peak(buf, 0), right = Peak(buf, 1);
        Assert.True(right > 0.1f, $"right {right}");
        Assert.True(right > 2f * left, $"a source on the right is heard on the right: left {left}, right {right}");

        // one second of 22 kHz clip lasts one second at 44.1 kHz, then the voice is gone
        for (int i = 0; i < 22; i++) mixer.Mix(buf);
        // The clip needs 44100 output frames. After 22 blocks of 2048 there have been 45056, so
        // the 23rd, the one left in the buffer, lies wholly past the end and must be silent.
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.Equal(0f, Peak(buf, 0) + Peak(buf, 1));
    }

    [Fact]
    public void ManyLoudSoundsAtOnceStayUnderFullScaleAndOneClipKeepsFewVoices()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var src = SourceAt(Vector3.Zero, blend: 0f);
        host.Step();
        // One shared clip object, since the limit on voices counts by clip; the ten others below
        // are separate clips and don't fall under it together.
        var loud = Constant("loud", 1f);
        for (int i = 0; i < 10; i++) src.PlayOneShot(loud);
        for (int i = 0; i < 10; i++) src.PlayOneShot(Constant("other" + i, -1f));
        host.Step();
        // A voice told to stop stays in the list while it fades, so it is left out of the count.
        Assert.True(mixer.Voices.Count(v => v.Clip == loud && !v.Stopping) <= mixer.MaxVoicesPerClip);
        var buf = new float[1024 * 2];
        float peak = 0;
        for (int b = 0; b < 10; b++) { mixer.Mix(buf); peak = MathF.Max(peak, MathF.Max(Peak(buf, 0), Peak(buf, 1))); }
        Assert.True(peak <= mixer.Limiter.Ceiling + 1e-6f, $"peak {peak}");
        // Ten voices at +1 and ten at -1 would cancel to nothing, so a clear peak also needs the
        // two groups to have ended up unequal.
        Assert.True(peak > 0.5f);
    }

    [Fact]
    public void ListenerVolumeZeroSilencesAllButWhatIgnoresIt()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var world = SourceAt(Vector3.Zero, blend: 0f);
        var sting = SourceAt(Vector3.Zero, blend: 0f);
        sting.ignoreListenerVolume = true;
        host.Step();
        world.clip = Constant("world", 0.5f);
        // Looped, so that the silence measured later can't come from the clip running out.
        world.loop = true;
        world.Play();
        host.Step();
        var buf = new float[1024 * 2];
        mixer.Mix(buf);
        Assert.True(Peak(buf, 0) > 0.1f);

        // Set without a host step: the mixer has to pick the new volume up by itself at its next
        // block.
        AudioListener.volume = 0f;
        mixer.Mix(buf); // the volume glides down within this block
        mixer.Mix(buf);
        // Exactly zero, not merely quiet: the glide must have finished within the block before.
        Assert.Equal(0f, Peak(buf, 0) + Peak(buf, 1));

        sting.PlayOneShot(Constant("sting", 0.5f));
        host.Step();
        mixer.Mix(buf);
        Assert.True(Peak(buf, 0) > 0.1f, "a source that ignores the listener volume is still heard");
    }

    [Fact]
    public void AStoppedLoopFadesOutInsteadOfCutting()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var music = SourceAt(Vector3.Zero, blend: 0f);
        music.clip = Constant("loop", 0.5f, 1000);
        music.loop = true;
        host.Step();
        music.Play();
        var buf = new float[256 * 2];
        mixer.Mix(buf);
        // Switching the object off must stop the voice too, though Stop is never called and no
        // step is run before the next block.
        music.gameObject.SetActive(false);
        mixer.Mix(buf);
        // the first frames after the stop are still near the old level, the last ones near silence
        Assert.True(buf[0] > 0.25f, $"first {buf[0]}");
        float step = 0;
        // Compares neighbouring samples of the left ear only; i - 1 would be the other ear.
        for (int i = 2; i < buf.Length; i += 2) step = MathF.Max(step, MathF.Abs(buf[i] - buf[i - 2]));
        // A cut would be one step of 0.5. A straight fade of 0.5 over the block's 256 frames takes
        // about 0.002 per frame, well under the limit.
        Assert.True(step < 0.01f, $"largest step {step}");
        mixer.Mix(buf);
        mixer.Mix(buf);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void SynthesisIsTheSameInEveryRun()
    {
        // a fixed value: a hash that changed between runs would change every noise sound
        Assert.Equal(0x64B91ED5u, StableHash.Of("shot")); // FNV-1a of the UTF-16 bytes
        // Within one run these two would agree even with a hash that changes from run to run,
        // which is why the fixed value above is needed. They show that no random state carries
        // over from one call to the next.
        var a = AudioSynth.Shot("shot", 0.2f, 900f, 0.9f);
        var b = AudioSynth.Shot("shot", 0.2f, 900f, 0.9f);
        // Only the name differs, so the name alone must be enough to change the samples.
        var c = AudioSynth.Shot("other", 0.2f, 900f, 0.9f);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        Assert.True(a.Samples.Max(MathF.Abs) <= 0.9f + 1e-6f);
    }

    // ---- reach, walls, sliders and the held world ----

    static AudioClip Noise(string name, SoundKind kind, int samples = 22050 * 2)
    {
        // The fixed seed gives the same samples at each call, so two scenes can be compared. Noise
        // is needed where a low-pass is to be heard: a constant would pass through it unchanged.
        var rng = new Random(7);
        var s = new float[samples];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(rng.NextDouble() * 2 - 1) * 0.5f;
        return new AudioClip(name, s, 22050, kind);
    }

    /// <summary>RMS of both ears over a few blocks, after the first one (where gains glide in).</summary>
    static float Level(AudioMixer mixer, int blocks = 6)
    {
        // One call plays on by blocks + 1 blocks, 7168 frames or 3584 samples of a 22050 clip by
        // default, so the sound must loop or be longer than that.
        var buf = new float[1024 * 2];
        mixer.Mix(buf);
        double sum = 0; int n = 0;
        for (int b = 0; b < blocks; b++) { mixer.Mix(buf); foreach (float x in buf) { sum += x * x; n++; } }
        return (float)Math.Sqrt(sum / n);
    }

    /// <summary>Share of the output's energy in its sample-to-sample differences: the brighter, the higher.</summary>
    static float Brightness(AudioMixer mixer)
    {
        var buf = new float[1024 * 2];
        mixer.Mix(buf);
        // A ratio of energies does not depend on volume, so a sound that is only quieter keeps its
        // brightness. A constant gives 0; silence gives 0 / 0, which is NaN.
        double all = 0, diff = 0;
        for (int b = 0; b < 6; b++)
        {
            mixer.Mix(buf);
            for (int i = 2; i < buf.Length; i += 2) { all += buf[i] * buf[i]; diff += (buf[i] - buf[i - 2]) * (buf[i] - buf[i - 2]); }
        }
        return (float)(diff / all);
    }

    /// <summary>
    /// For amplitudes: half is -6.02 dB, a tenth is -20 dB.
    /// </summary>
    static float Db(float ratio) => 20f * MathF.Log10(ratio);

    /// <summary>
    /// Past the near distance of 2 m the gain is 2 / distance: 4 m gives 0.5 or -6.02 dB, 10 m
    /// gives 0.2 or -13.98 dB, 40 m gives 0.05 or -26.02 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]      // inside the near distance: full volume
    [InlineData(4f, -6.02f)]  // each doubling past it, -6 dB
    [InlineData(10f, -13.98f)]
    [InlineData(40f, -26.02f)]
    public void AKindWithAReachFallsOffWithTheInverseOfItsDistance(float metres, float expectedDb)
    {
        // Builds a new scene for each distance, so no voice of one measurement sounds in the
        // other. Dividing by the level at 1 m, where the gain is full, leaves just the fall-off.
        float Heard(float d)
        {
            var (host, mixer, _) = Scene();
            using var hostScope = host;
            host.Runtime.Audio.SetReach(SoundKind.Gunfire, new SoundReach(2f, 200f));
            var src = SourceAt(new Vector3(0, 0, d));
            host.Step();
            src.PlayOneShot(new AudioClip("bang", Enumerable.Repeat(0.5f, 22050).ToArray(), 22050, SoundKind.Gunfire));
            return Level(mixer);
        }
        float db = Db(Heard(metres) / Heard(1f));
        Assert.True(MathF.Abs(db - expectedDb) < 0.3f, $"{metres} m: {db:0.00} dB, expected {expectedDb} dB");

        // the source's own linear roll-off is gone for that kind: past its max distance it is still heard
        Assert.True(SpatialGain.Of(Vector3.Zero, FacingZ, new Vector3(0, 0, 40), 1f, new SoundReach(2f, 200f)).Gain > 0.04f);
        // The plain inverse would still be 0.01 here, so the curve has to be brought down to
        // nothing at the far distance.
        Assert.Equal(0f, new SoundReach(2f, 200f).FallOff(200f));
    }

    [Fact]
    public void TheSameSourceBehindAWallIsQuieterAndDarker()
    {
        (float level, float bright, bool muffled) Listen(bool wall)
        {
            var (host, mixer, _) = Scene();
            using var hostScope = host;
            var audio = host.Runtime.Audio;
            audio.SetReach(SoundKind.Gunfire, new SoundReach(2f, 200f, WallGain: 0.4f, WallCutoff: 800f));
            audio.OcclusionMask = 1 << 0;
            if (wall)
            {
                var w = new GameObject("Wall");
                w.transform.position = new Vector3(0, 0, 5);
                // Covers z from 4.75 to 5.25 and the line from the listener to the source at 10 m.
                w.AddComponent<BoxCollider>(b => b.size = new Vector3(6, 4, 0.5f));
            }
            var src = SourceAt(new Vector3(0, 0, 10));
            host.Step();
            src.PlayOneShot(Noise("burst", SoundKind.Gunfire));
            // Read before any further step: whether a wall is in the way is settled when the sound
            // starts.
            bool muffled = audio.Played[^1].Muffled;
            // Evaluated left to right, so Level hears the first stretch of the noise and
            // Brightness the next. Both scenes measure the same stretches, and the two seconds of
            // noise outlast them.
            return (Level(mixer), Brightness(mixer), muffled);
        }
        var open = Listen(false);
        var walled = Listen(true);
        Assert.False(open.muffled);
        Assert.True(walled.muffled, "the record of what played says the wall muffled it");
        // The wall's gain of 0.4 alone is -7.96 dB, so passing -8 also needs the cutoff to take
        // energy away.
        Assert.True(Db(walled.level / open.level) < -8f, $"behind the wall {Db(walled.level / open.level):0.0} dB");
        Assert.True(walled.bright < open.bright * 0.5f, $"darker: brightness {walled.bright:0.000} behind the wall, {open.bright:0.000} in the open");
    }

    [Fact]
    public void AWallThatComesBetweenMuffleAVoiceAlreadySoundingWithoutAStep()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var audio = host.Runtime.Audio;
        audio.SetReach(SoundKind.Footstep, new SoundReach(2f, 100f, WallGain: 0.3f, WallCutoff: 900f));
        audio.OcclusionMask = 1 << 0;
        var src = SourceAt(new Vector3(0, 0, 8));
        host.Step();
        // A constant has nothing for the cutoff to remove, so the drop measured at the end comes
        // from the wall's gain of 0.3.
        src.clip = new AudioClip("hum", Enumerable.Repeat(0.5f, 1000).ToArray(), 22050, SoundKind.Footstep);
        src.loop = true;
        src.Play();
        float before = Level(mixer);
        var w = new GameObject("Wall");
        w.transform.position = new Vector3(0, 0, 4);
        w.AddComponent<BoxCollider>(b => b.size = new Vector3(6, 4, 0.5f));
        // The voice is not started again; it has to learn of the wall during these steps.
        host.Step(); host.Step();
        var buf = new float[256 * 2];
        // NaN means no sample yet. The last sample is carried from block to block, so a jump at a
        // block's edge is caught too. At 8 m the level is 0.5 * 2/8 = 0.125, and dropping to 0.3
        // of it at once would be a step of about 0.09.
        float step = 0, last = float.NaN;
        for (int b = 0; b < 20; b++)
        {
            mixer.Mix(buf);
            for (int i = 0; i < buf.Length; i += 2) { if (!float.IsNaN(last)) step = MathF.Max(step, MathF.Abs(buf[i] - last)); last = buf[i]; }
        }
        Assert.True(step < 0.02f, $"largest step {step}");
        Assert.True(Level(mixer) < before * 0.45f);
    }

    [Fact]
    public void TheSlidersScaleTheOutputByKind()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var audio = host.Runtime.Audio;
        var fx = SourceAt(Vector3.Zero, blend: 0f);
        var music = SourceAt(Vector3.Zero, blend: 0f);
        host.Step();
        void Loop(AudioSource s, SoundKind kind) { s.clip = new AudioClip(kind.ToString(), Enumerable.Repeat(0.3f, 1000).ToArray(), 22050, kind); s.loop = true; s.Play(); }
        Loop(fx, SoundKind.Gunfire);
        float effectsOnly = Level(mixer);
        Loop(music, SoundKind.Music);
        float both = Level(mixer);
        // Two equal constants add up to exactly double; two different noises would not, and the
        // sums below build on this.
        Assert.True(MathF.Abs(both - 2f * effectsOnly) < 0.01f);

        audio.MasterVolume = 0.5f;
        // The slider is moved with no step in between; Level throws away its first block, in which
        // the change glides in.
        Assert.True(MathF.Abs(Level(mixer) - both * 0.5f) < 0.01f, "master scales everything");
        audio.MasterVolume = 1f;
        audio.EffectsVolume = 0f;
        Assert.True(MathF.Abs(Level(mixer) - effectsOnly) < 0.01f, "effects at 0 leave the music");
        audio.EffectsVolume = 1f;
        audio.MusicVolume = 0.25f;
        // Effects at full plus music at a quarter: 1 + 0.25 times the level of one loop.
        Assert.True(MathF.Abs(Level(mixer) - effectsOnly * 1.25f) < 0.01f, "music at a quarter");

        // the sliders hold even for what ignores the listener's volume (the result stings)
        audio.MusicVolume = 1f;
        audio.MasterVolume = 0f;
        fx.ignoreListenerVolume = music.ignoreListenerVolume = true;
        Assert.Equal(0f, Level(mixer));
    }

    [Fact]
    public void WhileGameTimeStandsStillTheWorldIsSilentAndTheScreenIsNot()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var audio = host.Runtime.Audio;
        var world = SourceAt(new Vector3(2, 0, 0));
        var screen = SourceAt(Vector3.Zero, blend: 0f);
        host.Step();
        world.clip = new AudioClip("engine", Enumerable.Range(0, 4000).Select(i => i / 4000f * 0.5f).ToArray(), 22050, SoundKind.Other);
        world.loop = true;
        world.Play();
        Assert.True(Level(mixer) > 0.05f);
        var voice = mixer.Voices.Single();

        Time.timeScale = 0f;
        // The cursor is noted only after this block, since the voice may still move on while it
        // fades.
        mixer.Mix(new float[512 * 2]); // glides down
        double cursor = voice.Cursor;
        Assert.Equal(0f, Level(mixer));
        Assert.Equal(cursor, voice.Cursor); // and waits where it was

        int played = audio.Played.Count;
        world.PlayOneShot(new AudioClip("alert", Enumerable.Repeat(0.5f, 2000).ToArray(), 22050, SoundKind.Alert));
        // A held voice waits, but a new world sound is dropped: it leaves no entry in the record
        // and so can't burst out later when time runs again.
        Assert.Equal(played, audio.Played.Count); // a world sound asked for now never plays
        Assert.Equal(0f, Level(mixer));
        screen.PlayOneShot(new AudioClip("click", Enumerable.Repeat(0.5f, 20000).ToArray(), 22050, SoundKind.Ui));
        Assert.True(Level(mixer) > 0.1f, "the panel's own click is heard");
        Assert.Equal(SoundKind.Ui, audio.Played[^1].Kind);

        Time.timeScale = 1f;
        Assert.True(Level(mixer) > 0.05f, "the world goes on when time runs");
        // Level plays 3584 samples of a 4000-sample loop, so the cursor can't have come round to
        // the same place.
        Assert.NotEqual(cursor, voice.Cursor);
    }

    [Fact]
    public void ASoundStartedAfterTheQueueWasMixedIsAddedAtItsFront()
    {
        var (host, mixer, _) = Scene();
        using var hostScope = host;
        var src = SourceAt(Vector3.Zero, blend: 0f);
        host.Step();
        var queued = new float[2048 * 2];
        // Stands for a block mixed ahead of time, before the shot was asked for, and so full of
        // silence.
        mixer.MixRaw(queued);
        Assert.Equal(0f, Peak(queued, 0));
        src.PlayOneShot(new AudioClip("shot", Enumerable.Repeat(0.5f, 2048).ToArray(), 22050, SoundKind.Gunfire));
        // Adds the new voice into samples that are already mixed, starting from the buffer's first
        // frame, so the shot need not wait for the next block.
        mixer.MixStarted(queued);
        // Close to the full 0.5 at the very first sample, so a new voice starts at its gain and
        // doesn't glide up to it.
        Assert.True(MathF.Abs(queued[0] - 0.5f) < 1e-4f, "the first queued frame already carries it");
        // and it goes on after the queue, not again from its start: 2048 clip samples last 4096 output frames
        var next = new float[2048 * 2];
        mixer.MixRaw(next);
        // Left ear of frame 2000 in the second buffer, output frame 4048 of the shot's 4096: just
        // before its end.
        Assert.True(next[2 * 2000] > 0.4f);
        mixer.MixRaw(next);
        // The third buffer lies wholly past the shot's end, so the voice must have been dropped.
        Assert.Equal(0, mixer.ActiveVoices);
    }
}
