using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Kits.Enemies;

namespace Game.Enemies;

/// <summary>
/// What an enemy calls out: an alert the first time it turns on the player, and a cry as it falls. Pure
/// presentation: it only watches the agent, draws nothing from the gameplay generator and changes no timer,
/// so a fight goes the same with or without it. Both are heard further than the agent's own voice.
/// </summary>
public sealed class EnemyCalls : Behaviour
{
    public float alertVolume = 0.7f, deathVolume = 0.8f;
    public float hearingDistance = 35f;
    AI? ai;
    CharacterDamage? damage;
    TacticalEnemy? tactical;
    AudioSource? voice;
    bool alerted, cried;

    // the voice is made as the enemy first wakes (a wave's with the level), not when it starts fighting
    protected override void Awake() => Voice();

    protected override void Start()
    {
        ai = GetComponent<AI>();
        damage = GetComponent<CharacterDamage>();
        tactical = GetComponent<TacticalEnemy>();
        Voice();
    }

    void Voice()
    {
        voice ??= gameObject.AddComponent<AudioSource>();
        voice.spatialBlend = 1f;
        voice.minDistance = 2f;
        voice.maxDistance = hearingDistance;
    }

    // a recycled body calls again in its next life
    protected override void OnEnable() => alerted = cried = false;

    protected override void LateUpdate()
    {
        if (cried || voice == null) return;
        if ((damage != null && damage.IsDead) || (tactical != null && tactical.dead))
        {
            cried = true;
            voice.PlayOneShot(Sounds.Get(GameSounds.EnemyDeath), deathVolume, Rand.Visual.Range(0.92f, 1.08f));
            return;
        }
        if (!alerted && ai != null && ai.IsPlayerTarget(ai.target))
        {
            alerted = true;
            voice.PlayOneShot(Sounds.Get(GameSounds.EnemyAlert), alertVolume, Rand.Visual.Range(0.92f, 1.08f));
        }
    }
}
