namespace Nerimo.Platform;

/// <summary>UI pointer notification: a press on the object started moving.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
