namespace Engine.Audio;

/// <summary>A hash that is the same in every run and on every machine (FNV-1a over the characters),
/// for seeds that must not change between runs; string.GetHashCode changes every run.</summary>
public static class StableHash
{
    public static uint Of(string text)
    {
        uint h = 2166136261u;
        foreach (char c in text)
        {
            h = (h ^ (byte)c) * 16777619u;
            h = (h ^ (byte)(c >> 8)) * 16777619u;
        }
        return h;
    }
}
