/*
 * Pins three contracts: the values a new configuration record starts with, the spread of the
 * random spawn cooldown, and what a match record holds after Init. The defaults test only
 * constructs objects. The other two open a HeadlessHost of their own, and the match record has to
 * be added as a component while a scene loads.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The configuration records' defaults, the random cooldown and the match record's reset.</summary>
public class DataRecordTests
{
    [Fact]
    public void NewRecordsHoldTheirDefaults()
    {
        var g = new GameData();
        Assert.Equal(("", 120f, "TopScore", "options_"), (g.GameName, g.MatchTime, g.TopScoreStorageKey, g.OptionsStorageKeyPrefix));
        Assert.Equal((10f, 1f, 1f), (g.QuizScoreFactor, g.GlobalSpawnFrequence, g.EntityVelocityFactor));
        Assert.Equal((1f, 1f, 1f), (g.PrimaryScoreFactor, g.SecondaryScoreFactor, g.TertiaryScoreFactor));
        Assert.Empty(g.ResultStarsScoreNeeded);
        Assert.Equal(Vector2.Zero, g.LevelDimensions);
        Assert.Equal(("menu", "running", "gameover"), (g.PlaylistMenu, g.PlaylistRunning, g.PlaylistGameover));
        Assert.Equal("timewarning", g.AudioGroupTimeWarning);
        Assert.All(new[] { g.AudiogroupCountPrimaryPoints, g.AudiogroupCountSecondaryPoints, g.AudiogroupCountTertiaryPoints, g.AudioGroupCountResult },
            name => Assert.Equal("countpoints", name));
        Assert.Equal(("result", "resultNoScore", "topscore"), (g.AudioGroupResult, g.AudioGroupResultNoScore, g.AudioGroupTopscore));
        // Share texts are compared word for word, and %i in the result text is part of the
        // default, not yet replaced by a score.
        Assert.Equal("Hilf auch du mit, unsere Ozeane vor dem Plastikmüll zu retten. Lade dir das Game \"Nerimo\" herunter und schicke mir deinen Topscore! Ich zähle auf dich!", g.RecommendShareText);
        Assert.Equal("Ich habe %i Punkte erreicht und habe ein wenig Plastikmüll aus dem Ozean gefischt. Aber es gibt noch viel zu tun! Lade dir \"Nerimo\" herunter und hilf mit!", g.ResultShareText);
        Assert.False(string.IsNullOrEmpty(g.RecommendShareLink));

        var l = new LevelData();
        Assert.Equal((new Vector2(10, 10), new Vector2(12, 12)), (l.InnerBounds, l.OuterBounds));

        // The same checks run on the base kind and on the fish kind, so a subclass that changed an
        // inherited default would fail here.
        foreach (var e in new EntityData[] { new(), new FishData() })
        {
            Assert.Equal(EntityData.SpawnBehaviourEnum.Cooldown, e.SpawnBehaviour);
            Assert.Equal((0f, 0f, 10), (e.MinSpawnCooldown, e.MaxSpawnCooldown, e.ExactNumber));
            Assert.Equal((0, 0, 0), (e.PrimaryPoints, e.SecondaryPoints, e.TertiaryPoints));
            Assert.Equal((1f, 1.5f), (e.MinVelocity, e.MaxVelocity));
            Assert.Equal((0f, 0f, 0f), (e.VerticalSineTranslationFactor, e.HorizontalSineTranslationFactor, e.RotationSpeed));
            Assert.Equal("", e.AudioGroupHit);
        }
        var d = new EntityData.SpawnDefinition();
        Assert.Equal((1f, 1f, 0, 0, 0), (d.ParallaxFactor, d.Scaling, d.PrimaryPoints, d.SecondaryPoints, d.TertiaryPoints));
    }

    [Fact]
    public void RandomSpawnCooldownIsAFreshEvenDrawBetweenItsEnds()
    {
        using var host = new HeadlessHost(seed: 7);
        var fixedKind = new EntityData { MinSpawnCooldown = 2, MaxSpawnCooldown = 2 };
        // Equal ends leave a range of width zero, so every read has to give exactly 2 and no
        // tolerance is needed.
        for (int i = 0; i < 50; i++) Assert.Equal(2f, fixedKind.RandomSpawnCooldown);

        var kind = new EntityData { MinSpawnCooldown = 1, MaxSpawnCooldown = 3 };
        // Each read of the property draws again; ToList freezes the 4000 draws so the checks below
        // all look at the same numbers.
        var draws = Enumerable.Range(0, 4000).Select(_ => kind.RandomSpawnCooldown).ToList();
        Assert.All(draws, v => Assert.InRange(v, 1f, 3f));
        // Four equal bins each get about a quarter.
        for (int bin = 0; bin < 4; bin++)
        {
            // Bin 0 covers 1 up to 1.5 and bin 3 covers 2.5 up to 3. About 1000 of 4000 draws are
            // expected in each, and the 15 percent margin is over five standard deviations wide.
            float lo = 1f + bin * 0.5f, hi = lo + 0.5f;
            Assert.InRange(draws.Count(v => v >= lo && v < hi), 850, 1150);
        }
        Assert.True(draws.Distinct().Count() > 3900, "the draws repeat");
    }

    [Fact]
    public void MatchDataInitResetsEverythingAndTwiceIsLikeOnce()
    {
        using var host = new HeadlessHost();
        MatchData m = null!;
        // The scene callback assigns m, so it must have run before the fields are filled with
        // leftovers below.
        host.Engine.LoadScene(() => m = new SceneObject("match").AddComponent<MatchData>());
        (m.PlayerName, m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore, m.Time, m.RemainingTime) = ("x", 5, 6, 7, 8, 1f, -0.2f);
        var data = new GameData { MatchTime = 42f };
        m.Init(data);
        var once = (m.PlayerName, m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore, m.Time, m.RemainingTime);
        // Both Time and RemainingTime take MatchTime, so the 1 and the -0.2 left from before each
        // become 42.
        Assert.Equal(("", 0, 0, 0, 0, 42f, 42f), once);
        m.Init(data);
        Assert.Equal(once, (m.PlayerName, m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore, m.Time, m.RemainingTime));
    }
}
