namespace Nerimo.Server;

/// <summary>
/// <c>nerimo-server --health-check URL</c>: exit 0 when URL answers 200 within 3 s, else 1; for a
/// container's health check, where no curl is at hand.
/// </summary>
public static class HealthProbe
{
    public const string Flag = "--health-check";

    public static async Task<int> RunAsync(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Console.Error.WriteLine("nerimo-server: --health-check takes an http(s) URL");
            return 2;
        }
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        try
        {
            using var response = await http.GetAsync(uri);
            return response.IsSuccessStatusCode ? 0 : 1;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Console.Error.WriteLine("nerimo-server: " + uri + ": " + e.Message);
            return 1;
        }
    }
}
