using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.soundcues;

/// <summary>Plays sound groups one after another with fixed delays between their starts.</summary>
public class SoundSequence : Component
{
    /// <summary>The steps.</summary>
    public SoundSequenceElement[] SoundSequenceElements = Array.Empty<SoundSequenceElement>();
    /// <summary>First step played by <see cref="Play"/>.</summary>
    public int StartAtSequenceIndex;

    private int _currentIndex;
    private SoundSequenceElement? _currentSoundSequenceElement;
    private float _timer;

    /// <summary>Fired by <see cref="Play"/>.</summary>
    public EventAction OnSequenceStarted = new();
    /// <summary>Fired when the last step's delay has run out.</summary>
    public EventAction OnSequenceFinished = new();
    /// <summary>Fired by <see cref="Stop"/>.</summary>
    public EventAction OnSequenceAborted = new();

    /// <summary>The sequence is playing.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Index of the step that was started last.</summary>
    public int CurrentIndex => _currentIndex;

    /// <summary>Starts from <see cref="StartAtSequenceIndex"/>; ignored while running.</summary>
    public void Play()
    {
        if (IsRunning) return;
        var steps = SoundSequenceElements;
        if (steps == null || StartAtSequenceIndex < 0 || StartAtSequenceIndex >= steps.Length)
        {
            Log.Error("SoundSequence: StartAtSequenceIndex " + StartAtSequenceIndex + " outside the steps of " + Name);
            return;
        }
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] != null) continue;
            Log.Error("SoundSequence: step " + i + " not set: " + Name);
            return;
        }

        _currentIndex = StartAtSequenceIndex;
        _currentSoundSequenceElement = steps[_currentIndex];
        _timer = _currentSoundSequenceElement.Delay;
        _currentSoundSequenceElement.Play();

        IsRunning = true;
        OnSequenceStarted.Fire();
    }

    /// <summary>Cuts the step started last (unless it runs on) and rewinds; acts even when not running.</summary>
    public void Stop()
    {
        _currentSoundSequenceElement?.SequenceHasStopped();
        IsRunning = false;
        _currentIndex = StartAtSequenceIndex;
        OnSequenceAborted.Fire();
    }

    protected override void Update()
    {
        if (!IsRunning) return;
        _timer -= GameTime.DeltaTime;
        if (_timer > 0f) return;

        // At most one step per frame; the overshoot is dropped.
        _currentIndex++;
        var steps = SoundSequenceElements;
        if (steps != null && _currentIndex < steps.Length && steps[_currentIndex] != null)
        {
            _currentSoundSequenceElement = steps[_currentIndex];
            _currentSoundSequenceElement.Play();
            _timer = _currentSoundSequenceElement.Delay;
            return;
        }
        IsRunning = false;
        OnSequenceFinished.Fire();
    }
}
