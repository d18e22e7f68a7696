/*
 * Checks that a SoundBank makes a clip once and then keeps it, and that a name it does not hold
 * raises an error. Each case works on a new bank from Bank().
 */
using System;
using Engine.Audio;
using Xunit;

namespace Engine.Tests;

public class SoundNameTests
{
    /// <summary>
    /// Registers functions that make the clips, not the clips themselves, so a sound is built when
    /// it is asked for.
    /// </summary>
    static SoundBank Bank()
    {
        var bank = new SoundBank();
        bank.Add("shot", () => AudioSynth.Shot("shot", 0.2f, 900f, 0.9f));
        bank.Add("click", () => AudioSynth.Clicks("click", 1, 0.06f));
        bank.Add("music", () => AudioSynth.Music("music", new MusicScore { BeatsPerMinute = 120, Bars = new[] { new MusicChord(110f, true) } }));
        return bank;
    }

    [Theory]
    [InlineData("shot")]
    [InlineData("click")]
    [InlineData("music")]
    public void AKnownSoundIsMadeOnceAndKept(string name)
    {
        var bank = Bank();
        var clip = bank.Get(name);
        Assert.True(clip.length > 0f);
        // The very same object must come back, which shows that the clip was not made again.
        Assert.Same(clip, bank.Get(name));
    }

    [Theory]
    [InlineData("shots")]   // a typo of a real one
    [InlineData("Shot")]    // another case
    [InlineData("")]
    public void AnUnknownSoundNameIsAnErrorNotABeep(string name)
    {
        // Names are matched whole and by case, so "Shot" does not find "shot".
        var e = Assert.Throws<ArgumentException>(() => Bank().Get(name));
        Assert.Contains($"'{name}'", e.Message);
    }
}
