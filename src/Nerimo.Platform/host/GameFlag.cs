namespace Nerimo.Platform;

/// <summary>
/// A command-line flag a game adds. <see cref="Apply"/> gets the value (null for a switch) and
/// returns null when it was taken, or a one-line message saying what was wrong.
/// </summary>
public sealed class GameFlag
{
    public GameFlag(string name, string? valueName, string help, Func<string?, string?> apply)
    {
        Name = name;
        ValueName = valueName;
        Help = help;
        Apply = apply;
    }

    /// <summary>The flag with its dashes, e.g. "--autoplay".</summary>
    public string Name { get; }

    /// <summary>What the value is called in the usage text, or null for a switch.</summary>
    public string? ValueName { get; }

    public string Help { get; }

    public bool TakesValue => ValueName != null;

    public Func<string?, string?> Apply { get; }
}
