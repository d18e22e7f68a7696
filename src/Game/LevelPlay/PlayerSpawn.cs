using Engine.Core;

namespace Game.LevelPlay;

/// <summary>Puts a copy of the player template where this marker stands.</summary>
public sealed class PlayerSpawn : Behaviour
{
    public GameObject? player;

    protected override void Start()
    {
        if (player == null) return;
        var copy = Instantiate(player, transform.position, transform.rotation);
        // templates wait inactive in the scene; their copy is the live one
        copy.SetActive(true);
    }
}
