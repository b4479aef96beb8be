using System.Numerics;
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

    /// <summary>The running total (the overall score so far); optional.</summary>
    public UiText? OverallScoreText;

    /// <summary>What stays up while playing (score card, clock, pause button): the floating points keep clear of it.</summary>
    public RectTransform[] Hud = Array.Empty<RectTransform>();

    /// <summary>Labels for the points that float up from hits, made ahead of time (used by <see cref="HitFeedback"/>).</summary>
    public UiText[] HitLabels = Array.Empty<UiText>();

    /// <summary>Seconds a score text swells when its number changes.</summary>
    public float BumpDuration = 0.3f;
    public float BumpScale = 1.2f;
    public RectTransform PauseMenu = null!;
    public VelkButton PauseButton = null!;
    public VelkButton ResumeButton = null!;
    public VelkButton QuitButton = null!;
    public VelkButton InfoButton = null!;
    public RectTransform InfoPanel = null!;
    public VelkButton InfoResumeButton = null!;
    public UiText InfoPanelResumeButtonText = null!;
    /// <summary>
    /// Seconds the panel's resume button stays disabled when the panel opens at match start;
    /// opening it with the info button sets no lock.
    /// </summary>
    public float InfoPanelCooldown = 3f;
    public UiText TimeWarningText = null!;
    /// <summary>
    /// Seconds left at which to warn, in descending order: Update looks only at the entry for the
    /// current stage, so a larger value placed later would wait for the smaller one before it.
    /// </summary>
    public int[] TimeWarnings = Array.Empty<int>();
    public MatchData? MatchData;

    /// <summary>Key of the warning pattern in the text table; empty keeps the designed text.</summary>
    public string TimeWarningKey = "";

    /// <summary>The information panel's text; it names the match length.</summary>
    public UiText? InfoBodyText;

    private bool _infoShown;
    private string _timeWarningMessage = "";
    private VelkFadeColor? _timeWarningFadeColor;
    private int _timeWarningStage;
    private int _lastTickedSecond = int.MaxValue;
    private float _infoPanelCooldown;
    private int _infoUnlockedFrame = -1;
    private string _infoPanelResumeButtonMessage = "";

    // Texts are rebuilt only when the shown number changes, so a frame allocates nothing.
    private int _shownPrimary = int.MinValue, _shownSecondary = int.MinValue, _shownTertiary = int.MinValue, _shownOverall = int.MinValue;
    // Time left of each score text's bump: primary, secondary, tertiary, overall.
    private readonly float[] _bump = new float[4];
    private int _shownSeconds = int.MinValue, _shownWarningSeconds = int.MinValue, _shownLock = int.MinValue;
    // The clock and the warning show whole seconds; each second's text is made once and kept for later matches.
    private readonly Dictionary<int, string> _timeTexts = new();
    private readonly Dictionary<int, string> _warningTexts = new();

    public GameData? GameData => GameController.Singleton?.GameData;

    public int TimeWarningStage => _timeWarningStage;
    /// <summary>
    /// Seconds until the panel can be closed. The last subtraction is not clamped, so the value can
    /// end slightly below zero; test for &lt;= 0, not for equality.
    /// </summary>
    public float InfoPanelLockRemaining => _infoPanelCooldown;

    /// <summary>
    /// True while the information panel is open and its close button has not yet been shown open: a key
    /// closes it no sooner than a click could.
    /// </summary>
    public bool IsInfoPanelLocked => InfoPanel != null && InfoPanel.SceneObject.ActiveSelf
        && (_infoPanelCooldown > 0f || _infoUnlockedFrame == GameTime.FrameCount || (InfoResumeButton != null && !InfoResumeButton.IsEnabled));

    protected override void Awake()
    {
        ScoreTexts.PrepareNumbers();
        if (TimeWarningText != null) _timeWarningFadeColor = TimeWarningText.GetComponent<VelkFadeColor>();
    }

    protected override void Start()
    {
        Subscribe(PauseButton);
        Subscribe(ResumeButton);
        Subscribe(QuitButton);
        Subscribe(InfoButton);
        Subscribe(InfoResumeButton);
        // A keyed warning takes its text in Show, which may come before this first update.
        if (TimeWarningText != null && string.IsNullOrEmpty(TimeWarningKey)) { _timeWarningMessage = TimeWarningText.Text; _warningTexts.Clear(); }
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
        if (!string.IsNullOrEmpty(TimeWarningKey))
        {
            var message = GameTexts.Get(TimeWarningKey);
            // The kept texts are in the language they were made in.
            if (message != _timeWarningMessage) _warningTexts.Clear();
            _timeWarningMessage = message;
        }
        _shownWarningSeconds = int.MinValue;
        var data = GameData;
        if (InfoBodyText != null && data != null) InfoBodyText.Text = GameTexts.Format("running.infoBody", GameTexts.Duration(data.MatchTime));
        SceneObject.SetActive(true);
        PauseMenu?.SceneObject.SetActive(false);
        if (TimeWarningText != null)
        {
            TimeWarningText.SceneObject.SetActive(true);
            _timeWarningFadeColor?.FadeInImmediately();
        }
        _timeWarningStage = 0;
        _lastTickedSecond = int.MaxValue;
        if (!_infoShown) EngineTools.InvokeNextFrame(this, OpenInfoAtMatchStart);
        RefreshScores();
        RefreshTime();
    }

    /// <summary>
    /// Starts the lock and pauses the match, but only from Running, so another game state is not
    /// overwritten. The panel's countdown is then handled in Update.
    /// </summary>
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
        // The next match starts its texts afresh, without a bump.
        _shownPrimary = _shownSecondary = _shownTertiary = _shownOverall = int.MinValue;
        for (int i = 0; i < _bump.Length; i++) _bump[i] = 0f;
        // With the timers at zero this puts the score texts back to normal size at once, so a bump
        // cut short does not stay enlarged.
        ApplyBumps(0f);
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
                var dialogs = NativeServices.Dialogs;
                if (dialogs == null) EndRound();
                else dialogs.ShowConfirm(GameTexts.Get("running.endRoundTitle"), GameTexts.Get("running.endRoundMessage"),
                    GameTexts.Get("running.endRoundYes"), _endRound ??= EndRound, GameTexts.Get("running.endRoundNo"), null);
                break;
            case "info":
                if (gc.GameState == GameStateEnum.Running) gc.SetGameState(GameStateEnum.Paused);
                _infoPanelCooldown = 0f;
                InfoPanel?.SceneObject.SetActive(true);
                break;
        }
    }

    /// <summary>Ends the match now; the quiz follows as after the clock.</summary>
    public void EndRound()
    {
        var gc = GameController.Singleton;
        // A late answer to the question, after the match has already ended, changes nothing.
        if (gc == null || gc.MatchData == null || gc.GameState is not (GameStateEnum.Paused or GameStateEnum.Running)) return;
        gc.MatchData.RemainingTime = 0f;
        PauseMenu?.SceneObject.SetActive(false);
        if (gc.GameState == GameStateEnum.Paused) gc.SetGameState(GameStateEnum.Running);
    }

    /// <summary>
    /// Does nothing before Init. The last argument of each call is the text's slot in _bump and
    /// must agree with the indices in ApplyBumps and IsBumping.
    /// </summary>
    public void RefreshScores()
    {
        if (MatchData == null) return;
        SetNumber(PrimaryScoreText, MatchData.PrimaryScore, ref _shownPrimary, 0);
        SetNumber(SecondaryScoreText, MatchData.SecondaryScore, ref _shownSecondary, 1);
        SetNumber(TertiaryScoreText, MatchData.TertiaryScore, ref _shownTertiary, 2);
        var gd = GameData;
        if (gd != null) SetNumber(OverallScoreText, GameController.CalculateOverallScore(MatchData, gd), ref _shownOverall, 3);
    }

    /// <summary>
    /// Writes a number only when it differs from the one shown or the label is empty. Going from 10
    /// to 12 starts a bump; the first number of a match does not, because shown is still the
    /// minimum value. That test must therefore come before shown is updated.
    /// </summary>
    private void SetNumber(UiText? text, int value, ref int shown, int bump)
    {
        if (text == null) return;
        if (value == shown && text.Text.Length > 0) return;
        if (shown != int.MinValue) _bump[bump] = BumpDuration;
        shown = value;
        text.Text = ScoreTexts.Number(value);
    }

    private void ApplyBumps(float dt)
    {
        Bump(PrimaryScoreText, 0, dt);
        Bump(SecondaryScoreText, 1, dt);
        Bump(TertiaryScoreText, 2, dt);
        Bump(OverallScoreText, 3, dt);
    }

    /// <summary>
    /// Scales the text along half a sine wave. With a duration of 0.3 and a scale of 1.35, 0.15
    /// seconds left gives k = 0.5 and the full 1.35; at 0 left the size is 1 again.
    /// </summary>
    private void Bump(UiText? text, int index, float dt)
    {
        if (text == null) return;
        if (_bump[index] <= 0f)
        {
            if (text.Transform.LocalScale.X != 1f) text.Transform.LocalScale = Vector3.One;
            return;
        }
        float left = _bump[index] = MathF.Max(0f, _bump[index] - dt);
        // Guards against dividing by zero if the duration is set to 0 while a bump is still
        // running.
        float k = BumpDuration > 0f ? 1f - left / BumpDuration : 1f;
        float s = left <= 0f ? 1f : 1f + (BumpScale - 1f) * MathF.Sin(k * MathF.PI);
        text.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>True while the score text of index 0 to 3 (primary, secondary, tertiary, overall) swells.</summary>
    public bool IsBumping(int index) => _bump[index] > 0f;

    // One tick as each of the last seconds begins: at 5, 4, 3, 2 and 1 seconds left.
    private void TickLastSeconds(GameController gc, float remaining)
    {
        int second = (int)MathF.Ceiling(remaining);
        int last = GameData?.LastSecondsTicked ?? 0;
        // Rounding up makes 4.0 seconds left count as 4 and 3.9 still as 4, so each second ticks
        // once. If a slow frame jumps from 4.1 to 2.9, only the tick for 3 is played. Without game
        // data the limit is 0 and nothing ticks.
        if (second < 1 || second > last || second >= _lastTickedSecond) return;
        _lastTickedSecond = second;
        var group = GameData?.AudioGroupLastSeconds;
        if (!string.IsNullOrEmpty(group)) gc.PlaySound(group);
    }

    public void RefreshTime()
    {
        if (TimeText == null || MatchData == null) return;
        float t = MathF.Max(0f, MatchData.RemainingTime);
        int whole = (int)MathF.Floor(t);
        if (whole == _shownSeconds && TimeText.Text.Length > 0) return;
        _shownSeconds = whole;
        if (!_timeTexts.TryGetValue(whole, out var text))
            _timeTexts[whole] = text = StringTools.CreateTimeString(t, StringTools.TimeStringFormat.MINUTES_SECS);
        TimeText.Text = text;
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
        ApplyBumps(GameTime.DeltaTime);
        float remaining = MatchData?.RemainingTime ?? 0f;
        // At 00:00, also when the round was ended early, nothing is left to warn of.
        if (remaining < 1f)
        {
            if (TimeWarnings != null) _timeWarningStage = TimeWarnings.Length;
            if (TimeWarningText != null && TimeWarningText.SceneObject.ActiveSelf) TimeWarningText.SceneObject.SetActive(false);
        }
        else if (TimeWarningText != null)
        {
            float shownTime = MathF.Max(0f, remaining);
            int secs = (int)MathF.Floor(shownTime);
            if (secs != _shownWarningSeconds)
            {
                _shownWarningSeconds = secs;
                if (!_warningTexts.TryGetValue(secs, out var text))
                    _warningTexts[secs] = text = _timeWarningMessage.Replace("#", StringTools.CreateTimeString(shownTime, StringTools.TimeStringFormat.SECS));
                TimeWarningText.Text = text;
            }
        }
        if (TimeWarnings != null && _timeWarningStage < TimeWarnings.Length && remaining - 1f <= TimeWarnings[_timeWarningStage])
        {
            _timeWarningStage++;
            _timeWarningFadeColor?.FadeOut(_timeWarningStage < TimeWarnings.Length ? _flashBack ??= FlashBack : null);
            var group = GameData?.AudioGroupTimeWarning;
            if (!string.IsNullOrEmpty(group)) gc.PlaySound(group);
        }
        if (gc.GameState == GameStateEnum.Running) TickLastSeconds(gc, remaining);
        if (InfoPanel != null && InfoPanel.SceneObject.ActiveSelf)
        {
            // The lock ends in the frame its time runs out, so the button and Escape never disagree.
            if (_infoPanelCooldown > 0f) _infoPanelCooldown -= GameTime.DeltaTime;
            if (_infoPanelCooldown > 0f)
            {
                if (InfoResumeButton != null) InfoResumeButton.IsEnabled = false;
                int label = (int)_infoPanelCooldown + 1;
                if (label != _shownLock && InfoPanelResumeButtonText != null)
                {
                    _shownLock = label;
                    InfoPanelResumeButtonText.Text = GameTexts.Format("running.lockSeconds", label.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            else
            {
                if (InfoResumeButton != null) InfoResumeButton.IsEnabled = true;
                if (_shownLock != int.MinValue && InfoPanelResumeButtonText != null)
                {
                    _infoUnlockedFrame = GameTime.FrameCount;
                    // A localized label shows its key's text again, a plain one its designed text.
                    var velk = InfoPanelResumeButtonText.GetComponent<VelkText>();
                    if (velk != null && !string.IsNullOrEmpty(velk.LocaKey)) velk.SetLocaKey(velk.LocaKey);
                    else InfoPanelResumeButtonText.Text = _infoPanelResumeButtonMessage;
                    _shownLock = int.MinValue;
                }
            }
        }
    }

    /// <summary>
    /// Handed to FadeOut while more warnings are to come, so that the text is visible again for the
    /// next one.
    /// </summary>
    private void FlashBack() => _timeWarningFadeColor?.FadeIn();

    // Made once, not at every warning.
    private Action? _flashBack;
    private Action? _endRound;
}
