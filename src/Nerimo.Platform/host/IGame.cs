namespace Nerimo.Platform;

/// <summary>
/// What a host needs of a game: its flags, a scene to build, and a last word before exit. The host
/// owns the window, the clock, the input and the devices; the game owns everything in the scene.
/// </summary>
public interface IGame
{
    /// <summary>The window title.</summary>
    string Title { get; }

    /// <summary>The version shown by --version and in the game.</summary>
    string Version { get; }

    /// <summary>A PNG for the window icon, or null for the system's.</summary>
    string? IconPath { get; }

    /// <summary>The command-line flags the game adds to the host's.</summary>
    IReadOnlyList<GameFlag> Flags { get; }

    /// <summary>
    /// Warm-up work that needs no engine (reading records, building serializer metadata). A windowed
    /// host runs it on a worker while the window opens; it must be safe on any thread and may do nothing.
    /// </summary>
    void Prepare(HostServices services);

    /// <summary>Builds the game on the engine (services, audio, the scene).</summary>
    void Load(Engine engine, HostServices services);

    /// <summary>Called once before the host exits (write reports, flush records).</summary>
    void Shutdown(Engine engine);
}
