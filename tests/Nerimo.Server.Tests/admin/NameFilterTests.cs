using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Net.Http.Json;

namespace Nerimo.Server.Tests;

/// <summary>The host's list of words that new names may not hold, on registration and rename.</summary>
public class NameFilterTests
{
    [Theory]
    [InlineData("Anna", false)]
    [InlineData("Mistkerl", true)]
    [InlineData("mist kerl 2", true)]
    [InlineData("M-I_S.T.K.E.R.L", true)]
    [InlineData("MISTKERL", true)]
    [InlineData("Kerl", false)]
    [InlineData("Dumbo", true)]
    [InlineData("comment", false)]
    public async Task NamesHoldingAListedWordAreRefusedWithTheirOwnCode(string name, bool refused)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "names.txt");
        await File.WriteAllTextAsync(file, "# comment\nMist Kerl\n\n  dumb  \n");
        using var server = new ServerFactory(new() { ["Nerimo:NameFilterFile"] = file });
        var http = server.CreateClient();

        var response = await new Device().RegisterAsync(http, name);
        if (!refused) { Assert.Equal(HttpStatusCode.Created, response.StatusCode); return; }
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(NameFilter.RefusedCode, await ServerFactory.ErrorCodeAsync(response));
    }

    [Fact]
    public async Task RenamesAreCheckedTooAndTheListIsReadAgainWhenItChangesOrFailsClosedWhenGone()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "names.txt");
        await File.WriteAllTextAsync(file, "mist\n");
        using var server = new ServerFactory(new() { ["Nerimo:NameFilterFile"] = file });
        var http = server.CreateClient();
        var anna = new Device("Anna");
        Assert.Equal(HttpStatusCode.Created, (await anna.RegisterAsync(http)).StatusCode);

        var rename = await http.SendAsync(anna.Signed(HttpMethod.Put, "/api/players/me/name", new { name = "Mist 1" }));
        Assert.Equal(NameFilter.RefusedCode, await ServerFactory.ErrorCodeAsync(rename));
        Assert.Equal("Anna", (await server.Services.GetRequiredService<GameStore>().FindPlayerAsync(anna.PlayerId))!.Name);

        // A word added while the service runs counts for the next name.
        await File.WriteAllTextAsync(file, "mist\nbert\n");
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(HttpStatusCode.BadRequest, (await new Device().RegisterAsync(http, "Bertram")).StatusCode);

        // The known player signing in again is not a new name.
        Assert.Equal(HttpStatusCode.OK, (await anna.RegisterAsync(http)).StatusCode);

        File.Delete(file);
        var closed = await new Device().RegisterAsync(http, "Carla");
        Assert.Equal(NameFilter.RefusedCode, await ServerFactory.ErrorCodeAsync(closed));
        await File.WriteAllTextAsync(file, "mist\n");
        Assert.Equal(HttpStatusCode.Created, (await new Device().RegisterAsync(http, "Carla")).StatusCode);
    }
}
