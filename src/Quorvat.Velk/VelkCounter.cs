using System.Globalization;
using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Shows an integer in the UI text on its object and counts it towards a target in visible steps,
/// pulsing the text while it counts; calls a finished callback in the frame after the target is shown.
/// Counting pauses while the object is inactive.
/// </summary>
public class VelkCounter : Component
{
    /// <summary>How <see cref="CountDuration"/> is read.</summary>
    public enum CountDurationTypeEnum
    {
        /// <summary>Seconds per unit step.</summary>
        Point = 0,

        /// <summary>Seconds for the whole count.</summary>
        Overall = 1,
    }

    /// <summary>Kind of text effect while counting.</summary>
    public enum EffectTypeEnum
    {
        /// <summary>Short pulses, one at a time.</summary>
        Single = 0,

        /// <summary>Highlighted and enlarged until the target is reached.</summary>
        Continoues = 1,
    }

    public CountDurationTypeEnum CountDurationType = CountDurationTypeEnum.Point;

    /// <summary>Point: seconds per unit step; Overall: seconds for the whole count.</summary>
    public float CountDuration = 0.2f;

    public EffectTypeEnum EffectType = EffectTypeEnum.Single;

    /// <summary>Text colour the effect moves to.</summary>
    public Color HighlightColor = new(0f, 0f, 0f, 0f);

    /// <summary>Text scale (x and y) the effect moves to.</summary>
    public float Scale = 1.25f;

    /// <summary>Seconds of one effect leg.</summary>
    public float EffectDuration = 0.2f;

    /// <summary>Text put before the number.</summary>
    public string PrequelLabel = "";

    /// <summary>Text put after the number.</summary>
    public string SequelLabel = "";

    private int _counterTargetValue;
    private UiText? _text;
    private int _currentCounterValue;
    private float _stepCountTimer;
    private TweenHandle _colorEffect, _scaleEffect;
    private Action? _finishedAction;
    private float _oneStepDuration;

    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Func<Color> _getColor = null!;
    private Action<Color> _setColor = null!;
    private Action _colorEffectDone = null!, _scaleEffectDone = null!, _colorEffectBack = null!, _scaleEffectBack = null!;

    /// <summary>The value counted towards.</summary>
    public int CounterTargetValue => _counterTargetValue;

    /// <summary>The value now shown.</summary>
    public int CurrentValue => _currentCounterValue;

    protected override void Awake()
    {
        _text = GetComponent<UiText>();
        _getColor = () => _text?.Color ?? default;
        _setColor = c => { if (_text != null) _text.Color = c; };
        _colorEffectDone = () => _colorEffect = default;
        _scaleEffectDone = () => _scaleEffect = default;
        _colorEffectBack = () => { _colorEffect.Kill(); _colorEffect = default; };
        _scaleEffectBack = () => { _scaleEffect.Kill(); _scaleEffect = default; };
    }

    protected override void Start()
    {
        if (_text == null) Log.Warning("VelkCounter: not component of Text");
        if (CountDurationType == CountDurationTypeEnum.Point) _oneStepDuration = CountDuration;
    }

    /// <summary>
    /// Jumps to <paramref name="value"/> (target and shown) and writes the text at once. A finished
    /// callback still pending from an earlier count is dropped: it belongs to a run that is over.
    /// </summary>
    public void Init(int value)
    {
        _finishedAction = null;
        // Looked up here too: the screen may initialise a counter whose object has not been active yet.
        _text ??= GetComponent<UiText>();
        _counterTargetValue = value;
        _currentCounterValue = value;
        if (_text == null)
        {
            Log.Warning("BREAK!!");
            return;
        }
        WriteText();
    }

    /// <summary>Counts towards <paramref name="value"/>; see <see cref="SetTargetValue(int, Action)"/>.</summary>
    public void SetTargetValue(int value) => SetTargetValue(value, null);

    /// <summary>
    /// Starts counting towards <paramref name="value"/>; the first step comes in the next frame and
    /// <paramref name="finishedAction"/> in the frame after the target is shown (a pending one is
    /// dropped). When <paramref name="value"/> is the target already, calls it at once and changes nothing.
    /// </summary>
    public void SetTargetValue(int value, Action? finishedAction)
    {
        if (value == _counterTargetValue)
        {
            finishedAction?.Invoke();
            return;
        }
        _finishedAction = finishedAction;
        _counterTargetValue = value;
        if (CountDurationType == CountDurationTypeEnum.Overall)
            _oneStepDuration = CountDuration / MathF.Abs((float)((long)value - _currentCounterValue));
        _stepCountTimer = 0f;
    }

    protected override void Update()
    {
        if (_text == null) return;
        _stepCountTimer -= GameTime.DeltaTime;

        if (_currentCounterValue == _counterTargetValue)
        {
            if (_finishedAction != null)
            {
                var done = _finishedAction;
                _finishedAction = null;
                done();
            }
            _stepCountTimer = 0f;
            if (EffectType == EffectTypeEnum.Continoues && _colorEffect.IsActive)
            {
                _colorEffect.PlayBackwards();
                _scaleEffect.PlayBackwards();
            }
            return;
        }

        if (_stepCountTimer > 0f) return;

        long remaining = Math.Abs((long)_counterTargetValue - _currentCounterValue);
        long steps;
        if (_oneStepDuration > 0f && !float.IsInfinity(_oneStepDuration))
        {
            double n = Math.Truncate(-(double)_stepCountTimer / _oneStepDuration) + 1d;
            steps = n >= remaining ? remaining : Math.Max(1L, (long)n);
            _stepCountTimer += (float)(n * _oneStepDuration);
        }
        else
        {
            // No usable step time (a zero count duration): show the target at once.
            steps = remaining;
            _stepCountTimer = 0f;
        }
        _currentCounterValue = (int)(_counterTargetValue > _currentCounterValue ? _currentCounterValue + steps : _currentCounterValue - steps);
        WriteText();

        if (_colorEffect.IsActive) return;
        StartEffect();
    }

    private void StartEffect()
    {
        var scale = new Vector3(Scale, Scale, 0f);
        if (EffectType == EffectTypeEnum.Single)
        {
            _colorEffect = Tweens.To(_getColor, _setColor, HighlightColor, EffectDuration)
                .SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).SetLink(SceneObject).OnComplete(_colorEffectDone);
            _scaleEffect = Transform.ScaleTo(scale, EffectDuration)
                .SetLoops(2, LoopType.Yoyo).OnComplete(_scaleEffectDone);
        }
        else
        {
            _colorEffect = Tweens.To(_getColor, _setColor, HighlightColor, EffectDuration)
                .SetEase(Ease.InOutSine).SetAutoKill(false).SetLink(SceneObject).OnRewind(_colorEffectBack);
            _scaleEffect = Transform.ScaleTo(scale, EffectDuration)
                .SetEase(Ease.InOutSine).SetAutoKill(false).OnRewind(_scaleEffectBack);
        }
    }

    private void WriteText()
    {
        if (_text != null) _text.Text = PrequelLabel + _currentCounterValue.ToString(CultureInfo.InvariantCulture) + SequelLabel;
    }
}
