using System.Globalization;
using System.Numerics;
using System.Text;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Time texts, random texts and a vector from text.</summary>
public static class StringTools
{
    /// <summary>Layouts of <see cref="CreateTimeString"/>.</summary>
    public enum TimeStringFormat
    {
        SECS = 0,
        MINUTES_SECS = 1,
        MINUTES_SECS_HUNDREDTHS = 2,
        DAYS_HOURS = 3,
    }

    // Largest float whose whole part still fits a 32-bit int.
    private const float MaxWholeSeconds = 2147483520f;

    private const string RandomAlphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>
    /// Text for <paramref name="_Time"/> seconds: whole seconds ("75"), "mm:ss" ("01:15"),
    /// "mm:ss:hh" ("01:15:50") or "[Nd] Nh" (" 0h"). Minutes are not wrapped at 60.
    /// </summary>
    public static string CreateTimeString(float _Time, TimeStringFormat _Format)
    {
        _Time = SanitizeSeconds(_Time, "StringTools.CreateTimeString");
        int s = (int)MathF.Floor(_Time);
        int minutes = s / 60;
        int rest = s - 60 * minutes;

        switch (_Format)
        {
            case TimeStringFormat.SECS:
                return Number(minutes * 60 + rest);
            case TimeStringFormat.MINUTES_SECS_HUNDREDTHS:
                {
                    // The product is taken in float on purpose: 5.07 must show 07, not 06.
                    // Past the int range the float has no fraction left, so the hundredths are 0.
                    float scaled = _Time * 100f;
                    int hundredths = scaled < MaxWholeSeconds ? (int)scaled % 100 : 0;
                    return MinutesText(s, minutes) + ":" + TwoDigits(rest) + ":" + TwoDigits(hundredths);
                }
            case TimeStringFormat.DAYS_HOURS:
                {
                    int days = s / 86400;
                    int hours = s / 3600 % 24;
                    return (days > 0 ? Number(days) + "d" : string.Empty) + " " + Number(hours) + "h";
                }
            default:
                return MinutesText(s, minutes) + ":" + TwoDigits(rest);
        }
    }

    /// <summary>
    /// Clock text for a number of seconds with the parts switched on by the flags:
    /// "hh:mm:ss", "hh:mm", "hh", "mm:ss", "mm", "ss" or the empty text.
    /// </summary>
    public static string CreateDayTimeStringForSecondsOfDay(float _SecondsOfDay, bool _Hours, bool _Minutes, bool _Seconds)
    {
        float x = SanitizeSeconds(_SecondsOfDay, "StringTools.CreateDayTimeStringForSecondsOfDay");
        if (_Hours)
        {
            int h = (int)(x / 3600f);
            var text = TwoDigits(h);
            if (!_Minutes) return text;
            float y = x - 3600f * h;
            int m = (int)(y / 60f);
            text += ":" + TwoDigits(m);
            if (!_Seconds) return text;
            return text + ":" + TwoDigits((int)(y - 60f * m));
        }
        if (_Minutes)
        {
            int m = (int)(x / 60f);
            var text = TwoDigits(m);
            return _Seconds ? text + ":" + TwoDigits((int)(x - 60f * m)) : text;
        }
        return _Seconds ? TwoDigits((int)x) : string.Empty;
    }

    /// <summary><paramref name="_Length"/> characters drawn from 0-9, a-z, A-Z; empty for 0 or less.</summary>
    public static string RandomString(int _Length)
    {
        if (_Length <= 0) return string.Empty;
        var builder = new StringBuilder(_Length);
        for (int i = 0; i < _Length; i++) builder.Append(RandomAlphabet[GameRandom.Range(0, RandomAlphabet.Length)]);
        return builder.ToString();
    }

    /// <summary>Reads "x;y;z" (invariant number format); further pieces are ignored. Malformed text gives zero with an error line.</summary>
    public static Vector3 StringToVector3(string vector3)
    {
        if (vector3 == null)
        {
            Log.Error("StringTools.StringToVector3: no text given");
            return Vector3.Zero;
        }
        var pieces = vector3.Split(';');
        if (pieces.Length < 3
            || !TryParseFloat(pieces[0], out var x)
            || !TryParseFloat(pieces[1], out var y)
            || !TryParseFloat(pieces[2], out var z))
        {
            Log.Error("StringTools.StringToVector3: not a vector: \"" + vector3 + "\"");
            return Vector3.Zero;
        }
        return new Vector3(x, y, z);
    }

    private static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    // Negative, NaN or huge inputs would give texts like "0-1" or overflow the integer parts.
    private static float SanitizeSeconds(float seconds, string caller)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            Log.Warning(caller + ": invalid time " + seconds.ToString(CultureInfo.InvariantCulture) + ", using 0");
            return 0f;
        }
        if (seconds > MaxWholeSeconds)
        {
            Log.Warning(caller + ": time " + seconds.ToString(CultureInfo.InvariantCulture) + " too large, clamped");
            return MaxWholeSeconds;
        }
        return seconds;
    }

    private static string MinutesText(int totalSeconds, int minutes) =>
        totalSeconds < 600 ? "0" + Number(minutes) : Number(minutes);

    private static string TwoDigits(int value) => value <= 9 ? "0" + Number(value) : Number(value);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
