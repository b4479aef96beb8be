/*
 * Sends a table request through the connector and the real HTTP transport to a small listener on
 * loopback, once as GET and once as POST. The constructor picks a port and starts Serve on a
 * background task, which answers requests until Dispose stops the listener. The test thread
 * meanwhile runs frames in Await until the connector's callback has put a result into the bed. The
 * two threads share _seenUrls, so it is read and written under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;
using com.quorvat.tools.gsheets;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.GSheets;

/// <summary>
/// The connector over real HTTP against a small stand-in of the web service on loopback, which,
/// like the real one, reads only request parameters (query or form body) and checks the password.
/// </summary>
public sealed class GSheetsLoopbackTests : IDisposable
{
    private const string Password = "pässwört&=?";
    private readonly HttpListener _listener = new();
    private readonly List<string> _seenUrls = new();
    private readonly string _url;

    public GSheetsLoopbackTests()
    {
        // Port 0 lets the system pick a free port. The probe has to be stopped before HttpListener
        // can bind the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _url = "http://127.0.0.1:" + port + "/exec";
        _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping or closing the listener in Dispose makes the pending call throw, and that
            // exception is the normal way out of the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var request = context.Request;
            var parameters = HttpUtility.ParseQueryString(request.Url!.Query, Encoding.UTF8);
            if (request.HttpMethod == "POST")
            {
                using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
                parameters.Add(HttpUtility.ParseQueryString(await reader.ReadToEndAsync(), Encoding.UTF8));
            }
            lock (_seenUrls) _seenUrls.Add(request.RawUrl ?? "");
            var answer = parameters["pass"] != Password ? "PASS_ERROR"
                : parameters["action"] == "getTable" ? "TBL_DATA\n" + parameters["type"] + "_ENDTYPE\nrow1"
                : "OBJ_CREATED_OK";
            var bytes = Encoding.UTF8.GetBytes(answer);
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }

    private static CallbackData Await(GSheetsTestBed bed)
    {
        // Bounded wait for the real round trip; frames are cheap, so a short real pause between them.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (bed.Results.Count == 0 && DateTime.UtcNow < until)
        {
            bed.Host.RunFrame();
            Thread.Sleep(5);
        }
        // Fails both when the wait ran out with no result and when the callback came more than
        // once.
        return Assert.Single(bed.Results);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TableReadPassesTheServicesPasswordCheckOverRealHttp(bool usePost)
    {
        using var bed = new GSheetsTestBed(usePost);
        // The bed's constructor installs its scripted transport, so this replacement must come
        // after it. The bed's Dispose clears it again.
        Nerimo.Platform.WebRequest.Transport = HttpWebTransport.Shared; // the real HTTP transport
        bed.Config.webServiceUrl = _url;
        bed.Config.servicePassword = Password;
        // Replaces the bed's limit of 0.5, so that a slow round trip is bounded by the 20 seconds
        // in Await instead.
        bed.Config.timeOutLimit = 1e6f;

        bed.Connector.GetTable("main", "Loca", bed.Collect);
        var result = Await(bed);

        Assert.False(result.Error, bed.Connector.currentStatus);
        // The answer "TBL_DATA\nLoca_ENDTYPE\nrow1" arrives split: the first line as RawData, the
        // text before _ENDTYPE as Name and the remainder as Rows.
        Assert.Equal("TBL_DATA", result.RawData);
        Assert.Equal(("Loca", "row1"), (result.First().Name, result.First().Rows));
        var encoded = WebForm.Encode(Password);
        // With GET the encoded password is part of the URL, with POST it travels in the body.
        // Single also proves that one request was enough.
        lock (_seenUrls) Assert.Equal(!usePost, _seenUrls.Single().Contains("pass=" + encoded));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(Password) || e.Message.Contains(encoded));
        Assert.DoesNotContain(Password, bed.Connector.currentStatus);
        // The cache holds the whole answer, unsplit.
        Assert.Equal("TBL_DATA\nLoca_ENDTYPE\nrow1", StoredSettings.GetString(GSheetsConnector.CacheKey("Loca"), ""));
    }
}
