using Engine.Core;

namespace Engine.Audio;

/// <summary>The listener as game code reads it: one master volume for every sound.</summary>
public static class AudioListener
{
    public static float volume { get => Runtime.Current.Audio.ListenerVolume; set => Runtime.Current.Audio.ListenerVolume = value; }
}
