using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Streams the engine's mixer to the sound card. The mixer does the panning, the fall-off, the voice caps
/// and the limiter, so what is heard is what the tests mix; this only keeps the device fed.
/// The device pulls samples on its own thread from a queue (<see cref="AudioQueue"/>) that the main thread tops up
/// right after each frame's step, a little further ahead than the slowest recent frame (up to 0.2 s), so a slow
/// frame (a software-rendered window) never cuts holes in the sound. A sound started in the frame is not put
/// behind that reserve: it is added at the front of the queue, so it is heard a device buffer after its input.
/// On quit the queue fades to silence in a few milliseconds before the stream stops.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    /// <summary>Frames the stream hands the device at a time: about 3 ms at 44.1 kHz (raylib keeps two of them).</summary>
    const int DeviceFrames = 128;
    /// <summary>Seconds the queue runs ahead, at least and at most. A new sound goes in at its front, so the
    /// reserve costs no delay; it rides out a stalled frame on a loaded machine.</summary>
    const float MinAhead = 0.08f, MaxAhead = 0.25f;
    /// <summary>A single stall longer than this (a scene loading) is let through as a gap, rather than
    /// leaving the queue long for seconds after it.</summary>
    const float LongestFrameCovered = 0.1f;
    const int FadeWaitMilliseconds = 120;

    readonly Runtime rt;
    readonly bool ready;
    readonly AudioMixer? mixer;
    readonly float[] block = new float[DeviceFrames * 2];
    AudioStream stream;
    float slowest = 1f / 60f;
    long started;

    // The device's thread reads this; one sound device per process, so one queue.
    static AudioQueue? queue;

    /// <summary>Opens the sound device. It needs nothing of the window, so the host opens it on a worker while the
    /// window opens; nothing else of raylib's sound runs until the bridge is made.</summary>
    public static bool OpenDevice()
    {
        // A machine without sound is normal (servers, CI): say so once, in our words, not in ALSA's or raylib's
        // (raylib's own line is left out by RaylibLog).
        AlsaQuiet.Install();
        Raylib.SetAudioStreamBufferSizeDefault(DeviceFrames);
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Feeds the device <see cref="OpenDevice"/> opened, or plays silence when it could not.</summary>
    public AudioBridge(Runtime rt, bool deviceReady)
    {
        this.rt = rt;
        ready = deviceReady;
        if (!ready) { rt.Log.Warning("audio: no sound device, playing silence"); return; }
        mixer = rt.Audio.AttachMixer(AudioMixer.DefaultRate);
        queue = new AudioQueue(mixer.SampleRate, mixer.Headroom);
        Raylib.SetAudioStreamBufferSizeDefault(DeviceFrames);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        started = Environment.TickCount64;
    }

    /// <summary>Called once per frame right after the runtime's step: adds what the frame started at the front of
    /// the queue, then mixes until the queue holds enough to last past the next frame.</summary>
    public void Drain(long pressSeen = 0)
    {
        if (mixer == null || queue == null) return;
        float frame = Math.Clamp(rt.Clock.UnscaledDeltaTime, 0f, LongestFrameCovered);
        slowest = MathF.Max(frame, slowest * 0.98f);
        int target = (int)(Math.Clamp(slowest * 1.5f, MinAhead, MaxAhead) * mixer.SampleRate);
        queue.AddStarted(mixer, pressSeen);
        int queued = queue.Queued;
        while (queued < target)
        {
            int n = Math.Min(DeviceFrames, target - queued);
            var span = block.AsSpan(0, n * 2);
            mixer.MixRaw(span);
            queue.Write(span);
            queued = queue.Queued;
        }
    }

    // On the device's thread: hand over what is queued, silence for the rest.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Pull(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames * 2);
        if (queue != null) queue.Pull(output);
        else output.Clear();
    }

    public void Dispose()
    {
        if (!ready) return;
        if (mixer != null && queue != null)
        {
            // fade what is queued to silence and let the device play it out, then stop: no click at the end
            queue.FadeOut();
            for (int waited = 0; !queue.Faded && waited < FadeWaitMilliseconds; waited += 2) System.Threading.Thread.Sleep(2);
            System.Threading.Thread.Sleep(2 * DeviceFrames * 1000 / mixer.SampleRate);
            double seconds = (Environment.TickCount64 - started) / 1000.0;
            var gaps = queue.GapTimes;
            string at = gaps.Length == 0 ? "" : " (the first at " + string.Join(", ", Array.ConvertAll(gaps, g => g.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))) + " s)";
            rt.Log.Info($"audio: {queue.Underruns} underruns in {seconds:0.0} s{at}, {queue.FramesPulled} frames played, device buffer {DeviceFrames} frames");
            var lags = queue.PressLags;
            if (lags.Length > 0)
            {
                Array.Sort(lags);
                rt.Log.Info($"audio: press to the device's hands: {lags.Length} presses, median {lags[lags.Length / 2]:0} ms, max {lags[^1]:0} ms " +
                    "(the sound server and the card add their own buffers after this)");
            }
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Silences libasound's own error printing, which lists every device it failed to open.</summary>
internal static unsafe class AlsaQuiet
{
    static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)fn;
            set(&Ignore);
        }
        catch (Exception) { /* the messages are only noise; keep them if this fails */ }
    }

    // The real handler type is variadic; a callee that reads only the fixed arguments is safe on Linux.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
