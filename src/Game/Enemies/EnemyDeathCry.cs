using System.Numerics;
using Engine;
using Kits;

namespace Game;

/// <summary>The cry an enemy gives as it falls, heard further than its voice so the player knows the kill landed.</summary>
public sealed class EnemyDeathCry : Behaviour
{
    public float volume = 0.8f;
    public float hearingDistance = 40f;
    CharacterDamage? damage;
    TacticalEnemy? tactical;
    bool cried;

    protected override void Start()
    {
        damage = GetComponent<CharacterDamage>();
        tactical = GetComponent<TacticalEnemy>();
    }

    // a recycled body cries again at its next death
    protected override void OnEnable() => cried = false;

    protected override void LateUpdate()
    {
        if (cried) return;
        bool dead = (damage != null && damage.IsDead) || (tactical != null && tactical.dead);
        if (!dead) return;
        cried = true;
        AudioSource.PlayClipAtPoint(Sounds.Get(GameSounds.EnemyDeath), transform.position + new Vector3(0f, 1.4f, 0f), volume, hearingDistance);
    }
}
