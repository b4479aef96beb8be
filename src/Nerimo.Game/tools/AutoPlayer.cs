using System.Numerics;
using com.quorvat.tools.quiz;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// A bot that plays the whole road through the real input path: it clicks buttons and taps items at
/// their screen positions, answers the quiz (some right, some wrong) and returns to the menu.
/// </summary>
public class AutoPlayer : Component
{
    public int Matches = 1;
    public bool StartFromMenu = true;

    /// <summary>Seconds between two decisions, so screens have time to react like for a person.</summary>
    public float Interval = 0.3f;

    /// <summary>Share of quiz answers given right.</summary>
    public float QuizAccuracy = 0.65f;

    /// <summary>Share of taps that go to a fish by mistake.</summary>
    public float FishMistakeRate = 0.02f;

    private float _wait = 1f;
    private int _matchesFinished;
    private int _ratingRequests;
    private bool _wasInGameOver;
    // Kept between taps, so looking for an item allocates nothing in a match.
    // Room for far more items than a match has out at once, so a busy moment does not grow it.
    private readonly List<Entity> _candidates = new(256);
    private QuizManager.Question? _answeredQuestion;

    /// <summary>
    /// What the bot plays with: the pointer clicks where things are; the keyboard and the pad move
    /// the focus to buttons and steer the sea cursor, through the same input queue a host feeds.
    /// </summary>
    public InputDevice Device = InputDevice.Pointer;

    // Cursor steering: the item aimed at, the keys held, a pause after each tap.
    private Entity? _target;
    private float _retarget;
    private float _tapCooldown;
    private bool _holdLeft, _holdRight, _holdUp, _holdDown;
    private UiSelectable? _lastFocusTry;
    private bool _stepped;
    private int _entityMask = -1;

    public int MatchesFinished => _matchesFinished;

    protected override void Update()
    {
        var gc = GameController.Singleton;
        if (gc == null) return;
        if (gc.GameState == GameStateEnum.GameOver) _wasInGameOver = true;
        else if (_wasInGameOver && gc.GameState == GameStateEnum.Menu)
        {
            _wasInGameOver = false;
            _matchesFinished++;
        }
        if (Device != InputDevice.Pointer)
        {
            if (gc.GameState == GameStateEnum.Running && !(gc.Level?.IsTimeOver ?? false) && VelkFadeOut.Singleton?.IsCovering != true)
            {
                Steer();
                return;
            }
            ReleaseSteering();
        }
        _wait -= GameTime.DeltaTime;
        if (_wait > 0f) return;
        _wait = Interval;
        if (AnswerDialog()) return;
        // Taps on the black cover go nowhere; wait until the picture is back.
        if (VelkFadeOut.Singleton?.IsCovering == true) return;
        switch (gc.GameState)
        {
            case GameStateEnum.Menu:
                if (_matchesFinished >= Matches) { Application.Quit(); return; }
                if (StartFromMenu || _matchesFinished > 0) Click("start");
                break;
            case GameStateEnum.Paused:
                Click("resume");
                break;
            case GameStateEnum.Running:
                _wait = 0.25f;
                TapAnItem();
                break;
            case GameStateEnum.Quiz:
                PlayQuiz(gc.QuizManager);
                break;
            case GameStateEnum.GameOver:
                if (gc.GameOverUI != null && gc.GameOverUI.SequenceFinished) { _wait = 1.5f; Click("menu"); }
                break;
        }
    }

    private bool AnswerDialog()
    {
        if (NativeServices.Dialogs is not UiDialogPresenter dialogs || !dialogs.IsShowing) return false;
        var labels = dialogs.ButtonLabels;
        if (labels.Count == 0) return false;
        string choice = labels[0];
        if (dialogs.Title != null && dialogs.Title == GameTexts.Format("rate.title", Application.ProductName))
        {
            // Refuse the first request and accept the second, so both answers are exercised.
            choice = _ratingRequests++ == 0 && labels.Count > 1 ? labels[1] : labels[0];
        }
        ClickDialogButton(dialogs, choice);
        _wait = 0.6f;
        return true;
    }

    private void ClickDialogButton(UiDialogPresenter dialogs, string label)
    {
        var overlay = dialogs.Overlay;
        if (overlay != null)
        {
            foreach (var text in overlay.GetComponentsInChildren<UiText>())
            {
                if (text.Text != label) continue;
                var button = text.GetComponentInParent<UiButton>();
                if (button == null) continue;
                if (Device != InputDevice.Pointer) { FocusAndPress(button); return; }
                if (UiSystem.Click(button.SceneObject)) return;
            }
        }
        if (Device == InputDevice.Pointer) dialogs.Press(label);
    }

    private bool Click(string command)
    {
        foreach (var b in Engine.FindObjectsOfType<VelkButton>())
        {
            // A button that just appeared ignores presses for a moment, as it would a player's.
            if (b.ActionCommand != command || !b.IsEnabled || b.IsGuarded) continue;
            if (Device != InputDevice.Pointer)
            {
                if (b.Button != null && FocusAndPress(b.Button)) return true;
                continue;
            }
            if (UiSystem.Click(b.SceneObject)) return true;
        }
        return false;
    }

    private bool Press(VelkButton button)
    {
        _stepped = false;
        if (Device == InputDevice.Pointer) return UiSystem.Click(button.SceneObject);
        return button.Button != null && FocusAndPress(button.Button);
    }

    // One step per decision, as a player at the keys: press when the button has the focus, else
    // move the focus one control towards it (Tab when the arrows get stuck; the pad tries the other axis).
    private bool FocusAndPress(UiSelectable target)
    {
        var focus = UiSystem.Current?.Focus;
        var engine = Engine.Current;
        if (focus == null || engine == null || target.Transform is not RectTransform to) return false;
        var input = engine.Input;
        if (!target.IsInteractable() || !target.SceneObject.ActiveInHierarchy) return false;
        var focused = focus.Focused;
        _stepped = false;
        if (ReferenceEquals(focused, target))
        {
            Key(input, KeyCode.Enter);
            _lastFocusTry = null;
            _wait = 0.6f;
            return true;
        }
        KeyCode key;
        if (focused == null || focused.Transform is not RectTransform from) key = Device == InputDevice.Gamepad ? KeyCode.Down : KeyCode.Tab;
        else
        {
            var d = to.ScreenRect.Center - from.ScreenRect.Center;
            bool stuck = ReferenceEquals(focused, _lastFocusTry);
            bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (stuck) horizontal = !horizontal;
            key = stuck && Device == InputDevice.Keyboard ? KeyCode.Tab
                : horizontal ? (d.X > 0 ? KeyCode.Right : KeyCode.Left)
                : (d.Y > 0 ? KeyCode.Up : KeyCode.Down);
        }
        _lastFocusTry = focused;
        Key(input, key);
        _wait = 0.15f;
        _stepped = true;
        return true;
    }

    private void Key(InputState input, KeyCode key)
    {
        if (Device == InputDevice.Gamepad) { input.QueuePadKeyDown(key); input.QueuePadKeyUp(key); }
        else { input.QueueKeyDown(key); input.QueueKeyUp(key); }
    }

    private void Steer()
    {
        var engine = Engine.Current;
        var cursor = GameController.Singleton != null ? Engine.FindObjectOfType<SeaCursor>() : null;
        var cam = Camera.Main;
        if (engine == null || cursor == null || cam == null || !cursor.IsSteering) return;
        var input = engine.Input;
        float dt = GameTime.DeltaTime;
        _retarget -= dt;
        _tapCooldown -= dt;
        bool lost = _target == null || !_target.IsAlive || _target.SceneObject.IsDestroyPending;
        if (lost || _retarget <= 0f)
        {
            // The dice for a mistaken fish are rolled as often as the pointer bot taps, not every frame.
            bool roll = _retarget <= 0f;
            _target = PickTarget(cam, out _, roll ? null : false);
            if (roll) _retarget = 0.25f;
        }
        if (_target == null) { ReleaseSteering(); return; }
        var s = cam.WorldToScreenPoint(_target.Transform.Position);
        var aim = new Vector2(s.X, s.Y);
        var d = aim - cursor.Position;
        float near = Screen.Height * 0.02f;
        if (d.Length() < near)
        {
            // As a player would, it holds the tap while a fish swims between the cursor and the item.
            if (_tapCooldown <= 0f && !FishInTheWay(cam, cursor.Position))
            {
                Key(input, Device == InputDevice.Gamepad ? KeyCode.Enter : KeyCode.Space);
                _tapCooldown = 0.25f;
                _target = null;
            }
        }
        if (Device == InputDevice.Gamepad)
        {
            float len = d.Length();
            var stick = len < near ? Vector2.Zero : d / len * Math.Clamp(len / (Screen.Height * 0.25f), 0.35f, 1f);
            input.QueuePadStick(stick);
            return;
        }
        // Keys are all or nothing: hold an axis while far enough off it; on the item, stop to tap.
        bool on = d.Length() < near;
        Hold(input, ref _holdRight, KeyCode.Right, !on && d.X > near * 0.5f);
        Hold(input, ref _holdLeft, KeyCode.Left, !on && d.X < -near * 0.5f);
        Hold(input, ref _holdUp, KeyCode.Up, !on && d.Y > near * 0.5f);
        Hold(input, ref _holdDown, KeyCode.Down, !on && d.Y < -near * 0.5f);
    }

    private bool FishInTheWay(Camera cam, Vector2 point)
    {
        if (_target is Fish) return false;
        if (_entityMask == -1) _entityMask = Layers.GetMask("Entity");
        return Physics.Raycast(cam.ScreenPointToRay(point), out var hit, InteractionController.MaxTapDistance, _entityMask)
            && hit.SceneObject?.GetComponent<Fish>() != null;
    }

    private static void Hold(InputState input, ref bool held, KeyCode key, bool want)
    {
        if (held == want) return;
        held = want;
        if (want) input.QueueKeyDown(key);
        else input.QueueKeyUp(key);
    }

    private void ReleaseSteering()
    {
        var input = Engine.Current?.Input;
        if (input == null) return;
        Hold(input, ref _holdRight, KeyCode.Right, false);
        Hold(input, ref _holdLeft, KeyCode.Left, false);
        Hold(input, ref _holdUp, KeyCode.Up, false);
        Hold(input, ref _holdDown, KeyCode.Down, false);
        if (Device == InputDevice.Gamepad && input.PadStick != Vector2.Zero) input.QueuePadStick(Vector2.Zero);
        _target = null;
    }

    private void TapAnItem()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var best = PickTarget(cam, out var bestPoint);
        var engine = Engine.Current;
        if (best == null || engine == null) return;
        var input = engine.Input;
        input.QueuePointerDown(bestPoint);
        input.QueuePointerUp(bestPoint);
    }

    // The item nearest the middle of the screen, away from the edges and the HUD; now and then a fish by mistake.
    private Entity? PickTarget(Camera cam, out Vector2 bestPoint, bool? fish = null)
    {
        bool wantFish = fish ?? GameRandom.Value < FishMistakeRate;
        Entity? best = null;
        bestPoint = default;
        float bestScore = float.MaxValue;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        Engine.FindObjectsOfType(_candidates);
        foreach (var e in _candidates)
        {
            if ((e is Fish) != wantFish) continue;
            var s = cam.WorldToScreenPoint(e.Transform.Position);
            if (s.Z <= 0f) continue;
            var p = new Vector2(s.X, s.Y);
            if (p.X < 30 || p.X > Screen.Width - 30 || p.Y < 30 || p.Y > Screen.Height * 0.8f) continue;
            if (UiSystem.IsPointerOverUi(p)) continue;
            float score = Vector2.Distance(p, centre);
            if (score < bestScore) { bestScore = score; best = e; bestPoint = p; }
        }
        _candidates.Clear();
        return best;
    }

    // The keyboard answers by number; the pointer clicks and the pad moves the focus to the answer.
    private bool AnswerWith(VelkButton button, int place)
    {
        if (Device != InputDevice.Keyboard) return Press(button) && !_stepped;
        var input = Engine.Current?.Input;
        if (input == null) return false;
        Key(input, KeyCode.Alpha1 + place);
        return true;
    }

    private void PlayQuiz(QuizManager? quiz)
    {
        _stepped = false;
        if (Click("start") || Click("finish")) return;
        var view = Engine.FindObjectOfType<QuestionUIController>();
        if (view != null && quiz != null && view.CurrentQuestion != null && !ReferenceEquals(view.CurrentQuestion, _answeredQuestion))
        {
            var q = view.CurrentQuestion;
            int count = Math.Min(view.AnswerButtons.Length, q.Answers.Count);
            if (count > 0)
            {
                int pick = q.CorrectAnswerIndex;
                if (GameRandom.Value > QuizAccuracy || pick >= count) pick = (q.CorrectAnswerIndex + 1 + GameRandom.Range(0, count - 1)) % count;
                var button = view.AnswerButtons[pick];
                if (button != null && button.IsEnabled && !button.IsGuarded && AnswerWith(button, pick))
                {
                    _answeredQuestion = q;
                    _wait = 1.0f;
                    return;
                }
                if (_stepped) return;
            }
        }
        if (view != null && view.NextButton != null && view.NextButton.SceneObject.ActiveInHierarchy && view.NextButton.IsEnabled && !view.NextButton.IsGuarded)
        {
            Press(view.NextButton);
            return;
        }
        Click("nextQuestion");
    }
}
