using System;
using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>A sound source on an object. Positional sources follow their object while they sound.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>0 = heard the same everywhere, 1 = fully positional.</summary>
    public float spatialBlend;
    /// <summary>Linear roll-off: full volume up to here...</summary>
    public float minDistance = 1f;
    /// <summary>...and silent from here.</summary>
    public float maxDistance = 500f;
    /// <summary>Heard even when the listener's volume is 0 (result stings that the game gates itself).</summary>
    public bool ignoreListenerVolume;
    public bool isPlaying
    {
        get => playing;
        private set
        {
            playing = value;
            // only a sounding source has anything to do in its Update (notice that its clip ended)
            SetUpdateIdle(!value);
        }
    }
    bool playing;
    double startedAt;

    protected override void Awake() => SetUpdateIdle(!playing);

    protected override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    protected override void OnDisable() => Stop();

    public void Play()
    {
        if (clip == null) return;
        runtime.Audio.StopSource(this);
        isPlaying = true;
        startedAt = runtime.Clock.RealTime;
        runtime.Audio.Record(clip, mute ? 0f : volume, pitch, transform.position, this, loop, oneShot: false);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        if (IsAttached) runtime.Audio.StopSource(this);
    }

    public void Pause() => Stop();

    /// <summary>Plays a clip over whatever this source plays; it carries this source's settings.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) => PlayOneShot(oneShot, volumeScale, pitch);

    /// <summary>As <see cref="PlayOneShot(AudioClip?, float)"/> at a pitch of its own (shots varied a little).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale, float shotPitch)
    {
        if (oneShot == null || mute) return;
        runtime.Audio.Record(oneShot, volume * volumeScale, shotPitch, transform.position, this, false, oneShot: true);
    }

    /// <summary>A positional sound at a point, with no object; linear roll-off to <paramref name="maxDistance"/>.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, float maxDistance = 500f) =>
        Runtime.Current.Audio.PlayAt(clip, position, volume, 1f, maxDistance);

    protected override void Update()
    {
        if (isPlaying && !loop && clip != null && runtime.Clock.RealTime - startedAt > clip.length / Math.Max(0.01f, pitch)) isPlaying = false;
    }
}
