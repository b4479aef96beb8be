namespace Nerimo.Platform;

/// <summary>What a path names, after following links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A device, a pipe or a socket: never read as data, written to in place.</summary>
    Special,
}
