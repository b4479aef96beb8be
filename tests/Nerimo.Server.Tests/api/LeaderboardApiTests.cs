/*
 * Tests the leaderboard endpoints over HTTP, each test with a server of its own. PlayerAsync
 * registers a named device and GetAsync makes a signed read that must succeed; scores go in
 * through the device's SubmitAsync. The tests cover ranking and ties, the accepted score range,
 * malformed or oversized bodies, and bad paths or queries. Refusals are checked by HTTP status and
 * by the short error code in the answer.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Nerimo.Server.Tests;

public class LeaderboardApiTests
{
    /// <summary>
    /// Registration must answer 201 here, so a failure shows up at once and not as a puzzling
    /// refusal later in the test.
    /// </summary>
    private static async Task<Device> PlayerAsync(HttpClient http, string name)
    {
        var d = new Device(name);
        Assert.Equal(HttpStatusCode.Created, (await d.RegisterAsync(http)).StatusCode);
        return d;
    }

    /// <summary>
    /// Only for reads expected to succeed, because any status but 200 fails the test.
    /// </summary>
    private static async Task<JsonElement> GetAsync(HttpClient http, Device d, string path)
    {
        var response = await http.SendAsync(d.Signed(HttpMethod.Get, path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await ServerFactory.JsonAsync(response);
    }

    [Fact]
    public async Task TheBestScorePerPlayerCountsAndRanksFollowIt()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var anna = await PlayerAsync(http, "Anna");
        var ben = await PlayerAsync(http, "Ben");
        var cleo = await PlayerAsync(http, "Cleo");

        var first = await ServerFactory.JsonAsync(await anna.SubmitAsync(http, 300));
        Assert.True(first.GetProperty("improved").GetBoolean());
        // A lower score is accepted but doesn't replace the best: after 300 and then 120, the
        // answer still reports 300.
        var lower = await ServerFactory.JsonAsync(await anna.SubmitAsync(http, 120));
        Assert.False(lower.GetProperty("improved").GetBoolean());
        Assert.Equal(300, lower.GetProperty("best").GetProperty("score").GetInt64());
        await ben.SubmitAsync(http, 500);
        // Equal to Anna's, but later: below her.
        await cleo.SubmitAsync(http, 300);

        var top = await GetAsync(http, anna, "/api/leaderboards/" + ServerFactory.Board + "/top?count=10");
        var rows = top.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt64())).ToList();
        Assert.Equal(new[] { (1, "Ben", 500L), (2, "Anna", 300L), (3, "Cleo", 300L) }, rows.Select(r => (r.Item1, r.Item2!, r.Item3)));

        // Cleo has the same 300 points as Anna but stands at 3, so equal scores don't share a
        // rank.
        var own = await GetAsync(http, cleo, "/api/leaderboards/" + ServerFactory.Board + "/me");
        Assert.Equal(3, own.GetProperty("entry").GetProperty("rank").GetInt32());
        // A span of 1 takes one neighbour on each side, so Anna at rank 2 gets ranks 1 to 3.
        var around = await GetAsync(http, anna, "/api/leaderboards/" + ServerFactory.Board + "/around?span=1");
        Assert.Equal(new[] { "Ben", "Anna", "Cleo" }, around.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("name").GetString()));

        // Raising a score moves the player up.
        Assert.True((await ServerFactory.JsonAsync(await cleo.SubmitAsync(http, 501))).GetProperty("improved").GetBoolean());
        own = await GetAsync(http, cleo, "/api/leaderboards/" + ServerFactory.Board + "/me");
        Assert.Equal(1, own.GetProperty("entry").GetProperty("rank").GetInt32());

        // A registered player without a score gets a normal 200 answer whose entry is null.
        var nobody = await PlayerAsync(http, "Dora");
        Assert.Equal(JsonValueKind.Null, (await GetAsync(http, nobody, "/api/leaderboards/" + ServerFactory.Board + "/me")).GetProperty("entry").ValueKind);
    }

    [Fact]
    public async Task ScoresNoMatchCanGiveAreRefused()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        // Single throws unless the server offers exactly one board, so adding a second to its
        // content would break this test.
        var board = (await http.GetFromJsonAsync<JsonElement>("/api/leaderboards")).EnumerateArray().Single();
        long min = board.GetProperty("minScore").GetInt64(), max = board.GetProperty("maxScore").GetInt64();
        // The content: waste spawners (late phases counted for the whole match), two fish spawners with
        // fish worth -10, 3 quiz questions worth 10 each.
        Assert.Equal((-340L, 2174L), (min, max));

        var d = await PlayerAsync(http, "Anna");
        // Both limits belong to the accepted range. The minimum is sent after the maximum and
        // still answers 200, although it can't improve the best score.
        Assert.Equal(HttpStatusCode.OK, (await d.SubmitAsync(http, max)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await d.SubmitAsync(http, min)).StatusCode);
        // The first two values lie just outside the limits. The two ends of long must reach the
        // range check too and get its error code, not a parsing error.
        foreach (var score in new[] { max + 1, min - 1, long.MaxValue, long.MinValue })
        {
            var response = await d.SubmitAsync(http, score);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
            Assert.Equal("score_out_of_range", await ServerFactory.ErrorCodeAsync(response));
        }
    }

    /// <summary>
    /// Each row holds the media type, the body, the padding, the expected status and the error
    /// code. The number 1e400 is valid JSON but fits no long, so it counts as bad_json, while an
    /// object without a score has a code of its own. The text/plain row carries a good body and
    /// fails by its type alone.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode, string> BadBodies => new()
    {
        { "application/json", "{\"score\": 12", "", HttpStatusCode.BadRequest, "bad_json" },
        { "application/json", "{\"score\": \"twelve\"}", "", HttpStatusCode.BadRequest, "bad_json" },
        { "application/json", "[1,2,3]", "", HttpStatusCode.BadRequest, "bad_json" },
        { "application/json", "null", "", HttpStatusCode.BadRequest, "bad_json" },
        { "application/json", "{}", "", HttpStatusCode.BadRequest, "score_missing" },
        { "application/json", "{\"score\": 1e400}", "", HttpStatusCode.BadRequest, "bad_json" },
        { "text/plain", "{\"score\": 12}", "", HttpStatusCode.UnsupportedMediaType, "json_expected" },
        { "application/json", "{\"score\": 12, \"pad\": \"", "x", HttpStatusCode.RequestEntityTooLarge, "body_too_large" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task BadBodiesGetAShortErrorAndChangeNothing(string type, string body, string padding, HttpStatusCode status, string code)
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var d = await PlayerAsync(http, "Anna");
        // The padding only acts as a switch: when it isn't empty, 20,000 letters and the closing
        // quote and brace are added. The result is well-formed JSON, so size is what gets it
        // refused.
        var text = padding.Length > 0 ? body + new string('x', 20_000) + "\"}" : body;
        var request = d.Signed(HttpMethod.Post, "/api/leaderboards/" + ServerFactory.Board + "/scores");
        // The content is set directly on the signed request, which lets it be malformed and carry
        // any media type.
        request.Content = new StringContent(text, Encoding.UTF8, type);
        var response = await http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(code, await ServerFactory.ErrorCodeAsync(response));
        // The player had no score before, so an entry that is still null shows that the refused
        // body stored nothing.
        Assert.Equal(JsonValueKind.Null, (await GetAsync(http, d, "/api/leaderboards/" + ServerFactory.Board + "/me")).GetProperty("entry").ValueKind);
    }

    [Fact]
    public async Task AnOversizedBodyWithoutALengthIsCutOff()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var d = await PlayerAsync(http, "Anna");
        var request = d.Signed(HttpMethod.Post, "/api/leaderboards/" + ServerFactory.Board + "/scores");
        // A stream of unknown length goes out chunked, so only reading can catch it.
        request.Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"score\":1,\"x\":\"" + new string('a', 100_000) + "\"}")));
        // StreamContent sets no media type itself. Declaring JSON keeps the type from being the
        // reason for the refusal, so the size limit is what is tested.
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal("body_too_large", await ServerFactory.ErrorCodeAsync(response));
    }

    /// <summary>
    /// Counts of 0 and 101 are numbers outside the accepted range and give invalid_count, while abc
    /// is no number at all and gives bad_request. An id with forbidden characters gets 400, but a
    /// well-formed unknown one gets 404.
    /// </summary>
    [Theory]
    [InlineData("/api/leaderboards/nope/top", HttpStatusCode.NotFound, "unknown_leaderboard")]
    [InlineData("/api/leaderboards/x'%3B%20DROP%20TABLE%20scores%3B--/top", HttpStatusCode.BadRequest, "invalid_leaderboard_id")]
    [InlineData("/api/leaderboards/M0XvqZjxTW3xvboSRt/top?count=101", HttpStatusCode.BadRequest, "invalid_count")]
    [InlineData("/api/leaderboards/M0XvqZjxTW3xvboSRt/top?count=0", HttpStatusCode.BadRequest, "invalid_count")]
    [InlineData("/api/leaderboards/M0XvqZjxTW3xvboSRt/top?count=abc", HttpStatusCode.BadRequest, "bad_request")]
    [InlineData("/api/nothing-here", HttpStatusCode.NotFound, "not_found")]
    public async Task BadPathsAndQueriesGetShortErrors(string path, HttpStatusCode status, string code)
    {
        using var server = new ServerFactory();
        // These requests carry no signature and no player is registered, so the errors must appear
        // without either.
        var response = await server.CreateClient().GetAsync(path);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(code, await ServerFactory.ErrorCodeAsync(response));
    }
}
