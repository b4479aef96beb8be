namespace Nerimo.Platform;

/// <summary>A clickable control: <see cref="OnClick"/> is raised for a press and release over an interactable button.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public event Action? OnClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Error("UiButton on " + Name + ": click listener failed: " + e); }
    }
}
