using System.Globalization;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The game's player texts: every one is a key of the localization table (assets/Localization/Texts.json),
/// shown in the chosen language. Static texts carry a <see cref="VelkText"/>; texts the screens build
/// at run time come from <see cref="Get"/> and <see cref="Format"/>.
/// </summary>
public static class GameTexts
{
    public const string TablePath = "Localization/Texts";

    /// <summary>Id of the app-configuration entry that stores the chosen language.</summary>
    public const string LanguageEntryId = "language";

    public static VelkLocalizationManager? Manager => VelkLocalizationManager.Singleton;

    /// <summary>The language texts are shown in (German while no manager is there).</summary>
    public static SystemLanguage Language => Manager?.CurrentLanguage ?? SystemLanguage.German;

    /// <summary>The key's text in the current language; the key itself when the table lacks it.</summary>
    public static string Get(string key) => Manager?.GetText(key) ?? key;

    /// <summary>The key's text with "{0}", "{1}", … replaced by <paramref name="args"/>.</summary>
    public static string Format(string key, params string[] args)
    {
        var text = Get(key);
        for (int i = 0; i < args.Length; i++) text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", args[i]);
        return text;
    }

    /// <summary>A configured text that may be a key: its translation when the table has it, else the text itself.</summary>
    public static string Resolve(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var manager = Manager;
        return manager != null && manager.HasText(text) ? manager.GetText(text) ?? text : text;
    }

    /// <summary>A match length for the player: "2 Minuten", "1 Minute", "90 Sekunden".</summary>
    public static string Duration(float seconds)
    {
        int whole = (int)MathF.Round(seconds);
        if (whole >= 60 && whole % 60 == 0)
        {
            int minutes = whole / 60;
            return minutes == 1 ? Get("time.minute") : Format("time.minutes", minutes.ToString(CultureInfo.InvariantCulture));
        }
        return Format("time.seconds", whole.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Switches every text to <paramref name="language"/> and stores the choice.</summary>
    public static void Choose(SystemLanguage language)
    {
        var manager = Manager;
        if (manager == null)
        {
            Log.Warning("GameTexts: no localization manager; the language stays " + Language);
            return;
        }
        if (!VelkLocalizationManager.CarriesTexts(language))
        {
            Log.Warning("GameTexts: no texts in " + language + "; the language stays " + manager.CurrentLanguage);
            return;
        }
        manager.SetLanguage(language);
        if (AppConfig.Singleton?.GetAppConfigEntryByName(LanguageEntryId) is AppConfigStringEntry entry) entry.Value = language.ToString();
        else Log.Warning("GameTexts: no stored language entry; the choice lasts until the game ends");
    }

    /// <summary>Makes <paramref name="text"/> show the key's translation, also after a language change.</summary>
    public static VelkText Localize(UiText text, string key)
    {
        var velk = text.SceneObject.GetComponent<VelkText>() ?? text.SceneObject.AddComponent<VelkText>();
        text.Text = key;
        velk.SetLocaKey(key);
        return velk;
    }

    /// <summary>Fills <see cref="PlatformTexts"/> from the table, so the engine's views speak the language too.</summary>
    public static void ServePlatformTexts() => PlatformTexts.Lookup = PlatformLookup;

    private static string? PlatformLookup(string key)
    {
        var manager = Manager;
        return manager != null && manager.HasText(key) ? manager.GetText(key) : null;
    }
}
