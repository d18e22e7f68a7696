using System;
using Engine.Core;
using Engine.UI;

namespace Platform.Notifications;

/// <summary>One reminder the device shows after its delay, while the game is closed.</summary>
public sealed record ScheduledNotification(int Id, DateTime Due, string Title, string Text, string Icon, string SmallIcon, Color SmallIconColor);
