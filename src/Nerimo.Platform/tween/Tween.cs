/*
 * Moves a number, vector, colour, transform property or a whole timeline of nested tweens from a
 * start to an end over time. After Reset, a Set* call picks the kind and its accessors. Advance
 * steps a top-level tween once a frame and hands the new time to GoTo, which starts the tween when
 * the delay is over, works out loop and position, applies the value and fires callbacks. For a
 * sequence, ApplyAt ends up in DriveChildren, which calls GoTo on each child it reaches, so
 * nesting is recursive. Callbacks may kill the tween midway, hence the repeated Alive checks.
 * MarkKilled ends its life; ReleaseChildren and ClearReferences prepare it for reuse.
 */
using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Pooled state of one tween or sequence, owned by a <see cref="TweenManager"/>. Game code holds a
/// <see cref="TweenHandle"/> or <see cref="Sequence"/>: the object is reused after it dies, and the
/// handle's version check keeps a stale handle from touching the next user.
/// </summary>
public sealed class Tween
{
    /// <summary>
    /// Selects which accessors ReadStart and ApplyAt use. Alpha shares the colour accessors but
    /// changes only the A component.
    /// </summary>
    internal enum Kind : byte { Float, FloatOn, Vector2, Vector3, Color, Alpha, Transform, Sequence }

    /// <summary>
    /// For the two punch values the end input is an offset from the rest value, not a destination.
    /// </summary>
    internal enum Prop : byte { Position, LocalPosition, LocalScale, LocalEuler, PunchScale, PunchPosition }

    /// <summary>
    /// One item on a sequence's timeline. AddEntry gets either a child or a callback; DriveChildren
    /// treats an entry without a child as a callback.
    /// </summary>
    internal struct Entry
    {
        /// <summary>
        /// Seconds from the start of one sequence loop, before the child's own delay; AddEntry
        /// raises negative values to 0.
        /// </summary>
        public double Time;
        public Tween? Child;
        public Action? Callback;
    }

    // Ends that land this close to the end count as the end, so a duration summed from float frame
    // times finishes on the frame one expects instead of one frame late.
    private const double EndEpsilon = 1e-5;

    internal TweenManager? Manager;
    /// <summary>
    /// Goes up at each kill. A handle stores the number it was made with and counts as stale once
    /// the two differ, so Reset must leave it alone.
    /// </summary>
    internal int Version;
    internal bool Alive;
    /// <summary>
    /// While this is set, ReleaseChildren detaches the tween from its sequence but does not push it
    /// to the pool.
    /// </summary>
    internal bool Listed;
    /// <summary>
    /// The sequence that times this tween, or null at top level. TweenHandle refuses playback
    /// commands while it is set.
    /// </summary>
    internal Tween? Owner;
    internal object? Target;
    private SceneObject? _link;

    // The tweens linked to one object form a list through these, so destroying the object finds
    // its tweens without scanning every tween.
    internal Tween? NextLinked;
    internal Tween? PrevLinked;

    /// <summary>
    /// Set the link through this property, not the field: it takes the tween off the old object's
    /// list before adding it to the new one's, which keeps both lists in step. Assigning the same
    /// object again does nothing, so a tween is not listed twice.
    /// </summary>
    internal SceneObject? Link
    {
        get => _link;
        set
        {
            if (ReferenceEquals(_link, value)) return;
            _link?.UnlinkTween(this);
            _link = value;
            value?.LinkTween(this);
        }
    }

    private Kind _kind;
    private Prop _prop;
    /// <summary>
    /// Only the accessors of the current kind are filled; Reset empties them all so nothing carries
    /// over from the previous use.
    /// </summary>
    private Func<float>? _getFloat;
    private Action<float>? _setFloat;
    private Func<object, float>? _getFloatOn;
    private Action<object, float>? _setFloatOn;
    private Func<Vector2>? _getVector2;
    private Action<Vector2>? _setVector2;
    private Func<Vector3>? _getVector3;
    private Action<Vector3>? _setVector3;
    private Func<Color>? _getColor;
    private Action<Color>? _setColor;
    private Transform? _transform;

    /// <summary>
    /// Values of all kinds are packed into four floats, a single number in X. _endInput is what the
    /// caller asked for; _start and _end are filled by ReadStart once the delay is over.
    /// </summary>
    private Vector4 _start, _end, _endInput;
    private int _vibrato;
    private float _elasticity;

    private Ease _ease;
    private float _duration, _delay;
    private int _loops;
    private LoopType _loopType;
    private bool _autoKill;

    /// <summary>
    /// Position on the whole timeline in seconds, delay and all loops included. It is a double so
    /// that adding many small frame times loses little precision.
    /// </summary>
    private double _time;
    private bool _started, _complete, _playing, _backwards;
    /// <summary>
    /// Full there-and-back trips of a Yoyo tween so far; GoTo compares against it to report each
    /// return to the start once.
    /// </summary>
    private long _roundTrips;
    /// <summary>
    /// The loop ApplySequence last drove; a higher number tells it that a Restart loop has ended.
    /// </summary>
    private long _lastLoop;

    private Action? _onComplete, _onUpdate, _onRewind, _onStart;

    // Sequence state: entries in insertion order, the time inside one loop, and the last time whose
    // callbacks have fired (-1: none yet in this pass).
    private readonly List<Entry> _entries = new();
    private double _inner;
    private double _callbacksUpTo = -1;
    /// <summary>
    /// Start of the last child added, which Join reuses. Callbacks and pauses do not move it.
    /// </summary>
    private double _lastAppendTime;
    private float _sequenceLength;

    internal Tween() { }

    internal bool IsSequence => _kind == Kind.Sequence;
    /// <summary>
    /// A completed tween counts as playing only when it is set to run backwards, as forwards it has
    /// nowhere left to go.
    /// </summary>
    internal bool IsPlaying => Alive && _playing && !(_complete && !_backwards);
    internal bool IsComplete => _complete;
    internal bool Started => _started;
    /// <summary>
    /// The time is below the delay while the tween waits, so the result is held at 0.
    /// </summary>
    internal float Elapsed => (float)Math.Max(0d, _time - _delay);
    internal float Duration => _kind == Kind.Sequence ? _sequenceLength : _duration;
    internal int Loops => _loops;
    internal bool AutoKill => _autoKill;

    /// <summary>
    /// The delay counts once, not per loop: delay 0.5, duration 2 and 3 loops give 6.5 seconds.
    /// </summary>
    internal double TotalDuration => _loops < 0 ? double.PositiveInfinity : _delay + (double)Duration * _loops;

    // ------------------------------------------------------------------ set-up

    internal void Reset(TweenManager manager)
    {
        // Puts every setting back to its default before a Set* call chooses the kind. The order
        // matters: SetFloatOn fills Target and SetSequence changes the ease, and a later Reset
        // would undo both.
        Manager = manager;
        Alive = true;
        Owner = null;
        Target = null;
        Link = null;
        _getFloat = null; _setFloat = null;
        _getFloatOn = null; _setFloatOn = null;
        _getVector2 = null; _setVector2 = null;
        _getVector3 = null; _setVector3 = null;
        _getColor = null; _setColor = null;
        _transform = null;
        _start = _end = _endInput = default;
        _vibrato = 0; _elasticity = 0;
        _ease = Ease.OutQuad;
        _duration = 0; _delay = 0;
        _loops = 1;
        _loopType = LoopType.Restart;
        _autoKill = true;
        _time = 0;
        _started = _complete = _backwards = false;
        _playing = true;
        _roundTrips = 0;
        _lastLoop = 0;
        _onComplete = _onUpdate = _onRewind = _onStart = null;
        _entries.Clear();
        _inner = 0;
        _callbacksUpTo = -1;
        _lastAppendTime = 0;
        _sequenceLength = 0;
    }

    internal void SetFloat(Func<float> getter, Action<float> setter, float end)
    { _kind = Kind.Float; _getFloat = getter; _setFloat = setter; _endInput = new Vector4(end, 0, 0, 0); }

    // The accessors get the target passed in, so they can be static lambdas the compiler caches.
    internal void SetFloatOn(object target, Func<object, float> getter, Action<object, float> setter, float end)
    { _kind = Kind.FloatOn; Target = target; _getFloatOn = getter; _setFloatOn = setter; _endInput = new Vector4(end, 0, 0, 0); }

    /// <summary>
    /// Like the other setters, this only stores the accessors. The getter is first called when the
    /// tween starts, so the start value is the one in force after the delay.
    /// </summary>
    internal void SetVector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 end)
    { _kind = Kind.Vector2; _getVector2 = getter; _setVector2 = setter; _endInput = new Vector4(end, 0, 0); }

    internal void SetVector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end)
    { _kind = Kind.Vector3; _getVector3 = getter; _setVector3 = setter; _endInput = new Vector4(end, 0); }

    internal void SetColor(Func<Color> getter, Action<Color> setter, Color end)
    { _kind = Kind.Color; _getColor = getter; _setColor = setter; _endInput = end.ToVector4(); }

    internal void SetAlpha(Func<Color> getter, Action<Color> setter, float endAlpha)
    { _kind = Kind.Alpha; _getColor = getter; _setColor = setter; _endInput = new Vector4(endAlpha, 0, 0, 0); }

    internal void SetTransform(Transform transform, Prop prop, Vector3 end)
    { _kind = Kind.Transform; _transform = transform; _prop = prop; _endInput = new Vector4(end, 0); }

    internal void SetPunch(int vibrato, float elasticity)
    {
        _vibrato = Math.Max(0, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        // The punch curve has its own envelope; easing it again would squash the last wobbles.
        _ease = Ease.Linear;
    }

    /// <summary>
    /// A sequence runs linearly because its children have their own easing; with the OutQuad that
    /// Reset sets, their timing would be bent a second time.
    /// </summary>
    internal void SetSequence()
    {
        _kind = Kind.Sequence;
        _ease = Ease.Linear;
    }

    internal void SetDuration(float duration)
    {
        // The negated comparison also catches NaN, which fails every comparison and would pass a
        // plain test for below zero.
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            Log.Warning("Tween: invalid duration " + duration + ", using 0");
            duration = 0f;
        }
        _duration = duration;
    }

    internal void SetEase(Ease ease) => _ease = ease;

    internal void SetDelay(float delay)
    {
        // GoTo subtracts the delay from the time to get the position, so a change midway would
        // make the value jump.
        if (_started) { Log.Warning("Tween: delay set after the tween started; ignored"); return; }
        // Negative, NaN and infinite delays become 0.
        _delay = delay > 0f && !float.IsInfinity(delay) ? delay : 0f;
    }

    internal void SetLoops(int loops, LoopType type)
    {
        if (loops == 0 || loops < -1)
        {
            Log.Warning("Tween: loop count " + loops + " is invalid, using 1 (-1 loops without end)");
            loops = 1;
        }
        _loops = loops;
        _loopType = type;
    }

    internal void SetAutoKill(bool autoKill) => _autoKill = autoKill;
    internal void SetOnComplete(Action a) => _onComplete = a;
    internal void SetOnUpdate(Action a) => _onUpdate = a;
    internal void SetOnRewind(Action a) => _onRewind = a;
    internal void SetOnStart(Action a) => _onStart = a;

    // ------------------------------------------------------------------ sequence building

    internal void AddEntry(double time, Tween? child, Action? callback)
    {
        if (_started) { Log.Warning("Sequence: cannot add to a sequence that has started; ignored"); return; }
        if (child != null)
        {
            // A child can have one owner and must not have read its start value yet, since the
            // sequence decides when that happens.
            if (child.Owner != null || child._started)
            {
                Log.Warning("Sequence: the tween is already running or inside another sequence; not added");
                return;
            }
            // An endless child has an infinite total, which would make the sequence's length
            // infinite too.
            if (child._loops < 0)
            {
                Log.Warning("Sequence: a tween without end cannot be nested; it runs one loop");
                child._loops = 1;
            }
            child.Owner = this;
            // The child's own playback is switched off; from here its time moves only when the
            // sequence calls GoTo on it.
            child._playing = false;
            _lastAppendTime = time;
        }
        if (time < 0) time = 0;
        _entries.Add(new Entry { Time = time, Child = child, Callback = callback });
        RecomputeLength();
    }

    internal double SequenceEnd => _sequenceLength;
    internal double LastAppendTime => _lastAppendTime;

    internal void ExtendSequence(float seconds)
    {
        if (_started) { Log.Warning("Sequence: cannot add to a sequence that has started; ignored"); return; }
        // A pause has no entry, just a longer total, so the next Append, which starts at
        // SequenceEnd, lands after it.
        if (seconds > 0f) _sequenceLength += seconds;
    }

    private void RecomputeLength()
    {
        // Starting from the current length means it can grow but not shrink, which preserves
        // pauses that no entry records. A child at 2 s with delay 0.5, duration 1 and 2 loops ends
        // at 4.5 s.
        double length = _sequenceLength;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            double end = e.Child != null ? e.Time + e.Child.TotalDuration : e.Time;
            if (end > length) length = end;
        }
        _sequenceLength = (float)length;
    }

    /// <summary>
    /// A sequence holding just a pause or just a callback is not empty and can complete.
    /// </summary>
    internal bool IsEmptySequence => _kind == Kind.Sequence && _entries.Count == 0 && _sequenceLength <= 0f;

    internal bool IsLinkedTo(SceneObject obj)
    {
        if (Link == obj) return true;
        if (_kind != Kind.Sequence) return false;
        for (int i = 0; i < _entries.Count; i++)
        {
            var c = _entries[i].Child;
            // Nested sequences are searched too, so a link deep inside still leads to the outer
            // sequence.
            if (c != null && c.IsLinkedTo(obj)) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ control

    internal void Play() { if (!_complete || _backwards) _playing = true; }

    internal void Pause() => _playing = false;

    internal void PlayForward()
    {
        _backwards = false;
        if (!_complete) _playing = true;
    }

    internal void PlayBackwards()
    {
        // At time 0 there is nothing to play back, so the tween stays paused.
        _backwards = true;
        _playing = _time > 0;
    }

    internal void Restart()
    {
        // A started tween keeps its _started flag, so replaying uses the start value read the
        // first time and does not fire OnStart again. GoTo can run callbacks, which is why Alive
        // is checked next.
        GoTo(0);
        if (!Alive) return;
        _complete = false;
        _backwards = false;
        _roundTrips = 0;
        _playing = true;
    }

    internal void Rewind()
    {
        double before = _time;
        GoTo(0);
        if (!Alive) return;
        _complete = false;
        _playing = false;
        if (before > 0 && _started) Invoke(_onRewind);
    }

    /// <summary>Jumps to the end and reports completion. A tween without end finishes its current cycle.</summary>
    internal void Complete()
    {
        if (!Alive) return;
        if (IsEmptySequence) { _complete = true; Invoke(_onComplete); return; }
        double end = TotalDuration;
        if (double.IsPositiveInfinity(end))
        {
            // A Yoyo cycle is a trip there and back, so finishing it leaves the value at the
            // start; a Restart cycle ends at the end value.
            double cycle = Duration * (_loopType == LoopType.Yoyo ? 2d : 1d);
            double local = Math.Max(0d, _time - _delay);
            // The next cycle end after the current position: with cycle 2 and local time 2.5 it is
            // 4. The tiny addition makes a position just under a boundary through rounding count
            // as having reached it.
            end = cycle <= 0 ? _delay : _delay + (Math.Floor(local / cycle + 1e-9) + 1d) * cycle;
            GoTo(end);
            if (!Alive) return;
            _complete = true;
            _playing = false;
            Invoke(_onComplete);
            return;
        }
        _backwards = false;
        GoTo(end);
        if (!Alive) return;
        // GoTo normally reports completion itself. This covers the case where it returned early
        // because the time was already at the end.
        if (!_complete) { _complete = true; Invoke(_onComplete); }
        _playing = false;
    }

    // ------------------------------------------------------------------ time

    /// <summary>Advances a top-level tween by one frame. Returns false once it should be killed.</summary>
    internal bool Advance(float dt)
    {
        // Tested before the paused state, so a paused tween also ends with its object.
        if (Link != null && !Link.IsAlive) return false;
        if (!_playing) return true;
        if (IsEmptySequence) return true;
        if (_backwards)
        {
            GoTo(_time - dt);
            if (_time <= 0) _playing = false;
            return Alive;
        }
        GoTo(_time + dt);
        if (!Alive) return false;
        if (_complete)
        {
            // Without auto-kill the tween stays alive at its end, stopped, until it is restarted
            // or played backwards.
            _playing = false;
            if (_autoKill) return false;
        }
        return true;
    }

    /// <summary>
    /// Puts the tween at time <paramref name="t"/> of its own timeline (delay included), applying the
    /// value and firing callbacks on the way. Sequences drive their children through this too.
    /// </summary>
    internal void GoTo(double t)
    {
        double total = TotalDuration;
        if (t < 0) t = 0;
        if (t >= total - EndEpsilon) t = total;
        double prev = _time;
        // A new tween already stands at time 0, so without the _started test its first GoTo(0)
        // would return before reading the start value and firing OnStart.
        if (t == prev && _started) return;
        bool forward = t >= prev;
        _time = t;

        if (t < _delay)
        {
            // Still waiting: the time is stored above, but no start value exists to apply. Past
            // this line the tween has been taken back into its delay, so it shows its start value.
            if (!_started) return;
            ApplyAt(0, 0d);
            if (!Alive) return;
            Invoke(_onUpdate);
            if (!forward) { _complete = false; if (prev > t) Invoke(_onRewind); }
            return;
        }

        if (!_started)
        {
            // Set before any callback runs, so that OnStart can no longer change the delay or add
            // entries.
            _started = true;
            ReadStart();
            Invoke(_onStart);
            if (!Alive) return;
        }

        double local = t - _delay;
        double length = Duration;
        long loop;
        double nt;
        if (length <= 0)
        {
            // With no length there is no fraction to compute, so the tween jumps to the end of its
            // last loop. For Yoyo with 2 loops that is loop 1, mirrored below, which gives the
            // start value.
            loop = _loops < 0 ? 0 : _loops - 1;
            nt = 1;
        }
        else
        {
            // A boundary belongs to the loop that just ended, so its end value is really shown.
            // With length 2 and 3 loops, local time 4 gives loop 1 at fraction 1, not loop 2 at 0,
            // and 6 gives loop 2 at fraction 1.
            loop = (long)Math.Floor(local / length);
            double inLoop = local - loop * length;
            if (_loops >= 0 && loop >= _loops) { loop = _loops - 1; inLoop = length; }
            else if (inLoop <= 0 && loop > 0) { loop--; inLoop = length; }
            nt = inLoop / length;
        }
        // Odd loops run in reverse: length 1 and local time 1.25 is loop 1 at 0.25, mirrored to
        // 0.75.
        bool mirrored = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (mirrored) nt = 1 - nt;

        ApplyAt(loop, nt);
        if (!Alive) return;
        Invoke(_onUpdate);
        if (!Alive) return;

        if (_loopType == LoopType.Yoyo && length > 0)
        {
            // With length 2 the first trip is complete at local time 4. Moving backwards lowers
            // the count without a report, so the same trip is reported again when replayed.
            long trips = (long)Math.Floor(local / (2 * length) + 1e-9);
            if (forward && trips > _roundTrips) { _roundTrips = trips; Invoke(_onRewind); if (!Alive) return; }
            else _roundTrips = trips;
        }

        if (forward)
        {
            if (t >= total && !_complete) { _complete = true; Invoke(_onComplete); }
        }
        else
        {
            // Clearing this lets OnComplete fire again the next time the end is reached.
            _complete = false;
            if (local <= 0 && prev > t) Invoke(_onRewind);
        }
    }

    // The Set* call that chose the kind filled its accessors, so they are not null below.
    private void ReadStart()
    {
        switch (_kind)
        {
            case Kind.Float: _start = new Vector4(_getFloat!(), 0, 0, 0); _end = _endInput; break;
            case Kind.FloatOn: _start = new Vector4(_getFloatOn!(Target!), 0, 0, 0); _end = _endInput; break;
            case Kind.Vector2: _start = new Vector4(_getVector2!(), 0, 0); _end = _endInput; break;
            case Kind.Vector3: _start = new Vector4(_getVector3!(), 0); _end = _endInput; break;
            case Kind.Color: _start = _getColor!().ToVector4(); _end = _endInput; break;
            case Kind.Alpha: _start = new Vector4(_getColor!().A, 0, 0, 0); _end = _endInput; break;
            case Kind.Transform: ReadTransformStart(); break;
            // Child setters still work after nesting, so a delay or loop count given to a child
            // since AddEntry is picked up here.
            case Kind.Sequence: RecomputeLength(); break;
        }
    }

    private void ReadTransformStart()
    {
        var tr = _transform!;
        switch (_prop)
        {
            case Prop.Position: _start = new Vector4(tr.Position, 0); _end = _endInput; break;
            case Prop.LocalPosition: _start = new Vector4(tr.LocalPosition, 0); _end = _endInput; break;
            case Prop.LocalScale: _start = new Vector4(tr.LocalScale, 0); _end = _endInput; break;
            case Prop.PunchScale: _start = new Vector4(tr.LocalScale, 0); _end = _endInput; break;
            case Prop.PunchPosition: _start = new Vector4(tr.LocalPosition, 0); _end = _endInput; break;
            case Prop.LocalEuler:
                {
                    var s = tr.LocalEulerAngles;
                    _start = new Vector4(s, 0);
                    // The end is the start plus the shortest turn, so it may lie outside 0 to 360:
                    // from 350 to 10 the tween runs up to 370 and turns 20 degrees rather than
                    // back through 340.
                    _end = new Vector4(s.X + DeltaAngle(s.X, _endInput.X), s.Y + DeltaAngle(s.Y, _endInput.Y), s.Z + DeltaAngle(s.Z, _endInput.Z), 0);
                    break;
                }
        }
    }

    /// <summary>The signed shortest turn from one angle to another, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference, so it lies between -360 and 360 and one
        // correction is enough: 10 minus 350 is -340, which becomes 20.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    private void ApplyAt(long loop, double nt)
    {
        if (_kind == Kind.Sequence) { ApplySequence(loop, nt); return; }
        float e = Easing.Evaluate(_ease, (float)nt);
        if (_kind == Kind.Transform && (_prop == Prop.PunchScale || _prop == Prop.PunchPosition))
        {
            var p = _start + _endInput * PunchCurve(e);
            var v3 = new Vector3(p.X, p.Y, p.Z);
            if (_prop == Prop.PunchScale) _transform!.LocalScale = v3;
            else _transform!.LocalPosition = v3;
            return;
        }
        // Weighted form: exactly the start at 0 and exactly the end at 1.
        var v = _start * (1f - e) + _end * e;
        switch (_kind)
        {
            case Kind.Float: _setFloat!(v.X); break;
            case Kind.FloatOn: _setFloatOn!(Target!, v.X); break;
            case Kind.Vector2: _setVector2!(new Vector2(v.X, v.Y)); break;
            case Kind.Vector3: _setVector3!(new Vector3(v.X, v.Y, v.Z)); break;
            case Kind.Color: _setColor!(new Color(v.X, v.Y, v.Z, v.W)); break;
            // The colour is read afresh at each step, so changes others make to its other
            // components meanwhile are kept.
            case Kind.Alpha: { var c = _getColor!(); c.A = v.X; _setColor!(c); break; }
            case Kind.Transform:
                {
                    var v3 = new Vector3(v.X, v.Y, v.Z);
                    switch (_prop)
                    {
                        case Prop.Position: _transform!.Position = v3; break;
                        case Prop.LocalPosition: _transform!.LocalPosition = v3; break;
                        case Prop.LocalScale: _transform!.LocalScale = v3; break;
                        case Prop.LocalEuler: _transform!.LocalEulerAngles = v3; break;
                    }
                    break;
                }
        }
    }

    // A decaying oscillation: out to the punch, back through the rest value (scaled by the
    // elasticity) vibrato times, and exactly home at the end.
    private float PunchCurve(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        // The sine covers 2 * vibrato + 1 half waves, an odd number, so the last swing is on the
        // punch side. With vibrato 1, elasticity 0.5 and t 0.5 the wave is -1, scaled to -0.5 and
        // faded to -0.25.
        float wave = MathF.Sin(t * MathF.PI * (2 * _vibrato + 1));
        if (wave < 0f) wave *= _elasticity;
        return wave * (1f - t);
    }

    private void ApplySequence(long loop, double nt)
    {
        double length = _sequenceLength;
        double target = Easing.Evaluate(_ease, (float)nt) * length;
        // Pins the end of a loop to the exact length whatever the ease returns, so entries placed
        // at the very end are reached.
        if (nt >= 1) target = length;
        // Yoyo needs no reset, as its fraction runs back down and DriveChildren takes the children
        // back with it.
        if (_loopType == LoopType.Restart && loop > _lastLoop)
        {
            // Finish the loop that ended, then put every child back to its start for the next.
            DriveChildren(length);
            if (!Alive) return;
            // Last to first, so when several children change the same value, the start value of
            // the earliest one is what remains.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var c = _entries[i].Child;
                if (c != null && c._started) { c.GoTo(0); c._complete = false; }
            }
            // Back to the state before the first pass, so the callbacks fire again in the next
            // loop.
            _inner = 0;
            _callbacksUpTo = -1;
        }
        _lastLoop = loop;
        DriveChildren(target);
    }

    private void DriveChildren(double target)
    {
        bool forward = target >= _inner;
        if (forward)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Child == null)
                {
                    // The lower bound stops a callback from firing twice: after a step to 0.5 the
                    // mark is just above 0.5, so one placed at 0.5 is not repeated by the next
                    // step.
                    if (e.Time > _callbacksUpTo && e.Time <= target + EndEpsilon) Invoke(e.Callback);
                }
                else
                {
                    double local = target - e.Time;
                    // A child not yet reached is left untouched, so it reads its start value when
                    // its turn comes, after earlier children have moved things.
                    if (local < -EndEpsilon && !e.Child._started) continue;
                    e.Child.GoTo(Math.Clamp(local, 0d, e.Child.TotalDuration));
                }
                if (!Alive) return;
            }
            _callbacksUpTo = target + EndEpsilon;
        }
        else
        {
            // Going back undoes children in reverse order and fires no callbacks.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var c = _entries[i].Child;
                if (c == null || !c._started) continue;
                c.GoTo(Math.Clamp(target - _entries[i].Time, 0d, c.TotalDuration));
                if (!Alive) return;
            }
            // Callbacks later than this point can fire again when play turns forwards. At the
            // start the mark is -1, so one at time 0 is included.
            _callbacksUpTo = target <= 0 ? -1 : target;
        }
        _inner = target;
    }

    private void Invoke(Action? action)
    {
        if (action == null) return;
        // An exception is logged and swallowed here, so a failing callback does not interrupt the
        // tween or the sequence around it.
        try { action(); }
        catch (Exception e) { Log.Error("Tween callback failed: " + e); }
    }

    // ------------------------------------------------------------------ pool

    /// <summary>Marks the tween dead; its handles go stale at once. Children die with a sequence.</summary>
    internal void MarkKilled()
    {
        if (!Alive) return;
        Alive = false;
        _playing = false;
        // Handles only test for equality, so wrapping round on overflow is acceptable.
        unchecked { Version++; }
        Manager?.OnKilled();
        // The entries stay in place here, so a callback that kills its own sequence does not empty
        // the list DriveChildren is walking.
        for (int i = 0; i < _entries.Count; i++) _entries[i].Child?.MarkKilled();
    }

    internal void ReleaseChildren(Stack<Tween> pool)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var c = _entries[i].Child;
            if (c == null) continue;
            c.Owner = null;
            // Grandchildren go first, because ClearReferences empties the entry list through which
            // they are found.
            if (!c.Listed) { c.ReleaseChildren(pool); c.ClearReferences(); pool.Push(c); }
        }
        _entries.Clear();
    }

    /// <summary>Drops references so a pooled tween keeps nothing of the game alive.</summary>
    internal void ClearReferences()
    {
        // Clearing Link through the property also takes the tween off the object's list. Numbers
        // and flags can stay, since Reset sets them on the next use.
        Target = null; Link = null; Owner = null;
        _getFloat = null; _setFloat = null;
        _getFloatOn = null; _setFloatOn = null;
        _getVector2 = null; _setVector2 = null;
        _getVector3 = null; _setVector3 = null;
        _getColor = null; _setColor = null;
        _transform = null;
        _onComplete = _onUpdate = _onRewind = _onStart = null;
        _entries.Clear();
    }
}
