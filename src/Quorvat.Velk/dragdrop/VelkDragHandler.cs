using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Makes a UI item draggable into <see cref="VelkDragSlot"/>s. While dragged, the item's canvas group
/// lets the pointer through so the slot under it receives the drop. An item released where no slot
/// took it goes back to where the drag began; an item a slot took stays in the slot.
/// </summary>
public class VelkDragHandler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The item being dragged, or null.</summary>
    public static VelkDragHandler? ItemBeingDragged;

    private Vector3 _startPosition;
    private Transform? _startParent;
    private CanvasGroup? _canvasGroup;

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvasGroup == null) Log.Error("VelkDragHandler: no canvas group on " + Name + "; drops may not reach a slot");
    }

    protected override void OnDestroy()
    {
        if (ItemBeingDragged == this) ItemBeingDragged = null;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ItemBeingDragged = this;
        _startPosition = Transform.Position;
        _startParent = Transform.Parent;
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Screen-space UI keeps world positions in screen pixels.
        var p = eventData.Position;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (ItemBeingDragged == this) ItemBeingDragged = null;
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = true;
        if (ReferenceEquals(Transform.Parent, _startParent)) Transform.Position = _startPosition;
    }
}
