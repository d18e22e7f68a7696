using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Audio;

/// <summary>
/// One sound as it started: what it was, where, how loud it was asked to be and how it reached the listener then
/// (after its fall-off, any wall, the listener's volume and the sliders). <see cref="AudioSystem.Played"/> is the one
/// record of what the game played, for tests and for whatever shows sounds on screen (captions): a sound the mix
/// never started (a world sound while game time stands still) is not in it.
/// </summary>
public readonly record struct PlayedSound(int Frame, string Clip, float Volume, float Pitch, Vector3 Position, bool Spatial, bool Loop,
    float Heard, float Pan, SoundKind Kind = SoundKind.Other, bool Muffled = false);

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

    /// <summary>The listener's master volume (0 mutes every sound that does not ignore it). The game's SOUND switch
    /// and its panels set it; the player's sliders are apart from it (<see cref="MasterVolume"/>).</summary>
    public float ListenerVolume { get => volume; set => volume = Mathf.Clamp01(value); }

    float master = 1f, effects = 1f, music = 1f;
    /// <summary>The player's sliders, 0 to 1: everything, then music and every other sound. They scale even the
    /// sounds that ignore the listener's volume.</summary>
    public float MasterVolume { get => master; set => master = Mathf.Clamp01(value); }
    public float EffectsVolume { get => effects; set => effects = Mathf.Clamp01(value); }
    public float MusicVolume { get => music; set => music = Mathf.Clamp01(value); }
    /// <summary>What the sliders make of a sound of this kind.</summary>
    public float BusGain(SoundKind kind) => master * (kind == SoundKind.Music ? music : effects);

    /// <summary>While game time stands still (a briefing, a pause, a result panel) the world is silent: its
    /// sounds hold where they are and new ones do not start; what the screen plays goes on.</summary>
    public bool HoldWorldWhileTimeStands { get; set; } = true;
    public bool WorldHeld => HoldWorldWhileTimeStands && rt.Clock.TimeScale <= 0f;

    /// <summary>Layers of what muffles a sound between it and the listener; 0 leaves walls out of it.</summary>
    public int OcclusionMask { get; set; }
    readonly SoundReach?[] reach = new SoundReach?[SoundKinds.Count];
    /// <summary>How far a kind of sound carries and how walls muffle it; null leaves it to its source's linear
    /// roll-off and no wall.</summary>
    public void SetReach(SoundKind kind, SoundReach? r) => reach[(int)kind] = r;
    public SoundReach? ReachOf(SoundKind kind) => reach[(int)kind];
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
            if (src.clip != null) Mixer.Start(src.clip, src.mute ? 0f : src.volume, src.pitch, src, true, false, Occluded(src.clip.Kind, src.transform.position, src.spatialBlend));
        return Mixer;
    }

    readonly HashSet<AudioSource> looping = new();
    /// <summary>Sources playing a loop now.</summary>
    public IReadOnlyCollection<AudioSource> Looping => looping;

    /// <summary>How a source at this position is heard from where the listener is now.</summary>
    public SpatialGain Spatialize(Vector3 position, float spatialBlend, float minDistance, float maxDistance) =>
        SpatialGain.Of(ListenerPosition, ListenerRotation, position, spatialBlend, minDistance, maxDistance);

    /// <summary>How a sound of this kind at this position is heard from where the listener is now: the kind's
    /// reach when it has one, else the source's own linear roll-off.</summary>
    public SpatialGain Hear(SoundKind kind, Vector3 position, float spatialBlend, float minDistance, float maxDistance)
    {
        var r = reach[(int)kind];
        return r is { } k ? SpatialGain.Of(ListenerPosition, ListenerRotation, position, spatialBlend, k)
            : Spatialize(position, spatialBlend, minDistance, maxDistance);
    }

    /// <summary>Whether something solid stands between the listener and a positional sound of a kind walls
    /// muffle. Hits close to either end do not count: the floor under a footstep, the wall the listener leans on.</summary>
    public bool Occluded(SoundKind kind, Vector3 position, float spatialBlend)
    {
        if (OcclusionMask == 0 || spatialBlend < 0.5f) return false;
        if (reach[(int)kind] is not { } r || (r.WallGain >= 1f && r.WallCutoff <= 0f)) return false;
        Vector3 from = ListenerPosition, offset = position - from;
        float d = offset.Length();
        if (d < 2f * WallSlack) return false;
        Vector3 dir = offset / d;
        return rt.Physics.World.Raycast(from + dir * WallSlack, dir, out _, d - 2f * WallSlack, OcclusionMask);
    }

    /// <summary>Metres at each end of the line to a sound where a hit is not a wall between them.</summary>
    public const float WallSlack = 0.4f;

    /// <summary>The share of a sound's volume a wall leaves.</summary>
    public float WallGain(SoundKind kind) => reach[(int)kind] is { } r ? Mathf.Clamp01(r.WallGain) : 1f;

    PlayedSound Heard(AudioClip clip, float vol, float pitch, Vector3 pos, float blend, float min, float max, bool loop, bool ignoreListener)
    {
        var kind = clip.Kind;
        var g = Hear(kind, pos, blend, min, max);
        bool muffled = Occluded(kind, pos, blend);
        float heard = vol * g.Gain * (ignoreListener ? 1f : volume) * BusGain(kind) * (muffled ? WallGain(kind) : 1f);
        return new PlayedSound(rt.Clock.FrameCount, clip.name, vol, pitch, pos, blend > 0.5f, loop, heard, g.Pan, kind, muffled);
    }

    /// <summary>A world one-shot asked for while the world is held does not play at all, rather than burst out
    /// when the panel closes; a loop starts held and is heard once time runs.</summary>
    bool Dropped(AudioClip clip, bool loop) => !loop && WorldHeld && SoundKinds.IsWorld(clip.Kind);

    internal void Record(AudioClip clip, float vol, float pitch, Vector3 pos, AudioSource src, bool loop, bool oneShot)
    {
        if (Dropped(clip, loop && !oneShot)) return;
        var p = Heard(clip, vol, pitch, pos, src.spatialBlend, src.minDistance, src.maxDistance, loop, src.ignoreListenerVolume);
        Remember(p);
        if (loop && !oneShot) looping.Add(src);
        Mixer?.Start(clip, vol, pitch, src, loop, oneShot, p.Muffled);
    }

    /// <summary>A positional one-shot with no source object.</summary>
    public void PlayAt(AudioClip clip, Vector3 position, float vol, float pitch, float maxDistance, float minDistance = 1f)
    {
        if (Dropped(clip, false)) return;
        var p = Heard(clip, vol, pitch, position, 1f, minDistance, maxDistance, false, false);
        Remember(p);
        Mixer?.StartAt(clip, vol, pitch, position, minDistance, maxDistance, spatialBlend: 1f, p.Muffled);
    }

    /// <summary>A one-shot heard the same wherever the listener is (hit markers, stings), with no source object.</summary>
    public void PlayFlat(AudioClip clip, float vol, float pitch = 1f)
    {
        if (Dropped(clip, false)) return;
        Remember(Heard(clip, vol, pitch, ListenerPosition, 0f, 0f, 0f, false, false));
        Mixer?.StartAt(clip, vol, pitch, ListenerPosition, 0f, 0f, spatialBlend: 0f, muffled: false);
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
        if (ListenerFollowsCamera)
        {
            var cam = ActiveCamera(rt.Render);
            if (cam != null)
            {
                ListenerPosition = cam.transform.position;
                ListenerRotation = cam.transform.rotation;
            }
        }
        Mixer?.Reocclude(rt.Clock.FrameCount);
    }
}
