namespace Nerimo.Platform;

/// <summary>
/// Carries out web requests. The game uses <see cref="HttpWebTransport"/>; tests put a
/// <see cref="ScriptedWebTransport"/> in <see cref="WebRequest.Transport"/> so nothing reaches the network.
/// The task may complete on any thread; it should not throw (failures come back as network errors).
/// </summary>
public interface IWebTransport
{
    Task<WebResponse> SendAsync(WebRequest request, CancellationToken cancel);
}
