using System;
using Engine.Core;

namespace Game.FrontEnd;

/// <summary>
/// The one place the front end opens outside addresses: store pages built from the settings with every
/// value escaped for a query, and fixed addresses that must be plain web links.
/// </summary>
public static class StoreLinks
{
    static FrontEndSettings S => FrontEndSettings.Current;

    static string Host => S.StoreHost.TrimEnd('/');

    /// <summary>The store's page of an app (this one unless another id is given).</summary>
    public static string AppDetails(string? appId = null) =>
        Host + "/store/apps/details?id=" + Uri.EscapeDataString(appId ?? S.AppId);

    /// <summary>The store's page of the maker's account.</summary>
    public static string Developer() => Host + "/store/apps/developer?id=" + Uri.EscapeDataString(S.DeveloperId);

    /// <summary>A promoted app's page, with a referrer naming this app as the source.</summary>
    public static string CrossPromotion(string promotedAppId) =>
        AppDetails(promotedAppId) + "&referrer=utm_source%3D" + Uri.EscapeDataString(S.AppId);

    public static string PrivacyPolicy => S.PrivacyPolicyUrl;

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(u.Host);

    /// <summary>Opens a web address; anything else (a file, a script, an empty text) is refused with a log line.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Debug.LogWarning($"refused to open '{url}': not a web address");
            return false;
        }
        Application.OpenURL(url!);
        return true;
    }
}
