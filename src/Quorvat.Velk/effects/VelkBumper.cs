using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Pulses the local scale between the rest scale and <see cref="BumpScale"/> times it. Stopping eases
/// back to the rest scale; until that has finished, <see cref="Play"/> does nothing.
/// </summary>
public class VelkBumper : Component
{
    public float BumpScale = 1.1f;

    /// <summary>Seconds of one full pulse (out and back).</summary>
    public float EffectDuration = 1f;

    public bool AutoStart = true;

    private System.Numerics.Vector3 _restScale;
    private bool _hasRest;
    private TweenHandle _pulse;
    private TweenHandle _reset;
    private Action? _onResetDone;
    private Action? _forgetReset;

    /// <summary>True while the pulse exists and runs.</summary>
    public bool IsPlaying => _pulse.IsPlaying;

    protected override void Start()
    {
        CaptureRest();
        if (AutoStart) Play();
    }

    /// <summary>Starts the endless pulse, unless it or the reset is running.</summary>
    public void Play()
    {
        if (_pulse.IsActive || _reset.IsActive) return;
        CaptureRest();
        _pulse = Transform.ScaleTo(_restScale * BumpScale, EffectDuration / 2f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops the pulse where it is and eases back to the rest scale.</summary>
    public void Stop()
    {
        if (!_pulse.IsActive) return;
        _pulse.Kill();
        _pulse = default;
        _onResetDone ??= OnResetDone;
        _reset = Transform.ScaleTo(_restScale, EffectDuration / 2f).OnComplete(_onResetDone);
    }

    private void OnResetDone()
    {
        _forgetReset ??= ForgetReset;
        if (IsAlive) EngineTools.InvokeNextFrame(this, _forgetReset);
    }

    private void ForgetReset() => _reset = default;

    private void CaptureRest()
    {
        if (_hasRest) return;
        _hasRest = true;
        _restScale = Transform.LocalScale;
    }
}
