/*
 * Exercises how players are created, signed for and named, through real HTTP calls against a fresh
 * server per case. A Device holds an id and a secret; registering it introduces the pair to the
 * server, and signed requests are then accepted for that player. Tests therefore register first
 * and then vary one thing: the secret, its spelling, the headers or the name. Refusals are checked
 * by status, by the error code in the body, or both.
 */
using System.Net;
using System.Net.Http.Json;

namespace Nerimo.Server.Tests;

public class PlayerApiTests
{
    [Fact]
    public async Task FirstContactCreatesThePlayerAndOnlyItsOwnSecretSignsForIt()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var device = new Device("Anna");

        Assert.Equal(HttpStatusCode.Created, (await device.RegisterAsync(http)).StatusCode);
        // A retry after a lost answer is the same player, not a second one.
        var again = await device.RegisterAsync(http, "Someone Else");
        // 201 means created and 200 means already known. The repeated call brings the same id and
        // secret, so it succeeds, but its new name is ignored and the stored one comes back.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal("Anna", (await ServerFactory.JsonAsync(again)).GetProperty("name").GetString());

        // Same id with a different well-formed secret: the id is taken, so this is a conflict and
        // not a retry.
        var thief = await http.PostAsJsonAsync("/api/players", new { playerId = device.PlayerId, secret = Secrets.Create(), name = "Mallory" });
        Assert.Equal(HttpStatusCode.Conflict, thief.StatusCode);
        Assert.Equal("player_exists", await ServerFactory.ErrorCodeAsync(thief));

        var me = await http.SendAsync(device.Signed(HttpMethod.Get, "/api/players/me"));
        Assert.Equal(HttpStatusCode.OK, me.StatusCode);
        Assert.Equal(device.PlayerId, (await ServerFactory.JsonAsync(me)).GetProperty("playerId").GetString());
    }

    /// <summary>
    /// Null leaves that header out. The rows go from no credentials, through an id alone and a
    /// malformed secret, to ids of the wrong form paired with a well-formed secret, so that the id
    /// alone is at fault in the last two.
    /// </summary>
    public static TheoryData<string?, string?> BadCredentials => new()
    {
        { null, null },
        { "0123456789abcdef0123456789abcdef", null },
        { "0123456789abcdef0123456789abcdef", "too-short" },
        { "' OR '1'='1", Secrets.Create() },
        { "0123456789ABCDEF0123456789ABCDEF", Secrets.Create() },
    };

    [Theory]
    [MemberData(nameof(BadCredentials))]
    public async Task RequestsWithoutTheRightSecretAreRefused(string? id, string? secret)
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var device = new Device();
        await device.RegisterAsync(http);

        // The body is a valid score, so the 401 can come from the credentials alone.
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/leaderboards/" + ServerFactory.Board + "/scores") { Content = JsonContent.Create(new { score = 10 }) };
        if (id != null) request.Headers.Add("X-Player-Id", id);
        if (secret != null) request.Headers.Add("X-Player-Secret", secret);
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("unauthorized", await ServerFactory.ErrorCodeAsync(response));

        // The right id with another well-formed secret is refused too.
        var wrong = new HttpRequestMessage(HttpMethod.Get, "/api/players/me");
        wrong.Headers.Add("X-Player-Id", device.PlayerId);
        wrong.Headers.Add("X-Player-Secret", Secrets.Create());
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(wrong)).StatusCode);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task OnlyTheCanonicalSpellingOfASecretSignsOrRegisters(int unusedBits)
    {
        // Registers a good secret, then offers another spelling that decodes to the same bytes.
        // Without a canonical check, one secret would have four accepted spellings.
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var device = new Device();
        await device.RegisterAsync(http);
        // The last of 43 characters holds 4 bits of the secret and 2 unused ones: set those and the bytes stay the same.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // 43 characters carry 258 bits for 256 bits of secret, so a canonical last character has
        // an index divisible by 4. If it is I (index 8), the three cases give J (9), K (10) and L
        // (11). The result always differs from the real secret because those low bits were zero.
        var other = device.Secret[..42] + alphabet[alphabet.IndexOf(device.Secret[42]) | unusedBits];
        Assert.Null(Secrets.Hash(other));
        Assert.False(Secrets.Matches(other, Secrets.Hash(device.Secret)!));

        var signed = new HttpRequestMessage(HttpMethod.Get, "/api/players/me");
        signed.Headers.Add("X-Player-Id", device.PlayerId);
        signed.Headers.Add("X-Player-Secret", other);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(signed)).StatusCode);
        // Registration names the malformed secret instead of answering with a conflict, although
        // the id is already taken.
        var register = await http.PostAsJsonAsync("/api/players", new { playerId = device.PlayerId, secret = other, name = "Anna" });
        Assert.Equal("invalid_secret", await ServerFactory.ErrorCodeAsync(register));
        // The proper spelling still signs, so the refused attempts did not disturb the stored
        // player.
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(device.Signed(HttpMethod.Get, "/api/players/me"))).StatusCode);
    }

    /// <summary>
    /// Outer spaces are trimmed before storing, as the second row shows; the rest is kept
    /// unchanged. The rows touch both length limits: ab has 2 characters and the one starting with
    /// Ω has 20.
    /// </summary>
    [Theory]
    [InlineData("Anna", "Anna")]
    [InlineData("  Jörg-Ü_2.  ", "Jörg-Ü_2.")]
    [InlineData("ab", "ab")]
    [InlineData("Ωmega 12345678901234", "Ωmega 12345678901234")]
    [InlineData("DROP TABLE players", "DROP TABLE players")]
    public async Task AcceptedNamesAreStoredAsGiven(string name, string stored)
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var response = await new Device().RegisterAsync(http, name);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        Assert.Equal(stored, (await ServerFactory.JsonAsync(response)).GetProperty("name").GetString());
        // The tables are still there after a name that reads like SQL.
        Assert.Equal(HttpStatusCode.Created, (await new Device().RegisterAsync(http, "Zweite")).StatusCode);
    }

    /// <summary>
    /// Length is judged after trimming, so three spaces count as too short, and 21 characters are
    /// one too many. The escaped rows hold characters that are invisible or alter the display: a
    /// NUL, a zero-width space, a direction override, the blank-looking Hangul filler and a
    /// combining accent. Two spaces in a row inside a name are refused as well.
    /// </summary>
    [Theory]
    [InlineData("a", "name_too_short")]
    [InlineData("   ", "name_too_short")]
    [InlineData("abcdefghijklmnopqrstu", "name_too_long")]
    [InlineData("a\u0000b", "name_invalid_characters")]
    [InlineData("Anna\u200B", "name_invalid_characters")]
    [InlineData("An\u202Ena", "name_invalid_characters")]
    [InlineData("\u3164\u3164", "name_invalid_characters")]
    [InlineData("e\u0301e", "name_invalid_characters")]
    [InlineData("<b>Anna</b>", "name_invalid_characters")]
    [InlineData("a  b", "name_invalid_characters")]
    [InlineData("x';DROP TABLE--", "name_invalid_characters")]
    [InlineData("Anna\tB", "name_invalid_characters")]
    public async Task RefusedNamesSayWhy(string name, string code)
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var device = new Device();
        var response = await device.RegisterAsync(http, name);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(code, await ServerFactory.ErrorCodeAsync(response));

        // A rename takes the same rules.
        await device.RegisterAsync(http, "Anna");
        // A signed call needs an existing player, which the registration with a valid name just
        // above provides.
        var rename = await http.SendAsync(device.Signed(HttpMethod.Put, "/api/players/me/name", new { name }));
        Assert.Equal(code, await ServerFactory.ErrorCodeAsync(rename));
    }

    [Fact]
    public async Task AMissingNameIsRefused()
    {
        using var server = new ServerFactory();
        var http = server.CreateClient();
        var device = new Device();
        // The body is posted by hand because it must lack the name property altogether, which
        // differs from an empty or blank name.
        var response = await http.PostAsJsonAsync("/api/players", new { playerId = device.PlayerId, secret = device.Secret });
        Assert.Equal("name_missing", await ServerFactory.ErrorCodeAsync(response));
    }
}
