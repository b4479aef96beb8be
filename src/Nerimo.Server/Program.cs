using Nerimo.Server;

if (args is [ServiceVersion.Flag])
{
    Console.WriteLine("nerimo-server " + ServiceVersion.Text);
    return 0;
}
if (args is [HealthProbe.Flag, var probeUrl]) return await HealthProbe.RunAsync(probeUrl);
if (args.Contains(LoadRun.Flag)) return await LoadRun.RunAsync(args);
if (args.Length > 0 && args[0] == AdminCommand.Verb) return await AdminCommand.RunAsync(args[1..], Console.Out, Console.Error);
try
{
    var app = ServerApp.Create(args);
    // Waits for the store (bounded), then migrates it.
    await app.Services.GetRequiredService<StoreStartup>().ReadyAsync();
    await app.RunAsync();
}
catch (Exception e) when (StartFailure.Find(e) is { } failure)
{
    Console.Error.WriteLine("nerimo-server: " + failure.Message);
    return StartFailure.ExitCode;
}
return 0;

/// <summary>The service's entry point (named for the in-process test host).</summary>
public partial class Program;
