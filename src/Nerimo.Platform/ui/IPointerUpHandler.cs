namespace Nerimo.Platform;

/// <summary>UI pointer notification: the pointer that went down over the object went up (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
