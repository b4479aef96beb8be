using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Click model of the library: sits beside the engine's UI button and publishes its action command
/// through events on click, pointer down, up, enter and exit. Optionally recolours its label
/// (the first UI text below the button) as the pointer state changes.
/// </summary>
public class VelkButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Command published by every event of this button.</summary>
    public string ActionCommand = "";

    /// <summary>Recolour the label on state changes.</summary>
    public bool ChangeFontColors;

    public Color NormalFontColor = Color.White;
    public Color HighlightedFontColor = Color.White;
    public Color PressedFontColor = Color.White;

    /// <summary>Label colour after <see cref="SetEnabled"/>(false).</summary>
    public Color DisabledFontColor = Color.White;

    /// <summary>Seconds between the click and the click events.</summary>
    public float TriggerEventsDelay;

    /// <summary>
    /// Seconds after the button appeared in which it ignores presses; 0 takes every press. Guards
    /// against the rest of a double click landing on a button that the first click brought up.
    /// </summary>
    public float ActivationGuard;

    /// <summary>Sound group played on click; empty plays nothing.</summary>
    public string? AudioGroupClick;

    /// <summary>Sound group played when the pointer enters; empty plays nothing.</summary>
    public string? AudioGroupEnter;

    public EventAction<string> OnClicked = new();
    public EventAction<string, VelkButton> OnClickedExt = new();
    public EventAction<string> OnDown = new();
    public EventAction<string> OnUp = new();
    public EventAction<string> OnEnter = new();
    public EventAction<string> OnExit = new();

    private UiButton? _button;
    private UiButton? _subscribed;
    private UiText? _text;
    private bool _isPressed;
    private bool _pressGuarded;
    private double _shownAt = double.NegativeInfinity;
    private Action? _onUiClick, _fireClicked, _fireClickedExt;

    /// <summary>True while the button is within <see cref="ActivationGuard"/> of appearing.</summary>
    public bool IsGuarded => ActivationGuard > 0f && GameTime.TimeAsDouble - _shownAt < ActivationGuard;

    /// <summary>The interactable flag of the UI button; writing it leaves the label colour alone.</summary>
    public bool IsEnabled
    {
        get => Button != null && Button.Interactable;
        set { if (Button != null) Button.Interactable = value; }
    }

    /// <summary>
    /// The engine UI button; looked up on the same object when unset. The scene may assign another
    /// before the button starts.
    /// </summary>
    public UiButton? Button
    {
        get => _button ??= GetComponent<UiButton>();
        set => _button = value;
    }

    /// <summary>The label: the first UI text below the button, or null.</summary>
    public UiText? Text
    {
        get
        {
            if (_text == null && Button != null) _text = Button.GetComponentInChildren<UiText>(true);
            return _text;
        }
    }

    /// <summary>The named parameters on this object, or null.</summary>
    public VelkButtonParameters? Parameters => GetComponent<VelkButtonParameters>();

    protected override void Awake()
    {
        _ = Button;
        if (_button == null)
        {
            Log.Error("VelkButton: no UI button on " + Name);
            return;
        }
        _ = Text;
        // Listening from creation on: a button that becomes visible takes clicks in the very next
        // pointer dispatch, which may come before its start hook.
        Subscribe();
    }

    protected override void Start()
    {
        Subscribe();
        if (ChangeFontColors && Text != null) Text.Color = NormalFontColor;
    }

    protected override void OnEnable()
    {
        _shownAt = GameTime.TimeAsDouble;
        _pressGuarded = false;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnClick -= _onUiClick;
        _subscribed = null;
    }

    private void Subscribe()
    {
        var button = Button;
        if (button == null || ReferenceEquals(button, _subscribed)) return;
        _onUiClick ??= UiClicked;
        if (_subscribed != null) _subscribed.OnClick -= _onUiClick;
        button.OnClick += _onUiClick;
        _subscribed = button;
    }

    /// <summary>Sets the interactable flag and, with <see cref="ChangeFontColors"/>, the normal or disabled label colour.</summary>
    public void SetEnabled(bool enabled)
    {
        if (Button == null) return;
        Button.Interactable = enabled;
        SetFontColor(enabled ? NormalFontColor : DisabledFontColor);
    }

    /// <summary>Sets the label's text; nothing without a label.</summary>
    public void SetText(string? text)
    {
        var label = Text;
        if (label != null) label.Text = text ?? string.Empty;
    }

    private void UiClicked()
    {
        // A press that began in the guard counts as part of the click that showed the button.
        bool guarded = _pressGuarded || IsGuarded;
        _pressGuarded = false;
        if (guarded) return;
        _fireClicked ??= FireClicked;
        _fireClickedExt ??= FireClickedExt;
        EngineTools.InvokeDelayed(this, TriggerEventsDelay, _fireClicked);
        EngineTools.InvokeDelayed(this, TriggerEventsDelay, _fireClickedExt);
        VelkAudio.Play(AudioGroupClick);
    }

    private void FireClicked() => OnClicked.Fire(ActionCommand);

    private void FireClickedExt() => OnClickedExt.Fire(ActionCommand, this);

    public void OnPointerEnter(PointerEventData eventData)
    {
        VelkAudio.Play(AudioGroupEnter);
        if (!IsEnabled) return;
        SetFontColor(_isPressed ? PressedFontColor : HighlightedFontColor);
        OnEnter.Fire(ActionCommand);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!IsEnabled) return;
        SetFontColor(NormalFontColor);
        OnExit.Fire(ActionCommand);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressGuarded = IsGuarded;
        if (IsEnabled)
        {
            SetFontColor(PressedFontColor);
            OnDown.Fire(ActionCommand);
        }
        _isPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsEnabled)
        {
            SetFontColor(NormalFontColor);
            OnUp.Fire(ActionCommand);
        }
        _isPressed = false;
    }

    private void SetFontColor(Color color)
    {
        if (!ChangeFontColors) return;
        var label = Text;
        if (label != null) label.Color = color;
    }
}
