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
        _wait -= GameTime.DeltaTime;
        if (_wait > 0f) return;
        _wait = Interval;
        if (AnswerDialog()) return;
        // Taps on the black cover go nowhere; wait until the picture is back.
        if (com.quorvat.tools.velk.VelkFadeOut.Singleton?.IsCovering == true) return;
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

    private static void ClickDialogButton(UiDialogPresenter dialogs, string label)
    {
        var overlay = dialogs.Overlay;
        if (overlay != null)
        {
            foreach (var text in overlay.GetComponentsInChildren<UiText>())
            {
                if (text.Text != label) continue;
                var button = text.GetComponentInParent<UiButton>();
                if (button != null && UiSystem.Click(button.SceneObject)) return;
            }
        }
        dialogs.Press(label);
    }

    private static bool Click(string command)
    {
        foreach (var b in Engine.FindObjectsOfType<VelkButton>())
        {
            // A button that just appeared ignores presses for a moment, as it would a player's.
            if (b.ActionCommand != command || !b.IsEnabled || b.IsGuarded) continue;
            if (UiSystem.Click(b.SceneObject)) return true;
        }
        return false;
    }

    private void TapAnItem()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        bool wantFish = GameRandom.Value < FishMistakeRate;
        Entity? best = null;
        Vector2 bestPoint = default;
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
        var engine = Engine.Current;
        if (best == null || engine == null) return;
        var input = engine.Input;
        input.QueuePointerDown(bestPoint);
        input.QueuePointerUp(bestPoint);
    }

    private void PlayQuiz(QuizManager? quiz)
    {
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
                if (button != null && button.IsEnabled && !button.IsGuarded && UiSystem.Click(button.SceneObject))
                {
                    _answeredQuestion = q;
                    _wait = 1.0f;
                    return;
                }
            }
        }
        if (view != null && view.NextButton != null && view.NextButton.SceneObject.ActiveInHierarchy && view.NextButton.IsEnabled && !view.NextButton.IsGuarded)
        {
            UiSystem.Click(view.NextButton.SceneObject);
            return;
        }
        Click("nextQuestion");
    }
}
