namespace Nerimo.Platform;

/// <summary>UI pointer notification: a drag ended over the object.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
