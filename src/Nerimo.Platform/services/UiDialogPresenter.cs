namespace Nerimo.Platform;

/// <summary>
/// Message and confirm dialogs drawn in the window as modal overlays: a dimmed screen that takes every
/// pointer event, and a rounded card with title, message and one or two buttons, above every other
/// canvas. One dialog shows at a time; later ones wait their turn. Enter presses the positive (or only)
/// button, Escape the negative (or only) one. A button's action runs once, on the main thread, after
/// its dialog has closed; an action that throws is logged.
/// </summary>
public sealed class UiDialogPresenter : IDialogPresenter
{
    /// <summary>Canvas order of the overlay: above the game's screens, its fade cover and the service views.</summary>
    public const int SortOrder = 30000;

    public static readonly Color DimColor = new(0.01f, 0.05f, 0.12f, 0.68f);
    public static readonly Color ShadowColor = new(0f, 0.02f, 0.06f, 0.35f);
    public static readonly Color PanelColor = new(0.98f, 0.99f, 1f, 1f);
    public static readonly Color TitleColor = new(0.07f, 0.16f, 0.3f, 1f);
    public static readonly Color MessageColor = new(0.22f, 0.29f, 0.4f, 1f);
    public static readonly Color AccentColor = new(0.13f, 0.68f, 0.78f, 1f);
    public static readonly Color PositiveColor = new(0.04f, 0.49f, 0.74f, 1f);
    public static readonly Color PositiveLipColor = new(0.02f, 0.32f, 0.52f, 1f);
    public static readonly Color PositiveTextColor = Color.White;
    public static readonly Color NegativeColor = new(0.87f, 0.91f, 0.95f, 1f);
    public static readonly Color NegativeLipColor = new(0.68f, 0.74f, 0.82f, 1f);
    public static readonly Color NegativeTextColor = new(0.14f, 0.21f, 0.32f, 1f);

    private static readonly string[] NoLabels = Array.Empty<string>();

    private readonly object _lock = new();
    private readonly Queue<UiDialogRequest> _waiting = new();
    private UiDialogFrameSystem? _system;
    private UiDialogRequest? _current;
    private UiDialogView? _view;
    private Engine? _engine;
    private int _mainThread;
    private int _answeredFrame = -1;

    public UiDialogPresenter() => _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>True while a dialog is on screen (or waiting for an engine to draw it).</summary>
    public bool IsShowing => _current != null;

    /// <summary>Dialogs waiting behind the shown one.</summary>
    public int QueuedCount { get { lock (_lock) return _waiting.Count; } }

    /// <summary>Title of the shown dialog, or null.</summary>
    public string? Title => _current?.Title;

    /// <summary>Message of the shown dialog, or null.</summary>
    public string? Message => _current?.Message;

    /// <summary>Button labels of the shown dialog, positive first; empty when none is shown.</summary>
    public IReadOnlyList<string> ButtonLabels => _current?.Labels ?? NoLabels;

    /// <summary>Root object of the shown overlay, or null.</summary>
    public SceneObject? Overlay => _view != null && _view.IsAlive ? _view.Root : null;

    /// <summary>True when a dialog was answered in the engine's current frame (so Escape was meant for it, not for the game).</summary>
    public bool WasAnsweredThisFrame => _engine != null && _answeredFrame == _engine.FrameCount;

    public void ShowMessage(string title, string message, string button, Action? onButton)
    {
        if (string.IsNullOrWhiteSpace(button))
        {
            Log.Warning("UiDialogPresenter: message dialog \"" + title + "\" has no button label; using \"OK\"");
            button = "OK";
        }
        Enqueue(new UiDialogRequest
        {
            Title = title ?? string.Empty,
            Message = message ?? string.Empty,
            Labels = new[] { button },
            Actions = new[] { onButton },
        });
    }

    public void ShowConfirm(string title, string message, string positiveButton, Action? onPositive, string negativeButton, Action? onNegative)
    {
        if (string.IsNullOrWhiteSpace(positiveButton) || string.IsNullOrWhiteSpace(negativeButton))
        {
            Log.Warning("UiDialogPresenter: confirm dialog \"" + title + "\" lacks a button label; using \"OK\" / \"Abbrechen\"");
            if (string.IsNullOrWhiteSpace(positiveButton)) positiveButton = "OK";
            if (string.IsNullOrWhiteSpace(negativeButton)) negativeButton = "Abbrechen";
        }
        Enqueue(new UiDialogRequest
        {
            Title = title ?? string.Empty,
            Message = message ?? string.Empty,
            Labels = new[] { positiveButton, negativeButton },
            Actions = new[] { onPositive, onNegative },
        });
    }

    /// <summary>Presses the button with this label on the shown dialog, as a click would; false when it has none.</summary>
    public bool Press(string label)
    {
        var request = _current;
        if (request == null) return false;
        int index = request.IndexOf(label);
        if (index < 0) return false;
        Answer(request, index);
        return true;
    }

    /// <summary>The button object with this label on the shown dialog (for clicks in tests), or null.</summary>
    public SceneObject? FindButton(string label)
    {
        var request = _current;
        if (request == null || _view == null || !_view.IsAlive) return null;
        int index = request.IndexOf(label);
        return index < 0 ? null : _view.Buttons[index].SceneObject;
    }

    /// <summary>
    /// Attaches to an engine before any dialog is asked for (the host calls this at start-up, on the
    /// thread that will run the frames: the presenter may have been made on a loading worker).
    /// </summary>
    public void Attach(Engine engine)
    {
        _mainThread = Environment.CurrentManagedThreadId;
        Bind(engine);
        if (_current == null) ShowNext();
        else if (_view == null) BuildView(animate: true);
    }

    internal UiDialogView? View => _view != null && _view.IsAlive ? _view : null;

    private void Enqueue(UiDialogRequest request)
    {
        lock (_lock) _waiting.Enqueue(request);
        // From another thread the next frame shows it; on the main thread it shows at once.
        if (Environment.CurrentManagedThreadId != _mainThread) return;
        Bind(Engine.Current);
        if (_current == null) ShowNext();
    }

    /// <summary>Attaches to the running engine: a new engine gets the frame system and a fresh overlay.</summary>
    private void Bind(Engine? engine)
    {
        if (engine == null || ReferenceEquals(engine, _engine)) return;
        if (_system != null) _system.Engine.RemoveSystem(_system);
        _engine = engine;
        _view = null;
        // The UI system first, so this one runs after the pointer dispatch in the same phase.
        UiSystem.Ensure(engine);
        _system = new UiDialogFrameSystem(this, engine);
        engine.AddSystem(_system);
    }

    private void ShowNext()
    {
        if (_current != null) return;
        lock (_lock)
        {
            if (_waiting.Count == 0) return;
            _current = _waiting.Dequeue();
        }
        _current.ShownFrame = _engine?.FrameCount ?? -1;
        BuildView(animate: true);
    }

    private void BuildView(bool animate)
    {
        _view?.Close();
        _view = null;
        // During a scene build new objects would join the scene late; the next frame builds the overlay.
        if (_current == null || _engine == null || _engine.IsBuilding) return;
        _view = UiDialogView.Build(_current, animate, OnButton);
        // Typing must not go on into a field under the modal overlay.
        UiSystem.Ensure(_engine)?.Select(null);
    }

    private void OnButton(UiDialogRequest request, int index)
    {
        // A press that started in the frame the dialog appeared was aimed at what was there before.
        if (_engine != null && request.ShownFrame == _engine.FrameCount) return;
        Answer(request, index);
    }

    private void Answer(UiDialogRequest request, int index)
    {
        if (request.Answered || !ReferenceEquals(request, _current)) return;
        request.Answered = true;
        _current = null;
        _view?.Close();
        _view = null;
        if (_engine != null) _answeredFrame = _engine.FrameCount;

        var action = request.Actions[index];
        if (action != null)
        {
            try { action(); }
            catch (Exception e)
            {
                Log.Error("UiDialogPresenter: action of \"" + request.Labels[index] + "\" in dialog \"" + request.Title + "\" failed: " + e);
            }
        }
        ShowNext();
    }

    /// <summary>Per frame, after the UI pointer dispatch: keys, late overlays, screen size changes, the pop-in.</summary>
    internal void Step(Engine engine, float deltaTime)
    {
        // The thread that runs the frames is the main thread.
        _mainThread = Environment.CurrentManagedThreadId;
        Bind(engine);
        if (_current == null)
        {
            ShowNext();
            if (_current == null) return;
        }

        var request = _current;
        if (request.ShownFrame < engine.FrameCount && _answeredFrame != engine.FrameCount)
        {
            var input = engine.Input;
            if (input.GetKeyDown(KeyCode.Enter)) { Answer(request, request.PositiveIndex); return; }
            if (input.GetKeyDown(KeyCode.Escape)) { Answer(request, request.NegativeIndex); return; }
        }

        if (_view == null || !_view.IsAlive)
        {
            // Shown during a scene build, or the overlay was destroyed with the scene under it.
            BuildView(animate: _view == null);
            return;
        }
        var canvas = _view.Canvas;
        if (canvas != null && canvas.Size != _view.LayoutSize && canvas.Size.X > 0 && canvas.Size.Y > 0)
        {
            BuildView(animate: false);
            return;
        }
        _view.Animate(deltaTime);
    }
}
