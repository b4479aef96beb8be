using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// In-game modal message with four prepared sub-panels (message only, one confirm button, OK and
/// Cancel, text input) and an optional header. The answer goes to a one-shot handler; a tap hides
/// the popup before the handler runs, so the handler may open the popup again.
/// </summary>
public class VelkPopup : Component
{
    /// <summary>Register this instance as <see cref="Singleton"/> when it is created.</summary>
    public bool UseSingleton = true;

    /// <summary>The registered popup (the last one created wins).</summary>
    public static VelkPopup? Singleton;

    public UiText? NoButtonsLabel;
    public UiText? SingleButtonsLabel;
    public UiText? TwoButtonsLabel;
    public UiText? HeaderLabel;
    public SceneObject? NoButtonPanel;
    public SceneObject? SingleButtonPanel;
    public SceneObject? TwoButtonsPanel;

    /// <summary>Input dialog panel; its first text is the prompt label.</summary>
    public SceneObject? DialogPanel;

    /// <summary>Optional header, shown on request after a show operation.</summary>
    public SceneObject? HeaderPanel;

    public UiButton? ConfirmButton;
    public UiButton? OkButton;
    public UiButton? CancelButton;
    public UiButton? DialogOkButton;
    public UiButton? DialogCancelButton;
    public UiInputField? DialogInputField;

    private Action<bool>? _resultHandler;
    private Action? _resultHandler_Confirm;
    private Action<string?>? _resultHandler_Message;

    // Set by every show; the start hook must not hide a popup that was shown before it ran.
    private bool _shownSinceCreation;
    private bool _bound;

    protected override void Awake()
    {
        if (UseSingleton) Singleton = this;
    }

    protected override void Start()
    {
        BindButtons();
        if (!_shownSinceCreation) SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    private void BindButtons()
    {
        if (_bound) return;
        _bound = true;
        string? missing = null;
        if (ConfirmButton != null) ConfirmButton.OnClick += ConfirmeButtonTapped; else missing = Append(missing, nameof(ConfirmButton));
        if (OkButton != null) OkButton.OnClick += OkButtonTapped; else missing = Append(missing, nameof(OkButton));
        if (CancelButton != null) CancelButton.OnClick += CancelButtonTapped; else missing = Append(missing, nameof(CancelButton));
        if (DialogOkButton != null) DialogOkButton.OnClick += DialogOkButtonTapped; else missing = Append(missing, nameof(DialogOkButton));
        if (DialogCancelButton != null) DialogCancelButton.OnClick += DialogCancelButtonTapped; else missing = Append(missing, nameof(DialogCancelButton));
        if (missing != null) Log.Error("VelkPopup: Buttons not set on " + Name + ": " + missing);
    }

    private static string Append(string? list, string item) => list == null ? item : list + ", " + item;

    /// <summary>Shows a message without buttons.</summary>
    public VelkPopup ShowPopup(string? message)
    {
        ReplaceHandlers(null, null, null);
        Open();
        SetText(NoButtonsLabel, message);
        HideSubPanels();
        NoButtonPanel?.SetActive(true);
        Transform.SetAsLastSibling();
        return this;
    }

    /// <summary>Shows a message with one confirm button; <paramref name="resultHandler"/> is called when it is tapped.</summary>
    public VelkPopup ShowPopup(string? message, string? confirmButtonLabel, Action resultHandler)
    {
        ReplaceHandlers(null, resultHandler, null);
        Open();
        SetText(SingleButtonsLabel, message);
        HideSubPanels();
        SingleButtonPanel?.SetActive(true);
        SetButtonLabel(ConfirmButton, confirmButtonLabel);
        Transform.SetAsLastSibling();
        return this;
    }

    /// <summary>Shows a message with OK and Cancel; the handler receives true for OK.</summary>
    public VelkPopup ShowPopup(string? message, string? okButtonLabel, string? cancelButtonLabel, Action<bool> resultHandler)
    {
        ReplaceHandlers(resultHandler, null, null);
        Open();
        HideSubPanels();
        TwoButtonsPanel?.SetActive(true);
        SetText(TwoButtonsLabel, message);
        SetButtonLabel(OkButton, okButtonLabel);
        SetButtonLabel(CancelButton, cancelButtonLabel);
        Transform.SetAsLastSibling();
        return this;
    }

    /// <summary>
    /// Shows the input dialog. The handler receives the entered text on OK (empty if the field is
    /// empty) and null on Cancel. The field keeps what it contained.
    /// </summary>
    public VelkPopup ShowInputDialog(string? label, string? okButtonLabel, string? cancelButtonLabel, Action<string?> resultHandler)
    {
        ReplaceHandlers(null, null, resultHandler);
        Open();
        HideSubPanels();
        if (DialogPanel != null)
        {
            DialogPanel.SetActive(true);
            SetText(DialogPanel.GetComponentInChildren<UiText>(), label);
        }
        SetButtonLabel(DialogOkButton, okButtonLabel);
        SetButtonLabel(DialogCancelButton, cancelButtonLabel);
        Transform.SetAsLastSibling();
        return this;
    }

    /// <summary>Shows the header with a title; call it after the show operation, which hides the header.</summary>
    public VelkPopup ShowHeader(string? title)
    {
        if (HeaderPanel != null)
        {
            HeaderPanel.SetActive(true);
            SetText(HeaderLabel, title);
        }
        Transform.SetAsLastSibling();
        return this;
    }

    /// <summary>Deactivates the popup object.</summary>
    public void HidePopup()
    {
        SceneObject.SetActive(false);
    }

    /// <summary>Deactivates every sub-panel and the header.</summary>
    public void HideSubPanels()
    {
        NoButtonPanel?.SetActive(false);
        SingleButtonPanel?.SetActive(false);
        TwoButtonsPanel?.SetActive(false);
        DialogPanel?.SetActive(false);
        HeaderPanel?.SetActive(false);
    }

    /// <summary>Answers the two-button or the one-button popup; the handlers are cleared before they run.</summary>
    public void SendResult(bool _Result)
    {
        var twoButtons = _resultHandler;
        var confirm = _resultHandler_Confirm;
        // Cleared first, so that a handler that opens the popup again keeps its new handler.
        _resultHandler = null;
        _resultHandler_Confirm = null;
        twoButtons?.Invoke(_Result);
        confirm?.Invoke();
    }

    /// <summary>Answers the input dialog (null for a cancelled one); the handler is cleared before it runs.</summary>
    public void SendResult(string? message)
    {
        var handler = _resultHandler_Message;
        _resultHandler_Message = null;
        handler?.Invoke(message);
    }

    public void ConfirmeButtonTapped()
    {
        HidePopup();
        SendResult(true);
    }

    public void OkButtonTapped()
    {
        HidePopup();
        SendResult(true);
    }

    public void CancelButtonTapped()
    {
        HidePopup();
        SendResult(false);
    }

    public void DialogOkButtonTapped()
    {
        HidePopup();
        if (_resultHandler_Message != null) SendResult(DialogInputField != null ? DialogInputField.Text : string.Empty);
    }

    public void DialogCancelButtonTapped()
    {
        HidePopup();
        if (_resultHandler_Message != null) SendResult((string?)null);
    }

    // A show replaces whatever the popup displayed before, so the handlers of the earlier panel can no
    // longer be answered: they are dropped instead of firing on an unrelated later answer.
    private void ReplaceHandlers(Action<bool>? twoButtons, Action? confirm, Action<string?>? message)
    {
        _resultHandler = twoButtons;
        _resultHandler_Confirm = confirm;
        _resultHandler_Message = message;
    }

    private void Open()
    {
        _shownSinceCreation = true;
        SceneObject.SetActive(true);
    }

    private static void SetText(UiText? text, string? value)
    {
        if (text != null) text.Text = value ?? string.Empty;
    }

    private static void SetButtonLabel(UiButton? button, string? label)
    {
        if (button == null) return;
        SetText(button.GetComponentInChildren<UiText>(), label);
    }
}
