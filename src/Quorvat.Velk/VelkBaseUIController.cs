using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Base of screens and panels: when it starts it routes the clicks of every button and toggle
/// button in its subtree (inactive ones too) to <see cref="ButtonClicked"/> and
/// <see cref="ButtonToggled"/>. Visible means its scene object is active.
/// </summary>
public abstract class VelkBaseUIController : Component, VelkUIControllerInterface
{
    /// <summary>Writes the discovered buttons to the log.</summary>
    public bool DebugLog;

    /// <summary>Hides the controller at the end of its first frame (it is drawn once before).</summary>
    public bool HideAtStart;

    private Action? _hideIfAsked;

    /// <summary>Identifier of the controller; not assigned by the library.</summary>
    public virtual string? ID { get; }

    // Subclasses that override the creation or start hook call the base first. There is no
    // per-frame hook here on purpose: idle controllers then cost nothing each frame; a subclass
    // that needs one overrides Update itself.
    protected override void Awake()
    {
    }

    protected override void Start()
    {
        if (DebugLog) Log.Info("Adding button click handler");

        var buttons = GetComponentsInChildren<VelkButton>(true);
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].OnClicked.Add(ButtonClicked);
            if (DebugLog) Log.Info("Button: " + buttons[i].Name);
        }

        var toggles = GetComponentsInChildren<VelkToggleButton>(true);
        for (int i = 0; i < toggles.Count; i++)
        {
            toggles[i].OnClicked.Add(ButtonToggled);
            if (DebugLog) Log.Info("Toggle Button: " + toggles[i].Name);
        }

        _hideIfAsked ??= HideIfAsked;
        EngineTools.InvokeNextFrame(this, _hideIfAsked);
    }

    private void HideIfAsked()
    {
        if (HideAtStart) Hide();
    }

    /// <summary>Activates the object and draws it above its siblings.</summary>
    public virtual void Show()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    /// <summary>Deactivates the object.</summary>
    public virtual void Hide()
    {
        SceneObject.SetActive(false);
    }

    /// <summary>Called with the action command of every click of a routed button.</summary>
    public virtual void ButtonClicked(string actionCommand)
    {
    }

    /// <summary>Called for every user click of a routed toggle button, with its new down state.</summary>
    public virtual void ButtonToggled(string actionCommand, bool down)
    {
    }
}
