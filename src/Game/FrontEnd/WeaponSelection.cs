using Engine.Core;
using Game.Shared;

namespace Game.FrontEnd;

/// <summary>The menu's gun selection screen.</summary>
public partial class WeaponSelection : Behaviour
{
    /// <summary>Gun picked on the screen (0-based); the player starts the level with kit slot Gun_Index + 1.</summary>
    public static int Gun_Index { get => Registry.State<SharedSelections>().Gun_Index; set => Registry.State<SharedSelections>().Gun_Index = value; }
}
