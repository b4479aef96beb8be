/*
 * Checks the collection helpers: random picks and shuffles, weighted and threshold lookups,
 * fallbacks, array editing, conversions and dictionary extensions. The random tests seed the
 * shared GameRandom first, so a failure can be repeated, and loop over many seeds or draws where
 * one result would prove little. The editing helpers replace the array through a ref parameter, so
 * those tests compare the variable after the call. Fallbacks use a value absent from the input,
 * which shows that the fallback was taken.
 */
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace Nerimo.Tests.Toolkit;

// Seeds the shared generator; kept out of parallel runs with other tests that draw from it.
[Collection("GameRandom")]
public class CollectionToolsTests
{
    /// <summary>
    /// Distinct and in sorted order: a sorted result that equals this array has lost and doubled
    /// nothing.
    /// </summary>
    private static readonly string[] Five = { "a", "b", "c", "d", "e" };

    /// <summary>
    /// The count is held between 0 and the size of the source: 9 from five elements gives 5, and -1
    /// gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void RandomAggregateDrawsDistinctPositions(int elementCount, int expectedCount)
    {
        for (int seed = 0; seed < 50; seed++)
        {
            GameRandom.Seed(seed);
            var drawn = CollectionTools.RandomAggregate(Five, elementCount);
            Assert.Equal(expectedCount, drawn.Count);
            Assert.Equal(expectedCount, drawn.Distinct().Count());
            Assert.All(drawn, x => Assert.Contains(x, Five));
        }
        // Equal elements at different positions can both come out.
        Assert.Equal(new[] { 1, 1 }, CollectionTools.RandomAggregate(new[] { 1, 1 }, 2));
    }

    [Fact]
    public void RandomSubsetHonoursDistinct()
    {
        GameRandom.Seed(7);
        var withRepeats = CollectionTools.GetRandomSubset(Five, 12, false);
        Assert.Equal(12, withRepeats.Count);
        // Twelve draws from five values must repeat, so this holds for any seed.
        Assert.True(withRepeats.Distinct().Count() < 12);

        var distinct = CollectionTools.GetRandomSubset(Five, 12, true);
        // With distinct set, the 12 is cut to the five elements there are, so all of them come out
        // in some order.
        Assert.Equal(Five.OrderBy(x => x), distinct.OrderBy(x => x));
        Assert.Empty(CollectionTools.GetRandomSubset(Array.Empty<string>(), 3, false));
    }

    [Fact]
    public void RandomizeListInPlaceKeepsElementsAndReturnsTheSameOrder()
    {
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 200; seed++)
        {
            GameRandom.Seed(seed);
            var list = new List<string>(Five);
            // With false the given list itself is shuffled, and the result is a second list in the
            // same order. With true, further down, the given list keeps its order.
            var result = CollectionTools.RandomizeList(list, false);
            Assert.Equal(list, result);
            Assert.NotSame(list, result);
            Assert.Equal(Five, list.OrderBy(x => x));
            orders.Add(string.Concat(list));

            var untouched = new List<string>(Five);
            var fresh = CollectionTools.RandomizeList(untouched, true);
            Assert.Equal(Five, untouched);
            Assert.Equal(Five, fresh.OrderBy(x => x));
        }
        // 120 orders exist; a working shuffle reaches most of them in 200 runs.
        Assert.True(orders.Count > 80, "orders seen: " + orders.Count);
    }

    /// <summary>
    /// A shuffle that removed elements by equality could drop one object and return the other
    /// twice. Twin makes all its instances equal, and the checks compare references because Equals
    /// could not tell a from b.
    /// </summary>
    [Fact]
    public void RandomizeListKeepsEachOfEqualButDistinctObjects()
    {
        var a = new Twin();
        var b = new Twin();
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.Seed(seed);
            var shuffled = CollectionTools.RandomizeList(new List<Twin> { a, b }, true);
            Assert.Contains(shuffled, x => ReferenceEquals(x, a));
            Assert.Contains(shuffled, x => ReferenceEquals(x, b));
        }
    }

    private sealed class Twin
    {
        public override bool Equals(object? obj) => obj is Twin;
        public override int GetHashCode() => 1;
    }

    /// <summary>
    /// The odds are relative weights: 1, 0 and 3 add up to 4, so a is expected in 25 % of the
    /// draws, b in none and c in 75 %. At 8000 draws the spread is about half a percent, so a
    /// margin of 3 percent is wide.
    /// </summary>
    [Fact]
    public void WeightedPickFollowsTheOdds()
    {
        GameRandom.Seed(42);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        const int draws = 8000;
        for (int i = 0; i < draws; i++)
            counts[CollectionTools.RandomElement(new[] { "a", "b", "c" }, new[] { 1f, 0f, 3f }, "none")]++;
        Assert.Equal(0, counts["b"]);
        Assert.InRange(counts["a"] / (double)draws, 0.22, 0.28);
        Assert.InRange(counts["c"] / (double)draws, 0.72, 0.78);
    }

    [Fact]
    public void CountMismatchWarnsAndFallsBack()
    {
        // Counted before and after, because the log may already hold the same warning; the
        // difference shows that this call wrote exactly one.
        int before = Log.Count(LogLevel.Warning, "EngineTools.RandomElement: List element count differs from odds count");
        Assert.Equal("d", CollectionTools.RandomElement(new[] { "a", "b" }, new[] { 1f }, "d"));
        Assert.Equal(before + 1, Log.Count(LogLevel.Warning, "EngineTools.RandomElement: List element count differs from odds count"));

        Assert.Equal("d", CollectionTools.ElementFromGradient(new[] { "a" }, new[] { 1f, 2f }, 0f, true, "d"));
        Assert.True(Log.Contains(LogLevel.Warning, "EngineTools.ElementFromGradient: List element count differs from values count"));
        // Two empty inputs agree in count, yet there is nothing to pick, so the fallback is
        // returned here as well.
        Assert.Equal("d", CollectionTools.ElementFromGradient(Array.Empty<string>(), Array.Empty<float>(), 0f, true, "d"));
    }

    /// <summary>
    /// With raising values 0, 10, 20 the result is the last element whose value is not above the
    /// threshold: 5 gives A, and exactly 10 already gives B. A threshold below all values still
    /// gives the first element. With falling values 20, 10, 0 it is the last element whose value is
    /// not below the threshold, so 15 gives A and -1 gives C.
    /// </summary>
    [Theory]
    [InlineData(5f, true, "A")]
    [InlineData(10f, true, "B")]
    [InlineData(25f, true, "C")]
    [InlineData(-100f, true, "A")]
    [InlineData(15f, false, "A")]
    [InlineData(5f, false, "B")]
    [InlineData(-1f, false, "C")]
    public void ElementFromGradient(float threshold, bool raising, string expected)
    {
        float[] values = raising ? new[] { 0f, 10f, 20f } : new[] { 20f, 10f, 0f };
        Assert.Equal(expected, CollectionTools.ElementFromGradient(new[] { "A", "B", "C" }, values, threshold, raising, "none"));
    }

    [Fact]
    public void LookupsWithFallbacks()
    {
        string[] abc = { "a", "b", "c" };
        Assert.Equal("c", CollectionTools.GetElementAtOrLast(7, abc));
        Assert.Equal("b", CollectionTools.GetElementAtOrLast(1, abc));
        Assert.Equal("d", CollectionTools.GetElementAtOrDefault(3, abc, "d"));
        // Select yields a sequence without an indexer, so the lookup must also work by walking
        // through it.
        Assert.Equal("c", CollectionTools.GetElementAtOrDefault(2, abc.Select(x => x), "d"));
        Assert.Equal("d", CollectionTools.GetElementAtOrDefault(-1, abc, "d"));
        // All the values are -5, so a maximum that started from 0 or took in the fallback 99 would
        // be wrong.
        Assert.Equal(-5, CollectionTools.Max(abc, x => -x.Length * 5, 99));
        Assert.Equal(99, CollectionTools.Max(Array.Empty<string>(), x => x.Length, 99));
        Assert.Null(CollectionTools.GetRandomElement<string>(null!));
        Assert.Equal("z", CollectionTools.RandomElement(new List<string>(), "z"));
    }

    /// <summary>
    /// The number in each row is an index for remove and insertAt, a character for beforeElement,
    /// and unused elsewhere. An insert index equal to the length appends, while a larger one leaves
    /// the array as it was, as does removing at 5 from three elements. If the character to insert
    /// before is missing, the new one goes to the end. Of several matches, removeFirst takes out
    /// just the first: abab becomes aab.
    /// </summary>
    [Theory]
    [InlineData("remove", "abc", "b", 1, "ac")]
    [InlineData("insertAt", "ac", "b", 1, "abc")]
    [InlineData("insertAt", "ac", "b", 2, "acb")]
    [InlineData("insertAt", "ac", "b", 3, "ac")]
    [InlineData("before", "ac", "b", 0, "bac")]
    [InlineData("beforeElement", "ac", "b", 'c', "abc")]
    [InlineData("beforeElement", "ac", "b", 'x', "acb")]
    [InlineData("behind", "ac", "b", 0, "acb")]
    [InlineData("removeFirst", "abab", "b", 0, "aab")]
    [InlineData("removeFirst", "aa", "b", 0, "aa")]
    [InlineData("remove", "abc", "", 5, "abc")]
    public void ArrayEditing(string op, string start, string element, int arg, string expected)
    {
        char[] array = start.ToCharArray();
        // A row without an element needs some character here; the remove case does not use it.
        char e = element.Length > 0 ? element[0] : ' ';
        switch (op)
        {
            case "remove": CollectionTools.Array_RemoveElement(ref array, arg); break;
            case "insertAt": CollectionTools.Array_InsertElementAt(ref array, e, arg); break;
            case "before": CollectionTools.Array_InsertElementBefore(ref array, e); break;
            case "beforeElement": CollectionTools.Array_InsertElementBefore(ref array, e, (char)arg); break;
            case "behind": CollectionTools.Array_InsertElementBehind(ref array, e); break;
            case "removeFirst": CollectionTools.Array_RemoveFirstElement(ref array, e); break;
        }
        Assert.Equal(expected, new string(array));
    }

    /// <summary>
    /// The copy overwrites from the target index and lengthens the array when needed: xyz at 1 in
    /// ab gives axyz. Asking for 3 characters from source index 1 would need four in the source, so
    /// the call returns false and changes nothing. A target index past the end leaves a gap of zero
    /// characters, as in the last row.
    /// </summary>
    [Theory]
    [InlineData("ab", "xyz", 1, 0, 3, true, "axyz")]
    [InlineData("ab", "xyz", 1, 1, 3, false, "ab")]
    [InlineData("abcde", "xy", 1, 0, 2, true, "axyde")]
    [InlineData("a", "xyz", 3, 1, 2, true, "a\0\0yz")]
    public void InsertArrayAtOverwritesAndLengthens(string dest, string src, int destIndex, int srcIndex, int length, bool ok, string expected)
    {
        char[] array = dest.ToCharArray();
        Assert.Equal(ok, CollectionTools.Array_InsertArrayAt(ref array, src.ToCharArray(), destIndex, srcIndex, length));
        Assert.Equal(expected, new string(array));
    }

    [Fact]
    public void ShortInsertArrayAtForms()
    {
        char[] whole = "ab".ToCharArray();
        // Without a source index and length the whole source is copied.
        CollectionTools.Array_InsertArrayAt(ref whole, "xyz".ToCharArray(), 1);
        Assert.Equal("axyz", new string(whole));

        // The four-argument form copies from the source index to the end of the source.
        char[] tail = "ab".ToCharArray();
        CollectionTools.Array_InsertArrayAt(ref tail, "xyz".ToCharArray(), 1, 1);
        Assert.Equal("ayz", new string(tail));
    }

    [Fact]
    public void ConversionsAndComparison()
    {
        Assert.Equal(new[] { "a", "b", "c" }, CollectionTools.ListFromArrays(new[] { new[] { "a", "b" }, new[] { "b", "c" } }, true));
        Assert.Equal(new[] { "a", "b", "b", "c" }, CollectionTools.ListFromArrays(new[] { new[] { "a", "b" }, new[] { "b", "c" } }, false));
        // The separator follows the last element too, and is a dash unless one is given.
        Assert.Equal("1-2-3-", CollectionTools.ArrayToString(new[] { 1, 2, 3 }));
        // A null element adds no text but keeps its separator. The expected 2.5 has a point, so
        // formatting by a culture with a decimal comma would fail here.
        Assert.Equal("a, , 2.5, ", CollectionTools.ArrayToString(new object[] { "a", null!, 2.5 }, ", "));
        Assert.True(CollectionTools.Array_Compare(new[] { 1, 2 }, new[] { 1, 2 }));
        Assert.False(CollectionTools.Array_Compare(new[] { 1, 2 }, new[] { 1, 2, 3 }));
        // Equal content in another order does not count as equal.
        Assert.False(CollectionTools.Array_Compare(new[] { 1, 2 }, new[] { 2, 1 }));
    }

    [Fact]
    public void DictionaryExtensions()
    {
        Assert.Equal("1 2.5 ", new List<float> { 1f, 2.5f }.ToStringOneRow());

        var source = new Dictionary<string, int> { ["a"] = 1 };
        var copy = source.Copy();
        // Changes the copy to show that the source does not share its storage.
        copy["b"] = 2;
        Assert.Single(source);

        var target = new Dictionary<string, int> { ["b"] = 20 };
        // The key b is already present: its old value 20 stays, an error is logged, and the loop
        // goes on to add c.
        target.AddRange(new[] { new KeyValuePair<string, int>("a", 1), new KeyValuePair<string, int>("b", 2), new KeyValuePair<string, int>("c", 3) });
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 20, ["c"] = 3 }, target);
        Assert.True(Log.Contains(LogLevel.Error, "ExtensionMethods.Add: key already present: b"));
    }
}
