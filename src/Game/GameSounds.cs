using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Core;
using Game.LevelPlay;

namespace Game;

/// <summary>
/// Every sound of the game, by name, and how it is made. Registered with each runtime at boot; the samples
/// are made once per process and shared, since a clip never changes once made.
/// </summary>
public static class GameSounds
{
    public const string Shot = "shot", ShotHeavy = "shot_heavy", ShotSilenced = "shot_silenced", EnemyShot = "enemy_shot";
    public const string Reload = "reload", Click = "click", Step = "step", Headshot = "headshot";
    public const string Hit = "hit", HitHead = "hit_head", Coin = "coin", Win = "win", Lose = "lose";
    public const string EnemyAlert = "enemy_alert", EnemyDeath = "enemy_death", Explosion = "explosion";
    public const string MenuMusic = "music", LevelMusic = "music_level";
    /// <summary>The enemies' footsteps: three takes, one picked at random per step.</summary>
    public static readonly string[] EnemySteps = { "step_enemy_1", "step_enemy_2", "step_enemy_3" };

    static readonly ConcurrentDictionary<string, AudioClip> made = new();

    /// <summary>Adds the game's sounds to a runtime's bank; the builders of the player and the enemies make
    /// sure of it too, for runs that build them without the game's boot.</summary>
    public static void Register(SoundBank bank)
    {
        if (bank.Has(Shot)) return;
        Add(bank, Shot, n => AudioSynth.Shot(n, 0.22f, 900f, 0.9f));
        Add(bank, ShotHeavy, n => AudioSynth.Shot(n, 0.35f, 500f, 0.95f));
        Add(bank, ShotSilenced, n => AudioSynth.Shot(n, 0.12f, 2400f, 0.35f));
        Add(bank, EnemyShot, n => AudioSynth.Shot(n, 0.24f, 650f, 0.85f));
        Add(bank, Reload, n => AudioSynth.Clicks(n, 3, 0.5f));
        Add(bank, Click, n => AudioSynth.Clicks(n, 1, 0.06f));
        Add(bank, Step, n => AudioSynth.Step(n, 95f, 1800f, 0.5f));
        Add(bank, EnemySteps[0], n => AudioSynth.Step(n, 85f, 1500f, 0.7f));
        Add(bank, EnemySteps[1], n => AudioSynth.Step(n, 90f, 1900f, 0.7f));
        Add(bank, EnemySteps[2], n => AudioSynth.Step(n, 80f, 2300f, 0.7f));
        Add(bank, Headshot, n => AudioSynth.Tone(n, new[] { 880f, 1320f }, 0.25f, 0.45f, ring: 0.6f));
        // hit markers: a short tick on the body, a higher double ping on the head
        Add(bank, Hit, n => AudioSynth.Tone(n, new[] { 1760f }, 0.05f, 0.4f, ring: 0.4f));
        Add(bank, HitHead, n => AudioSynth.Tone(n, new[] { 2349f, 3136f }, 0.1f, 0.45f, ring: 0.5f));
        Add(bank, Coin, n => AudioSynth.Tone(n, new[] { 988f, 1319f }, 0.2f, 0.4f, ring: 0.7f));
        Add(bank, Win, n => AudioSynth.Tone(n, new[] { 523f, 659f, 784f, 1047f }, 0.9f, 0.45f, ring: 0.5f));
        Add(bank, Lose, n => AudioSynth.Tone(n, new[] { 392f, 330f, 262f }, 0.9f, 0.45f, ring: 0.3f));
        Add(bank, EnemyAlert, n => AudioSynth.Sweep(n, 260f, 420f, 0.3f, 0.55f));
        Add(bank, EnemyDeath, n => AudioSynth.Sweep(n, 300f, 110f, 0.45f, 0.6f, grit: 0.35f));
        // a long, low blast: the explosive barrels
        Add(bank, Explosion, n => AudioSynth.Shot(n, 0.9f, 160f, 1f));
        Add(bank, MenuMusic, n => AudioSynth.Music(n, MenuScore));
        Add(bank, LevelMusic, n => AudioSynth.Music(n, LevelScore));
    }

    /// <summary>The coins of a reward paid on a menu screen, heard as the Sound setting allows.</summary>
    public static void PlayCoins(int amount)
    {
        if (amount <= 0) return;
        var audio = Runtime.Current.Audio;
        if (!audio.Sounds.Has(Coin)) return;
        audio.PlayFlat(audio.Sounds.Get(Coin), 0.7f);
    }

    static void Add(SoundBank bank, string name, System.Func<string, AudioClip> make) =>
        bank.Add(name, () => made.GetOrAdd(name, make));

    // A minor, slow: a calm loop under the menus.
    static readonly MusicScore MenuScore = new()
    {
        BeatsPerMinute = 90,
        Bars = new MusicChord[]
        {
            new(110f, true), new(87.31f, false), new(65.41f * 2f, false), new(98f, false),
            new(110f, true), new(87.31f, false), new(82.41f, true), new(82.41f, false),
        },
        BassPerBeat = 1,
        ArpPerBeat = 1,
        PadLevel = 0.35f,
        Peak = 0.5f,
    };

    // E minor, driving: eighth-note bass, a kick on the beat and a quick arpeggio for the fight.
    static readonly MusicScore LevelScore = new()
    {
        BeatsPerMinute = 120,
        Bars = new MusicChord[]
        {
            new(82.41f, true), new(82.41f, true), new(65.41f, false), new(73.42f, false),
            new(82.41f, true), new(82.41f, true), new(65.41f, false), new(61.74f, false),
        },
        BassPerBeat = 2,
        ArpPerBeat = 2,
        Kick = true,
        PadLevel = 0.25f,
        Peak = 0.5f,
    };
}
