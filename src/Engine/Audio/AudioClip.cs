namespace Engine.Audio;

/// <summary>What a sound is, for the mix and for whoever reads the record of what played: which volume
/// slider it answers to, how far it carries and how walls muffle it (<see cref="AudioSystem.SetReach"/>), and
/// whether it belongs to the world, which falls silent while game time stands still, or to the screen.</summary>
public enum SoundKind
{
    /// <summary>Not told: an effect of the world with the source's own linear roll-off.</summary>
    Other,
    /// <summary>Buttons and the screen's own clicks.</summary>
    Ui,
    Music,
    /// <summary>What a result panel plays (its sting, its coins).</summary>
    Sting,
    Gunfire,
    Footstep,
    Reload,
    Explosion,
    /// <summary>Hits landing, on an enemy or on the player.</summary>
    Hit,
    /// <summary>Calls that warn the player: an enemy's alert, the low-health heartbeat.</summary>
    Alert,
    /// <summary>Other cries of a body (an enemy dying).</summary>
    Voice,
    /// <summary>Handling a gun: switching, a dry trigger.</summary>
    Handling,
}

public static class SoundKinds
{
    public const int Count = (int)SoundKind.Handling + 1;
    /// <summary>Sounds of the level itself; what the screen plays over it (clicks, stings, music) is not.</summary>
    public static bool IsWorld(SoundKind k) => k is not (SoundKind.Ui or SoundKind.Music or SoundKind.Sting);
}

/// <summary>A sound: mono samples from -1 to 1 at a sample rate, made in code.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    /// <summary>Set by the sound bank from how the sound was registered.</summary>
    public SoundKind Kind { get; set; }
    public float length => Samples.Length / (float)Frequency;
    public AudioClip(string name, float[] samples, int frequency = 22050, SoundKind kind = SoundKind.Other)
    { this.name = name; Samples = samples; Frequency = frequency; Kind = kind; }
}
