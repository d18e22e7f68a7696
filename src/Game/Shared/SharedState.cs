using Engine;

namespace Game;

// The selections and singletons the screens share. Screens hardly call each other: they meet in the
// preference store (see Keys) and here. None of these statics is saved.

/// <summary>The main menu controller; its statics hold the selected mode and level.</summary>
public partial class MainMenuUI : Behaviour
{
    /// <summary>0 = classic, any other value = the time mode.</summary>
    public static int ModeIndex;
    /// <summary>Selected level, 0-based; the level number is levelIndex + 1.</summary>
    public static int levelIndex;
    public static bool isNext, isDailyReward;
    public static MainMenuUI? instance;
}

/// <summary>The weapon store screen; its static holds the gun picked there.</summary>
public partial class WeaponData : Behaviour
{
    public static int GunIndex = 1;
}
