namespace Nerimo.Platform;

/// <summary>
/// One HTTP request: a GET of a URL (with an optional query) or a POST of a URL-encoded form.
/// <see cref="Send"/> hands it to <see cref="Transport"/>; the answer is applied on the main thread
/// (through <see cref="Engine.MainThread"/>), so <see cref="IsDone"/> can be polled once per frame.
/// With the network unreachable (for example with --offline) the request fails at once.
/// </summary>
public sealed class WebRequest
{
    /// <summary>The content type of form bodies.</summary>
    public const string FormContentType = "application/x-www-form-urlencoded";

    private static IWebTransport? _transport;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private CancellationTokenSource? _cancel;
    private bool _sent;

    /// <summary>Where requests go; the shared HTTP transport unless set (tests set a scripted one; null goes back).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IWebTransport Transport
    {
        get => _transport ?? HttpWebTransport.Shared;
        set => _transport = value;
    }

    public WebMethod Method { get; }

    /// <summary>The full address, query included.</summary>
    public string Url { get; }

    /// <summary>The body of a POST; null for a GET.</summary>
    public string? Body { get; }

    public string? ContentType { get; }

    /// <summary>Extra request headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>True once an answer, a failure or <see cref="Abort"/> ended the request.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when no answer could be had (offline, unreachable host, bad address, aborted).</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>Why the request failed; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's body; empty until done and on a network error.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>HTTP status of the answer; 0 without one.</summary>
    public long ResponseCode { get; private set; }

    public bool IsAborted { get; private set; }

    private WebRequest(WebMethod method, string url, string? body, string? contentType)
    {
        Method = method;
        Url = url ?? string.Empty;
        Body = body;
        ContentType = contentType;
    }

    /// <summary>A GET of <paramref name="url"/> as given (any query already in it).</summary>
    public static WebRequest Get(string url) => new(WebMethod.Get, url, null, null);

    /// <summary>A GET of <paramref name="url"/> with the fields appended as a query.</summary>
    public static WebRequest Get(string url, WebForm query)
    {
        if (query == null || query.Count == 0) return Get(url);
        url ??= string.Empty;
        return Get(url + (url.Contains('?') ? "&" : "?") + query.ToUrlEncoded());
    }

    /// <summary>A POST of the fields as a URL-encoded form, in the order they were added.</summary>
    public static WebRequest Post(string url, WebForm form) =>
        new(WebMethod.Post, url, form?.ToUrlEncoded() ?? string.Empty, FormContentType);

    /// <summary>Sets a request header (before <see cref="Send"/>).</summary>
    public void SetHeader(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        for (int i = 0; i < _headers.Count; i++)
        {
            if (!string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            _headers[i] = new(name, value ?? string.Empty);
            return;
        }
        _headers.Add(new(name, value ?? string.Empty));
    }

    /// <summary>The value of a header set on this request, or null.</summary>
    public string? GetHeader(string name)
    {
        for (int i = 0; i < _headers.Count; i++)
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) return _headers[i].Value;
        return null;
    }

    /// <summary>Starts the request; a second call is ignored with a warning.</summary>
    public void Send()
    {
        if (_sent)
        {
            Log.Warning("WebRequest: already sent");
            return;
        }
        _sent = true;
        if (!NativeServices.IsNetworkReachable)
        {
            FailNow("Network unreachable");
            return;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            FailNow("Invalid URL");
            return;
        }
        var engine = Engine.Current;
        if (engine == null)
        {
            FailNow("No engine to deliver the answer");
            return;
        }
        _cancel = new CancellationTokenSource();
        Task<WebResponse> task;
        try { task = Transport.SendAsync(this, _cancel.Token); }
        catch (Exception e)
        {
            FailNow(e.GetType().Name + ": " + e.Message);
            return;
        }
        // ExecuteSynchronously: an answer that is already there is posted at once, so it arrives
        // in the next frame rather than whenever a pool thread gets to it.
        task.ContinueWith(t =>
        {
            var response = t.IsCompletedSuccessfully ? t.Result : WebResponse.NetworkError(t.Exception?.GetBaseException().Message ?? "Request failed");
            engine.MainThread.Post(() => Complete(response));
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Ends the request now as a network error "Request aborted"; a later answer is dropped.</summary>
    public void Abort()
    {
        if (IsDone) return;
        IsAborted = true;
        FailNow("Request aborted");
        try { _cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private void FailNow(string error)
    {
        IsDone = true;
        IsNetworkError = true;
        Error = error;
        Text = string.Empty;
    }

    private void Complete(WebResponse response)
    {
        if (IsDone) return;
        IsDone = true;
        if (response == null || response.IsNetworkError)
        {
            IsNetworkError = true;
            Error = response?.Error ?? "Request failed";
        }
        else
        {
            Text = response.Text ?? string.Empty;
            ResponseCode = response.StatusCode;
        }
        _cancel?.Dispose();
        _cancel = null;
    }
}
