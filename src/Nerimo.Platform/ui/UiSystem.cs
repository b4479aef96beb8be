using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// The engine's UI: keeps the canvases laid out for the screen and routes this frame's pointer events
/// to the top-most raycast target under the pointer (enter, exit, down, up, click, drag, drop), each
/// notification going to the nearest object at or above the target that handles it. Draw order is
/// hierarchy order (later siblings on top), canvases by <see cref="Canvas.SortOrder"/>.
/// One per engine, added when the first canvas is created.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private enum Notification { Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag, Drop }

    private static IFontMetrics? _fontMetrics;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _chain = new();
    private SceneObject? _pressTarget, _clickTarget, _dragTarget;
    private bool _pressed, _dragging;
    private Vector2 _pressPosition, _lastPosition;
    // What the last hover cast saw; the same pointer over an unchanged UI hits the same thing.
    private bool _hoverCast;
    private Vector2 _hoverPosition;
    private int _hoverVersion;
    private int _hoverButtons;

    /// <summary>Metrics used for text layout; the desktop host sets the real font's, null goes back to the built-in ones.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IFontMetrics FontMetrics
    {
        get => _fontMetrics ?? HeadlessFontMetrics.Instance;
        set => _fontMetrics = value;
    }

    /// <summary>The current engine's UI system, or null before the first canvas.</summary>
    public static UiSystem? Current => Engine.Current?.GetSystem<UiSystem>();

    public FramePhase Phase => FramePhase.PointerDispatch;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold = 10f;

    /// <summary>True when a pointer-down of this frame landed on a UI raycast target.</summary>
    public bool PointerDownConsumed { get; private set; }

    /// <summary>The selectable that took the last press (input fields type while selected).</summary>
    public UiSelectable? Selected { get; private set; }

    /// <summary>Keyboard and gamepad focus over the controls.</summary>
    public UiFocus Focus { get; }

    private UiSystem(Engine engine)
    {
        _engine = engine;
        Focus = new UiFocus(engine, this);
    }

    /// <summary>The engine's UI system, made and registered on first use.</summary>
    public static UiSystem? Ensure(Engine? engine)
    {
        if (engine == null) return null;
        var s = engine.GetSystem<UiSystem>();
        if (s == null)
        {
            s = new UiSystem(engine);
            engine.AddSystem(s);
        }
        return s;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _engine.TouchUi();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sorted.Remove(canvas);
        _engine.TouchUi();
    }

    /// <summary>Live root canvases, lowest <see cref="Canvas.SortOrder"/> first (ties: creation order).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            _sorted.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (!c.IsAlive || !c.IsRoot) continue;
                int j = _sorted.Count;
                _sorted.Add(c);
                while (j > 0 && _sorted[j - 1].SortOrder > c.SortOrder) { _sorted[j] = _sorted[j - 1]; j--; }
                _sorted[j] = c;
            }
            return _sorted;
        }
    }

    /// <summary>Lays every screen canvas out for the current screen size.</summary>
    public void RefreshLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsAlive && c.TargetCamera == null) c.ApplyPixelSize(_engine.ScreenWidth, _engine.ScreenHeight);
        }
    }

    public void Step(float deltaTime)
    {
        PointerDownConsumed = false;
        RefreshLayout();
        var events = _engine.Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove: PointerMoved(e.Position); break;
                case InputEventKind.PointerDown when e.Button == 0: PointerDown(e.Position); break;
                case InputEventKind.PointerUp when e.Button == 0: PointerUp(e.Position); break;
            }
        }
        Focus.Step(events);
        // Things may have moved under a resting pointer; when nothing did, the cast would find the same.
        var pointer = _engine.Input.PointerPosition;
        if (_hoverCast && pointer == _hoverPosition && _engine.UiVersion == _hoverVersion && HeldButtons() == _hoverButtons) return;
        UpdateHover(pointer);
    }

    private int HeldButtons()
    {
        var input = _engine.Input;
        return (input.GetPointer(0) ? 1 : 0) | (input.GetPointer(1) ? 2 : 0) | (input.GetPointer(2) ? 4 : 0);
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The top-most raycast graphic under a screen point, or null.</summary>
    public UiGraphic? RaycastTop(Vector2 screenPoint)
    {
        var canvases = CanvasesInDrawOrder;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.TargetCamera != null || !c.IsActiveAndEnabled || c.RectTransform == null) continue;
            var hit = Raycast(c.RectTransform, c.RootMatrix, true, screenPoint, null);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every raycast graphic under the point, top-most first.</summary>
    public void RaycastAllInto(Vector2 screenPoint, List<UiGraphic> results)
    {
        results.Clear();
        var canvases = CanvasesInDrawOrder;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.TargetCamera != null || !c.IsActiveAndEnabled || c.RectTransform == null) continue;
            Raycast(c.RectTransform, c.RootMatrix, true, screenPoint, results);
        }
    }

    private static UiGraphic? Raycast(Transform t, Matrix4x4 matrix, bool blocks, Vector2 p, List<UiGraphic>? all)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending || t is not RectTransform rt) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            var hit = Raycast(child, child.LocalMatrix * matrix, blocks, p, all);
            if (hit != null && all == null) return hit;
        }
        if (!blocks) return null;
        bool inverted = false;
        Matrix4x4 inv = default;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not UiGraphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (!inverted)
            {
                if (!Matrix4x4.Invert(matrix, out inv)) return null;
                inverted = true;
            }
            if (!g.HitTest(RectTransform.Project(p, inv), rt.Rect)) continue;
            if (all == null) return g;
            all.Add(g);
        }
        return null;
    }

    /// <summary>The scene object of the top-most raycast target under a screen point, or null.</summary>
    public static SceneObject? HitTest(Vector2 screenPoint) => Current?.RaycastTop(screenPoint)?.SceneObject;

    /// <summary>Every raycast graphic under the point, top-most first.</summary>
    public static List<UiGraphic> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<UiGraphic>();
        Current?.RaycastAllInto(screenPoint, list);
        return list;
    }

    /// <summary>True when a UI raycast target is under the screen point.</summary>
    public static bool IsPointerOverUi(Vector2 screenPoint) => Current?.RaycastTop(screenPoint) != null;

    /// <summary>True when this frame's pointer-down went to the UI (game code should then ignore it).</summary>
    public static bool IsPointerDownConsumed => Current?.PointerDownConsumed ?? false;

    /// <summary>
    /// Presses and releases the pointer at the centre of an object's rectangle; the events go through
    /// the normal dispatch in the next frame. False (with a warning) when something else is on top there.
    /// </summary>
    public static bool Click(SceneObject? obj)
    {
        var engine = Engine.Current;
        if (obj == null || engine == null || obj.Transform is not RectTransform rt)
        {
            Log.Warning("UiSystem.Click: " + (obj?.Name ?? "null") + " is not a UI object");
            return false;
        }
        var center = RectTransform.Project(rt.Rect.Center, rt.LocalToScreenMatrix);
        var hit = HitTest(center);
        bool ok = hit != null && (hit.Transform.IsChildOf(obj.Transform) || obj.Transform.IsChildOf(hit.Transform));
        if (!ok) Log.Warning("UiSystem.Click: " + obj.Name + " is not the top-most target at its centre" + (hit != null ? " (" + hit.Name + " is)" : ""));
        engine.Input.QueuePointerMove(center);
        engine.Input.QueuePointerDown(center);
        engine.Input.QueuePointerUp(center);
        return ok;
    }

    /// <summary>Makes a selectable the selected one (null clears), telling the previous one.</summary>
    public void Select(UiSelectable? selectable)
    {
        if (ReferenceEquals(Selected, selectable)) return;
        var previous = Selected;
        Selected = selectable;
        previous?.InvokeDeselect();
        selectable?.InvokeSelect();
    }

    /// <summary>
    /// A press of a control by keys or a pad: down, up and click go to that control alone, as a click
    /// at its centre would send them, and leave the pointer's own press alone.
    /// </summary>
    internal void PressByFocus(UiSelectable selectable, Vector2 centre)
    {
        var obj = selectable.SceneObject;
        _data.Position = centre;
        _data.PressPosition = centre;
        _data.Delta = Vector2.Zero;
        _data.Button = 0;
        _data.Used = false;
        _data.Dragging = false;
        _data.PointerCurrentRaycast = obj;
        var down = FindHandler<IPointerDownHandler>(obj);
        var click = FindHandler<IPointerClickHandler>(obj);
        Select(selectable);
        if (down != null) Send(down, Notification.Down);
        if ((down ?? click) != null) Send(down ?? click, Notification.Up);
        if (click != null) Send(click, Notification.Click);
    }

    // ---------------------------------------------------------------- dispatch

    private void Prepare(Vector2 p)
    {
        _data.Delta = p - _lastPosition;
        _data.Position = p;
        _data.Button = 0;
        _data.Used = false;
        _lastPosition = p;
    }

    private void PointerMoved(Vector2 p)
    {
        Prepare(p);
        UpdateHover(p);
        if (!_pressed || _dragTarget == null) return;
        if (!_dragging && Vector2.Distance(p, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            Send(_dragTarget, Notification.BeginDrag);
        }
        if (_dragging) Send(_dragTarget, Notification.Drag);
    }

    private void PointerDown(Vector2 p)
    {
        Prepare(p);
        UpdateHover(p);
        var hit = RaycastTop(p)?.SceneObject;
        if (hit != null) PointerDownConsumed = true;
        _data.PressPosition = p;
        _data.PointerCurrentRaycast = hit;
        _data.Dragging = false;
        var down = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _pressTarget = down ?? _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(hit);
        _data.PointerPress = _pressTarget;
        _data.PointerDrag = _dragTarget;
        _pressed = true;
        _dragging = false;
        _pressPosition = p;
        Select(FindSelectable(hit));
        if (down != null) Send(down, Notification.Down);
    }

    private void PointerUp(Vector2 p)
    {
        Prepare(p);
        var hit = RaycastTop(p)?.SceneObject;
        _data.PointerCurrentRaycast = hit;
        if (_pressed)
        {
            if (_pressTarget != null) Send(_pressTarget, Notification.Up);
            if (_clickTarget != null && FindHandler<IPointerClickHandler>(hit) == _clickTarget) Send(_clickTarget, Notification.Click);
            if (_dragging)
            {
                var drop = FindHandler<IDropHandler>(hit);
                if (drop != null) Send(drop, Notification.Drop);
                Send(_dragTarget, Notification.EndDrag);
            }
        }
        _pressed = false;
        _dragging = false;
        _data.Dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        UpdateHover(p);
    }

    private void UpdateHover(Vector2 p)
    {
        // Taken before the cast: enter and exit handlers that change the UI bump the version past it.
        _hoverCast = true;
        _hoverPosition = p;
        _hoverVersion = _engine.UiVersion;
        _hoverButtons = HeldButtons();
        var hit = RaycastTop(p)?.SceneObject;
        Focus.Hovered(FindSelectable(hit));
        _chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _chain.Add(t.SceneObject);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_chain.Contains(o)) Send(o, Notification.Exit);
        }
        for (int i = 0; i < _chain.Count; i++)
        {
            var o = _chain[i];
            if (!_hovered.Contains(o)) Send(o, Notification.Enter);
        }
        _hovered.Clear();
        _hovered.AddRange(_chain);
    }

    private static SceneObject? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private static UiSelectable? FindSelectable(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<UiSelectable>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private void Send(SceneObject? obj, Notification kind)
    {
        if (obj == null) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Notification.Enter: if (c is IPointerEnterHandler a) a.OnPointerEnter(_data); break;
                    case Notification.Exit: if (c is IPointerExitHandler b) b.OnPointerExit(_data); break;
                    case Notification.Down: if (c is IPointerDownHandler d) d.OnPointerDown(_data); break;
                    case Notification.Up: if (c is IPointerUpHandler u) u.OnPointerUp(_data); break;
                    case Notification.Click: if (c is IPointerClickHandler k) k.OnPointerClick(_data); break;
                    case Notification.BeginDrag: if (c is IBeginDragHandler bd) bd.OnBeginDrag(_data); break;
                    case Notification.Drag: if (c is IDragHandler dr) dr.OnDrag(_data); break;
                    case Notification.EndDrag: if (c is IEndDragHandler ed) ed.OnEndDrag(_data); break;
                    case Notification.Drop: if (c is IDropHandler dp) dp.OnDrop(_data); break;
                }
            }
            catch (Exception e)
            {
                Log.Error("UiSystem: " + kind + " handler " + c.GetType().Name + " on " + obj.Name + " failed: " + e);
            }
        }
    }
}
