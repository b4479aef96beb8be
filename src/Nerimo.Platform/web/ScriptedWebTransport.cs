namespace Nerimo.Platform;

/// <summary>
/// A transport without a network, for tests and headless runs: it records every request, and either
/// answers at once through <see cref="Responder"/> or holds the request until <see cref="Respond"/>
/// or <see cref="Fail"/> is called. Answers reach the request on the main thread in the next frame.
/// </summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    private readonly List<WebRequest> _requests = new();
    private readonly Dictionary<WebRequest, TaskCompletionSource<WebResponse>> _open = new();

    /// <summary>When set, answers each request at once; when null, requests wait for <see cref="Respond"/>.</summary>
    public Func<WebRequest, WebResponse>? Responder;

    /// <summary>Every request sent through this transport, in order.</summary>
    public IReadOnlyList<WebRequest> Requests => _requests;

    /// <summary>The latest request, or null.</summary>
    public WebRequest? Last => _requests.Count == 0 ? null : _requests[^1];

    public Task<WebResponse> SendAsync(WebRequest request, CancellationToken cancel)
    {
        _requests.Add(request);
        if (Responder != null) return Task.FromResult(Responder(request) ?? WebResponse.NetworkError("no answer"));
        var pending = new TaskCompletionSource<WebResponse>();
        _open[request] = pending;
        cancel.Register(() => pending.TrySetResult(WebResponse.NetworkError("Request aborted")));
        return pending.Task;
    }

    /// <summary>Answers a waiting request with a body and status; false when it is not waiting.</summary>
    public bool Respond(WebRequest? request, string text, long statusCode = 200) => Complete(request, WebResponse.Ok(text, statusCode));

    /// <summary>Fails a waiting request with a network error; false when it is not waiting.</summary>
    public bool Fail(WebRequest? request, string error) => Complete(request, WebResponse.NetworkError(error));

    private bool Complete(WebRequest? request, WebResponse response)
    {
        if (request == null || !_open.Remove(request, out var pending)) return false;
        return pending.TrySetResult(response);
    }
}
