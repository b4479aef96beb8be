/*
 * Exercises GSheetsConnector on a test transport: what it sends, how it classifies answers, when
 * it writes and reads its cache, and how a time-out, a lost network or a scene load affects a
 * request. A typical test starts an operation with bed.Collect as the callback, inspects the
 * request in bed.Transport, supplies a reply with bed.Answer, and reads the outcome from
 * bed.Results and currentStatus. Results pile up in the order of the callbacks, so the longer
 * tests address them by index. Entries put into the static Resources and SceneBuilders are removed
 * in finally blocks.
 */
using com.quorvat.tools.gsheets;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.GSheets;

public class GSheetsConnectorTests
{
    /// <summary>
    /// The password contains an ampersand, which has to be escaped as %26; left bare, it would end
    /// the field early and start another.
    /// </summary>
    private const string P = "s3cr3t%26pw"; // the password as it appears in a form body

    [Fact]
    public void GetTableReadSendsEveryFieldInTheQueryButKeepsThePasswordOutOfTheStatus()
    {
        using var bed = new GSheetsTestBed(usePost: false);
        bed.Connector.GetTable("main", "T", bed.Collect);

        var request = bed.Transport.Last;
        Assert.NotNull(request);
        Assert.Equal(WebMethod.Get, request.Method);
        // A read by GET carries the password in its query and ends in a bare "&", unlike the POST
        // bodies. This is why the status and the log line below are expected to show the address
        // without the query.
        Assert.Equal(GSheetsTestBed.Url + "?action=getTable&type=T&cacheType=T&ssid=sheet1&pass=" + P + "&", request.Url);
        Assert.Empty(request.Headers);
        Assert.Equal("Establishing Connection at URL " + GSheetsTestBed.Url, bed.Connector.currentStatus);
        Assert.True(Log.Contains(LogLevel.Info, "Establishing Connection at URL " + GSheetsTestBed.Url));

        // A table answer is the marker line, then the name closed by _ENDTYPE and a line feed,
        // then the rows up to the end of the text. Here that gives the name T and the rows
        // "row1\nrow2".
        bed.Answer("TBL_DATA\nT_ENDTYPE\nrow1\nrow2");
        var result = Assert.Single(bed.Results);
        Assert.False(result.Error);
        Assert.Equal(QueryType.getTable, result.Type);
        var table = Assert.Single(result);
        Assert.Equal(("T", "row1\nrow2"), (table.Name, table.Rows));
        // The elapsed time follows the fixed part and varies, so the beginning alone is compared.
        Assert.StartsWith("Table data received correctly. Time: ", bed.Connector.currentStatus);
        // The log is searched for both forms of the password, since a logged query would contain
        // the escaped one and not the plain one.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(GSheetsTestBed.Password) || e.Message.Contains(P));
    }

    [Fact]
    public void EveryOperationPostsItsFieldsInOrderThenSsidAndPass()
    {
        using var bed = new GSheetsTestBed();
        var c = bed.Connector;
        var own = new WebForm();
        own.AddField("name", "Flasche");
        c.CreateObject("main", own, "Item", bed.Collect);
        // The two CreateObject overloads differ in the body: a form puts the caller's fields first
        // and sends isJson=false, while a JSON string travels whole, escaped in the single field
        // jsonData.
        c.CreateObject("main", "{\"a\":1}", "Item", bed.Collect);
        c.CreateTable("main", new[] { "name", "points" }, "Items", bed.Collect);
        c.GetObjectsByField("main", "Item", "name", "Netz", bed.Collect);
        c.GetAllTables("main", bed.Collect);
        c.UpdateObjects("main", "Item", "name", "Netz", "points", "5", bed.Collect);
        c.DeleteObjects("main", "Item", "name", "Netz", bed.Collect);
        var custom = new WebForm();
        custom.AddField("action", "ping");
        c.SendRequest("main", custom, bed.Collect);

        // The sheet id and password close each of the eight bodies, including the caller's own
        // "ping" request.
        var tail = "&ssid=sheet1&pass=" + P;
        var expected = new[]
        {
            "name=Flasche&action=createObject&isJson=false&type=Item" + tail,
            "action=createObject&isJson=true&type=Item&jsonData=%7B%22a%22%3A1%7D" + tail,
            "action=createTable&type=Items&num=2&field0=name&field1=points" + tail,
            "action=getObjects&type=Item&name=Netz&search=name" + tail,
            "action=getAllTables&cacheType=sheet1" + tail,
            "action=updateObjects&type=Item&searchField=name&searchValue=Netz&updtField=points&updtValue=5" + tail,
            "action=deleteObjects&type=Item&name=Netz&search=name" + tail,
            "action=ping" + tail,
        };
        // The bodies are compared as text, so the order in which the connector adds its fields is
        // part of what is tested. CreateTable shows the counted form: two columns give num=2,
        // field0 and field1.
        Assert.Equal(expected, bed.Transport.Requests.Select(r => r.Body).ToArray());
        Assert.All(bed.Transport.Requests, r => Assert.Equal(GSheetsTestBed.Url, r.Url));
        // The caller's forms are not handed the password.
        Assert.Equal(1, own.Count);
        // The body sent for this form ended in ssid and pass, yet the form still holds its one
        // field, so those two were not added to the caller's object.
        Assert.Equal(1, custom.Count);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(GSheetsTestBed.Password));
    }

    [Fact]
    public void UnknownConfigOrRuntimeOffSendsNothing()
    {
        using var bed = new GSheetsTestBed();
        // An unknown config id is answered with an error before the call returns, and the status
        // stays empty because no connection is begun.
        bed.Connector.GetTable("nope", "T", bed.Collect);
        var result = Assert.Single(bed.Results); // within the call
        Assert.True(result.Error);
        Assert.Equal(string.Empty, bed.Connector.currentStatus);

        // With runtime off the online calls do nothing and do not call back: two frames later the
        // results still hold just the entry from the unknown id.
        bed.Connector.DeleteObjects("main", "Item", "name", "x", bed.Collect, runtime: false);
        bed.Connector.GetTable("main", "T", bed.Collect, runtime: false);
        bed.Host.RunFrames(2);
        Assert.Empty(bed.Transport.Requests);
        Assert.Single(bed.Results);
    }

    /// <summary>
    /// Matching is strict for acknowledgements and loose for errors: a trailing line feed makes
    /// OBJ_CREATED_OK undefined, while PASS_ERROR and CONN_ERROR are recognised with text behind
    /// them. A bare TBLS_DATA is a valid answer with no tables, but a bare TBL_DATA is an error.
    /// Type tells the operation just for answers that carry data; the acknowledgement and error
    /// rows expect createObject, even OBJ_DEL_OK.
    /// </summary>
    public static TheoryData<string, bool, string, string, QueryType, string[]> Answers => new()
    {
        // answer, error, raw data, status before " Time: ", type, "name=data" per table
        { "OBJ_CREATED_OK", false, "OBJ_CREATED_OK", "Object saved correctly.", QueryType.createObject, new string[0] },
        { "OBJ_CREATED_OK\n", true, "OBJ_CREATED_OK\n", "Undefined server response: \nOBJ_CREATED_OK\n", QueryType.createObject, new string[0] },
        { "OBJ_DEL_OK", false, "OBJ_DEL_OK", "Object deleted from DB.", QueryType.createObject, new string[0] },
        { "MISSING_PARAM", true, "MISSING_PARAM", "Parsing Error: Missing parameters.", QueryType.createObject, new string[0] },
        { "PASS_ERROR\n", true, "PASS_ERROR", "Error: password incorrect.", QueryType.createObject, new string[0] },
        { "CONN_ERRORno route", true, "CONN_ERROR", "no route", QueryType.createObject, new string[0] },
        { "<html>502</html>", true, "<html>502</html>", "Undefined server response: \n<html>502</html>", QueryType.createObject, new string[0] },
        { "", true, "", "Undefined server response: \n", QueryType.createObject, new string[0] },
        { "OBJ_DATA\nItem_ENDTYPE\n[{\"a\":1}]", false, "OBJ_DATA", "Object data received correctly.", QueryType.getObjects, new[] { "Item=[{\"a\":1}]" } },
        { "TBL_DATA\nT_ENDTYPE\n", false, "TBL_DATA", "Table data received correctly.", QueryType.getTable, new[] { "T=" } },
        // Bare or unclosed data markers: no crash, an undefined answer.
        { "TBL_DATA", true, "TBL_DATA", "Undefined server response: \nTBL_DATA", QueryType.createObject, new string[0] },
        { "OBJ_DATA\nno end", true, "OBJ_DATA\nno end", "Undefined server response: \nOBJ_DATA\nno end", QueryType.createObject, new string[0] },
        { "TBLS_DATA", false, "TBLS_DATA", "All DB data received correctly.", QueryType.getAllTables, new string[0] },
        { "TBLS_DATA\nTYPE_A_ENDTYPE\na1\nTYPE_B_ENDTYPE\nb1", false, "TBLS_DATA", "All DB data received correctly.", QueryType.getAllTables, new[] { "A=a1\n", "B=b1" } },
        // "TYPE_" inside data stays data unless a whole section header follows it.
        { "TBLS_DATA\nTYPE_A_ENDTYPE\nsee TYPE_x and TYPE_\nTYPE_B_ENDTYPE\nb", false, "TBLS_DATA", "All DB data received correctly.", QueryType.getAllTables, new[] { "A=see TYPE_x and TYPE_\n", "B=b" } },
        { "TBLS_DATA\nTYPE_A", true, "TBLS_DATA\nTYPE_A", "Undefined server response: \nTBLS_DATA\nTYPE_A", QueryType.createObject, new string[0] },
        { "TBLS_DATA\njunk TYPE_A_ENDTYPE\n", true, "TBLS_DATA\njunk TYPE_A_ENDTYPE\n", "Undefined server response: \nTBLS_DATA\njunk TYPE_A_ENDTYPE\n", QueryType.createObject, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void ProcessResponseClassifiesAnswers(string answer, bool error, string raw, string status, QueryType type, string[] tables)
    {
        using var bed = new GSheetsTestBed();
        // The parser is called directly, without a request, and the second argument is the elapsed
        // time that ends the status line.
        var result = bed.Connector.ProcessResponse(answer, 1.5f);
        Assert.Equal(error, result.Error);
        Assert.Equal(raw, result.RawData);
        Assert.Equal(type, result.Type);
        Assert.Equal(status + " Time: 1.5", bed.Connector.currentStatus);
        // Joining name and rows shows where a section was cut: in "a1\nTYPE_B_ENDTYPE\nb1" the
        // line feed before the header still belongs to the first table.
        Assert.Equal(tables, result.Select(t => t.Name + "=" + t.Rows).ToArray());
    }

    [Fact]
    public void NoAnswerTextCrashesTheParser()
    {
        using var bed = new GSheetsTestBed();
        bed.Connector.debugMode = false;
        // These are the markers the parser looks for, so joining them at random yields cut-off,
        // repeated and nested sections. "_ENDTYPE" is there with and without its line feed because
        // the line feed is part of a header.
        string[] pieces = { "TBLS_DATA", "TBL_DATA", "OBJ_DATA", "TYPE_", "_ENDTYPE\n", "_ENDTYPE", "\n", "A", "PASS_ERROR", "CONN_ERROR", "" };
        // The fixed seed gives the same 3000 texts on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            // The upper bound of Next is exclusive, so a text has one to six pieces, and the empty
            // piece allows an empty text.
            var text = string.Concat(Enumerable.Range(0, random.Next(1, 7)).Select(_ => pieces[random.Next(pieces.Length)]));
            var result = bed.Connector.ProcessResponse(text, 0f);
            // Names and data are parallel lists joined by index, so their lengths must agree
            // whatever the text was. A result marked as an error must not hand out half-read
            // tables.
            Assert.Equal(result.TableNames.Count, result.TableData.Count);
            if (result.Error) Assert.Empty(result);
        }
    }

    [Fact]
    public void OnlineReadsCacheUnderAPrefixedKeyAndFailuresKeepTheEntry()
    {
        using var bed = new GSheetsTestBed();
        // The setting has the same name as the table read below, so a cache key without the prefix
        // would overwrite it.
        bed.Host.Settings.SetInt("Rated", 1);
        const string answer = "TBL_DATA\nRated_ENDTYPE\nr1";

        bed.Connector.GetTable("main", "Rated", bed.Collect);
        bed.Answer(answer);
        // The cache stores the whole raw answer with its marker and header, so an offline read can
        // send it through the same parser.
        Assert.Equal(answer, bed.Host.Settings.GetString("gsheets_cache_Rated"));
        Assert.Equal(1, bed.Host.Settings.GetInt("Rated")); // the game's setting is untouched

        // Three kinds of failure follow: a refusal in the answer text, a page with status 500 and
        // a broken connection. None may replace the stored table, because it is what an offline
        // start falls back on.
        bed.Connector.GetTable("main", "Rated", bed.Collect);
        bed.Answer("PASS_ERROR");
        bed.Connector.GetTable("main", "Rated", bed.Collect);
        bed.Answer("<html>500</html>", 500);
        bed.Connector.GetTable("main", "Rated", bed.Collect);
        bed.Transport.Fail(bed.Transport.Last, "reset by peer");
        // Fail is called on the transport directly, so a frame is run for the connector to take
        // notice.
        bed.Host.RunFrame();

        // One success and three failures give four callbacks, one for each request.
        Assert.Equal(new[] { false, true, true, true }, bed.Results.Select(r => r.Error).ToArray());
        Assert.Equal("CONN_ERROR", bed.Results[3].RawData);
        Assert.Matches(@"^Connection error after [0-9.]+ seconds: reset by peer Time: [0-9.]+$", bed.Connector.currentStatus);
        Assert.Equal(answer, bed.Host.Settings.GetString("gsheets_cache_Rated"));
    }

    [Fact]
    public void OfflineReadsPreferTheStoredEntryThenTheOldFormThenTheResourceCopy()
    {
        using var bed = new GSheetsTestBed();
        // The sources are added from the lowest rank to the highest: resource copy, unprefixed
        // entry, prefixed entry. The earlier ones stay in place, so each changed answer proves
        // that the new source outranks those still present.
        bed.Network.IsReachable = false;
        Resources.Register("GSheets/Cache/Loca", "TBL_DATA\nLoca_ENDTYPE\nfrom resources");
        Resources.Register("GSheets/Cache/appConfig", "TBL_DATA\nappConfig_ENDTYPE\nshipped");
        try
        {
            bed.Connector.GetTable("main", "Loca", bed.Collect);
            Assert.Equal("from resources", Assert.Single(bed.Results[0]).Rows); // answered within the call
            // A read from the cache goes through the normal status line, with an elapsed time of
            // 0.
            Assert.Equal("Table data received correctly. Time: 0", bed.Connector.currentStatus);

            bed.Host.Settings.SetString("Loca", "TBL_DATA\nLoca_ENDTYPE\nold unprefixed entry");
            bed.Connector.GetTable("main", "Loca", bed.Collect);
            Assert.Equal("old unprefixed entry", Assert.Single(bed.Results[1]).Rows);

            bed.Host.Settings.SetString("gsheets_cache_Loca", "TBL_DATA\nLoca_ENDTYPE\nstored");
            bed.Connector.GetTable("main", "Loca", bed.Collect);
            Assert.Equal("stored", Assert.Single(bed.Results[2]).Rows);

            // An unprefixed game setting of the same name is not taken for a cached table.
            bed.Host.Settings.SetString("appConfig", "{\"entries\":[]}");
            // The stored JSON does not have the form of a table answer, so the read passes over it
            // and reaches the shipped copy.
            bed.Connector.GetTable("main", "appConfig", bed.Collect);
            Assert.Equal("shipped", Assert.Single(bed.Results[3]).Rows);

            // Nothing is stored or registered for the sheet as a whole, so the last source fails
            // too, and the caller still gets its callback, with an error.
            bed.Connector.GetAllTables("main", bed.Collect);
            Assert.True(bed.Results[4].Error);
            Assert.True(Log.Contains(LogLevel.Error, "Cannot find localization file!"));
            Assert.Empty(bed.Transport.Requests);
        }
        finally
        {
            Resources.Unregister("GSheets/Cache/Loca");
            Resources.Unregister("GSheets/Cache/appConfig");
        }
    }

    [Fact]
    public void ConnectorSwitchedOfflineAnswersFromTheCacheEvenWithRuntimeOff()
    {
        using var bed = new GSheetsTestBed();
        // This flag sends the read to the cache although the network is reachable, which is why no
        // request appears below.
        bed.Connector.UseInternetOnlyInEditor = true;
        // Reading all tables uses the sheet id behind the prefix as the key. The second header
        // follows "a" without a line feed, so a header need not begin a line.
        bed.Host.Settings.SetString("gsheets_cache_sheet1", "TBLS_DATA\nTYPE_A_ENDTYPE\naTYPE_B_ENDTYPE\nb");
        // Online, runtime: false would suppress the call and its callback; an answer from the
        // cache is given all the same.
        bed.Connector.GetAllTables("main", bed.Collect, runtime: false);
        Assert.Equal(new[] { "A", "B" }, Assert.Single(bed.Results).Select(t => t.Name).ToArray());
        Assert.Empty(bed.Transport.Requests);
    }

    [Fact]
    public void TimeOutAbortsAndCallsBackExactlyOnce()
    {
        using var bed = new GSheetsTestBed();
        bed.Connector.GetTable("main", "T", bed.Collect);
        var request = bed.Transport.Last;
        // At 60 frames a second 25 frames are about 0.42 s, short of the limit of 0.5 s, and the
        // 10 after them bring the total to about 0.58 s, past it.
        bed.Host.RunFrames(25);
        Assert.Empty(bed.Results);
        bed.Host.RunFrames(10); // 0.5 s at 60 frames a second
        var result = Assert.Single(bed.Results);
        Assert.True(result.Error);
        Assert.Equal("TIME_OUT", result.RawData);
        Assert.NotNull(request);
        Assert.True(request.IsAborted);
        Assert.StartsWith("Operation timed out, connection aborted.", bed.Connector.currentStatus);

        // Respond returns false because the request is already aborted. The late table must
        // neither cause a second callback nor reach the cache.
        Assert.False(bed.Transport.Respond(request, "TBL_DATA\nT_ENDTYPE\nlate"));
        bed.Host.RunFrames(3);
        Assert.Single(bed.Results);
        Assert.False(bed.Host.Settings.HasKey("gsheets_cache_T"));
    }

    [Fact]
    public void OfflineRequestFailsWithinTheCallAndDeactivationAnswersPendingOnes()
    {
        using var bed = new GSheetsTestBed();
        bed.Network.IsReachable = false;
        // A write has no cached answer to fall back on, so offline it fails before the call
        // returns, with an elapsed time of 0.
        bed.Connector.UpdateObjects("main", "Item", "name", "x", "points", "1", bed.Collect);
        Assert.Equal("CONN_ERROR", Assert.Single(bed.Results).RawData);
        Assert.Equal("Connection error after 0 seconds: Network unreachable Time: 0", bed.Connector.currentStatus);

        bed.Network.IsReachable = true;
        bed.Connector.CreateTable("main", new[] { "a" }, "Items", bed.Collect);
        // No frame is run after this, so the pending caller must get its error within SetActive
        // itself; once the object is inactive, it could wait for a callback that does not come.
        bed.Connector.SceneObject.SetActive(false);
        Assert.Equal(2, bed.Results.Count);
        Assert.True(bed.Results[1].Error);
        Assert.True(bed.Transport.Last.Found().IsAborted);
    }

    [Fact]
    public void ThePasswordNeverReachesStatusOrLogEvenWhenEchoed()
    {
        using var bed = new GSheetsTestBed();
        bed.Connector.CreateObject("main", "{}", "Item", bed.Collect);
        // The reply repeats the password in both forms, and an unexpected reply is quoted in the
        // status, so both have to be masked there and in the log.
        bed.Answer("<pre>pass=" + P + " / " + GSheetsTestBed.Password + "</pre>", 400);
        Assert.True(Assert.Single(bed.Results).Error);
        // The rest of the reply stays readable: the stars replace the password and nothing of the
        // field name.
        Assert.Contains("pass=***", bed.Connector.currentStatus);
        Assert.DoesNotContain(GSheetsTestBed.Password, bed.Connector.currentStatus);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(GSheetsTestBed.Password) || e.Message.Contains(P));
    }

    [Fact]
    public void ParseJsonArrayReadsRecordsAndSurvivesBadText()
    {
        // The second record has no Rows field and is still read, so a missing field does not drop
        // the record.
        var items = GSheetsConnector.ParseJsonArray<Table>("[{\"Name\":\"a\",\"Rows\":\"1\"},{\"Name\":\"b\"}]");
        Assert.Equal(new[] { "a", "b" }, items.Select(t => t.Name).ToArray());
        Log.ToConsole = false;
        // Text that is not JSON gives an empty list instead of an exception, so a caller can loop
        // over the result without a null check.
        Assert.Empty(GSheetsConnector.ParseJsonArray<Table>("not json"));
    }

    [Fact]
    public void TheConnectorOutlivesASingleSceneLoadAndAnswersItsPendingRequest()
    {
        using var bed = new GSheetsTestBed(usePost: false);
        // The variable is filled by the scene builder, which runs during the load, so it must not
        // be used before the first scene is up.
        GSheetsConnector built = null!;
        SceneBuilders.Register("gsheets-first", () =>
        {
            built = new SceneObject("GSheets").AddComponent<GSheetsConnector>();
            built.GSheetsConfigs = new[] { new ConfigEntry { Id = "main", Config = bed.Config } };
        });
        SceneBuilders.Register("gsheets-second", () => new SceneObject("other"));
        try
        {
            var loader = SceneLoader.Of(bed.Host.Engine)!;
            loader.LoadSceneAsync("gsheets-first", LoadSceneMode.Single);
            // LoadSceneAsync does not finish within the call; the two frames let the load complete
            // before the connector is used.
            bed.Host.RunFrames(2);
            built.GetTable("main", "T", bed.Collect);
            // Single mode replaces the scene that holds the connector while its request is still
            // open.
            loader.LoadSceneAsync("gsheets-second", LoadSceneMode.Single);
            bed.Host.RunFrames(2);

            Assert.True(built.IsAlive);
            Assert.Same(built, GSheetsConnector.Singleton);
            // The scene change must neither answer nor drop the request; the callback comes when
            // the reply does, from the same connector.
            Assert.Empty(bed.Results);
            bed.Answer("TBL_DATA\nT_ENDTYPE\nrow");
            Assert.False(Assert.Single(bed.Results).Error);
        }
        finally
        {
            // The builders are kept in a static register, so they are removed even if an assertion
            // above has failed.
            SceneBuilders.Unregister("gsheets-first");
            SceneBuilders.Unregister("gsheets-second");
        }
    }
}
