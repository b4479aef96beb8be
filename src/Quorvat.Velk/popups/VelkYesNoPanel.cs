using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// A self-contained yes/no panel. The callback stays stored across uses until the next
/// <see cref="Show"/> replaces it.
/// </summary>
public class VelkYesNoPanel : Component
{
    /// <summary>Answers true; required.</summary>
    public UiButton? YesButton;

    /// <summary>Answers false; optional.</summary>
    public UiButton? NoButton;

    private Action<bool>? _callbackFunction;
    private bool _bound;

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        if (YesButton != null) YesButton.OnClick += YesClicked;
        else Log.Error("VelkYesNoPanel: YesButton not set: " + Name);
        if (NoButton != null) NoButton.OnClick += NoClicked;
    }

    private void YesClicked() => ButtonClicked(true);

    private void NoClicked() => ButtonClicked(false);

    /// <summary>Activates the panel and stores the callback.</summary>
    public void Show(Action<bool> callbackFunction)
    {
        SceneObject.SetActive(true);
        _callbackFunction = callbackFunction;
    }

    /// <summary>Deactivates the panel.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
    }

    /// <summary>Calls the stored callback with the answer, then hides.</summary>
    public void ButtonClicked(bool answer)
    {
        _callbackFunction?.Invoke(answer);
        Hide();
    }
}
