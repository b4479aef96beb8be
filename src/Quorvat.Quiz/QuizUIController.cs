using System.Diagnostics.CodeAnalysis;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace com.quorvat.tools.quiz;

/// <summary>
/// The quiz screen: start panel, question view, finish panel with the result, cancel and finish
/// buttons. Shown when a run starts; the finish button fades to black and ends the run.
/// </summary>
public class QuizUIController : QuizManagerUIInterface
{
    /// <summary>Seconds the screen takes to fade to black before the run is ended.</summary>
    public const float FinishFadeDuration = 1f;

    /// <summary>The manager of the current run, set by <see cref="Init"/>.</summary>
    public QuizManager? QuizManager;

    /// <summary>The question view.</summary>
    public QuestionUIController? QuestionUI;

    /// <summary>Introduction with the start button ("start").</summary>
    public RectTransform? StartPanel;

    /// <summary>Result with the finish button ("finish").</summary>
    public RectTransform? FinishPanel;

    /// <summary>Result text; its designed text is the pattern: "#1#" correct answers, "#2#" questions.</summary>
    public UiText? FinishResultText;

    /// <summary>Title of the finish panel after the last question; optional.</summary>
    public RectTransform? CompletedTitle;

    /// <summary>Title of the finish panel after the run was cut short with "quit"; optional.</summary>
    public RectTransform? CancelledTitle;

    /// <summary>Shown on the finish panel only after the last question (a thanks for taking part); optional.</summary>
    public RectTransform? CompletedHint;

    /// <summary>Shown on the finish panel only after the run was cut short; optional.</summary>
    public RectTransform? CancelledHint;

    /// <summary>
    /// Asked before "quit" cuts the run short: gets the cut, to call when the player agrees. Null cuts at once.
    /// </summary>
    public Action<Action>? ConfirmCancel;

    /// <summary>Cuts the run short ("quit"); visible until the result is shown.</summary>
    public VelkButton? CancelQuizQuizButton;

    /// <summary>Ends the quiz ("finish").</summary>
    public VelkButton? FinishQuizButton;

    /// <summary>Sound group after a correct answer.</summary>
    public string AnswerCorrectAudio = "quizright";

    /// <summary>Sound group after a wrong answer.</summary>
    public string AnswerFalseAudio = "quizwrong";

    /// <summary>Sound group when the result is shown.</summary>
    public string QuizFinishedAudio = "quizfinished";

    private string? _finishResultText;
    private bool _initDone;
    private bool _finishing;
    private Action<string>? _onButtonClicked;
    private Action? _endRun;
    private Action? _cancel;

    /// <summary>True from the finish command until the run has been ended.</summary>
    public bool IsFinishing => _finishing;

    protected override void Start()
    {
        _onButtonClicked ??= ButtonClicked;
        var buttons = GetComponentsInChildren<VelkButton>(true);
        for (int i = 0; i < buttons.Count; i++) buttons[i].OnClicked.Add(_onButtonClicked);
        _finishResultText = FinishResultText != null ? FinishResultText.Text : "";
        if (!_initDone) SceneObject.SetActive(false);
    }

    /// <summary>A run starts: shows the screen with its start panel.</summary>
    public override void Init(QuizManager quizManager)
    {
        QuizManager = quizManager;
        _finishing = false;
        SceneObject.SetActive(true);
        SetActive(StartPanel, true);
        SetActive(FinishPanel, false);
        SetActive(CancelQuizQuizButton, true);
        if (FinishQuizButton != null) FinishQuizButton.IsEnabled = true;
        if (QuestionUI != null)
        {
            QuestionUI.Init(this);
            QuestionUI.Hide();
        }
        else Log.Error("QuizUIController: QuestionUI not set: " + Name);
        _initDone = true;
    }

    /// <summary>The run ended: hides the screen.</summary>
    public override void Finished() => SceneObject.SetActive(false);

    /// <summary>Click handler of every button below the screen.</summary>
    public void ButtonClicked(string actionCommand)
    {
        switch (actionCommand)
        {
            case "start":
            case "nextQuestion":
                NextQuestion();
                break;
            case "quit":
                if (ConfirmCancel != null) ConfirmCancel(_cancel ??= Cancel);
                else Cancel();
                break;
            case "finish":
                FinishQuiz();
                break;
                // Answer places and the question view's "next" arrive here too; the view handles them.
        }
    }

    /// <summary>Cuts the run short and shows its result; nothing once the result is on show.</summary>
    public void Cancel()
    {
        if (FinishPanel != null && FinishPanel.SceneObject.ActiveSelf) return;
        ShowResult(cancelled: true);
    }

    /// <summary>Shows the next question of the run, or the result when there is none.</summary>
    public void NextQuestion()
    {
        if (!HasRun("NextQuestion")) return;
        var question = QuizManager.NextQuestion();
        if (question == null)
        {
            ShowResult();
            return;
        }
        SetActive(StartPanel, false);
        QuestionUI?.ShowQuestion(question);
    }

    /// <summary>The same as <see cref="NextQuestion"/>.</summary>
    public void NextQuestionClicked() => NextQuestion();

    /// <summary>Shows the finish panel with the correct answers against the questions of the run.</summary>
    public void ShowResult() => ShowResult(cancelled: false);

    /// <summary>The same, with the title that says whether the run was cut short.</summary>
    public void ShowResult(bool cancelled)
    {
        if (!HasRun("ShowResult")) return;
        QuestionUI?.Hide();
        // A run cut short or without questions may still show the introduction.
        SetActive(StartPanel, false);
        SetActive(FinishPanel, true);
        SetActive(CompletedTitle, !cancelled);
        SetActive(CancelledTitle, cancelled);
        SetActive(CompletedHint, !cancelled);
        SetActive(CancelledHint, cancelled);
        if (FinishResultText != null)
        {
            FinishResultText.Text = ResultPattern()
                .Replace("#1#", QuizManager.NumberOfCorrectAnswers.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Replace("#2#", QuizManager.NumberOfQuestions.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        SetActive(CancelQuizQuizButton, false);
        PlaySound(QuizFinishedAudio);
    }

    // A localized result text holds the pattern in the current language; a plain one its designed text.
    private string ResultPattern()
    {
        var velk = FinishResultText != null ? FinishResultText.GetComponent<VelkText>() : null;
        var manager = VelkLocalizationManager.Singleton;
        if (velk != null && !string.IsNullOrEmpty(velk.LocaKey) && manager != null && manager.HasText(velk.LocaKey))
            return manager.GetText(velk.LocaKey) ?? _finishResultText ?? "";
        return _finishResultText ?? "";
    }

    /// <summary>True and one more correct answer when <paramref name="index"/> is the right place.</summary>
    public bool AnswerClicked(int index) => HasRun("AnswerClicked") && QuizManager.QuestionAnswered(index);

    // Fades to black, then ends the run; the game uncovers the screen when it shows the results.
    private void FinishQuiz()
    {
        if (!HasRun("finish")) return;
        // A second press during the fade would report the run twice.
        if (_finishing) return;
        _finishing = true;
        if (FinishQuizButton != null) FinishQuizButton.IsEnabled = false;
        var fader = VelkFadeOut.Singleton;
        if (fader != null) fader.FadeOut(FinishFadeDuration);
        else Log.Warning("QuizUIController: no screen fader; the quiz ends without fading");
        _endRun ??= EndRun;
        EngineTools.InvokeDelayed(this, FinishFadeDuration, _endRun);
    }

    private void EndRun()
    {
        SetActive(FinishPanel, false);
        _finishing = false;
        QuizManager?.Quit();
    }

    internal void PlaySound(string group)
    {
        if (string.IsNullOrEmpty(group)) return;
        AudioManager.Instance?.PlaySound(group, 1f);
    }

    [MemberNotNullWhen(true, nameof(QuizManager))]
    private bool HasRun(string what)
    {
        if (QuizManager != null) return true;
        Log.Warning("QuizUIController: " + what + " before a quiz run was started");
        return false;
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c != null) c.SceneObject.SetActive(active);
    }

    private static void SetActive(Transform? t, bool active)
    {
        if (t != null) t.SceneObject.SetActive(active);
    }
}
