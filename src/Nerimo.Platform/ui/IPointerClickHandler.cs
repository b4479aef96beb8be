namespace Nerimo.Platform;

/// <summary>UI pointer notification: the pointer went down and up over the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
