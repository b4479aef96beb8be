/*
 * Supplies tests with their own quiz questions, as files under Quiz/Questions in a temporary root
 * or as texts registered under a path. Static builders make the JSON, which Write and Register
 * then put in place. Values are inserted without escaping, so they must not contain quotes or
 * backslashes.
 */
using Nerimo.Platform;

namespace Nerimo.Tests.Quiz;

/// <summary>A throw-away resources root with question files, restored on dispose.</summary>
internal sealed class QuizTestPool : IDisposable
{
    /// <summary>
    /// Read by the initialiser, before the constructor replaces the root.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;
    private readonly List<string> _registered = new();

    public string Dir { get; } = TestBed.NewTempDir("nerimo-quiz-");

    public QuizTestPool()
    {
        Directory.CreateDirectory(Path.Combine(Dir, "Quiz", "Questions"));
        Resources.Root = Dir;
        TestBed.QuietLog();
    }

    /// <summary>One question object of the JSON format.</summary>
    public static string Q(string question, string language = "German", string ignore = "", string? correct = null) =>
        "{\"Ignore\":\"" + ignore + "\",\"Question\":\"" + question + "\",\"Language\":\"" + language +
        "\",\"CorrectAnswer\":\"" + (correct ?? question + " richtig") + "\",\"WrongAnswer1\":\"" + question +
        " falsch 1\",\"WrongAnswer2\":\"" + question + " falsch 2\"}";

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why Write spells that out in full.
    /// Without arguments the result is a valid file with an empty list.
    /// </summary>
    public static string File(params string[] questions) => "{\"Questions\":[" + string.Join(",", questions) + "]}";

    /// <summary>A file of <paramref name="count"/> German questions named prefix0, prefix1, ...</summary>
    public static string Numbered(string prefix, int count)
    {
        var qs = new string[count];
        for (int i = 0; i < count; i++) qs[i] = Q(prefix + i);
        return File(qs);
    }

    public void Write(string name, string text) =>
        System.IO.File.WriteAllText(Path.Combine(Dir, "Quiz", "Questions", name), text);

    public void Register(string path, string text)
    {
        Resources.Register(path, text);
        _registered.Add(path);
    }

    public void Dispose()
    {
        foreach (var p in _registered) Resources.Unregister(p);
        // The root is put back before the folder is deleted, so it does not point at a missing
        // directory.
        Resources.Root = _oldRoot;
        TestBed.DeleteDir(Dir);
    }
}
