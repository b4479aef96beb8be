/*
 * Verifies that components which subscribe to another component's events take their handlers off
 * again when they are destroyed. Tests wire a subscriber to a source, run a frame so the
 * subscription exists, destroy the subscriber and expect GetNumberOfListeners to be zero. Where
 * the source can still be fired, it is fired afterwards to show that the old effect is gone. The
 * sources outlive their subscribers, which is the order in which leftover handlers would matter.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

/// <summary>Subscribers that are destroyed before their sources neither react nor stay subscribed.</summary>
public class ListenerLifetimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ListenerLifetimeTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Removes the whole scene object, then runs a frame so the listener counts are read after the
    /// destruction has been carried out. Callers that destroy another component directly beforehand
    /// share this frame.
    /// </summary>
    private void Destroy(Component c)
    {
        Engine.Destroy(c.SceneObject);
        _host.RunFrame();
    }

    [Fact]
    public void DestroyedTriggerListenerNoLongerTogglesItsTarget()
    {
        Trigger trigger = null!;
        ActivateSceneObjectListener listener = null!;
        SceneObject target = null!;
        _host.Engine.LoadScene(() =>
        {
            trigger = new SceneObject("trigger").AddComponent<Trigger>();
            target = new SceneObject("target");
            listener = new SceneObject("listener").AddComponent<ActivateSceneObjectListener>();
            listener.ExternalTrigger = trigger;
            listener.SceneObjectActions = new[]
            {
                new ActivateSceneObjectListener.SceneObjectAction { SceneObject = target, TriggeredAction = ActivateSceneObjectListener.ActionEnum.ToggleActive },
            };
        });
        _host.RunFrame();
        trigger.FireTriggered();
        _host.RunFrame();
        Assert.False(target.ActiveSelf);

        Destroy(listener);
        Assert.Equal(0, trigger.OnTriggered.GetNumberOfListeners());
        Assert.Equal(0, trigger.OnEntered.GetNumberOfListeners());
        // The target is inactive at this point. A handler left behind would toggle it back to
        // active, so the unchanged state proves that nothing reacted.
        trigger.FireTriggered();
        _host.RunFrames(2);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void DestroyedScoreManagerAndScoreTriggerLeaveTheirUnits()
    {
        ScoreUnit unit = null!;
        ScoreManager manager = null!;
        ScoreTrigger scoreTrigger = null!;
        _host.Engine.LoadScene(() =>
        {
            manager = new SceneObject("manager").AddComponent<ScoreManager>();
            unit = new SceneObject("unit").AddComponent<ScoreUnit>();
            unit.Transform.SetParent(manager.Transform);
            scoreTrigger = new SceneObject("scoreTrigger").AddComponent<ScoreTrigger>();
            scoreTrigger.Entity = unit;
        });
        _host.RunFrame();
        // One listener belongs to the manager, which picks up the unit below it in the hierarchy,
        // and one to the score trigger through Entity.
        Assert.Equal(2, unit.OnScoreTriggered.GetNumberOfListeners());
        int relayed = 0;
        manager.OnScoreTriggered.Add(_ => relayed++);

        // The unit is a child of the manager's object, so the component itself is destroyed here
        // rather than that object; the unit has to stay usable for TriggerScore below.
        Engine.Destroy(manager);
        Destroy(scoreTrigger);
        Assert.Equal(0, unit.OnScoreTriggered.GetNumberOfListeners());
        unit.TriggerScore();
        Assert.Equal(0, relayed);
    }

    [Fact]
    public void DestroyedConditionAndMagnetTriggersLeaveTheirSubjects()
    {
        Condition condition = null!;
        Magnet magnet = null!;
        ConditionTrigger conditionTrigger = null!;
        MagnetTrigger magnetTrigger = null!;
        _host.Engine.LoadScene(() =>
        {
            condition = new SceneObject("condition").AddComponent<Condition>();
            conditionTrigger = new SceneObject("conditionTrigger").AddComponent<ConditionTrigger>();
            conditionTrigger.Entity = condition;
            magnet = new SceneObject("magnet").AddComponent<Magnet>();
            magnetTrigger = new SceneObject("magnetTrigger").AddComponent<MagnetTrigger>();
            magnetTrigger.Entity = magnet;
        });
        _host.RunFrame();
        Assert.Equal(1, condition.OnFullfilled.GetNumberOfListeners());
        Assert.Equal(1, magnet.OnLinked.GetNumberOfListeners());

        Engine.Destroy(conditionTrigger);
        Destroy(magnetTrigger);
        // Nobody listens any more, so the condition stops reporting edges.
        Assert.Equal(0, condition.OnFullfilled.GetNumberOfListeners());
        Assert.Equal(0, condition.OnLost.GetNumberOfListeners());
        Assert.Equal(0, magnet.OnLinked.GetNumberOfListeners());
    }

    [Fact]
    public void DestroyedSetControllerDoesNotStepOnWhenItsStageFinishes()
    {
        StageController stage = null!, next = null!;
        SetController set = null!;
        _host.Engine.LoadScene(() =>
        {
            var closed = new SceneObject("closed").AddComponent<Condition>();
            stage = new SceneObject("stage").AddComponent<StageController>();
            // The condition closed is left at its initial false, so the stage does not finish on
            // its own before the test calls FinishStage.
            stage.FinishConditions = new[] { closed };
            next = new SceneObject("next").AddComponent<StageController>();
            set = new SceneObject("set").AddComponent<SetController>();
            set.Stages = new[] { stage, next };
        });
        _host.RunFrame();
        set.Init();
        Assert.Same(stage, set.ActiveStage);

        Destroy(set);
        Assert.Equal(0, stage.OnFinished.GetNumberOfListeners());
        stage.FinishStage();
        // A set controller still subscribed to OnFinished would have activated next, so Inactive
        // shows that the chain is cut.
        Assert.Equal(StageController.StateEnum.Inactive, next.State);
    }
}
