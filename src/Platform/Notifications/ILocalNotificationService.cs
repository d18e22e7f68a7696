using System;
using System.Collections.Generic;
using Engine.Core;

namespace Platform.Notifications;

/// <summary>The device's local notification service: schedule with a delay, cancel one, cancel all.</summary>
public interface ILocalNotificationService
{
    /// <summary>Schedules a reminder <paramref name="delay"/> from now; returns its id (always above 0; not reused while the counter lasts).</summary>
    int Schedule(TimeSpan delay, string title, string text, string icon, string smallIcon = "", Color? smallIconColor = null);
    /// <summary>Cancels one reminder; false when no reminder has that id.</summary>
    bool Cancel(int id);
    void CancelAll();
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}
