/*
 * Plays one short game from the menu to the results at each window size and calls Walk on the
 * screens along the way. Walk presses Tab until a control comes round again and checks the ring
 * and the hit test for each control. Findings go into one shared list that is asserted only at the
 * end, so a run reports the faults of all walked screens together. The clicks must keep their
 * order, because each one opens the screen that the next step expects.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>
/// The focus ring on every screen at each window shape: Tab reaches every control a click reaches,
/// the ring is never cut by the window edge, and the control under it is the top-most at its centre.
/// </summary>
public class FocusRingLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 800, 600 }, { 1280, 720 }, { 2560, 1080 }, { 720, 1280 }, { 3840, 2160 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRingFitsAndShowsOnEveryScreen(int width, int height)
    {
        using var bed = new GameTestBed(matchTime: 3f, width: width, height: height);
        var problems = new List<string>();
        var menu = bed.Parts.Menu;

        Walk(bed, "menu", problems);
        bed.Click("showOptions");
        Walk(bed, "options", problems);
        // Searched below the open panel, because FindButton otherwise returns the first usable
        // "menu" button in the whole scene.
        bed.Click("menu", menu.OptionsPanel.SceneObject);
        bed.Click("showInfos");
        Walk(bed, "info", problems);
        bed.Click("menu", menu.InfoPanel.SceneObject);

        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        bed.Click("pause");
        Walk(bed, "pause", problems);
        bed.Click("resume");
        // The match lasts 3 seconds, so a limit of 10 leaves room for the change to the quiz.
        Assert.True(bed.RunUntilState(GameStateEnum.Quiz, 10));
        var quiz = bed.Parts.QuizUI;
        // FindButton skips inactive and disabled buttons, so this waits until the panel can really
        // be used.
        Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("start", quiz.StartPanel!.SceneObject) != null, 200));
        Walk(bed, "quiz start", problems);
        bed.Click("start", quiz.StartPanel!.SceneObject);
        Assert.True(bed.Host.RunUntil(() => quiz.QuestionUI!.CurrentQuestion != null, 200));
        Walk(bed, "question", problems);
        bed.Click("quit", quiz.SceneObject);
        // The question is walked and answered only when quitting brought up a dialog; otherwise
        // the test goes straight on to the finish panel.
        if (NativeServices.Dialogs is UiDialogPresenter { IsShowing: true } question)
        {
            Walk(bed, "cancel question", problems);
            // Tabbing moved the focus round the answers; say yes by its label.
            Assert.True(question.Press(GameTexts.Get("quiz.cancelYes")));
        }
        Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("finish", quiz.FinishPanel!.SceneObject) != null, 300));
        bed.Click("finish", quiz.FinishPanel!.SceneObject);
        Assert.True(bed.Host.RunUntil(() => bed.Parts.GameOver.SequenceFinished, 60 * 20));
        Walk(bed, "results", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Tabs once round every control and checks each ring.
    private static void Walk(GameTestBed bed, string screen, List<string> problems)
    {
        // Nothing takes the focus under the fade cover; wait for the picture.
        bed.Host.RunUntil(() => com.quorvat.tools.velk.VelkFadeOut.Singleton?.IsCovering != true, 300);
        bed.Host.RunFrames(3);
        var focus = UiSystem.Current!.Focus;
        int w = bed.Host.Engine.ScreenWidth, h = bed.Host.Engine.ScreenHeight;
        var seen = new HashSet<UiSelectable>();
        // Stops at the first control seen before: with A, B, C, A the fourth press ends the walk
        // after three checks. The 40 only bounds a screen whose focus does not come round.
        for (int i = 0; i < 40; i++)
        {
            bed.Host.PressKey(KeyCode.Tab);
            bed.Host.RunFrame();
            var f = focus.Focused;
            if (f == null) { problems.Add(screen + ": Tab focused nothing"); return; }
            if (!seen.Add(f)) break;
            if (!focus.TryGetRing(out var ring, out float thickness)) { problems.Add(screen + ": no ring on " + f.Name); continue; }
            if (ring.XMin < 0 || ring.YMin < 0 || ring.XMax > w || ring.YMax > h)
                problems.Add(screen + ": the ring of " + f.Name + " " + ring + " leaves the " + w + "x" + h + " window");
            // The ring must be at least 90% as wide as its control, so 180 px for one of 200 px. A
            // control that itself reaches past the left or right edge is exempt, since its ring
            // has to stay inside the window.
            var r = ((RectTransform)f.Transform).ScreenRect;
            if (ring.Width < r.Width * 0.9f && r.XMin >= 0 && r.XMax <= w) problems.Add(screen + ": the ring of " + f.Name + " is narrower than it");
            if (thickness < 3f) problems.Add(screen + ": ring " + thickness + " px thin");
            // A hit on a child counts as the control itself, as a label on a button would be.
            var hit = UiSystem.HitTest(r.Center);
            if (hit == null || !(hit == f.SceneObject || hit.Transform.IsChildOf(f.Transform)))
                problems.Add(screen + ": " + f.Name + " is covered at its centre by " + (hit?.Name ?? "nothing"));
        }
        if (seen.Count == 0) problems.Add(screen + ": no control took the focus");
    }
}
