/*
 * Acts as one client of the HTTP API, drawing its id and secret once and sending the same pair
 * when registering and in the headers of each signed request. SubmitAsync builds on Signed.
 * Callers pass in the HttpClient, so a device is not tied to one server.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;

namespace Nerimo.Server.Tests;

/// <summary>A device as the game makes it: a random player id and secret, and requests signed with them.</summary>
public sealed class Device
{
    /// <summary>
    /// 16 random bytes become 32 lowercase hex digits, the same shape as StoreBed.Id.
    /// </summary>
    public string PlayerId { get; } = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    public string Secret { get; } = Secrets.Create();
    public string Name { get; }

    public Device(string name = "Anna") => Name = name;

    public Task<HttpResponseMessage> RegisterAsync(HttpClient http, string? name = null) =>
        http.PostAsJsonAsync("/api/players", new { playerId = PlayerId, secret = Secret, name = name ?? Name });

    /// <summary>
    /// Builds a new message per call, because HttpClient refuses to send the same one twice.
    /// </summary>
    public HttpRequestMessage Signed(HttpMethod method, string path, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Add("X-Player-Id", PlayerId);
        request.Headers.Add("X-Player-Secret", Secret);
        if (body != null) request.Content = JsonContent.Create(body);
        return request;
    }

    public Task<HttpResponseMessage> SubmitAsync(HttpClient http, long score, string board = ServerFactory.Board) =>
        http.SendAsync(Signed(HttpMethod.Post, "/api/leaderboards/" + board + "/scores", new { score }));
}
