/*
 * Tests the achievement endpoints over HTTP against a server started inside each test. A Device
 * registers first and then signs its requests, and the answers are read as JSON. The first test
 * uses the server's own achievements for listing, unlocking and refusals; the second replaces the
 * content with a single five-step achievement to check counting.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Nerimo.Server.Tests;

public class AchievementApiTests
{
    /// <summary>
    /// Must be the id of a served achievement without steps, since the increment call below expects
    /// to be refused for that reason.
    /// </summary>
    private const string Quiz = "5Mh3dAwVtRMflhbmua";

    [Fact]
    public async Task TheGamesAchievementsUnlockOnceAndStayUnlocked()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var d = new Device();
        await d.RegisterAsync(http);

        var list = await ServerFactory.JsonAsync(await http.SendAsync(d.Signed(HttpMethod.Get, "/api/achievements")));
        Assert.Equal(6, list.GetArrayLength());
        Assert.All(list.EnumerateArray(), a => Assert.False(a.GetProperty("unlocked").GetBoolean()));

        var first = await ServerFactory.JsonAsync(await http.SendAsync(d.Signed(HttpMethod.Post, "/api/achievements/" + Quiz + "/unlock")));
        Assert.True(first.GetProperty("unlocked").GetBoolean());
        // A repeated unlock succeeds again but must keep the time of the first one.
        var again = await ServerFactory.JsonAsync(await http.SendAsync(d.Signed(HttpMethod.Post, "/api/achievements/" + Quiz + "/unlock")));
        Assert.Equal(first.GetProperty("unlockedAt").GetString(), again.GetProperty("unlockedAt").GetString());

        var notIncremental = await http.SendAsync(d.Signed(HttpMethod.Post, "/api/achievements/" + Quiz + "/increment", new { steps = 1 }));
        Assert.Equal("not_incremental", await ServerFactory.ErrorCodeAsync(notIncremental));
        Assert.Equal("unknown_achievement", await ServerFactory.ErrorCodeAsync(await http.SendAsync(d.Signed(HttpMethod.Post, "/api/achievements/nope/unlock"))));
        // Sent without a signature, the same path answers 401.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.PostAsync("/api/achievements/" + Quiz + "/unlock", null)).StatusCode);
    }

    [Fact]
    public async Task StepsAddUpToTheTotalAndThenUnlock()
    {
        var content = new ServiceContent(Array.Empty<BoardView>(), new[] { new AchievementRule("steps", "Schritte", "", 5) });
        // ConfigureTestServices runs after the application's own registrations, and the last
        // singleton registered is the one resolved, so this content replaces the server's.
        using var server = new ServerFactory(more: b => b.ConfigureTestServices(s => s.AddSingleton(content)));
        var http = server.CreateClient();
        var d = new Device();
        await d.RegisterAsync(http);

        async Task<JsonElement> Add(int steps) =>
            await ServerFactory.JsonAsync(await http.SendAsync(d.Signed(HttpMethod.Post, "/api/achievements/steps/increment", new { steps })));

        Assert.Equal(2, (await Add(2)).GetProperty("currentSteps").GetInt32());
        // 2 + 4 would be 6, but the count stops at the total of 5 and the achievement unlocks. A
        // further step leaves the unlock time unchanged.
        var full = await Add(4);
        Assert.Equal(5, full.GetProperty("currentSteps").GetInt32());
        Assert.True(full.GetProperty("unlocked").GetBoolean());
        Assert.Equal(full.GetProperty("unlockedAt").GetString(), (await Add(1)).GetProperty("unlockedAt").GetString());

        // Covers zero, a negative number, one above the maximum and a body without steps; each
        // gets the same error code.
        foreach (var bad in new object[] { new { steps = 0 }, new { steps = -3 }, new { steps = AchievementEndpoints.MaxSteps + 1 }, new { } })
            Assert.Equal("invalid_steps", await ServerFactory.ErrorCodeAsync(await http.SendAsync(d.Signed(HttpMethod.Post, "/api/achievements/steps/increment", bad))));
    }
}
