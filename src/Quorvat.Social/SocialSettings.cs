using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// Settings of the game services: a record in the assets ("Config/Social"). The score hash salt is
/// fixed: a different one would make every stored best invalid. The salt is never logged.
/// </summary>
public sealed class SocialSettings
{
    public const string ResourcePath = "Config/Social";
    private const string DefaultSalt = "qmvtrlaksobwdnze";

    private static SocialSettings? _current;

    /// <summary>Appended to every local score record's hashed text.</summary>
    public string ScoreHashSalt = DefaultSalt;

    /// <summary>The settings in use, loaded on first use; tests may set their own.</summary>
    public static SocialSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    /// <summary>Reads the record; a missing or empty salt falls back to the default.</summary>
    public static SocialSettings Load()
    {
        var settings = Resources.Load<SocialSettings>(ResourcePath);
        if (settings == null)
        {
            Log.Warning("SocialSettings: " + ResourcePath + " not found; using the default settings");
            settings = new SocialSettings();
        }
        if (string.IsNullOrEmpty(settings.ScoreHashSalt))
        {
            Log.Warning("SocialSettings: ScoreHashSalt is empty; using the default");
            settings.ScoreHashSalt = DefaultSalt;
        }
        return settings;
    }
}
