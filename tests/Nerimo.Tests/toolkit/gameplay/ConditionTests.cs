/*
 * Checks how conditions are evaluated and how their changes drive triggers, scene objects and
 * managers. Tests build small scenes inside Engine.LoadScene on a HeadlessHost, call IsFulfilled
 * where a result is read directly, and run frames where a change has to be noticed. The place of
 * RunFrame between SetValue calls decides which edges are reported. xUnit creates a new instance
 * of the class per test, so the host is fresh, while the shared Log is cleared by the constructor
 * because several tests count or search its messages.
 */
using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

public class ConditionTests : IDisposable
{
    /// <summary>
    /// Reads the inherited _value so a test can tell the stored result apart from the one
    /// IsFulfilled returns.
    /// </summary>
    private sealed class ExposedCondition : Condition
    {
        public bool StoredValue => _value;
    }

    private readonly HeadlessHost _host = new();

    public ConditionTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads one component on its own object. Objects from earlier calls stay usable, so a
    /// CombinedCondition can refer to conditions added before it. The lambda has run by the time
    /// LoadScene returns, so c is set.
    /// </summary>
    private T Add<T>(string name = "c") where T : Component, new()
    {
        T c = null!;
        _host.Engine.LoadScene(() => c = new SceneObject(name).AddComponent<T>());
        return c;
    }

    [Fact]
    public void ValueInversionAndValueFunction()
    {
        var plain = Add<Condition>();
        plain.SetValue(true);
        plain.InvertCondition = true;
        Assert.False(plain.IsFulfilled());
        Assert.False(plain.Fullfilled);

        var func = Add<ExposedCondition>();
        func.Init("f", () => true);
        // Init stores no result. IsFulfilled calls the function and writes the answer to _value,
        // so the stored value is false before that call and true after it.
        Assert.False(func.StoredValue);
        Assert.True(func.IsFulfilled());
        Assert.True(func.StoredValue);
        func.Init("named", false);
        Assert.Equal("named", func.Name);
        Assert.True(func.IsFulfilled()); // the function still decides
    }

    [Fact]
    public void EdgesAreReportedOncePerChangeOnlyWithPermanentListeners()
    {
        var c = Add<Condition>();
        var seen = new List<string>();
        // An AddOnce listener alone does not make the condition report edges, so it survives the
        // true-to-false change below without being used up.
        c.OnLost.AddOnce(() => seen.Add("once-lost"));
        _host.RunFrame();
        c.SetValue(true);
        _host.RunFrame();
        c.SetValue(false);
        _host.RunFrame();
        Assert.Empty(seen); // only a once-listener: no edge reporting at all

        // Three frames have run by now, so the rise shows in frame 4 and frame 5 adds nothing.
        // Frame 6 finds true again after the flip back, and the fall shows in frame 7.
        c.OnFullfilled.Add(() => seen.Add("fulfilled@" + GameTime.FrameCount));
        c.OnLost.Add(() => seen.Add("lost@" + GameTime.FrameCount));
        c.SetValue(true);
        _host.RunFrames(2);
        c.SetValue(false);
        c.SetValue(true); // flips back within the frame: nothing to report
        _host.RunFrame();
        c.SetValue(false);
        _host.RunFrame();
        // The once-listener comes last although it was added first, so permanent listeners are
        // served before it.
        Assert.Equal(new[] { "fulfilled@4", "lost@7", "once-lost" }, seen);
    }

    /// <summary>
    /// The members are a = false and b = true, so Some holds and All does not; invert then flips
    /// that answer. The undefined type 7 yields false, so a CompareType outside the enum does not
    /// count as fulfilled.
    /// </summary>
    [Theory]
    [InlineData(CombinedCondition.TypeEnum.Some, false, true)]
    [InlineData(CombinedCondition.TypeEnum.All, false, false)]
    [InlineData(CombinedCondition.TypeEnum.Some, true, false)]
    [InlineData(CombinedCondition.TypeEnum.All, true, true)]
    [InlineData((CombinedCondition.TypeEnum)7, false, false)]
    public void CombinedConditionOverFalseAndTrue(CombinedCondition.TypeEnum type, bool invert, bool expected)
    {
        var a = Add<Condition>("a");
        var b = Add<Condition>("b");
        b.SetValue(true);
        var combined = Add<CombinedCondition>();
        combined.CompareType = type;
        combined.InvertCondition = invert;
        combined.Conditions = new[] { a, b };
        Assert.Equal(expected, combined.IsFulfilled());
    }

    /// <summary>
    /// Having nothing to compare gives false without inversion, for untouched Conditions as for
    /// null. Inverting here would make a combination that nobody has filled in count as fulfilled.
    /// </summary>
    [Fact]
    public void CombinedConditionWithoutMembersIsFalseEvenInverted()
    {
        var combined = Add<CombinedCondition>();
        combined.InvertCondition = true;
        Assert.False(combined.IsFulfilled());
        combined.Conditions = null!;
        Assert.False(combined.IsFulfilled());
    }

    /// <summary>
    /// Rows give the offset of other from me, then the two yaws. Offset (0.5, 0, 2) fails on z
    /// alone, while (1, -1, 0.5) passes because the sign of a difference is ignored. With the
    /// position check off, an offset of 5 does not matter. Yaw 340 against 10 is 30 apart and
    /// exceeds the limit of 20.
    /// </summary>
    [Theory]
    // position: limits (1,1,1); inclusive
    [InlineData(true, 0.5f, 0f, 2f, false, 0f, 0f, false)]
    [InlineData(true, 1f, -1f, 0.5f, false, 0f, 0f, true)]
    // rotation only: 350 vs 10 on y is 20 apart
    [InlineData(false, 5f, 5f, 5f, true, 350f, 10f, true)]
    [InlineData(false, 0f, 0f, 0f, true, 340f, 10f, false)]
    public void TransformAlignedCondition(bool checkPosition, float dx, float dy, float dz, bool checkRotation, float yawA, float yawB, bool expected)
    {
        TransformAlignedCondition? c = null;
        SceneObject? other = null;
        _host.Engine.LoadScene(() =>
        {
            var me = new SceneObject("me");
            me.Transform.LocalEulerAngles = new Vector3(0, yawA, 0);
            c = me.AddComponent<TransformAlignedCondition>();
            other = new SceneObject("other");
            other.Transform.Position = new Vector3(dx, dy, dz);
            other.Transform.LocalEulerAngles = new Vector3(0, yawB, 0);
            c.Other = other.Transform;
            c.CheckPosition = checkPosition;
            c.MaxDistance = Vector3.One;
            c.CheckRotation = checkRotation;
            c.MaxDeltaRotation = new Vector3(20, 20, 20);
        });
        Assert.NotNull(c);
        Assert.Same(c.Transform, c.Me);
        Assert.Equal(expected, c.IsFulfilled());
        c.InvertCondition = true;
        Assert.Equal(!expected, c.IsFulfilled());
        // InvertCondition is still true here, so this shows that a missing Other gives false
        // without being inverted.
        c.Other = null;
        Assert.False(c.IsFulfilled());
    }

    [Fact]
    public void AnimatorConditionFollowsTheLayersState()
    {
        AnimatorCondition? c = null;
        Animator? animator = null;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("anim");
            animator = o.AddComponent<Animator>();
            c = o.AddComponent<AnimatorCondition>();
            c.ActiveState = "Open";
            c.Layer = 1;
        });
        Assert.NotNull(c);
        Assert.False(c.IsFulfilled());
        Assert.NotNull(animator);
        // The state name matches but the layer does not: playing Open on layer 0 leaves layer 1,
        // the one watched, unchanged.
        animator.Play("Open", 0);
        Assert.False(c.IsFulfilled());
        animator.Play("Open", 1);
        Assert.True(c.IsFulfilled());

        // Without an Animator on the object the condition logs an error and returns false, even
        // though inversion is on.
        var missing = Add<AnimatorCondition>("bare");
        missing.InvertCondition = true;
        Assert.False(missing.IsFulfilled());
        Assert.True(Log.Contains(LogLevel.Error, "Entity not found in condition:   (Animator)"));
    }

    [Fact]
    public void ConditionTriggerTurnsEdgesIntoIncidents()
    {
        Condition? c = null;
        ConditionTrigger? trigger = null;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("watch");
            c = o.AddComponent<Condition>();
            trigger = o.AddComponent<ConditionTrigger>();
        });
        var seen = new List<string>();
        Assert.NotNull(trigger);
        // The listeners are added with entered first, yet triggered is expected first. The order
        // therefore comes from the trigger, which raises OnTriggered before OnEntered on a rising
        // edge.
        trigger.OnEntered.Add(() => seen.Add("entered"));
        trigger.OnTriggered.Add(() => seen.Add("triggered"));
        trigger.OnLeft.Add(() => seen.Add("left"));
        _host.RunFrame();
        Assert.NotNull(c);
        c.SetValue(true);
        _host.RunFrame();
        c.SetValue(false);
        _host.RunFrame();
        Assert.Equal(new[] { "triggered", "entered", "left" }, seen);
    }

    [Fact]
    public void ActivateSceneObjectByConditionFollowsItsConditions()
    {
        Condition? remote = null;
        SceneObject? shown = null;
        _host.Engine.LoadScene(() =>
        {
            remote = new SceneObject("remote").AddComponent<Condition>();
            shown = new SceneObject("shown");
            shown.AddComponent<ActivateSceneObjectByCondition>().ActivateConditions = new[] { remote };
        });
        _host.RunFrame();
        Assert.NotNull(shown);
        Assert.False(shown.ActiveSelf);
        Assert.NotNull(remote);
        remote.SetValue(true);
        _host.RunFrame();
        Assert.True(shown.ActiveSelf);
        remote.SetValue(false);
        _host.RunFrame();
        Assert.False(shown.ActiveSelf);
    }

    /// <summary>
    /// Hiding the object also deactivates the one that carries the condition. The condition has to
    /// be evaluated even so, or the first hide would be final; the second hide and show prove that
    /// this works repeatedly.
    /// </summary>
    [Fact]
    public void ActivateSceneObjectByConditionComesBackWhenItsConditionSitsOnTheHiddenObject()
    {
        Condition? own = null;
        SceneObject? shown = null;
        _host.Engine.LoadScene(() =>
        {
            shown = new SceneObject("shown");
            own = shown.AddComponent<Condition>();
            shown.AddComponent<ActivateSceneObjectByCondition>().ActivateConditions = new[] { own };
        });
        _host.RunFrame();
        Assert.NotNull(shown);
        Assert.False(shown.ActiveSelf);
        Assert.NotNull(own);
        own.SetValue(true);
        _host.RunFrame();
        Assert.True(shown.ActiveSelf);
        own.SetValue(false);
        _host.RunFrame();
        Assert.False(shown.ActiveSelf);
        own.SetValue(true);
        _host.RunFrame();
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void ActivateSceneObjectByConditionReactsToEdgesOnly()
    {
        Condition remote = null!;
        SceneObject shown = null!;
        int asked = 0;
        _host.Engine.LoadScene(() =>
        {
            remote = new SceneObject("remote").AddComponent<Condition>();
            bool value = false;
            remote.Init("remote", () => { asked++; return value; });
            shown = new SceneObject("shown");
            shown.AddComponent<ActivateSceneObjectByCondition>().ActivateConditions = new[] { remote };
        });
        _host.RunFrame();
        Assert.False(shown.ActiveSelf);

        // Shown by someone else while the condition still fails: no edge, so it stays.
        shown.SetActive(true);
        asked = 0;
        _host.RunFrames(10);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(10, asked); // only the condition's own edge step asks, once a frame
    }

    [Fact]
    public void ConditionManagerFlagsAndNeeds()
    {
        var manager = Add<ConditionManager>("quests");
        manager.Conditions = new[]
        {
            new ConditionManager.ConditionDef { Id = "key" },
            new ConditionManager.ConditionDef { Id = "door" },
        };
        Assert.False(manager.Conditions[0].IsFulfilled); // FulfilledAtStart does not preset anything
        Assert.False(manager.AllConditionsFulfilled());
        manager.SetFulfilled("key", true);
        bool doorOpen = false;
        manager.SetFulfilledFunc("door", () => doorOpen);
        Assert.True(manager.IsConditionFullfilled("key"));
        Assert.False(manager.IsConditionFullfilled("door"));
        doorOpen = true;
        Assert.True(manager.AllConditionsFulfilled());

        // An unknown id reads as fulfilled and is reported with a warning; setting it warns as
        // well, hence two messages.
        Assert.True(manager.IsConditionFullfilled("ghost"));
        manager.SetFulfilled("ghost", false);
        Assert.Equal(2, Log.Count(LogLevel.Warning, "Condition not found: ghost"));

        var empty = Add<ConditionManager>("empty");
        var dependent = Add<ConditionManager>("dependent");
        dependent.Needs = new[] { new ConditionManager.NeedDef { ConditionManager = empty, ConditionId = "" } };
        Assert.True(dependent.AllNeedsFulfilled());
        dependent.Needs = new[]
        {
            new ConditionManager.NeedDef { ConditionManager = empty },
            new ConditionManager.NeedDef { ConditionManager = manager, ConditionId = "door" },
        };
        // The need without ConditionId passes on a manager that was given no conditions, and the
        // door need passes while doorOpen is true. Both must hold, so closing the door alone makes
        // the result false.
        Assert.True(dependent.AllNeedsFulfilled());
        doorOpen = false;
        Assert.False(dependent.AllNeedsFulfilled());
        // A need without a manager counts as unmet, and the warning names the object that holds
        // the need.
        dependent.Needs = new[] { new ConditionManager.NeedDef { ConditionId = "door" } };
        Assert.False(dependent.AllNeedsFulfilled());
        Assert.True(Log.Contains(LogLevel.Warning, "ConditionManager: need without a manager on dependent"));
    }

    [Fact]
    public void MissingEntryInAGateWarnsAtCreationAndKeepsTheGateClosed()
    {
        Trigger? trigger = null;
        _host.Engine.LoadScene(() =>
        {
            trigger = new SceneObject("gated").AddComponent<Trigger>();
            trigger.ActivateConditions = new Condition[] { null! };
        });
        // No frame has run yet, so the warning comes from creating the scene. It gives the index
        // of the null entry, 0, and the name of the object.
        Assert.True(Log.Contains(LogLevel.Warning, "Trigger: missing condition 0 in ActivateConditions on gated"));
        int fired = 0;
        Assert.NotNull(trigger);
        trigger.OnTriggered.Add(() => fired++);
        trigger.FireTriggered();
        Assert.Equal(0, fired);
    }
}
