using Nerimo.Server;

if (args.Contains(LoadRun.Flag)) return await LoadRun.RunAsync(args);
try
{
    var app = ServerApp.Create(args);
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
