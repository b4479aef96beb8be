using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// The endless back-and-forth colour pulse shared by the flashers. A stop lets the pulse run on
/// until it is back at the graphic's own colour, so the graphic never stays tinted.
/// </summary>
internal sealed class GraphicFlash
{
    private const float MinDuration = 0.05f;

    private readonly Component _owner;
    private readonly Func<Color> _getColor;
    private readonly Action<Color> _setColor;
    private readonly Action _rewound;
    private TweenHandle _tween;
    private Action? _stopCallback;
    private bool _stopping;

    public GraphicFlash(Component owner, UiGraphic graphic)
    {
        _owner = owner;
        _getColor = () => graphic.Color;
        _setColor = c => graphic.Color = c;
        _rewound = Rewound;
    }

    public bool IsFlashing { get; private set; }

    public void Start(Color flashingColor, float duration)
    {
        if (IsFlashing) return;
        // A restart while a stop is still waiting for the rewind ends that pulse first: two pulses
        // would fight over the colour, and the new one would take the tinted colour as its start.
        if (_stopping) FinishStop();
        if (!(duration > 0f))
        {
            Log.Warning(_owner.GetType().Name + " on " + _owner.Name + ": Duration " + duration + " is not positive; using " + MinDuration);
            duration = MinDuration;
        }
        _tween = Tweens.To(_getColor, _setColor, flashingColor, duration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(_owner.SceneObject);
        IsFlashing = true;
    }

    public void Stop(Action callbackAction)
    {
        if (!IsFlashing) return;
        IsFlashing = false;
        _stopping = true;
        _stopCallback = callbackAction;
        _tween.OnRewind(_rewound);
    }

    private void Rewound()
    {
        if (_stopping) FinishStop();
    }

    private void FinishStop()
    {
        _stopping = false;
        var live = _tween;
        _tween = default;
        // Back at the start of a loop the graphic shows its own colour; a forced stop puts it there too.
        live.Rewind();
        live.Kill();
        var callback = _stopCallback;
        _stopCallback = null;
        callback?.Invoke();
    }
}
