using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Kits.FirstPerson;

namespace Kits.Enemies;

/// <summary>
/// The side of an enemy agent that the kit's damage, attack, registry and spawner components use.
/// The agent itself lives in the game; the kit only sees it through this.
/// </summary>
public interface INpcAgent
{
    /// <summary>The agent behaviour (its enabled flag says whether it still fights).</summary>
    Behaviour AgentBehaviour { get; }
    int factionNum { get; }
    float eyeHeight { get; }
    bool huntPlayer { get; }
    bool ignoreFriendlyFire { get; }
    bool playerIsBehind { get; }
    bool heardPlayer { get; }
    float sneakRangeMod { get; }
    /// <summary>Until this time the agent counts as attacking.</summary>
    float attackTime { get; }
    bool damaged { get; set; }
    bool playerAttacked { get; set; }
    float attackedTime { get; set; }
    float targetEyeHeight { get; set; }
    Transform? target { get; set; }
    /// <summary>The agent that is the current target, or null when the target is the player.</summary>
    INpcAgent? TargetAgent { get; set; }
    Vector3 lastVisibleTargetPosition { get; set; }
    GameObject? playerObj { get; }
    Transform? playerTransform { get; }
    FPSWalker? FPSWalker { get; }
    PlayerWeapons? PlayerWeaponsComponent { get; }
    AudioSource? vocalFx { get; }

    bool spawned { get; set; }
    NPCSpawner? NPCSpawnerComponent { get; set; }
    WaypointGroup? waypointGroup { get; set; }
    int firstWaypoint { get; set; }

    /// <summary>Starts the agent's spawn routine (a spawner calls it on the agents it creates).</summary>
    void BeginSpawn();
    /// <summary>Makes ahead what the agent's next wake needs (its routines), while the level is built or starts:
    /// an agent woken mid-fight then makes nothing.</summary>
    void PrepareWake() { }
    /// <summary>Stops every routine of the agent and its movement; the body is dead.</summary>
    void StopForDeath();
}
