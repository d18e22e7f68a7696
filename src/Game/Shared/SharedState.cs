namespace Game.Shared;

// The selections and singletons the screens share. Screens hardly call each other: they meet in the
// preference store (see Keys) and here. None of these statics is saved; each run of the game (each
// runtime) has its own, through the registry.

/// <summary>The values behind the shared statics, one set per run.</summary>
internal sealed class SharedSelections
{
    public int ModeIndex, levelIndex, Gun_Index, GunIndex = 1, rewardType;
    public bool isNext, isDailyReward, adsInitialized, promotionShown;
}
