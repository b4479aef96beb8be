using Nerimo.Desktop;
using Nerimo.Platform;

/// <summary>The game's command line: the host's flags and the game's, read in one pass.</summary>
public static class CommandLine
{
    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="message"/> is one line saying what was wrong (the usage text for --help).</summary>
    public static bool TryParse(string[] args, out HostOptions host, out GameOptions game, out string? message)
    {
        var nerimo = new NerimoGame();
        game = nerimo.Options;
        bool ok = HostCommandLine.TryParse(args, nerimo, out host, out message, out _);
        game.DataDir = host.DataDir;
        game.Seed = host.Seed;
        return ok;
    }
}
