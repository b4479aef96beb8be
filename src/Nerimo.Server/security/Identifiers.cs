namespace Nerimo.Server;

/// <summary>Checks on the identifiers that arrive in paths and headers.</summary>
public static class Identifiers
{
    /// <summary>A player id: 32 lower-case hexadecimal digits (a random 128-bit value the game makes).</summary>
    public static bool IsPlayerId([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id)
    {
        if (id == null || id.Length != 32) return false;
        foreach (var c in id)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>A content id (leaderboard, achievement): 1 to 64 ASCII letters, digits, '.', '-' or '_'.</summary>
    public static bool IsContentId([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (var c in id)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '.' or '-' or '_')) return false;
        return true;
    }
}
