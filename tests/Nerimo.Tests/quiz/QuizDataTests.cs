/*
 * Exercises how QuizData turns question JSON into a filtered list, either from the files of a
 * resource folder or from one registered text named by JsonQuestions. Tests that need their own
 * questions create a QuizTestPool before reading, because the pool moves the resources root to a
 * temporary folder. Faulty input is expected to shorten or empty the list and leave a log entry,
 * so those tests check the list and the log together.
 */
using com.quorvat.tools.quiz;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Quiz;

public class QuizDataTests
{
    [Fact]
    public void DefaultsAreAQuizOfThreeFromTheQuestionFolder()
    {
        var data = new QuizData();
        Assert.Equal(3, data.NumberOfQuestions);
        Assert.Equal("Quiz/Questions", data.ResourceFolder);
        Assert.Null(data.JsonQuestions);
    }

    [Fact]
    public void ShippedFolderGivesTheGermanPoolWithoutErrors()
    {
        // The log is shared between tests, so entries left by an earlier one could fail the
        // warning check at the end.
        Log.Clear();
        var german = new QuizData { Language = "German" }.Questions;
        var all = new QuizData().QuestionsFromResources();
        Assert.True(german.Count >= 20, "German pool: " + german.Count);
        // Reading without a language has to give more than the German pool, which shows that the
        // folder holds questions the language filter drops.
        Assert.True(all.Count > german.Count);
        Assert.All(german, q => Assert.Equal(2, q.FalseAnswers.Length));
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void FolderPoolReadsEveryFileAndSkipsABrokenOneByName()
    {
        using var pool = new QuizTestPool();
        // a2 falls out through its non-empty Ignore and c2 through its language. B breaks off
        // inside an object, D is a bare question without a Questions list, and E has neither form.
        // That leaves one question each from A, C and D, in the order of the file names.
        pool.Write("A.json", QuizTestPool.File(QuizTestPool.Q("a1"), QuizTestPool.Q("a2", ignore: "alt")));
        pool.Write("B.json", "{\"Questions\":[{\"Question\":");
        pool.Write("C.json", QuizTestPool.File(QuizTestPool.Q("c1"), QuizTestPool.Q("c2", "English")));
        pool.Write("D.json", "{\"Question\":\"d1\",\"CorrectAnswer\":\"ja\",\"FalseAnswers\":[\"nein\"]}");
        pool.Write("E.json", "{\"Title\":\"no questions here\"}");

        var questions = new QuizData { Language = "German" }.Questions;

        Assert.Equal(new[] { "a1", "c1", "d1" }, questions.Select(q => q.Question));
        Assert.Equal(new[] { "a1 falsch 1", "a1 falsch 2" }, questions[0].FalseAnswers);
        Assert.Equal("a1 richtig", questions[0].CorrectAnswer);
        Assert.Equal(new[] { "nein" }, questions[2].FalseAnswers);
        Assert.True(Log.Contains(LogLevel.Error, "Quiz/Questions/B"));
        Assert.True(Log.Contains(LogLevel.Error, "Quiz/Questions/E"));
        Assert.False(Log.Contains(LogLevel.Error, "Quiz/Questions/A"));
    }

    /// <summary>
    /// The question "lower" has the language "german": it passes the empty filter but not "German",
    /// so case counts. A language without questions gives an empty list, with no fallback to
    /// another one.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "de1", "en1", "de2", "lower" })]
    [InlineData("German", new[] { "de1", "de2" })]
    [InlineData("English", new[] { "en1" })]
    [InlineData("French", new string[0])]
    public void JsonPoolKeepsFileOrderAndFiltersIgnoredAndLanguage(string language, string[] expected)
    {
        using var pool = new QuizTestPool();
        pool.Register("Test/Pool", QuizTestPool.File(
            QuizTestPool.Q("de1"), QuizTestPool.Q("en1", "English"), QuizTestPool.Q("skip", ignore: "x"),
            QuizTestPool.Q("de2"), QuizTestPool.Q("lower", "german")));
        var data = new QuizData { JsonQuestions = "Test/Pool" };

        Assert.Equal(expected, data.QuestionsFromJSON(language).Select(q => q.Question));
    }

    /// <summary>
    /// A configured language wins over the device. With none configured, a German device gets
    /// German, and an unknown device language ends at English.
    /// </summary>
    [Theory]
    [InlineData("German", SystemLanguage.English, "de1")]
    [InlineData("", SystemLanguage.German, "de1")]
    [InlineData("", SystemLanguage.English, "en1")]
    [InlineData("", SystemLanguage.Unknown, "en1")]
    public void PoolIsInTheConfiguredOrElseTheDeviceLanguage(string configured, SystemLanguage device, string only)
    {
        using var pool = new QuizTestPool();
        pool.Register("Test/Pool", QuizTestPool.File(QuizTestPool.Q("de1"), QuizTestPool.Q("en1", "English")));
        // The device language is static, so the finally block puts it back even when the assertion
        // throws.
        var old = Application.SystemLanguage;
        try
        {
            Application.SystemLanguage = device;
            var data = new QuizData { JsonQuestions = "Test/Pool", Language = configured };
            Assert.Equal(new[] { only }, data.Questions.Select(q => q.Question));
        }
        finally { Application.SystemLanguage = old; }
    }

    /// <summary>
    /// "[1,2]" parses as JSON but is an array where an object is needed, and it is reported with
    /// the same message as unreadable text.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "is not valid JSON")]
    [InlineData("[1,2]", "is not valid JSON")]
    [InlineData("{\"Other\":[]}", "has no Questions")]
    public void BadJsonTextGivesAnEmptyPoolAndAnErrorNamingIt(string text, string message)
    {
        using var pool = new QuizTestPool();
        pool.Register("Test/Bad", text);
        Assert.Empty(new QuizData { JsonQuestions = "Test/Bad" }.Questions);
        Assert.True(Log.Contains(LogLevel.Error, "Test/Bad " + message));
    }

    [Fact]
    public void MissingTextAndIncompleteQuestionsAreLoggedNotCrashed()
    {
        using var pool = new QuizTestPool();
        Assert.Empty(new QuizData { JsonQuestions = "Test/Nowhere" }.Questions);
        Assert.True(Log.Contains(LogLevel.Error, "Test/Nowhere"));

        // The first question lacks its right answer and is dropped with a warning that counts from
        // zero. The second has a single wrong answer and is kept, with a FalseAnswers array of
        // length one.
        pool.Register("Test/Half", "{\"Questions\":[{\"Question\":\"ohne Antwort\"},{\"Question\":\"eine\",\"CorrectAnswer\":\"ja\",\"WrongAnswer1\":\"nein\"}]}");
        var list = new QuizData { JsonQuestions = "Test/Half" }.QuestionsFromJSON();
        Assert.Equal("eine", Assert.Single(list).Question);
        Assert.Equal(new[] { "nein" }, list[0].FalseAnswers);
        Assert.True(Log.Contains(LogLevel.Warning, "question 0 of Test/Half"));
    }
}
