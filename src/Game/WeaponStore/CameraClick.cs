using Engine.Audio;
using Engine.Core;

namespace Game.WeaponStore;

/// <summary>The weapon screens' click: one shot of the clip on the camera's audio source.</summary>
public static class CameraClick
{
    public static void Play(GameObject? cam, AudioClip? clip)
    {
        if (clip == null || cam == null) return;
        var source = cam.GetComponent<AudioSource>();
        if (source != null && source.isActiveAndEnabled) source.PlayOneShot(clip);
    }
}
