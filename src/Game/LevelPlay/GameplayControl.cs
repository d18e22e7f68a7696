using Engine;

namespace Game;

/// <summary>The level controller of the level scene (scene 2). Only what the player kit reports into it so far.</summary>
public partial class GameplayControl : Behaviour
{
    public static GameplayControl? instance;

    /// <summary>Killing headshots of the running level.</summary>
    public int headShotIndex;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }
}
