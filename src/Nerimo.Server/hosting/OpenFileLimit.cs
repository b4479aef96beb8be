using System.Globalization;

namespace Nerimo.Server;

/// <summary>
/// The process's open-file limit and what is already open (Linux). Connections past the limit
/// fail to be accepted, and a runtime out of descriptors can end the process, so the connection
/// limit is kept below what is left.
/// </summary>
public static class OpenFileLimit
{
    /// <summary>
    /// Descriptors kept free beside what is open when Kestrel is set up: the runtime opens about 90 more
    /// files as it serves its first requests, and every pooled store connection holds a few.
    /// </summary>
    public const int Reserve = 256;

    /// <summary>Connections taken at least, however low the limit.</summary>
    public const int Floor = 16;

    /// <summary>How many connections fit beside what is open now, or null when that cannot be told.</summary>
    public static int? Headroom()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            long? soft = null;
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) soft = v;
            }
            if (soft == null) return null;
            long open = Directory.EnumerateFileSystemEntries("/proc/self/fd").LongCount();
            return (int)Math.Clamp(soft.Value - open - Reserve, Floor, int.MaxValue);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
