namespace Nerimo.Platform;

/// <summary>
/// The one shared, seedable random generator of the game. Everything that needs chance draws
/// from here so that a seed replays a run.
/// </summary>
public static class GameRandom
{
    private static Random _random = new(Environment.TickCount);

    /// <summary>The seed last set, or null when the generator was seeded from the clock.</summary>
    public static int? CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        _random = new Random(seed);
        CurrentSeed = seed;
    }

    /// <summary>A uniform value in [0, 1]; both ends can come out.</summary>
    public static float Value
    {
        get
        {
            // 2^24 + 1 buckets so that 1.0 itself is reachable, like the usual engine generators.
            int n = _random.Next(0, (1 << 24) + 1);
            return n / (float)(1 << 24);
        }
    }

    /// <summary>An integer in [min, max); returns min when max is not above it.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}
