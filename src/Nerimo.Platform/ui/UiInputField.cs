/*
 * Keeps a string and a caret index and mirrors the string to a text graphic and a placeholder.
 * While the field is selected and interactable, Update passes the frame's input to ProcessKeys,
 * whose edits all go through SetText, which applies the limit, clamps the caret, refreshes the
 * display and raises OnValueChanged. Focus is not stored here but read from UiSystem, and losing
 * the selection raises OnEndEdit through OnDeselect.
 */
namespace Nerimo.Platform;

/// <summary>
/// A one-line text entry: a press selects it, typed characters go in at the caret, Backspace and Delete
/// remove, Left/Right/Home/End move the caret, Enter submits and ends the edit.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private string _text = string.Empty;
    private int _caret;

    /// <summary>Shows the entered text.</summary>
    public UiText? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public UiGraphic? Placeholder;

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int CharacterLimit;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnSubmit;
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool IsFocused => UiSystem.Current?.Selected == this;

    /// <summary>Blinks while focused.</summary>
    public bool CaretVisible => IsFocused && GameTime.Time % 1.0 < 0.55;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Selects the field so that it takes typing.</summary>
    public void ActivateInputField()
    {
        UiSystem.Ensure(SceneObject?._engine ?? Engine.Current)?.Select(this);
    }

    public void DeactivateInputField()
    {
        // Checks focus first so that another control's selection is not cleared.
        if (IsFocused) UiSystem.Current?.Select(null);
    }

    protected override void Awake()
    {
        base.Awake();
        ApplyDisplay();
    }

    protected override void OnSelect() => _caret = _text.Length;

    protected override void OnDeselect() => Raise(OnEndEdit, "end-edit");

    protected override void Update()
    {
        base.Update();
        if (IsFocused && IsInteractable()) ProcessKeys();
        // Runs every frame because the two graphics are plain fields that may be assigned after
        // Awake, as UiFactory does.
        ApplyDisplay();
    }

    private void ProcessKeys()
    {
        var typed = Input.InputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            // A line break returns at once, dropping later characters and skipping the key checks,
            // so Enter below cannot submit again this frame.
            if (c == '\b') Backspace();
            else if (c == '\r' || c == '\n') { Submit(); return; }
            else if (!char.IsControl(c)) Insert(c);
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) Backspace();
        // The caret stays put: "abc" with the caret at 1 becomes "ac", caret 1.
        if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length) SetText(_text.Remove(_caret, 1), true, _caret);
        if (Input.GetKeyDown(KeyCode.Left)) CaretPosition = _caret - 1;
        if (Input.GetKeyDown(KeyCode.Right)) CaretPosition = _caret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        if (Input.GetKeyDown(KeyCode.Enter)) Submit();
    }

    private void Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        SetText(_text.Insert(_caret, c.ToString()), true, _caret + 1);
    }

    private void Backspace()
    {
        if (_caret <= 0) return;
        SetText(_text.Remove(_caret - 1, 1), true, _caret - 1);
    }

    private void Submit()
    {
        // Raised before the deselection, so submit listeners run ahead of end-edit ones.
        Raise(OnSubmit, "submit");
        DeactivateInputField();
    }

    /// <summary>
    /// A negative caret keeps the current one, clamped to the new length: caret 5 becomes 3 for
    /// "abc".
    /// </summary>
    private void SetText(string value, bool notify, int caret = -1)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value.Substring(0, CharacterLimit);
        // Compared after the cut, so with a limit of 3, setting "abcd" over "abc" raises nothing.
        bool changed = !string.Equals(value, _text, StringComparison.Ordinal);
        _text = value;
        _caret = Math.Clamp(caret < 0 ? _caret : caret, 0, _text.Length);
        ApplyDisplay();
        if (changed && notify) Raise(OnValueChanged, "value");
    }

    private void Raise(Action<string>? handler, string what)
    {
        // A throwing listener is logged here, so the edit or deselection that raised it carries
        // on.
        try { handler?.Invoke(_text); }
        catch (Exception e) { Log.Error("UiInputField on " + Name + ": " + what + " listener failed: " + e); }
    }

    private void ApplyDisplay()
    {
        if (TextComponent != null && !ReferenceEquals(TextComponent.Text, _text)) TextComponent.Text = _text;
        if (Placeholder != null && Placeholder.Enabled != (_text.Length == 0)) Placeholder.Enabled = _text.Length == 0;
    }
}
