/*
 * Turns the enemy tuning JSON into one checked record per kind of enemy. Shipped, Current and
 * Parse are all served by Read, which takes the root object apart and has Record read the values
 * of each kind. The constructor is private and called from Read alone, so an instance exists only
 * once its file has passed the checks. A caller picks a record with Of.
 */
using System.Text.Json;
using Engine.UI;
using Game.Data;
using Game.Levels;

namespace Game.Tuning;

/// <summary>The three kinds of enemy from content/enemies.json, checked field by field; a bad file is
/// refused with the file, the field and the problem.</summary>
public sealed class EnemyKinds
{
    public const string FileName = "enemies.json";

    public EnemyKindRecord Soldier { get; }
    public EnemyKindRecord Tactical { get; }
    public EnemyKindRecord Deer { get; }

    EnemyKinds(EnemyKindRecord soldier, EnemyKindRecord tactical, EnemyKindRecord deer)
    {
        Soldier = soldier; Tactical = tactical; Deer = deer;
    }

    /// <summary>
    /// A kind without an arm of its own gets the soldier's record, so a new kind needs one here
    /// before it can be tuned apart.
    /// </summary>
    public EnemyKindRecord Of(EnemyKind kind) => kind switch
    {
        EnemyKind.Tactical => Tactical,
        EnemyKind.Deer => Deer,
        _ => Soldier,
    };

    /// <summary>
    /// Static fields are set in the order they are written, so Read must not run while this one is
    /// being built: RootFields and KindFields would still be null.
    /// </summary>
    static readonly TuningFile<EnemyKinds> source = new(FileName, Read);
    /// <summary>The shipped records (content/enemies.json), read on first use.</summary>
    public static EnemyKinds Shipped => source.Shipped;
    /// <summary>This run's records (its content folder's; the shipped ones unless the run was given others).</summary>
    public static EnemyKinds Current => source.Current;

    public static EnemyKinds Parse(string json, string file = FileName) => ContentFile.Parse(json, file, Read);

    static readonly string[] RootFields = { "soldier", "tactical", "deer" };
    /// <summary>
    /// Record asks for these same names; a new setting has to be added in both places.
    /// </summary>
    static readonly string[] KindFields =
    {
        "hitPoints", "eyeHeight", "walkSpeed", "runSpeed", "attackRange", "listenRange", "shootRange", "sneakRangeMod",
        "delayShootTime", "randShotDelay", "walkStepTime", "runStepTime", "footStepVolume",
    };

    static EnemyKinds Read(JsonElement root, ContentFile file)
    {
        var o = new JsonFields(file, root, "", RootFields);
        EnemyKindRecord Kind(string name) => Record(new JsonFields(file, o.Req(name), name, KindFields));
        var tactical = Kind("tactical");
        // HitPoints is null only when the field was left out, so a tactical entry with hitPoints
        // 120 refuses the whole file.
        if (tactical.HitPoints != null) throw file.Fail("tactical.hitPoints", "the tactical kit sets its own health from the player's progress");
        return new EnemyKinds(Kind("soldier"), tactical, Kind("deer"));
    }

    /// <summary>
    /// The two numbers are the lowest and highest value accepted. A range may be 0, but a step time
    /// may not go below 0.05. Only hitPoints may be missing.
    /// </summary>
    static EnemyKindRecord Record(JsonFields o) => new()
    {
        HitPoints = o.Has("hitPoints") ? o.Num("hitPoints", 1f, 100_000f) : null,
        EyeHeight = o.Num("eyeHeight", 0.1f, 3f),
        WalkSpeed = o.Num("walkSpeed", 0.1f, 20f),
        RunSpeed = o.Num("runSpeed", 0.1f, 40f),
        AttackRange = o.Num("attackRange", 0f, 500f),
        ListenRange = o.Num("listenRange", 0f, 500f),
        ShootRange = o.Num("shootRange", 0f, 500f),
        SneakRangeMod = o.Num("sneakRangeMod", 0f, 1f),
        DelayShootTime = o.Num("delayShootTime", 0f, 10f),
        RandShotDelay = o.Num("randShotDelay", 0f, 10f),
        WalkStepTime = o.Num("walkStepTime", 0.05f, 5f),
        RunStepTime = o.Num("runStepTime", 0.05f, 5f),
        FootStepVolume = o.Num("footStepVolume", 0f, 1f),
    };
}
