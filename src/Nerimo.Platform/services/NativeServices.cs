namespace Nerimo.Platform;

/// <summary>
/// The native services in use. The host sets the implementations at start-up; tests set their own.
/// Until then headless ones stand in, so no caller meets a missing service.
/// </summary>
public static class NativeServices
{
    public static ISignInClient? SignIn { get; set; }
    public static ILeaderboardsClient? Leaderboards { get; set; }
    public static IAchievementsClient? Achievements { get; set; }
    public static IDialogPresenter? Dialogs { get; set; }
    public static IPermissionService? Permissions { get; set; }
    public static IShareService? Share { get; set; }
    public static IStoreService? Store { get; set; }
    public static INetworkReachability? Network { get; set; }
    public static IClipboard? Clipboard { get; set; }

    static NativeServices() => UseHeadless();

    /// <summary>True when the network can be reached; false without a reachability service.</summary>
    public static bool IsNetworkReachable => Network?.IsReachable ?? false;

    /// <summary>Makes <paramref name="service"/> the sign-in, leaderboards and achievements client.</summary>
    public static void UseGameService<T>(T service) where T : ISignInClient, ILeaderboardsClient, IAchievementsClient
    {
        SignIn = service;
        Leaderboards = service;
        Achievements = service;
    }

    /// <summary>Fresh headless services: an in-memory local game service, permissions held, network reachable.</summary>
    public static void UseHeadless()
    {
        UseGameService(new LocalGameService(null));
        Dialogs = new HeadlessDialogPresenter();
        Permissions = new HeadlessPermissionService();
        Share = new HeadlessShareService();
        Store = new StoreService();
        Network = new HeadlessNetwork();
        Clipboard = new MemoryClipboard();
    }
}
