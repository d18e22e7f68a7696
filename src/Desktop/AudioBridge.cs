using System;
using System.Collections.Generic;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays what the runtime asked for this frame. Each clip becomes one raylib sound the first time it plays;
/// overlapping plays of the same clip use a few aliases of it. Looping sources get a voice of their own
/// that follows the source's volume and position and restarts when it runs out.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    const int VoicesPerClip = 4;

    sealed class Voices
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();
        public int Next;
    }

    sealed class LoopVoice
    {
        public required AudioClip Clip;
        public Sound Sound;
    }

    readonly Runtime rt;
    readonly bool ready;
    readonly Dictionary<string, Voices> clips = new();
    readonly Dictionary<AudioSource, LoopVoice> loops = new();
    readonly HashSet<AudioSource> restart = new();
    readonly List<AudioSource> scratch = new();

    public AudioBridge(Runtime rt)
    {
        this.rt = rt;
        rt.Audio.HostDrains = true;
        // A machine without sound is normal (servers, CI): say so once, in our words, not in ALSA's or raylib's.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) rt.Log.Warning("audio: no sound device, playing silence");
    }

    /// <summary>Called once per frame after the runtime's step.</summary>
    public void Drain()
    {
        var pending = rt.Audio.Pending;
        if (!ready) { pending.Clear(); return; }
        foreach (var (clip, info, source) in pending)
        {
            if (info.Loop && source != null) { restart.Add(source); continue; }
            PlayOnce(clip, info, source);
        }
        pending.Clear();
        UpdateLoops();
    }

    Voices VoicesOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip.name, out var v)) return v;
        v = new Voices { Main = LoadClip(clip) };
        clips[clip.name] = v;
        return v;
    }

    static Sound LoadClip(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // raylib converts the samples into its own buffer, so the pinned array can go afterwards
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    void PlayOnce(AudioClip clip, PlayedSound info, AudioSource? source)
    {
        if (clip.Samples.Length == 0) return;
        var v = VoicesOf(clip);
        Sound voice;
        if (!Raylib.IsSoundPlaying(v.Main)) voice = v.Main;
        else
        {
            int free = v.Aliases.FindIndex(static s => !Raylib.IsSoundPlaying(s));
            if (free >= 0) voice = v.Aliases[free];
            else if (v.Aliases.Count < VoicesPerClip - 1)
            {
                voice = Raylib.LoadSoundAlias(v.Main);
                v.Aliases.Add(voice);
            }
            else
            {
                // every voice busy: cut the one that has played longest
                voice = v.Next == 0 ? v.Main : v.Aliases[v.Next - 1];
                v.Next = (v.Next + 1) % VoicesPerClip;
                Raylib.StopSound(voice);
            }
        }
        Raylib.SetSoundVolume(voice, rt.Audio.Heard(info, source?.maxDistance ?? 500f));
        Raylib.SetSoundPitch(voice, Math.Clamp(info.Pitch, 0.05f, 4f));
        Raylib.PlaySound(voice);
    }

    void UpdateLoops()
    {
        var audio = rt.Audio;
        scratch.Clear();
        foreach (var kv in loops)
            if (!audio.Looping.Contains(kv.Key) || !kv.Key.isPlaying || kv.Key.clip != kv.Value.Clip) scratch.Add(kv.Key);
        foreach (var s in scratch) StopLoop(s);

        foreach (var src in audio.Looping)
        {
            if (!src.isPlaying || src.clip == null || src.clip.Samples.Length == 0) continue;
            if (!loops.TryGetValue(src, out var lv))
            {
                lv = new LoopVoice { Clip = src.clip, Sound = Raylib.LoadSoundAlias(VoicesOf(src.clip).Main) };
                loops[src] = lv;
                restart.Add(src);
            }
            var heard = new PlayedSound(rt.Clock.FrameCount, src.clip.name, src.mute ? 0f : src.volume, src.pitch,
                src.transform.position, src.spatialBlend > 0.5f, true);
            Raylib.SetSoundVolume(lv.Sound, audio.Heard(heard, src.maxDistance));
            Raylib.SetSoundPitch(lv.Sound, Math.Clamp(src.pitch, 0.05f, 4f));
            if (restart.Contains(src) || !Raylib.IsSoundPlaying(lv.Sound))
            {
                Raylib.StopSound(lv.Sound);
                Raylib.PlaySound(lv.Sound);
            }
        }
        restart.Clear();
    }

    void StopLoop(AudioSource src)
    {
        if (!loops.Remove(src, out var lv)) return;
        Raylib.StopSound(lv.Sound);
        Raylib.UnloadSoundAlias(lv.Sound);
    }

    public void Dispose()
    {
        if (ready)
        {
            foreach (var lv in loops.Values) { Raylib.StopSound(lv.Sound); Raylib.UnloadSoundAlias(lv.Sound); }
            loops.Clear();
            foreach (var v in clips.Values)
            {
                foreach (var a in v.Aliases) { Raylib.StopSound(a); Raylib.UnloadSoundAlias(a); }
                Raylib.StopSound(v.Main);
                Raylib.UnloadSound(v.Main);
            }
            clips.Clear();
            Raylib.CloseAudioDevice();
        }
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
