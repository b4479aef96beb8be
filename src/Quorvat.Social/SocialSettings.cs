using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// Settings of the game services: a record in the assets ("Config/Social"); the score hash salt
/// can be overridden by the environment variable <see cref="SaltVariable"/>. The salt is never logged.
/// </summary>
public sealed class SocialSettings
{
    public const string ResourcePath = "Config/Social";
    public const string SaltVariable = "NERIMO_SCORE_HASH_SALT";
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

    /// <summary>Reads the record and the environment; a missing or empty salt falls back to the default.</summary>
    public static SocialSettings Load()
    {
        var settings = Resources.Load<SocialSettings>(ResourcePath);
        if (settings == null)
        {
            Log.Warning("SocialSettings: " + ResourcePath + " not found; using the default settings");
            settings = new SocialSettings();
        }
        var fromEnvironment = Environment.GetEnvironmentVariable(SaltVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) settings.ScoreHashSalt = fromEnvironment;
        if (string.IsNullOrEmpty(settings.ScoreHashSalt))
        {
            Log.Warning("SocialSettings: ScoreHashSalt is empty; using the default");
            settings.ScoreHashSalt = DefaultSalt;
        }
        return settings;
    }
}
