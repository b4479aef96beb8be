using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;

namespace Nerimo.Server.Tests;

/// <summary>The service in process on a fresh SQLite file (or the given PostgreSQL), with settings for the test.</summary>
public sealed class ServerFactory : WebApplicationFactory<Program>
{
    /// <summary>The game's one leaderboard.</summary>
    public const string Board = "M0XvqZjxTW3xvboSRt";

    private readonly TempDir _dir = new();
    private readonly Dictionary<string, string?> _settings;
    private readonly Action<IWebHostBuilder>? _more;

    public string DataDir => _dir.Path;

    public ServerFactory(Dictionary<string, string?>? settings = null, Action<IWebHostBuilder>? more = null)
    {
        _settings = new Dictionary<string, string?>
        {
            ["Nerimo:DataDir"] = _dir.Path,
            ["Nerimo:AddressPermitsPerMinute"] = "100000",
            ["Nerimo:PlayerPermitsPerMinute"] = "100000",
            ["Nerimo:RegistrationsPerHour"] = "100000",
        };
        foreach (var (k, v) in settings ?? new()) _settings[k] = v;
        _more = more;
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
        _more?.Invoke(builder);
    }

    public static async Task<JsonElement> JsonAsync(HttpResponseMessage response) =>
        await response.Content.ReadFromJsonAsync<JsonElement>();

    /// <summary>The error code of an error answer, after checking that its status repeats the HTTP status.</summary>
    public static async Task<string> ErrorCodeAsync(HttpResponseMessage response)
    {
        var json = await JsonAsync(response);
        Assert.Equal((int)response.StatusCode, json.GetProperty("status").GetInt32());
        return json.GetProperty("code").GetString()!;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing) _dir.Dispose();
    }
}
