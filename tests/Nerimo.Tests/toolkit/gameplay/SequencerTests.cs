/*
 * Steps a HeadlessHost frame by frame to check when Sequencer, InsertionSequencer and FadeToBlack
 * act and how their promises end. Scenes are built inside LoadScene callbacks, which is why the
 * components are held in locals assigned there. Bells and manual insertions note the frame in
 * which they were reached, so the tests can compare exact timing. The log and the fader singleton
 * are static, so the constructor resets both before each test.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

public class SequencerTests : IDisposable
{
    private sealed class Bell : Component
    {
        /// <summary>
        /// Holds frame numbers and not a mere count, so that a test can tell when each message
        /// arrived.
        /// </summary>
        public readonly List<int> Rung = new();
#pragma warning disable IDE0051 // reached by name through the sequencer's message
        private void Ring() => Rung.Add(GameTime.FrameCount);
#pragma warning restore IDE0051
    }

    /// <summary>An insertion the test settles by hand.</summary>
    private sealed class ManualInsertion : Insertion
    {
        /// <summary>
        /// Null until Play has run, so the sequence must have reached this insertion before a test
        /// can settle it.
        /// </summary>
        public PromiseAction? Current;
        /// <summary>
        /// Stays at -1 until Play is called, which lets a test show that an insertion was not
        /// started.
        /// </summary>
        public int StartedFrame = -1;

        public override PromiseAction Play()
        {
            StartedFrame = GameTime.FrameCount;
            Current = new PromiseAction();
            return Current;
        }
    }

    /// <summary>
    /// Ten frames make one second, so frame n stands at about n * 0.1 seconds; the expected frame
    /// numbers below rest on this.
    /// </summary>
    private readonly HeadlessHost _host = new() { Step = 0.1f };

    public SequencerTests()
    {
        Log.Clear();
        // A fader left from an earlier test would hide the missing-fader error and cause a false
        // report of a second one.
        FadeToBlack.Singleton = null;
    }

    public void Dispose()
    {
        FadeToBlack.Singleton = null;
        _host.Dispose();
    }

    [Fact]
    public void StepsAreHandledAfterTheirDelaysEachCountedFromThePreviousStep()
    {
        Sequencer sequencer = null!;
        var bells = new Bell[3];
        _host.Engine.LoadScene(() =>
        {
            sequencer = new SceneObject("seq").AddComponent<Sequencer>();
            // Each delay counts from the step before it: starting at 0.1, the steps fall at 1.1,
            // again at 1.1 because of the zero delay, and at 3.1, which are frames 11, 11 and 31.
            var delays = new[] { 1f, 0f, 2f };
            sequencer.Steps = new Sequencer.Step[3];
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject("bell" + i);
                bells[i] = o.AddComponent<Bell>();
                sequencer.Steps[i] = new Sequencer.Step { Target = o, Delay = delays[i] };
            }
            // Starts a run of its own in the first frame, which sends the message. The run started
            // below with a callback goes on beside it; since each bell rings once, that second run
            // sends no message and does not stop the first.
            sequencer.AutoStart = true;
            sequencer.Message = "Ring";
        });
        var handled = new List<string>();
        _host.RunFrame(); // start: the message run begins at t = 0.1
        sequencer.Play(t => handled.Add(t.Name + "@" + _host.Engine.Time.ToString("0.0")));
        _host.RunSeconds(3.5f);
        Assert.Equal(new[] { "bell0@1.1", "bell1@1.1", "bell2@3.1" }, handled);
        Assert.Equal(new[] { 11 }, bells[0].Rung);
        Assert.Equal(new[] { 11 }, bells[1].Rung);
        Assert.Equal(new[] { 31 }, bells[2].Rung);
    }

    [Fact]
    public void MessageWithoutReceiverIsLoggedAndTheSequenceGoesOn()
    {
        Sequencer? sequencer = null;
        Bell? bell = null;
        _host.Engine.LoadScene(() =>
        {
            sequencer = new SceneObject("seq").AddComponent<Sequencer>();
            // Has no component that could take the message. It comes first, so the ring of the
            // bell after it proves that the error did not end the sequence.
            var mute = new SceneObject("mute");
            var o = new SceneObject("bell");
            bell = o.AddComponent<Bell>();
            sequencer.Steps = new[] { new Sequencer.Step { Target = mute }, new Sequencer.Step { Target = o } };
        });
        _host.RunFrame();
        Assert.NotNull(sequencer);
        sequencer.Play("Ring");
        Assert.NotNull(bell);
        // No frame has run since Play, so steps without a set delay are handled inside the call
        // itself.
        Assert.Single(bell.Rung);
        Assert.True(Log.Contains(LogLevel.Error, "SceneMessage Ring has no receiver on mute"));
    }

    [Fact]
    public void ParticleStepsPlayOnlyWhenEveryTargetHasAnEffect()
    {
        Sequencer sequencer = null!;
        ParticleBurst first = null!;
        _host.Engine.LoadScene(() =>
        {
            sequencer = new SceneObject("seq").AddComponent<Sequencer>();
            var a = new SceneObject("a");
            first = a.AddComponent<ParticleBurst>();
            // The burst must outlive its first run, because the test looks at it afterwards and
            // plays it again.
            first.DestroyWhenDone = false;
            var b = new SceneObject("b");
            sequencer.Steps = new[] { new Sequencer.Step { Target = a }, new Sequencer.Step { Target = b, Delay = 0.1f } };
        });
        _host.RunFrames(10); // the burst's own start played it once; let it end
        Assert.False(first.IsPlaying);
        Assert.NotNull(sequencer);
        sequencer.PlayParticleSystems();
        // The first target has an effect and no set delay, yet it must stay silent: the second
        // target lacks one, and the targets are checked before anything is played.
        Assert.False(first.IsPlaying);
        sequencer.Steps[1].Target.Found().AddComponent<ParticleBurst>();
        sequencer.PlayParticleSystems();
        Assert.True(first.IsPlaying);
    }

    [Fact]
    public void InsertionsRunInOrderWithPredecessorsAndResolveTheSequence()
    {
        InsertionSequencer? sequencer = null;
        ManualInsertion a = null!, b = null!, c = null!;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("seq");
            sequencer = o.AddComponent<InsertionSequencer>();
            a = new SceneObject("a").AddComponent<ManualInsertion>();
            b = new SceneObject("b").AddComponent<ManualInsertion>();
            c = new SceneObject("c").AddComponent<ManualInsertion>();
            // b starts together with a, so the two form a group, and c has to wait until both have
            // ended.
            sequencer.Insertions = new[]
            {
                new InsertionSequencer.InsertionDefinition { Insertion = a },
                new InsertionSequencer.InsertionDefinition { Insertion = b, StartWithPrecessor = true },
                new InsertionSequencer.InsertionDefinition { Insertion = c },
            };
        });
        _host.RunFrame();
        Assert.NotNull(sequencer);
        var promise = sequencer.PlaySequence();
        // Only one frame has run so far, which shows that the first group starts inside
        // PlaySequence and not a frame later.
        Assert.Equal(1, a.StartedFrame);
        Assert.Equal(1, b.StartedFrame);
        _host.RunFrames(2);
        // Resolved in frame 3. Two more frames bring the count to 5, where b is resolved, and c
        // then starts in frame 6.
        a.Current.Found().Resolve();
        _host.RunFrames(2);
        Assert.Equal(-1, c.StartedFrame); // b still runs
        b.Current.Found().Resolve();
        _host.RunFrame();
        Assert.Equal(6, c.StartedFrame); // the frame after b ended
        // Idle is the state of a promise not yet settled; the sequence keeps its promise there
        // until c has ended as well.
        Assert.Equal(PromiseAction.StateEnum.Idle, promise.State);
        c.Current.Found().Resolve();
        // The sequence is given a frame to notice that c has ended before its promise is checked.
        _host.RunFrame();
        Assert.Equal(PromiseAction.StateEnum.Resolved, promise.State);
        Assert.Equal(3, Log.Count(LogLevel.Info, "Insertion started"));
        Assert.Equal(3, Log.Count(LogLevel.Info, "Insertion finished"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "Sequence finished"));
    }

    [Fact]
    public void EmptyInsertionSequenceResolvesInsidePlaySequence()
    {
        InsertionSequencer? sequencer = null;
        _host.Engine.LoadScene(() => sequencer = new SceneObject("seq").AddComponent<InsertionSequencer>());
        Assert.NotNull(sequencer);
        var promise = sequencer.PlaySequence();
        // With no insertions there is nothing to wait for, so the promise is already resolved when
        // it is returned, without a frame being run.
        Assert.Equal(PromiseAction.StateEnum.Resolved, promise.State);
        Assert.True(Log.Contains(LogLevel.Info, "Sequence started"));
        Assert.True(Log.Contains(LogLevel.Info, "Sequence finished"));
    }

    [Fact]
    public void FadeInsertionWithoutFaderRejectsAndEndsTheSequenceWithoutTheRest()
    {
        InsertionSequencer? sequencer = null;
        ManualInsertion after = null!;
        _host.Engine.LoadScene(() =>
        {
            sequencer = new SceneObject("seq").AddComponent<InsertionSequencer>();
            var fade = new SceneObject("fade").AddComponent<FadeToBlackInsertion>();
            after = new SceneObject("after").AddComponent<ManualInsertion>();
            sequencer.Insertions = new[]
            {
                new InsertionSequencer.InsertionDefinition { Insertion = fade },
                new InsertionSequencer.InsertionDefinition { Insertion = after },
            };
        });
        // The missing fader is reported by the end of this frame, before anything tries to play
        // the fade.
        _host.RunFrame();
        Assert.True(Log.Contains(LogLevel.Error, "No fader found"));
        Assert.NotNull(sequencer);
        var promise = sequencer.PlaySequence();
        // Checked without running a frame: the failed fade is logged during PlaySequence.
        Assert.True(Log.Contains(LogLevel.Error, "fade not played because no fader set"));
        Assert.NotNull(after);
        // Gives the next insertion time to start, so that -1 means it was skipped and not merely
        // late.
        _host.RunFrames(3);
        Assert.Equal(-1, after.StartedFrame);
        Assert.Equal(PromiseAction.StateEnum.Rejected, promise.State);
    }

    [Fact]
    public void LaterRejectionStopsTheSequenceBeforeItsFollowers()
    {
        InsertionSequencer sequencer = null!;
        ManualInsertion first = null!, second = null!;
        _host.Engine.LoadScene(() =>
        {
            sequencer = new SceneObject("seq").AddComponent<InsertionSequencer>();
            first = new SceneObject("first").AddComponent<ManualInsertion>();
            second = new SceneObject("second").AddComponent<ManualInsertion>();
            sequencer.Insertions = new[]
            {
                new InsertionSequencer.InsertionDefinition { Insertion = first },
                new InsertionSequencer.InsertionDefinition { Insertion = second },
            };
        });
        _host.RunFrame();
        var promise = sequencer.PlaySequence();
        // Lets the sequence wait on the first insertion for a while, so the rejection comes in the
        // middle of the run and not out of Play as with the missing fader.
        _host.RunFrames(2);
        first.Current!.Reject();
        _host.RunFrames(3);
        Assert.Equal(-1, second.StartedFrame);
        Assert.Equal(PromiseAction.StateEnum.Rejected, promise.State);
        // The finish message belongs to a successful end; a rejected sequence must not write it.
        Assert.False(Log.Contains(LogLevel.Info, "Sequence finished"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FadeResolvesAfterItsDurationAndHalfAgain(bool fadeOut)
    {
        FadeToBlack? fader = null;
        _host.Engine.LoadScene(() => fader = new SceneObject("fader").AddComponent<FadeToBlack>());
        // The fader registers itself during LoadScene, before any frame has run.
        Assert.Same(fader, FadeToBlack.Singleton);
        Assert.NotNull(fader);
        var promise = fadeOut ? fader.FadeOut() : fader.FadeIn();
        Assert.Equal(fadeOut ? FadeToBlack.StateEnum.FadingOut : FadeToBlack.StateEnum.FadingIn, fader.State);
        // The two checks enclose the end of the fade between 1.4 and 1.7 seconds, which fits one
        // and a half times a duration of 1 second.
        _host.RunSeconds(1.4f);
        Assert.Equal(PromiseAction.StateEnum.Idle, promise.State);
        _host.RunSeconds(0.3f);
        Assert.Equal(PromiseAction.StateEnum.Resolved, promise.State);
        // Compared to three decimals, because the value is reached in floating-point steps. Fading
        // out ends at 1 and fading in at 0.
        Assert.Equal(fadeOut ? 1f : 0f, fader.FadeValue, 3);
        Assert.Equal(FadeToBlack.StateEnum.Idle, fader.State);
    }

    [Fact]
    public void ReplacedFadeRejectsItsPromiseAndAFadeCanBeChainedFromTheLast()
    {
        FadeToBlack? fader = null;
        _host.Engine.LoadScene(() => fader = new SceneObject("fader").AddComponent<FadeToBlack>());
        Assert.NotNull(fader);
        var first = fader.FadeOut(0.4f);
        // Takes the place of the running fade, whose promise is rejected at once, before another
        // frame.
        var second = fader.FadeOut(0.4f);
        Assert.Equal(PromiseAction.StateEnum.Rejected, first.State);
        PromiseAction? back = null;
        // Starts a fade from within the promise of the one just ending, so finishing the old fade
        // must not wipe out the state of the new one.
        second.Then(() => back = fader.FadeIn(0.4f));
        // A 0.4 second fade settles after about 0.6 seconds, so at 0.8 the fade back is under way,
        // and at 1.6 it has ended.
        _host.RunSeconds(0.8f);
        Assert.Equal(FadeToBlack.StateEnum.FadingIn, fader.State);
        _host.RunSeconds(0.8f);
        Assert.NotNull(back);
        Assert.Equal(PromiseAction.StateEnum.Resolved, back.State);
    }

    /// <summary>
    /// The fader stands at 1 when FadeTo is called. A target of 0.5 lowers the value and still
    /// reports FadingOut, because the direction is judged against 0 and not against the current
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, FadeToBlack.StateEnum.FadingOut)]
    [InlineData(1f, FadeToBlack.StateEnum.FadingOut)]
    [InlineData(0f, FadeToBlack.StateEnum.FadingIn)]
    public void FadeDirectionCountsFromClearEvenAfterAFadeToBlack(float target, FadeToBlack.StateEnum expected)
    {
        FadeToBlack? fader = null;
        _host.Engine.LoadScene(() => fader = new SceneObject("fader").AddComponent<FadeToBlack>());
        Assert.NotNull(fader);
        var first = fader.FadeOut(0.2f);
        // Longer than the 0.3 seconds that a 0.2 second fade needs to settle.
        _host.RunSeconds(0.5f);
        Assert.Equal(PromiseAction.StateEnum.Resolved, first.State);
        Assert.Equal(1f, fader.FadeValue, 3);
        fader.FadeTo(target, 0.2f);
        Assert.Equal(expected, fader.State);
    }

    [Fact]
    public void SecondFaderReportsTheSingletonAndTakesOver()
    {
        FadeToBlack first = null!, second = null!;
        _host.Engine.LoadScene(() => first = new SceneObject("f1").AddComponent<FadeToBlack>());
        Assert.False(Log.Contains(LogLevel.Error, "Singleton already set"));
        // The singleton still points to the first fader at this moment, so the second one logs the
        // error and replaces it all the same: the last fader loaded wins.
        _host.Engine.LoadScene(() => second = new SceneObject("f2").AddComponent<FadeToBlack>());
        Assert.True(Log.Contains(LogLevel.Error, "Singleton already set"));
        Assert.Same(second, FadeToBlack.Singleton);
    }
}
