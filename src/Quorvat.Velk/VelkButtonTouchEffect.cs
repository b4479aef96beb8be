using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Press feedback for a button: the object shrinks while pressed and grows back when released, and a
/// click sends a wave image growing and fading out. Does nothing while the button is not interactable.
/// </summary>
public class VelkButtonTouchEffect : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The wave drawn on click; optional.</summary>
    public UiImage? WaveObject;

    /// <summary>Scale factor while pressed, relative to the rest scale.</summary>
    public float TouchScale = 0.8f;

    /// <summary>Seconds of the press and release scale animations.</summary>
    public float TouchEffectDuration = 0.5f;

    /// <summary>Alpha of the wave before it starts.</summary>
    public float WaveOpacity = 0.5f;

    /// <summary>Uniform local scale the wave grows to.</summary>
    public float WaveScale = 1.5f;

    /// <summary>Seconds of the wave's growth and fade.</summary>
    public float WaveDuration = 0.5f;

    private Vector3 _restScale;
    private bool _hasRestScale;
    private UiButton? _uiButton;
    private TweenHandle _press, _release, _wave;
    private Func<Color>? _getWaveColor;
    private Action<Color>? _setWaveColor;
    private Action? _resetWave;

    protected override void Start()
    {
        StoreRestScale();
        ResetWave();
    }

    private void StoreRestScale()
    {
        if (_hasRestScale) return;
        _restScale = Transform.LocalScale;
        _hasRestScale = true;
    }

    private bool IsInteractable()
    {
        _uiButton ??= GetComponent<UiButton>();
        return _uiButton != null && _uiButton.Interactable;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        StoreRestScale();
        if (_release.IsActive) _release.Kill();
        _press = Transform.ScaleTo(_restScale * TouchScale, TouchEffectDuration);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        StoreRestScale();
        if (_press.IsActive) _press.Kill();
        _release = Transform.ScaleTo(_restScale, TouchEffectDuration);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable() || WaveObject == null || _wave.IsActive) return;
        _getWaveColor ??= () => WaveObject.Color;
        _setWaveColor ??= c => WaveObject.Color = c;
        _resetWave ??= ResetWave;
        WaveObject.SceneObject.SetActive(true);
        Tweens.ToAlpha(_getWaveColor, _setWaveColor, 0f, WaveDuration).SetLink(WaveObject.SceneObject);
        _wave = WaveObject.Transform.ScaleTo(WaveScale, WaveDuration).OnComplete(_resetWave);
    }

    private void ResetWave()
    {
        _wave = default;
        if (WaveObject == null) return;
        WaveObject.Alpha = WaveOpacity;
        WaveObject.Transform.LocalScale = Vector3.Zero;
        WaveObject.SceneObject.SetActive(false);
    }
}
