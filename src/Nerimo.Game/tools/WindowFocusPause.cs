using Nerimo.Platform;

/// <summary>
/// A match pauses when the window goes to the background or is minimised, and the music goes down
/// until it is back; the player resumes the match themselves.
/// </summary>
public class WindowFocusPause : Component
{
    /// <summary>Share of the music level while the window is in the background.</summary>
    public float BackgroundMusic = 0.3f;

    private Action<bool>? _onFocus;

    protected override void OnEnable()
    {
        _onFocus ??= FocusChanged;
        Application.FocusChanged += _onFocus;
        if (!Application.IsFocused) FocusChanged(false);
    }

    protected override void OnDisable()
    {
        if (_onFocus != null) Application.FocusChanged -= _onFocus;
        if (AudioManager.Instance != null) AudioManager.Instance.MusicDuck = 1f;
    }

    private void FocusChanged(bool focused)
    {
        if (AudioManager.Instance != null) AudioManager.Instance.MusicDuck = focused ? 1f : BackgroundMusic;
        if (focused) return;
        var gc = GameController.Singleton;
        if (gc != null && gc.GameState == GameStateEnum.Running && !(gc.Level?.IsTimeOver ?? false))
        {
            Log.Info("Game: the window lost the focus, the match pauses");
            gc.RunningUI?.ButtonClicked("pause");
        }
    }
}
