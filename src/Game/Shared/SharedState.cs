using Engine;

namespace Game;

// The selections and singletons the screens share. Screens hardly call each other: they meet in the
// preference store (see Keys) and here. None of these statics is saved; each run of the game (each
// runtime) has its own, through the registry.

/// <summary>The values behind the shared statics, one set per run.</summary>
internal sealed class SharedSelections
{
    public int ModeIndex, levelIndex, Gun_Index, GunIndex = 1, rewardType;
    public bool isNext, isDailyReward, adsInitialized, promotionShown;
}

/// <summary>The main menu controller; its statics hold the selected mode and level.</summary>
public partial class MainMenuUI : Behaviour
{
    static SharedSelections S => Registry.State<SharedSelections>();
    /// <summary>0 = classic, any other value = the time mode.</summary>
    public static int ModeIndex { get => S.ModeIndex; set => S.ModeIndex = value; }
    /// <summary>Selected level, 0-based; the level number is levelIndex + 1.</summary>
    public static int levelIndex { get => S.levelIndex; set => S.levelIndex = value; }
    public static bool isNext { get => S.isNext; set => S.isNext = value; }
    public static bool isDailyReward { get => S.isDailyReward; set => S.isDailyReward = value; }
    public static MainMenuUI? instance { get => Registry.Get<MainMenuUI>(); set => Registry.Set(value); }
}

/// <summary>The weapon store screen; its static holds the gun picked there.</summary>
public partial class WeaponData : Behaviour
{
    public static int GunIndex { get => Registry.State<SharedSelections>().GunIndex; set => Registry.State<SharedSelections>().GunIndex = value; }
}
