using Engine;

namespace Game;

/// <summary>Marks the win panel of the level scene.</summary>
public class WinPanel : Behaviour
{
}
