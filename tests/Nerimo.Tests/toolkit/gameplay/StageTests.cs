/*
 * Checks how SetManager leads through its sets, how a SetController goes from stage to stage, and
 * how conditions and triggers report that progress. MakeSet builds a set with its content and
 * stages inside LoadScene; the manager takes over in the first frame, so tests attach their
 * handlers between loading and that frame. Other tests leave out the manager and drive a
 * StageController directly through Init and FinishStage. Results are read from states, frame
 * numbers and counted log lines.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

public class StageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Several tests count log lines exactly, and the log is static, so lines from an earlier test
    /// would break them.
    /// </summary>
    public StageTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has to be called inside a LoadScene callback, like the other object creation in these tests.
    /// The stages are objects of their own, not children of the set or its content, so hiding the
    /// content leaves them active. A count of 0 gives an empty array, not null.
    /// </summary>
    private static SetController MakeSet(string name, int stages, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent);
        var set = o.AddComponent<SetController>();
        set.Data = new SetData { Id = name };
        set.Set = new SceneObject(name + "-content");
        set.Stages = new StageController[stages];
        for (int i = 0; i < stages; i++) set.Stages[i] = new SceneObject(name + "-stage" + i).AddComponent<StageController>();
        return set;
    }

    /// <summary>
    /// A stage without conditions or finish trigger ends by itself, but the next one starts only in
    /// the following frame: stages 0, 1 and 2 start in frames 1, 2 and 3, and by frame 4 the set
    /// and the manager are done as well.
    /// </summary>
    [Fact]
    public void SetWithoutFinishConditionsRunsOneStagePerFrame()
    {
        SetManager? manager = null;
        SetController set = null!;
        _host.Engine.LoadScene(() =>
        {
            manager = new SceneObject("manager").AddComponent<SetManager>();
            set = MakeSet("a", 3);
            manager.Sets = new[] { set };
        });
        Assert.NotNull(set);
        // Loading alone already hides the content; it is shown when the set becomes active in the
        // first frame.
        Assert.False(set.Set.Found().ActiveSelf);
        Assert.NotNull(manager);
        // The test assigns neither insertion list, so both must be filled in by the manager
        // itself.
        Assert.NotNull(manager.ChangeSetEarlyInsertions);
        Assert.NotNull(manager.ChangeSetLateInsertions);
        var started = new List<string>();
        // Attached before the first frame, because the first stage starts in that frame and would
        // otherwise be missed.
        set.OnNextStage.Add(s => started.Add(s.SceneObject.Name + "@" + GameTime.FrameCount));
        _host.RunFrame(); // manager start: set shown, first stage active
        Assert.True(set.IsActive);
        Assert.True(set.Set.Found().ActiveSelf);
        Assert.Equal("a", set.Id);
        _host.RunFrames(3);
        Assert.Equal(new[] { "a-stage0@1", "a-stage1@2", "a-stage2@3" }, started);
        Assert.All(set.Stages, s => Assert.Equal(StageController.StateEnum.Finished, s.State));
        Assert.Equal(3, Log.Count(LogLevel.Info, "STAGE FINISHED"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "SET FINISHED"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "SIMULATION FINISHED"));
        Assert.False(set.IsActive);
        Assert.False(set.Set.Found().ActiveSelf);
    }

    /// <summary>
    /// With a finish trigger the conditions are looked at only when that trigger fires. The three
    /// cases are: condition true without a firing, firing with the condition false, and both
    /// together, which alone ends the stage.
    /// </summary>
    [Fact]
    public void StageWithFinishTriggerWaitsForTheTriggerAndItsConditions()
    {
        StageController? stage = null;
        Trigger? done = null;
        Condition? ready = null;
        _host.Engine.LoadScene(() =>
        {
            done = new SceneObject("done").AddComponent<Trigger>();
            ready = new SceneObject("ready").AddComponent<Condition>();
            stage = new SceneObject("stage").AddComponent<StageController>();
            stage.StageFinishedTrigger = done;
            stage.FinishConditions = new[] { ready };
        });
        _host.RunFrame();
        Assert.NotNull(stage);
        // There is no manager in this scene, so the test activates the stage itself.
        stage.Init();
        Assert.NotNull(ready);
        ready.SetValue(true);
        _host.RunFrames(3);
        Assert.Equal(StageController.StateEnum.Active, stage.State); // no trigger yet: never tested
        ready.SetValue(false);
        Assert.NotNull(done);
        done.FireTriggered();
        Assert.Equal(StageController.StateEnum.Active, stage.State);
        ready.SetValue(true);
        // The trigger has no delay set, so the incident goes out inside the call and the stage is
        // finished without another frame.
        done.FireTriggered();
        Assert.Equal(StageController.StateEnum.Finished, stage.State);
        Assert.Equal(PromiseAction.StateEnum.Resolved, stage.FinishedPromise.State);
    }

    /// <summary>
    /// A set with no stages has nothing that could finish it later, so it must finish as soon as it
    /// is started. The manager passes through it and activates the next set, all within the first
    /// frame.
    /// </summary>
    [Fact]
    public void SetWithoutStagesDoesNotStallTheManager()
    {
        SetManager? manager = null;
        SetController empty = null!, next = null!;
        _host.Engine.LoadScene(() =>
        {
            manager = new SceneObject("manager").AddComponent<SetManager>();
            empty = MakeSet("empty", 0);
            next = MakeSet("next", 1);
            manager.Sets = new[] { empty, next };
        });
        _host.RunFrame();
        Assert.False(empty.IsActive);
        Assert.False(empty.Set.Found().ActiveSelf);
        Assert.True(next.IsActive);
        _host.RunFrames(2);
        // The empty set counts as finished too, hence two lines for the sets and one for the whole
        // run.
        Assert.Equal(2, Log.Count(LogLevel.Info, "SET FINISHED"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "SIMULATION FINISHED"));
    }

    [Fact]
    public void ManagerWithoutSetsFinishesAtStart()
    {
        _host.Engine.LoadScene(() => new SceneObject("manager").AddComponent<SetManager>());
        _host.RunFrame();
        Assert.Equal(1, Log.Count(LogLevel.Info, "SIMULATION FINISHED"));
    }

    /// <summary>
    /// FinishStage calls its handlers and resolves the promise before it changes the state. Code
    /// that reacts from a handler therefore still sees the stage as not finished, and must wait for
    /// the call to return if it depends on this condition.
    /// </summary>
    [Fact]
    public void StageConditionSeesFinishedOnlyAfterFinishStageReturned()
    {
        StageController? stage = null;
        StageCondition finished = null!, active = null!;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("stage");
            stage = o.AddComponent<StageController>();
            finished = o.AddComponent<StageCondition>();
            finished.State = StageController.StateEnum.Finished;
            // Its State is left unset; the checks below show that the default asks for an active
            // stage.
            active = o.AddComponent<StageCondition>();
        });
        Assert.Same(stage, finished.Stage);
        Assert.False(active.IsFulfilled());
        Assert.NotNull(stage);
        stage.Init();
        Assert.True(active.IsFulfilled());
        var inside = new List<bool>();
        stage.OnFinished.Add(() => inside.Add(finished.IsFulfilled()));
        stage.FinishedPromise.Then(() => inside.Add(finished.IsFulfilled()));
        stage.FinishStage();
        // One entry from the OnFinished handler and one from the promise, both written during
        // FinishStage.
        Assert.Equal(new[] { false, false }, inside);
        Assert.True(finished.IsFulfilled());
        finished.InvertCondition = true;
        Assert.False(finished.IsFulfilled());
    }

    /// <summary>
    /// Follows one stage through three frames: it starts in frame 1 and ends in frame 2, after
    /// which the set is inactive. The checks use Contains, so they fix the frame of each incident
    /// but not the order among them.
    /// </summary>
    [Fact]
    public void StageTriggerAndSetConditionFollowTheProgression()
    {
        SetController? set = null;
        SetManager? manager = null;
        StageTrigger? trigger = null;
        SetCondition? setActive = null;
        _host.Engine.LoadScene(() =>
        {
            manager = new SceneObject("manager").AddComponent<SetManager>();
            set = MakeSet("a", 1);
            manager.Sets = new[] { set };
            setActive = set.SceneObject.AddComponent<SetCondition>();
            trigger = set.Stages[0].SceneObject.AddComponent<StageTrigger>();
        });
        var seen = new List<string>();
        Assert.NotNull(trigger);
        // Handlers go on before the first frame, since the entered and triggered incidents are
        // already raised in it.
        trigger.OnEntered.Add(() => seen.Add("entered@" + GameTime.FrameCount));
        trigger.OnTriggered.Add(() => seen.Add("triggered@" + GameTime.FrameCount));
        trigger.OnLeft.Add(() => seen.Add("left@" + GameTime.FrameCount));
        Assert.NotNull(setActive);
        Assert.False(setActive.IsFulfilled());
        _host.RunFrame();
        Assert.True(setActive.IsFulfilled());
        _host.RunFrames(2);
        Assert.False(setActive.IsFulfilled());
        // The stage became active in the manager's start, before the trigger's own start: the
        // promise is already resolved when the trigger subscribes, so the incidents come at once.
        Assert.Contains("triggered@1", seen);
        Assert.Contains("entered@1", seen);
        Assert.Contains("left@2", seen);
    }
}
