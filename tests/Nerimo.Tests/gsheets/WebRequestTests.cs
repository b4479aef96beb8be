/*
 * Covers how form fields are encoded and how a WebRequest moves from Send to done. An answer or
 * failure from the transport is held back until the next frame, while an unreachable network, an
 * unusable address or an abort completes the request at once. The tests drive the transport by
 * hand through GSheetsTestBed and look at the request before and after a frame, so the place of
 * each RunFrame call matters.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.GSheets;

public class WebRequestTests
{
    [Theory]
    [InlineData("plain-text_1.2~", "plain-text_1.2~")]
    [InlineData("a b&c=d+e?f/g#h%", "a%20b%26c%3Dd%2Be%3Ff%2Fg%23h%25")]
    [InlineData("Müll über Bord", "M%C3%BCll%20%C3%BCber%20Bord")]
    [InlineData("line\nfeed", "line%0Afeed")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void EncodeKeepsOnlyUnreservedCharacters(string? text, string expected) =>
        Assert.Equal(expected, WebForm.Encode(text));

    /// <summary>
    /// 0xD800 is the first half of a surrogate pair and has no UTF-8 form alone. It is sent as
    /// U+FFFD, whose bytes are EF BF BD, and the x after it survives.
    /// </summary>
    [Fact]
    public void EncodeSendsAnUnpairedSurrogateAsTheReplacementCharacter() =>
        Assert.Equal("%EF%BF%BDx", WebForm.Encode(new string(new[] { (char)0xD800, 'x' })));

    [Fact]
    public void PostSendsTheFormInOrderAndAnswersOnTheMainThreadInTheNextFrame()
    {
        using var bed = new GSheetsTestBed();
        var form = new WebForm();
        form.AddField("z", "1");
        form.AddField("a", "x y");
        // A repeated name is kept as a second field, and a null value is sent as an empty one.
        form.AddField("z", null);
        var request = WebRequest.Post(GSheetsTestBed.Url, form);

        request.Send();
        Assert.Same(request, bed.Transport.Last);
        Assert.Equal(WebMethod.Post, request.Method);
        Assert.Equal("z=1&a=x%20y&z=", request.Body);
        Assert.Equal(WebRequest.FormContentType, request.ContentType);

        bed.Transport.Respond(request, "Fehlerseite", 500);
        Assert.False(request.IsDone); // the answer waits for the main thread
        bed.Host.RunFrame();
        Assert.True(request.IsDone);
        Assert.False(request.IsNetworkError); // an HTTP error page is an answer, not a network failure
        Assert.Equal("Fehlerseite", request.Text);
        Assert.Equal(500, request.ResponseCode);

        // The address already has a query, so the fields are joined to it with an ampersand, and
        // the body stays null.
        var get = WebRequest.Get(GSheetsTestBed.Url + "?k=1", form);
        Assert.Equal(GSheetsTestBed.Url + "?k=1&z=1&a=x%20y&z=", get.Url);
        Assert.Null(get.Body);
    }

    [Fact]
    public void UnreachableNetworkOrBadAddressFailsAtOnceWithoutSending()
    {
        using var bed = new GSheetsTestBed();
        bed.Network.IsReachable = false;
        var offline = WebRequest.Get(GSheetsTestBed.Url);
        offline.Send();
        Assert.True(offline.IsDone);
        Assert.True(offline.IsNetworkError);
        Assert.Equal("Network unreachable", offline.Error);

        bed.Network.IsReachable = true;
        var bad = WebRequest.Get("file:///etc/passwd");
        bad.Send();
        Assert.True(bad.IsDone && bad.IsNetworkError);
        // Covers both requests above: neither the offline one nor the one with the file scheme
        // reached the transport.
        Assert.Empty(bed.Transport.Requests);
    }

    [Fact]
    public void AbortEndsAtOnceAndALaterAnswerIsDropped()
    {
        using var bed = new GSheetsTestBed();
        var request = WebRequest.Get(GSheetsTestBed.Url);
        request.Send();
        Assert.False(request.IsDone);

        request.Abort();
        Assert.True(request.IsDone && request.IsNetworkError && request.IsAborted);
        Assert.Equal("Request aborted", request.Error);
        Assert.False(bed.Transport.Respond(request, "TBL_DATA late")); // cancelled in the transport as well
        bed.Host.RunFrames(2);
        Assert.Equal(string.Empty, request.Text);
    }

    [Fact]
    public void TransportFailureBecomesANetworkError()
    {
        using var bed = new GSheetsTestBed();
        var request = WebRequest.Post(GSheetsTestBed.Url, new WebForm());
        request.Send();
        bed.Transport.Fail(request, "Name or service not known");
        bed.Host.RunFrame();
        Assert.True(request.IsDone && request.IsNetworkError);
        Assert.Equal("Name or service not known", request.Error);
        // No HTTP answer came, so the code stays 0, unlike the error page with status 500, which
        // counts as an answer.
        Assert.Equal(0, request.ResponseCode);
    }
}
