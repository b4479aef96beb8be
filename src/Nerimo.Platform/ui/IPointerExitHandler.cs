namespace Nerimo.Platform;

/// <summary>UI pointer notification: the pointer left the object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
