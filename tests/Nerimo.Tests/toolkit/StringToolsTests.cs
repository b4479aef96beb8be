/*
 * Checks the stateless helpers for text, colours and streams, mostly as tables of input and
 * expected output. The time rows fix rounding, overflow and unknown formats; the parsing rows fix
 * the fallback for malformed text. Those fallbacks are plain values such as a zero vector, opaque
 * black or null, so the tables also document what callers get instead of an exception.
 */
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using static com.quorvat.tools.toolkit.StringTools;

namespace Nerimo.Tests.Toolkit;

public class StringToolsTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 599.9 gives 09:59. Minutes do not roll over into hours:
    /// 90061 is 1501 * 60 + 1, hence 1501:01. In days and hours the same value is 86400 + 3661,
    /// hence 1d 1h; with zero days only the leading space remains. An undefined format acts like
    /// MINUTES_SECS, NaN counts as 0, and 3e10 is held at 2147483520, the largest float that fits
    /// an int.
    /// </summary>
    [Theory]
    [InlineData(120f, TimeStringFormat.MINUTES_SECS, "02:00")]
    [InlineData(0f, TimeStringFormat.MINUTES_SECS, "00:00")]
    [InlineData(599.9f, TimeStringFormat.MINUTES_SECS, "09:59")]
    [InlineData(600f, TimeStringFormat.MINUTES_SECS, "10:00")]
    [InlineData(3600f, TimeStringFormat.MINUTES_SECS, "60:00")]
    [InlineData(75.5f, TimeStringFormat.MINUTES_SECS, "01:15")]
    [InlineData(90061f, TimeStringFormat.MINUTES_SECS, "1501:01")]
    [InlineData(75.5f, TimeStringFormat.SECS, "75")]
    [InlineData(9.9f, TimeStringFormat.SECS, "9")]
    [InlineData(90061f, TimeStringFormat.SECS, "90061")]
    [InlineData(75.5f, TimeStringFormat.MINUTES_SECS_HUNDREDTHS, "01:15:50")]
    [InlineData(9.99f, TimeStringFormat.MINUTES_SECS_HUNDREDTHS, "00:09:99")]
    [InlineData(5.07f, TimeStringFormat.MINUTES_SECS_HUNDREDTHS, "00:05:07")]
    [InlineData(90061f, TimeStringFormat.MINUTES_SECS_HUNDREDTHS, "1501:01:00")]
    [InlineData(75.5f, TimeStringFormat.DAYS_HOURS, " 0h")]
    [InlineData(7200f, TimeStringFormat.DAYS_HOURS, " 2h")]
    [InlineData(90061f, TimeStringFormat.DAYS_HOURS, "1d 1h")]
    [InlineData(75.5f, (TimeStringFormat)42, "01:15")]
    [InlineData(-0.4f, TimeStringFormat.MINUTES_SECS, "00:00")]
    [InlineData(float.NaN, TimeStringFormat.SECS, "0")]
    [InlineData(30000000f, TimeStringFormat.SECS, "30000000")]
    [InlineData(30000000f, TimeStringFormat.MINUTES_SECS, "500000:00")]
    [InlineData(30000000f, TimeStringFormat.DAYS_HOURS, "347d 5h")]
    [InlineData(30000000f, TimeStringFormat.MINUTES_SECS_HUNDREDTHS, "500000:00:00")]
    [InlineData(3e10f, TimeStringFormat.SECS, "2147483520")]
    public void TimeStrings(float seconds, TimeStringFormat format, string expected)
    {
        Assert.Equal(expected, CreateTimeString(seconds, format));
    }

    /// <summary>
    /// 45296 is 12 * 3600 + 34 * 60 + 56. With hours off, the minutes carry the whole time: 7300 /
    /// 60 gives 121. With hours on and minutes off, seconds are left out even if requested, so the
    /// second row is just 12.
    /// </summary>
    [Theory]
    [InlineData(45296f, true, true, true, "12:34:56")]
    [InlineData(45296f, true, false, true, "12")]
    [InlineData(45296f, true, true, false, "12:34")]
    [InlineData(125f, false, true, true, "02:05")]
    [InlineData(7300f, false, true, false, "121")]
    [InlineData(5f, false, false, true, "05")]
    [InlineData(5f, false, false, false, "")]
    [InlineData(3605f, true, true, true, "01:00:05")]
    public void DayTimeStrings(float seconds, bool hours, bool minutes, bool secs, string expected)
    {
        Assert.Equal(expected, CreateDayTimeStringForSecondsOfDay(seconds, hours, minutes, secs));
    }

    [Fact]
    public void RandomStringUsesTheAlphabet()
    {
        var text = RandomString(500);
        Assert.Equal(500, text.Length);
        Assert.All(text, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        // An alphabet of one letter case plus digits has only 36 characters, so this also proves
        // that both cases occur.
        Assert.True(text.Distinct().Count() > 40);
        Assert.Equal("", RandomString(0));
        Assert.Equal("", RandomString(-3));
    }

    /// <summary>
    /// Parts beyond the third are ignored. With too few parts or one unreadable part the whole
    /// vector is zero; the readable parts are not kept.
    /// </summary>
    [Theory]
    [InlineData("1;2.5;-3", 1f, 2.5f, -3f)]
    [InlineData("1;2;3;4", 1f, 2f, 3f)]
    [InlineData("1;2", 0f, 0f, 0f)]
    [InlineData("1;x;3", 0f, 0f, 0f)]
    public void StringToVector3(string text, float x, float y, float z)
    {
        // The class name is needed because this test method has the same name and hides the
        // statically imported one.
        Assert.Equal(new System.Numerics.Vector3(x, y, z), StringTools.StringToVector3(text));
    }

    /// <summary>
    /// Six digits mean full alpha, eight include it (80 is 128 of 255), and anything after the
    /// eighth is ignored. A wrong length, a sign or a non-hex character gives opaque black.
    /// </summary>
    [Theory]
    [InlineData("FF000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("0000FFFF99", 0f, 0f, 1f, 1f)]
    [InlineData("GG0000", 0f, 0f, 0f, 1f)]
    [InlineData("+F0000", 0f, 0f, 0f, 1f)]
    [InlineData("FFF", 0f, 0f, 0f, 1f)]
    [InlineData("FF00001", 0f, 0f, 0f, 1f)]
    public void ColorForHex(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), GfxTools.ColorForHex(hex));
    }

    [Fact]
    public void ColourArithmetic()
    {
        var c1 = new Color(0.5f, 1f, 0.25f, 0.5f);
        var c2 = new Color(0.5f, 0.5f, 1f, 1f);
        // Mixing multiplies channel by channel, alpha included; adding does not clamp, so channels
        // may exceed 1. The inputs are exact binary fractions, which allows exact comparison.
        Assert.Equal(new Color(0.25f, 0.5f, 0.25f, 0.5f), GfxTools.MixColors(c1, c2));
        Assert.Equal(new Color(1f, 1.5f, 1.25f, 1.5f), GfxTools.AddColors(c1, c2));
    }

    [Fact]
    public void Base64EncodesWrittenBytesOnly()
    {
        // Capacity 64 but only 4 bytes written: encoding the whole buffer would add trailing
        // zeros. The position is also at the end, so the result cannot depend on reading from
        // there.
        var stream = new MemoryStream(64);
        stream.Write(new byte[] { 1, 2, 3, 4 });
        // A negative count means all written bytes, 2 takes the first two, and 40 is limited to
        // the 4 available.
        Assert.Equal(Convert.ToBase64String(new byte[] { 1, 2, 3, 4 }), StreamTools.EncodeStreamToBase64(stream, -1));
        Assert.Equal(Convert.ToBase64String(new byte[] { 1, 2 }), StreamTools.EncodeStreamToBase64(stream, 2));
        Assert.Equal(Convert.ToBase64String(new byte[] { 1, 2, 3, 4 }), StreamTools.EncodeStreamToBase64(stream, 40));

        var decoded = StreamTools.DecodeStreamfromBase64("AQIDBA==");
        Assert.NotNull(decoded);
        Assert.Equal(0, decoded.Position);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, decoded.ToArray());

        Assert.Null(StreamTools.DecodeStreamfromBase64("not base64!"));
        Assert.True(Log.Contains(LogLevel.Error, " (not base64!)"));
    }
}
