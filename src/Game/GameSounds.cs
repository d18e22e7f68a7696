using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Core;
using Engine.Prefs;
using Game.FrontEnd;
using Game.LevelPlay;
using Game.Tuning;
using Kits;
using Kits.FirstPerson;

namespace Game;

/// <summary>
/// Every sound of the game, by name, and how it is made. Registered with each runtime at boot; the samples
/// are made once per process and shared, since a clip never changes once made.
/// </summary>
public static class GameSounds
{
    public const string Shot = "shot", ShotSilenced = "shot_silenced", EnemyShot = "enemy_shot";
    public const string Reload = "reload", Click = "click", Step = "step", Headshot = "headshot";
    public const string Hit = "hit", HitHead = "hit_head", Coin = "coin", Win = "win", Lose = "lose";
    public const string EnemyAlert = "enemy_alert", EnemyDeath = "enemy_death", Explosion = "explosion";
    public const string MenuMusic = "music", LevelMusic = "music_level";
    public const string Dry = WeaponBehavior.DrySound, Switch = PlayerWeapons.SwitchSoundName;
    /// <summary>The player being hit, placed where the shot came from; and the heartbeat while health is low.</summary>
    public const string PlayerHit = "player_hit", Heartbeat = "heartbeat";
    /// <summary>The enemies' footsteps: three takes, one picked at random per step.</summary>
    public static readonly string[] EnemySteps = { "step_enemy_1", "step_enemy_2", "step_enemy_3" };

    static readonly ConcurrentDictionary<string, AudioClip> made = new();

    /// <summary>Adds the game's sounds to a runtime's bank, each with its kind; the builders of the player and the
    /// enemies make sure of it too, for runs that build them without the game's boot.</summary>
    public static void Register(SoundBank bank)
    {
        if (bank.Has(Shot)) return;
        // the kit's plain shots, for a gun the table gives no voice
        Add(bank, Shot, SoundKind.Gunfire, n => AudioSynth.Shot(n, 0.22f, 900f, 0.9f));
        Add(bank, ShotSilenced, SoundKind.Gunfire, n => AudioSynth.Shot(n, 0.12f, 2400f, 0.35f));
        Add(bank, EnemyShot, SoundKind.Gunfire, n => AudioSynth.Shot(n, 0.24f, 650f, 0.85f));
        // every gun's own report, made from its voice in the gun table
        foreach (var gun in GunTable.Current.Guns)
            if (gun is { Voice: { } voice, ShotSound: { } name })
                bank.Add(name, () => made.GetOrAdd(name + voice, _ => AudioSynth.Report(name, voice)), SoundKind.Gunfire);
        Add(bank, Reload, SoundKind.Reload, n => AudioSynth.Clicks(n, 3, 0.5f));
        Add(bank, Click, SoundKind.Ui, n => AudioSynth.Clicks(n, 1, 0.06f));
        // an empty trigger: a dry metallic snap, higher and shorter than the button click; a switch: the gun
        // coming out, a slide of cloth and two catches
        Add(bank, Dry, SoundKind.Handling, n => AudioSynth.Tone(n, new[] { 2637f }, 0.035f, 0.5f, ring: 0.9f));
        Add(bank, Switch, SoundKind.Handling, n => AudioSynth.Clicks(n, 2, 0.22f, 0.6f));
        Add(bank, Step, SoundKind.Footstep, n => AudioSynth.Step(n, 95f, 1800f, 0.5f));
        Add(bank, EnemySteps[0], SoundKind.Footstep, n => AudioSynth.Step(n, 85f, 1500f, 0.7f));
        Add(bank, EnemySteps[1], SoundKind.Footstep, n => AudioSynth.Step(n, 90f, 1900f, 0.7f));
        Add(bank, EnemySteps[2], SoundKind.Footstep, n => AudioSynth.Step(n, 80f, 2300f, 0.7f));
        Add(bank, Headshot, SoundKind.Hit, n => AudioSynth.Tone(n, new[] { 880f, 1320f }, 0.25f, 0.45f, ring: 0.6f));
        // hit markers: a short tick on the body, a higher double ping on the head
        Add(bank, Hit, SoundKind.Hit, n => AudioSynth.Tone(n, new[] { 1760f }, 0.05f, 0.4f, ring: 0.4f));
        Add(bank, HitHead, SoundKind.Hit, n => AudioSynth.Tone(n, new[] { 2349f, 3136f }, 0.1f, 0.45f, ring: 0.5f));
        // the player hit: a dull thud with a bite of grit, nothing like the bright ticks of the player's own hits
        Add(bank, PlayerHit, SoundKind.Hit, n => AudioSynth.Shot(n, 0.16f, 320f, 0.8f));
        Add(bank, Heartbeat, SoundKind.Alert, n => AudioSynth.Heartbeat(n, 96f));
        Add(bank, Coin, SoundKind.Sting, n => AudioSynth.Tone(n, new[] { 988f, 1319f }, 0.2f, 0.4f, ring: 0.7f));
        Add(bank, Win, SoundKind.Sting, n => AudioSynth.Tone(n, new[] { 523f, 659f, 784f, 1047f }, 0.9f, 0.45f, ring: 0.5f));
        Add(bank, Lose, SoundKind.Sting, n => AudioSynth.Tone(n, new[] { 392f, 330f, 262f }, 0.9f, 0.45f, ring: 0.3f));
        Add(bank, EnemyAlert, SoundKind.Alert, n => AudioSynth.Sweep(n, 260f, 420f, 0.3f, 0.55f));
        Add(bank, EnemyDeath, SoundKind.Voice, n => AudioSynth.Sweep(n, 300f, 110f, 0.45f, 0.6f, grit: 0.35f));
        // a long, low blast: the explosive barrels
        Add(bank, Explosion, SoundKind.Explosion, n => AudioSynth.Shot(n, 0.9f, 160f, 1f));
        Add(bank, MenuMusic, SoundKind.Music, n => AudioSynth.Music(n, MenuScore));
        Add(bank, LevelMusic, SoundKind.Music, n => AudioSynth.Music(n, LevelScore));
    }

    /// <summary>Everything a run needs of the game's sound: the bank, how far each kind carries and what walls
    /// do (content/sounds.json), and the player's volume sliders.</summary>
    public static void Install(AudioSystem audio, PreferenceStore prefs)
    {
        Register(audio.Sounds);
        SoundReachTable.Current.ApplyTo(audio, Layers.GeometryOnly);
        VolumeSettings.Read(prefs).ApplyTo(audio);
    }

    /// <summary>The coins of a reward paid on a menu screen, heard as the Sound setting allows.</summary>
    public static void PlayCoins(int amount)
    {
        if (amount <= 0) return;
        var audio = Runtime.Current.Audio;
        if (!audio.Sounds.Has(Coin)) return;
        audio.PlayFlat(audio.Sounds.Get(Coin), 0.7f);
    }

    static void Add(SoundBank bank, string name, SoundKind kind, System.Func<string, AudioClip> make) =>
        bank.Add(name, () => made.GetOrAdd(name, make), kind);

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
