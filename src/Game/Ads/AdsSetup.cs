using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Core;
using Engine.UI;
using Game.Shared;
using Platform.Ads;
using Platform.RemoteConfig;

namespace Game.Ads;

/// <summary>The ad unit identifiers of one build (application, both banners, interstitial, app-open, rewarded).</summary>
public sealed record AdUnits(string App, string Banner, string LargeBanner, string Interstitial, string AppOpen, string Rewarded)
{
    public static readonly AdUnits None = new("", "", "", "", "", "");
}

/// <summary>
/// The ads of one running game as the settings describe them: the remote values in force before the first
/// successful fetch, where fetches go, the unit identifiers (and the test ones), and the simulated network.
/// Read from the "ads" block of settings.json; a game that installs none runs with no ad network at all.
/// </summary>
public sealed record AdsSetup
{
    public IReadOnlyDictionary<string, string> RemoteDefaults { get; init; } = new Dictionary<string, string>();
    public RemoteConfigSettings RemoteConfig { get; init; } = new();
    public AdUnits Units { get; init; } = AdUnits.None;
    public AdUnits TestUnits { get; init; } = AdUnits.None;
    public bool IsTestAds { get; init; } = true;
    public AdNetworkSettings Network { get; init; } = new();
    /// <summary>No ads for people who only want to play: the network never fills.</summary>
    public bool NoAds { get; init; }

    static readonly ConditionalWeakTable<Runtime, AdsSetup> installed = new();

    /// <summary>The setup of a running game, or null when it runs without ads.</summary>
    public static AdsSetup? For(Runtime rt) => installed.TryGetValue(rt, out var s) ? s : null;

    /// <summary>Gives a running game its remote configuration and its simulated ad network.</summary>
    public static SimulatedAdNetwork Install(Runtime rt, AdsSetup setup, bool noAds = false, bool closeByThemselves = false)
    {
        noAds |= setup.NoAds;
        var network = setup.Network with { TestUnits = TestUnitSet(setup.TestUnits) };
        if (noAds) network = network with { FillRate = 0 };
        if (closeByThemselves && network.AutoCloseSeconds == null) network = network with { AutoCloseSeconds = HeadlessCloseSeconds };
        var s = setup with { NoAds = noAds, Network = network };
        installed.AddOrUpdate(rt, s);
        RemoteConfigService.For(rt).Settings = s.RemoteConfig;
        return SimulatedAdNetwork.Install(rt, network);
    }

    /// <summary>Runs with no one at the controls close full-screen ads after this long (a rewarded video once it paid).</summary>
    public const float HeadlessCloseSeconds = 3f;

    static HashSet<string> TestUnitSet(AdUnits u)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in new[] { u.Banner, u.LargeBanner, u.Interstitial, u.AppOpen, u.Rewarded })
            if (!string.IsNullOrWhiteSpace(id)) set.Add(id);
        return set;
    }

    // ---- settings.json ----

    /// <summary>The ads setup of a content folder's settings.json, read once for it.</summary>
    public static AdsSetup For(ContentFolder content) => content.Get("ads:settings.json", f => LoadFile(f.PathOf("settings.json")));

    /// <summary>The setup of the game's own content/ (tests and tools that run no game).</summary>
    public static AdsSetup Shipped => LoadFile(ContentFolder.Shipped().PathOf("settings.json"));

    /// <summary>Reads the ads block of a settings file; one that cannot be read gives the built-in setup and one log line.</summary>
    public static AdsSetup LoadFile(string path)
    {
        try
        {
            using var doc = JsonFiles.Parse(ContentFiles.ReadJsonFile(path));
            // a file of another shape would otherwise be passed over without a word
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                Warn($"settings.json could not be read (its top level is {doc.RootElement.ValueKind}, not an object); the ads use their built-in settings");
            return Parse(doc.RootElement, Warn);
        }
        catch (Exception e) when (e is System.IO.IOException or JsonException or UnauthorizedAccessException)
        {
            Warn($"settings.json could not be read ({e.Message}); the ads use their built-in settings");
            return new AdsSetup();
        }
    }

    static void Warn(string message) { if (Runtime.HasCurrent) Runtime.Current.Log.Warning(message); }

    /// <summary>Reads the "ads" block of the settings root; a bad entry is named and its default kept.</summary>
    public static AdsSetup Parse(JsonElement root, Action<string> warn)
    {
        var d = new AdsSetup();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("ads", out var ads) || ads.ValueKind != JsonValueKind.Object) return d;

        var defaults = new Dictionary<string, string>(StringComparer.Ordinal);
        if (ads.TryGetProperty("remoteDefaults", out var rd))
        {
            if (rd.ValueKind != JsonValueKind.Object) warn("settings: 'ads.remoteDefaults' is not an object");
            else foreach (var p in rd.EnumerateObject())
            {
                if (Array.IndexOf(FireBaseRemoteConfig.Keys, p.Name) < 0) warn($"settings: 'ads.remoteDefaults.{p.Name}' is not a remote value");
                else if (p.Value.ValueKind != JsonValueKind.String) warn($"settings: 'ads.remoteDefaults.{p.Name}' must be a string");
                else defaults[p.Name] = p.Value.GetString()!;
            }
        }

        var rc = d.RemoteConfig;
        if (ads.TryGetProperty("remoteConfig", out var r) && r.ValueKind == JsonValueKind.Object)
        {
            string source = Str(r, "source", rc.Source, warn, "ads.remoteConfig.source");
            if (!source.StartsWith("http", StringComparison.OrdinalIgnoreCase) && (System.IO.Path.IsPathRooted(source) || source.Contains("..")))
            {
                warn($"settings: 'ads.remoteConfig.source' must be a file name in the data folder or an http(s) address; using '{rc.Source}'");
                source = rc.Source;
            }
            rc = rc with
            {
                Source = source,
                TimeoutSeconds = (float)Num(r, "timeoutSeconds", rc.TimeoutSeconds, 0.1, 120, warn, "ads.remoteConfig.timeoutSeconds"),
                MaxBytes = (int)Num(r, "maxBytes", rc.MaxBytes, 256, 1 << 22, warn, "ads.remoteConfig.maxBytes"),
            };
        }

        var net = d.Network;
        if (ads.TryGetProperty("network", out var n) && n.ValueKind == JsonValueKind.Object)
        {
            var failing = new HashSet<AdFormat>();
            if (n.TryGetProperty("failingFormats", out var f))
            {
                if (f.ValueKind != JsonValueKind.Array) warn("settings: 'ads.network.failingFormats' is not a list");
                else foreach (var e in f.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.String && Enum.TryParse<AdFormat>(e.GetString(), true, out var fmt)) failing.Add(fmt);
                    else warn($"settings: 'ads.network.failingFormats' holds '{e}', not banner, interstitial, appopen or rewarded");
            }
            net = net with
            {
                FillRate = Num(n, "fillRate", net.FillRate, 0, 1, warn, "ads.network.fillRate"),
                LoadDelaySeconds = (float)Num(n, "loadDelaySeconds", net.LoadDelaySeconds, 0, 60, warn, "ads.network.loadDelaySeconds"),
                CloseAfterSeconds = (float)Num(n, "closeAfterSeconds", net.CloseAfterSeconds, 0, 60, warn, "ads.network.closeAfterSeconds"),
                RewardedSeconds = (float)Num(n, "rewardedSeconds", net.RewardedSeconds, 0, 120, warn, "ads.network.rewardedSeconds"),
                TestMode = Bool(n, "testMode", net.TestMode, warn, "ads.network.testMode"),
                FailingFormats = failing,
            };
        }

        return new AdsSetup
        {
            RemoteDefaults = defaults,
            RemoteConfig = rc,
            Units = ReadUnits(ads, "units", warn),
            TestUnits = ReadUnits(ads, "testUnits", warn),
            IsTestAds = Bool(ads, "isTestAds", d.IsTestAds, warn, "ads.isTestAds"),
            NoAds = Bool(ads, "noAds", d.NoAds, warn, "ads.noAds"),
            Network = net,
        };
    }

    static AdUnits ReadUnits(JsonElement ads, string key, Action<string> warn)
    {
        if (!ads.TryGetProperty(key, out var u) || u.ValueKind != JsonValueKind.Object) return AdUnits.None;
        string S(string k) => Str(u, k, "", warn, $"ads.{key}.{k}");
        return new AdUnits(S("app"), S("banner"), S("largeBanner"), S("interstitial"), S("appOpen"), S("rewarded"));
    }

    static string Str(JsonElement o, string key, string fallback, Action<string> warn, string name)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!.Trim();
        warn($"settings: '{name}' is not a text; using '{fallback}'");
        return fallback;
    }

    static double Num(JsonElement o, string key, double fallback, double min, double max, Action<string> warn, string name)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var x) && x >= min && x <= max) return x;
        warn($"settings: '{name}' must be a number from {min} to {max}; using {fallback}");
        return fallback;
    }

    static bool Bool(JsonElement o, string key, bool fallback, Action<string> warn, string name)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        warn($"settings: '{name}' must be true or false; using {fallback}");
        return fallback;
    }
}
