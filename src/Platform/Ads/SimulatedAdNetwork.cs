using System;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Platform.Ads;

/// <summary>One load the game asked for and how the network answered it.</summary>
public sealed record LoadRecord(AdFormat Format, string UnitId, int Frame)
{
    public string Outcome { get; internal set; } = "pending";
}

/// <summary>
/// The desktop stand-in of the ad network: a real implementation of the ad interface, not a mock. It
/// initialises, answers loads after a delay with an ad or an error (fill rate, failures per format, test
/// mode), shows full-screen ads and banners in the game's own window through the UI layer (<see cref="AdOverlay"/>),
/// holds the input focus while a full-screen ad is up, and delivers every callback on the main thread.
/// One network per running game; a game without one installed never finishes initialising.
/// </summary>
public sealed class SimulatedAdNetwork
{
    static readonly ConditionalWeakTable<Runtime, SimulatedAdNetwork> installed = new();

    readonly List<(double due, Action action)> pending = new();
    readonly RandomSource random;
    int serial;

    SimulatedAdNetwork(Runtime rt, AdNetworkSettings settings)
    {
        Runtime = rt;
        Settings = settings;
        random = new RandomSource(settings.Seed);
        var go = new GameObject(rt, "AdNetwork");
        GameObject.DontDestroyOnLoad(go);
        Overlay = go.AddComponent<AdOverlay>();
        Overlay.network = this;
    }

    /// <summary>Puts a network into a running game (the hosts do, and tests that play with ads).</summary>
    public static SimulatedAdNetwork Install(Runtime rt, AdNetworkSettings settings)
    {
        rt.MakeCurrent();
        var n = new SimulatedAdNetwork(rt, settings);
        installed.AddOrUpdate(rt, n);
        return n;
    }

    public static SimulatedAdNetwork? For(Runtime rt) => installed.TryGetValue(rt, out var n) ? n : null;
    internal static SimulatedAdNetwork? Current => Engine.Core.Runtime.HasCurrent ? For(Engine.Core.Runtime.Current) : null;

    public Runtime Runtime { get; }
    public AdNetworkSettings Settings { get; set; }
    public AdOverlay Overlay { get; }
    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    /// <summary>The latest loads asked for, oldest first. A long session asks for thousands, so only the
    /// last <see cref="KeptLoads"/> are kept; <see cref="LoadsOf"/> counts them all.</summary>
    public List<LoadRecord> Loads { get; } = new();
    public const int KeptLoads = 64;
    readonly Dictionary<AdFormat, int> loadCounts = new();
    /// <summary>Full-screen ads opened so far, by format.</summary>
    public Dictionary<AdFormat, int> Opened { get; } = new();
    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing { get; internal set; }
    internal readonly List<BannerView> Banners = new();

    public int LoadsOf(AdFormat f) => loadCounts.TryGetValue(f, out var n) ? n : 0;
    public int OpenedOf(AdFormat f) => Opened.TryGetValue(f, out var n) ? n : 0;

    internal void Initialize(Action<InitializationStatus>? onComplete)
    {
        InitializeCalls++;
        After(Settings.InitDelaySeconds, () =>
        {
            IsInitialized = true;
            onComplete?.Invoke(new InitializationStatus());
        });
    }

    /// <summary>Answers a load after the load delay: an ad when the network can serve one, else an error.</summary>
    internal void RequestLoad(AdFormat format, string unitId, Action<ResponseInfo?, LoadAdError?> answer)
    {
        var record = new LoadRecord(format, unitId, Runtime.Clock.FrameCount);
        if (Loads.Count == KeptLoads) Loads.RemoveAt(0);
        Loads.Add(record);
        loadCounts[format] = LoadsOf(format) + 1;
        After(Settings.LoadDelaySeconds, () =>
        {
            var s = Settings;
            LoadAdError? error = null;
            if (!IsInitialized) error = new LoadAdError(LoadAdError.InternalError, "The ad network is not initialised.");
            else if (Runtime.App.Reachability == NetworkReachability.NotReachable) error = new LoadAdError(LoadAdError.NetworkError, "Network error.");
            else if (string.IsNullOrWhiteSpace(unitId)) error = new LoadAdError(LoadAdError.InvalidRequest, "No ad unit identifier.");
            else if (s.TestMode && !s.TestUnits.Contains(unitId))
                error = new LoadAdError(LoadAdError.InvalidRequest, $"Test mode serves only test units, not '{unitId}'.");
            else if (s.FailingFormats.Contains(format)) error = new LoadAdError(LoadAdError.InternalError, $"Injected {format} load failure.");
            else if (s.FillRate <= 0 || random.value > s.FillRate) error = new LoadAdError(LoadAdError.NoFill, "No fill.");
            if (error != null)
            {
                record.Outcome = "error: " + error.Message;
                answer(null, error);
                return;
            }
            var info = new ResponseInfo("sim-" + (++serial).ToString("D6", CultureInfo.InvariantCulture), unitId,
                AdCreatives.Pick(serial).Brand);
            record.Outcome = "ad " + info.ResponseId;
            answer(info, null);
        });
    }

    /// <summary>Runs an action on the main thread after some real seconds (0: at the end of this frame).</summary>
    internal void After(float seconds, Action action)
    {
        if (seconds <= 0f) { Runtime.Post(action); return; }
        pending.Add((Runtime.Clock.RealTime + seconds, action));
    }

    internal void Post(Action action) => Runtime.Post(action);

    /// <summary>Called every frame by the overlay's behaviour.</summary>
    internal void Tick()
    {
        if (pending.Count == 0) return;
        double now = Runtime.Clock.RealTime;
        for (int i = 0; i < pending.Count; i++)
        {
            var (due, action) = pending[i];
            if (now < due - 1e-6) continue;
            pending.RemoveAt(i--);
            try { action(); }
            catch (Exception e) { Runtime.ReportException(e, "ad network callback"); }
        }
    }

    internal void CountOpened(AdFormat f) => Opened[f] = OpenedOf(f) + 1;
    internal static AdValue PaidValue(AdFormat f) => new(f switch { AdFormat.Rewarded => 12000, AdFormat.Interstitial => 8000, _ => 4000 }, "USD");
}

/// <summary>The network's entry point, as the game calls it.</summary>
public static class AdNetwork
{
    /// <summary>Starts the network of the running game; <paramref name="onComplete"/> runs on the main thread when it is
    /// ready. Without a network in this run it never completes.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        var n = SimulatedAdNetwork.Current;
        if (n == null)
        {
            if (Engine.Core.Runtime.HasCurrent) Engine.Core.Runtime.Current.Log.Info("ad network: none in this run, so it never initialises");
            return;
        }
        n.Initialize(onComplete);
    }

    internal static void Load(AdFormat format, string unitId, Action<ResponseInfo?, LoadAdError?> answer)
    {
        var n = SimulatedAdNetwork.Current;
        if (n == null)
        {
            var rt = Engine.Core.Runtime.Current;
            rt.Post(() => answer(null, new LoadAdError(LoadAdError.InternalError, "No ad network in this run.")));
            return;
        }
        n.RequestLoad(format, unitId, answer);
    }
}

/// <summary>The made-up advertisers the simulated network shows.</summary>
public static class AdCreatives
{
    public readonly record struct Creative(string Brand, string Line, Color Colour);

    static readonly Creative[] all =
    {
        new("FRONTLINE OUTFITTERS", "Boots, packs and optics. Next-day delivery.", Color.Hex("#2E7D4F")),
        new("SKY RAIDERS 2", "Fly. Fight. Win. The air war is free to play.", Color.Hex("#2D5FA8")),
        new("VOLT ENERGY", "Stay sharp on every mission.", Color.Hex("#C0392B")),
        new("HARBOR BANK", "Saving made simple. Open one today.", Color.Hex("#7A4FB0")),
    };

    public static Creative Pick(int serial) => all[(serial & int.MaxValue) % all.Length];
    public static Creative ByBrand(string brand)
    {
        foreach (var c in all) if (c.Brand == brand) return c;
        return all[0];
    }
}
