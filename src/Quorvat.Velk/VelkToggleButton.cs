using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Two-state control made of two buttons: the up button shows while the toggle is up, the down button
/// while it is down, and a click on the visible one swaps them. The state is only which of the two
/// objects is active.
/// </summary>
public class VelkToggleButton : Component
{
    /// <summary>State forced when the toggle starts.</summary>
    public enum StartActionEnum
    {
        Nothing = 0,
        SetUp = 1,
        SetDown = 2,
    }

    /// <summary>Shown while up; a click on it sets the toggle down.</summary>
    public VelkButton? ButtonUp;

    /// <summary>Shown while down; a click on it sets the toggle up.</summary>
    public VelkButton? ButtonDown;

    /// <summary>Command of the toggle's events; the buttons' own commands are ignored.</summary>
    public string ActionCommand = "";

    public StartActionEnum StartAction = StartActionEnum.Nothing;

    /// <summary>Keep the down button's label text equal to the up button's.</summary>
    public bool LinkLabels;

    /// <summary>Scene-bound listeners, with the new down state.</summary>
    public EngineBoolEvent ToggledEvent = new();

    /// <summary>User clicks only: (command, new down state).</summary>
    public EventAction<string, bool> OnClicked = new();

    /// <summary>User clicks only: (command, new down state, this toggle).</summary>
    public EventAction<string, bool, VelkToggleButton> OnClickedExt = new();

    /// <summary>Every state change made with events: user clicks and programmatic toggles.</summary>
    public EventAction<string, bool> OnToggled = new();

    private UiText? _buttonUpLabel, _buttonDownLabel;

    /// <summary>True while the down button's own object is active.</summary>
    public bool IsDown => ButtonDown != null && ButtonDown.SceneObject.ActiveSelf;

    /// <summary>True when both buttons are enabled; writing sets both.</summary>
    public bool IsEnabled
    {
        get => ButtonUp != null && ButtonDown != null && ButtonUp.IsEnabled && ButtonDown.IsEnabled;
        set
        {
            if (ButtonUp != null) ButtonUp.IsEnabled = value;
            if (ButtonDown != null) ButtonDown.IsEnabled = value;
        }
    }

    /// <summary>The named parameters on the toggle's own object, or null.</summary>
    public VelkButtonParameters? Parameters => GetComponent<VelkButtonParameters>();

    protected override void Awake()
    {
        if (ButtonUp != null) _buttonUpLabel = ButtonUp.GetComponentInChildren<UiText>(true);
        if (ButtonDown != null) _buttonDownLabel = ButtonDown.GetComponentInChildren<UiText>(true);
    }

    protected override void Start()
    {
        if (ButtonUp == null || ButtonDown == null)
        {
            Log.Error("VelkToggleButton: Buttons not set: " + Name);
            return;
        }
        ButtonUp.OnClicked.Add(UpClicked);
        ButtonDown.OnClicked.Add(DownClicked);
        switch (StartAction)
        {
            case StartActionEnum.SetDown: SetObjects(true); break;
            case StartActionEnum.SetUp: SetObjects(false); break;
        }
    }

    protected override void Update()
    {
        if (!LinkLabels || _buttonUpLabel == null || _buttonDownLabel == null) return;
        if (!string.Equals(_buttonUpLabel.Text, _buttonDownLabel.Text, StringComparison.Ordinal))
            _buttonDownLabel.Text = _buttonUpLabel.Text;
    }

    /// <summary>Shows the down or up button; with <paramref name="fireEvents"/> fires <see cref="OnToggled"/> and <see cref="ToggledEvent"/>, even without a change.</summary>
    public void Toggle(bool down, bool fireEvents)
    {
        if (ButtonUp == null || ButtonDown == null)
        {
            Log.Error("VelkToggleButton: Buttons not set: " + Name);
            return;
        }
        SetObjects(down);
        if (!fireEvents) return;
        OnToggled.Fire(ActionCommand, down);
        ToggledEvent.Fire(IsDown);
    }

    public void Toggle(bool down) => Toggle(down, true);

    public void Toggle() => Toggle(!IsDown, true);

    /// <summary>Enables or disables both buttons, switching their label colours too.</summary>
    public void SetEnabled(bool ebable)
    {
        ButtonUp?.SetEnabled(ebable);
        ButtonDown?.SetEnabled(ebable);
    }

    private void SetObjects(bool down)
    {
        ButtonUp?.SceneObject.SetActive(!down);
        ButtonDown?.SceneObject.SetActive(down);
    }

    private void UpClicked(string actionCommand) => UserClicked(true, "Button up clicked");

    private void DownClicked(string actionCommand) => UserClicked(false, "Button down clicked");

    private void UserClicked(bool down, string logLine)
    {
        SetObjects(down);
        // Read anew for each event: a listener may change the toggle.
        OnClicked.Fire(ActionCommand, IsDown);
        OnClickedExt.Fire(ActionCommand, IsDown, this);
        OnToggled.Fire(ActionCommand, IsDown);
        ToggledEvent.Fire(IsDown);
        Log.Info(logLine);
    }
}
