using System.Net.Http;
using System.Text;

namespace Nerimo.Platform;

/// <summary>
/// Real HTTP through one shared <see cref="HttpClient"/> (one client for the whole process keeps
/// connections pooled and avoids socket exhaustion). Failures become network errors whose text names
/// the cause but never the request's URL, query or body.
/// </summary>
public sealed class HttpWebTransport : IWebTransport
{
    /// <summary>The instance every request uses unless another transport is set.</summary>
    public static readonly HttpWebTransport Shared = new();

    private static readonly HttpClient _client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public async Task<WebResponse> SendAsync(WebRequest request, CancellationToken cancel)
    {
        try
        {
            using var message = new HttpRequestMessage(request.Method == WebMethod.Post ? HttpMethod.Post : HttpMethod.Get, request.Url);
            if (request.Method == WebMethod.Post)
                message.Content = new StringContent(request.Body ?? string.Empty, Encoding.UTF8, request.ContentType);
            var headers = request.Headers;
            for (int i = 0; i < headers.Count; i++)
                message.Headers.TryAddWithoutValidation(headers[i].Key, headers[i].Value);
            using var answer = await _client.SendAsync(message, cancel).ConfigureAwait(false);
            var text = await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            return WebResponse.Ok(text, (long)answer.StatusCode);
        }
        catch (OperationCanceledException)
        {
            return WebResponse.NetworkError("Request aborted");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.NetworkError(e.HttpRequestError + ": " + (e.InnerException?.Message ?? e.Message));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UriFormatException)
        {
            return WebResponse.NetworkError(e.GetType().Name + ": " + e.Message);
        }
    }
}
