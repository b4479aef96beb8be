using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Table of German and English texts by key, the current language, and the event by which texts
/// refresh when the language changes. Without a <see cref="TableSource"/> no table is ever loaded
/// and every lookup misses.
/// </summary>
public class VelkLocalizationManager : Component
{
    /// <summary>The live instance, set when the component is created.</summary>
    public static VelkLocalizationManager? Singleton;

    /// <summary>Language used when no stored choice applies.</summary>
    public SystemLanguage DefaultLanguage = SystemLanguage.English;

    /// <summary>Take the device's language instead of <see cref="DefaultLanguage"/>.</summary>
    public bool UseSystemLanguageAsDefault;

    /// <summary>Where the table comes from; null keeps the online source switched off.</summary>
    public ILocaTableSource? TableSource;

    /// <summary>Fired by <see cref="SetLanguage"/> with the language as passed in.</summary>
    public EventAction<SystemLanguage> OnLanguageChanged = new();

    /// <summary>Fired when the table has been loaded.</summary>
    public EventAction OnLoaded = new();

    /// <summary>Settles once loading has succeeded or failed.</summary>
    public PromiseAction LoadedPromise = new();

    private bool _applyLanguageOnLoad;
    private readonly Dictionary<string, Dictionary<SystemLanguage, string>> _locaTable = new(StringComparer.Ordinal);

    /// <summary>True once the table has been loaded.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Language of every lookup without an explicit language.</summary>
    public SystemLanguage CurrentLanguage { get; private set; } = SystemLanguage.English;

    protected override void Awake()
    {
        Singleton = this;
        CurrentLanguage = DefaultLanguage;
        // The texts of every later scene ask the same manager.
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void Start()
    {
        // A failed load applies no language: the current one stays the default.
        _applyLanguageOnLoad = true;
        LoadDataTable();
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    /// <summary>
    /// Loads the table from <see cref="TableSource"/>. Without a source: logs "GHSEETS is not available",
    /// rejects <see cref="LoadedPromise"/> and returns a rejected promise.
    /// </summary>
    public PromiseAction LoadDataTable()
    {
        if (TableSource == null)
        {
            Log.Error("GHSEETS is not available");
            LoadedPromise.Reject();
            return PromiseAction.Rejected();
        }

        var result = new PromiseAction();
        void Fail()
        {
            LoadedPromise.Reject();
            result.Reject();
        }
        TableSource.LoadLocaTable()
            .Then(json =>
            {
                if (!FillLocaTable(json))
                {
                    Fail();
                    return;
                }
                IsLoaded = true;
                // The start-up language goes first, so lookups waiting on the table get their
                // texts in the stored language rather than the default.
                if (_applyLanguageOnLoad)
                {
                    _applyLanguageOnLoad = false;
                    ApplyLanguageAfterLoad();
                }
                OnLoaded.Fire();
                LoadedPromise.Resolve();
                result.Resolve();
            })
            .Catch(() =>
            {
                Log.Error("VelkLocalizationManager: the table source failed; no texts loaded");
                Fail();
            });
        return result;
    }

    /// <summary>
    /// Replaces the table with the rows of a table document; a key given twice keeps its last row.
    /// An unreadable document leaves the table as it was and returns false.
    /// </summary>
    public bool FillLocaTable(string json)
    {
        if (!JsonRecord.TryFromJson<LocaMapping>(json, out var mapping, out var error))
        {
            Log.Error("VelkLocalizationManager: the localization table is unreadable (" + error + "); table unchanged");
            return false;
        }
        _locaTable.Clear();
        if (mapping.Loca == null) return true;
        for (int i = 0; i < mapping.Loca.Length; i++)
        {
            var row = mapping.Loca[i];
            if (row == null || row.key == null)
            {
                Log.Warning("VelkLocalizationManager: row " + i + " of the localization table has no key; skipped");
                continue;
            }
            if (!_locaTable.TryGetValue(row.key, out var texts))
            {
                texts = new Dictionary<SystemLanguage, string>(2);
                _locaTable.Add(row.key, texts);
            }
            texts[SystemLanguage.German] = row.German ?? string.Empty;
            texts[SystemLanguage.English] = row.English ?? string.Empty;
        }
        return true;
    }

    /// <summary>Sets <see cref="CurrentLanguage"/> (<c>Unknown</c> becomes <c>English</c>) and fires <see cref="OnLanguageChanged"/> with the given language.</summary>
    public void SetLanguage(SystemLanguage language)
    {
        CurrentLanguage = language == SystemLanguage.Unknown ? SystemLanguage.English : language;
        OnLanguageChanged.Fire(language);
    }

    /// <summary>
    /// Sets the device's language when <see cref="UseSystemLanguageAsDefault"/> and the table carries
    /// texts for it, else <see cref="DefaultLanguage"/>.
    /// </summary>
    public void SetLanguageAtStart()
    {
        var device = Application.SystemLanguage;
        // A device language without texts (French, or one the platform cannot name) would show keys.
        SetLanguage(UseSystemLanguageAsDefault && CarriesTexts(device) ? device : DefaultLanguage);
    }

    /// <summary>True for the languages the table has columns for.</summary>
    public static bool CarriesTexts(SystemLanguage language) =>
        language == SystemLanguage.German || language == SystemLanguage.English;

    /// <summary>True when the table holds <paramref name="key"/> (no log line either way).</summary>
    public bool HasText(string? key) => key != null && _locaTable.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in <see cref="CurrentLanguage"/>, or null.</summary>
    public string? GetText(string? key) => GetText(CurrentLanguage, key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>; null (with an information line) when there is none.</summary>
    public string? GetText(SystemLanguage language, string? key)
    {
        if (key != null && _locaTable.TryGetValue(key, out var texts) && texts.TryGetValue(language, out var text))
            return text;
        Log.Info("Translation not found: " + key);
        return null;
    }

    /// <summary>
    /// Follows <see cref="LoadedPromise"/>: resolves with the key's text in the language current at
    /// that moment, or is rejected when loading failed (both at once when already settled).
    /// </summary>
    public PromiseAction<string?> GetTextWhenLoaded(string key)
    {
        var result = new PromiseAction<string?>();
        LoadedPromise.Then(() => result.Resolve(GetText(CurrentLanguage, key)));
        LoadedPromise.Catch(result.Reject);
        return result;
    }

    private void ApplyLanguageAfterLoad()
    {
        var config = AppConfig.Singleton;
        if (config == null)
        {
            SetLanguageAtStart();
            return;
        }
        config.GetLanguage().Then(SetLanguage).Catch(SetLanguageAtStart);
    }
}
