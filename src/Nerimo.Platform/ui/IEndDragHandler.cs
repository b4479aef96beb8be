namespace Nerimo.Platform;

/// <summary>UI pointer notification: the drag of the object ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
