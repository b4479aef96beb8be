using Nerimo.Server;

if (args.Contains(LoadRun.Flag)) return await LoadRun.RunAsync(args);
ServerApp.Create(args).Run();
return 0;

/// <summary>The service's entry point (named for the in-process test host).</summary>
public partial class Program;
