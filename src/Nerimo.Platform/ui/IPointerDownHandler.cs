namespace Nerimo.Platform;

/// <summary>UI pointer notification: the pointer went down over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
