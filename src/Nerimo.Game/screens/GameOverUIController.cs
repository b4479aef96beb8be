/*
 * Runs the results screen as a chain of callbacks. Show resets everything and starts the first
 * counter; when a counter reaches its target, its Done method writes the full line and starts the
 * next one after a short pause. The order is primary, secondary, tertiary, quiz, then the overall
 * score, stars and menu button. Once the menu is offered, the player's best is loaded and compared
 * with the overall score. A missing score counter ends the chain early and leads straight to the
 * result, so the menu button is still reached.
 */
using System.Globalization;
using com.quorvat.tools.social;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The results: counts the match's scores up one after another, then the overall score, reveals the
/// stars, offers the way back to the menu and shows a top-score panel when the result is a new best.
/// </summary>
public class GameOverUIController : Component
{
    // The screen builder wires these before the first frame.
    public VelkCounter PrimaryScoreCounter = null!;
    public VelkCounter SecondaryScoreCounter = null!;
    public VelkCounter TertiaryScoreCounter = null!;
    public VelkCounter QuizScoreCounter = null!;
    public VelkCounter ResultCounter = null!;
    public RectTransform TopscorePanel = null!;
    public UiText TopscoreText = null!;
    public VelkResultStars ResultStars = null!;
    public VelkButton MenuButton = null!;
    public VelkButton NativeShareButton = null!;
    public ShareResultUIController ShareResultsUI = null!;

    /// <summary>
    /// Set in ShowResult and kept, so the sound, stars and top-score check all use the same number
    /// as the counter.
    /// </summary>
    private int _overall;

    /// <summary>
    /// Looked up at each read and null without a controller; the counting steps then use 0.
    /// </summary>
    public MatchData? MatchData => GameController.Singleton?.MatchData;
    public GameData? GameData => GameController.Singleton?.GameData;

    /// <summary>True once the menu button is offered (the end of the counting sequence).</summary>
    public bool SequenceFinished { get; private set; }

    /// <summary>The player's best that the top-score check compared with, or null before it arrived.</summary>
    public long? BestScoreCompared { get; private set; }

    protected override void Start()
    {
        // Both buttons share one handler, which tells them apart by their action command.
        MenuButton?.OnClicked.Add(ButtonClicked);
        NativeShareButton?.OnClicked.Add(ButtonClicked);
    }

    /// <summary>
    /// Must run at each game over, as it clears what the last match left behind before counting
    /// starts.
    /// </summary>
    public void Show()
    {
        SequenceFinished = false;
        BestScoreCompared = null;
        // Hidden until OfferMenu, so the player can't leave through it while the scores still
        // count.
        MenuButton?.SceneObject.SetActive(false);
        TopscorePanel?.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        ShareResultsUI?.Show();
        ResultStars?.Init();
        var data = GameData;
        if (data != null)
        {
            // Each line counts its number up beside its weight, then shows what it brought.
            PrepareLine(PrimaryScoreCounter, data.PrimaryScoreFactor);
            PrepareLine(SecondaryScoreCounter, data.SecondaryScoreFactor);
            PrepareLine(TertiaryScoreCounter, data.TertiaryScoreFactor);
            PrepareLine(QuizScoreCounter, data.QuizScoreFactor);
        }
        // All counters go to 0 up front, so lines that wait for their turn don't show the last
        // match's numbers.
        PrimaryScoreCounter?.Init(0);
        SecondaryScoreCounter?.Init(0);
        TertiaryScoreCounter?.Init(0);
        QuizScoreCounter?.Init(0);
        ResultCounter?.Init(0);
        if (PrimaryScoreCounter == null) { ShowResult(); return; }
        StartCountSound();
        // PrimaryDone is the callback that carries the chain on; nothing else starts the next
        // line.
        PrimaryScoreCounter.SetTargetValue(MatchData?.PrimaryScore ?? 0, PrimaryDone);
    }

    public void Hide()
    {
        ShareResultsUI?.Hide();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// An empty group name means no sound, here and in StopCountSound.
    /// </summary>
    private void StartCountSound()
    {
        var g = GameData?.AudioGroupCountResult;
        if (!string.IsNullOrEmpty(g)) GameController.Singleton?.PlaySound(g);
    }

    private void StopCountSound()
    {
        var g = GameData?.AudioGroupCountResult;
        if (!string.IsNullOrEmpty(g)) GameController.Singleton?.StopSound(g);
    }

    /// <summary>
    /// Sets the weight as a label beside the running number; FinishLine later replaces the whole
    /// text.
    /// </summary>
    private static void PrepareLine(VelkCounter? counter, float weight)
    {
        if (counter != null) counter.SequelLabel = ScoreTexts.WeightSuffix(weight);
    }

    /// <summary>Writes a counted line in full: count × weight = points.</summary>
    private void FinishLine(VelkCounter? counter, int count, Func<GameData, float> weight)
    {
        // The weight is passed as a function so that it is read only after the record is known to
        // exist.
        var data = GameData;
        var text = counter?.GetComponent<UiText>();
        if (text != null && data != null) text.Text = ScoreTexts.Line(count, weight(data));
    }

    private void PrimaryDone()
    {
        // Written only after counting ends, since the counter shows its own running number until
        // then.
        FinishLine(PrimaryScoreCounter, MatchData?.PrimaryScore ?? 0, static d => d.PrimaryScoreFactor);
        StopCountSound();
        if (SecondaryScoreCounter == null) { ShowResult(); return; }
        // The quarter second of silence separates one line from the next.
        EngineTools.InvokeDelayed(this, 0.25f, CountSecondary);
    }

    private void CountSecondary()
    {
        StartCountSound();
        SecondaryScoreCounter?.SetTargetValue(MatchData?.SecondaryScore ?? 0, SecondaryDone);
    }

    private void SecondaryDone()
    {
        FinishLine(SecondaryScoreCounter, MatchData?.SecondaryScore ?? 0, static d => d.SecondaryScoreFactor);
        StopCountSound();
        if (TertiaryScoreCounter == null) { ShowResult(); return; }
        EngineTools.InvokeDelayed(this, 0.25f, CountTertiary);
    }

    private void CountTertiary()
    {
        StartCountSound();
        TertiaryScoreCounter?.SetTargetValue(MatchData?.TertiaryScore ?? 0, TertiaryDone);
    }

    private void TertiaryDone()
    {
        FinishLine(TertiaryScoreCounter, MatchData?.TertiaryScore ?? 0, static d => d.TertiaryScoreFactor);
        StopCountSound();
        if (QuizScoreCounter == null) { ShowResult(); return; }
        EngineTools.InvokeDelayed(this, 0.25f, CountQuiz);
    }

    private void CountQuiz()
    {
        StartCountSound();
        QuizScoreCounter?.SetTargetValue(MatchData?.QuizScore ?? 0, QuizDone);
    }

    /// <summary>
    /// Unlike the other lines, this one leaves the count sound running through the pause and the
    /// overall count; ResultDone stops it.
    /// </summary>
    private void QuizDone()
    {
        FinishLine(QuizScoreCounter, MatchData?.QuizScore ?? 0, static d => d.QuizScoreFactor);
        EngineTools.InvokeDelayed(this, 0.25f, ShowResult);
    }

    /// <summary>
    /// Reached from QuizDone or from any step whose next counter is missing. It takes the overall
    /// score from the controller and does not add up the lines shown.
    /// </summary>
    public void ShowResult()
    {
        _overall = GameController.Singleton?.CalculateOverallScore() ?? 0;
        if (ResultCounter == null)
        {
            Log.Error("GameOverUIController: ResultCounter not set on " + Name);
            // Without a counter nothing would call back, so the chain is continued by hand.
            ResultDone();
            return;
        }
        // Negative weights or points can bring the total below 0. The counter then stops at 0,
        // while _overall keeps the true value: -40 is shown as 0.
        ResultCounter.SetTargetValue(Math.Max(0, _overall), ResultDone);
    }

    private void ResultDone()
    {
        StopCountSound();
        var data = GameData;
        // A total of exactly 0 also gets the no-score sound.
        var sound = _overall <= 0 ? data?.AudioGroupResultNoScore : data?.AudioGroupResult;
        if (!string.IsNullOrEmpty(sound)) GameController.Singleton?.PlaySound(sound);
        ResultStars?.Play(_overall, data?.ResultStarsScoreNeeded ?? Array.Empty<int>());
        // The menu button follows one second after the stars start.
        EngineTools.InvokeDelayed(this, 1f, OfferMenu);
    }

    /// <summary>
    /// The button is offered before the best is requested, so a slow or missing leaderboard doesn't
    /// hold the player up.
    /// </summary>
    private void OfferMenu()
    {
        MenuButton?.SceneObject.SetActive(true);
        SequenceFinished = true;
        var boards = LeaderboardManager.Singleton;
        if (boards == null) return;
        boards.LoadPlayerScore(boards.GetLeaderboardId(0) ?? "", BestArrived);
    }

    /// <summary>
    /// Runs when the leaderboard answers, which may be after the screen was hidden; the panel and
    /// sound are then skipped. A tie counts as a top score: with a best of 250, a result of 250
    /// shows the panel and 249 does not. GameServiceController submits the score at game over, so
    /// the loaded best may already be this result.
    /// </summary>
    private void BestArrived(long best)
    {
        BestScoreCompared = best;
        // A failed read (-1) is no best to beat.
        if (best < 0 || _overall < best || !SceneObject.ActiveInHierarchy) return;
        if (TopscoreText != null) TopscoreText.Text = _overall.ToString(CultureInfo.InvariantCulture);
        TopscorePanel?.SceneObject.SetActive(true);
        var g = GameData?.AudioGroupTopscore;
        if (!string.IsNullOrEmpty(g)) GameController.Singleton?.PlaySound(g);
    }

    /// <summary>
    /// Commands other than these two are ignored.
    /// </summary>
    public void ButtonClicked(string actionCommand)
    {
        switch (actionCommand)
        {
            case "menu":
                GameController.Singleton?.ToMenu();
                break;
            case "nativeShare":
                // Sharing waits for the player's answer; the result goes out only from the
                // callback, and only when granted.
                SocialWrapper.RequestForSharingDialog(GameTexts.Get(MenuUIController.PermissionTitle), GameTexts.Get(MenuUIController.PermissionMessage),
                    GameTexts.Get(MenuUIController.PermissionGrant), GameTexts.Get(MenuUIController.PermissionCancel), SharePermissionAnswered);
                break;
        }
    }

    private void SharePermissionAnswered(bool granted)
    {
        if (granted) ShareMyResult();
    }

    /// <summary>
    /// The share text: the configured text (or, when it is a key, its translation) with "#0#" replaced
    /// by the overall score (not clamped).
    /// </summary>
    public string ShareText()
    {
        var data = GameData;
        // Calculated afresh instead of read from _overall, so the text doesn't depend on how far
        // the counting has come.
        int overall = GameController.Singleton?.CalculateOverallScore() ?? 0;
        return GameTexts.Resolve(data?.ResultShareText).Replace("#0#", overall.ToString(CultureInfo.InvariantCulture));
    }

    public void ShareMyResult()
    {
        // May be null when no share view is set; the dialog is then opened without a picture.
        var picture = ShareResultsUI?.GetScreenshot();
        SocialWrapper.ShowSharingDialog(ShareText(), GameData?.RecommendShareLink ?? "", picture);
    }
}
