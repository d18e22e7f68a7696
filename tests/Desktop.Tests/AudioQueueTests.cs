using System;
using System.IO;
using System.Linq;
using Desktop.Audio;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Desktop.Tests;

/// <summary>The queue between the mixer and the sound card: a sound started in a frame is heard at the front
/// of what waits, quitting fades to silence, and a gap is counted.</summary>
public class AudioQueueTests
{
    const int Rate = 44100;

    static (HeadlessHost host, AudioMixer mixer, AudioQueue queue, AudioSource source) Setup()
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sf-desktop-tests", Guid.NewGuid().ToString("N")) });
        var mixer = host.Runtime.Audio.AttachMixer(Rate);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var source = new GameObject("Gun").AddComponent<AudioSource>();
        host.Step();
        return (host, mixer, new AudioQueue(Rate, mixer.Headroom), source);
    }

    static void Fill(AudioMixer mixer, AudioQueue queue, int frames)
    {
        var block = new float[frames * 2];
        mixer.MixRaw(block);
        queue.Write(block);
    }

    [Fact]
    public void A_sound_started_in_a_frame_is_heard_at_the_front_of_the_queue_not_behind_it()
    {
        var (host, mixer, queue, gun) = Setup();
        using var _ = host;
        Fill(mixer, queue, Rate / 10); // 100 ms already waiting, as a slow frame leaves it
        gun.PlayOneShot(new AudioClip("bang", Enumerable.Repeat(0.5f, 4000).ToArray(), 22050, SoundKind.Gunfire));
        queue.AddStarted(mixer);
        var device = new float[256 * 2];
        queue.Pull(device);
        // the device's very next buffer carries it: the reserve ahead adds no delay to a new sound
        Assert.True(device.Skip(4).Max(MathF.Abs) > 0.3f);
        // and what follows the queue carries on from where the queue left it, once
        int after = 0;
        Fill(mixer, queue, Rate / 10);
        while (queue.Queued > 0) { queue.Pull(device); after += device.Count(x => MathF.Abs(x) > 0.3f) / 2; }
        Assert.InRange(after, 8000 - 256 - 10, 8000 + 10); // 4000 samples at 22 kHz are 8000 frames in all
    }

    [Fact]
    public void Quitting_fades_what_is_queued_to_silence_without_a_step()
    {
        var (host, mixer, queue, gun) = Setup();
        using var _ = host;
        gun.clip = new AudioClip("hum", Enumerable.Repeat(0.8f, 2000).ToArray(), 22050, SoundKind.Music);
        gun.loop = true;
        gun.Play();
        Fill(mixer, queue, 4096);
        var device = new float[256 * 2];
        queue.Pull(device);
        Assert.True(device[^2] > 0.4f);
        queue.FadeOut();
        float last = device[^2], step = 0;
        int pulls = 0;
        while (!queue.Faded && pulls++ < 100)
        {
            queue.Pull(device);
            for (int i = 0; i < device.Length; i += 2) { step = MathF.Max(step, MathF.Abs(device[i] - last)); last = device[i]; }
        }
        Assert.True(queue.Faded, "the fade ends");
        Assert.True(pulls * 256 < Rate / 50, $"in a few milliseconds ({pulls} buffers)");
        Assert.True(step < 0.06f, $"largest step {step}");
        Assert.Equal(0f, last);
        queue.Pull(device);
        Assert.All(device, x => Assert.Equal(0f, x));
        Assert.Equal(0, queue.Underruns); // the silence after a fade is no gap
    }

    [Fact]
    public void A_device_that_asks_for_more_than_is_queued_is_counted_as_a_gap_and_nothing_leaves_full_scale()
    {
        var (host, mixer, queue, gun) = Setup();
        using var _ = host;
        var device = new float[256 * 2];
        queue.Pull(device); // before the first samples: the stream starting, not a gap
        Assert.Equal(0, queue.Underruns);
        for (int i = 0; i < 12; i++) gun.PlayOneShot(new AudioClip("loud" + i, Enumerable.Repeat(1f, 8000).ToArray(), 22050, SoundKind.Explosion));
        Fill(mixer, queue, 1000);
        float peak = 0;
        for (int i = 0; i < 4; i++) { queue.Pull(device); peak = MathF.Max(peak, device.Max(MathF.Abs)); }
        Assert.True(peak <= mixer.Limiter.Ceiling + 1e-6f, $"peak {peak}");
        Assert.True(queue.Underruns >= 1);
    }
}
