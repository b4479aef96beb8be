using System.Diagnostics;
using Nerimo.Platform;

namespace Nerimo.Desktop;

/// <summary>Opens web links in the desktop's browser through xdg-open.</summary>
public static class SystemBrowser
{
    /// <summary>The program that opens links (tests put a recorder here).</summary>
    public static string Opener = "xdg-open";

    /// <summary>
    /// Opens an http, https or mailto link. The URL goes to xdg-open as one argument, never through a
    /// shell; other schemes (file:, javascript:, anything that could start a local program) are refused.
    /// </summary>
    public static void Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning("Application: refusing to open '" + url + "' (only http, https and mailto links)");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfo(url));
            Log.Info("Application: opening " + url);
        }
        catch (Exception e)
        {
            Log.Warning("Application: could not open " + url + ": " + e.Message);
        }
    }

    /// <summary>The opener with the URL as its one and only argument, no shell in between.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    /// <summary>True for an absolute http, https or mailto URL.</summary>
    public static bool IsOpenable(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto;
    }
}
