using com.quorvat.tools.quiz;

/// <summary>
/// The lowest and highest overall score one match can give with the game's content, so a service
/// can refuse a score no match could have reached. Per spawner and kind, the most items that can
/// appear: an exact-number kind its <c>ExactNumber</c>; a cooldown kind one at the start and then
/// one per shortest refill (<c>SpawnCooldownFactor × min(MinSpawnCooldown, MaxSpawnCooldown) / GlobalSpawnFrequence</c>)
/// over the match time plus a little slack for the last frame. Each score term (primary,
/// secondary, tertiary, quiz) is bounded on its own: with a positive factor by tapping every
/// item with positive points of that kind, with a negative one by tapping every item with
/// negative points. The quiz adds at most <c>NumberOfQuestions × QuizScoreFactor</c>.
/// </summary>
public static class MatchScoreBounds
{
    /// <summary>Running time past the match length in which a last frame can still spawn.</summary>
    public const float FrameSlack = 0.25f;

    /// <summary>The bounds, or null when a cooldown kind has no positive shortest refill (no finite bound).</summary>
    public static (long Min, long Max)? Compute(GameData game, IReadOnlyList<SpawnerPlan> spawners, Func<string, IReadOnlyList<EntityData>> kindsOf)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(spawners);
        ArgumentNullException.ThrowIfNull(kindsOf);
        double runTime = Math.Max(0f, game.MatchTime) + FrameSlack;
        // Per term: the sum of the positive and of the negative points the items can carry.
        double pPos = 0, pNeg = 0, sPos = 0, sNeg = 0, tPos = 0, tNeg = 0;
        foreach (var spawner in spawners)
        {
            foreach (var kind in kindsOf(spawner.Folder))
            {
                double count;
                if (kind.SpawnBehaviour == EntityData.SpawnBehaviourEnum.ExactNumber) count = Math.Max(0, kind.ExactNumber);
                else
                {
                    // A refill is drawn between the two ends; content may give them in either order.
                    double refill = (double)spawner.CooldownFactor * Math.Min(kind.MinSpawnCooldown, kind.MaxSpawnCooldown) / game.GlobalSpawnFrequence;
                    if (!(refill > 0) || double.IsInfinity(refill)) return null;
                    count = 1 + Math.Floor(runTime / refill);
                }
                Add(kind.PrimaryPoints, count, ref pPos, ref pNeg);
                Add(kind.SecondaryPoints, count, ref sPos, ref sNeg);
                Add(kind.TertiaryPoints, count, ref tPos, ref tNeg);
            }
        }
        int questions = Math.Max(0, game.Quiz?.NumberOfQuestions ?? new QuizData().NumberOfQuestions);
        double max = Term(pPos, pNeg, game.PrimaryScoreFactor, true) + Term(sPos, sNeg, game.SecondaryScoreFactor, true)
            + Term(tPos, tNeg, game.TertiaryScoreFactor, true) + Term(questions, 0, game.QuizScoreFactor, true);
        double min = Term(pPos, pNeg, game.PrimaryScoreFactor, false) + Term(sPos, sNeg, game.SecondaryScoreFactor, false)
            + Term(tPos, tNeg, game.TertiaryScoreFactor, false) + Term(questions, 0, game.QuizScoreFactor, false);
        return ((long)Math.Floor(min), (long)Math.Ceiling(max));
    }

    private static void Add(int points, double count, ref double positive, ref double negative)
    {
        if (points > 0) positive += points * count;
        else negative += points * count;
    }

    /// <summary>The largest (or smallest) value of points × factor with the points anywhere between the two sums.</summary>
    private static double Term(double positive, double negative, float factor, bool largest)
    {
        double a = positive * factor, b = negative * factor;
        return largest ? Math.Max(0, Math.Max(a, b)) : Math.Min(0, Math.Min(a, b));
    }
}
