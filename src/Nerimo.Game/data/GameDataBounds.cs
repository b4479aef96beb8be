/*
 * Guards the content records after loading by replacing each refused number with a default, in
 * place, instead of throwing. Both Check overloads create a fresh record of the same type as the
 * source of most defaults, then send the fields one by one through a helper. Float, Vector, Bounds
 * and Points return either the value they were given or the fallback after logging an error;
 * Refused only writes the line for whole numbers. A field added to a record is covered only once
 * Check gets a line for it.
 */
using System.Globalization;
using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// Sane bounds for the numbers of the content records, checked once on load. A value outside them
/// (NaN, infinity, a match of 1e30 seconds, a factor that makes the score wrap) is logged with the
/// file and the field, and the default is used instead.
/// </summary>
public static class GameDataBounds
{
    /// <summary>
    /// Seconds. Limits the match length and also both spawn cooldowns of an entity kind, so raising
    /// it loosens all three.
    /// </summary>
    public const float MaxMatchTime = 3600f;
    public const float MaxScoreFactor = 1000f;
    public const float MaxSpawnFrequence = 100f;
    public const int MaxExactNumber = 1000;
    /// <summary>
    /// Applies in both directions: points from -10000 to 10000 pass.
    /// </summary>
    public const int MaxPoints = 10_000;
    /// <summary>
    /// Shared by the velocity factor, an entity's velocities and its sine factors; the rotation
    /// speed allows a hundred times as much.
    /// </summary>
    public const float MaxSpeed = 1000f;
    public const int MaxQuestions = 50;

    /// <summary>Checks the game record; <paramref name="source"/> names its file in the error lines.</summary>
    public static void Check(GameData data, string source)
    {
        // Supplies the fallbacks through its field initializers. These are not checked themselves,
        // so a default outside the bounds would be handed out as it is.
        var d = new GameData();
        // The lower end is exclusive, so a match of 0 seconds is refused while exactly 3600
        // passes.
        data.MatchTime = Float(data.MatchTime, 0f, MaxMatchTime, d.MatchTime, source, nameof(GameData.MatchTime), lowExclusive: true);
        // The score factors may be negative or 0, which lets a record turn a score into a penalty
        // or switch it off.
        data.QuizScoreFactor = Float(data.QuizScoreFactor, -MaxScoreFactor, MaxScoreFactor, d.QuizScoreFactor, source, nameof(GameData.QuizScoreFactor));
        data.PrimaryScoreFactor = Float(data.PrimaryScoreFactor, -MaxScoreFactor, MaxScoreFactor, d.PrimaryScoreFactor, source, nameof(GameData.PrimaryScoreFactor));
        data.SecondaryScoreFactor = Float(data.SecondaryScoreFactor, -MaxScoreFactor, MaxScoreFactor, d.SecondaryScoreFactor, source, nameof(GameData.SecondaryScoreFactor));
        data.TertiaryScoreFactor = Float(data.TertiaryScoreFactor, -MaxScoreFactor, MaxScoreFactor, d.TertiaryScoreFactor, source, nameof(GameData.TertiaryScoreFactor));
        // Exclusive at 0 like the match time, whereas the velocity factor below accepts 0.
        data.GlobalSpawnFrequence = Float(data.GlobalSpawnFrequence, 0f, MaxSpawnFrequence, d.GlobalSpawnFrequence, source, nameof(GameData.GlobalSpawnFrequence), lowExclusive: true);
        data.EntityVelocityFactor = Float(data.EntityVelocityFactor, 0f, MaxSpeed, d.EntityVelocityFactor, source, nameof(GameData.EntityVelocityFactor));
        data.LevelDimensions = Vector(data.LevelDimensions, d.LevelDimensions, source, nameof(GameData.LevelDimensions));
        // Null becomes an empty array without an error line, so code after the check can read the
        // length without a null test.
        data.ResultStarsScoreNeeded ??= Array.Empty<int>();
        // Created anew on each call, so the object stored in data.Level below is not shared with
        // another record.
        var builtIn = BuiltInLevel();
        if (data.Level == null)
        {
            Log.Error("GameData: " + source + ": Level is missing (null); using the built-in level");
            data.Level = builtIn;
        }
        else
        {
            // A bound of 0 or below puts every item outside the field as it appears: nothing could be hit.
            data.Level.InnerBounds = Bounds(data.Level.InnerBounds, builtIn.InnerBounds, source, "Level.InnerBounds");
            // Each rectangle falls back on its own: a refused outer one leaves a valid inner one
            // from the record in place.
            data.Level.OuterBounds = Bounds(data.Level.OuterBounds, builtIn.OuterBounds, source, "Level.OuterBounds");
        }
        // A missing quiz is left null, not filled in: it stands for a game without one.
        if (data.Quiz != null)
        {
            int n = data.Quiz.NumberOfQuestions;
            // 0 and 50 pass; -1 or 51 is logged and becomes 3.
            if (n < 0 || n > MaxQuestions)
            {
                // The fallback is written twice, as text for the log here and as the number
                // assigned below; change both together.
                Refused(source, "Quiz.NumberOfQuestions", n.ToString(CultureInfo.InvariantCulture), 0, MaxQuestions, "3");
                data.Quiz.NumberOfQuestions = 3;
            }
        }
    }

    /// <summary>Checks one entity kind; <paramref name="source"/> names its file in the error lines.</summary>
    public static void Check(EntityData kind, string source)
    {
        // Defaults for the exact number, cooldowns and velocities; the remaining fields fall back
        // to 0.
        var d = new EntityData();
        if (kind.ExactNumber < 0 || kind.ExactNumber > MaxExactNumber)
        {
            Refused(source, nameof(EntityData.ExactNumber), kind.ExactNumber.ToString(CultureInfo.InvariantCulture), 0, MaxExactNumber, d.ExactNumber.ToString(CultureInfo.InvariantCulture));
            kind.ExactNumber = d.ExactNumber;
        }
        // Refused points become 0, so a broken entry neither adds to nor takes from the score.
        kind.PrimaryPoints = Points(kind.PrimaryPoints, source, nameof(EntityData.PrimaryPoints));
        kind.SecondaryPoints = Points(kind.SecondaryPoints, source, nameof(EntityData.SecondaryPoints));
        kind.TertiaryPoints = Points(kind.TertiaryPoints, source, nameof(EntityData.TertiaryPoints));
        // A cooldown of 0 is allowed here, unlike a match time of 0.
        kind.MinSpawnCooldown = Float(kind.MinSpawnCooldown, 0f, MaxMatchTime, d.MinSpawnCooldown, source, nameof(EntityData.MinSpawnCooldown));
        kind.MaxSpawnCooldown = Float(kind.MaxSpawnCooldown, 0f, MaxMatchTime, d.MaxSpawnCooldown, source, nameof(EntityData.MaxSpawnCooldown));
        // Negative velocities down to -1000 are valid input.
        kind.MinVelocity = Float(kind.MinVelocity, -MaxSpeed, MaxSpeed, d.MinVelocity, source, nameof(EntityData.MinVelocity));
        kind.MaxVelocity = Float(kind.MaxVelocity, -MaxSpeed, MaxSpeed, d.MaxVelocity, source, nameof(EntityData.MaxVelocity));
        kind.VerticalSineTranslationFactor = Float(kind.VerticalSineTranslationFactor, -MaxSpeed, MaxSpeed, 0f, source, nameof(EntityData.VerticalSineTranslationFactor));
        kind.HorizontalSineTranslationFactor = Float(kind.HorizontalSineTranslationFactor, -MaxSpeed, MaxSpeed, 0f, source, nameof(EntityData.HorizontalSineTranslationFactor));
        // The range is -100000 to 100000.
        kind.RotationSpeed = Float(kind.RotationSpeed, -MaxSpeed * 100f, MaxSpeed * 100f, 0f, source, nameof(EntityData.RotationSpeed));
    }

    private static int Points(int value, string source, string field)
    {
        // Compares both ends instead of using Math.Abs, which throws an OverflowException for
        // int.MinValue.
        if (value >= -MaxPoints && value <= MaxPoints) return value;
        Refused(source, field, value.ToString(CultureInfo.InvariantCulture), -MaxPoints, MaxPoints, "0");
        return 0;
    }

    /// <summary>
    /// Returns the value untouched when it is in range, else the fallback; it does not clamp. With
    /// low 0, high 3600 and fallback f, 5000 gives f, not 3600.
    /// </summary>
    private static float Float(float value, float low, float high, float fallback, string source, string field, bool lowExclusive = false)
    {
        // IsFinite turns away NaN and both infinities before the range counts. The upper end is
        // inclusive in either mode; lowExclusive changes only the lower one.
        bool ok = float.IsFinite(value) && value <= high && (lowExclusive ? value > low : value >= low);
        if (ok) return value;
        // The invariant culture keeps the decimal point the same on every system. The bracket
        // shows the mode: "(0, 3600]" excludes 0, "[0, 1000]" includes it.
        Log.Error("GameData: " + source + ": " + field + " = " + value.ToString(CultureInfo.InvariantCulture) + " is outside "
                  + (lowExclusive ? "(" : "[") + low.ToString(CultureInfo.InvariantCulture) + ", " + high.ToString(CultureInfo.InvariantCulture)
                  + "]; using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>
    /// For sizes where zero and negative parts are acceptable; only non-finite parts or ones beyond
    /// a million either way are refused. Bounds is the stricter variant.
    /// </summary>
    private static Vector2 Vector(Vector2 value, Vector2 fallback, string source, string field)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && MathF.Abs(value.X) <= 1e6f && MathF.Abs(value.Y) <= 1e6f) return value;
        Log.Error("GameData: " + source + ": " + field + " is not a pair of finite numbers; using the default");
        return fallback;
    }

    /// <summary>The level the game ships with: what a missing or broken level record falls back to.</summary>
    public static LevelData BuiltInLevel() => new() { Template = LevelTemplate.Name, InnerBounds = new Vector2(10, 6), OuterBounds = new Vector2(32, 17) };

    /// <summary>
    /// Like Vector, but both parts must be above 0. The pair is replaced as a whole: an inner (0,
    /// 8) becomes (10, 6), not (10, 8).
    /// </summary>
    private static Vector2 Bounds(Vector2 value, Vector2 fallback, string source, string field)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X > 0f && value.Y > 0f && value.X <= 1e6f && value.Y <= 1e6f) return value;
        Log.Error("GameData: " + source + ": " + field + " = (" + value.X.ToString(CultureInfo.InvariantCulture) + ", " + value.Y.ToString(CultureInfo.InvariantCulture)
                  + ") is not a pair of positive finite numbers; using (" + fallback.X.ToString(CultureInfo.InvariantCulture) + ", " + fallback.Y.ToString(CultureInfo.InvariantCulture) + ")");
        return fallback;
    }

    /// <summary>
    /// Only logs; the caller must assign the fallback itself. Value and fallback arrive as text
    /// already formatted by the caller.
    /// </summary>
    private static void Refused(string source, string field, string value, int low, int high, string fallback) =>
        Log.Error("GameData: " + source + ": " + field + " = " + value + " is outside [" + low.ToString(CultureInfo.InvariantCulture)
                  + ", " + high.ToString(CultureInfo.InvariantCulture) + "]; using " + fallback);
}
