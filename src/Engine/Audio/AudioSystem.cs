using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Audio;

/// <summary>One sound as it started: where, how loud it was asked to be, and how it reached the listener then.</summary>
public readonly record struct PlayedSound(int Frame, string Clip, float Volume, float Pitch, Vector3 Position, bool Spatial, bool Loop,
    float Heard, float Pan);

/// <summary>
/// Everything that plays goes through here. The listener follows the active camera at the end of every
/// frame; a mixer, when one is attached (the desktop host's, or a test's), turns what plays into samples.
/// Headless runs keep the record of what played for tests.
/// </summary>
public sealed class AudioSystem
{
    readonly Runtime rt;
    float volume = 1f;

    internal AudioSystem(Runtime rt)
    {
        this.rt = rt;
        Sounds = new SoundBank();
    }

    /// <summary>The listener's master volume (0 mutes every sound that does not ignore it).</summary>
    public float ListenerVolume { get => volume; set => volume = Mathf.Clamp01(value); }
    public Vector3 ListenerPosition { get; set; }
    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;
    /// <summary>Off for tests that place the listener by hand.</summary>
    public bool ListenerFollowsCamera { get; set; } = true;

    public SoundBank Sounds { get; }
    public List<PlayedSound> Played { get; } = new();
    /// <summary>Sounds recorded since the run began; with <see cref="Played"/> (which drops its oldest half when
    /// full) a reader tells which entries are new to it.</summary>
    public long PlayedTotal { get; private set; }
    public int PlayedCapacity { get; set; } = 2000;
    public AudioMixer? Mixer { get; private set; }

    /// <summary>Starts mixing what plays from now on into samples (see <see cref="AudioMixer.Mix"/>).</summary>
    public AudioMixer AttachMixer(int sampleRate = AudioMixer.DefaultRate)
    {
        Mixer = new AudioMixer(this, sampleRate);
        // loops already going (music started with the scene) are picked up where they would be
        foreach (var src in looping)
            if (src.clip != null) Mixer.Start(src.clip, src.mute ? 0f : src.volume, src.pitch, src, true, false);
        return Mixer;
    }

    readonly HashSet<AudioSource> looping = new();
    /// <summary>Sources playing a loop now.</summary>
    public IReadOnlyCollection<AudioSource> Looping => looping;

    /// <summary>How a source at this position is heard from where the listener is now.</summary>
    public SpatialGain Spatialize(Vector3 position, float spatialBlend, float minDistance, float maxDistance) =>
        SpatialGain.Of(ListenerPosition, ListenerRotation, position, spatialBlend, minDistance, maxDistance);

    internal void Record(AudioClip clip, float vol, float pitch, Vector3 pos, AudioSource src, bool loop, bool oneShot)
    {
        var heard = Spatialize(pos, src.spatialBlend, src.minDistance, src.maxDistance);
        float master = src.ignoreListenerVolume ? 1f : volume;
        Remember(new PlayedSound(rt.Clock.FrameCount, clip.name, vol, pitch, pos, src.spatialBlend > 0.5f, loop, vol * heard.Gain * master, heard.Pan));
        if (loop && !oneShot) looping.Add(src);
        Mixer?.Start(clip, vol, pitch, src, loop, oneShot);
    }

    /// <summary>A positional one-shot with no source object.</summary>
    public void PlayAt(AudioClip clip, Vector3 position, float vol, float pitch, float maxDistance, float minDistance = 1f)
    {
        var heard = Spatialize(position, 1f, minDistance, maxDistance);
        Remember(new PlayedSound(rt.Clock.FrameCount, clip.name, vol, pitch, position, true, false, vol * heard.Gain * volume, heard.Pan));
        Mixer?.StartAt(clip, vol, pitch, position, minDistance, maxDistance, spatialBlend: 1f);
    }

    /// <summary>A one-shot heard the same wherever the listener is (hit markers, stings), with no source object.</summary>
    public void PlayFlat(AudioClip clip, float vol, float pitch = 1f)
    {
        Remember(new PlayedSound(rt.Clock.FrameCount, clip.name, vol, pitch, ListenerPosition, false, false, vol * volume, 0f));
        Mixer?.StartAt(clip, vol, pitch, ListenerPosition, 0f, 0f, spatialBlend: 0f);
    }

    void Remember(in PlayedSound p)
    {
        if (Played.Count >= PlayedCapacity) Played.RemoveRange(0, PlayedCapacity / 2);
        // the record is bounded: room for all of it at the first sound, rather than a bigger copy every so often in a fight
        if (Played.Count == Played.Capacity && Played.Capacity < PlayedCapacity) Played.Capacity = PlayedCapacity;
        Played.Add(p);
        PlayedTotal++;
    }

    internal void StopSource(AudioSource src)
    {
        looping.Remove(src);
        Mixer?.Stop(src);
    }

    /// <summary>The camera the listener sits on: the main camera, else the first enabled one.</summary>
    public static Camera? ActiveCamera(RenderWorld world)
    {
        Camera? first = null;
        foreach (var c in world.Cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c.CompareTag("MainCamera")) return c;
            first ??= c;
        }
        return first;
    }

    internal void EndFrame()
    {
        if (!ListenerFollowsCamera) return;
        var cam = ActiveCamera(rt.Render);
        if (cam == null) return;
        ListenerPosition = cam.transform.position;
        ListenerRotation = cam.transform.rotation;
    }
}
