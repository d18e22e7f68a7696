using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;

namespace Platform.Notifications;

/// <summary>
/// The desktop stand-in: the schedule is kept in a JSON file in the data folder, written atomically, so a
/// later run (or a tool) sees what the device would show. A damaged file is set aside with one log line and
/// the schedule starts empty. Saving can be deferred (to the end of the frame) so that a start that
/// schedules sixty reminders writes the file once.
/// </summary>
public sealed class JsonFileNotifications : ILocalNotificationService
{
    public const string FileName = "notifications.json";
    /// <summary>A schedule of a few hundred reminders is a few dozen kilobytes; anything near this is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    const int FormatVersion = 1;

    readonly string path;
    readonly Func<DateTime> now;
    readonly Action<string> log;
    readonly Action<Action>? defer;
    readonly List<ScheduledNotification> items = new();
    int nextId = 1;
    bool savePending, saveFailed;

    /// <param name="now">The device's local date-time (the runtime's clock, never the machine's).</param>
    /// <param name="defer">Runs the save later (for example at the end of the frame); null saves at once.</param>
    public JsonFileNotifications(string filePath, Func<DateTime> now, Action<string>? log = null, Action<Action>? defer = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        path = Path.GetFullPath(filePath);
        this.now = now ?? throw new ArgumentNullException(nameof(now));
        this.log = log ?? (_ => { });
        this.defer = defer;
        var loaded = AtomicFile.Load(path, Parse, this.log, MaxFileBytes);
        if (loaded != null)
        {
            items.AddRange(loaded.Items);
            nextId = loaded.NextId;
        }
    }

    /// <summary>The schedule for the data folder of a runtime, saved at the end of the frame.</summary>
    public static JsonFileNotifications For(Runtime rt) =>
        new(Path.Combine(rt.App.PersistentDataPath, FileName), () => rt.Clock.LocalNow, rt.Log.Warning, rt.Post);

    public string FilePath => path;
    public IReadOnlyList<ScheduledNotification> Scheduled => items;

    public int Schedule(TimeSpan delay, string title, string text, string icon, string smallIcon = "", Color? smallIconColor = null)
    {
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        int id = TakeId();
        items.Add(new ScheduledNotification(id, now() + delay, title ?? "", text ?? "", icon ?? "", smallIcon ?? "", smallIconColor ?? Color.White));
        Changed();
        return id;
    }

    public bool Cancel(int id)
    {
        int removed = items.RemoveAll(n => n.Id == id);
        if (removed > 0) Changed();
        return removed > 0;
    }

    public void CancelAll()
    {
        if (items.Count == 0) return;
        items.Clear();
        Changed();
    }

    // Ids count up and are not reused while the counter lasts. At its end it does not wrap into negative ids
    // (a file with those would not load); it takes the lowest id no scheduled reminder holds.
    int TakeId()
    {
        if (nextId > 0 && nextId < int.MaxValue && !items.Exists(n => n.Id == nextId)) return nextId++;
        var used = new HashSet<int>();
        foreach (var n in items) used.Add(n.Id);
        int id = 1;
        while (used.Contains(id)) id++;
        return id;
    }

    void Changed()
    {
        if (defer == null) { Save(); return; }
        if (savePending) return;
        savePending = true;
        defer(Save);
    }

    /// <summary>Writes the schedule now. A failed write is logged once and retried at the next change.</summary>
    public void Save()
    {
        savePending = false;
        try
        {
            AtomicFile.WriteAllText(path, Serialize());
            saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailed) log($"Notifications not saved to '{path}' ({e.Message.ReplaceLineEndings(" ").Trim()}).");
            saveFailed = true;
        }
    }

    string Serialize()
    {
        using var ms = new MemoryStream();
        // written compact: sixty reminders indented are 18 KB, kept twice with the backup, which on a nearly full
        // disk is the room the save needs
        using (var w = new Utf8JsonWriter(ms, JsonFiles.Options(indented: false)))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("nextId", nextId);
            w.WriteStartArray("notifications");
            foreach (var n in items)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.Id);
                w.WriteString("due", n.Due.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString("title", n.Title);
                w.WriteString("text", n.Text);
                w.WriteString("icon", n.Icon);
                w.WriteString("smallIcon", n.SmallIcon);
                w.WriteStartArray("smallIconColor");
                w.WriteNumberValue(n.SmallIconColor.r); w.WriteNumberValue(n.SmallIconColor.g);
                w.WriteNumberValue(n.SmallIconColor.b); w.WriteNumberValue(n.SmallIconColor.a);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    sealed record Loaded(List<ScheduledNotification> Items, int NextId);

    static Loaded Parse(string json)
    {
        using var doc = JsonFiles.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var v) || v.GetInt32() != FormatVersion) throw new FormatException("unknown format version");
        var list = new List<ScheduledNotification>();
        int maxId = 0;
        foreach (var e in root.GetProperty("notifications").EnumerateArray())
        {
            int id = e.GetProperty("id").GetInt32();
            if (id <= 0) throw new FormatException($"notification id {id} is not positive");
            var due = DateTime.Parse(e.GetProperty("due").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            var c = e.GetProperty("smallIconColor");
            if (c.GetArrayLength() != 4) throw new FormatException("smallIconColor needs four components");
            var colour = new Color(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c[3].GetSingle());
            list.Add(new ScheduledNotification(id, due, Str(e, "title"), Str(e, "text"), Str(e, "icon"), Str(e, "smallIcon"), colour));
            maxId = Math.Max(maxId, id);
        }
        // ids are never reused, even if the counter in the file was edited down
        long next = Math.Max(root.GetProperty("nextId").GetInt32(), (long)maxId + 1);
        return new Loaded(list, (int)Math.Clamp(next, 1, int.MaxValue));
    }

    static string Str(JsonElement e, string name) => e.GetProperty(name).GetString() ?? "";
}
