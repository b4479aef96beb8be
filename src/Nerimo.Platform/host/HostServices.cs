namespace Nerimo.Platform;

/// <summary>What a host hands a game when it loads: the run's choices and the devices it opened.</summary>
public sealed class HostServices
{
    /// <summary>The data folder, made absolute by the host.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>True when the game must write nothing to the data folder (another instance owns it).</summary>
    public bool DataReadOnly { get; init; }

    /// <summary>True when the cache folder cannot be used (the host has said so once): store nothing in it.</summary>
    public bool CacheReadOnly { get; init; }

    /// <summary>True when no window runs (fixed step, no real devices).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>The sound output (null: the game picks a silent one).</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>The system clipboard (null: the engine's in-memory one).</summary>
    public IClipboard? Clipboard { get; init; }
}
