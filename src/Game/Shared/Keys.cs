namespace Game.Shared;

/// <summary>
/// Every preference key the game uses. The values are the saved game's format: never rename one.
/// Ints unless marked; a missing key reads 0, 0.0 or "".
/// </summary>
public static class Keys
{
    // economy and progression
    public const string Gold = "gold";
    public const string LevelCompleted = "levelCompleted";
    public const string LevelCompletedTimeMode = "levelCompletedTimerMode";
    public const string LevelCount = "LevelCount";
    public const string Level = "level";
    public const string InGame = "InGame";
    public const string FirstStart = "FirstStart";
    public const string StartReward = "startReward";

    // counters of the running level
    public const string EnemyKilled = "EnemyKilled";
    public const string TotalEnemies = "TotalEnemies";
    public const string PlayerKill = "PlayerKill";
    public const string Fail = "Fail";
    public const string Death = "death";
    public const string MainTuto = "MainTuto";
    public const string LevelNumber = "LevelNumber";

    // settings and first-run values
    public const string Oncer = "oncer";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string MouseSensitivity = "MouseSensitivity"; // float
    public const string FireMode = "FireMode";
    public const string Star = "star";
    public const string Rated = "rated";
    public const string AdFirstTime = "AD-FirstTime";

    // ad removal and reward-video counters
    public const string AdsUnlock = "ADSUNLOCK";
    public const string RemoveAd = "removeAd";
    public const string UnlockAllLevel = "unlockAllLevel";
    public const string UnlockAllGun = "unlockAllGun";
    public const string UnlockAll = "unlockAll";
    public const string UnlockAllWeapon = "unlockAllWeapon";
    public const string AllUnlocked = "allunlocked";
    public const string DailyReward = "dailyReward";

    // weapons
    public const string WeaponsPrefPrefix = "weaponsPref";
    public const string EquipPrefix = "equip";
    public const string OnceTutorial4 = "OnceTutorial4";
    public const string WeaponStore = "WeaponStore";
    public const string FirstXml = "FirstXML";
    public const string Persistent = "persistent"; // string

    // owned by single screens
    public const string LastFreeTurnTimeTicks = "LastFreeTurnTimeTicks"; // string
    public const string DailyOn = "dailyon";
    public const string PlayCount = "PlayCount";
    public const string EndlessCount = "endlessCount";
    public const string InstallTime = "InstallTime"; // string
    public const string DailyBonus = "DailyBonus";   // string
    public const string BuyItemNotification = "BuyItemNotification";

    /// <summary>"weaponsPref" + gun index, written without leading zeros.</summary>
    public static string WeaponOwned(int gun) => WeaponsPrefPrefix + gun.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Equip(int gun) => EquipPrefix + gun.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
