using System.Numerics;
using Xunit;

namespace Nerimo.Tests.Game.Content;

/// <summary>The score bound the service checks against: never below what a real match can make.</summary>
public sealed class MatchScoreBoundsTests
{
    [Theory]
    // A spawner refills after a draw between the two cooldown ends, whichever is the smaller.
    [InlineData(3f, 3f, 41)]
    [InlineData(0.5f, 3f, 241)]
    [InlineData(3f, 0.5f, 241)]
    [InlineData(3f, 0f, null)]
    public void TheShortestRefillIsTheSmallerCooldownEnd(float min, float max, int? items)
    {
        var game = new GameData { MatchTime = 120f, QuizScoreFactor = 0f };
        var kind = new EntityData { Id = "bottle", MinSpawnCooldown = min, MaxSpawnCooldown = max, PrimaryPoints = 1 };
        var spawner = new SpawnerPlan("s", Vector3.Zero, Vector3.One, Spawner.SpawnDirectionEnum.Left, 1f, 1f, "Waste");

        var bounds = MatchScoreBounds.Compute(game, new[] { spawner }, _ => new[] { kind });

        Assert.Equal(items.HasValue ? (0L, (long)items.Value) : null, bounds);
    }
}
