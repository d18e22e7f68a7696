using System;
using Engine;
using Xunit;

namespace Engine.Tests;

public class SoundNameTests
{
    [Theory]
    [InlineData("shot")]
    [InlineData("click")]
    [InlineData("music")]
    public void AKnownSoundIsMadeOnceAndKept(string name)
    {
        var clip = AudioSynth.Get(name);
        Assert.True(clip.length > 0f);
        Assert.Same(clip, AudioSynth.Get(name));
    }

    [Theory]
    [InlineData("shots")]   // a typo of a real one
    [InlineData("Shot")]    // another case
    [InlineData("")]
    public void AnUnknownSoundNameIsAnErrorNotABeep(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => AudioSynth.Get(name));
        Assert.Contains($"'{name}'", e.Message);
    }
}
