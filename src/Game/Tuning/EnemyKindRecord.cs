using Game.Enemies;

namespace Game.Tuning;

/// <summary>
/// The tuning of one kind of enemy, as content/enemies.json holds it. These are the agent's settings;
/// everything else on the agent is its state in a fight. A spawn copies the record onto the agent
/// before it wakes (<see cref="ApplyTo"/>).
/// </summary>
public sealed record EnemyKindRecord
{
    /// <summary>Health before the kits' progress bonus; null leaves the kit's own (the tactical kit sets it).</summary>
    public float? HitPoints { get; init; }
    public required float EyeHeight { get; init; }
    public required float WalkSpeed { get; init; }
    public required float RunSpeed { get; init; }
    /// <summary>How far the agent sees a target; 0 never notices one.</summary>
    public required float AttackRange { get; init; }
    /// <summary>How far the agent hears shots.</summary>
    public required float ListenRange { get; init; }
    public required float ShootRange { get; init; }
    /// <summary>Share of the ranges at which a crouching or sneaking player is still noticed.</summary>
    public required float SneakRangeMod { get; init; }
    public required float DelayShootTime { get; init; }
    public required float RandShotDelay { get; init; }
    public required float WalkStepTime { get; init; }
    public required float RunStepTime { get; init; }
    public required float FootStepVolume { get; init; }

    public void ApplyTo(AI a)
    {
        a.eyeHeight = EyeHeight;
        a.walkSpeed = WalkSpeed;
        a.runSpeed = RunSpeed;
        a.attackRange = AttackRange;
        a.listenRange = ListenRange;
        a.shootRange = ShootRange;
        a.sneakRangeMod = SneakRangeMod;
        a.delayShootTime = DelayShootTime;
        a.randShotDelay = RandShotDelay;
        a.walkStepTime = WalkStepTime;
        a.runStepTime = RunStepTime;
        a.footStepVol = FootStepVolume;
    }
}
