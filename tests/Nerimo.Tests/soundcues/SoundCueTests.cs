/*
 * Checks sound sequences and the listeners that start sounds when a trigger reports an incident.
 * Build makes a component in a fresh scene, the tests call it directly and advance time in frames
 * of 0.25 s, then compare the groups the silent backend recorded with the voices still playing in
 * the audio manager. The step length divides the delays evenly, so each expected start falls on a
 * known frame. AudioManager.Instance is shared, so the earlier one is remembered and put back
 * afterwards.
 */
using com.quorvat.tools.soundcues;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.SoundCues;

/// <summary>Sequences and listeners on a headless engine at four frames per second, with a recording audio manager.</summary>
public sealed class SoundCueTests : IDisposable
{
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body installs the test's own
    /// audio manager.
    /// </summary>
    private readonly AudioManager? _previousAudio = AudioManager.Instance;
    private readonly HeadlessHost _host = TestBed.Host(step: 0.25f);
    private readonly SilentAudioBackend _backend = new();
    private readonly AudioManager _audio;

    public SoundCueTests()
    {
        // Long sounds, so a voice only ends when it is stopped.
        _audio = TestBed.UseAudio(_backend, 3, 1000, 100_000, "a", "b", "c");
    }

    public void Dispose()
    {
        TestBed.RestoreAudio(_previousAudio);
        _host.Dispose();
    }

    /// <summary>
    /// Creates a scene with one object carrying the component and lets setUp fill its fields inside
    /// the load callback, before any frame runs. The callback must run within LoadScene, since the
    /// component is returned right after it.
    /// </summary>
    private T Build<T>(Action<T> setUp) where T : Component, new()
    {
        T component = null!;
        _host.Engine.LoadScene(() =>
        {
            component = new SceneObject(typeof(T).Name).AddComponent<T>();
            setUp(component);
        });
        return component;
    }

    /// <summary>
    /// The delay is the wait after this step's sound starts, before the next step or the end of the
    /// sequence. A first step with delay 1.0 therefore still sounds at once.
    /// </summary>
    private static SoundSequenceElement Step(string group, float delay, float maxTime = 0f, bool runOn = false) =>
        new() { AudioGroupName = group, Delay = delay, MaxTime = maxTime, RunAfterSequenceStopped = runOn };

    /// <summary>
    /// Lists the started groups in order, such as "a,b". Stopped sounds stay in the list, so it
    /// shows what was started, not what is still playing.
    /// </summary>
    private string Played() => string.Join(",", _backend.Played.ConvertAll(p => p.Group));

    /// <summary>
    /// With delays 1.0 and 0.5, a starts at 0 s, b at 1.0 s, and the end is reported at 1.5 s,
    /// because the last step's delay is waited out too.
    /// </summary>
    [Fact]
    public void StepsStartAfterTheDelaysAndTheSequenceFinishesAfterTheLast()
    {
        var sequence = Build<SoundSequence>(s => s.SoundSequenceElements = new[] { Step("a", 1.0f), Step("b", 0.5f) });
        int started = 0, finished = 0;
        sequence.OnSequenceStarted.Add(() => started++);
        sequence.OnSequenceFinished.Add(() => finished++);

        sequence.Play();
        sequence.Play(); // ignored while running
        Assert.Equal(1, started);
        Assert.Equal("a", Played());

        _host.RunFrames(3); // 0.75 s
        Assert.Equal("a", Played());
        _host.RunFrame(); // 1.0 s
        Assert.Equal("a,b", Played());
        _host.RunFrame();
        Assert.Equal(0, finished);
        _host.RunFrame(); // 1.5 s
        Assert.Equal(1, finished);
        Assert.False(sequence.IsRunning);

        // Another second shows that the sequence neither repeats nor reports its end twice.
        _host.RunFrames(4);
        Assert.Equal("a,b", Played());
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Stop falls at 0.5 s, halfway through the first step. RunAfterSequenceStopped decides only
    /// about the voice already playing; the sequence itself ends in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void StopCutsTheCurrentStepUnlessItRunsOnAndRewinds(bool runOn, int stillPlaying)
    {
        var sequence = Build<SoundSequence>(s => s.SoundSequenceElements = new[] { Step("a", 1.0f, runOn: runOn), Step("b", 0.5f) });
        int aborted = 0;
        sequence.OnSequenceAborted.Add(() => aborted++);

        sequence.Play();
        _host.RunFrames(2);
        sequence.Stop();

        Assert.Equal(stillPlaying, _audio.PlayingCount("a"));
        Assert.False(sequence.IsRunning);
        Assert.Equal(1, aborted);
        // These 1.5 s pass the moment at 1.0 s when b would have started.
        _host.RunFrames(6);
        Assert.Equal("a", Played()); // the stopped sequence started nothing more

        sequence.Play();
        Assert.Equal("a,a", Played());
        Assert.Equal(0, sequence.CurrentIndex);
    }

    [Fact]
    public void StartIndexSkipsStepsAndAnIndexOutsideTheListPlaysNothing()
    {
        var sequence = Build<SoundSequence>(s =>
        {
            s.SoundSequenceElements = new[] { Step("a", 0.25f), Step("b", 0.25f), Step("c", 0.25f) };
            // The index counts from zero, so b is the first step played and a is skipped.
            s.StartAtSequenceIndex = 1;
        });
        sequence.Play();
        _host.RunFrames(3);
        Assert.Equal("b,c", Played());
        Assert.False(sequence.IsRunning);

        // The list has three steps, so 3 is the first index past its end. The sequence then logs
        // an error and does not raise its start event.
        sequence.StartAtSequenceIndex = 3;
        int started = 0;
        sequence.OnSequenceStarted.Add(() => started++);
        sequence.Play();
        Assert.Equal(0, started);
        Assert.False(sequence.IsRunning);
        Assert.True(Log.Contains(LogLevel.Error, "SoundSequence: StartAtSequenceIndex 3"));
    }

    /// <summary>
    /// The cut at 0.5 s must not depend on the sequence being alive, or a destroyed object would
    /// leave its sound playing on. The step's delay of 2 s is longer than MaxTime, so the step's
    /// own end cannot be what stops the sound.
    /// </summary>
    [Fact]
    public void MaxTimeCutsAStepEvenAfterTheSequenceIsGone()
    {
        var sequence = Build<SoundSequence>(s => s.SoundSequenceElements = new[] { Step("a", 2f, maxTime: 0.5f) });
        sequence.Play();
        Engine.Destroy(sequence.SceneObject);
        _host.RunFrame();
        Assert.False(sequence.IsAlive);
        Assert.Equal(1, _audio.PlayingCount("a"));
        _host.RunFrame(); // 0.5 s
        Assert.Equal(0, _audio.PlayingCount("a"));
    }

    /// <summary>
    /// The listener reacts to Left, so the four calls before it must start nothing. The two Left
    /// calls lie one frame apart and keep separate timers: the first sounds after 0.5 s, the second
    /// one frame later.
    /// </summary>
    [Fact]
    public void ListenerPlaysItsGroupAfterTheDelayForItsIncidentOnly()
    {
        var listener = Build<SoundEffectTriggerListener>(l =>
        {
            l.AudioGroupName = "a";
            l.ReactTo = ListenerReactToBehaviorEnum.Left;
            l.Delay = 0.5f;
        });
        _host.RunFrame();

        listener.CheckHandleEntered();
        listener.CheckHandleTriggered();
        listener.CheckHandleEnabled();
        listener.CheckHandleDisabled();
        listener.CheckHandleLeft();
        _host.RunFrame();
        listener.CheckHandleLeft(); // repeats overlap
        Assert.Equal("", Played());
        _host.RunFrame(); // 0.5 s after the first
        Assert.Equal("a", Played());
        _host.RunFrames(3);
        Assert.Equal("a,a", Played());
    }

    [Fact]
    public void ListenerTakesTheGroupNameFromItsGroupAndDropsPendingSoundsWhenDestroyed()
    {
        var listener = Build<SoundEffectTriggerListener>(l =>
        {
            l.AudioGroup = _audio.GetGroup("b").Found();
            l.Delay = 0.5f;
        });
        _host.RunFrame();
        // Only AudioGroup was set; by the end of the first frame the listener has taken the name
        // from it.
        Assert.Equal("b", listener.AudioGroupName);

        listener.CheckHandleTriggered();
        Engine.Destroy(listener);
        // One second, twice the delay, so a sound that survived the listener would have been
        // heard.
        _host.RunFrames(4);
        Assert.Equal("", Played());
    }

    /// <summary>
    /// The single step lasts 5 s, so the sequence cannot end by itself between the checks, and the
    /// change on Left must come from the listener. Triggered comes first to show that it does not
    /// start the sequence.
    /// </summary>
    [Fact]
    public void SequenceListenerStartsOnEnteredAndStopsOnLeft()
    {
        SoundSequenceTriggerListener listener = null!;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("Cue");
            var sequence = o.AddComponent<SoundSequence>();
            sequence.SoundSequenceElements = new[] { Step("a", 5f) };
            listener = o.AddComponent<SoundSequenceTriggerListener>();
            listener.SoundSequence = sequence;
        });
        _host.RunFrame();

        Assert.NotNull(listener);
        listener.CheckHandleTriggered();
        Assert.False(listener.SoundSequence.Found().IsRunning);
        listener.CheckHandleEntered();
        Assert.True(listener.SoundSequence.Found().IsRunning);
        Assert.Equal(1, _audio.PlayingCount("a"));
        listener.CheckHandleLeft();
        Assert.False(listener.SoundSequence.Found().IsRunning);
        Assert.Equal(0, _audio.PlayingCount("a"));
    }

    /// <summary>
    /// Here the incidents come from a real Trigger on the same object instead of direct calls. Left
    /// is fired first and must be ignored; had both incidents played, the result would be "c,c".
    /// </summary>
    [Fact]
    public void ATriggersIncidentsReachTheListener()
    {
        Trigger? trigger = null;
        SoundEffectTriggerListener? listener = null;
        _host.Engine.LoadScene(() =>
        {
            var o = new SceneObject("Buoy");
            trigger = o.AddComponent<Trigger>();
            listener = o.AddComponent<SoundEffectTriggerListener>();
            listener.AudioGroupName = "c";
            listener.ReactTo = ListenerReactToBehaviorEnum.Entered;
        });
        _host.RunFrame();

        Assert.NotNull(trigger);
        trigger.FireLeft();
        trigger.FireEntered();
        _host.RunFrame(); // published at the end of the frame
        Assert.Equal("c", Played());
        Assert.False(Log.Contains(LogLevel.Error, "No Trigger found"));
    }
}
