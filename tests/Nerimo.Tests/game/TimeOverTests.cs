/*
 * Plays a short seeded match until the clock reaches zero, then looks at the frames in which the
 * state is still Running while the screen is being covered. Positions, live items and scores are
 * captured first, a tap is injected, and twenty frames later the same values must come back before
 * the quiz is reached.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The moment the clock runs out: the field stops while the screen is covered.</summary>
public class TimeOverTests
{
    [Fact]
    public void AtTimeOverTheFieldStandsStillSpawnsNothingAndTakesNoHits()
    {
        using var bed = new GameTestBed(matchTime: 12f, seed: 4);
        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        var match = bed.Controller.MatchData.Found();
        Assert.True(bed.Host.RunUntil(() => match.RemainingTime <= 0f, 60 * 15));
        Assert.Equal(GameStateEnum.Running, bed.State); // the screen is being covered
        Assert.True(bed.Controller.Level.Found().IsTimeOver);

        var items = Live();
        Assert.NotEmpty(items);
        // ToList reads the positions now; a lazy query would read them again at the comparison and
        // match whatever had moved.
        var before = items.Select(e => e.Transform.Position).ToList();
        var score = (match.PrimaryScore, match.SecondaryScore, match.TertiaryScore);
        // A press on an item while the cover comes down.
        var target = items.First();
        var s = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        bed.Host.Tap(new Vector2(s.X, s.Y));
        bed.Host.RunFrames(20);

        Assert.Equal(GameStateEnum.Running, bed.State);
        Assert.Equal(before, items.Select(e => e.Transform.Position).ToList());
        Assert.Equal(items.Count, Live().Count);
        Assert.Equal(score, (match.PrimaryScore, match.SecondaryScore, match.TertiaryScore));
        Assert.True(bed.RunUntilState(GameStateEnum.Quiz, 3));
    }

    /// <summary>
    /// Items already queued for destruction are left out, so one removed by a hit would lower the
    /// count.
    /// </summary>
    private static List<Entity> Live() =>
        Engine.FindObjectsOfType<Entity>().Where(e => !e.SceneObject.IsDestroyPending).ToList();
}
