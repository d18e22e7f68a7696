using System;
using System.Collections.Generic;
using System.Text.Json;
using Engine.UI;
using Engine.Core;

namespace Game.FrontEnd;

/// <summary>A game of ours offered on the cross-promotion panel.</summary>
public readonly record struct PromotedGame(string Name, string AppId);

/// <summary>
/// The front end's shipped settings from content/settings.json: the start-up waits and the store
/// addresses. A missing or damaged value falls back to a built-in one with a log line, so a bad edit of
/// the file never stops the menu.
/// </summary>
public sealed class FrontEndSettings
{
    public string AppId { get; init; } = GameIdentity.Identifier;
    public string StoreHost { get; init; } = "https://play.example.com";
    public string DeveloperId { get; init; } = "Strike Force Studio";
    public string PrivacyPolicyUrl { get; init; } = "https://studio.example/strikeforce/privacy";
    public string StudioSiteUrl { get; init; } = "https://studio.example/strikeforce";
    // together as long as the start-up loading bar takes to fill
    public float WaitTime { get; init; } = 11.5f;
    public float GdprLoadingTime { get; init; } = 1.5f;
    /// <summary>The hashed identifier of the studio's test device for the consent flow ("" for none).</summary>
    public string ConsentTestDeviceId { get; init; } = "";
    /// <summary>How many crash and error reports are kept in the data folder.</summary>
    public int MaxCrashReports { get; init; } = 20;
    public IReadOnlyList<PromotedGame> CrossPromotion { get; init; } = Array.Empty<PromotedGame>();

    /// <summary>The settings of this run: its content folder's settings.json unless the run was given others.</summary>
    public static FrontEndSettings Current => Registry.Get<FrontEndSettings>()
        ?? (Runtime.HasCurrent ? For(Runtime.Current.Content) : LoadFile(ContentFolder.Shipped().PathOf("settings.json")));

    /// <summary>The front end's settings of a content folder, read once for it.</summary>
    public static FrontEndSettings For(ContentFolder content) => content.Get("frontend:settings.json", f => LoadFile(f.PathOf("settings.json")));

    /// <summary>Gives one run settings of its own instead of the shipped ones (tests).</summary>
    public static void Use(Runtime rt, FrontEndSettings settings) => rt.Registry.Set(settings);

    static void Warn(string message)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Warning(message);
    }

    /// <summary>Reads a settings file; one that cannot be read gives the built-in settings and one log line.</summary>
    public static FrontEndSettings LoadFile(string path)
    {
        try
        {
            using var doc = JsonFiles.Parse(ContentFiles.ReadJsonFile(path));
            // a file of another shape would otherwise be passed over without a word
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                Warn($"settings.json could not be read (its top level is {doc.RootElement.ValueKind}, not an object); the front end uses its built-in settings");
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is System.IO.IOException or JsonException or UnauthorizedAccessException)
        {
            Warn($"settings.json could not be read ({e.Message}); the front end uses its built-in settings");
            return new FrontEndSettings();
        }
    }

    /// <summary>Reads the settings from the root of settings.json; used by the loader and by tests.</summary>
    public static FrontEndSettings Parse(JsonElement root)
    {
        var d = new FrontEndSettings();
        if (root.ValueKind != JsonValueKind.Object) return d;
        root.TryGetProperty("frontEnd", out var fe);
        root.TryGetProperty("services", out var services);
        return new FrontEndSettings
        {
            AppId = Str(root, "appId", d.AppId),
            StoreHost = Url(root, "storeHost", d.StoreHost),
            DeveloperId = Str(root, "developerId", d.DeveloperId),
            PrivacyPolicyUrl = Url(root, "privacyPolicyUrl", d.PrivacyPolicyUrl),
            StudioSiteUrl = Url(fe, "studioSiteUrl", d.StudioSiteUrl),
            WaitTime = Seconds(fe, "waitTime", d.WaitTime),
            GdprLoadingTime = Seconds(fe, "gdprLoadingTime", d.GdprLoadingTime),
            CrossPromotion = Promoted(fe),
            ConsentTestDeviceId = services.ValueKind == JsonValueKind.Object && services.TryGetProperty("consentTestDeviceId", out var id)
                && id.ValueKind == JsonValueKind.String ? id.GetString()!.Trim() : d.ConsentTestDeviceId,
            MaxCrashReports = Count(services, "maxCrashReports", d.MaxCrashReports),
        };
    }

    static string Str(JsonElement o, string key, string fallback)
    {
        if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!.Trim();
        if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out _)) Warn($"settings: '{key}' is not a text; using '{fallback}'");
        return fallback;
    }

    static string Url(JsonElement o, string key, string fallback)
    {
        string s = Str(o, key, fallback);
        if (StoreLinks.IsWebAddress(s)) return s;
        Warn($"settings: '{key}' is not an http(s) address; using '{fallback}'");
        return fallback;
    }

    static float Seconds(JsonElement o, string key, float fallback)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out var v)) return fallback;
        // a start-up wait outside 0..30 s is a typo, not a design
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var s) && s >= 0 && s <= 30) return (float)s;
        Warn($"settings: '{key}' must be a number of seconds from 0 to 30; using {fallback}");
        return fallback;
    }

    static int Count(JsonElement o, string key, int fallback)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 1 && n <= 1000) return n;
        Warn($"settings: '{key}' must be a whole number from 1 to 1000; using {fallback}");
        return fallback;
    }

    static IReadOnlyList<PromotedGame> Promoted(JsonElement fe)
    {
        var r = new List<PromotedGame>();
        if (fe.ValueKind != JsonValueKind.Object || !fe.TryGetProperty("crossPromotion", out var list) || list.ValueKind != JsonValueKind.Array)
            return r;
        foreach (var g in list.EnumerateArray())
        {
            string name = Str(g, "name", ""), id = Str(g, "appId", "");
            if (name.Length > 0 && id.Length > 0) r.Add(new PromotedGame(name, id));
        }
        return r;
    }
}
