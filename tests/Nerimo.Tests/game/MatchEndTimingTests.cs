/*
 * Steps the game one frame at a time and notes the game time at which each stage of the match end
 * is first seen, then compares the gaps between those times with the expected waits. Sample runs
 * the frames and hands the clock to a callback, which fills nullable times in order, so that a
 * later stage counts only after the earlier one. RunningMatch gives the two fade tests a running
 * match with a clear screen; the counter test enters the results directly with scores set by hand.
 */
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>
/// The waits at the end of a match, read off the game clock frame by frame: the time-over fades,
/// the pause before the results, the results' steps and the menu button.
/// </summary>
public class MatchEndTimingTests
{
    /// <summary>
    /// One step at 60 frames a second. It serves to step back to the start of a movement and as the
    /// tolerance: 1.5 frames are 0.025 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static float CoverAlpha() => VelkFadeOut.Singleton!.GetComponent<UiImage>()!.Color.A;

    /// <summary>Runs frames until <paramref name="until"/> holds, calling <paramref name="sample"/> after each with the game time.</summary>
    private static void Sample(GameTestBed bed, Func<bool> until, Action<float> sample, float maxSeconds = 20f)
    {
        // The condition is checked before each frame, so nothing runs if it already holds; the
        // default 20 s allow 1200 frames.
        for (int i = 0; i < maxSeconds * 60 && !until(); i++)
        {
            bed.Host.RunFrame();
            sample(GameTime.Time);
        }
        Assert.True(until(), "the awaited moment did not come");
    }

    /// <summary>
    /// Returns a match that is really running. The recorded states are searched because the
    /// information panel pauses the match right after Running is entered, and the last wait lets
    /// the cover of the start clear, so that alpha begins at 0.
    /// </summary>
    private static GameTestBed RunningMatch()
    {
        var bed = new GameTestBed(matchTime: 30f);
        bed.Controller.StartMatch();
        Assert.True(bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 75));
        bed.CloseInfoPanelWhenUnlocked();
        Assert.Equal(GameStateEnum.Running, bed.State);
        Assert.True(bed.Host.RunUntil(() => !VelkFadeOut.Singleton!.IsCovering, 120));
        return bed;
    }

    [Fact]
    public void TimeOverCoversInHalfASecondHoldsBlackForOneAndUncoversInHalfASecond()
    {
        using var bed = RunningMatch();
        bed.Controller.MatchData.Found().RemainingTime = 0f;
        float? closing = null, black = null, quiz = null, opening = null, clear = null;
        Sample(bed, () => clear.HasValue, t =>
        {
            float a = CoverAlpha();
            if (closing == null && a > 0f) closing = t - Frame; // the first frame already moved it one step
            if (black == null && a >= 0.999f) black = t;
            if (quiz == null && bed.State == GameStateEnum.Quiz) quiz = t;
            // Stepped back one frame like the closing time, because the first frame seen below
            // full cover has already moved. Without a black time, the clear screen at the
            // beginning would count as opening.
            if (black != null && opening == null && a < 0.999f) opening = t - Frame;
            if (opening != null && clear == null && a <= 0.001f) clear = t;
        });
        Assert.Equal(0.5f, black!.Value - closing!.Value, 1.5f * Frame);
        Assert.InRange(quiz!.Value - black.Value, 0f, 2.5f * Frame); // the fade's continuation, at the end of a following frame
        // Measured from the quiz state and not from black, so the delay of the fade's continuation
        // is not counted into the second of black.
        Assert.Equal(1f, opening!.Value - quiz.Value, 2.5f * Frame);
        Assert.Equal(0.5f, clear!.Value - opening.Value, 1.5f * Frame);
    }

    [Fact]
    public void TheResultsComeOneFadeDurationAfterTheQuizReportsThenTheCoverOpensOverTheSame()
    {
        using var bed = RunningMatch();
        bed.Controller.MatchData.Found().RemainingTime = 0f;
        Assert.True(bed.Host.RunUntil(() => bed.State == GameStateEnum.Quiz && !VelkFadeOut.Singleton!.IsCovering, 60 * 5));
        // The quiz screens cover the screen before they report.
        VelkFadeOut.Singleton!.FadeOut(0.1f);
        Assert.True(bed.Host.RunUntil(() => CoverAlpha() >= 0.999f, 30));
        // The fade duration of 1 s is what the expected values below rest on: the wait for the
        // results and the opening of the cover.
        Assert.Equal(1f, bed.Controller.FadeOutDuration);

        float reported = GameTime.Time;
        bed.Parts.Quiz.Quit();
        float? gameOver = null, opening = null, clear = null;
        Sample(bed, () => clear.HasValue, t =>
        {
            float a = CoverAlpha();
            if (gameOver == null && bed.State == GameStateEnum.GameOver) gameOver = t;
            if (opening == null && a < 0.999f) opening = t - Frame;
            if (opening != null && clear == null && a <= 0.001f) clear = t;
        });
        Assert.Equal(1f, gameOver!.Value - reported, 1.5f * Frame);
        Assert.Equal(gameOver.Value, opening!.Value, 1.5f * Frame);
        Assert.Equal(1f, clear!.Value - opening.Value, 1.5f * Frame);
    }

    [Fact]
    public void TheResultsWaitAQuarterSecondBetweenCountersAndOneSecondBeforeTheMenuButton()
    {
        using var bed = new GameTestBed();
        var ui = bed.Parts.GameOver;
        // The match data is made by hand. All four scores are nonzero because a counter's start is
        // recognised only by its target leaving 0; a zero score would leave its start time empty.
        var m = bed.Controller.SceneObject.AddComponent<MatchData>();
        m.Init(bed.Controller.GameData);
        (m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore) = (3, 2, 1, 2);
        bed.Controller.MatchData = m;
        bed.Controller.GameOver();

        var counters = new[] { ui.PrimaryScoreCounter, ui.SecondaryScoreCounter, ui.TertiaryScoreCounter, ui.QuizScoreCounter, ui.ResultCounter };
        var started = new float?[counters.Length];
        var reached = new float?[counters.Length];
        float? menu = null;
        Sample(bed, () => menu.HasValue, t =>
        {
            for (int i = 0; i < counters.Length; i++)
            {
                var c = counters[i];
                if (started[i] == null && c.CounterTargetValue != 0) started[i] = t;
                if (started[i] != null && reached[i] == null && c.CurrentValue == c.CounterTargetValue) reached[i] = t;
            }
            if (menu == null && ui.MenuButton.SceneObject.ActiveSelf) menu = t;
        });
        Assert.All(reached, r => Assert.NotNull(r));
        // Each counter reports in the frame after it shows its target; the next one starts a quarter second later.
        for (int i = 1; i < counters.Length; i++)
            Assert.Equal(0.25f + Frame, started[i]!.Value - reached[i - 1]!.Value, 1.5f * Frame);
        // The last counter also needs a frame to report, so about 1.017 s are expected, give or
        // take 0.025 s.
        Assert.Equal(1f + Frame, menu!.Value - reached[^1]!.Value, 1.5f * Frame);
    }
}
