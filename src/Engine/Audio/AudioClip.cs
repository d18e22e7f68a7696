namespace Engine.Audio;

/// <summary>A sound: mono samples from -1 to 1 at a sample rate, made in code.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    public float length => Samples.Length / (float)Frequency;
    public AudioClip(string name, float[] samples, int frequency = 22050) { this.name = name; Samples = samples; Frequency = frequency; }
}
