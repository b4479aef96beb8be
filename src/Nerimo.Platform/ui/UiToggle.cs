namespace Nerimo.Platform;

/// <summary>An on/off control: a click flips it; the check graphic is shown while on.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown while the toggle is on.</summary>
    public UiGraphic? Graphic;

    /// <summary>Raised with the new state when it changes.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void Awake()
    {
        base.Awake();
        ApplyGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ApplyGraphic();
        if (!notify) return;
        try { OnValueChanged?.Invoke(value); }
        catch (Exception e) { Log.Error("UiToggle on " + Name + ": listener failed: " + e); }
    }

    private void ApplyGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }
}
