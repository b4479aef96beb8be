using System.Numerics;

namespace Nerimo.Platform;

/// <summary>The pointer as a UI notification sees it. One instance per UI system, reused for every notification.</summary>
public sealed class PointerEventData
{
    /// <summary>Current position in screen pixels (origin bottom left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous notification, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public int Button { get; internal set; }

    /// <summary>The top-most raycast target under the pointer.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that handled the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A handler may set this; later handlers can read it.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}
