using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Game.Levels;
using Game.Shared;
using Platform.Notifications;

namespace Game.LevelPlay;

/// <summary>
/// Reminders the device shows while the game is closed: 59 daily reminders renewed at every start, seven
/// daily-reward reminders and the new-weapon reminder. The first of these objects stays for the whole run.
/// </summary>
public class LocalNotifications : Behaviour
{
    public static LocalNotifications? Instance { get => Registry.Get<LocalNotifications>(); set => Registry.Set(value); }

    /// <summary>Creates the reminders' object unless this run already has one (it survives scene changes).</summary>
    public static void Ensure(Runtime rt, string[] texts)
    {
        if (rt.Registry.Get<LocalNotifications>() == null)
            new GameObject(rt, "LocalNotifications").AddComponent<LocalNotifications>(n => n.descriptions = texts);
    }

    /// <summary>Texts of the daily reminders, one picked at random per day.</summary>
    public string[] descriptions = Array.Empty<string>();
    /// <summary>The device service; the file-backed stand-in of the data folder unless set.</summary>
    public ILocalNotificationService? service;

    public const int DailyReminderDays = 59, DailyRewardDays = 7;
    public const string AppIcon = "icon_1", MessageIcon = "icon_0";
    static readonly Color SmallIconColor = new(0f, 0.6f, 1f, 1f);

    ILocalNotificationService Service => service ??= JsonFileNotifications.For(runtime);

    protected override void Awake()
    {
        if (Instance == null)
        {
            DontDestroyOnLoad(gameObject);
            Instance = this;
        }
        else if (Instance != this) Destroy(gameObject);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        if (Instance != this) return; // a second copy that is on its way out
        // Written in the invariant form, so a change of the device's date format cannot make it unreadable.
        if (!PlayerPrefs.HasKey(Keys.InstallTime)) PlayerPrefs.SetString(Keys.InstallTime, Time.Now.ToString(CultureInfo.InvariantCulture));
        Service.CancelAll();
        SetDailyRandomNotification();
    }

    public int FireNotification(TimeSpan time, string title, string des, bool isBuyCar)
    {
        int id = Service.Schedule(time, title, des, AppIcon, MessageIcon, SmallIconColor);
        if (isBuyCar) PlayerPrefs.SetInt(Keys.BuyItemNotification, id);
        return id;
    }

    public void SetDailyRandomNotification()
    {
        if (!TryTimeOfDay(Keys.InstallTime, out var t)) return;
        if (descriptions.Length == 0) return;
        string title = Application.productName;
        for (int d = 1; d <= DailyReminderDays; d++)
        {
            // which text a reminder shows is no part of play: keep it off the gameplay generator
            int i = Rand.Visual.Range(0, descriptions.Length);
            FireNotification(TimeSpan.FromDays(d) + t, title, descriptions[i], false);
        }
    }

    public void SetDailyRewardNotification()
    {
        if (!TryTimeOfDay(Keys.DailyBonus, out var t)) return;
        // a second claim in one run replaces the week of reminders instead of doubling it
        foreach (int id in dailyRewardIds) Service.Cancel(id);
        dailyRewardIds.Clear();
        for (int d = 1; d <= DailyRewardDays; d++)
            dailyRewardIds.Add(FireNotification(TimeSpan.FromDays(d) + t, "Ready!", "Collect your reward", false));
    }

    readonly List<int> dailyRewardIds = new();

    public void SetCarBuyNotification()
    {
        if (!TryTimeOfDay(Keys.InstallTime, out var t)) return;
        // only one weapon reminder at a time: the stored id is the only handle on it
        CancelCarBuyNotification();
        FireNotification(TimeSpan.FromDays(1) + TimeSpan.FromHours(1) + t, "Buy New Weapon", "Your New Weapon Is Ready To Buy", true);
    }

    public void CancelCarBuyNotification()
    {
        if (PlayerPrefs.HasKey(Keys.BuyItemNotification)) Service.Cancel(PlayerPrefs.GetInt(Keys.BuyItemNotification));
    }

    /// <summary>The time of day of a stored date-time, read in the invariant form or the device's own.</summary>
    static bool TryTimeOfDay(string key, out TimeSpan timeOfDay)
    {
        string s = PlayerPrefs.GetString(key);
        if (DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when) ||
            DateTime.TryParse(s, CultureInfo.CurrentCulture, DateTimeStyles.None, out when))
        {
            timeOfDay = when.TimeOfDay;
            return true;
        }
        Debug.LogWarning($"LocalNotifications: \"{key}\" holds '{s}', which is not a date-time; no reminders scheduled");
        timeOfDay = default;
        return false;
    }
}
