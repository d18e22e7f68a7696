using Engine.Core;
using Engine.UI;

namespace Game.DailySpin;

/// <summary>One sector of the spin wheel: the coins it shows, its weight in the draw, and what happens when
/// the wheel stops on it (the scene binds that to <see cref="FortuneWheelManager.RewardCoins"/>).</summary>
public sealed class FortuneWheelSector
{
    /// <summary>Shows the sector's value; may be absent.</summary>
    public GameObject? ValueTextObject;
    public int RewardValue = 100;
    public int Probability = 100;
    public readonly UiEvent RewardCallback = new();
}
