using System;

namespace Desktop.Host;

/// <summary>The host's guess, on the first start only, of whether this player lives where consent must be asked:
/// a European time zone. The answer is kept in the data folder, so a trip abroad changes nothing.</summary>
internal static class ConsentRegion
{
    static readonly string[] EuropeanAtlantic = { "Atlantic/Reykjavik", "Atlantic/Canary", "Atlantic/Madeira", "Atlantic/Azores", "Atlantic/Faroe" };

    public static bool LooksInside() => LooksInside(TimeZoneInfo.Local.Id);

    internal static bool LooksInside(string zone) =>
        zone.StartsWith("Europe/", StringComparison.Ordinal) || Array.IndexOf(EuropeanAtlantic, zone) >= 0;
}
