using Engine.Core;

namespace Kits.Enemies;

/// <summary>How hard the kit enemies shoot in this run: their spread and their damage on the player, each a
/// factor on what the enemy would do anyway. Both are exactly 1 unless the game sets others, so a run without
/// a difficulty plays as it always did.</summary>
public sealed class EnemyDifficulty
{
    public float SpreadScale { get; private set; } = 1f;
    public float DamageScale { get; private set; } = 1f;

    public static EnemyDifficulty Current => Registry.Get<EnemyDifficulty>() ?? Normal;

    static readonly EnemyDifficulty Normal = new();

    public static void Use(Runtime rt, float spread, float damage) =>
        rt.Registry.Set(new EnemyDifficulty { SpreadScale = spread, DamageScale = damage });
}
