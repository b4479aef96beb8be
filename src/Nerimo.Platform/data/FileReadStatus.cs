namespace Nerimo.Platform;

/// <summary>How reading a stored file went.</summary>
public enum FileReadStatus
{
    Missing,
    Read,

    /// <summary>A folder, device or pipe stands where the file should be.</summary>
    NotRegular,

    /// <summary>The file is there but could not be read (permissions, I/O error).</summary>
    Unreadable,
}
