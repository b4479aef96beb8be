/*
 * Turns the configured proxy entries into an address list and a network list once, through Parse,
 * and lets Contains test an address against both. The constructor is private, so an instance
 * exists only when every entry parsed.
 */
using System.Net;

namespace Nerimo.Server;

/// <summary>The proxies named in the settings: single addresses and networks (CIDR).</summary>
public sealed class TrustedProxies
{
    public IReadOnlyList<IPAddress> Addresses { get; }
    public IReadOnlyList<IPNetwork> Networks { get; }

    private TrustedProxies(List<IPAddress> addresses, List<IPNetwork> networks)
    {
        Addresses = addresses;
        Networks = networks;
    }

    /// <summary>Parses every entry; anything that is neither an address nor a network ends the start.</summary>
    public static TrustedProxies Parse(IEnumerable<string> entries)
    {
        var addresses = new List<IPAddress>();
        var networks = new List<IPNetwork>();
        foreach (var raw in entries)
        {
            var entry = raw.Trim();
            if (entry.Contains('/'))
            {
                if (!IPNetwork.TryParse(entry, out var network))
                    throw new StartFailure("TrustedProxies: \"" + entry + "\" is not a network (expected an address or address/prefix, such as 10.0.0.0/8)");
                networks.Add(network);
            }
            else if (IPAddress.TryParse(entry, out var ip)) addresses.Add(ip);
            else throw new StartFailure("TrustedProxies: \"" + entry + "\" is not an IP address (host names are not resolved; give an address or a network such as 10.0.0.0/8)");
        }
        return new TrustedProxies(addresses, networks);
    }

    public bool Contains(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        // An entry may itself be written in mapped form, so it is also compared unmapped.
        foreach (var a in Addresses)
            if (a.Equals(address) || (a.IsIPv4MappedToIPv6 && a.MapToIPv4().Equals(address))) return true;
        foreach (var n in Networks)
            if (n.Contains(address)) return true;
        return false;
    }
}
