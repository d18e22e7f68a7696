using Engine.Core;

namespace Game.LevelPlay;

/// <summary>Puts a copy of the soldier template where this marker stands.</summary>
public sealed class SoldierSpawn : Behaviour
{
    public GameObject? soldier;

    protected override void Start()
    {
        if (soldier == null) return;
        var copy = Instantiate(soldier, transform.position, transform.rotation);
        // templates wait inactive in the scene; their copy is the live one
        copy.SetActive(true);
    }
}
