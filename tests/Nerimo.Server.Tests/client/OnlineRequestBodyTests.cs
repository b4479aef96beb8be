/*
 * Records what the client sends by running a small web application that stores each request body
 * under its path and gives the same answer to all. The test signs in, submits a score and
 * increments an achievement, then compares the stored text with the expected JSON, so a renamed,
 * added or reordered field fails.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nerimo.Platform;

namespace Nerimo.Server.Tests;

/// <summary>The exact bytes the client sends: the service (and older servers) read these bodies.</summary>
[Collection(EngineCollection.Name)]
public class OnlineRequestBodyTests
{
    public OnlineRequestBodyTests() => Engine.Current = null;

    [Fact]
    public async Task RegisterScoreAndStepsBodiesKeepTheirShape()
    {
        // Filled by the web server's request threads and read by the test, hence the concurrent
        // dictionary. A later request to the same path replaces the earlier body.
        var bodies = new ConcurrentDictionary<string, string>();
        var builder = WebApplication.CreateSlimBuilder(new[] { "--urls", "http://127.0.0.1:0" });
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        app.Map("/{**rest}", async (HttpContext http) =>
        {
            using var reader = new StreamReader(http.Request.Body);
            bodies[http.Request.Path.Value!] = await reader.ReadToEndAsync();
            // One object holds the fields for each of the three calls. Its score, 9876543210, is
            // above the int limit of 2147483647, so it must be read as a long.
            await http.Response.WriteAsync("{\"playerId\":\"x\",\"name\":\"J\\u00fcrgen\",\"best\":{\"score\":9876543210}}");
        });
        await app.StartAsync();
        // Port 0 lets the system choose, so the real address is known only after the start.
        var url = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

        using var gameDir = new TempDir();
        using var client = new OnlineGameService(url, gameDir.Path, "Jürgen", TimeSpan.FromSeconds(5));
        Assert.True((await Answers.Of(client.SignIn)).Success);
        Assert.True((await Answers.Of(cb => client.SubmitScore("board-1", 9876543210, 0, cb))).Success);
        Assert.True((await Answers.Of(cb => client.IncrementAchievement("ach-1", 3, cb))).Success);

        Assert.Matches("^\\{\"playerId\":\"[^\"]+\",\"secret\":\"[^\"]+\",\"name\":\"J\\\\u00FCrgen\"\\}$", bodies["/api/players"]);
        Assert.Equal("{\"score\":9876543210}", bodies["/api/leaderboards/board-1/scores"]);
        Assert.Equal("{\"steps\":3}", bodies["/api/achievements/ach-1/increment"]);
    }
}
