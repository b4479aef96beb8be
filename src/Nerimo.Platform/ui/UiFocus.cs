using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Keyboard and gamepad focus over the UI's controls: Tab / Shift+Tab walk them in reading order, the
/// arrow keys (and the pad's d-pad or stick) go to the nearest control in that direction, Enter or
/// Space press the focused one as a click on it would, Left / Right change a focused slider. Only a
/// control a click could reach takes the focus: interactable, on screen, and top-most at its centre
/// (so nothing behind a dialog or a hidden panel). The pointer and the focus agree: hovering a control
/// focuses it. When the focused control goes away while keys or a pad are in use, the first control
/// of what is now on screen takes the focus.
/// </summary>
public sealed class UiFocus
{
    // The stick counts as pushed beyond this and as let go below the second.
    private const float StickPush = 0.6f, StickRelease = 0.3f;

    private readonly Engine _engine;
    private readonly UiSystem _ui;
    private readonly List<UiSelectable> _candidates = new(64);
    private UiSelectable? _focused;
    private UiSelectable? _lastHovered;
    private int _checkedVersion = -1;
    private int _scannedVersion = -1;
    private bool _stickNeutral = true;
    // The focus was placed by a screen coming up, not by the player: a main control that comes up
    // later on that screen (a results screen's button at the end of its count) may still take it.
    private bool _placedBySystem;

    internal UiFocus(Engine engine, UiSystem ui)
    {
        _engine = engine;
        _ui = ui;
    }

    /// <summary>The focused control, or null.</summary>
    public UiSelectable? Focused => _focused;

    /// <summary>
    /// False while the game uses the navigation keys itself (a cursor steered by the arrows, a tap on
    /// Space): the keys then move no focus and press nothing.
    /// </summary>
    public bool KeysEnabled { get; set; } = true;

    /// <summary>True in the frame in which Enter, Space or the pad pressed the focused control.</summary>
    public bool SubmittedThisFrame { get; private set; }

    /// <summary>Share of a slider's range one Left / Right press moves it (whole-number sliders move at least 1).</summary>
    public float SliderStep = 0.1f;

    /// <summary>Whether the ring is drawn: keys or a pad were used last and a control has the focus.</summary>
    public bool RingVisible => _focused != null && KeysEnabled && _engine.Input.LastDevice != InputDevice.Pointer;

    /// <summary>Gives the focus to a control (null clears it); false when it cannot take the focus.</summary>
    public bool SetFocus(UiSelectable? selectable)
    {
        if (selectable != null && !CanFocus(selectable)) return false;
        _placedBySystem = false;
        _focused = selectable;
        _checkedVersion = _engine.UiVersion;
        return true;
    }

    /// <summary>
    /// The ring around the focused control in screen pixels (origin bottom left), held inside the
    /// screen so no edge of it is cut; false when there is no ring to draw.
    /// </summary>
    public bool TryGetRing(out Rect ring, out float thickness)
    {
        ring = default;
        thickness = RingThickness(_engine.ScreenWidth, _engine.ScreenHeight);
        if (!RingVisible || _focused!.Transform is not RectTransform rt) return false;
        var r = rt.ScreenRect;
        float pad = thickness * 1.5f;
        var min = new Vector2(r.XMin - pad, r.YMin - pad);
        var max = new Vector2(r.XMax + pad, r.YMax + pad);
        var screen = new Vector2(_engine.ScreenWidth, _engine.ScreenHeight);
        min = Vector2.Clamp(min, Vector2.Zero, screen);
        max = Vector2.Clamp(max, Vector2.Zero, screen);
        if (max.X - min.X < 2f * thickness || max.Y - min.Y < 2f * thickness) return false;
        ring = Rect.FromMinMax(min, max);
        return true;
    }

    /// <summary>Ring line width for a screen: readable on a small window, not heavy on a large one.</summary>
    public static float RingThickness(int width, int height) => MathF.Max(3f, MathF.Round(4f * Math.Min(width, height) / 720f));

    // ---------------------------------------------------------------- per frame

    internal void Step(IReadOnlyList<InputEvent> events)
    {
        SubmittedThisFrame = false;
        Validate();
        var input = _engine.Input;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.KeyDown || !KeysEnabled) continue;
            switch (e.Key)
            {
                case KeyCode.Tab:
                    Step(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1);
                    break;
                case KeyCode.Up: Arrow(new Vector2(0f, 1f), 0); break;
                case KeyCode.Down: Arrow(new Vector2(0f, -1f), 0); break;
                case KeyCode.Left: Arrow(new Vector2(-1f, 0f), -1); break;
                case KeyCode.Right: Arrow(new Vector2(1f, 0f), 1); break;
                case KeyCode.Enter:
                case KeyCode.Space:
                    if (e.Key == KeyCode.Space && e.Device == InputDevice.Keyboard && _focused is UiInputField) break;
                    if (_focused == null) FocusFirst();
                    else if (_focused is not UiInputField && _focused is not UiSlider) Submit(_focused);
                    break;
            }
        }
        if (KeysEnabled) StickStep(input.PadStick);
        bool keys = KeysEnabled && input.LastDevice != InputDevice.Pointer;
        if (keys && _scannedVersion != _engine.UiVersion && (_focused == null || (_placedBySystem && !_focused.FocusFirst)))
        {
            // Something new came up (or went) while keys are in use: its first control takes the focus.
            _scannedVersion = _engine.UiVersion;
            var before = _focused;
            if (FocusFirst() || before != null) _placedBySystem = true;
        }
    }

    /// <summary>The pointer came over a control (or off every one): the focus follows it onto a control.</summary>
    internal void Hovered(UiSelectable? selectable)
    {
        if (ReferenceEquals(selectable, _lastHovered)) return;
        _lastHovered = selectable;
        if (selectable != null && selectable.IsInteractable()) SetFocus(selectable);
    }

    private void Validate()
    {
        if (_focused == null) return;
        if (!_focused.IsAlive || !_focused.IsInteractable())
        {
            _focused = null;
            return;
        }
        if (_checkedVersion == _engine.UiVersion) return;
        _checkedVersion = _engine.UiVersion;
        if (!Reachable(_focused)) _focused = null;
    }

    private void StickStep(Vector2 stick)
    {
        float len = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (len < StickRelease) { _stickNeutral = true; return; }
        if (!_stickNeutral || len < StickPush) return;
        _stickNeutral = false;
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) Arrow(new Vector2(MathF.Sign(stick.X), 0f), (int)MathF.Sign(stick.X));
        else Arrow(new Vector2(0f, MathF.Sign(stick.Y)), 0);
    }

    private void Arrow(Vector2 direction, int sliderStep)
    {
        if (_focused is UiInputField && sliderStep != 0) return;
        if (_focused is UiSlider slider && sliderStep != 0)
        {
            float range = MathF.Abs(slider.MaxValue - slider.MinValue);
            float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range * SliderStep)) : range * SliderStep;
            slider.Value += sliderStep * step;
            return;
        }
        Move(direction);
    }

    // ---------------------------------------------------------------- moves

    /// <summary>Focuses the first control in reading order, preferring one marked <see cref="UiSelectable.FocusFirst"/>.</summary>
    public bool FocusFirst()
    {
        Collect();
        UiSelectable? pick = null;
        for (int i = 0; i < _candidates.Count && pick == null; i++)
            if (_candidates[i].FocusFirst) pick = _candidates[i];
        if (pick == null && _candidates.Count > 0) pick = _candidates[0];
        _candidates.Clear();
        return pick != null && SetFocus(pick);
    }

    /// <summary>Moves to the next (+1) or previous (-1) control in reading order, wrapping around.</summary>
    public void Step(int by)
    {
        Collect();
        if (_candidates.Count > 0)
        {
            int at = _focused == null ? -1 : _candidates.IndexOf(_focused);
            int next = at < 0 ? (by > 0 ? 0 : _candidates.Count - 1) : ((at + by) % _candidates.Count + _candidates.Count) % _candidates.Count;
            SetFocus(_candidates[next]);
        }
        _candidates.Clear();
    }

    /// <summary>Moves to the nearest control whose centre lies in the direction (screen axes, up positive).</summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (_focused == null || _focused.Transform is not RectTransform from)
        {
            if (_candidates.Count > 0) SetFocus(_candidates[0]);
            _candidates.Clear();
            return;
        }
        var origin = from.ScreenRect.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c, _focused) || c.Transform is not RectTransform rt) continue;
            var v = rt.ScreenRect.Center - origin;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            // Sideways distance weighs more, so the control straight ahead wins over a nearer one off to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        _candidates.Clear();
        if (best != null) SetFocus(best);
    }

    /// <summary>
    /// Focuses a control and presses it as Enter would (a shortcut key for it); false when it cannot
    /// take the focus (hidden, covered, disabled).
    /// </summary>
    public bool Press(UiSelectable selectable)
    {
        if (!SetFocus(selectable)) return false;
        Submit(selectable);
        return true;
    }

    private void Submit(UiSelectable selectable)
    {
        if (selectable.Transform is not RectTransform rt) return;
        SubmittedThisFrame = true;
        _ui.PressByFocus(selectable, rt.ScreenRect.Center);
    }

    // ---------------------------------------------------------------- candidates

    private bool CanFocus(UiSelectable s) => s.IsAlive && s.IsInteractable() && Reachable(s);

    private bool Reachable(UiSelectable s)
    {
        if (!s.SceneObject.ActiveInHierarchy || s.Transform is not RectTransform rt) return false;
        var c = rt.ScreenRect.Center;
        if (c.X < 0f || c.Y < 0f || c.X > _engine.ScreenWidth || c.Y > _engine.ScreenHeight) return false;
        var hit = _ui.RaycastTop(c)?.SceneObject;
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiSelectable found && found.IsActiveAndEnabled) return ReferenceEquals(found, s);
        }
        return false;
    }

    private void Collect()
    {
        _candidates.Clear();
        var canvases = _ui.CanvasesInDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.TargetCamera != null || !c.IsActiveAndEnabled || c.RectTransform == null) continue;
            CollectUnder(c.RectTransform);
        }
        // Reading order: rows from the top, left to right within a row; few controls, so a plain insertion sort.
        for (int i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            int j = i;
            while (j > 0 && ReadsBefore(item, _candidates[j - 1])) { _candidates[j] = _candidates[j - 1]; j--; }
            _candidates[j] = item;
        }
    }

    private void CollectUnder(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiSelectable s && s.IsInteractable() && Reachable(s)) { _candidates.Add(s); break; }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectUnder(children[i]);
    }

    private static bool ReadsBefore(UiSelectable a, UiSelectable b)
    {
        var ra = ((RectTransform)a.Transform).ScreenRect;
        var rb = ((RectTransform)b.Transform).ScreenRect;
        bool sameRow = (ra.Center.Y >= rb.YMin && ra.Center.Y <= rb.YMax) || (rb.Center.Y >= ra.YMin && rb.Center.Y <= ra.YMax);
        return sameRow ? ra.Center.X < rb.Center.X : ra.Center.Y > rb.Center.Y;
    }
}
