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
/// The device pulls samples on its own thread from a ring that the main thread tops up after every frame,
/// a little further ahead than the slowest recent frame (up to 0.2 s), so a slow frame (a software-rendered window)
/// delays the sound a little instead of cutting holes in it.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    /// <summary>Frames the device asks for at a time: about 12 ms at 44.1 kHz.</summary>
    const int DeviceFrames = 512;
    const float MinAhead = 0.04f, MaxAhead = 0.2f;
    /// <summary>A single stall longer than this (a scene loading) is let through as a gap, rather than
    /// leaving every sound late for seconds after it.</summary>
    const float LongestFrameCovered = 0.1f;

    readonly Runtime rt;
    readonly bool ready;
    readonly AudioMixer? mixer;
    readonly float[] block = new float[DeviceFrames * 2];
    AudioStream stream;
    float slowest = 1f / 60f;

    // The device's thread reads this; one sound device per process, so one ring.
    static readonly object gate = new();
    static float[] ring = new float[AudioMixer.DefaultRate * 2];
    static int head, count; // in frames: where the device reads next, how many are queued

    /// <summary>Opens the sound device. It needs nothing of the window, so the host opens it on a worker while the
    /// window opens; nothing else of raylib's sound runs until the bridge is made.</summary>
    public static bool OpenDevice()
    {
        // A machine without sound is normal (servers, CI): say so once, in our words, not in ALSA's or raylib's
        // (raylib's own line is left out by RaylibLog).
        AlsaQuiet.Install();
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
        lock (gate) { ring = new float[mixer.SampleRate * 2]; head = count = 0; }
        Raylib.SetAudioStreamBufferSizeDefault(DeviceFrames);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Called once per frame after the runtime's step: mixes until the ring holds enough to last
    /// past the next frame.</summary>
    public void Drain()
    {
        if (mixer == null) return;
        float frame = Math.Clamp(rt.Clock.UnscaledDeltaTime, 0f, LongestFrameCovered);
        slowest = MathF.Max(frame, slowest * 0.98f);
        int target = (int)(Math.Clamp(slowest * 1.5f, MinAhead, MaxAhead) * mixer.SampleRate);
        int queued;
        lock (gate) queued = count;
        while (queued < target)
        {
            int n = Math.Min(DeviceFrames, target - queued);
            var span = block.AsSpan(0, n * 2);
            mixer.Mix(span);
            lock (gate) { Write(span); queued = count; }
        }
    }

    static void Write(ReadOnlySpan<float> stereo)
    {
        int cap = ring.Length / 2;
        int frames = Math.Min(stereo.Length / 2, cap - count);
        int tail = (head + count) % cap;
        for (int f = 0; f < frames; f++)
        {
            int at = (tail + f) % cap;
            ring[2 * at] = stereo[2 * f];
            ring[2 * at + 1] = stereo[2 * f + 1];
        }
        count += frames;
    }

    // On the device's thread: hand over what is queued, silence for the rest.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Pull(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames * 2);
        lock (gate)
        {
            int cap = ring.Length / 2;
            int n = Math.Min((int)frames, count);
            for (int f = 0; f < n; f++)
            {
                int at = (head + f) % cap;
                output[2 * f] = ring[2 * at];
                output[2 * f + 1] = ring[2 * at + 1];
            }
            head = (head + n) % cap;
            count -= n;
            output.Slice(n * 2).Clear();
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        if (mixer != null)
        {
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
