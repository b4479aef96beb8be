using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Tells game code whether the pointer is busy with the UI: over a UI target now, or holding a press
/// that began on the UI (a slider being dragged off its track, for example).
/// </summary>
public class VelkInputHandler : Component
{
    /// <summary>The pointer is over the UI or pressing something on it.</summary>
    public static bool IsMouseOverGUI;

    private bool _pressOnUi;

    protected override void OnDisable()
    {
        IsMouseOverGUI = false;
        _pressOnUi = false;
    }

    // The selected object would stay set after a click until the next press elsewhere, so the
    // flag is taken from the pointer itself.
    protected override void Update()
    {
        var input = Engine.Current?.Input;
        if (input == null) return;
        if (input.GetPointerDown(0)) _pressOnUi = UiSystem.IsPointerDownConsumed;
        if (!input.GetPointer(0)) _pressOnUi = false;
        IsMouseOverGUI = _pressOnUi || UiSystem.IsPointerOverUi(input.PointerPosition);
    }
}
