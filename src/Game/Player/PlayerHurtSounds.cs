using System;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Kits.FirstPerson;

namespace Game.Player;

/// <summary>
/// What the player hears of being hurt: a thud placed a little way off toward where the shot came from (so the
/// ear turns to the shooter), and a heartbeat while health is low, which stops once health is back.
/// </summary>
public sealed class PlayerHurtSounds : Behaviour
{
    public FPSPlayer? player;
    public const float HitVolume = 0.85f;
    /// <summary>Metres from the ears toward the shooter where the thud sounds: near enough to be loud, far enough to pan.</summary>
    public const float HitOffset = 2f;
    /// <summary>The heartbeat starts below this share of full health and stops above the second (no flicker at the edge).</summary>
    public const float LowHealth = 0.3f, Recovered = 0.35f;
    public const float HeartVolume = 0.55f;

    AudioSource? heart;
    bool hooked;

    protected override void Start()
    {
        heart = gameObject.AddComponent<AudioSource>(a =>
        {
            a.clip = Sounds.Get(GameSounds.Heartbeat);
            a.loop = true;
            a.volume = HeartVolume;
        });
    }

    protected override void OnEnable()
    {
        if (player != null && !hooked) { player.Hurt += OnHurt; hooked = true; }
    }

    protected override void OnDisable()
    {
        if (player != null && hooked) { player.Hurt -= OnHurt; hooked = false; }
        heart?.Stop();
    }

    void OnHurt(FPSPlayer p, float damage, Vector3? from)
    {
        var audio = runtime.Audio;
        if (!audio.Sounds.Has(GameSounds.PlayerHit)) return;
        Vector3 ears = audio.ListenerPosition;
        Vector3 at = ears;
        if (from is { } source)
        {
            Vector3 d = source - ears;
            float len = d.Length();
            if (len > 1e-3f) at = ears + d / len * MathF.Min(HitOffset, len);
        }
        audio.PlayAt(Sounds.Get(GameSounds.PlayerHit), at, HitVolume, Rand.Visual.Range(0.94f, 1.06f), maxDistance: 50f, minDistance: HitOffset);
    }

    protected override void Update()
    {
        if (player == null || heart == null) return;
        float share = player.hitPoints / MathF.Max(1f, player.maxHitPoints);
        bool beating = heart.isPlaying;
        bool want = !player.dead && (beating ? share <= Recovered : share < LowHealth);
        if (want && !beating) heart.Play();
        else if (!want && beating) heart.Stop();
    }
}
