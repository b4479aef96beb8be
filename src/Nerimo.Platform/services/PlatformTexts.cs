namespace Nerimo.Platform;

/// <summary>
/// Texts the engine's own views and dialogs show. A game that speaks more than one language plugs
/// its table in through <see cref="Lookup"/>; without it (or for a key it lacks) the built-in German stays.
/// </summary>
public static class PlatformTexts
{
    /// <summary>The game's text for a key, or null when it has none.</summary>
    public static Func<string, string?>? Lookup;

    public static string Get(string key, string fallback) => Lookup?.Invoke(key) ?? fallback;
}
