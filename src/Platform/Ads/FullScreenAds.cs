using System;

namespace Platform.Ads;

/// <summary>
/// A loaded full-screen ad. It can be shown once; showing it again, or while another full-screen ad is up,
/// fails to open with an error, as a real network answers. Events run on the main thread.
/// </summary>
public abstract class FullScreenAd
{
    readonly SimulatedAdNetwork network;
    readonly ResponseInfo info;
    bool shown, destroyed;
    Action<Reward>? onReward;

    private protected FullScreenAd(SimulatedAdNetwork network, AdFormat format, ResponseInfo info)
    {
        this.network = network;
        Format = format;
        this.info = info;
    }

    public AdFormat Format { get; }
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public ResponseInfo GetResponseInfo() => info;
    public bool CanShowAd() => !shown && !destroyed;
    public bool IsDestroyed => destroyed;
    public void Destroy() => destroyed = true;

    private protected void ShowCore(Action<Reward>? reward)
    {
        string? why = destroyed ? "The ad was destroyed." : shown ? "The ad has already been shown."
            : network.Showing != null ? "Another full-screen ad is showing." : null;
        if (why != null)
        {
            var error = new AdError(1, why);
            network.Post(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        shown = true;
        onReward = reward;
        network.Showing = this;
        network.CountOpened(Format);
        network.Overlay.Open(this, AdCreatives.ByBrand(info.Creative), network.Settings.TestMode);
        var value = SimulatedAdNetwork.PaidValue(Format);
        network.Post(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdPaid?.Invoke(value);
        });
    }

    /// <summary>The video played to its end (rewarded only).</summary>
    internal void Earned()
    {
        var r = network.Settings.Reward;
        var callback = onReward;
        onReward = null;
        if (callback != null) network.Post(() => callback(r));
    }

    internal void Closed()
    {
        if (network.Showing == this) network.Showing = null;
        onReward = null;
        network.Post(() => OnAdFullScreenContentClosed?.Invoke());
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(SimulatedAdNetwork n, ResponseInfo info) : base(n, AdFormat.Interstitial, info) { }

    /// <summary>Loads an interstitial of a unit; the callback gets the ad or the error, on the main thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        AdNetwork.Load(AdFormat.Interstitial, adUnitId, (info, error) =>
            callback(info == null ? null : new InterstitialAd(SimulatedAdNetwork.Current!, info), error));

    public void Show() => ShowCore(null);
}

public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(SimulatedAdNetwork n, ResponseInfo info) : base(n, AdFormat.AppOpen, info) { }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        AdNetwork.Load(AdFormat.AppOpen, adUnitId, (info, error) =>
            callback(info == null ? null : new AppOpenAd(SimulatedAdNetwork.Current!, info), error));

    public void Show() => ShowCore(null);
}

public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(SimulatedAdNetwork n, ResponseInfo info) : base(n, AdFormat.Rewarded, info) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        AdNetwork.Load(AdFormat.Rewarded, adUnitId, (info, error) =>
            callback(info == null ? null : new RewardedAd(SimulatedAdNetwork.Current!, info), error));

    /// <summary>Shows the video; <paramref name="userRewardEarnedCallback"/> runs when it has played to its end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);
}

/// <summary>
/// A banner: created with a unit, a size and a position, loaded once, then shown and hidden. One that failed
/// to load is an empty slot: showing it draws nothing.
/// </summary>
public sealed class BannerView
{
    readonly SimulatedAdNetwork? network;
    ResponseInfo? info;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        UnitId = adUnitId;
        Size = size;
        Position = position;
        network = SimulatedAdNetwork.Current;
        network?.Banners.Add(this);
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public bool IsLoaded => info != null;
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    /// <summary>Number of show calls, for the inspector and tests.</summary>
    public int ShowCount { get; private set; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public ResponseInfo? GetResponseInfo() => info;

    public void LoadAd(AdRequest request) =>
        AdNetwork.Load(AdFormat.Banner, UnitId, (i, error) =>
        {
            if (IsDestroyed) return;
            if (i != null) { info = i; Refresh(); OnBannerAdLoaded?.Invoke(); }
            else OnBannerAdLoadFailed?.Invoke(error!);
        });

    public void Show() { if (IsDestroyed) return; IsVisible = true; ShowCount++; Refresh(); }
    public void Hide() { if (IsDestroyed) return; IsVisible = false; Refresh(); }
    public void SetPosition(AdPosition position) { if (IsDestroyed) return; Position = position; Refresh(); }

    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
        Refresh();
        network?.Banners.Remove(this);
    }

    /// <summary>Whether the banner is on screen with an ad in it.</summary>
    public bool IsOnScreen => IsVisible && IsLoaded && !IsDestroyed;

    void Refresh() => network?.Overlay.DrawBanner(this, info == null ? null : AdCreatives.ByBrand(info.Creative));
}
