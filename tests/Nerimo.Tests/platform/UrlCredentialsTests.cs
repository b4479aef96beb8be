using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>User names and passwords in addresses never reach a log line.</summary>
public sealed class UrlCredentialsTests
{
    [Theory]
    [InlineData("at http://user:pw@host:5080/x", "at http://***@host:5080/x")]
    [InlineData("HTTPS://pw@host/ and ftp://a:b@c/", "HTTPS://***@host/ and ftp://***@c/")]
    [InlineData("'http://u:p%40ss@h/'", "'http://***@h/'")]
    [InlineData("http://host/path@not-a-user", "http://host/path@not-a-user")]
    [InlineData("mail anna@example.org", "mail anna@example.org")]
    [InlineData("no address here", "no address here")]
    public void TheUserPartOfEveryAddressIsTakenOut(string text, string shown)
    {
        Assert.Equal(shown, UrlCredentials.Redact(text));
    }

    [Fact]
    public void ALogLineNeverHoldsThePassword()
    {
        Log.ToConsole = false;
        Log.Write(LogLevel.Info, "service at http://nerimo:s3cr3t@127.0.0.1:5080/");
        Assert.Contains(Log.Entries, e => e.Message == "service at http://***@127.0.0.1:5080/");
        Assert.Equal("http://127.0.0.1:5080/", UrlCredentials.Redact(new Uri("http://nerimo:s3cr3t@127.0.0.1:5080/")));
    }
}
