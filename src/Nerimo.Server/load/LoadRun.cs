namespace Nerimo.Server;
public static class LoadRun { public const string Flag = "--load-run"; public static Task<int> RunAsync(string[] args) => Task.FromResult(0); }
