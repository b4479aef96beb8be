/*
 * Checks the shipped question files for encoding, structure, length, language and repetition.
 * LoadPool turns the folder into Entry records and stops at the first structural error, naming the
 * file and position. The tests query the shared lazy Pool, gather the offending texts in a list
 * and report them together, so one run shows the whole extent of a problem.
 */
using System.Text;
using System.Text.Json;
using Xunit;

namespace Nerimo.Tests.Game.Content;

/// <summary>Checks the shipped quiz question files as the build copies them.</summary>
public class QuizContentTests
{
    private const int MaxQuestionLength = 110;
    private const int MaxAnswerLength = 40;
    private const int MinQuestionsPerLanguage = 20;

    private static readonly string[] Keys =
        { "Ignore", "Question", "Language", "CorrectAnswer", "WrongAnswer1", "WrongAnswer2" };

    private static readonly string[] Languages = { "German", "English" };

    // Parsed once; a broken file makes every test fail with its name in the message.
    private static readonly Lazy<List<Entry>> Pool = new(LoadPool);

    private sealed record Entry(string Where, Dictionary<string, string> Fields)
    {
        /// <summary>
        /// The lookup needs no check of its own, because LoadPool rejects an entry that lacks one
        /// of the Keys.
        /// </summary>
        public string this[string key] => Fields[key];
        public string[] Answers => new[] { this["CorrectAnswer"], this["WrongAnswer1"], this["WrongAnswer2"] };
        /// <summary>
        /// Whatever text stands in Ignore switches the entry off, even "false" or a single space.
        /// </summary>
        public bool IsActive => this["Ignore"].Length == 0;
    }

    private static string QuestionsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Quiz", "Questions");

    private static List<Entry> LoadPool()
    {
        Assert.True(Directory.Exists(QuestionsFolder), "question folder not copied to the build: " + QuestionsFolder);
        var files = Directory.GetFiles(QuestionsFolder);
        Assert.NotEmpty(files);

        // Strict decoding: a file saved in a legacy code page would otherwise turn umlauts into U+FFFD silently.
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var entries = new List<Entry>();
        // Directory listings come in no fixed order; sorting by ordinal value gives the same pool
        // and the same messages on different machines.
        foreach (var file in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            string text;
            try
            {
                // GetString keeps a byte order mark as a character and JsonDocument then refuses
                // the text, so the files must be stored without one.
                text = utf8.GetString(File.ReadAllBytes(file));
            }
            catch (DecoderFallbackException ex)
            {
                // The decoder's message does not know the file, so its name is put in front and
                // the first exception is kept as the inner one.
                throw new InvalidDataException(name + ": not UTF-8 (" + ex.Message + ")", ex);
            }
            using var doc = JsonDocument.Parse(text);
            // This must come before TryGetProperty, which throws on an element that is not an
            // object instead of returning false.
            Assert.True(doc.RootElement.ValueKind == JsonValueKind.Object, name + ": root is not an object");
            Assert.True(doc.RootElement.TryGetProperty("Questions", out var questions)
                        && questions.ValueKind == JsonValueKind.Array, name + ": no Questions array");
            Assert.True(questions.GetArrayLength() > 0, name + ": Questions is empty");

            var index = 0;
            foreach (var item in questions.EnumerateArray())
            {
                // The position counts from zero: the third question of a file is shown as [2].
                var where = name + "[" + index++ + "]";
                Assert.True(item.ValueKind == JsonValueKind.Object, where + ": not an object");
                var fields = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var prop in item.EnumerateObject())
                {
                    // A misspelt key would be dropped silently by the record reader and leave an empty field.
                    Assert.True(Array.IndexOf(Keys, prop.Name) >= 0, where + ": unknown key " + prop.Name);
                    Assert.True(prop.Value.ValueKind == JsonValueKind.String, where + ": " + prop.Name + " is not a string");
                    // Enumerating a JSON object yields a repeated key twice, so the failed TryAdd
                    // reveals a duplicate that a plain assignment would overwrite. GetString also
                    // copies the text out of the document, which is disposed before the entries
                    // are used.
                    Assert.True(fields.TryAdd(prop.Name, prop.Value.GetString()!), where + ": duplicate key " + prop.Name);
                }
                // With unknown and repeated keys refused above, this leaves an entry with exactly
                // the six Keys.
                foreach (var key in Keys)
                    Assert.True(fields.ContainsKey(key), where + ": missing key " + key);
                entries.Add(new Entry(where, fields));
            }
        }
        return entries;
    }

    [Theory]
    [InlineData("German")]
    [InlineData("English")]
    public void EachLanguagesPoolIsLargeEnoughForManyRuns(string language)
    {
        // Ignored entries do not count towards the minimum.
        var count = Pool.Value.Count(e => e.IsActive && e["Language"] == language);
        Assert.True(count >= MinQuestionsPerLanguage, $"only {count} active {language} questions, want {MinQuestionsPerLanguage}");
    }

    [Fact]
    public void NegativeNumbersUseTheMinusSign()
    {
        // "-2 °C" with a hyphen reads as a dash and may break after it; the minus sign does neither.
        var hyphen = new System.Text.RegularExpressions.Regex(@"(^|\s)-\d");
        // The pattern wants the hyphen at the start or after white space and directly before a
        // digit: "-2 °C" and "at -5" are reported, "10-20" is not.
        var bad = Pool.Value.SelectMany(e => e.Answers.Append(e["Question"]).Where(t => hyphen.IsMatch(t)).Select(t => e.Where + ": " + t)).ToList();
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    [Fact]
    public void EveryQuestionNamesAKnownLanguage()
    {
        var bad = Pool.Value.Where(e => Array.IndexOf(Languages, e["Language"]) < 0)
            .Select(e => e.Where + ": '" + e["Language"] + "'").ToList();
        Assert.True(bad.Count == 0, "unknown language: " + string.Join("; ", bad));
    }

    [Fact]
    public void TextsAreFilledTrimmedAndFitTheButtons()
    {
        var bad = new List<string>();
        // Ignored entries are measured too, so clearing Ignore later cannot bring in a text that
        // is too long.
        foreach (var e in Pool.Value)
        {
            CheckText(e.Where + " question", e["Question"], MaxQuestionLength, bad);
            foreach (var answer in e.Answers)
                CheckText(e.Where + " answer", answer, MaxAnswerLength, bad);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void AnswersOfAQuestionAreDistinct()
    {
        // The answers "Glas", "glas " and "Papier" normalize to two distinct texts out of three,
        // so the entry is reported.
        var bad = Pool.Value
            .Where(e => e.Answers.Select(Normalize).Distinct().Count() != e.Answers.Length)
            .Select(e => e.Where + ": " + string.Join(" | ", e.Answers)).ToList();
        Assert.True(bad.Count == 0, "repeated answers: " + string.Join("; ", bad));
    }

    [Fact]
    public void NoQuestionIsAskedTwice()
    {
        // The language is part of the group key, so a wording shared by two languages is no
        // duplicate.
        var bad = Pool.Value
            .GroupBy(e => e["Language"] + "\n" + Normalize(e["Question"]))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(", ", g.Select(e => e.Where)) + ": " + g.First()["Question"]).ToList();
        Assert.True(bad.Count == 0, "duplicate questions: " + string.Join("; ", bad));
    }

    /// <summary>
    /// Adds at most one message for a text. Blank and null are sorted out first, since Trim and
    /// Length would throw on null. A text of exactly max characters passes.
    /// </summary>
    private static void CheckText(string where, string text, int max, List<string> bad)
    {
        if (string.IsNullOrWhiteSpace(text))
            bad.Add(where + " is empty");
        else if (text != text.Trim())
            bad.Add(where + " has surrounding spaces: '" + text + "'");
        else if (text.Length > max)
            bad.Add($"{where} longer than {max}: '{text}' ({text.Length})");
    }

    // Differences in case or spacing alone do not make two texts different to the player.
    private static string Normalize(string text) =>
        string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)).ToLowerInvariant();
}
