using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.Shared;
using Platform.Ads;

namespace Game.Tests;

/// <summary>The ads of a test run: a setup with test units and a quick simulated network, and remote values.</summary>
static class TestAds
{
    public static readonly AdUnits Units = new("app", "test-banner", "test-banner", "test-inter", "test-open", "test-rewarded");

    public static AdsSetup Setup(AdNetworkSettings? network = null) => new()
    {
        Units = Units,
        TestUnits = Units,
        IsTestAds = true,
        Network = network ?? new AdNetworkSettings { LoadDelaySeconds = 0.5f, InitDelaySeconds = 0.2f, CloseAfterSeconds = 2f, RewardedSeconds = 3f, TestMode = true },
    };

    /// <summary>Remote values from key, value pairs.</summary>
    public static Dictionary<string, string> V(params string[] kv)
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i + 1 < kv.Length; i += 2) d[kv[i]] = kv[i + 1];
        return d;
    }

    /// <summary>Writes the remote values the holder fetches when it is created: all twenty keys, empty unless given.</summary>
    public static void WriteRemote(string dataDir, IReadOnlyDictionary<string, string>? values = null)
    {
        Directory.CreateDirectory(dataDir);
        var all = new Dictionary<string, string>();
        foreach (var k in FireBaseRemoteConfig.Keys) all[k] = "";
        if (values != null) foreach (var kv in values) all[kv.Key] = kv.Value;
        File.WriteAllText(Path.Combine(dataDir, "remote-config.json"), JsonSerializer.Serialize(all));
    }
}

/// <summary>
/// The ad manager alone in a headless run with a simulated network, its remote values set directly; scenes 1 to 3
/// are empty so the move to the next level can be watched. For the decision tables.
/// </summary>
sealed class AdsWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SimulatedAdNetwork Network;
    public readonly AdsManager Ads;
    readonly string dir = FrontEndHost.NewDataDir();

    public AdsWorld(Dictionary<string, string>? remote = null, Action<PreferenceStore>? prefs = null, AdNetworkSettings? network = null, bool initialise = true)
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dir }, rt =>
        {
            for (int i = 1; i <= 3; i++) rt.Scenes.Register(i, "Scene" + i, _ => { });
        });
        var rt = Host.Runtime;
        prefs?.Invoke(rt.Prefs);
        Network = AdsSetup.Install(rt, TestAds.Setup(network));
        Ads = AdsManager.Create();
        var holder = FireBaseRemoteConfig.instance!;
        foreach (var k in FireBaseRemoteConfig.Keys) holder.Set(k, "");
        if (remote != null) foreach (var kv in remote) holder.Set(kv.Key, kv.Value);
        Host.Step(2); // the holder's fetch (no file here) has failed and changed nothing
        // a behaviour made after the ad manager, so it hears each focus change after the manager has acted on it
        new GameObject("FocusProbe").AddComponent<FocusProbe>(p => p.log = Focus);
        if (initialise) Initialise();
    }

    /// <summary>Every focus change a behaviour of the game heard, in order.</summary>
    public readonly List<bool> Focus = new();

    sealed class FocusProbe : Behaviour
    {
        public List<bool> log = null!;
        protected override void OnApplicationFocus(bool hasFocus) => log.Add(hasFocus);
    }

    public void Initialise()
    {
        Ads.InitializeAd();
        Host.StepUntil(() => AdsManager.IsInitialize, 5, "initialised");
        Host.Advance(1f); // the first loads have answered
    }

    public FireBaseRemoteConfig Remote => FireBaseRemoteConfig.instance!;
    public int Interstitials => Network.OpenedOf(AdFormat.Interstitial);
    public bool LargeOnScreen => Ads.largeBannerView?.IsOnScreen == true;
    public bool SmallOnScreen => Ads.smallBannerView?.IsOnScreen == true;

    /// <summary>Closes the full-screen ad on screen once it may be closed.</summary>
    public void CloseAd()
    {
        Host.StepUntil(() => Network.Overlay.CanClose, 20, "the close control");
        Host.Click(AdOverlay.CloseName);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
