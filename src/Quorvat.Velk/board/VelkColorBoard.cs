using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Pop-up palette: the toggle button opens a background panel and then pops the colour buttons in
/// one after another; choosing a colour publishes it and (optionally) closes the board. The board's
/// own object is active while it is open.
/// </summary>
public class VelkColorBoard : Component
{
    /// <summary>Total seconds of an opening or a closing.</summary>
    public float OpenCloseDuration = 1f;

    /// <summary>How many following button animations each one overlaps.</summary>
    public int Smoothiness = 2;

    /// <summary>Close 0.25 s after a colour was chosen.</summary>
    public bool HideOnSelection = true;

    /// <summary>Opens and closes the board; must sit outside it.</summary>
    public VelkButton? ToggleButton;

    public UiImage? Background;

    /// <summary>The colour choices; each carries its colour as its action command.</summary>
    public VelkButton[] ColorButtons = Array.Empty<VelkButton>();

    /// <summary>(action command, button) of the chosen colour.</summary>
    public EventAction<string, VelkButton> OnColorSelected = new();

    private Color _backgroundColor;
    private Vector3 _backgroundScale = Vector3.One;
    private Color _buttonColor = Color.White;
    private Vector3 _buttonScale = Vector3.One;
    private Action? _completed;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Action _openEnded = null!, _closeEnded = null!, _showButtons = null!, _hideBackground = null!, _hideNow = null!;

    /// <summary>An opening or closing is in progress.</summary>
    public bool IsAnimating { get; private set; }

    /// <summary>The board's own object is active.</summary>
    public bool IsOpen => SceneObject.ActiveSelf;

    protected override void Awake()
    {
        _openEnded = OpenEnded;
        _closeEnded = CloseEnded;
        _showButtons = ShowButtons;
        _hideBackground = HideBackground;
        _hideNow = () => Hide(null);
    }

    protected override void Start()
    {
        if (ToggleButton != null) ToggleButton.OnClicked.Add(Toggle);
        else Log.Warning("VelkColorBoard: no toggle button on " + Name);
        if (Background != null)
        {
            _backgroundColor = Background.Color;
            _backgroundScale = Background.Transform.LocalScale;
        }
        ColorButtons ??= Array.Empty<VelkButton>();
        if (ColorButtons.Length > 0 && ColorButtons[0] != null)
        {
            var image = ImageOf(ColorButtons[0]);
            if (image != null) _buttonColor = image.Color;
            _buttonScale = ColorButtons[0].Transform.LocalScale;
        }
        for (int i = 0; i < ColorButtons.Length; i++)
            if (ColorButtons[i] != null) ColorButtons[i].OnClickedExt.Add(ColorButtonClicked);
        Reset();
    }

    // A board switched off from outside drops its pending end calls; it must not stay locked.
    protected override void OnDisable()
    {
        IsAnimating = false;
    }

    /// <summary>Closes the board when it is open, else opens it.</summary>
    public void Toggle(string actionCommamnd)
    {
        if (IsOpen) Hide(null);
        else Show(null);
    }

    /// <summary>Opens the board; <paramref name="completdeCallback"/> is called when the opening has ended. Ignored while animating.</summary>
    public void Show(Action? completdeCallback)
    {
        if (IsAnimating) return;
        SceneObject.SetActive(true);
        IsAnimating = true;
        _completed = completdeCallback;
        float d = OpenCloseDuration;
        if (Background != null)
        {
            Background.Transform.ScaleTo(_backgroundScale, 0.2f * d).SetEase(Ease.OutSine).SetTarget(this);
            Tweens.ToAlpha(() => Background.Color, c => Background.Color = c, _backgroundColor.A, 0.2f * d)
                .SetEase(Ease.OutSine).SetTarget(this).OnComplete(_showButtons);
        }
        else
        {
            ShowButtons();
        }
        EngineTools.InvokeDelayed(this, d, _openEnded);
    }

    /// <summary>Closes the board; <paramref name="completedCallback"/> is called once it is closed. Ignored while animating or closed.</summary>
    public void Hide(Action? completedCallback)
    {
        if (IsAnimating || !IsOpen) return;
        IsAnimating = true;
        _completed = completedCallback;
        float d = OpenCloseDuration, p = Step, each = p * (Smoothiness + 1);
        int n = ColorButtons.Length;
        for (int j = 0; j < n; j++)
        {
            var button = ColorButtons[n - 1 - j];
            if (button == null) continue;
            var image = ImageOf(button);
            if (image != null)
                Tweens.ToAlpha(() => image.Color, c => image.Color = c, 0f, each).SetDelay(p * j).SetEase(Ease.InSine).SetTarget(this);
            button.Transform.ScaleTo(Vector3.Zero, each).SetDelay(p * j).SetEase(Ease.InSine).SetTarget(this);
        }
        EngineTools.InvokeDelayed(this, 0.8f * d, _hideBackground);
        EngineTools.InvokeDelayed(this, d, _closeEnded);
    }

    /// <summary>Background and colour buttons to alpha 0 and scale 0 at once; deactivates the board.</summary>
    public void Reset()
    {
        Tweens.Kill(this);
        if (Background != null)
        {
            Background.Alpha = 0f;
            Background.Transform.LocalScale = Vector3.Zero;
        }
        for (int i = 0; i < ColorButtons.Length; i++)
        {
            var button = ColorButtons[i];
            if (button == null) continue;
            var image = ImageOf(button);
            if (image != null) image.Alpha = 0f;
            button.Transform.LocalScale = Vector3.Zero;
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Publishes the chosen colour and, with <see cref="HideOnSelection"/>, closes 0.25 s later.</summary>
    public void ColorButtonClicked(string actionCommand, VelkButton button)
    {
        OnColorSelected.Fire(actionCommand, button);
        if (HideOnSelection) EngineTools.InvokeDelayed(this, 0.25f, _hideNow);
    }

    // Delay between two button starts: the buttons share 80 % of the time, each overlapping the next Smoothiness ones.
    private float Step
    {
        get
        {
            int count = Smoothiness + ColorButtons.Length;
            return count > 0 ? 0.8f * OpenCloseDuration / count : 0f;
        }
    }

    private void ShowButtons()
    {
        float p = Step, each = p * (Smoothiness + 1);
        for (int i = 0; i < ColorButtons.Length; i++)
        {
            var button = ColorButtons[i];
            if (button == null) continue;
            var image = ImageOf(button);
            if (image != null)
                Tweens.ToAlpha(() => image.Color, c => image.Color = c, _buttonColor.A, each).SetDelay(p * i).SetEase(Ease.OutSine).SetTarget(this);
            button.Transform.ScaleTo(_buttonScale, each).SetDelay(p * i).SetEase(Ease.OutSine).SetTarget(this);
        }
    }

    private void HideBackground()
    {
        if (Background == null) return;
        float d = OpenCloseDuration;
        Background.Transform.ScaleTo(Vector3.Zero, 0.2f * d).SetEase(Ease.InSine).SetTarget(this);
        Tweens.ToAlpha(() => Background.Color, c => Background.Color = c, 0f, 0.2f * d).SetEase(Ease.InSine).SetTarget(this);
    }

    private void OpenEnded()
    {
        IsAnimating = false;
        CallCompleted();
    }

    private void CloseEnded()
    {
        Reset();
        IsAnimating = false;
        CallCompleted();
    }

    private void CallCompleted()
    {
        var completed = _completed;
        _completed = null;
        completed?.Invoke();
    }

    private static UiImage? ImageOf(VelkButton button) => button.GetComponent<UiImage>();
}
