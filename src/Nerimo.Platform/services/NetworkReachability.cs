using System.Net.NetworkInformation;

namespace Nerimo.Platform;

/// <summary>Reachability as the operating system reports it; <see cref="ForceOffline"/> (the --offline flag) turns it off.</summary>
public sealed class NetworkReachability : INetworkReachability
{
    public bool ForceOffline { get; set; }

    public NetworkReachability(bool forceOffline = false) => ForceOffline = forceOffline;

    public bool IsReachable
    {
        get
        {
            if (ForceOffline) return false;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
