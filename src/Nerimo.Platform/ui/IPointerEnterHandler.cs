namespace Nerimo.Platform;

/// <summary>UI pointer notification: the pointer moved onto the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
