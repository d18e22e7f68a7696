using System;
using System.Collections.Generic;

namespace Platform.Ads;

public enum AdFormat { Banner, Interstitial, AppOpen, Rewarded }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner size in density-independent units; a width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height, bool Adaptive)
{
    public const int FullWidth = -1;
    /// <summary>The 300 by 250 rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250, false);
    /// <summary>A banner anchored to a screen edge whose height suits the width (the full width with <see cref="FullWidth"/>).</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, 50, true);
    /// <summary>Drawn across the whole screen width rather than at its own width (internal, so the printed size stays as it was).</summary>
    internal bool SpansWidth => Adaptive || Width == FullWidth;
}

/// <summary>A fresh request for an ad; the stand-in reads nothing from it.</summary>
public sealed class AdRequest { }

/// <summary>Why an ad could not be loaded or shown.</summary>
public class AdError
{
    public AdError(int code, string message) { Code = code; Message = message; }
    public int Code { get; }
    public string Message { get; }
    public string GetMessage() => Message;
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message) : base(code, message) { }
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
}

/// <summary>What a rewarded video pays in the network's own terms.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Revenue of one impression, in micros of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>Which response an ad came from.</summary>
public sealed record ResponseInfo(string ResponseId, string UnitId, string Creative)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: simulated, Unit: {UnitId}, Creative: {Creative} }}";
}

/// <summary>Finished initialising; the stand-in reports its one adapter as ready.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, string> Adapters { get; } = new Dictionary<string, string> { ["simulated"] = "ready" };
}

/// <summary>How the simulated network behaves. Every "no ad" path can be reached through these.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Share of loads that get an ad, 0 to 1; 0 means no ad is ever served.</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; init; } = 1f;
    /// <summary>Real seconds the network takes to initialise.</summary>
    public float InitDelaySeconds { get; init; } = 0.5f;
    /// <summary>Formats whose every load fails with an error, to reach the failure paths on purpose.</summary>
    public IReadOnlySet<AdFormat> FailingFormats { get; init; } = new HashSet<AdFormat>();
    /// <summary>Serve only the unit identifiers in <see cref="TestUnits"/>, marked as test ads.</summary>
    public bool TestMode { get; init; }
    public IReadOnlySet<string> TestUnits { get; init; } = new HashSet<string>();
    /// <summary>Real seconds before an interstitial or app-open ad can be closed.</summary>
    public float CloseAfterSeconds { get; init; } = 5f;
    /// <summary>Real seconds of a rewarded video before it pays.</summary>
    public float RewardedSeconds { get; init; } = 10f;
    /// <summary>When set, a full-screen ad closes by itself this many real seconds after it opened (a rewarded
    /// video not before it paid): for runs where no one clicks, headless or the bot.</summary>
    public float? AutoCloseSeconds { get; init; }
    public Reward Reward { get; init; } = new("coins", 1);
    public int Seed { get; init; } = 7;
}
