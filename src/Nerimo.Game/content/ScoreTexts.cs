using System.Globalization;

/// <summary>
/// The captions (keys of the text table) and number forms of the score displays (the match's score
/// card, the points that float up from a hit, the result lines).
/// </summary>
public static class ScoreTexts
{
    public const string HudWasteCaption = "score.hudWaste";
    public const string HudLargeCaption = "score.hudLarge";
    public const string HudFishCaption = "score.hudFish";
    public const string HudTotalCaption = "score.hudTotal";

    public const string ResultWasteCaption = "score.resultWaste";
    public const string ResultLargeCaption = "score.resultLarge";
    public const string ResultFishCaption = "score.resultFish";
    public const string ResultQuizCaption = "score.resultQuiz";

    /// <summary>A typographic minus, as a player expects it in front of a penalty.</summary>
    public const char Minus = '\u2212';

    public const string Times = " × ";
    public const string EqualsSign = " = ";

    /// <summary>A whole number with a typographic minus when negative.</summary>
    public static string Number(int value) =>
        value < 0 ? Minus + ((long)value * -1).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A weight as configured: whole weights without decimals, others with up to two.</summary>
    public static string Weight(float weight)
    {
        var text = MathF.Abs(weight).ToString("0.##", CultureInfo.InvariantCulture);
        return weight < 0f ? Minus + text : text;
    }

    /// <summary>What a hit brought, with its sign: "+3", "+15", "−10".</summary>
    public static string Gain(int points) => points > 0 ? "+" + Number(points) : Number(points);

    /// <summary>The points of a count at a weight, truncated the way the overall score adds them up.</summary>
    public static int Points(int count, float weight) => (int)((float)count * weight);

    /// <summary>What a result line shows while its count runs: " × 15".</summary>
    public static string WeightSuffix(float weight) => Times + Weight(weight);

    /// <summary>A finished result line: "12 × 15 = 180", "3 × −10 = −30".</summary>
    public static string Line(int count, float weight) =>
        Number(count) + WeightSuffix(weight) + EqualsSign + Number(Points(count, weight));
}
