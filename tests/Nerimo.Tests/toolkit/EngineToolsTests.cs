/*
 * Checks the time stamp conversions, the small JSON records with a Name and a Value, and the
 * integer random range. The tests keep no shared state and can run in any order.
 */
using Xunit;
using com.quorvat.tools.toolkit;

namespace Nerimo.Tests.Toolkit;

public class EngineToolsTests
{
    [Fact]
    public void UnixTimestamps()
    {
        // Half a second before the epoch is -0.5, which is cut towards zero rather than down to
        // -1.
        Assert.Equal(0, EngineTools.UnixTimestampFromDateTime(new DateTime(1969, 12, 31, 23, 59, 59, 500)));
        // The clock fields are taken as they stand, without a time zone shift, so one day gives
        // 86400 on any machine.
        Assert.Equal(86400, EngineTools.UnixTimestampFromDateTime(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), EngineTools.DateTimeFromUnixTimestamp(1_000_000_000));
        Assert.Equal(new DateTime(1969, 12, 31, 23, 59, 59), EngineTools.DateTimeFromUnixTimestamp(-1));
    }

    [Fact]
    public void OneFieldJsonRecords()
    {
        Assert.Equal("{\"Name\":\"a\",\"Value\":5}", EngineTools.ToJson("a", 5));
        Assert.Equal("{\"Name\":\"a\",\"Value\":\"b\\\"ä\"}", EngineTools.ToJson("a", "b\"ä"));
        Assert.Equal(5, EngineTools.IntFromJson(EngineTools.ToJson("a", 5)));
        // Reading back looks at Value alone; the name plays no part.
        Assert.Equal("b\"ä", EngineTools.StringFromJson(EngineTools.ToJson("ignored", "b\"ä")));
        // Broken text is the caller's to handle: the reader's failure comes through.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => EngineTools.IntFromJson("{broken"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => EngineTools.StringFromJson("{broken"));
        // Well-formed text whose Value has the wrong type fails in the same way as broken text.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => EngineTools.IntFromJson("{\"Value\":\"five\"}"));
    }

    [Fact]
    public void RandomBetweenEqualBoundsIsThatBound()
    {
        Assert.Equal(3, EngineTools.RandomBetween(3, 3));
        // Both bounds are allowed results.
        for (int i = 0; i < 200; i++) Assert.InRange(EngineTools.RandomBetween(0, 10), 0, 10);
    }
}
