/*
 * Drives the game to the screen named in Target by pressing its buttons and setting match values,
 * then leaves it there. Update acts only when its countdown has run out, and one action at most
 * follows each wait. Menu screens need a single click, which Once repeats until it succeeds; other
 * targets go to Match, a sequence of steps that starts a match and runs on through the quiz. Both
 * share _step, and a walk stops where its target returns without advancing it.
 */
using com.quorvat.tools.quiz;
using Nerimo.Platform;

/// <summary>
/// Walks the game to one screen and keeps it there, so a screenshot of the last frame shows it:
/// a tool for checking every screen's layout at any window size and in each language.
/// </summary>
public class ScreenVisit : Component
{
    /// <summary>The screens it can open, by name.</summary>
    public static readonly string[] Screens =
    {
        "menu", "options", "info", "leaderboard", "achievements", "quit", "signedout",
        "running", "hud", "swell", "pause", "endround", "quiz", "question", "answered", "cancelquiz", "cancelled", "results",
    };

    public string Target = "menu";

    private int _step;
    private float _wait = 0.5f;

    protected override void Update()
    {
        var gc = GameController.Singleton;
        // Returning before the countdown keeps loading time out of the wait.
        if (gc == null || gc.GameState == GameStateEnum.Loading) return;
        _wait -= GameTime.DeltaTime;
        if (_wait > 0f) return;
        // Set before the switch so that a step can replace it with a longer wait; a step that
        // returns early is tried again after half a second.
        _wait = 0.5f;
        switch (Target)
        {
            case "menu": break;
            case "options": Once(() => Click("showOptions")); break;
            case "info": Once(() => Click("showInfos")); break;
            case "leaderboard": Once(() => Click("showLeaderboards")); break;
            case "achievements": Once(() => Click("showAchievements")); break;
            case "quit": Once(() => Click("quit")); break;
            case "signedout": Once(() => Click("logoutGameService")); break;
            // Any name without a case above lands here, so a misspelt target starts a match and
            // walks to the end as "results" does.
            default: Match(gc); break;
        }
    }

    private void Once(Func<bool> action)
    {
        // The step advances only when the action returns true, so a button that is missing or
        // guarded is looked for again after the next wait.
        if (_step == 0 && action()) _step++;
    }

    // The widest numbers a match gives, changing as often as they swell: a screenshot catches them mid-swell.
    private int _swells;

    private void Swell(GameController gc)
    {
        var m = gc.MatchData;
        if (m == null) return;
        _swells++;
        // The first call gives 1881, 11 and 9; the remainders keep the scores within 1880 to 1889,
        // 10 to 12, and 8 to 9, while each call changes all three.
        m.PrimaryScore = 1880 + _swells % 10;
        m.SecondaryScore = 10 + _swells % 3;
        m.TertiaryScore = 8 + _swells % 2;
        _wait = gc.RunningUI?.BumpDuration ?? 0.3f;
    }

    // Through the pointer, as a player would: the panels then open in the order a click opens them.
    private static bool Click(string command)
    {
        foreach (var b in Engine.FindObjectsOfType<com.quorvat.tools.velk.VelkButton>())
            if (b.ActionCommand == command && b.IsEnabled && !b.IsGuarded && b.SceneObject.ActiveInHierarchy)
                return UiSystem.Click(b.SceneObject);
        return false;
    }

    private void Match(GameController gc)
    {
        var quiz = gc.QuizManager?.UIInterfaces is { Length: > 0 } ui ? ui[0] as QuizUIController : null;
        switch (_step)
        {
            case 0:
                if (gc.GameState == GameStateEnum.Menu) gc.StartMatch();
                _step++;
                break;
            case 1:
                // The information panel holds the match until it unlocks.
                if (gc.GameState != GameStateEnum.Paused || Target == "running") return;
                _wait = 3.2f;
                _step++;
                break;
            case 2:
                gc.RunningUI?.ButtonClicked("resume");
                _wait = 4f;
                _step++;
                break;
            case 3:
                if (Target == "hud") return;
                if (Target == "swell") { Swell(gc); return; }
                // Step 99 has no case in the switch, so later updates do nothing and the screen
                // stays.
                if (Target == "pause") { gc.RunningUI?.ButtonClicked("pause"); _step = 99; return; }
                if (Target == "endround") { gc.RunningUI?.ButtonClicked("pause"); gc.RunningUI?.ButtonClicked("quit"); _step = 99; return; }
                if (gc.MatchData != null) gc.MatchData.RemainingTime = 0f;
                _wait = 2.5f;
                _step++;
                break;
            case 4:
                if (quiz == null || Target == "quiz") return;
                if (Target == "cancelled") { quiz.Cancel(); _step = 99; return; }
                if (Target == "cancelquiz") { quiz.ButtonClicked("quit"); _step = 99; return; }
                quiz.ButtonClicked("start");
                _wait = 1f;
                _step++;
                break;
            case 5:
                if (Target == "question" || quiz?.QuestionUI == null) return;
                var q = quiz.QuestionUI.CurrentQuestion;
                if (q == null) return;
                // Picks the answer after the correct one, wrapping round: with four answers and
                // the correct index 3 it sends "0", a wrong answer whenever there are at least
                // two.
                quiz.QuestionUI.ButtonClicked(((q.CorrectAnswerIndex + 1) % q.Answers.Count).ToString(System.Globalization.CultureInfo.InvariantCulture));
                _wait = 1f;
                _step++;
                break;
            case 6:
                if (Target == "answered" || quiz == null) return;
                quiz.Cancel();
                _wait = 1f;
                _step++;
                break;
            case 7:
                quiz?.ButtonClicked("finish");
                _step = 99;
                break;
        }
    }
}
