namespace Nerimo.Server;

/// <summary>
/// Display names: 2 to 20 characters after trimming, made of letters, digits, spaces and "-_.".
/// Anything else (control, format and invisible characters, combining marks, symbols, quotes,
/// angle brackets) is refused rather than cleaned, so a player sees why.
/// </summary>
public static class DisplayNames
{
    public const int MinLength = 2;
    public const int MaxLength = 20;

    /// <summary>The name to store, or null with a short code saying why it was refused.</summary>
    public static string? Validate(string? raw, out string? code)
    {
        code = null;
        if (raw == null) { code = "name_missing"; return null; }
        var name = raw.Trim(' ');
        if (name.Length < MinLength) { code = "name_too_short"; return null; }
        if (name.Length > MaxLength) { code = "name_too_long"; return null; }
        for (int i = 0; i < name.Length; i++)
        {
            var c = name[i];
            bool ok = (char.IsLetter(c) && !IsBlankLetter(c)) || char.IsDigit(c) || c is '-' or '_' or '.'
                || (c == ' ' && name[i - 1] != ' ');
            if (!ok) { code = "name_invalid_characters"; return null; }
        }
        return name;
    }

    // Letters by category that draw nothing: the Hangul fillers are a known way to make a blank name.
    private static bool IsBlankLetter(char c) => c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0';
}
