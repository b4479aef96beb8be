namespace Nerimo.Platform;

/// <summary>Reachability that tests switch by hand.</summary>
public sealed class HeadlessNetwork : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}
