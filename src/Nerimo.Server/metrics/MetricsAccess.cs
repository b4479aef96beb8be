using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Nerimo.Server;

/// <summary>
/// Who may read /metrics: loopback clients, and others that send the configured token as
/// <c>Authorization: Bearer TOKEN</c>. The token is compared in constant time and never logged.
/// </summary>
public sealed class MetricsAccess
{
    private readonly byte[]? _tokenHash;

    public MetricsAccess(string? token)
    {
        _tokenHash = string.IsNullOrEmpty(token) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(token));
    }

    public bool Allows(HttpContext http)
    {
        // After the forwarded headers: behind a trusted proxy this is the client's address, not the proxy's.
        var address = http.Connection.RemoteIpAddress;
        if (address != null && IPAddress.IsLoopback(address)) return true;
        if (_tokenHash == null) return false;
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.Ordinal)) return false;
        // Hashing first gives both sides one length, so the comparison's time says nothing about the token.
        var sent = SHA256.HashData(Encoding.UTF8.GetBytes(header[scheme.Length..]));
        return CryptographicOperations.FixedTimeEquals(sent, _tokenHash);
    }
}
