namespace Nerimo.Platform;

/// <summary>
/// A handle to a running tween. Setters chain and return the handle. Once the tween has died
/// (completed with auto-kill, killed, or its linked object destroyed) the handle is stale: queries
/// answer as for a dead tween and commands do nothing, even after the pooled tween is reused.
/// The default handle is a stale one, so fields need no null checks.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween?.Version ?? 0;
    }

    internal Tween? Tween => Live;

    private Tween? Live => _tween != null && _tween.Alive && _tween.Version == _version ? _tween : null;

    // A tween inside a sequence is timed by the sequence; commands on its own handle are refused.
    private Tween? Controllable
    {
        get
        {
            var t = Live;
            if (t != null && t.Owner != null)
            {
                Log.Warning("Tween: a tween inside a sequence is controlled by its sequence; ignored");
                return null;
            }
            return t;
        }
    }

    /// <summary>True while the tween exists (running, paused, waiting for its delay, or kept after completion).</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the tween is alive and moving.</summary>
    public bool IsPlaying => Live?.IsPlaying ?? false;

    /// <summary>True once the tween has reached its end (only observable with auto-kill off).</summary>
    public bool IsComplete => Live?.IsComplete ?? false;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> finds this tween by.</summary>
    public object? Target => Live?.Target;

    public TweenHandle SetEase(Ease ease) { Live?.SetEase(ease); return this; }

    /// <summary>Waits this long before starting; the start value is read when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds) { Live?.SetDelay(seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> loops; -1 loops without end.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart) { Live?.SetLoops(loops, type); return this; }

    /// <summary>The tween dies with this object (when it is destroyed).</summary>
    public TweenHandle SetLink(SceneObject obj) { var t = Live; if (t != null) t.Link = obj; return this; }

    /// <summary>Sets what kill-by-target finds the tween by.</summary>
    public TweenHandle SetTarget(object target) { var t = Live; if (t != null) t.Target = target; return this; }

    /// <summary>With false the tween stays alive at its end and can be played backwards or restarted.</summary>
    public TweenHandle SetAutoKill(bool autoKill) { Live?.SetAutoKill(autoKill); return this; }

    /// <summary>Called once the tween reaches its end (after its last loop).</summary>
    public TweenHandle OnComplete(Action action) { Live?.SetOnComplete(action); return this; }

    /// <summary>Called after every change of the value.</summary>
    public TweenHandle OnUpdate(Action action) { Live?.SetOnUpdate(action); return this; }

    /// <summary>
    /// Called when the tween arrives back at its start: a back-and-forth loop returning, playing
    /// backwards to the start, or <see cref="Rewind"/>.
    /// </summary>
    public TweenHandle OnRewind(Action action) { Live?.SetOnRewind(action); return this; }

    /// <summary>Called when the delay is over and the start value has been read.</summary>
    public TweenHandle OnStart(Action action) { Live?.SetOnStart(action); return this; }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        var t = Controllable;
        if (t == null) return;
        if (complete) t.Complete();
        t.MarkKilled();
    }

    /// <summary>Jumps to the end and reports completion; a tween without end finishes its current cycle.</summary>
    public void Complete()
    {
        var t = Controllable;
        if (t == null) return;
        t.Complete();
        if (t.Alive && t.AutoKill) t.MarkKilled();
    }

    public void Pause() => Controllable?.Pause();

    public void Play() => Controllable?.Play();

    public void PlayForward() => Controllable?.PlayForward();

    /// <summary>Plays towards the start; there it pauses and reports a rewind.</summary>
    public void PlayBackwards() => Controllable?.PlayBackwards();

    /// <summary>Back to the start and playing forwards again (the delay, too).</summary>
    public void Restart() => Controllable?.Restart();

    /// <summary>Back to the start, paused.</summary>
    public void Rewind() => Controllable?.Rewind();
}
