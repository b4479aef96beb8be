using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Sits beside a UI text: resolves a localization key (again whenever the language changes),
/// applies a case transform to every text it sets, and takes its font size from the font table.
/// </summary>
public class VelkText : Component
{
    /// <summary>Font definition whose size the text takes; empty: none.</summary>
    public string FontId = string.Empty;

    /// <summary>Case transform applied to every text that is set.</summary>
    public TextTransformEnum TextTransform = TextTransformEnum.Standard;

    /// <summary>Texts given to <see cref="SetText"/> are keys; set whenever <see cref="LocaKey"/> is not empty.</summary>
    public bool IsLocalized;

    /// <summary>The localization key of the text.</summary>
    public string LocaKey = string.Empty;

    /// <summary>Resolve the key only once the localization table has been loaded.</summary>
    public bool WaitForLocaLoaded = true;

    private UiText? _textHolder;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Action<SystemLanguage> _languageListener = null!;
    private Action<string?> _showText = null!;

    /// <summary>The UI text on the same object, or null (with an error line).</summary>
    public UiText? TextComponent => _text;

    /// <summary>The localization manager's live instance, or null.</summary>
    public VelkLocalizationManager? LocalizationManager => VelkLocalizationManager.Singleton;

    private UiText? _text
    {
        get
        {
            if (_textHolder == null)
            {
                _textHolder = SceneObject?.GetComponent<UiText>();
                if (_textHolder == null) Log.Error("VelkText: Text component not found");
            }
            return _textHolder;
        }
    }

    protected override void Awake()
    {
        _languageListener = LanguageChanged;
        _showText = SetTextInternal;
        if (!string.IsNullOrEmpty(LocaKey)) IsLocalized = true;
    }

    protected override void Start()
    {
        InitFont();
    }

    protected override void OnEnable()
    {
        LocalizationManager?.OnLanguageChanged.Add(_languageListener);
        ResolveKey();
    }

    protected override void OnDisable()
    {
        LocalizationManager?.OnLanguageChanged.Remove(_languageListener);
    }

    protected override void Update()
    {
        if (!string.IsNullOrEmpty(LocaKey)) IsLocalized = true;
    }

    /// <summary>Shows <paramref name="text"/>, taken as a key when the text is localized.</summary>
    public void SetText(string text)
    {
        if (IsLocalized) SetLocaKey(text);
        else SetTextInternal(text);
    }

    /// <summary>Makes the text localized with <paramref name="locaKey"/> and shows its translation.</summary>
    public void SetLocaKey(string locaKey)
    {
        if (_text == null) return;
        IsLocalized = true;
        LocaKey = locaKey;
        ResolveKey();
    }

    /// <summary>Applies the case transform and sets the UI text; a null text shows as empty.</summary>
    public void SetTextInternal(string? text)
    {
        var target = _text;
        if (target == null) return;
        text ??= string.Empty;
        if (TextTransform is not (TextTransformEnum.Uppercase or TextTransformEnum.Lowercase))
        {
            target.Text = text;
            return;
        }
        // A text shown again (enabled again, the same language) reuses its transformed copy.
        if (!ReferenceEquals(text, _transformedFrom) || TextTransform != _transformedAs)
        {
            _transformed = TextTransform == TextTransformEnum.Uppercase ? text.ToUpperInvariant() : text.ToLowerInvariant();
            _transformedFrom = text;
            _transformedAs = TextTransform;
        }
        target.Text = _transformed!;
    }

    private string? _transformedFrom, _transformed;
    private TextTransformEnum _transformedAs;

    /// <summary>Sets the font size from the font definition named <see cref="FontId"/>.</summary>
    public void InitFont()
    {
        var target = _text;
        if (target == null || string.IsNullOrEmpty(FontId)) return;
        var helper = VelkHelper.Singleton;
        if (helper == null)
        {
            Log.Warning("VelkHelper not found!");
            return;
        }
        var definition = helper.GetFontDefinition(FontId);
        if (definition == null)
        {
            Log.Warning("Fontdefinition not found: " + FontId);
            return;
        }
        target.FontSize = definition.FontSize;
    }

    private void LanguageChanged(SystemLanguage language)
    {
        if (!string.IsNullOrEmpty(LocaKey)) SetLocaKey(LocaKey);
    }

    private void ResolveKey()
    {
        var manager = LocalizationManager;
        var key = LocaKey;
        if (manager == null || string.IsNullOrEmpty(key))
        {
            if (!string.IsNullOrEmpty(key)) SetTextInternal(key);
            else if (_text != null) SetTextInternal(_text.Text); // the scene text, with the case transform
            return;
        }
        // Once the table is in, waiting for it would resolve at once: shown the same, without a promise.
        if (!WaitForLocaLoaded || manager.LoadedPromise.State == PromiseAction.StateEnum.Resolved)
        {
            SetTextInternal(manager.GetText(manager.CurrentLanguage, key));
            return;
        }
        ShowWhenLoaded(manager, key);
    }

    // Apart, so that the closure the failure needs is made only on this path.
    private void ShowWhenLoaded(VelkLocalizationManager manager, string key)
    {
        // The key is the one asked for now, even if another is set before the table arrives.
        manager.GetTextWhenLoaded(key).Then(_showText).Catch(() => SetTextInternal(key));
    }
}
