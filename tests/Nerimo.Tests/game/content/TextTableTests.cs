/*
 * Checks that the rows of the shipped text table are complete, uniquely keyed and consistent
 * between German and English. Both tests get their data from Rows, which parses the file anew on a
 * call, and gather the faulty keys for one message.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Nerimo.Tests.Game.Content;

/// <summary>Checks the shipped table of player texts as the build copies it.</summary>
public class TextTableTests
{
    private static List<(string Key, string German, string English)> Rows()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "Texts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var rows = new List<(string, string, string)>();
        // GetProperty throws when a column is missing, so such a row fails here, before its text
        // is looked at.
        foreach (var row in doc.RootElement.GetProperty("Loca").EnumerateArray())
            rows.Add((row.GetProperty("key").GetString()!, row.GetProperty("German").GetString()!, row.GetProperty("English").GetString()!));
        return rows;
    }

    [Fact]
    public void EveryKeyIsUniqueAndHasBothTexts()
    {
        var rows = Rows();
        var bad = rows.Where(r => string.IsNullOrWhiteSpace(r.Key) || string.IsNullOrWhiteSpace(r.German) || string.IsNullOrWhiteSpace(r.English)
                                  || r.German != r.German.Trim() || r.English != r.English.Trim())
            .Select(r => r.Key).ToList();
        Assert.True(bad.Count == 0, "incomplete rows: " + string.Join(", ", bad));
        // Grouping respects case, so "Start" and "start" are two keys.
        var twice = rows.GroupBy(r => r.Key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "keys given twice: " + string.Join(", ", twice));
    }

    [Fact]
    public void BothLanguagesCarryTheSamePlaceHolders()
    {
        // "{0}" and "#1#" are filled in by the screens; a translation without one loses a number.
        var holder = new Regex(@"\{\d\}|#\d#|#");
        // Sorting lets a translation change the word order: "{1} of {0}" and "{0}/{1}" both give
        // "{0} {1}". Repeats are kept, so a holder used twice in one language must appear twice in
        // the other.
        static string Holders(Regex r, string s) => string.Join(" ", r.Matches(s).Select(m => m.Value).OrderBy(v => v, StringComparer.Ordinal));
        var bad = Rows().Where(r => Holders(holder, r.German) != Holders(holder, r.English)).Select(r => r.Key).ToList();
        Assert.True(bad.Count == 0, "place holders differ: " + string.Join(", ", bad));
    }
}
