using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The screen of a running match: scores, clock, flashing time warnings, the pause menu and the
/// information panel that opens at the start of each match and holds the game until it is closed.
/// </summary>
public class RunningUIController : Component
{
    // The screen builder wires these before the first frame.
    public UiText PrimaryScoreText = null!;
    public UiText SecondaryScoreText = null!;
    public UiText TertiaryScoreText = null!;
    public UiText TimeText = null!;
    public RectTransform PauseMenu = null!;
    public VelkButton PauseButton = null!;
    public VelkButton ResumeButton = null!;
    public VelkButton QuitButton = null!;
    public VelkButton InfoButton = null!;
    public RectTransform InfoPanel = null!;
    public VelkButton InfoResumeButton = null!;
    public UiText InfoPanelResumeButtonText = null!;
    public float InfoPanelCooldown = 3f;
    public UiText TimeWarningText = null!;
    public int[] TimeWarnings = Array.Empty<int>();
    public MatchData? MatchData;

    private bool _infoShown;
    private string _timeWarningMessage = "";
    private VelkFadeColor? _timeWarningFadeColor;
    private int _timeWarningStage;
    private float _infoPanelCooldown;
    private string _infoPanelResumeButtonMessage = "";

    // Texts are rebuilt only when the shown number changes, so a frame allocates nothing.
    private int _shownPrimary = int.MinValue, _shownSecondary = int.MinValue, _shownTertiary = int.MinValue;
    private int _shownSeconds = int.MinValue, _shownWarningSeconds = int.MinValue, _shownLock = int.MinValue;

    public GameData? GameData => GameController.Singleton?.GameData;

    public int TimeWarningStage => _timeWarningStage;
    public float InfoPanelLockRemaining => _infoPanelCooldown;

    protected override void Awake()
    {
        if (TimeWarningText != null) _timeWarningFadeColor = TimeWarningText.GetComponent<VelkFadeColor>();
    }

    protected override void Start()
    {
        Subscribe(PauseButton);
        Subscribe(ResumeButton);
        Subscribe(QuitButton);
        Subscribe(InfoButton);
        Subscribe(InfoResumeButton);
        if (TimeWarningText != null) _timeWarningMessage = TimeWarningText.Text;
        if (InfoPanelResumeButtonText != null) _infoPanelResumeButtonMessage = InfoPanelResumeButtonText.Text;
    }

    private void Subscribe(VelkButton? button)
    {
        if (button != null) button.OnClicked.Add(ButtonClicked);
        else Log.Warning("RunningUIController: a button is not set on " + Name);
    }

    public void Init(MatchData matchData) => MatchData = matchData;

    public void Show()
    {
        SceneObject.SetActive(true);
        PauseMenu?.SceneObject.SetActive(false);
        if (TimeWarningText != null)
        {
            TimeWarningText.SceneObject.SetActive(true);
            _timeWarningFadeColor?.FadeInImmediately();
        }
        _timeWarningStage = 0;
        if (!_infoShown) EngineTools.InvokeNextFrame(this, OpenInfoAtMatchStart);
        RefreshScores();
        RefreshTime();
    }

    private void OpenInfoAtMatchStart()
    {
        _infoPanelCooldown = InfoPanelCooldown;
        var gc = GameController.Singleton;
        if (gc != null && gc.GameState == GameStateEnum.Running) gc.SetGameState(GameStateEnum.Paused);
        InfoPanel?.SceneObject.SetActive(true);
        _infoShown = true;
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        _infoShown = false;
    }

    public void ButtonClicked(string actionCommand)
    {
        var gc = GameController.Singleton;
        if (gc == null) return;
        switch (actionCommand)
        {
            case "pause":
                if (gc.GameState == GameStateEnum.Running) gc.SetGameState(GameStateEnum.Paused);
                PauseMenu?.SceneObject.SetActive(true);
                break;
            case "resume":
                if (gc.GameState == GameStateEnum.Paused) gc.SetGameState(GameStateEnum.Running);
                PauseMenu?.SceneObject.SetActive(false);
                InfoPanel?.SceneObject.SetActive(false);
                break;
            case "quit":
                if (gc.MatchData != null) gc.MatchData.RemainingTime = 0f;
                PauseMenu?.SceneObject.SetActive(false);
                if (gc.GameState == GameStateEnum.Paused) gc.SetGameState(GameStateEnum.Running);
                break;
            case "info":
                if (gc.GameState == GameStateEnum.Running) gc.SetGameState(GameStateEnum.Paused);
                _infoPanelCooldown = 0f;
                InfoPanel?.SceneObject.SetActive(true);
                break;
        }
    }

    public void RefreshScores()
    {
        if (MatchData == null) return;
        SetNumber(PrimaryScoreText, MatchData.PrimaryScore, ref _shownPrimary);
        SetNumber(SecondaryScoreText, MatchData.SecondaryScore, ref _shownSecondary);
        SetNumber(TertiaryScoreText, MatchData.TertiaryScore, ref _shownTertiary);
    }

    private static void SetNumber(UiText? text, int value, ref int shown)
    {
        if (text == null) return;
        if (value == shown && text.Text.Length > 0) return;
        shown = value;
        text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RefreshTime()
    {
        if (TimeText == null || MatchData == null) return;
        float t = MathF.Max(0f, MatchData.RemainingTime);
        int whole = (int)MathF.Floor(t);
        if (whole == _shownSeconds && TimeText.Text.Length > 0) return;
        _shownSeconds = whole;
        TimeText.Text = StringTools.CreateTimeString(t, StringTools.TimeStringFormat.MINUTES_SECS);
    }

    protected override void Update()
    {
        var gc = GameController.Singleton;
        if (gc == null) return;
        if (gc.GameState == GameStateEnum.Running)
        {
            RefreshScores();
            RefreshTime();
        }
        float remaining = MatchData?.RemainingTime ?? 0f;
        if (TimeWarningText != null)
        {
            float shownTime = MathF.Max(0f, remaining);
            int secs = (int)MathF.Floor(shownTime);
            if (secs != _shownWarningSeconds)
            {
                _shownWarningSeconds = secs;
                TimeWarningText.Text = _timeWarningMessage.Replace("#", StringTools.CreateTimeString(shownTime, StringTools.TimeStringFormat.SECS));
            }
        }
        if (TimeWarnings != null && _timeWarningStage < TimeWarnings.Length && remaining - 1f <= TimeWarnings[_timeWarningStage])
        {
            _timeWarningStage++;
            _timeWarningFadeColor?.FadeOut(_timeWarningStage < TimeWarnings.Length ? FlashBack : null);
            var group = GameData?.AudioGroupTimeWarning;
            if (!string.IsNullOrEmpty(group)) gc.PlaySound(group);
        }
        if (InfoPanel != null && InfoPanel.SceneObject.ActiveSelf)
        {
            if (_infoPanelCooldown > 0f)
            {
                _infoPanelCooldown -= GameTime.DeltaTime;
                if (InfoResumeButton != null) InfoResumeButton.IsEnabled = false;
                int label = (int)_infoPanelCooldown + 1;
                if (label != _shownLock && InfoPanelResumeButtonText != null)
                {
                    _shownLock = label;
                    InfoPanelResumeButtonText.Text = label.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Sek.";
                }
            }
            else
            {
                if (InfoResumeButton != null) InfoResumeButton.IsEnabled = true;
                if (_shownLock != int.MinValue && InfoPanelResumeButtonText != null)
                {
                    InfoPanelResumeButtonText.Text = _infoPanelResumeButtonMessage;
                    _shownLock = int.MinValue;
                }
            }
        }
    }

    private void FlashBack() => _timeWarningFadeColor?.FadeIn();
}
