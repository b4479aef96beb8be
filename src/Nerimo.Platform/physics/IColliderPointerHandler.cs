namespace Nerimo.Platform;

/// <summary>
/// Implemented by components on a collider's object to hear about the pointer seen through the main
/// camera (see <see cref="ColliderPointerSystem"/>).
/// </summary>
public interface IColliderPointerHandler
{
    /// <summary>The pointer came over the object's collider.</summary>
    void OnColliderPointerEnter();

    /// <summary>Every frame while the pointer is over the object's collider, the entering frame included.</summary>
    void OnColliderPointerOver();

    /// <summary>The pointer left the object's collider (or the object went away).</summary>
    void OnColliderPointerExit();

    /// <summary>The pointer went down over the object's collider.</summary>
    void OnColliderPointerDown();

    /// <summary>The pointer went up after going down on this object, wherever it is now.</summary>
    void OnColliderPointerUp();
}
