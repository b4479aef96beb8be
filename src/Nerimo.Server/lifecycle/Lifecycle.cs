namespace Nerimo.Server;

/// <summary>Start and stop: the bounded wait for the database, and a bounded, logged drain on stop.</summary>
public static class Lifecycle
{
    /// <summary>Registers the wait (the store's start step runs it before the migration) and the drain.</summary>
    public static void AddServices(IServiceCollection services)
    {
        services.AddSingleton<StoreWait>();
        services.AddHostedService<ShutdownLog>();
        services.AddOptions<HostOptions>().Configure<ServerSettings>((o, settings) =>
            o.ShutdownTimeout = TimeSpan.FromSeconds(Math.Clamp(settings.ShutdownSeconds, 1, 300)));
    }
}
