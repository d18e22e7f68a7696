using System;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Streams the engine's mixer to the sound card. The mixer does the panning, the fall-off, the voice caps
/// and the limiter, so what is heard is what the tests mix; this only keeps the device's buffers filled.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    /// <summary>Frames per device buffer: about 23 ms at 44.1 kHz; two are queued.</summary>
    const int BlockFrames = 1024;

    readonly Runtime rt;
    readonly bool ready;
    readonly AudioMixer? mixer;
    readonly float[] block = new float[BlockFrames * 2];
    AudioStream stream;

    public AudioBridge(Runtime rt)
    {
        this.rt = rt;
        // A machine without sound is normal (servers, CI): say so once, in our words, not in ALSA's or raylib's.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) { rt.Log.Warning("audio: no sound device, playing silence"); return; }
        mixer = rt.Audio.AttachMixer(AudioMixer.DefaultRate);
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Called once per frame after the runtime's step: refills every buffer the device has played.</summary>
    public void Drain()
    {
        if (mixer == null) return;
        // two buffers at most: after a long stall the old sounds are late anyway
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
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
