/*
 * Assembles the web service in two stages: Create first registers services and options, then
 * builds the app and stacks middleware and routes on it. Registrations are mostly factories that
 * run on first resolve and draw on one shared ServerSettings, so a bad store setting surfaces as a
 * StartFailure from OpenStore when the store is first needed, not when it is registered. The app
 * is returned unstarted; Program awaits StoreStartup before running it. Middleware order matters,
 * because each step wraps those added after it.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Nerimo.Server;

/// <summary>Builds the service: settings, store, content, limits, the API and the public page.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DatabaseFileName = "nerimo.db";

    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Loopback unless told otherwise: hosting for others is a choice made with --urls.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["http_ports"]))
            builder.WebHost.UseUrls(DefaultUrl);

        // The framework's per-request lines drown the service's own; its warnings still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var services = builder.Services;
        // Runs once, on first resolve. A missing configuration section gives the defaults, and the
        // environment then fills only what is still blank, so consumers must take settings from
        // the container rather than bind their own.
        services.AddSingleton(sp =>
        {
            var settings = sp.GetRequiredService<IConfiguration>().GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
            settings.ApplyEnvironment();
            return settings;
        });
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp => OpenStore(sp.GetRequiredService<ServerSettings>()));
        services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILogger<ServiceContent>>();
            var content = ServiceContent.Load(sp.GetRequiredService<ServerSettings>().AssetsDir, m => log.LogWarning("Content: {Problem}", m));
            foreach (var b in content.Boards) log.LogInformation("Leaderboard {Leaderboard} ({Name}) takes scores {Min}..{Max}", b.Id, b.Name, b.MinScore, b.MaxScore);
            return content;
        });
        services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILogger<NameFilter>>();
            return new NameFilter(sp.GetRequiredService<ServerSettings>().NameFilterFile, m => log.LogWarning("Name filter: {Problem}", m));
        });
        MetricsSetup.AddServices(services);
        services.AddSingleton<PlayerRateLimiter>();
        services.AddSingleton<PlayerAuthFilter>();
        Lifecycle.AddServices(services);
        services.AddSingleton<StoreUnavailableAnswer>();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>(StoreHealthCheck.Name, tags: new[] { StoreHealthCheck.ReadyTag });
        services.AddSingleton<StoreStartup>();
        // Hands the host the same instance that Program resolves and awaits; registering the type
        // directly would create a second StoreStartup.
        services.AddHostedService(sp => sp.GetRequiredService<StoreStartup>());
        // A query that does not bind is a 400, in development too (where the framework would throw instead).
        services.Configure<Microsoft.AspNetCore.Routing.RouteHandlerOptions>(o => o.ThrowOnBadRequest = false);
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.MaxDepth = 16);

        services.AddSingleton(sp => TrustedProxies.Parse(sp.GetRequiredService<ServerSettings>().TrustedProxies));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            var settings = kestrel.ApplicationServices.GetRequiredService<ServerSettings>();
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 50;
            kestrel.AddServerHeader = false;
            ConnectionLimits.Apply(kestrel, settings, kestrel.ApplicationServices.GetRequiredService<TrustedProxies>());
        });

        // Configured through the container because the proxy list comes from settings. The
        // addresses are added to the framework's default loopback entries, not put in their place.
        services.AddOptions<ForwardedHeadersOptions>().Configure<TrustedProxies>((o, proxies) =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            foreach (var ip in proxies.Addresses) o.KnownProxies.Add(ip);
            foreach (var network in proxies.Networks) o.KnownIPNetworks.Add(network);
        });
        // Registers only the limiter's services; its options need ServerSettings, which the
        // container supplies in the next step.
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServerSettings>((o, settings) =>
        {
            // Each client key has its own one-minute window. With the default of 600 permits,
            // request 601 within a window is refused until the window renews. Zero queue length
            // means refusal at once instead of waiting, and Math.Max guards against a setting of 0
            // or less, which the limiter would reject with an exception.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                RateLimitPartition.GetFixedWindowLimiter(ClientAddress.Key(http.Connection.RemoteIpAddress), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, settings.AddressPermitsPerMinute),
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));
            o.OnRejected = (context, ct) =>
            {
                // Sixty seconds is the full window length, so a client that waits this long meets
                // a renewed window. Keep it in step with Window above.
                context.HttpContext.Response.Headers.RetryAfter = "60";
                return new ValueTask(ApiErrors.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "rate_limited"));
            };
        });

        // Runs after the registrations above and before Build, so a caller can replace a service:
        // the last registration of a type wins.
        configure?.Invoke(builder);
        var app = builder.Build();

        // Must come first: it rewrites the remote address from the proxy's header, and the rate
        // limiter below partitions by that address. Placed later, clients behind one proxy would
        // share a single allowance.
        app.UseForwardedHeaders();
        MetricsSetup.UseOuter(app);
        app.UseExceptionHandler(handler => handler.Run(context => ApiErrors.WriteAsync(context, StatusCodes.Status500InternalServerError, "internal")));
        var storeUnavailable = app.Services.GetRequiredService<StoreUnavailableAnswer>();
        // Sits inside the exception handler, so an exception that gets past it still ends as the
        // JSON 500.
        app.Use(storeUnavailable.InvokeAsync);
        // Acts only on error statuses whose response has no body yet, such as an unmatched route's
        // 404; errors that already wrote an answer pass unchanged.
        app.UseStatusCodePages(context => ApiErrors.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode, CodeFor(context.HttpContext.Response.StatusCode)));
        app.Use((context, next) =>
        {
            // Set before the next step runs, since headers can't change once the response has
            // started.
            context.Response.Headers.XContentTypeOptions = "nosniff";
            return next(context);
        });
        app.UseRateLimiter();
        MetricsSetup.UseInner(app);

        app.MapGet("/", PublicBoardPage.Handle);
        app.MapHealthChecks("/health", HealthAnswer.Options(StoreHealthCheck.ReadyTag));
        MetricsSetup.Map(app);
        PlayerEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        AchievementEndpoints.Map(app);
        return app;
    }

    /// <summary>
    /// A non-blank PostgreSQL string decides the store. If it can't be parsed the start fails
    /// instead of falling back to SQLite, which would quietly open a different set of data.
    /// </summary>
    internal static GameStore OpenStore(ServerSettings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.PostgresConnectionString))
        {
            try
            {
                return GameStore.OpenPostgres(settings.PostgresConnectionString);
            }
            catch (ArgumentException e)
            {
                // Not Npgsql's words either: they quote parts of the string, which may be a piece of a password.
                throw new StartFailure("the PostgreSQL connection string cannot be read (a key that is not known, or a value of the wrong kind)", e);
            }
        }
        var dir = settings.ResolveDataDir();
        try
        {
            return GameStore.OpenSqlite(Path.Combine(dir, DatabaseFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The full path shows the operator where a relative data folder really points. Other
            // exception types pass through unwrapped.
            throw new StartFailure("cannot use the data folder " + Path.GetFullPath(dir) + ": " + e.Message, e);
        }
    }

    private static string CodeFor(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "bad_request",
        StatusCodes.Status404NotFound => "not_found",
        StatusCodes.Status405MethodNotAllowed => "method_not_allowed",
        StatusCodes.Status413PayloadTooLarge => "body_too_large",
        StatusCodes.Status415UnsupportedMediaType => "json_expected",
        StatusCodes.Status431RequestHeaderFieldsTooLarge => "headers_too_large",
        _ => "error",
    };
}
