/*
 * Gives the sheets tests a running host with one connector, configured under the id "main", whose
 * requests land in a scripted transport. The constructor installs the fakes, then loads the scene
 * and runs a frame, so a test can call the connector straight away. From there a test starts a
 * request, calls Answer, and reads what Collect gathered in Results.
 */
using com.quorvat.tools.gsheets;
using Nerimo.Platform;

namespace Nerimo.Tests.GSheets;

/// <summary>A host with a connector whose requests go to a scripted transport; restores the shared statics.</summary>
internal sealed class GSheetsTestBed : IDisposable
{
    public const string Url = "https://sheets.example/exec";
    public const string Password = "s3cr3t&pw";

    public readonly HeadlessHost Host = TestBed.Host();
    public readonly ScriptedWebTransport Transport = new();
    public readonly HeadlessNetwork Network = new();
    public readonly List<CallbackData> Results = new();
    public GSheetsConnector Connector = null!;
    public GSheetsConfig Config;

    public GSheetsTestBed(bool usePost = true)
    {
        TestBed.ResetServices();
        NativeServices.Network = Network;
        WebRequest.Transport = Transport;
        // Cleared before the scene loads, so that no connector from an earlier test is still
        // registered when the new one is added.
        GSheetsConnector.Singleton = null;
        Config = new GSheetsConfig { webServiceUrl = Url, spreadsheetId = "sheet1", servicePassword = Password, usePOST = usePost, timeOutLimit = 0.5f };
        Host.Engine.LoadScene(() =>
        {
            Connector = new SceneObject("GSheets").AddComponent<GSheetsConnector>();
            Connector.GSheetsConfigs = new[] { new ConfigEntry { Id = "main", Config = Config } };
        });
        Host.RunFrame();
    }

    public void Collect(CallbackData data) => Results.Add(data);

    /// <summary>Answers the latest request and runs the frame that delivers the answer.</summary>
    public void Answer(string text, long status = 200)
    {
        // Respond returns false when the request no longer waits, for example after an abort.
        // Throwing stops the test here instead of at a later, less clear assertion.
        if (!Transport.Respond(Transport.Last, text, status)) throw new InvalidOperationException("no waiting request");
        Host.RunFrame();
    }

    public void Dispose()
    {
        WebRequest.Transport = null;
        GSheetsConnector.Singleton = null;
        TestBed.ResetServices();
        Host.Dispose();
    }
}
