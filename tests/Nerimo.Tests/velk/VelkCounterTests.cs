/*
 * Tests a counter that moves a number step by step towards a target and writes it into the text on
 * its own object. Build creates that text with the counter and lets a test configure it; the tests
 * then call Init for the starting value and SetTargetValue for the goal, and run frames. They
 * cover both duration modes, the moment of the callback, interruptions, a missing text and the
 * optional text effect. Many expected numbers rest on 60 frames per second, where 0.2 s are 12
 * frames.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkCounterTests
{
    /// <summary>
    /// The settings are applied inside the build callback, right after the component is added, so
    /// they are in place before counting begins.
    /// </summary>
    private static VelkCounter Build(VelkTestBed bed, Action<VelkCounter>? configure = null)
    {
        VelkCounter counter = null!;
        bed.Build(root =>
        {
            var text = UiFactory.CreateText(root, "Score", "", 60, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(400, 100));
            counter = text.SceneObject.AddComponent<VelkCounter>();
            configure?.Invoke(counter);
        });
        return counter;
    }

    /// <summary>
    /// Reads the visible text rather than CurrentValue, so a value that is counted but not written
    /// is noticed.
    /// </summary>
    private static string Shown(VelkCounter c) => c.GetComponent<UiText>().Found().Text;

    [Fact]
    public void PointModeTakesOneUnitPerStepAndCallsBackTheFrameAfterTheLast()
    {
        using var bed = new VelkTestBed();
        var counter = Build(bed);
        counter.Init(0);
        // -1 means not finished yet. The callback stores the value of frame at the time of the
        // call, so frame has to be raised before RunFrame.
        int finishedFrame = -1, frame = 0;
        var stepFrames = new List<int>();
        counter.SetTargetValue(5, () => finishedFrame = frame);

        int last = 0;
        // The limit of 120 frames, or 2 s, ends the loop if the callback never comes.
        while (finishedFrame < 0 && frame < 120)
        {
            frame++;
            bed.Host.RunFrame();
            int value = int.Parse(Shown(counter));
            Assert.InRange(value - last, 0, 1);
            if (value != last) stepFrames.Add(frame);
            last = value;
        }

        Assert.Equal(5, last);
        Assert.Equal(1, stepFrames[0]);
        for (int i = 1; i < stepFrames.Count; i++) Assert.InRange(stepFrames[i] - stepFrames[i - 1], 11, 13); // 0.2 s at 60 fps
        Assert.Equal(stepFrames[^1] + 1, finishedFrame);
        // Steps at frames 1, 13, 25, 37 and 49 put the callback at frame 50, and 50 / 60 is about
        // 0.83 s. Five units have only four waits between them, as the first step comes at once.
        Assert.InRange(finishedFrame / 60f, 0.75f, 0.85f);
    }

    [Fact]
    public void OverallModeSpreadsTheWholeCountOverTheDuration()
    {
        using var bed = new VelkTestBed();
        var counter = Build(bed, c => c.CountDurationType = VelkCounter.CountDurationTypeEnum.Overall);
        counter.Init(0);
        bool finished = false;
        counter.SetTargetValue(1000, () => finished = true);

        int frames = 0, last = 0;
        while (counter.CurrentValue < 1000 && frames < 60)
        {
            bed.Host.RunFrame();
            frames++;
            // 1000 spread over 12 frames is 83.3 per frame, so whole steps are 83 or 84. The step
            // that reaches the target is left out, since it only covers the remainder.
            if (counter.CurrentValue < 1000) Assert.InRange(counter.CurrentValue - last, 83, 84);
            last = counter.CurrentValue;
        }

        Assert.InRange(frames, 11, 13);
        Assert.Equal("1000", Shown(counter));
        // As in point mode, the callback comes one frame after the target is reached, not in the
        // same frame.
        Assert.False(finished);
        bed.Host.RunFrame();
        Assert.True(finished);
    }

    /// <summary>
    /// The rows cover counting down, crossing zero and stopping at the largest int, where a step
    /// past the target would overflow.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]
    [InlineData(-5, 7)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void CountingEitherWayStopsExactlyAtTheTarget(int from, int to)
    {
        using var bed = new VelkTestBed();
        var counter = Build(bed, c => { c.CountDurationType = VelkCounter.CountDurationTypeEnum.Overall; c.CountDuration = 0.1f; });
        counter.Init(from);
        counter.SetTargetValue(to);

        long previous = from;
        // 30 frames are 0.5 s for a count of 0.1 s, so the later frames also show that the value
        // rests at the target.
        for (int i = 0; i < 30; i++)
        {
            bed.Host.RunFrame();
            long value = counter.CurrentValue;
            // The value may neither turn back nor pass the target. An overflow would show up as a
            // sudden negative number and fail here.
            Assert.True(from < to ? value >= previous && value <= to : value <= previous && value >= to);
            previous = value;
        }
        Assert.Equal(to, counter.CurrentValue);
    }

    [Fact]
    public void ARequestForTheCurrentTargetCallsBackAtOnceAndChangesNothing()
    {
        using var bed = new VelkTestBed();
        var counter = Build(bed);
        var calls = new List<string>();
        counter.Init(0);
        // Init also sets the target, so 0 is already the current target and the callback runs
        // inside this call, without a frame.
        counter.SetTargetValue(0, () => calls.Add("zero"));
        Assert.Equal(new[] { "zero" }, calls);

        counter.SetTargetValue(3, () => calls.Add("three"));
        bed.Host.RunFrame();
        // The comparison is with the target, not the value shown: the counter stands at 1, yet
        // "again" is called at once. The pending "three" is kept and the count goes on.
        counter.SetTargetValue(3, () => calls.Add("again"));
        Assert.Equal(new[] { "zero", "again" }, calls);
        Assert.Equal(1, counter.CurrentValue);

        // A new target replaces the pending callback, which is then never called.
        counter.SetTargetValue(2, () => calls.Add("two"));
        bed.Host.RunSeconds(1f);
        Assert.Equal(new[] { "zero", "again", "two" }, calls);
        Assert.Equal("2", Shown(counter));
    }

    [Fact]
    public void CountingPausesWhileTheObjectIsInactive()
    {
        using var bed = new VelkTestBed();
        var counter = Build(bed);
        counter.Init(0);
        counter.SetTargetValue(5);
        // Steps fall on frames 1 and 13, so exactly two units have been counted.
        bed.Host.RunFrames(13);
        Assert.Equal(2, counter.CurrentValue);

        counter.SceneObject.SetActive(false);
        bed.Host.RunSeconds(2f);
        Assert.Equal(2, counter.CurrentValue);

        counter.SceneObject.SetActive(true);
        // Three units remain. At 0.2 s each they need about 0.6 s, which fits into this second;
        // the 2 s spent inactive count for nothing.
        bed.Host.RunSeconds(1f);
        Assert.Equal(5, counter.CurrentValue);
    }

    [Fact]
    public void InitDropsTheCallbackOfAnInterruptedCount()
    {
        using var bed = new VelkTestBed();
        var counter = Build(bed);
        counter.Init(0);
        int oldCalls = 0;
        counter.SetTargetValue(5, () => oldCalls++);
        // Long enough for the first step only, so the count is running and its callback still
        // pending when Init is called.
        bed.Host.RunFrames(3);
        counter.SceneObject.SetActive(false);

        counter.Init(0); // a new screen starts; the old count's callback must not come back
        counter.SceneObject.SetActive(true);
        bed.Host.RunSeconds(1f);
        Assert.Equal(0, oldCalls);
        Assert.Equal(0, counter.CurrentValue);
    }

    [Fact]
    public void TheTextCarriesBothLabelsAndAJumpIsWrittenAtOnce()
    {
        using var bed = new VelkTestBed();
        var counter = Build(bed, c => { c.PrequelLabel = "Punkte: "; c.SequelLabel = " P"; });
        counter.Init(-42);
        // No frame has run since Init, so the text must have been written by Init itself.
        Assert.Equal("Punkte: -42 P", Shown(counter));
        Assert.Equal(-42, counter.CounterTargetValue);
    }

    [Fact]
    public void ACounterWithoutATextWarnsAndDoesNothing()
    {
        using var bed = new VelkTestBed();
        VelkCounter? counter = null;
        bed.Build(root => counter = UiFactory.CreateRect(root, "NoText", UiAnchors.Center, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<VelkCounter>());
        Assert.True(Log.Contains(LogLevel.Warning, "VelkCounter: not component of Text"));

        Assert.NotNull(counter);
        counter.Init(3);
        Assert.True(Log.Contains(LogLevel.Warning, "BREAK!!"));
        bool finished = false;
        counter.SetTargetValue(9, () => finished = true);
        // Counting from 3 to 9 would take little more than 1 s, so after 3 s a missing callback
        // means that no count was started.
        bed.Host.RunSeconds(3f);
        Assert.False(finished);
    }

    [Theory]
    [InlineData(VelkCounter.EffectTypeEnum.Single)]
    [InlineData(VelkCounter.EffectTypeEnum.Continoues)]
    public void TheTextEffectRunsOneAtATimeAndLeavesTheTextAsItWas(VelkCounter.EffectTypeEnum effect)
    {
        using var bed = new VelkTestBed();
        var highlight = new Color(1, 0.8f, 0, 1);
        var counter = Build(bed, c =>
        {
            c.EffectType = effect;
            c.HighlightColor = highlight;
            c.EffectDuration = 0.3f;
            // Steps come every 0.1 s but an effect lasts 0.3 s, so new steps are bound to arrive
            // while an effect is still running.
            c.CountDuration = 0.1f;
        });
        var text = counter.GetComponent<UiText>();
        counter.Init(0);
        counter.SetTargetValue(10);

        int maxTweens = 0;
        bool highlighted = false, enlarged = false;
        Assert.NotNull(text);
        for (int i = 0; i < 60; i++)
        {
            bed.Host.RunFrame();
            maxTweens = Math.Max(maxTweens, Tweens.ActiveCount);
            // Both flags stay true once set. The small tolerance allows for the peak falling
            // between two frames.
            highlighted |= Vector4.Distance(text.Color.ToVector4(), highlight.ToVector4()) < 0.05f;
            enlarged |= text.Transform.LocalScale.X > 1.2f;
        }
        bed.Host.RunSeconds(1.5f);

        Assert.Equal(10, counter.CurrentValue);
        Assert.True(highlighted && enlarged);
        // A single effect needs two tweens, so a second one started on top of it would raise the
        // maximum above 2.
        Assert.Equal(2, maxTweens); // steps during a running effect start no new one
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.NotNull(text);
        Assert.Equal(Color.White.ToVector4(), text.Color.ToVector4(), new Vector4Comparer());
        Assert.Equal(1f, text.Transform.LocalScale.X, 3);
        Assert.Equal(1f, text.Transform.LocalScale.Z, 3);
    }

    private sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        /// <summary>
        /// Colours that have been faded back may carry rounding errors, so a small distance counts
        /// as equal.
        /// </summary>
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Near-equal vectors can differ in their bits, and equal items must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
