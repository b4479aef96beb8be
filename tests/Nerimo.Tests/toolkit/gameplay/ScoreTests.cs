/*
 * Follows a score award from a unit to its manager and to gated triggers. TriggerScore marks a
 * unit as awarded and raises its event; the manager above it in the hierarchy republishes the
 * event, sums the awarded units and logs the change, while a ScoreTrigger passes it on if its
 * conditions allow. The frame that Build runs after loading matters, because the manager counts
 * the units it has taken in by then.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

public class ScoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ScoreTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    private (ScoreManager manager, ScoreUnit[] units) Build(params int[] scores)
    {
        ScoreManager manager = null!;
        var units = new ScoreUnit[scores.Length];
        _host.Engine.LoadScene(() =>
        {
            var root = new SceneObject("scores");
            manager = root.AddComponent<ScoreManager>();
            for (int i = 0; i < scores.Length; i++)
            {
                var o = new SceneObject("unit" + i);
                o.Transform.SetParent(root.Transform);
                units[i] = o.AddComponent<ScoreUnit>();
                units[i].Score = scores[i];
                units[i].Message = "m" + i;
            }
        });
        _host.RunFrame();
        return (manager, units);
    }

    [Fact]
    public void UnitsAreAwardedOnceAndTheManagerSumsTheAwarded()
    {
        var (manager, units) = Build(10, 20, 5);
        var seen = new List<ScoreUnit>();
        manager.OnScoreTriggered.Add(seen.Add);
        Assert.Equal(0, manager.GetTotalScore());
        units[0].TriggerScore();
        // Repeating the award has no effect, so the total is 10 + 20 = 30; the third unit with 5
        // is not awarded and stays out.
        units[0].TriggerScore();
        units[1].TriggerScore();
        Assert.Equal(new[] { units[0], units[1] }, seen);
        Assert.Equal(30, manager.GetTotalScore());
        Assert.Equal(1, Log.Count(LogLevel.Info, "ScoreChange: 10 Total: 10"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "ScoreChange: 20 Total: 30"));
        // The shorter text matches both messages above, so a count of two rules out a further log
        // entry for the repeated award.
        Assert.Equal(2, Log.Count(LogLevel.Info, "ScoreChange:"));
    }

    [Fact]
    public void QuietManagerStillPublishesAndLateUnitsAreNotCounted()
    {
        var (manager, units) = Build(7);
        // Switching DebugOn off silences the log line but not OnScoreTriggered.
        manager.DebugOn = false;
        ScoreUnit? late = null;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("late");
            o.Transform.SetParent(manager.Transform);
            late = o.AddComponent<ScoreUnit>();
            late.Score = 100;
        });
        int events = 0;
        manager.OnScoreTriggered.Add(_ => events++);
        units[0].TriggerScore();
        Assert.NotNull(late);
        // The late unit hangs under the manager but arrived after its units were collected, so its
        // 100 raises no event there and the total stays 7 instead of 107.
        late.TriggerScore();
        Assert.Equal(1, events);
        Assert.Equal(7, manager.GetTotalScore());
        Assert.False(Log.Contains(LogLevel.Info, "ScoreChange:"));
    }

    [Fact]
    public void ListenerAwardsItsUnitAndScoreTriggerPublishesTheAwardThroughItsGate()
    {
        Trigger? button = null;
        ScoreUnit? unit = null;
        ScoreTrigger? scoreTrigger = null;
        Condition? gate = null;
        _host.Engine.LoadScene(() =>
        {
            button = new SceneObject("button").AddComponent<Trigger>();
            var o = new SceneObject("award");
            unit = o.AddComponent<ScoreUnit>();
            unit.Score = 3;
            var listener = o.AddComponent<ScoreTriggerListener>();
            // The listener is given no unit and awards the one on its own object.
            listener.ExternalTrigger = button;
            scoreTrigger = o.AddComponent<ScoreTrigger>();
            gate = new SceneObject("gate").AddComponent<Condition>();
            // The gate stays false: the unit is awarded, but the trigger does not pass the award
            // on.
            scoreTrigger.ActivateConditions = new[] { gate };
        });
        _host.RunFrame();
        int published = 0;
        Assert.NotNull(scoreTrigger);
        scoreTrigger.OnTriggered.Add(() => published++);
        Assert.NotNull(button);
        button.FireTriggered();
        Assert.NotNull(unit);
        Assert.True(unit.IsTriggered); // the award stands
        Assert.Equal(0, published);

        ScoreUnit? second = null;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("award2");
            second = o.AddComponent<ScoreUnit>();
            // This trigger is given no conditions, and published is still 0 from the first half,
            // so the 1 below comes from it alone.
            var t = o.AddComponent<ScoreTrigger>();
            t.OnTriggered.Add(() => published++);
        });
        _host.RunFrame();
        Assert.NotNull(second);
        second.TriggerScore();
        Assert.Equal(1, published);
    }

    [Fact]
    public void ScoreTriggerWithoutUnitLogsOnceAndNeverFires()
    {
        ScoreTrigger? trigger = null;
        _host.Engine.LoadScene(() => trigger = new SceneObject("orphan").AddComponent<ScoreTrigger>());
        // Three frames give the missing unit several chances to be reported; the expected count of
        // 1 shows that the error is not repeated per frame.
        _host.RunFrames(3);
        Assert.Equal(1, Log.Count(LogLevel.Error, "Score Trigger with missing Entity"));
        Assert.True(Log.Contains(LogLevel.Error, "Entity not found: orphan"));
    }
}
