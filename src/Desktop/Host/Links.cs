using System;
using System.Diagnostics;
using Engine.Core;

namespace Desktop.Host;

/// <summary>Opens web addresses in the user's browser; nothing else a game text might hold is ever run.</summary>
internal static class Links
{
    /// <summary>The normalised address when it is an absolute http or https one with a host, else null.</summary>
    public static string? WebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return null;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(u.Host)) return null;
        return u.AbsoluteUri;
    }

    /// <summary>Opens an http(s) address; false when it is one but nothing on this computer could open it.</summary>
    public static bool Open(Log log, string url)
    {
        var address = WebAddress(url);
        if (address == null)
        {
            log.Warning($"link refused (only http and https addresses open): {url}");
            return true;
        }
        try
        {
            // an argument list, never a command line: the address cannot reach a shell
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            log.Info($"link opened: {address}");
            return true;
        }
        catch (Exception e)
        {
            log.Warning($"could not open {address}: {e.Message}");
            return false;
        }
    }
}
