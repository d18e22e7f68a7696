using Engine.Core;
using Game.Shared;

namespace Game.WeaponStore;

/// <summary>The weapon store screen; its static holds the gun picked there.</summary>
public partial class WeaponData : Behaviour
{
    public static int GunIndex { get => Registry.State<SharedSelections>().GunIndex; set => Registry.State<SharedSelections>().GunIndex = value; }
}
