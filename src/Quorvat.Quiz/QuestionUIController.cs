using System.Globalization;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace com.quorvat.tools.quiz;

/// <summary>
/// The question view: the question, one button per answer place (command "0", "1", ...), the
/// marking of the right and the chosen wrong answer, feedback texts and the next button ("next").
/// </summary>
public class QuestionUIController : Component
{
    /// <summary>The question.</summary>
    public UiText? QuestionText;

    /// <summary>Goes on to the next question ("next"); shown only after an answer.</summary>
    public VelkButton? NextButton;

    /// <summary>One button per answer place; button i carries the command i in decimal.</summary>
    public VelkButton[] AnswerButtons = Array.Empty<VelkButton>();

    /// <summary>Background of an answer button before the answer.</summary>
    public Sprite? UnansweredSprite;

    /// <summary>Background of the right answer after an answer.</summary>
    public Sprite? CorrectAnswerSprite;

    /// <summary>Background of the chosen wrong answer.</summary>
    public Sprite? FalseAnswerSprite;

    /// <summary>Feedback after a correct answer.</summary>
    public UiText? AnswerCorrectText;

    /// <summary>Feedback after a wrong answer.</summary>
    public UiText? AnswerFalseText;

    /// <summary>The question shown.</summary>
    public QuizManager.Question? CurrentQuestion;

    private QuizUIController? _quizUIController;
    private Action<string>? _onButtonClicked;
    private bool _answered;

    /// <summary>Tells the view the screen it belongs to.</summary>
    public void Init(QuizUIController quizUIController) => _quizUIController = quizUIController;

    protected override void Start()
    {
        _onButtonClicked ??= ButtonClicked;
        if (AnswerButtons != null)
            for (int i = 0; i < AnswerButtons.Length; i++)
                AnswerButtons[i]?.OnClicked.Add(_onButtonClicked);
        NextButton?.OnClicked.Add(_onButtonClicked);
    }

    // Number keys 1 to 9 answer by place, pressing the answer's button as Enter on it would.
    protected override void Update()
    {
        if (_answered || AnswerButtons == null) return;
        int count = Math.Min(AnswerButtons.Length, 9);
        for (int i = 0; i < count; i++)
        {
            if (!Input.GetKeyDown(KeyCode.Alpha1 + i)) continue;
            var button = AnswerButtons[i]?.Button;
            if (button != null && button.SceneObject.ActiveInHierarchy) UiSystem.Current?.Focus.Press(button);
            return;
        }
    }

    /// <summary>Shows the question with its answers on the answer buttons, all unanswered and clickable.</summary>
    public void ShowQuestion(QuizManager.Question question)
    {
        CurrentQuestion = question;
        _answered = false;
        SceneObject.SetActive(true);
        SetActive(AnswerCorrectText, false);
        SetActive(AnswerFalseText, false);
        // The next button belongs to the feedback; a question starts without it.
        SetActive(NextButton, false);
        if (QuestionText != null)
        {
            QuestionText.Text = question?.Title ?? "";
            SetActive(QuestionText, true);
        }

        var answerButtons = AnswerButtons ?? Array.Empty<VelkButton>();
        var answerTexts = question?.Answers;
        int buttons = answerButtons.Length;
        int answers = answerTexts?.Count ?? 0;
        for (int i = 0; i < answers; i++)
        {
            if (i >= buttons)
            {
                Log.Error("Too much answers");
                break;
            }
            var button = answerButtons[i];
            if (button == null) continue;
            button.SetText(answerTexts?[i]);
            SetActive(button, true);
            SetBackground(button, UnansweredSprite);
        }
        for (int i = Math.Min(answers, buttons); i < buttons; i++) SetActive(answerButtons[i], false);
        SetAnswerButtonsEnabled(true);
    }

    /// <summary>Hides the view.</summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Makes every answer button clickable or not.</summary>
    public void SetAnswerButtonsEnabled(bool enable)
    {
        if (AnswerButtons == null) return;
        for (int i = 0; i < AnswerButtons.Length; i++)
            if (AnswerButtons[i] != null) AnswerButtons[i].IsEnabled = enable;
    }

    /// <summary>"next" goes on; every other command is an answer place in decimal.</summary>
    public void ButtonClicked(string actionCommand)
    {
        if (actionCommand == "next")
        {
            _quizUIController?.NextQuestion();
            SetActive(NextButton, false);
            return;
        }
        if (!int.TryParse(actionCommand, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            Log.Warning("QuestionUIController: command is not an answer place, ignored: " + actionCommand);
            return;
        }
        var question = CurrentQuestion;
        int places = Math.Min(AnswerButtons?.Length ?? 0, question?.Answers?.Count ?? 0);
        // Without a question there are no places.
        if (question == null || index >= places)
        {
            Log.Warning("QuestionUIController: answer place " + index + " has no answer button, ignored");
            return;
        }
        if (_answered)
        {
            Log.Warning("QuestionUIController: question already answered, ignored: " + actionCommand);
            return;
        }
        Answer(index, question);
    }

    private void Answer(int index, QuizManager.Question question)
    {
        _answered = true;
        SetActive(QuestionText, false);
        bool correct = _quizUIController != null && _quizUIController.AnswerClicked(index);

        // A right answer beyond the last button cannot be marked.
        int right = question.CorrectAnswerIndex;
        if (right >= 0 && right < AnswerButtons.Length) SetBackground(AnswerButtons[right], CorrectAnswerSprite);

        if (correct)
        {
            SetActive(AnswerCorrectText, true);
            SetActive(AnswerFalseText, false);
            _quizUIController?.PlaySound(_quizUIController.AnswerCorrectAudio);
        }
        else
        {
            SetBackground(AnswerButtons[index], FalseAnswerSprite);
            SetActive(AnswerFalseText, true);
            SetActive(AnswerCorrectText, false);
            _quizUIController?.PlaySound(_quizUIController.AnswerFalseAudio);
        }
        SetActive(NextButton, true);
        SetAnswerButtonsEnabled(false);
    }

    private static void SetBackground(VelkButton? button, Sprite? sprite)
    {
        if (button == null || sprite == null) return;
        var image = button.Button?.TargetGraphic as UiImage ?? button.GetComponent<UiImage>();
        if (image != null) image.Sprite = sprite;
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c != null) c.SceneObject.SetActive(active);
    }
}
