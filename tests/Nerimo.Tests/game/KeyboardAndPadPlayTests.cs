/*
 * Plays the game with the keyboard or a gamepad in place of the mouse, each test on its own
 * GameTestBed. Keys are queued on the bed's host or input, frames are run, and the outcome is read
 * from the game state, the score, the UI focus or the buttons' commands. Buttons can be guarded or
 * locked for a while after they appear, so the tests wait for that to end before a press that has
 * to count. ItemInTheOpen supplies a target for the two tests that tap in the sea.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The game without a mouse: the sea cursor, the quiz on number keys, Escape as back, whole roads by keys or pad alone.</summary>
public class KeyboardAndPadPlayTests
{
    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void TheBotPlaysTheWholeRoadWithoutAPointer(InputDevice device)
    {
        // The bed does not load by itself here, because the bot's options have to be set before
        // Load.
        using var bed = new GameTestBed(matchTime: 12f, seed: 4, runToMenu: false);
        bed.Options.AutoPlay = true;
        bed.Options.AutoPlayDevice = device;
        bed.Load();
        var bot = Engine.FindObjectOfType<AutoPlayer>()!;
        var input = bed.Host.Engine.Input;
        int pointerPresses = 0, best = 0;
        // The condition also gathers data on each check, so score and presses are sampled
        // throughout the run and not just at its end. The failure message is built after RunUntil
        // returns, so it lists the states reached by then.
        Assert.True(bed.Host.RunUntil(() =>
        {
            // MatchData can be null outside a match, and the assertion on the score comes after
            // the bot is back in the menu, so the highest score seen is kept here.
            if (bed.Controller.MatchData != null) best = Math.Max(best, bed.Controller.MatchData.PrimaryScore);
            // Every press that reaches the game came from the device (the cursor's taps carry it).
            if (input.GetPointerDown(0) && input.LastDevice != device) pointerPresses++;
            return bot.MatchesFinished >= 1;
        }, 60 * 90), "the bot did not get back to the menu; states: " + string.Join(", ", bed.States));

        Assert.Equal(0, pointerPresses);
        Assert.Equal(device, input.LastDevice);
        Assert.Contains(GameStateEnum.Quiz, bed.States);
        Assert.Contains(GameStateEnum.GameOver, bed.States);
        Assert.True(best > 0, "score " + best);
        // Nothing is left in the quiz, so the bot answered its way through and did not merely
        // reach the Quiz state.
        Assert.Equal(0, bed.Controller.QuizManager!.RemainingQuestions);
    }

    /// <summary>
    /// Goes from the locked information panel to a running match by keys alone, then measures the
    /// cursor's ramp, its stop at the screen edge and a tap with Space.
    /// </summary>
    [Fact]
    public void TheCursorSpeedsUpWhileHeldStaysOnScreenAndTapsWhereItStands()
    {
        using var bed = new GameTestBed(matchTime: 30f, seed: 2);
        var cursor = bed.Parts.Cursor;
        var input = bed.Host.Engine.Input;
        bed.Click("start");
        Assert.True(bed.Host.RunUntil(() => bed.Parts.Running.InfoPanelLockRemaining > 0f, 300));
        // The information panel's button has the focus once keys are in use; Enter closes it after its lock.
        bed.Host.PressKey(KeyCode.Tab);
        var infoButton = bed.Parts.Running.InfoResumeButton;
        // The lock, the enabled flag and the guard are separate conditions; an Enter sent before
        // all three allow it could be lost, and the match would stay paused.
        Assert.True(bed.Host.RunUntil(() => bed.Parts.Running.InfoPanelLockRemaining <= 0f && infoButton.IsEnabled && !infoButton.IsGuarded, 400));
        bed.Host.RunFrame();
        Assert.Same(infoButton.Button, UiSystem.Current!.Focus.Focused);
        bed.Host.PressKey(KeyCode.Enter);
        Assert.True(bed.Host.RunUntil(() => bed.State == GameStateEnum.Running, 30));
        bed.Host.RunFrame();
        Assert.True(cursor.IsSteering);
        Assert.True(cursor.Marker!.SceneObject.ActiveSelf, "the cursor is not shown while keys are in use");
        // During play the arrows steer the cursor, so UI focus must have let go of the keys;
        // otherwise one press would serve both.
        Assert.False(UiSystem.Current!.Focus.KeysEnabled);

        // The key goes down without a matching up, so it stays held over two equal spans of 0.15
        // s. At constant speed both would cover the same distance, so the factor 1.3 below passes
        // only if the cursor got faster.
        var start = cursor.Position;
        input.QueueKeyDown(KeyCode.Right);
        bed.Host.RunSeconds(0.15f);
        float first = cursor.Position.X - start.X;
        var mid = cursor.Position;
        bed.Host.RunSeconds(0.15f);
        float second = cursor.Position.X - mid.X;
        Assert.True(first > 0f && second > first * 1.3f, "no ramp: " + first + " then " + second);
        Assert.Equal(start.Y, cursor.Position.Y, 2);
        // Three more seconds of holding are meant to carry the cursor to the right edge, where it
        // must stop at Screen.Width and not run past it.
        bed.Host.RunSeconds(3f);
        Assert.Equal(Screen.Width, cursor.Position.X, 1);
        // The key has to be up before the pointer is placed on the item, or the cursor would go on
        // steering away from it.
        input.QueueKeyUp(KeyCode.Right);

        // The cursor takes over where the mouse left it; Space taps there.
        var item = ItemInTheOpen(bed);
        input.QueuePointerMove(GameTestBed.ScreenPointOf(item));
        bed.Host.RunFrame();
        int hits = bed.Controller.MatchData!.PrimaryScore;
        bed.Host.PressKey(KeyCode.Space);
        bed.Host.RunFrames(3);
        // One trace of a hit is enough: the item is about to be destroyed, is no longer alive, or
        // the score has risen.
        Assert.True(item.SceneObject.IsDestroyPending || !item.IsAlive || bed.Controller.MatchData.PrimaryScore > hits, "Space did not tap the item under the cursor");
    }

    /// <summary>
    /// Enter both presses a focused button and taps at the cursor, so the press that closes the
    /// pause menu must not reach the sea as well.
    /// </summary>
    [Fact]
    public void TheEnterThatResumesTheMatchDoesNotAlsoTap()
    {
        using var bed = new GameTestBed(matchTime: 30f, seed: 3);
        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        var item = ItemInTheOpen(bed);
        // The cursor is left on an item before pausing, so that a tap leaking through on resume
        // would have something to hit and would show in the score.
        bed.Host.Engine.Input.QueuePointerMove(GameTestBed.ScreenPointOf(item));
        bed.Host.RunFrame();
        bed.Host.PressKey(KeyCode.Escape);
        bed.Host.RunFrames(2);
        Assert.Equal(GameStateEnum.Paused, bed.State);
        // Tab gives the pause menu's resume button the focus (keys now in use), Enter presses it.
        bed.Host.PressKey(KeyCode.Tab);
        bed.Host.RunFrame();
        Assert.Same(bed.Parts.Running.ResumeButton.Button, UiSystem.Current!.Focus.Focused);
        Assert.True(bed.Host.RunUntil(() => !bed.Parts.Running.ResumeButton.IsGuarded, 120));
        // Read while the match is still paused, so a difference afterwards can only come from the
        // frames after Enter.
        int score = bed.Controller.MatchData!.PrimaryScore;
        bed.Host.PressKey(KeyCode.Enter);
        bed.Host.RunFrames(3);
        Assert.Equal(GameStateEnum.Running, bed.State);
        Assert.Equal(score, bed.Controller.MatchData.PrimaryScore);
    }

    /// <summary>
    /// The place is the zero-based index of the answer button, so Alpha1 answers button 0.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha1, 0)]
    [InlineData(KeyCode.Alpha2, 1)]
    [InlineData(KeyCode.Alpha3, 2)]
    public void NumberKeysAnswerTheQuizByPlace(KeyCode key, int place)
    {
        using var bed = new GameTestBed(matchTime: 2f);
        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        Assert.True(bed.RunUntilState(GameStateEnum.Quiz, 10));
        var quiz = bed.Parts.QuizUI;
        // The search is limited to the quiz's start panel because the menu uses the command
        // "start" too. FindButton gives null until the button is there.
        Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("start", quiz.StartPanel!.SceneObject) != null, 200));
        bed.Click("start", quiz.StartPanel!.SceneObject);
        var view = quiz.QuestionUI!;
        Assert.True(bed.Host.RunUntil(() => view.CurrentQuestion != null && !view.AnswerButtons[place].IsGuarded, 200));
        var question = view.CurrentQuestion!;
        int correctBefore = bed.Controller.QuizManager!.NumberOfCorrectAnswers;

        bed.Host.PressKey(key);
        bed.Host.RunFrames(2);
        Assert.True(view.NextButton!.SceneObject.ActiveInHierarchy, "the key did not answer");
        // Whether the pressed place is the right answer depends on the question drawn, so both
        // outcomes are handled: the count rises by one, or it stays and the pressed button shows
        // the wrong-answer sprite.
        if (place == question.CorrectAnswerIndex) Assert.Equal(correctBefore + 1, bed.Controller.QuizManager.NumberOfCorrectAnswers);
        else
        {
            Assert.Equal(correctBefore, bed.Controller.QuizManager.NumberOfCorrectAnswers);
            Assert.Same(view.FalseAnswerSprite, ((UiImage)view.AnswerButtons[place].Button!.TargetGraphic!).Sprite);
        }
        // A second key changes nothing; the answer stands.
        bed.Host.PressKey(KeyCode.Alpha1 + (place + 1) % 3);
        // The key just pressed belongs to the next place round, never to the one already answered:
        // place 0 gives Alpha2, place 2 wraps to Alpha1.
        bed.Host.RunFrames(2);
        Assert.True(view.NextButton.SceneObject.ActiveInHierarchy);
        Assert.Same(question, view.CurrentQuestion);
    }

    /// <summary>
    /// The test below branches on these names; one that is neither "menu" nor "results" is handled
    /// as the quiz.
    /// </summary>
    public static TheoryData<string> EscapeScreens => new() { "menu", "quiz", "results" };

    [Theory]
    [MemberData(nameof(EscapeScreens))]
    public void EscapePressesTheBackButtonOfTheScreen(string screen)
    {
        using var bed = new GameTestBed(matchTime: 2f);
        VelkButton back;
        if (screen == "menu")
        {
            back = bed.Parts.Menu.QuitButton;
        }
        else
        {
            bed.Click("start");
            bed.CloseInfoPanelWhenUnlocked();
            Assert.True(bed.RunUntilState(GameStateEnum.Quiz, 10));
            var quiz = bed.Parts.QuizUI;
            Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("start", quiz.StartPanel!.SceneObject) != null, 200));
            bed.Click("start", quiz.StartPanel!.SceneObject);
            back = quiz.CancelQuizQuizButton!;
            if (screen == "results")
            {
                bed.Click("quit", quiz.SceneObject);
                // Quitting leads either straight to the finish panel or to a confirmation dialog
                // first, so the wait accepts both and Enter confirms the dialog if it is there.
                Assert.True(bed.Host.RunUntil(() => quiz.FinishPanel!.SceneObject.ActiveInHierarchy || NativeServices.Dialogs is UiDialogPresenter { IsShowing: true }, 200));
                if (NativeServices.Dialogs is UiDialogPresenter { IsShowing: true }) bed.Host.PressKey(KeyCode.Enter);
                Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("finish", quiz.FinishPanel!.SceneObject) != null, 300));
                bed.Click("finish", quiz.FinishPanel!.SceneObject);
                // The results' menu button is hidden until the counting sequence has finished, so
                // Escape has nothing to press before that.
                Assert.True(bed.Host.RunUntil(() => bed.Parts.GameOver.SequenceFinished, 60 * 20));
                back = bed.Parts.GameOver.MenuButton;
            }
        }
        Assert.True(bed.Host.RunUntil(() => !back.IsGuarded, 200));
        var pressed = new List<string>();
        // The listener is added after the clicks that led here, so the list holds only what Escape
        // causes. Comparing the whole list also catches a button pressed twice.
        back.OnClicked.Add(pressed.Add);
        bed.Host.PressKey(KeyCode.Escape);
        bed.Host.RunFrames(3);
        Assert.Equal(new[] { back.ActionCommand }, pressed);
    }

    /// <summary>
    /// Runs the match until an item that is not a fish can be tapped, and returns it in that same
    /// frame. The match must be running with its spawners active, or the wait ends in a failed
    /// assertion.
    /// </summary>
    private static Entity ItemInTheOpen(GameTestBed bed)
    {
        Entity? found = null;
        Assert.True(bed.Host.RunUntil(() =>
        {
            foreach (var e in Engine.FindObjectsOfType<Entity>())
            {
                if (e is Fish || e.SceneObject.IsDestroyPending) continue;
                var p = GameTestBed.ScreenPointOf(e);
                // Keeps 100 pixels from the sides and from Y = 0, stays within 70 % of the height
                // (504 of 720) and skips points under UI, where a tap would not reach the item.
                if (p.X < 100 || p.X > Screen.Width - 100 || p.Y < 100 || p.Y > Screen.Height * 0.7f || UiSystem.IsPointerOverUi(p)) continue;
                found = e;
                return true;
            }
            return false;
        }, 600), "no item came into the open");
        return found!;
    }
}
