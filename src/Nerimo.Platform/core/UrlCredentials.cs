using System.Text.RegularExpressions;

namespace Nerimo.Platform;

/// <summary>Takes the user name and password out of web addresses, so no log line or message shows them.</summary>
public static partial class UrlCredentials
{
    [GeneratedRegex("(?i)\\b([a-z][a-z0-9+.-]*://)[^/?#@\\s]*@")]
    private static partial Regex UserInfo();

    /// <summary>The text with the user part of every address in it replaced by "***".</summary>
    public static string Redact(string text)
    {
        // Most lines hold no address: no regex and no copy for them.
        if (string.IsNullOrEmpty(text) || !text.Contains("://", StringComparison.Ordinal) || !text.Contains('@')) return text;
        return UserInfo().Replace(text, "$1***@");
    }

    /// <summary>The address without its user name and password.</summary>
    public static string Redact(Uri url)
    {
        if (!url.IsAbsoluteUri || string.IsNullOrEmpty(url.UserInfo)) return url.ToString();
        return new UriBuilder(url) { UserName = "", Password = "" }.Uri.AbsoluteUri;
    }
}
