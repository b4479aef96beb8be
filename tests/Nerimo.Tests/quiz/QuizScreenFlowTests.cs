/*
 * Plays the quiz from introduction to result by tapping the screen that QuizScreenBuilder makes,
 * with a QuizManager driving it. Bed sets up the question pool, silent audio, dialogs, German
 * texts and fader, and its helpers start a run, answer, cancel and wait out guarded buttons. A run
 * goes from Start through the start button, an answer and the next button per question, to the
 * result panel, whose button fades out and hands the number of right answers to Reported. Several
 * services are static, so each test creates its own Bed and disposes it to leave nothing for the
 * next one.
 */
using System.Numerics;
using com.quorvat.tools.quiz;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Quiz;

/// <summary>The real quiz screen driven by taps on a headless host.</summary>
public class QuizScreenFlowTests
{
    private sealed class Bed : IDisposable
    {
        public readonly QuizTestPool Pool = new();
        public readonly HeadlessHost Host = TestBed.Host(1920, 1080, 5);
        public readonly SilentAudioBackend Audio = new();
        public QuizManager Manager = null!;
        public QuizUIController Screen = null!;
        public VelkFadeOut Fader = null!;
        /// <summary>
        /// Filled by the callback given to Init, one number per report, so a run reported twice
        /// shows up as a second entry.
        /// </summary>
        public readonly List<int> Reported = new();
        /// <summary>
        /// Read in a field initialiser, which runs before the constructor body, so it holds the
        /// manager that was there before UseAudio; Dispose hands it back.
        /// </summary>
        private readonly AudioManager? _oldAudio = AudioManager.Instance;

        public HeadlessDialogPresenter Dialogs = null!;

        public Bed(bool withFader = true)
        {
            TestBed.ResetServices();
            // Fetched after the reset, so the tests press buttons on the presenter now in force.
            // The cast throws if a different kind of presenter is installed.
            Dialogs = (HeadlessDialogPresenter)NativeServices.Dialogs!;
            TestBed.UseAudio(Audio, 1, 8000, 800, "quizright", "quizwrong", "quizfinished", "click");
            VelkFadeOut.Singleton = null;
            // A configuration left by another test would hand its stored language to this screen's texts.
            AppConfig.Singleton = null;
            Host.Engine.LoadScene(() =>
            {
                // The game's texts, so the screen reads as it does in the game.
                var loca = new SceneObject("Localization").AddComponent<VelkLocalizationManager>();
                // The tests compare whole German sentences and press dialog buttons by their
                // German captions, so another default language would break them.
                loca.DefaultLanguage = SystemLanguage.German;
                loca.TableSource = new ResourceLocaTableSource(GameTexts.TablePath);
                // The pool moved the resources root; the table comes from the game's assets.
                Resources.Register(GameTexts.TablePath, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", GameTexts.TablePath + ".json")));
                var canvas = UiFactory.CreateCanvas("UI");
                Screen = QuizScreenBuilder.Build(canvas.Transform);
                // Without the fader VelkFadeOut.Singleton stays null, which lets a test check that
                // the result is still reported when there is nothing to fade.
                if (withFader)
                {
                    var cover = UiFactory.CreatePanel(canvas.Transform, "Fader", Color.Black);
                    Fader = cover.SceneObject.AddComponent<VelkFadeOut>();
                    Fader.IsSingleton = true;
                }
                Manager = new SceneObject("Quiz").AddComponent<QuizManager>();
                // Connects the manager to the screen. It has to happen before Init, since the
                // manager shows its questions and results through this list.
                Manager.UIInterfaces = new QuizManagerUIInterface[] { Screen };
            });
            Host.RunFrames(2);
        }

        public QuestionUIController View => Screen.QuestionUI.Found();

        public VelkButton StartButton => Screen.StartPanel.Found().SceneObject.GetComponentInChildren<VelkButton>().Found();

        /// <summary>Starts a run over a pool of German questions q0..q(n-1).</summary>
        public void Start(int poolSize, int asked = 3)
        {
            // The pool size is part of the resource name, and Init must ask for exactly the name
            // registered here. The run then draws its questions from that pool, by default 3.
            Pool.Register("Test/Flow" + poolSize, QuizTestPool.Numbered("q", poolSize));
            Manager.Init(new QuizData { JsonQuestions = "Test/Flow" + poolSize, NumberOfQuestions = asked, Language = "German" }, Reported.Add);
            Host.RunFrame();
        }

        public void Tap(Component c)
        {
            // A button that just appeared takes no press yet; a player is never that quick.
            var button = c as VelkButton ?? c.GetComponent<VelkButton>();
            // Waits at most 120 frames for the guard to end; a component without a VelkButton is
            // tapped at once. The guard is separate from IsEnabled, so a locked button can still
            // be tapped to show that nothing happens.
            if (button != null) Host.RunUntil(() => !button.IsGuarded, 120);
            // Aims at the middle of the control on screen, so the tap goes through the same hit
            // test as a player's and reaches whatever lies on top there.
            var r = ((RectTransform)c.Transform).ScreenRect;
            Host.Tap(r.Min + r.Size / 2f);
            Host.RunFrames(2);
        }

        public void Answer(bool right)
        {
            var q = View.CurrentQuestion;
            Assert.NotNull(q);
            // The wrong choice is the place after the right one, wrapping at the end: with three
            // answers and the right one at 2 it is (2 + 1) % 3 = 0. A question needs at least two
            // answers for this to be wrong.
            int index = right ? q.CorrectAnswerIndex : (q.CorrectAnswerIndex + 1) % q.Answers.Count;
            Tap(View.AnswerButtons[index]);
        }

        /// <summary>Taps cancel and agrees to the question it asks.</summary>
        public void Cancel()
        {
            Tap(Screen.CancelQuizQuizButton.Found());
            Assert.Equal("Quiz abbrechen?", Dialogs.Top.Found().Title);
            Assert.True(Dialogs.Press("Abbrechen"));
            Host.RunFrames(2);
        }

        /// <summary>
        /// Leaves out the click sound, so the list holds just the sounds of the quiz itself, in the
        /// order played.
        /// </summary>
        public List<string> Sounds() => Audio.Played.Select(p => p.Group).Where(n => n != "click").ToList();

        /// <summary>
        /// Undoes the static state the constructor changed. The pool was created before the host
        /// and goes after it.
        /// </summary>
        public void Dispose()
        {
            TestBed.RestoreAudio(_oldAudio);
            Resources.Unregister(GameTexts.TablePath);
            VelkFadeOut.Singleton = null;
            Host.Dispose();
            Pool.Dispose();
        }
    }

    /// <summary>
    /// Asks for ActiveInHierarchy, so a control whose own flag is on still counts as hidden when a
    /// panel above it is off.
    /// </summary>
    private static bool Shown(Component c) => c.SceneObject.ActiveInHierarchy;
    private static bool Shown(Transform t) => t.SceneObject.ActiveInHierarchy;

    [Fact]
    public void ScreenIsHiddenUntilARunStartsThenShowsTheIntroduction()
    {
        using var bed = new Bed();
        Assert.False(Shown(bed.Screen));
        bed.Start(10);
        Assert.True(Shown(bed.Screen));
        Assert.True(Shown(bed.Screen.StartPanel.Found()));
        Assert.True(Shown(bed.Screen.CancelQuizQuizButton.Found()));
        Assert.False(Shown(bed.Screen.FinishPanel.Found()));
        Assert.False(Shown(bed.View));
    }

    /// <summary>
    /// Each flag is one answer, true for right, and correct is the number of true flags: right,
    /// wrong, right gives 2. The three flags match the three questions Start asks by default, so
    /// the last tap on next leads to the result.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, true }, 2)]
    [InlineData(new[] { false, false, false }, 0)]
    [InlineData(new[] { true, true, true }, 3)]
    public void RunOfAnswersEndsInTheResultAndReportsItAfterTheFade(bool[] answers, int correct)
    {
        using var bed = new Bed();
        bed.Start(10);
        bed.Tap(bed.StartButton);

        var seen = new HashSet<string>();
        foreach (var right in answers)
        {
            Assert.True(Shown(bed.View));
            Assert.False(Shown(bed.Screen.StartPanel.Found()));
            Assert.False(Shown(bed.View.NextButton.Found()));
            var q = bed.View.CurrentQuestion;
            Assert.NotNull(q);
            // Add returns false for a title seen before, so this fails if a run draws the same
            // question twice.
            Assert.True(seen.Add(q.Title.Found()));
            Assert.Equal(q.Title, bed.View.QuestionText.Found().Text);
            for (int i = 0; i < 3; i++) Assert.Equal(q.Answers[i], bed.View.AnswerButtons[i].Text.Found().Text);
            Assert.False(Shown(bed.View.AnswerButtons[3])); // two wrong answers fill three of four buttons

            bed.Answer(right);
            var marked = bed.View.AnswerButtons.Select(b => b.GetComponent<UiImage>().Found().Sprite).ToArray();
            // The right answer is marked whichever button was tapped. A wrong choice adds exactly
            // one false mark, a right choice none.
            Assert.Same(bed.View.CorrectAnswerSprite, marked[q.CorrectAnswerIndex]);
            Assert.Equal(right ? 0 : 1, marked.Count(s => ReferenceEquals(s, bed.View.FalseAnswerSprite)));
            Assert.Equal(right, Shown(bed.View.AnswerCorrectText.Found()));
            Assert.Equal(!right, Shown(bed.View.AnswerFalseText.Found()));
            Assert.False(Shown(bed.View.QuestionText.Found()));
            Assert.True(Shown(bed.View.NextButton.Found()));
            Assert.All(bed.View.AnswerButtons.Take(3), b => Assert.False(b.IsEnabled));

            bed.Tap(bed.View.NextButton.Found());
        }

        Assert.False(Shown(bed.View));
        Assert.True(Shown(bed.Screen.FinishPanel.Found()));
        Assert.False(Shown(bed.Screen.CancelQuizQuizButton.Found()));
        Assert.Equal("Du hast " + correct + " von 3 Fragen richtig beantwortet.", bed.Screen.FinishResultText.Found().Text);
        Assert.True(Shown(bed.Screen.CompletedTitle.Found()));
        Assert.False(Shown(bed.Screen.CancelledTitle.Found()));
        Assert.True(Shown(bed.Screen.CompletedHint.Found()));
        Assert.False(Shown(bed.Screen.CancelledHint.Found()));
        // One sound per answer in the order given, then the closing one: right, wrong, right ends
        // as quizright, quizwrong, quizright, quizfinished.
        var expected = answers.Select(r => r ? "quizright" : "quizwrong").Append("quizfinished");
        Assert.Equal(expected, bed.Sounds());

        bed.Tap(bed.Screen.FinishQuizButton.Found());
        bed.Tap(bed.Screen.FinishQuizButton.Found()); // a second press during the fade must not report twice
        Assert.Empty(bed.Reported);
        Assert.True(bed.Fader.IsCovering);
        // Runs past the end of the fade. Until then Reported must be empty, because the game hears
        // of the result only once the screen is covered; afterwards it holds a single number.
        bed.Host.RunSeconds(1.1f);
        Assert.Equal(new[] { correct }, bed.Reported);
        Assert.False(Shown(bed.Screen));
    }

    [Fact]
    public void LockedButtonsTakeNoSecondAnswer()
    {
        using var bed = new Bed();
        bed.Start(10);
        // Sends the start command straight to the screen, which begins the run without a tap.
        bed.Screen.ButtonClicked("start");
        bed.Host.RunFrame();
        bed.Answer(right: true);
        Assert.Equal(1, bed.Manager.NumberOfCorrectAnswers);
        bed.Answer(right: true); // tap on a locked button
        // This call goes past the button and its lock, so the view itself has to refuse a second
        // answer. Otherwise the count would rise to 2 and a second sound would play.
        bed.View.ButtonClicked(bed.View.CurrentQuestion.Found().CorrectAnswerIndex.ToString()); // and a stray command
        Assert.Equal(1, bed.Manager.NumberOfCorrectAnswers);
        Assert.Equal(new[] { "quizright" }, bed.Sounds());

        bed.Tap(bed.View.NextButton.Found());
        // The next question has to undo everything the last answer changed: the locks, the marks,
        // the hidden question text and the verdict.
        Assert.All(bed.View.AnswerButtons.Take(3), b => Assert.True(b.IsEnabled));
        Assert.True(Shown(bed.View.QuestionText.Found()));
        Assert.False(Shown(bed.View.AnswerCorrectText.Found()));
        Assert.All(bed.View.AnswerButtons.Take(3), b => Assert.Same(bed.View.UnansweredSprite, b.GetComponent<UiImage>().Found().Sprite));
    }

    /// <summary>
    /// The total in the result is the number of drawn questions, not of answered ones: one right
    /// answer before cancelling reads 1 of 3, and cancelling on the introduction reads 0 of 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0)] // cancel on the introduction
    [InlineData(true, 1)]  // cancel after one right answer
    public void CancelShowsTheAnswersSoFarAgainstAllDrawnQuestions(bool answerFirst, int correct)
    {
        using var bed = new Bed();
        bed.Start(10);
        if (answerFirst)
        {
            bed.Tap(bed.StartButton);
            bed.Answer(right: true);
        }
        // The first tap only asks; the player can go back to where they were.
        bed.Tap(bed.Screen.CancelQuizQuizButton.Found());
        var question = bed.Dialogs.Top.Found();
        Assert.Equal("Quiz abbrechen?", question.Title);
        Assert.False(Shown(bed.Screen.FinishPanel.Found()));
        Assert.True(bed.Dialogs.Press("Weitermachen"));
        bed.Host.RunFrames(2);
        Assert.False(Shown(bed.Screen.FinishPanel.Found()));
        // Declining must return to the exact place: the question view if the run had begun, the
        // introduction if not.
        Assert.Equal(answerFirst, Shown(bed.View));
        Assert.Equal(!answerFirst, Shown(bed.Screen.StartPanel.Found()));

        bed.Cancel();
        Assert.Equal("Du hast " + correct + " von 3 Fragen richtig beantwortet.", bed.Screen.FinishResultText.Found().Text);
        Assert.True(Shown(bed.Screen.FinishPanel.Found()));
        // A run cut short is no success.
        Assert.True(Shown(bed.Screen.CancelledTitle.Found()));
        Assert.False(Shown(bed.Screen.CompletedTitle.Found()));
        Assert.Equal("Quiz abgebrochen", bed.Screen.CancelledTitle.Found().SceneObject.GetComponent<UiText>().Found().Text);
        // No thanks for taking part in a quiz the player broke off.
        Assert.False(Shown(bed.Screen.CompletedHint.Found()));
        Assert.True(Shown(bed.Screen.CancelledHint.Found()));
        Assert.False(Shown(bed.Screen.StartPanel.Found()));
        Assert.False(Shown(bed.View));
        Assert.False(Shown(bed.Screen.CancelQuizQuizButton.Found()));
    }

    [Fact]
    public void EmptyPoolGoesFromStartToTheResultAndTheGameStillHearsOfIt()
    {
        using var bed = new Bed(withFader: false);
        // The JSON breaks off in the middle of the list, so it cannot be parsed. Init below names
        // no JsonQuestions, and the logged path shows that the manager then reads the
        // Quiz/Questions folder.
        bed.Pool.Write("Broken.json", "{\"Questions\":[");
        bed.Manager.Init(new QuizData { Language = "German" }, bed.Reported.Add);
        bed.Host.RunFrame();
        Assert.True(Log.Contains(LogLevel.Error, "Quiz/Questions/Broken"));

        bed.Tap(bed.StartButton);
        // With no questions loaded the start button leads directly to the result. The player still
        // gets a way out, and the game still receives its report, a 0, even without a fader.
        Assert.Equal("Du hast 0 von 0 Fragen richtig beantwortet.", bed.Screen.FinishResultText.Found().Text);
        Assert.False(Shown(bed.Screen.StartPanel.Found()));

        bed.Tap(bed.Screen.FinishQuizButton.Found());
        bed.Host.RunSeconds(1.1f);
        Assert.Equal(new[] { 0 }, bed.Reported);
        Assert.True(Log.Contains(LogLevel.Warning, "QuizUIController: no screen fader"));
    }

    [Fact]
    public void MoreAnswersThanButtonsFillAllButtonsAndLogTheFault()
    {
        using var bed = new Bed();
        bed.Start(10);
        var answers = new List<string> { "a", "b", "c", "d", "e", "f" };
        // Clears what setting up the run logged, so the check below can match only a message from
        // ShowQuestion.
        Log.Clear();
        // Hands the view a question directly, past the manager. Six answers meet four buttons, and
        // the right one at place 5 is among those cut off.
        bed.View.ShowQuestion(new QuizManager.Question { Title = "viele", Answers = answers, CorrectAnswerIndex = 5 });
        Assert.True(Log.Contains(LogLevel.Error, "Too much answers"));
        Assert.Equal(answers.Take(4), bed.View.AnswerButtons.Select(b => b.Text.Found().Text));
        Assert.All(bed.View.AnswerButtons, b => Assert.True(Shown(b)));

        // The right answer has no button: nothing is marked green, the chosen one red, no crash.
        bed.View.ButtonClicked("2");
        var sprites = bed.View.AnswerButtons.Select(b => b.GetComponent<UiImage>().Found().Sprite).ToArray();
        Assert.DoesNotContain(bed.View.CorrectAnswerSprite, sprites);
        Assert.Same(bed.View.FalseAnswerSprite, sprites[2]);
        Assert.True(Shown(bed.View.AnswerFalseText.Found()));
    }

    /// <summary>
    /// An answer place is plain digits that fit an int. A sign is refused even where the number
    /// would fit, as in +1, and 99999999999 is too large. The 3 reads as a number, but three
    /// answers use places 0 to 2. Each refusal must leave the question open: text shown, buttons
    /// enabled, no next button, nothing counted.
    /// </summary>
    [Theory]
    [InlineData("abc", "not an answer place")]
    [InlineData("", "not an answer place")]
    [InlineData("-1", "not an answer place")]
    [InlineData("+1", "not an answer place")]
    [InlineData("3", "answer place 3 has no answer button")]   // fourth button is hidden for three answers
    [InlineData("99999999999", "not an answer place")]
    public void CommandsThatAreNoAnswerPlaceAreIgnoredWithAWarning(string command, string warning)
    {
        using var bed = new Bed();
        bed.Start(10);
        bed.Screen.ButtonClicked("start");
        Log.Clear();
        bed.View.ButtonClicked(command);
        Assert.True(Log.Contains(LogLevel.Warning, warning));
        Assert.True(Shown(bed.View.QuestionText.Found()));
        Assert.False(Shown(bed.View.NextButton.Found()));
        Assert.All(bed.View.AnswerButtons.Take(3), b => Assert.True(b.IsEnabled));
        Assert.Equal(0, bed.Manager.NumberOfCorrectAnswers);
    }

    [Fact]
    public void ANewRunAfterAFinishedOneStartsFromTheIntroduction()
    {
        using var bed = new Bed();
        // With one question asked, a single answer leads to the result, so the first run ends with
        // 1 right.
        bed.Start(10, asked: 1);
        bed.Tap(bed.StartButton);
        bed.Answer(right: true);
        bed.Tap(bed.View.NextButton.Found());
        bed.Tap(bed.Screen.FinishQuizButton.Found());
        bed.Host.RunSeconds(1.1f);
        Assert.Equal(new[] { 1 }, bed.Reported);
        bed.Fader.FadeIn(0.2f); // the game uncovers the screen when it shows the results
        // Runs longer than the 0.2 seconds of the fade, so the cover is gone before the second run
        // is tapped.
        bed.Host.RunSeconds(0.3f);

        bed.Start(10, asked: 2);
        Assert.True(Shown(bed.Screen.StartPanel.Found()));
        // The finish button was used up in the first run and has to be ready again, or the second
        // run could not be closed.
        Assert.True(bed.Screen.FinishQuizButton.Found().IsEnabled);
        bed.Cancel();
        // Reads 0 of 2: neither the right answer nor the question count of the first run may carry
        // over.
        Assert.Equal("Du hast 0 von 2 Fragen richtig beantwortet.", bed.Screen.FinishResultText.Found().Text);
    }
}
