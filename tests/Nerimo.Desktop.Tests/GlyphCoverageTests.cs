/*
 * Gathers texts from three sources and looks up each character in the font cache: string values in
 * the JSON files under assets, the public static fields of ScoreTexts, and the UiText components
 * of a scene loaded without a window. Each text carries a label of its source, so a failure names
 * the place as well as the code point.
 */
using System.Reflection;
using System.Text.Json;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>Every character a player can meet has a glyph in the window's font atlases (a missing one draws as "?").</summary>
public sealed class GlyphCoverageTests
{
    [Fact]
    public void TextsOfTheSceneTheContentAndTheScoreLinesAreAllDrawable()
    {
        var texts = new List<(string Where, string Text)>();

        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json", SearchOption.AllDirectories))
            CollectStrings(JsonDocument.Parse(File.ReadAllText(file)).RootElement, Path.GetFileName(file), texts);

        foreach (var field in typeof(ScoreTexts).GetFields(BindingFlags.Public | BindingFlags.Static))
            texts.Add(("ScoreTexts." + field.Name, Convert.ToString(field.GetValue(null)) ?? ""));

        var dir = Directory.CreateTempSubdirectory("nerimo-glyphs-").FullName;
        try
        {
            Log.ToConsole = false;
            using var host = new HeadlessHost(dir);
            GameBootstrap.LoadScene(host.Engine, new GameOptions { DataDir = dir, Seed = 1 });
            host.RunFrames(5);
            foreach (var root in host.Engine.Roots)
                foreach (var t in root.SceneObject.GetComponentsInChildren<UiText>(includeInactive: true))
                    texts.Add((t.Name ?? "?", t.Text ?? ""));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        // Without this floor, a wrong folder or an empty scene would find nothing missing and
        // pass.
        Assert.True(texts.Count > 50, "too few texts found: " + texts.Count);
        // Runes are compared rather than chars, so a surrogate pair counts as one code point.
        // Values below 32, such as line breaks, are skipped.
        var missing = new List<string>();
        foreach (var (where, text) in texts)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && !RaylibFontCache.Covers(rune.Value))
                    missing.Add(where + ": U+" + rune.Value.ToString("X4") + " in \"" + text + "\"");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct().Take(20)));
    }

    /// <summary>
    /// Walks the JSON tree and keeps string values only: {"a":["x",{"b":"y"}],"n":3} adds x and y,
    /// while property names and numbers are passed over.
    /// </summary>
    private static void CollectStrings(JsonElement e, string where, List<(string, string)> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add((where, e.GetString() ?? "")); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) CollectStrings(x, where, into); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) CollectStrings(p.Value, where, into); break;
        }
    }
}
