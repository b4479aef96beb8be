using com.quorvat.tools.quiz;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Quiz;

public class QuizManagerTests
{
    /// <summary>
    /// Screen calls go into one list so that their order can be compared. The question count is
    /// read inside Init, which shows that the draw is already done when a screen is told of the
    /// run.
    /// </summary>
    private sealed class RecordingScreen : QuizManagerUIInterface
    {
        public readonly List<string> Calls = new();
        public override void Init(QuizManager quizManager) => Calls.Add("init " + quizManager.NumberOfQuestions);
        public override void Finished() => Calls.Add("finished");
    }

    private static QuizManager NewManager(HeadlessHost host)
    {
        QuizManager manager = null!;
        // The manager is assigned inside the scene action, so this relies on the action having run
        // by the time LoadScene returns.
        host.Engine.LoadScene(() => manager = new SceneObject("Quiz").AddComponent<QuizManager>());
        return manager;
    }

    private static QuizData Pool(QuizTestPool pool, int size, int asked)
    {
        // The size is part of the path, so pools of different sizes do not replace each other:
        // size 5 becomes Test/Pool5 with q0 to q4.
        pool.Register("Test/Pool" + size, QuizTestPool.Numbered("q", size));
        return new QuizData { JsonQuestions = "Test/Pool" + size, NumberOfQuestions = asked, Language = "German" };
    }

    /// <summary>
    /// Uses up the run: the loop stops at the first null, and afterwards the manager has no
    /// question left to give.
    /// </summary>
    private static List<string> Drain(QuizManager manager)
    {
        var titles = new List<string>();
        for (var q = manager.NextQuestion(); q != null; q = manager.NextQuestion()) titles.Add(q.Title.Found());
        return titles;
    }

    /// <summary>
    /// The expected count is the smaller of pool size and asked number: 10 and 3 give 3, while 2
    /// and 3 give 2.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(0, 3, 0)]
    [InlineData(5, 0, 0)]
    public void RunDrawsDistinctQuestionsUpToThePoolSize(int poolSize, int asked, int expected)
    {
        using var pool = new QuizTestPool();
        using var host = new HeadlessHost(seed: 7);
        var manager = NewManager(host);
        var data = Pool(pool, poolSize, asked);

        var runs = new HashSet<string>();
        // The runs share one host, so the random sequence goes on from run to run instead of
        // starting again at the seed. Each Init must also draw from the full pool, whatever the
        // run before used up.
        for (int run = 0; run < 20; run++)
        {
            manager.Init(data, null!);
            Assert.Equal(expected, manager.NumberOfQuestions);
            var titles = Drain(manager);
            Assert.Equal(expected, titles.Count);
            Assert.Equal(expected, titles.Distinct().Count());
            // Asking again past the end must keep giving null.
            Assert.Null(manager.NextQuestion());
            runs.Add(string.Join(",", titles));
        }
        // Ten over three has 720 ordered draws; twenty runs that all agree would mean no chance at all.
        if (poolSize == 10) Assert.True(runs.Count > 10, "runs barely differ: " + runs.Count);
    }

    [Fact]
    public void APreparedRunDrawsWhatAnUnpreparedOneWouldFromThePoolReadAtPreparing()
    {
        using var pool = new QuizTestPool();
        string original = QuizTestPool.File(QuizTestPool.Q("de1"), QuizTestPool.Q("de2"), QuizTestPool.Q("de3"), QuizTestPool.Q("de4"),
            QuizTestPool.Q("en1", "English"), QuizTestPool.Q("en2", "English"));
        pool.Write("a.json", original);
        var data = new QuizData { NumberOfQuestions = 3, Language = "German" };

        List<string> unprepared;
        using (var host = new HeadlessHost(seed: 7))
        {
            var manager = NewManager(host);
            manager.Init(data, null!);
            unprepared = Drain(manager);
        }
        // A second host with the same seed starts the random sequence over. The two draws can only
        // match if Prepare followed by Init uses chance exactly as Init alone does.
        using (var host = new HeadlessHost(seed: 7))
        {
            var manager = NewManager(host);
            manager.Prepare(data);
            // The file changes between Prepare and Init. If Init read the folder again, the run
            // would hold just "later".
            pool.Write("a.json", QuizTestPool.File(QuizTestPool.Q("later")));
            manager.Init(data, null!);
            Assert.Equal(unprepared, Drain(manager)); // the same draw, from the questions read at Prepare

            manager.Init(data, null!); // a second run reads afresh
            Assert.Equal(new[] { "later" }, Drain(manager));

            pool.Write("a.json", original);
            manager.Prepare(data);
            data.Language = "English"; // changed since: the pool is read again, in the new language
            manager.Init(data, null!);
            // Three questions are asked for but two are English, so both must come. They are
            // sorted because the order of the draw is random.
            Assert.Equal(new[] { "en1", "en2" }, Drain(manager).Order());
        }
        Assert.Equal(3, unprepared.Count);
        Assert.All(unprepared, t => Assert.StartsWith("de", t));
    }

    [Fact]
    public void CorrectAnswerLandsAtEachPlaceAboutEquallyOften()
    {
        using var pool = new QuizTestPool();
        using var host = new HeadlessHost(seed: 12345);
        var manager = NewManager(host);
        // Asking for the whole pool of 30 gives 30 placements per run, and so 3000 over the 100
        // runs. The allowed distance of 100 is nearly four standard deviations.
        var data = Pool(pool, 30, 30);
        var counts = new int[3];
        const int runs = 100;
        for (int run = 0; run < runs; run++)
        {
            manager.Init(data, null!);
            for (var q = manager.NextQuestion(); q != null; q = manager.NextQuestion())
            {
                Assert.Equal(3, q.Answers.Count);
                // QuizTestPool builds the right answer from the question text plus " richtig", so
                // the index can be checked without a separate list of solutions.
                Assert.Equal(q.Title + " richtig", q.Answers[q.CorrectAnswerIndex]);
                // The wrong answers keep their written order around the inserted right one.
                var wrong = q.Answers.Where((_, i) => i != q.CorrectAnswerIndex).ToArray();
                Assert.Equal(new[] { q.Title + " falsch 1", q.Title + " falsch 2" }, wrong);
                counts[q.CorrectAnswerIndex]++;
            }
        }
        // 3000 placements: expected 1000 each, standard deviation about 26.
        foreach (var c in counts) Assert.InRange(c, 900, 1100);
    }

    [Fact]
    public void AnswersAreCountedAndReportedOnQuitThenScreensHearOfIt()
    {
        using var pool = new QuizTestPool();
        using var host = new HeadlessHost(seed: 3);
        var manager = NewManager(host);
        var screen = manager.SceneObject.AddComponent<RecordingScreen>();
        manager.UIInterfaces = new QuizManagerUIInterface[] { screen };
        host.RunFrames(2); // registration runs every frame and must not add a screen twice

        var reported = new List<int>();
        // The callback writes to the screen's list too, which proves that the game gets the result
        // before the screens hear that the run is finished.
        manager.Init(Pool(pool, 5, 3), n => { reported.Add(n); screen.Calls.Add("reported " + n); });
        var q = manager.NextQuestion();
        Assert.NotNull(q);
        Assert.True(manager.QuestionAnswered(q.CorrectAnswerIndex));
        Assert.True(manager.QuestionAnswered(q.CorrectAnswerIndex)); // the screens lock this out, the manager does not
        Assert.False(manager.QuestionAnswered((q.CorrectAnswerIndex + 1) % 3));
        Assert.False(manager.QuestionAnswered(-1));
        // Of the four calls, the two with the right place count, even though they answer the same
        // question. The wrong place and -1 return false and leave the count alone.
        Assert.Equal(2, manager.NumberOfCorrectAnswers);

        manager.Quit(); // before all questions were asked
        Assert.Equal(new[] { 2 }, reported);
        Assert.Equal(new[] { "init 3", "reported 2", "finished" }, screen.Calls);

        manager.Init(Pool(pool, 5, 3), null!); // a new run starts fresh
        Assert.Equal(0, manager.NumberOfCorrectAnswers);
        Assert.Equal(3, manager.RemainingQuestions);
        // This run has no callback, so finishing it adds "finished" with no report before it.
        manager.FinishQuiz();
        Assert.Equal(new[] { "init 3", "reported 2", "finished", "init 3", "finished" }, screen.Calls);
    }

    [Fact]
    public void MissingQuizDataIsAnEmptyRunNotACrash()
    {
        using var host = new HeadlessHost();
        var manager = NewManager(host);
        Log.Clear();
        // Starting at -1 tells a reported zero apart from a callback that never ran.
        int reported = -1;
        manager.Init(null!, n => reported = n);
        Assert.Null(manager.NextQuestion());
        Assert.False(manager.QuestionAnswered(0));
        manager.Quit();
        Assert.Equal(0, reported);
        Assert.True(Log.Contains(LogLevel.Error, "QuizManager: Init without quiz data"));
    }
}
