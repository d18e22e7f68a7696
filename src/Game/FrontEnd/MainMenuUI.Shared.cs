using Engine.Core;
using Game.Shared;

namespace Game.FrontEnd;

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
