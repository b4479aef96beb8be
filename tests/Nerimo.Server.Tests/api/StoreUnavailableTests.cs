using System.Net;
using Microsoft.Data.Sqlite;

namespace Nerimo.Server.Tests;

/// <summary>A store that cannot take a request in time is a 503 with Retry-After, never a 500 or a hang.</summary>
public class StoreUnavailableTests
{
    [Fact]
    public async Task AWriteBehindAnotherProcesssLockIsAnswered503WithinTheGamesTimeOut()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        // The game gives up after 5 s; the answer must come before that.
        http.Timeout = TimeSpan.FromSeconds(5);
        var d = new Device();
        await d.RegisterAsync(http);

        using (var other = new SqliteConnection("Data Source=" + Path.Combine(server.DataDir, ServerApp.DatabaseFileName) + ";Pooling=False"))
        {
            other.Open();
            using (var begin = other.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            var busy = await d.SubmitAsync(http, 100);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            Assert.Equal("store_busy", await ServerFactory.ErrorCodeAsync(busy));
            Assert.Equal(TimeSpan.FromSeconds(StoreUnavailableAnswer.RetryAfterSeconds), busy.Headers.RetryAfter?.Delta);
        }

        var retried = await d.SubmitAsync(http, 100);
        Assert.Equal(HttpStatusCode.OK, retried.StatusCode);
        Assert.Equal(100, (await ServerFactory.JsonAsync(retried)).GetProperty("best").GetProperty("score").GetInt64());
    }
}
