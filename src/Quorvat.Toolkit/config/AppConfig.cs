using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Typed, named application settings kept as one JSON record in the stored settings. The entries
/// are the <see cref="AppConfigEntry"/> components on this object and below it; every value change
/// writes the whole record back.
/// </summary>
public class AppConfig : Component
{
    /// <summary>The live instance, set when the component is created.</summary>
    public static AppConfig? Singleton;

    /// <summary>The entries, collected when the component starts.</summary>
    public List<AppConfigEntry> AppConfigEntries = new();

    /// <summary>Resolved when the stored values have been loaded.</summary>
    public PromiseAction WhenLoaded = new();

    /// <summary>Stored-settings key of the record.</summary>
    public string StorageKey = "appConfig";

    /// <summary>Id of the text entry that holds the chosen language.</summary>
    public string LanguageStorageKey = "language";

    /// <summary>Fired whenever the stored values have been loaded.</summary>
    public EventAction OnLoaded = new();

    private bool _entriesCollected;

    /// <summary>True once the stored values have been loaded.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Key under which an unreadable record was last kept, or null.</summary>
    public string? CorruptRecordKey { get; private set; }

    protected override void Awake()
    {
        Singleton = this;
    }

    protected override void Start()
    {
        AppConfigEntries = GetComponentsInChildren<AppConfigEntry>(false);
        for (int i = 0; i < AppConfigEntries.Count; i++) AppConfigEntries[i].LoadDefaultValue();
        _entriesCollected = true;
        Load();
        Save();
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    public List<AppConfigEntry> GetAppConfigEntries() => AppConfigEntries;

    /// <summary>The first entry whose id equals <paramref name="searchedName"/> exactly, or null.</summary>
    public AppConfigEntry? GetAppConfigEntryByName(string? searchedName)
    {
        for (int i = 0; i < AppConfigEntries.Count; i++)
        {
            var entry = AppConfigEntries[i];
            if (entry != null && string.Equals(entry.Id, searchedName, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    /// <summary>Writes every entry's value under <see cref="StorageKey"/> (the store reaches disk at the end of the frame).</summary>
    public void Save()
    {
        // Before the entries are known the record would be written empty and the stored values lost.
        if (!_entriesCollected)
        {
            Log.Info("AppConfig: not started yet; save skipped, the stored record is kept");
            return;
        }
        var values = new ValueContainer[AppConfigEntries.Count];
        for (int i = 0; i < values.Length; i++) values[i] = AppConfigEntries[i].ToValueContainer();
        StoredSettings.SetString(StorageKey, JsonRecord.ToJson(new StorageContainer { Values = values }));
    }

    /// <summary>Applies the stored values to the entries, then marks the configuration loaded.</summary>
    public void Load()
    {
        var text = StoredSettings.GetString(StorageKey, string.Empty);
        if (!string.IsNullOrEmpty(text))
        {
            if (!JsonRecord.TryFromJson<StorageContainer>(text, out var stored, out var error))
            {
                var kept = KeepCopy(text);
                Log.Warning("AppConfig: stored record under " + StorageKey + " is unreadable (" + error
                            + "); kept a copy under " + kept + " and using the defaults");
            }
            else if (stored.Values != null)
            {
                ApplyValues(stored.Values, text);
            }
        }
        IsLoaded = true;
        WhenLoaded.Resolve();
        OnLoaded.Fire();
    }

    /// <summary>Calls <see cref="Load"/> unless the values have been loaded already.</summary>
    public void LoadIfNotLoaded()
    {
        if (!IsLoaded) Load();
    }

    /// <summary>
    /// Once loaded, resolves with the language named by the text entry <see cref="LanguageStorageKey"/>
    /// (exact, case-sensitive name); rejected when there is no such entry or name.
    /// </summary>
    public PromiseAction<SystemLanguage> GetLanguage()
    {
        var result = new PromiseAction<SystemLanguage>();
        WhenLoaded.Then(() =>
        {
            if (GetAppConfigEntryByName(LanguageStorageKey) is AppConfigStringEntry entry
                && TryParseLanguage(entry.Value, out var language))
                result.Resolve(language);
            else
                result.Reject();
        });
        return result;
    }

    // Enum.TryParse would also take numbers, lists and other casing; only an exact name counts.
    private static bool TryParseLanguage(string? name, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrEmpty(name) || !Enum.IsDefined(typeof(SystemLanguage), name)) return false;
        language = Enum.Parse<SystemLanguage>(name);
        return true;
    }

    private void ApplyValues(ValueContainer[] values, string text)
    {
        bool unreadable = false;
        for (int i = 0; i < values.Length; i++)
        {
            var value = values[i];
            if (value == null) continue;
            var entry = GetAppConfigEntryByName(value.Id);
            if (entry != null && !entry.TryFromValueContainer(value)) unreadable = true;
        }
        // The next save replaces the unreadable value with the default; the old text stays findable.
        if (unreadable)
            Log.Warning("AppConfig: some stored values under " + StorageKey + " were unreadable; kept a copy of the record under " + KeepCopy(text));
    }

    /// <summary>Stores <paramref name="text"/> under a free key next to the record and returns that key.</summary>
    private string KeepCopy(string text)
    {
        var key = StorageKey + "_corrupt";
        // An earlier copy with other content is never overwritten.
        for (int n = 2; StoredSettings.HasKey(key) && StoredSettings.GetString(key, "") != text; n++)
            key = StorageKey + "_corrupt" + n;
        StoredSettings.SetString(key, text);
        CorruptRecordKey = key;
        return key;
    }
}
