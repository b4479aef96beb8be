namespace Nerimo.Platform;

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline. Nested tweens belong to the
/// sequence (it times, loops and kills them). Build it before its first frame; a sequence with
/// nothing in it never completes. Sequences default to linear easing of their timeline.
/// </summary>
public readonly struct Sequence
{
    private readonly TweenHandle _handle;

    internal Sequence(Tween tween) { _handle = new TweenHandle(tween); }

    /// <summary>The sequence as a plain tween handle (to store it or to nest it in another sequence).</summary>
    public TweenHandle Handle => _handle;

    public static implicit operator TweenHandle(Sequence s) => s._handle;

    private Tween? Live => _handle.Tween;

    /// <summary>Adds a tween at the current end of the sequence.</summary>
    public Sequence Append(TweenHandle tween)
    {
        var s = Live;
        var c = Child(tween);
        if (s != null && c != null) s.AddEntry(s.SequenceEnd, c, null);
        return this;
    }

    /// <summary>Adds a tween starting together with the last appended or inserted one.</summary>
    public Sequence Join(TweenHandle tween)
    {
        var s = Live;
        var c = Child(tween);
        if (s != null && c != null) s.AddEntry(s.LastAppendTime, c, null);
        return this;
    }

    /// <summary>Adds a tween starting at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, TweenHandle tween)
    {
        var s = Live;
        var c = Child(tween);
        if (s != null && c != null) s.AddEntry(time, c, null);
        return this;
    }

    /// <summary>Adds a pause at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Live?.ExtendSequence(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playback reaches the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var s = Live;
        if (s != null && callback != null) s.AddEntry(s.SequenceEnd, null, callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playback reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        var s = Live;
        if (s != null && callback != null) s.AddEntry(time, null, callback);
        return this;
    }

    private static Tween? Child(TweenHandle h)
    {
        var t = h.Tween;
        if (t == null) Log.Warning("Sequence: the tween to add is no longer alive; not added");
        return t;
    }

    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    public bool IsComplete => _handle.IsComplete;
    public float Elapsed => _handle.Elapsed;

    /// <summary>Length of one loop of the sequence in seconds.</summary>
    public float Duration => _handle.Duration;

    public Sequence SetEase(Ease ease) { _handle.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }
    public Sequence SetLink(SceneObject obj) { _handle.SetLink(obj); return this; }
    public Sequence SetTarget(object target) { _handle.SetTarget(target); return this; }
    public Sequence SetAutoKill(bool autoKill) { _handle.SetAutoKill(autoKill); return this; }
    public Sequence OnComplete(Action action) { _handle.OnComplete(action); return this; }
    public Sequence OnUpdate(Action action) { _handle.OnUpdate(action); return this; }
    public Sequence OnRewind(Action action) { _handle.OnRewind(action); return this; }
    public Sequence OnStart(Action action) { _handle.OnStart(action); return this; }

    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();
    public void Pause() => _handle.Pause();
    public void Play() => _handle.Play();
    public void PlayForward() => _handle.PlayForward();
    public void PlayBackwards() => _handle.PlayBackwards();
    public void Restart() => _handle.Restart();
    public void Rewind() => _handle.Rewind();
}
