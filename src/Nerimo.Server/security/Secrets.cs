using System.Security.Cryptography;

namespace Nerimo.Server;

/// <summary>
/// Device secrets: 32 random bytes, sent as unpadded base64url. Only their SHA-256 is stored; a
/// plain hash suffices because the secret is random and long, not a password.
/// </summary>
public static class Secrets
{
    public const int ByteLength = 32;

    /// <summary>A new secret in its text form.</summary>
    public static string Create() => ToBase64Url(RandomNumberGenerator.GetBytes(ByteLength));

    /// <summary>The stored form of a secret (64 hex digits), or null when the text is not a well-formed secret.</summary>
    public static string? Hash(string? secret)
    {
        var bytes = Decode(secret);
        return bytes == null ? null : Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    /// <summary>True when the secret hashes to the stored hash; the comparison takes the same time wherever they differ.</summary>
    public static bool Matches(string? secret, string storedHash)
    {
        var bytes = Decode(secret);
        if (bytes == null || storedHash.Length != 64) return false;
        byte[] stored;
        try { stored = Convert.FromHexString(storedHash); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(bytes), stored);
    }

    private static byte[]? Decode(string? secret)
    {
        // 32 bytes are 43 characters of base64url without padding.
        if (secret == null || secret.Length != 43) return null;
        foreach (var c in secret)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) return null;
        var b64 = secret.Replace('-', '+').Replace('_', '/') + "=";
        try
        {
            var bytes = Convert.FromBase64String(b64);
            // The last character carries two unused bits; only the spelling with them clear is the secret,
            // so one secret has one text form.
            return bytes.Length == ByteLength && ToBase64Url(bytes) == secret ? bytes : null;
        }
        catch (FormatException) { return null; }
    }

    private static string ToBase64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
