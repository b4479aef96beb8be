namespace Nerimo.Server.Tests;

/// <summary>The load run's check (every stored best is the highest score sent) on both stores; its timings are only printed.</summary>
[Collection(EngineCollection.Name)]
public class LoadRunTests
{
    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task TwoHundredPlayersAtOnceLoseAndDuplicateNothing(StoreKind kind)
    {
        var args = new List<string> { LoadRun.Flag, "--players", "200", "--rounds", "3" };
        if (kind == StoreKind.Postgres) args.AddRange(new[] { "--postgres", Postgres.Require() });
        Assert.Equal(0, await LoadRun.RunAsync(args.ToArray()));
    }
}
