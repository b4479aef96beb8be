/*
 * Writes a faulty settings file, opens it read-only through SettingsStore, and compares both the
 * value read back and the text of the single warning logged. Repeated keys and badly typed values
 * need different wording, so each row also names a phrase that must be absent.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>The one warning a hand-edited settings file gets says what really happens to each key.</summary>
public sealed class SettingsMessageTests : IDisposable
{
    private readonly string _dir = TestBed.NewTempDir();

    public SettingsMessageTests() => TestBed.QuietLog();

    public void Dispose() => TestBed.DeleteDir(_dir);

    /// <summary>
    /// A repeated section replaces the earlier one whole and is not merged with it: in the third
    /// row b was 5 in the first ints, yet it reads as the default -1.
    /// </summary>
    [Theory]
    // file, key read back, its value, what the warning says, what it must not say
    [InlineData("{\"ints\":{\"a\":1,\"a\":2}}", "a", 2, "a is given twice; the last one counts", "default")]
    [InlineData("{\"ints\":{\"a\":1,\"b\":5},\"ints\":{\"a\":3}}", "a", 3, "the section ints is given twice; the last one counts", "default")]
    [InlineData("{\"ints\":{\"a\":1,\"b\":5},\"ints\":{\"a\":3}}", "b", -1, "ints is given twice", "default")]
    [InlineData("{\"ints\":{\"a\":\"x\",\"c\":1,\"c\":4}}", "c", 4, "those keys read as their defaults; c is given twice; the last one counts", "twice; those keys")]
    [InlineData("{\"ints\":{\"a\":\"x\"}}", "a", -1, "those keys read as their defaults", "last one counts")]
    public void AWarningSaysTheLastOneCountsForRepeatsAndDefaultsOnlyForBadValues(string json, string key, int expected, string says, string saysNot)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), json);
        var store = SettingsStore.InFolder(_dir, readOnly: true);

        Assert.Equal(expected, store.GetInt(key, -1));
        // Single also covers the row with two faults, which must be joined in one message.
        var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(says, warning.Message);
        Assert.DoesNotContain(saysNot, warning.Message);
    }
}
