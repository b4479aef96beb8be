using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.quiz;

/// <summary>
/// Runs one quiz at a time: draws the questions of a run from the pool, hands them out with the
/// right answer at a random place, counts the correct answers and reports the count to the starter.
/// </summary>
public class QuizManager : Component
{
    /// <summary>One asked question: the text, all answers in display order and where the right one is.</summary>
    public class Question
    {
        public string? Title;
        public List<string> Answers = new();
        public int CorrectAnswerIndex;
    }

    /// <summary>The configuration of the current run.</summary>
    public QuizData? QuizData;

    /// <summary>Number of questions drawn for the current run.</summary>
    public int NumberOfQuestions;

    /// <summary>Correct answers so far in the current run.</summary>
    public int NumberOfCorrectAnswers;

    /// <summary>The screens to tell of a run's start and end.</summary>
    public QuizManagerUIInterface[] UIInterfaces = Array.Empty<QuizManagerUIInterface>();

    /// <summary>Fired with the manager when a run starts.</summary>
    public EventAction<QuizManager> OnInit = new();

    /// <summary>Fired when a run ends.</summary>
    public EventAction OnFinished = new();

    private Question? _currentQuestion;
    private readonly List<QuestionData> _questionList = new();
    private Action<int>? _onFinished;
    private QuizManagerUIInterface[] _registered = Array.Empty<QuizManagerUIInterface>();

    /// <summary>The question last handed out, or null.</summary>
    public Question? CurrentQuestion => _currentQuestion;

    /// <summary>Questions of the run not yet handed out.</summary>
    public int RemainingQuestions => _questionList.Count;

    protected override void Update() => RegisterUIInterfaces();

    // The events keep one entry per listener, so adding again is harmless; the check only spares
    // making new delegates every frame while the screens stay the same.
    private void RegisterUIInterfaces()
    {
        var interfaces = UIInterfaces;
        if (interfaces == null || SameAsRegistered(interfaces)) return;
        if (_registered.Length != interfaces.Length) _registered = new QuizManagerUIInterface[interfaces.Length];
        Array.Copy(interfaces, _registered, interfaces.Length);
        for (int i = 0; i < interfaces.Length; i++)
        {
            var ui = interfaces[i];
            if (ui == null) continue;
            OnInit.Add(ui.Init);
            OnFinished.Add(ui.Finished);
        }
    }

    private bool SameAsRegistered(QuizManagerUIInterface[] interfaces)
    {
        if (interfaces.Length != _registered.Length) return false;
        for (int i = 0; i < interfaces.Length; i++)
            if (!ReferenceEquals(interfaces[i], _registered[i])) return false;
        return true;
    }

    // The pool read ahead by Prepare for the next run, and what it was read for.
    private readonly List<QuestionData> _preparedPool = new();
    private readonly List<QuestionData> _drawPool = new();
    private QuizData? _preparedFor;
    private string? _preparedLanguage, _preparedFolder, _preparedJson;

    /// <summary>
    /// Reads the question pool of <paramref name="quizData"/> now, at a moment when the work does not
    /// show, for the next <see cref="Init"/> with the same quiz: that run then starts without reading
    /// files. Init reads afresh when the quiz, its language or its source has changed since.
    /// </summary>
    public void Prepare(QuizData quizData)
    {
        _preparedPool.Clear();
        _preparedFor = null;
        if (quizData == null) return;
        _preparedPool.AddRange(quizData.Questions);
        _preparedFor = quizData;
        _preparedLanguage = quizData.QuizLanguage;
        _preparedFolder = quizData.ResourceFolder;
        _preparedJson = quizData.JsonQuestions;
    }

    // The prepared pool once, when it was read for this quiz as it is now; else the pool read now.
    private IReadOnlyList<QuestionData> TakePool(QuizData quizData)
    {
        bool prepared = ReferenceEquals(_preparedFor, quizData) && _preparedLanguage == quizData.QuizLanguage
            && _preparedFolder == quizData.ResourceFolder && _preparedJson == quizData.JsonQuestions;
        _preparedFor = null;
        return prepared ? _preparedPool : quizData.Questions;
    }

    /// <summary>Starts a run of <paramref name="quizData"/>; <paramref name="onFinished"/> receives the number of correct answers.</summary>
    public void Init(QuizData quizData, Action<int> onFinished)
    {
        // The screens must hear of a run started before this manager's first frame as well.
        RegisterUIInterfaces();
        QuizData = quizData;
        _questionList.Clear();
        _currentQuestion = null;
        if (quizData == null)
            Log.Error("QuizManager: Init without quiz data; the run has no questions");
        else
            CollectionTools.RandomAggregate(TakePool(quizData), quizData.NumberOfQuestions, _questionList, _drawPool);
        _onFinished = onFinished;
        NumberOfQuestions = _questionList.Count;
        NumberOfCorrectAnswers = 0;
        OnInit.Fire(this);
    }

    /// <summary>The next question of the run with its answers placed, or null when all were handed out.</summary>
    public Question? NextQuestion()
    {
        if (_questionList.Count == 0) return null;
        var data = _questionList[0];
        _questionList.RemoveAt(0);
        var answers = new List<string>(data.FalseAnswers ?? Array.Empty<string>());
        int place = RandomPlace(answers.Count + 1);
        // Records without a right answer are dropped when read.
        answers.Insert(place, data.CorrectAnswer ?? string.Empty);
        _currentQuestion = new Question { Title = data.Question, Answers = answers, CorrectAnswerIndex = place };
        return _currentQuestion;
    }

    /// <summary>True, and one more correct answer, when <paramref name="answerIndex"/> is the right place.</summary>
    public bool QuestionAnswered(int answerIndex)
    {
        if (_currentQuestion == null || answerIndex != _currentQuestion.CorrectAnswerIndex) return false;
        NumberOfCorrectAnswers++;
        return true;
    }

    /// <summary>Ends the run: reports the correct answers to the starter, then fires <see cref="OnFinished"/>.</summary>
    public void Quit()
    {
        _onFinished?.Invoke(NumberOfCorrectAnswers);
        OnFinished.Fire();
    }

    /// <summary>The same as <see cref="Quit"/>.</summary>
    public void FinishQuiz() => Quit();

    // A value of exactly 1 maps to the last place, like every pick from the shared generator.
    private static int RandomPlace(int places)
    {
        int place = (int)(GameRandom.Value * places);
        return place >= places ? places - 1 : place;
    }
}
