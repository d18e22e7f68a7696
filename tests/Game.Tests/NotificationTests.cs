/*
 * Tests the local reminders in two ways: through a headless run of the game, where
 * LocalNotifications does the scheduling, and directly on JsonFileNotifications, with times given
 * by a lambda. Start builds a run on the test's folder, and Service reaches the object that run
 * created, so Service can be used only after Start. The folder is the state that links two
 * launches within one test: preferences and schedule written by the first are read by the second.
 * Dispose removes it when the test ends.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Engine.UI;
using Game.LevelPlay;
using Game.Shared;
using Platform.Notifications;
using Xunit;

namespace Game.Tests;

public class NotificationTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the GUID gives each case its own
    /// folder, while two starts inside one test share it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sf-notify-tests", Guid.NewGuid().ToString("N"));
    static readonly string[] Texts = { "a", "b", "c" };
    static readonly TimeSpan Frame = TimeSpan.FromSeconds(0.1); // scheduled in the first frame

    public void Dispose()
    {
        // DirectoryNotFoundException derives from IOException, so a folder that was never created,
        // or one with a file still open, does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A run of the game on this test's data folder, started at a chosen local time, with the reminders object.</summary>
    HeadlessHost Start(DateTime localNow, Action<PreferenceStore>? prefs = null)
    {
        // Identity, clock and preferences are set before the component is added, because the
        // scheduling that follows depends on the start time and the stored install time.
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir });
        GameIdentity.Apply(host.Runtime.App); // as the game's boot does
        host.Runtime.Clock.LocalStart = localNow;
        prefs?.Invoke(host.Runtime.Prefs);
        new GameObject("LocalNotifications").AddComponent<LocalNotifications>(n => n.descriptions = Texts);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up afresh on each use, so after a second Start it gives the service of the new
    /// instance.
    /// </summary>
    static ILocalNotificationService Service => LocalNotifications.Instance!.service!;

    [Fact]
    public void EveryStartReplacesTheFiftyNineDailyRemindersAtTheInstallTimeOfDay()
    {
        var installed = new DateTime(2026, 1, 5, 18, 0, 0);
        // The block ends the first run before the second one opens the same folder.
        using (var first = Start(installed))
        {
            Assert.Equal(installed, DateTime.Parse(first.Runtime.Prefs.GetString(Keys.InstallTime), System.Globalization.CultureInfo.InvariantCulture));
            var all = Service.Scheduled;
            Assert.Equal(59, all.Count);
            // The install's time of day is added as a delay counted from the start: 5 January
            // 18:00 plus 1 day and 18 hours is 7 January 12:00.
            Assert.Equal(installed.AddDays(1).AddHours(18), all[0].Due, Frame);
            Assert.Equal(installed.AddDays(59).AddHours(18), all[^1].Due, Frame);
            Assert.All(all, n => Assert.Equal(GameIdentity.ProductName, n.Title));
            Assert.All(all, n => Assert.Contains(n.Text, Texts));
        }

        // started again the next morning: the install time stays, the delays count from now
        var later = new DateTime(2026, 1, 6, 10, 0, 0);
        using var second = Start(later);
        Assert.Equal(installed, DateTime.Parse(second.Runtime.Prefs.GetString(Keys.InstallTime), System.Globalization.CultureInfo.InvariantCulture));
        // Still 59 and not 118, since the reminders of the first launch were replaced.
        Assert.Equal(59, Service.Scheduled.Count);
        // The day count runs from this start but the 18 hours still come from the install: 6
        // January 10:00 gives 8 January 04:00.
        Assert.Equal(later.AddDays(1).AddHours(18), Service.Scheduled[0].Due, Frame);
        // and the file the device would read holds the same
        Assert.Equal(59, new JsonFileNotifications(Path.Combine(dir, JsonFileNotifications.FileName), () => later).Scheduled.Count);
    }

    [Fact]
    public void TheWeaponReminderScheduledThenCancelledLeavesTheDailyOnes()
    {
        using var host = Start(new DateTime(2026, 1, 5, 12, 0, 0));
        var reminders = LocalNotifications.Instance!;
        reminders.SetCarBuyNotification();
        reminders.SetCarBuyNotification(); // a second one replaces the first instead of orphaning it
        // The 59 daily reminders plus one weapon reminder, although it was set twice.
        Assert.Equal(60, Service.Scheduled.Count);
        var weapon = Service.Scheduled.Single(n => n.Title == "Buy New Weapon");
        Assert.Equal(weapon.Id, host.Runtime.Prefs.GetInt(Keys.BuyItemNotification));
        Assert.Equal("Your New Weapon Is Ready To Buy", weapon.Text);
        // 5 January 12:00 plus 1 day 1 hour is 6 January 13:00; the install time of day adds 12
        // hours more.
        Assert.Equal(new DateTime(2026, 1, 7, 1, 0, 0), weapon.Due, Frame); // 1 day 1 hour + 12:00

        reminders.CancelCarBuyNotification();
        Assert.Equal(59, Service.Scheduled.Count);
        Assert.DoesNotContain(Service.Scheduled, n => n.Title == "Buy New Weapon");
    }

    [Theory]
    [InlineData(Keys.InstallTime)]
    [InlineData(Keys.DailyBonus)]
    public void ADateThatDoesNotReadBackSchedulesNothingAndLogsOneLine(string key)
    {
        // In the InstallTime case the text cannot be parsed, so Start itself schedules nothing. In
        // the DailyBonus case the install time is readable and Start schedules as usual.
        using var host = Start(new DateTime(2026, 1, 5, 12, 0, 0), p => p.SetString(Keys.InstallTime, key == Keys.InstallTime ? "5 o'clock-ish" : "01/01/2026 08:00:00"));
        var reminders = LocalNotifications.Instance!;
        if (key == Keys.DailyBonus)
        {
            // Clears what Start scheduled, so the empty check below judges the daily reward call
            // alone.
            Service.CancelAll();
            reminders.SetDailyRewardNotification(); // "DailyBonus" is never written
        }
        Assert.Empty(Service.Scheduled);
        Assert.Equal(1, host.Runtime.Log.Count("LocalNotifications:"));
    }

    [Fact]
    public void IdsAtTheEndOfTheCounterDoNotWrapAndTheScheduleStillLoads()
    {
        // No run is started here, and WriteAllText does not create a missing folder.
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, JsonFileNotifications.FileName);
        var now = new DateTime(2026, 1, 5, 12, 0, 0);
        // The counter stands at int.MaxValue - 1, an id already taken by the stored entry, so
        // plain counting would first collide and by the third new id overflow to a negative
        // number.
        File.WriteAllText(file, "{\"version\":1,\"nextId\":2147483646,\"notifications\":[{\"id\":2147483646,\"due\":\"2026-01-06T12:00:00\"," +
            "\"title\":\"t\",\"text\":\"x\",\"icon\":\"\",\"smallIcon\":\"\",\"smallIconColor\":[1,1,1,1]}]}");
        var service = new JsonFileNotifications(file, () => now);

        // ToArray makes the three Schedule calls happen here, once; a lazy sequence would schedule
        // again at each enumeration.
        var ids = Enumerable.Range(0, 3).Select(_ => service.Schedule(TimeSpan.FromHours(1), "t", "x", "")).ToArray();

        Assert.All(ids, id => Assert.True(id > 0, $"id {id}"));
        Assert.Equal(4, service.Scheduled.Select(n => n.Id).Distinct().Count());
        var reloaded = new JsonFileNotifications(file, () => now); // the next launch keeps the schedule
        Assert.Equal(4, reloaded.Scheduled.Count);
    }

    [Fact]
    public void TheScheduleFileSurvivesARestartAndADamagedOneStartsEmpty()
    {
        var now = new DateTime(2026, 3, 1, 9, 30, 0);
        string path = Path.Combine(dir, JsonFileNotifications.FileName);
        var first = new JsonFileNotifications(path, () => now);
        int a = first.Schedule(TimeSpan.FromHours(2), "T", "x", "icon", "small", new Color(0, 0.6f, 1f, 1f));
        int b = first.Schedule(TimeSpan.FromDays(1), "U", "y", "icon");
        Assert.True(first.Cancel(a));
        Assert.False(first.Cancel(12345));

        var again = new JsonFileNotifications(path, () => now);
        var kept = Assert.Single(again.Scheduled);
        Assert.Equal((b, now.AddDays(1), "U", "y"), (kept.Id, kept.Due, kept.Title, kept.Text));
        // The id is compared after a reload, so the counter has to carry on from the file. A zero
        // delay is accepted too.
        Assert.True(again.Schedule(TimeSpan.Zero, "V", "z", "icon") > b); // ids are never reused

        // With the .bak copy gone, the truncated file is the only schedule left to load.
        File.Delete(path + ".bak");
        File.WriteAllText(path, "{ \"version\": 1, \"notifications\": [ { \"id\": ");
        var lines = new System.Collections.Generic.List<string>();
        var damaged = new JsonFileNotifications(path, () => now, lines.Add);
        Assert.Empty(damaged.Scheduled);
        Assert.Single(lines);
        // The unreadable file is kept under a new name, so its content is not lost when the
        // schedule starts empty.
        Assert.True(File.Exists(path + ".corrupt-1"));
    }
}
