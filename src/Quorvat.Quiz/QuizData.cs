using System.Text.Json;
using Nerimo.Platform;

namespace com.quorvat.tools.quiz;

/// <summary>
/// Configuration of one quiz: how many questions a run asks and where the pool comes from —
/// the question files of a resource folder, or one JSON text resource.
/// </summary>
public class QuizData
{
    /// <summary>Questions asked per run (fewer when the pool is smaller).</summary>
    public int NumberOfQuestions = 3;

    /// <summary>Resource folder of question files; used when <see cref="JsonQuestions"/> is not set.</summary>
    public string ResourceFolder = "Quiz/Questions";

    /// <summary>Resource path of one JSON question text; when set, the pool is read from it instead.</summary>
    public string? JsonQuestions;

    /// <summary>
    /// Language name the pool is limited to ("German", "English"). Empty: the device language,
    /// so that a run never mixes languages.
    /// </summary>
    public string Language = "";

    /// <summary>Root object of a JSON question file.</summary>
    public class JSONData
    {
        public QuestionData.JSONData[]? Questions;
    }

    /// <summary>The whole pool in the quiz language, built anew on every read.</summary>
    public List<QuestionData> Questions =>
        string.IsNullOrEmpty(JsonQuestions) ? QuestionsFromResources(QuizLanguage) : QuestionsFromJSON(QuizLanguage);

    /// <summary>The language the pool is filtered by: <see cref="Language"/>, else the device's (unknown counts as English).</summary>
    public string QuizLanguage
    {
        get
        {
            if (!string.IsNullOrEmpty(Language)) return Language;
            var device = Application.SystemLanguage;
            return (device == SystemLanguage.Unknown ? SystemLanguage.English : device).ToString();
        }
    }

    /// <summary>Every question of the resource folder, all languages.</summary>
    public List<QuestionData> QuestionsFromResources() => QuestionsFromResources("");

    /// <summary>
    /// Every question of the resource folder's files in file order: question files in the JSON format
    /// (filtered like <see cref="QuestionsFromJSON(string)"/>) and single question records. A file
    /// that does not parse is logged by name and adds nothing.
    /// </summary>
    public List<QuestionData> QuestionsFromResources(string language)
    {
        var list = new List<QuestionData>();
        foreach (var file in Resources.LoadAllTexts(ResourceFolder) ?? new List<KeyValuePair<string, string>>())
            ReadQuestionFile(ResourceFolder + "/" + file.Key, file.Value, language, list);
        return list;
    }

    /// <summary>The questions of <see cref="JsonQuestions"/>, all languages.</summary>
    public List<QuestionData> QuestionsFromJSON() => QuestionsFromJSON("");

    /// <summary>
    /// The questions of <see cref="JsonQuestions"/> in file order whose Ignore is empty and, when
    /// <paramref name="language"/> is not empty, whose Language equals it exactly.
    /// </summary>
    public List<QuestionData> QuestionsFromJSON(string language)
    {
        var list = new List<QuestionData>();
        if (string.IsNullOrEmpty(JsonQuestions)) return list;
        var text = Resources.LoadText(JsonQuestions);
        if (text == null)
        {
            Log.Error("QuizData: question text not found: " + JsonQuestions);
            return list;
        }
        ReadQuestionFile(JsonQuestions, text, language, list);
        return list;
    }

    /// <summary>
    /// Reads one question text into <paramref name="into"/>: a JSON question file, or a single
    /// question record (no language, so never filtered). Bad text is logged with <paramref name="name"/>.
    /// </summary>
    public static void ReadQuestionFile(string name, string text, string language, List<QuestionData> into)
    {
        JSONData? data;
        QuestionData? single = null;
        try
        {
            data = JsonRecord.FromJson<JSONData>(text);
            if (data?.Questions == null && IsQuestionRecord(text))
                single = JsonRecord.FromJson<QuestionData>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("QuizData: question file " + name + " is not valid JSON: " + e.Message);
            return;
        }
        if (single != null)
        {
            if (string.IsNullOrEmpty(single.Question) || string.IsNullOrEmpty(single.CorrectAnswer))
                Log.Warning("QuizData: question file " + name + " has no question or no correct answer; left out");
            else
            {
                single.FalseAnswers ??= Array.Empty<string>();
                into.Add(single);
            }
            return;
        }
        if (data?.Questions == null)
        {
            Log.Error("QuizData: question file " + name + " has no Questions");
            return;
        }
        for (int i = 0; i < data.Questions.Length; i++)
        {
            var q = data.Questions[i];
            if (q == null || !string.IsNullOrEmpty(q.Ignore)) continue;
            if (!string.IsNullOrEmpty(language) && q.Language != language) continue;
            if (string.IsNullOrEmpty(q.Question) || string.IsNullOrEmpty(q.CorrectAnswer))
            {
                Log.Warning("QuizData: question " + i + " of " + name + " has no question or no correct answer; left out");
                continue;
            }
            into.Add(new QuestionData
            {
                Question = q.Question,
                CorrectAnswer = q.CorrectAnswer,
                FalseAnswers = WrongAnswers(q),
            });
        }
    }

    private static bool IsQuestionRecord(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("CorrectAnswer", out _);
    }

    // An empty wrong answer would be a blank button; a question may well have only one wrong answer.
    private static string[] WrongAnswers(QuestionData.JSONData q)
    {
        bool first = !string.IsNullOrEmpty(q.WrongAnswer1), second = !string.IsNullOrEmpty(q.WrongAnswer2);
        if (first && second) return new[] { q.WrongAnswer1, q.WrongAnswer2 };
        if (first) return new[] { q.WrongAnswer1 };
        if (second) return new[] { q.WrongAnswer2 };
        return Array.Empty<string>();
    }
}
