/*
 * Checks the way of an incident from a Trigger to its listeners: which are let through, when they
 * are published, and what the listeners then do. A Fire method tests the trigger's
 * ActivateConditions at once; a triggered incident without delay then goes out inside the call,
 * whereas the others wait for the next frame run by the host. Listeners find their Trigger on
 * their own object or a parent, and can block incidents with conditions of their own. Build
 * supplies the usual trio of trigger, listener and gate, and the remaining tests set up ready-made
 * listeners, conditions and the TriggerHelper.
 */
using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

public class TriggerTests : IDisposable
{
    /// <summary>Records what reached it, with the frame.</summary>
    private sealed class RecordingListener : TriggerListener
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The frame number shows whether a call came inside Fire, which gives the current frame,
        /// or during the next frame.
        /// </summary>
        private void Add(string what) => Calls.Add(what + "@" + GameTime.FrameCount);
        protected override void HandleEnabled() => Add("enabled");
        protected override void HandleDisabled() => Add("disabled");
        protected override void HandleEntered() => Add("entered");
        protected override void HandleLeft() => Add("left");
        protected override void HandleTriggered() => Add("triggered");
    }

    private readonly HeadlessHost _host = new();

    public TriggerTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places a single gate either on the trigger, where it decides what is published, or on the
    /// listener, where it decides what is acted on. One frame has been run on return, so incidents
    /// raised right away carry frame 1 if they are immediate and 2 if they wait.
    /// </summary>
    private (Trigger trigger, RecordingListener listener, Condition gate) Build(bool gateOpen, bool gateOnListener = false)
    {
        Trigger trigger = null!;
        RecordingListener listener = null!;
        Condition gate = null!;
        _host.Engine.LoadScene(() =>
        {
            var root = new SceneObject("trigger");
            trigger = root.AddComponent<Trigger>();
            gate = new SceneObject("gate").AddComponent<Condition>();
            gate.SetValue(gateOpen);
            // The trigger gets an empty array here, which blocks nothing, so that the listener's
            // gate is the only one at work.
            if (gateOnListener) trigger.ActivateConditions = Array.Empty<Condition>();
            else trigger.ActivateConditions = new[] { gate };
            var child = new SceneObject("listener");
            // The parent link is what lets the listener find the trigger, because no test assigns
            // it by hand.
            child.Transform.SetParent(root.Transform);
            listener = child.AddComponent<RecordingListener>();
            if (gateOnListener) listener.EnabledConditios = new[] { gate };
        });
        _host.RunFrame();
        return (trigger, listener, gate);
    }

    /// <summary>
    /// Enabled and disabled pass a closed gate, while entered, left and triggered are dropped by
    /// it. Trace: all five are raised in frame 1, two arrive in frame 2, an entered raised with the
    /// gate closed is lost in frame 3, and a new pair raised with it open arrives in frame 4.
    /// </summary>
    [Fact]
    public void UnfulfilledActivateConditionLetsOnlyEnabledAndDisabledThrough()
    {
        var (trigger, listener, gate) = Build(gateOpen: false);
        Assert.Same(trigger, listener.ExternalTrigger);
        trigger.FireEnabled();
        trigger.FireEntered();
        trigger.FireLeft();
        trigger.FireTriggered();
        trigger.FireDisabled();
        Assert.Empty(listener.Calls); // nothing before the end of the frame
        _host.RunFrame();
        Assert.Equal(new[] { "enabled@2", "disabled@2" }, listener.Calls);

        // Evaluated when raised: opening the gate after raising does not publish the entered incident.
        trigger.FireEntered();
        // Opened after the raise but before the frame that would publish it, to tell a test at
        // raising from a test at publishing.
        gate.SetValue(true);
        _host.RunFrame();
        Assert.Equal(2, listener.Calls.Count);
        trigger.FireEntered();
        trigger.FireLeft();
        _host.RunFrame();
        Assert.Equal(new[] { "enabled@2", "disabled@2", "entered@4", "left@4" }, listener.Calls);
    }

    /// <summary>
    /// The conditions are tested once, when the incident is raised. Closing the gate during the
    /// delay no longer holds it back.
    /// </summary>
    [Fact]
    public void TriggerDelayPublishesLaterEvenWhenConditionsChangedMeanwhile()
    {
        var (trigger, listener, gate) = Build(gateOpen: true);
        trigger.TriggerDelay = 0f;
        trigger.FireTriggered();
        Assert.Equal(new[] { "triggered@1" }, listener.Calls); // at once, before returning
        listener.Calls.Clear();

        trigger.TriggerDelay = 0.5f;
        trigger.FireTriggered();
        gate.SetValue(false);
        // Together with the 0.1 s below this brackets the delay of 0.5 s: nothing at 0.45 s,
        // exactly one call by 0.55 s.
        _host.RunSeconds(0.45f);
        Assert.Empty(listener.Calls);
        _host.RunSeconds(0.1f);
        Assert.Single(listener.Calls);
    }

    /// <summary>
    /// Covers both kinds of waiting incident: triggered waits for its delay, entered for the next
    /// frame. Switching the object off discards both.
    /// </summary>
    [Fact]
    public void IncidentIsDroppedWhenTheTriggerIsDeactivatedBeforeItIsDue()
    {
        var (trigger, listener, _) = Build(gateOpen: true);
        trigger.TriggerDelay = 0.2f;
        trigger.FireTriggered();
        trigger.FireEntered();
        trigger.SceneObject.SetActive(false);
        // Switched on again at once, so that an inactive object at the due time cannot explain the
        // silence; what was dropped does not come back.
        trigger.SceneObject.SetActive(true);
        _host.RunSeconds(0.5f);
        Assert.Empty(listener.Calls);
        // The mark is set on publishing, so a dropped incident leaves no trace here either.
        Assert.False(trigger.HasBeenEntered);
    }

    /// <summary>
    /// The marks belong to publishing, not to raising: entered holds only after the next frame,
    /// triggered right after its call. They stay until Reset, which clears both.
    /// </summary>
    [Fact]
    public void PublishedIncidentsMarkTheTriggerUntilReset()
    {
        var (trigger, _, _) = Build(gateOpen: true);
        TriggerCondition entered = null!, triggered = null!;
        // A second load adds the conditions to the object from the first one, which goes on
        // working, as the incidents raised below show.
        _host.Engine.LoadScene(() =>
        {
            entered = trigger.SceneObject.AddComponent<TriggerCondition>();
            entered.CheckFor = TriggerCondition.CheckEnum.Entered;
            // CheckFor is left unset; the checks below show that the default looks for triggered.
            triggered = trigger.SceneObject.AddComponent<TriggerCondition>();
        });
        Assert.Same(trigger, entered.Trigger);
        trigger.FireEntered();
        Assert.False(entered.IsFulfilled()); // not yet published
        _host.RunFrame();
        Assert.True(trigger.HasBeenEntered);
        Assert.True(entered.IsFulfilled());
        Assert.False(triggered.IsFulfilled());
        trigger.FireTriggered();
        Assert.True(triggered.IsFulfilled());
        trigger.Reset();
        Assert.False(entered.IsFulfilled());
        Assert.False(triggered.IsFulfilled());
        // After Reset the plain answer is false, so the inverted one must be true.
        triggered.InvertCondition = true;
        Assert.True(triggered.IsFulfilled());
    }

    /// <summary>
    /// The error is logged once and not again in later frames, so a listener placed without a
    /// trigger does not flood the log.
    /// </summary>
    [Fact]
    public void ListenerWithoutTriggerLogsOnceAndNeverReacts()
    {
        RecordingListener? listener = null;
        _host.Engine.LoadScene(() => listener = new SceneObject("lonely").AddComponent<RecordingListener>());
        _host.RunFrames(3);
        Assert.NotNull(listener);
        Assert.Null(listener.ExternalTrigger);
        Assert.Equal(1, Log.Count(LogLevel.Error, "No Trigger found (In Parent): lonely"));
    }

    /// <summary>
    /// A closed gate on the listener stops the enabled incident as well, unlike a closed gate on
    /// the trigger, which lets it pass. Opening it later does not replay what was missed: only the
    /// incident raised afterwards arrives.
    /// </summary>
    [Fact]
    public void ListenerIgnoresIncidentsUntilItsEnabledConditionsHold()
    {
        var (trigger, listener, gate) = Build(gateOpen: false, gateOnListener: true);
        trigger.FireEnabled();
        trigger.FireTriggered();
        _host.RunFrame();
        Assert.Empty(listener.Calls);
        gate.SetValue(true);
        trigger.FireTriggered();
        // Frame 2 is the current frame, so this incident arrived inside FireTriggered.
        Assert.Equal(new[] { "triggered@2" }, listener.Calls);
    }

    /// <summary>
    /// The lamp has an action for each of three incidents and no conditions; the door has a start
    /// action and a conditional one. Together they show that conditions guard the reaction to an
    /// incident but not the start action.
    /// </summary>
    [Fact]
    public void ActivateSceneObjectListenerPerformsItsActions()
    {
        Trigger trigger = null!;
        ActivateSceneObjectListener? listener = null;
        SceneObject lamp = null!, door = null!;
        Condition closed = null!;
        _host.Engine.LoadScene(() =>
        {
            var root = new SceneObject("switch");
            trigger = root.AddComponent<Trigger>();
            // On the same object as the trigger, so the search for a trigger has to include the
            // listener's own object and not only its parents.
            listener = root.AddComponent<ActivateSceneObjectListener>();
            lamp = new SceneObject("lamp");
            door = new SceneObject("door");
            closed = new SceneObject("closed").AddComponent<Condition>();
            listener.SceneObjectActions = new[]
            {
                new ActivateSceneObjectListener.SceneObjectAction
                {
                    SceneObject = lamp,
                    TriggeredAction = ActivateSceneObjectListener.ActionEnum.ToggleActive,
                    EnteredAction = ActivateSceneObjectListener.ActionEnum.Deactivate,
                    LeftAction = ActivateSceneObjectListener.ActionEnum.Activate,
                },
                new ActivateSceneObjectListener.SceneObjectAction
                {
                    SceneObject = door,
                    StartAction = ActivateSceneObjectListener.ActionEnum.Deactivate,
                    TriggeredAction = ActivateSceneObjectListener.ActionEnum.Activate,
                    Conditions = new[] { closed },
                },
            };
        });
        // Loading has not changed anything yet; start actions are carried out in the first frame.
        Assert.True(door.ActiveSelf);
        _host.RunFrame();
        Assert.False(door.ActiveSelf); // start action ignores the unfulfilled condition

        trigger.FireTriggered();
        Assert.False(lamp.ActiveSelf);
        Assert.False(door.ActiveSelf); // condition not fulfilled
        closed.SetValue(true);
        // The second firing toggles the lamp back on and, with the condition now true, activates
        // the door. Both are checked without a frame, as triggered is published at once.
        trigger.FireTriggered();
        Assert.True(lamp.ActiveSelf); // toggled twice: back as it was
        Assert.True(door.ActiveSelf);

        trigger.FireEntered();
        // Entered and left are published by the next frame, so the lamp cannot be checked before
        // it has run.
        _host.RunFrame();
        Assert.False(lamp.ActiveSelf);
        trigger.FireLeft();
        _host.RunFrame();
        Assert.True(lamp.ActiveSelf);
    }

    /// <summary>
    /// For each incident the other four are raised first and must leave the animator untouched;
    /// only then is the right one raised. A listener that reacted to everything would fail at the
    /// empty log, and one that reacted to nothing at the last checks.
    /// </summary>
    [Theory]
    [InlineData(AnimationTriggerListener.ActionEnum.Triggerd, "triggered")]
    [InlineData(AnimationTriggerListener.ActionEnum.Entered, "entered")]
    [InlineData(AnimationTriggerListener.ActionEnum.Left, "left")]
    [InlineData(AnimationTriggerListener.ActionEnum.Enabled, "enabled")]
    [InlineData(AnimationTriggerListener.ActionEnum.Disabled, "disabled")]
    public void AnimationTriggerListenerSetsTheTriggerOnlyForItsIncident(AnimationTriggerListener.ActionEnum action, string incident)
    {
        Trigger? trigger = null;
        Animator? animator = null;
        _host.Engine.LoadScene(() =>
        {
            var root = new SceneObject("door");
            animator = root.AddComponent<Animator>();
            // Firing "open" has to lead to the state "Opened", which lets the test check the
            // effect as well as the logged trigger name.
            animator.AddTransition("open", "Opened");
            trigger = root.AddComponent<Trigger>();
            var child = new SceneObject("anim");
            // Trigger and Animator both sit on the parent, so the listener has to find both of
            // them upwards from the child.
            child.Transform.SetParent(root.Transform);
            var listener = child.AddComponent<AnimationTriggerListener>();
            listener.TriggerName = "open";
            listener.Action = action;
        });
        _host.RunFrame();
        foreach (var other in new[] { "triggered", "entered", "left", "enabled", "disabled" })
        {
            if (other == incident) continue;
            Assert.NotNull(trigger);
            Raise(trigger, other);
        }
        // Without this frame the entered, left, enabled and disabled incidents would still be
        // pending, and the empty log would prove little.
        _host.RunFrame();
        Assert.NotNull(animator);
        Assert.Empty(animator.TriggerLog);
        Assert.NotNull(trigger);
        Raise(trigger, incident);
        _host.RunFrame();
        Assert.Equal(new[] { "open" }, animator.TriggerLog);
        Assert.Equal("Opened", animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// Turns the text from the test data into a call. An unknown text raises nothing and gives no
    /// error, so a misspelt incident shows up only in the checks that follow.
    /// </summary>
    private static void Raise(Trigger trigger, string incident)
    {
        switch (incident)
        {
            case "triggered": trigger.FireTriggered(); break;
            case "entered": trigger.FireEntered(); break;
            case "left": trigger.FireLeft(); break;
            case "enabled": trigger.FireEnabled(); break;
            case "disabled": trigger.FireDisabled(); break;
        }
    }

    /// <summary>
    /// A missing animator is reported in the log, and a later incident passes without an exception.
    /// </summary>
    [Fact]
    public void AnimationTriggerListenerWithoutAnimatorLogsAndDoesNothing()
    {
        Trigger? trigger = null;
        _host.Engine.LoadScene(() =>
        {
            var root = new SceneObject("plain");
            trigger = root.AddComponent<Trigger>();
            root.AddComponent<AnimationTriggerListener>().TriggerName = "x";
        });
        _host.RunFrame();
        Assert.NotNull(trigger);
        trigger.FireTriggered();
        // Compared with the logged text letter by letter, so the spelling here has to match the
        // listener's message.
        Assert.True(Log.Contains(LogLevel.Error, "Aniamtor not found (in parent): plain"));
    }

    /// <summary>
    /// The Id travels with each contact, so one handler can serve several volumes. The test makes
    /// no call to TriggerSystem.Ensure, and the contacts must arrive all the same.
    /// </summary>
    [Fact]
    public void TriggerHelperForwardsContactsWithItsId()
    {
        TriggerHelper? helper = null;
        SceneObject? ball = null;
        _host.Engine.LoadScene(() =>
        {
            var volume = new SceneObject("volume");
            volume.AddComponent<SphereCollider>().IsTrigger = true;
            helper = volume.AddComponent<TriggerHelper>();
            helper.Id = "gate";
            ball = new SceneObject("ball");
            // Two spheres of radius 0.5 touch within a distance of 1, so at 3 the ball is clearly
            // outside and the first frame reports nothing.
            ball.Transform.Position = new Vector3(3, 0, 0);
            ball.AddComponent<SphereCollider>();
        });
        var seen = new List<string>();
        Assert.NotNull(helper);
        helper.OnEnter.Add((id, c) => seen.Add("enter " + id + " " + c.SceneObject.Name));
        helper.OnStay.Add((id, c) => seen.Add("stay " + id));
        helper.OnExit.Add((id, c) => seen.Add("exit " + id + " " + c.SceneObject.Name));
        _host.RunFrame();
        Assert.NotNull(ball);
        ball.Transform.Position = Vector3.Zero;
        // Two frames inside give one enter and two stays, the first stay in the same frame as the
        // enter.
        _host.RunFrames(2);
        ball.Transform.Position = new Vector3(3, 0, 0);
        // The frame that reports the exit adds no further stay, hence four entries in all.
        _host.RunFrame();
        Assert.Equal(new[] { "enter gate ball", "stay gate", "stay gate", "exit gate ball" }, seen);
    }
}
