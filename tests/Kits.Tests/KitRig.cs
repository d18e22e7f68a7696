using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.LevelPlay;
using Kits.FirstPerson;

namespace Kits.Tests;

/// <summary>
/// The kit's own player with the knife and four guns of the stats below, and nothing of a game's: no HUD,
/// view models or game camera. The kit must work without them.
/// </summary>
internal sealed class KitRig : FPSRig
{
    /// <summary>Slot by slot: the knife, a pistol, an SMG, a shotgun and a rifle.</summary>
    internal static readonly GunStats[] Stats =
    {
        Gun("Knife", 2.2f, 55f, 1.9f, 0, 0, 0f, 0f) with { Silent = true, MeleeSwing = 0.16f, Ready = 0.3f },
        Gun("Pistol", 5f, 26f, 150f, 12, 60, 1.4f, 0.7f) with { Ready = 0.35f },
        Gun("SMG", 12f, 16f, 120f, 30, 150, 1.8f, 1.8f) with { Auto = true },
        Gun("Shotgun", 1.2f, 13f, 60f, 6, 36, 2.4f, 4.5f) with { Pellets = 8, Ready = 0.5f },
        Gun("Rifle", 9f, 25f, 250f, 30, 150, 2.1f, 1.2f) with { Auto = true, Ready = 0.45f },
    };

    static GunStats Gun(string name, float rate, float damage, float range, int magazine, int reserve, float reload, float spread) =>
        new() { Name = name, Rate = rate, Damage = damage, Range = range, Magazine = magazine, Reserve = reserve, Reload = reload, Spread = spread };

    KitRig() { }

    /// <summary>The sounds the kit's parts ask for by name.</summary>
    public static void RegisterSounds(SoundBank bank)
    {
        if (bank.Has("shot")) return;
        bank.Add("shot", () => AudioSynth.Shot("shot", 0.22f, 900f, 0.9f));
        bank.Add("shot_silenced", () => AudioSynth.Shot("shot_silenced", 0.12f, 2400f, 0.35f));
        bank.Add("reload", () => AudioSynth.Clicks("reload", 3, 0.5f));
        bank.Add("click", () => AudioSynth.Clicks("click", 1, 0.06f));
        bank.Add("step", () => AudioSynth.Step("step", 95f, 1800f, 0.5f));
        bank.Add("headshot", () => AudioSynth.Tone("headshot", new[] { 880f, 1320f }, 0.25f, 0.45f, ring: 0.6f));
        bank.Add("enemy_shot", () => AudioSynth.Shot("enemy_shot", 0.24f, 650f, 0.85f));
    }

    public static KitRig Create(Runtime rt, Vector3 pos, float yaw)
    {
        RegisterSounds(rt.Audio.Sounds);
        var rig = new KitRig();
        rig.Assemble(rt, pos, yaw, Stats);
        return rig;
    }
}
