using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Drop target that takes one dragged item as its child; a slot that holds an item refuses drops.</summary>
public class VelkDragSlot : Component, IDropHandler
{
    /// <summary>The object of the first child, or null when the slot is empty.</summary>
    public SceneObject? Item => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

    public void OnDrop(PointerEventData eventData)
    {
        var dragged = VelkDragHandler.ItemBeingDragged;
        if (dragged == null || Item != null) return;
        dragged.Transform.SetParent(Transform, true);
    }
}
