using System.Net;
using System.Net.Sockets;

namespace Nerimo.Server;

/// <summary>
/// The key a client is counted under: its IPv4 address, or the /64 of an IPv6 address, since one
/// IPv6 subscriber usually owns a whole /64 and could take a new address per request.
/// </summary>
public static class ClientAddress
{
    public static string Key(IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
