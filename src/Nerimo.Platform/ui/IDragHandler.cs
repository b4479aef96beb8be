namespace Nerimo.Platform;

/// <summary>UI pointer notification: the pointer moved while dragging the object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
