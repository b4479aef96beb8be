namespace Nerimo.Platform;

/// <summary>What a transport got back for one request.</summary>
public sealed class WebResponse
{
    /// <summary>HTTP status code; 0 when no answer arrived.</summary>
    public long StatusCode;

    /// <summary>The answer's body as text (HTTP error pages included); empty on a network error.</summary>
    public string Text = string.Empty;

    /// <summary>True when the request could not be carried out (no connection, DNS, refused, cancelled).</summary>
    public bool IsNetworkError;

    /// <summary>Why the request failed; null on success.</summary>
    public string? Error;

    public static WebResponse Ok(string text, long statusCode = 200) => new() { StatusCode = statusCode, Text = text ?? string.Empty };

    public static WebResponse NetworkError(string error) => new() { IsNetworkError = true, Error = error ?? "Network error" };
}
