/*
 * Plays the real game at a given window size and collects layout faults as lines of text, so that
 * a failing test lists them together. Tour opens the screens in playing order and runs Check and
 * NoGermanLeft on each; Check measures the drawn glyphs with Content and finds pressable buttons
 * with ReachableButtons. The other tests look at single risks: a live resize, swelling scores,
 * floating points, presses through the HUD and buttons that appear under the pointer. Measuring
 * needs a few frames after a change, and elements whose two anchors differ are treated as
 * full-screen.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using com.quorvat.tools.quiz;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>
/// Walks the real game through every screen at each window shape and checks what a player sees:
/// every text and button inside the window, every text inside its box and its card, readable sizes,
/// no two buttons and no two HUD elements on top of each other, and (in English) no German left.
/// </summary>
public class ScreenLayoutTests
{
    // 4:3, 16:10, 16:9, 21:9 and 9:16, from the smallest window to 4K.
    public static TheoryData<int, int> Windows => new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 800 }, { 1920, 1200 }, { 1280, 720 }, { 1920, 1080 }, { 3840, 2160 },
        { 2560, 1080 }, { 3440, 1440 }, { 720, 1280 }, { 1080, 1920 }, { 2160, 3840 },
    };

    // Smallest text size in window pixels that a player still reads without effort.
    private const float MinReadablePixels = 12f;

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryScreenFitsTheWindowInGerman(int width, int height) => Tour(width, height, english: false);

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryScreenFitsTheWindowInEnglish(int width, int height) => Tour(width, height, english: true);

    /// <summary>
    /// Each row changes the shape as well as the size. The menu pages are resized one way and the
    /// match is resized back, so both directions are covered, and each check has to be given the
    /// size in force at that moment.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 720, 1280)]
    [InlineData(720, 1280, 1920, 1080)]
    [InlineData(800, 600, 1080, 1920)]
    public void ALiveResizeReflowsTheOpenScreens(int width, int height, int newWidth, int newHeight)
    {
        using var bed = new GameTestBed(width: width, height: height);
        var problems = new List<string>();
        bed.Click("showOptions");
        Resize(bed, newWidth, newHeight);
        problems.AddRange(Check("options after resize", newWidth, newHeight));
        // Several screens have a button with the command "menu", so the panel it belongs to is
        // named.
        bed.Click("menu", bed.Parts.Menu.OptionsPanel.SceneObject);
        bed.Host.RunFrames(3);
        problems.AddRange(Check("menu after resize", newWidth, newHeight));

        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        bed.Host.RunSeconds(2f);
        Resize(bed, width, height);
        problems.AddRange(Check("match after resize back", width, height));
        problems.AddRange(HudOverlaps(bed, "match after resize back"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Scores grow for a moment when they change, so the layout is checked in each of 40 frames and
    /// not just at rest.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    [InlineData(3440, 1440)]
    public void SwellingScoresStayOffTheCaptionsAndTheirNeighbours(int width, int height)
    {
        using var bed = new GameTestBed(width: width, height: height);
        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        var running = bed.Parts.Running;
        var values = new[] { running.PrimaryScoreText, running.SecondaryScoreText, running.TertiaryScoreText, running.OverallScoreText! };
        // Each number and its caption are children of the same parent, and the caption is found
        // there by name.
        var captions = values.Select(v => v.Transform.Parent!.Find("Caption")!.SceneObject.GetComponent<UiText>()!).ToArray();
        var card = (RectTransform)running.Transform.Find("ScoreCard")!;
        // A set, because the same fault usually lasts for many frames and should be reported once.
        var problems = new HashSet<string>();
        // The widest numbers a match gives (the score bound is four digits), all changing at once so all four swell together.
        var data = bed.Controller.MatchData.Found();
        // Three scores are set and the fourth, the overall score, is expected to change along with
        // them.
        data.PrimaryScore = 1888;
        data.SecondaryScore = 12;
        data.TertiaryScore = 8;
        bool swelled = false;
        for (int frame = 0; frame < 40; frame++)
        {
            bed.Host.RunFrame();
            // Needs the first and the fourth number to swell in the same frame. Without this proof
            // the test could pass on numbers that stood still.
            swelled |= running.IsBumping(0) && running.IsBumping(3);
            for (int i = 0; i < values.Length; i++)
            {
                var v = Content(values[i]);
                if (!Inside(v, card.ScreenRect)) problems.Add("\"" + values[i].Text + "\" reaches out of the score card");
                for (int j = 0; j < values.Length; j++)
                {
                    // A number is compared with all captions, its own included, but only with the
                    // other numbers.
                    if (Overlap(v, Content(captions[j]))) problems.Add("\"" + values[i].Text + "\" covers the caption \"" + captions[j].Text + "\"");
                    if (j != i && Overlap(v, Content(values[j]))) problems.Add("\"" + values[i].Text + "\" runs into \"" + values[j].Text + "\"");
                }
            }
        }
        Assert.True(swelled, "the numbers did not swell");
        Assert.True(problems.Count == 0, width + "x" + height + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Moves a drifting item under each HUD element in turn, plays the hit feedback on it and
    /// follows the rising points until they vanish or 60 frames have passed.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    [InlineData(3440, 1440)]
    public void FloatingPointsStayClearOfTheScoreCardTheClockAndThePauseButton(int width, int height)
    {
        using var bed = new GameTestBed(width: width, height: height);
        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        var running = bed.Parts.Running;
        var hud = new[] { "ScoreCard", "Clock", "PauseButton" }.Select(n => (RectTransform)running.Transform.Find(n)!).ToArray();
        var feedback = bed.Controller.HitFeedback.Found();
        var camera = Camera.Main.Found();
        var problems = new HashSet<string>();
        // Items that were already hit stay out of the next search, so each element gets an item of
        // its own.
        var used = new HashSet<Entity>();
        foreach (var target in hud)
        {
            Entity? item = null;
            // The condition also stores the item it finds. Fish and items about to be destroyed
            // are passed over.
            Assert.True(bed.Host.RunUntil(() => (item = Engine.FindObjectsOfType<Entity>().FirstOrDefault(e => e is not Fish && !e.SceneObject.IsDestroyPending && !used.Contains(e))) != null, 600), "no item came");
            used.Add(item!);
            // A hit just under the element, so the points rise towards it.
            var r = target.ScreenRect;
            var under = new Vector2(r.Center.X, r.YMin - 12f);
            float depth = camera.WorldToScreenPoint(item!.Transform.Position).Z;
            var ray = camera.ScreenPointToRay(under);
            // Puts the item on the ray through the wanted pixel while keeping its depth in front
            // of the camera. Depth is measured along the view direction, so it is divided by the
            // ray's share in that direction: at depth 10 and a share of 0.5 the item goes 20 along
            // the ray.
            item.Transform.Position = ray.Origin + ray.Direction * (depth / Vector3.Dot(ray.Direction, camera.Transform.Forward));
            feedback.Play(item);
            var label = feedback.LastLabel.Found();
            Assert.True(label.SceneObject.ActiveSelf, "no points showed for the hit under " + target.SceneObject.Name);
            // Points that were moved sideways would stay clear of the element without proving
            // anything, so they must start within 2 pixels of the hit.
            Assert.True(Math.Abs(Rt(label).ScreenRect.Center.X - under.X) < 2f, "the points showed away from the hit");
            for (int frame = 0; frame < 60 && label.SceneObject.ActiveSelf; frame++)
            {
                bed.Host.RunFrame();
                // The label may have been switched off during this frame; then there is nothing
                // left to measure.
                if (!label.SceneObject.ActiveSelf) break;
                var c = Content(label);
                foreach (var h in hud)
                    if (Overlap(c, h.ScreenRect)) problems.Add("\"" + label.Text + "\" from under " + target.SceneObject.Name + " runs into " + h.SceneObject.Name);
            }
        }
        Assert.True(problems.Count == 0, width + "x" + height + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void ScoreCardAndClockLetPressesThroughToTheSea(int width, int height)
    {
        using var bed = new GameTestBed(width: width, height: height);
        bed.Click("start");
        bed.CloseInfoPanelWhenUnlocked();
        var running = bed.Parts.Running.Transform;
        foreach (var name in new[] { "ScoreCard", "Clock" })
        {
            var panel = (RectTransform)running.Find(name)!;
            // The points tested are the centre and two spots 15 % in from opposite corners. On a
            // panel of 200 by 100 these lie at (30, 15) and (170, 85) from its lower corner.
            var r = panel.ScreenRect;
            // Any point of the panel, also over its numbers: an item drifting behind it can be hit.
            foreach (var p in new[] { r.Center, r.Min + r.Size * 0.15f, r.Max - r.Size * 0.15f })
                Assert.False(UiSystem.IsPointerOverUi(p), name + " takes the press at " + p);
        }
        // The pause button next to them still does.
        Assert.True(UiSystem.IsPointerOverUi(Centre((RectTransform)bed.Parts.Running.PauseButton.Transform)));
    }

    /// <summary>
    /// A second press at the same place, as in a double click, must not set off something on the
    /// screen that follows. The test walks from the menu to the results and back, and the match of
    /// 5 seconds keeps the way to the quiz short.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void NoButtonLiesWhereTheButtonThatLedToItWas(int width, int height)
    {
        using var bed = new GameTestBed(matchTime: 5f, width: width, height: height);
        var problems = new List<string>();
        var menu = bed.Parts.Menu;

        // Presses a button, waits for the next screen and reports any reachable button over the
        // old position. The settled condition must be one that the press brings about, otherwise
        // the old screen would be examined.
        void After(string what, RectTransform pressed, Action press, Func<bool> settled)
        {
            // Taken before the press, because afterwards the button may be hidden or moved.
            var point = Centre(pressed);
            press();
            Assert.True(bed.Host.RunUntil(settled, 600), what + ": the next screen did not come");
            bed.Host.RunFrames(2);
            foreach (var b in ReachableButtons())
                if (Rt(b).ScreenRect.Contains(point)) problems.Add(what + ": " + b.Name + " lies under the pressed button");
        }
        RectTransform At(VelkButton b) => (RectTransform)b.Transform;

        bed.Click("showOptions");
        After("options back", At(Button("menu", menu.OptionsPanel)), () => bed.Click("menu", menu.OptionsPanel.SceneObject), () => menu.StartScreenPanel.SceneObject.ActiveSelf);
        bed.Click("showInfos");
        After("info back", At(Button("menu", menu.InfoPanel)), () => bed.Click("menu", menu.InfoPanel.SceneObject), () => menu.StartScreenPanel.SceneObject.ActiveSelf);
        var views = (LocalServiceViews)((LocalGameService)NativeServices.SignIn!).Views!;
        foreach (var command in new[] { "showLeaderboards", "showAchievements" })
        {
            bed.Click(command);
            bed.Host.RunFrames(5);
            // The first button found in the open view is used as its close button.
            var close = views.OpenView!.GetComponentsInChildren<UiButton>()[0];
            After(command + " close", Rt(close), () => UiSystem.Click(close.SceneObject), () => views.OpenView == null);
        }

        // A started match shows up here as Paused, since the information panel stops it at once.
        After("start", At(Button("start", menu.StartScreenPanel)), () => bed.Click("start"), () => bed.State == GameStateEnum.Paused);
        bed.CloseInfoPanelWhenUnlocked();
        Assert.True(bed.RunUntilState(GameStateEnum.Quiz, 10));
        var quiz = bed.Parts.QuizUI;
        // The quiz's start button does not have to be there as soon as the state changes, and
        // Button expects to find it.
        Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("start", quiz.StartPanel!.SceneObject) != null, 200));
        After("quiz start", At(Button("start", quiz.StartPanel!)), () => bed.Click("start", quiz.StartPanel!.SceneObject), () => quiz.QuestionUI!.CurrentQuestion != null);
        After("answer", At(quiz.QuestionUI!.AnswerButtons[0]), () => bed.Click("0", quiz.QuestionUI!.SceneObject), () => quiz.QuestionUI!.NextButton!.SceneObject.ActiveInHierarchy);
        // The next button goes away when the following question comes and returns after an answer,
        // so its absence marks the new screen.
        After("next", At(quiz.QuestionUI!.NextButton!), () => bed.Click("next", quiz.QuestionUI!.SceneObject), () => !quiz.QuestionUI!.NextButton!.SceneObject.ActiveInHierarchy);
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        // This step takes two presses: the quit button opens a question and its first answer
        // confirms. The position compared is that of the quit button.
        After("cancel", At(quiz.CancelQuizQuizButton!), () => { bed.Click("quit", quiz.SceneObject); Assert.True(dialogs.Press(dialogs.ButtonLabels[0])); },
            () => quiz.FinishPanel!.SceneObject.ActiveInHierarchy);
        After("to the result", At(quiz.FinishQuizButton!), () => bed.Click("finish", quiz.FinishPanel!.SceneObject), () => bed.Parts.GameOver.SequenceFinished);
        After("to the menu", At(bed.Parts.GameOver.MenuButton), () => bed.Click("menu", bed.Parts.GameOver.SceneObject), () => bed.State == GameStateEnum.Menu);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The button must exist: a missing one comes back as null and breaks the test where its
    /// transform is read.
    /// </summary>
    private static VelkButton Button(string command, Transform under) => GameTestBed.FindButton(command, under.SceneObject)!;

    /// <summary>
    /// Goes once through the game from the options to the results. Asserts along the way only make
    /// sure that a step worked; layout faults are collected and reported at the end, so one bad
    /// screen does not hide the later ones.
    /// </summary>
    private static void Tour(int width, int height, bool english)
    {
        using var bed = new GameTestBed(matchTime: 20f, width: width, height: height);
        var problems = new List<string>();
        // Without a list, NoGermanLeft still reports raw text keys but compares no wording.
        var german = english ? GermanOnlyTexts() : null;
        void Look(string screen)
        {
            bed.Host.RunFrames(3); // shrink-to-fit texts settle in their update
            problems.AddRange(Check(screen, width, height));
            problems.AddRange(NoGermanLeft(screen, german));
        }

        var menu = bed.Parts.Menu;
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        if (english)
        {
            bed.Click("showOptions");
            // The language is switched with the game's own button, so the texts already on screen
            // must change too. The options page is looked at after that.
            bed.Click("language", menu.OptionsPanel.SceneObject);
            Assert.Equal(SystemLanguage.English, GameTexts.Language);
            Look("options");
            bed.Click("menu", menu.OptionsPanel.SceneObject);
        }
        else
        {
            bed.Click("showOptions");
            Look("options");
            bed.Click("menu", menu.OptionsPanel.SceneObject);
        }
        Look("menu");
        bed.Click("showInfos");
        Look("information");
        bed.Click("menu", menu.InfoPanel.SceneObject);

        var views = (LocalServiceViews)((LocalGameService)NativeServices.SignIn!).Views!;
        foreach (var command in new[] { "showLeaderboards", "showAchievements" })
        {
            bed.Click(command);
            bed.Host.RunFrames(5);
            Assert.NotNull(views.OpenView);
            Look(command);
            views.Close();
        }
        bed.Click("quit");
        Look("quit question");
        // The second answer declines, and the game must not have asked to quit.
        Assert.True(dialogs.Press(dialogs.ButtonLabels[1]));
        Assert.False(Application.QuitRequested);

        bed.Click("start");
        Assert.True(bed.Host.RunUntil(() => bed.Parts.Running.InfoPanel.SceneObject.ActiveInHierarchy, 300));
        Look("information at the start of a match");
        bed.CloseInfoPanelWhenUnlocked();
        bed.Host.RunSeconds(3f);
        Look("match");
        problems.AddRange(HudOverlaps(bed, "match"));
        bed.Click("pause");
        Look("pause");
        // Other screens have a "quit" command as well, so the pause menu is given as the place to
        // look.
        bed.Click("quit", bed.Parts.Running.PauseMenu.SceneObject);
        Look("end round question");
        Assert.True(dialogs.Press(dialogs.ButtonLabels[1]));
        bed.Click("resume", bed.Parts.Running.PauseMenu.SceneObject);

        // Cuts the match to its last moment, so the change to the quiz comes through the normal
        // end of time without playing out the 20 seconds.
        bed.Controller.MatchData.Found().RemainingTime = 0.05f;
        Assert.True(bed.RunUntilState(GameStateEnum.Quiz, 5));
        var quiz = bed.Parts.QuizUI;
        Assert.True(bed.Host.RunUntil(() => GameTestBed.FindButton("start", quiz.StartPanel!.SceneObject) != null, 200));
        bed.Host.RunSeconds(1.5f);
        Look("quiz");
        bed.Click("start", quiz.StartPanel!.SceneObject);
        Look("question");
        // The questions do not come from the text table that GermanOnlyTexts reads, so their
        // language is checked against the English question set.
        if (english) Assert.Contains(quiz.QuestionUI!.QuestionText!.Text, EnglishQuestions());
        bed.Click("0", quiz.QuestionUI!.SceneObject);
        Look("answered");
        bed.Click("quit", quiz.SceneObject);
        Look("cancel question");
        Assert.True(dialogs.Press(dialogs.ButtonLabels[0]));
        Look("quiz cut short");
        bed.Click("finish", quiz.FinishPanel!.SceneObject);
        Assert.True(bed.RunUntilState(GameStateEnum.GameOver, 5));
        Assert.True(bed.Host.RunUntil(() => bed.Parts.GameOver.SequenceFinished, 1200));
        // Switched on by hand, so the badge is measured whatever score this match gave.
        bed.Parts.GameOver.TopscorePanel.SceneObject.SetActive(true); // the badge of a new best
        Look("results");
        Assert.True(problems.Count == 0, problems.Count + " problems at " + width + "×" + height + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Changes only the size the engine reports. The frames that follow give the screens time to
    /// lay themselves out again.
    /// </summary>
    private static void Resize(GameTestBed bed, int width, int height)
    {
        bed.Host.Engine.ScreenWidth = width;
        bed.Host.Engine.ScreenHeight = height;
        bed.Host.RunFrames(3);
    }

    private static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    private static Vector2 Centre(RectTransform rt) => RectTransform.Project(rt.Rect.Center, rt.LocalToScreenMatrix);

    /// <summary>Buttons a press can reach: active, interactable and top-most at their centre.</summary>
    private static List<UiButton> ReachableButtons()
    {
        var list = new List<UiButton>();
        foreach (var b in Engine.FindObjectsOfType<UiButton>())
        {
            if (!b.SceneObject.ActiveInHierarchy || !b.Interactable || b.Transform is not RectTransform rt) continue;
            // A canvas with a camera of its own is not drawn as a screen, so its buttons are left
            // out.
            if (b.GetComponentInParent<Canvas>()?.TargetCamera != null) continue;
            var top = UiSystem.HitTest(Centre(rt));
            // The hit may be a graphic inside the button, such as its label, and that still counts
            // as the button. A button with something else in front of its centre is not reachable.
            if (top != null && (top == b.SceneObject || top.Transform.IsChildOf(b.Transform))) list.Add(b);
        }
        return list;
    }

    /// <summary>
    /// Runs lazily, while its result is read. The callers add the result to a list at once, so the
    /// measurements belong to the screen open at the call; kept for later, they would describe
    /// another one.
    /// </summary>
    private static IEnumerable<string> Check(string screen, int width, int height)
    {
        var window = new Rect(0, 0, width, height);
        var reachable = ReachableButtons();
        foreach (var text in Engine.FindObjectsOfType<UiText>())
        {
            if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Text) || text.RectTransform == null) continue;
            var canvas = text.Canvas;
            if (canvas == null || canvas.TargetCamera != null) continue; // the share picture is no screen
            string what = screen + ": \"" + Short(text.Text) + "\" (" + text.Name + ")";
            // The box, the line widths and the line height are compared in the text's own units.
            // The checks from the glyph area on use window pixels.
            var box = text.RectTransform.Size;
            var lines = text.Lines;
            if (lines.Any(l => l.Ellipsis)) yield return what + " is cut off";
            if (lines.Any(l => l.Width > box.X + 0.5f)) yield return what + " is wider than its box";
            if (lines.Count * text.LineHeight > box.Y + 0.5f) yield return what + " is taller than its box";
            var content = Content(text);
            if (!Inside(content, window)) yield return what + " reaches out of the window " + content;
            var holder = Holder(text);
            if (holder != null && !Inside(content, holder.RectTransform!.ScreenRect))
                yield return what + " sticks out of " + holder.Name;
            // A text may lie on its own button but not under another one. If a page or dialog
            // hides the text, this check is dropped.
            if (!IsCovered(text, content))
                foreach (var b in reachable)
                    if (!text.Transform.IsChildOf(b.Transform) && Overlap(content, Rt(b).ScreenRect))
                        yield return what + " lies under the button " + b.Name;
            // Font sizes are in canvas units and the scale turns them into window pixels: size 20
            // at a scale of 0.5 gives 10 pixels, which is below the limit of 12.
            float pixels = text.FontSize * canvas.ScaleFactor;
            if (pixels < MinReadablePixels) yield return what + " is " + pixels.ToString("0.0") + " px high";
        }
        var buttons = ReachableButtons();
        foreach (var b in buttons)
            if (!Inside(Rt(b).ScreenRect, window)) yield return screen + ": button " + b.Name + " reaches out of the window";
        // The inner loop starts after i, so each pair is compared once and no button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (Overlap(Rt(buttons[i]).ScreenRect, Rt(buttons[j]).ScreenRect))
                    yield return screen + ": buttons " + buttons[i].Name + " and " + buttons[j].Name + " overlap";
        // A slider's knob stands out of its track: neither may reach onto a button.
        foreach (var slider in Engine.FindObjectsOfType<UiSlider>())
        {
            if (!slider.SceneObject.ActiveInHierarchy || slider.Transform is not RectTransform track || IsCoveredAt(track)) continue;
            // The knob is measured separately because it can reach beyond the track; a slider may
            // also have none.
            foreach (var part in new[] { track, slider.HandleRect })
                if (part != null)
                    foreach (var b in buttons)
                        if (Overlap(part.ScreenRect, Rt(b).ScreenRect))
                            yield return screen + ": slider " + slider.Name + " reaches onto the button " + b.Name;
        }
    }

    // A control under a modal page's dim or the fade is out of reach; its place does not matter.
    private static bool IsCoveredAt(RectTransform rt)
    {
        // The slider counts as covered when its centre hits something that is neither part of it,
        // nor one of its parents, nor part of another slider. If nothing is hit, it counts as open
        // and is checked.
        var top = UiSystem.HitTest(Centre(rt));
        return top != null && !top.Transform.IsChildOf(rt) && !rt.IsChildOf(top.Transform) && top.GetComponentInParent<UiSlider>() == null;
    }

    // A text under a modal page's dim (or under the fade) is hidden; what lies on it does not matter.
    private static bool IsCovered(UiText text, Rect content)
    {
        // Tests the centre and four spots 10 % in from the corners, which keeps them off the very
        // edge. For a text of 200 by 40 that is 20 and 4 pixels. A single covered spot is enough
        // to call the text covered.
        var inset = content.Size * 0.1f;
        var points = new[] { content.Center, content.Min + inset, content.Max - inset,
            new Vector2(content.XMin + inset.X, content.YMax - inset.Y), new Vector2(content.XMax - inset.X, content.YMin + inset.Y) };
        foreach (var p in points)
        {
            var hit = UiSystem.HitTest(p);
            // Hitting nothing, the text itself or one of its parents, such as its card, says
            // nothing about a cover.
            if (hit == null || text.Transform.IsChildOf(hit.Transform)) continue;
            // A full-screen graphic above the text that is not its own backdrop (a dim, the fade),
            // or anything of an overlay drawn above the text's canvas (a dialog).
            if (hit.Transform is RectTransform rt && rt.AnchorMin != rt.AnchorMax) return true;
            // Graphics under different topmost canvases belong to different layers, and the hit is
            // the one in front.
            if (!ReferenceEquals(RootCanvas(hit.Transform), RootCanvas(text.Transform))) return true;
        }
        return false;
    }

    /// <summary>
    /// Climbs to the top and lets each canvas found replace the one before, so the outermost wins
    /// over nested ones. The result is null if there is none.
    /// </summary>
    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
            found = p.SceneObject.GetComponent<Canvas>() ?? found;
        return found;
    }

    /// <summary>The elements of the match screen that stay up while playing must not cover each other.</summary>
    private static IEnumerable<string> HudOverlaps(GameTestBed bed, string screen)
    {
        var hud = new List<RectTransform>();
        // Only direct children are taken. What lies inside one element, such as the numbers on the
        // score card, may overlap freely here.
        foreach (var child in bed.Parts.Running.Transform.Children)
        {
            // Full-screen pages (pause menu, information) are not part of the HUD.
            if (child is not RectTransform rt || !child.SceneObject.ActiveInHierarchy || rt.AnchorMin != rt.AnchorMax) continue;
            hud.Add(rt);
        }
        // With too few elements the pair check would find nothing and pass, so at least four are
        // required.
        Assert.True(hud.Count >= 4, "the HUD has " + hud.Count + " elements");
        for (int i = 0; i < hud.Count; i++)
            for (int j = i + 1; j < hud.Count; j++)
                if (Overlap(hud[i].ScreenRect, hud[j].ScreenRect))
                    yield return screen + ": " + hud[i].SceneObject.Name + " and " + hud[j].SceneObject.Name + " overlap";
    }

    // The glyph area of a text: its laid-out lines placed by the alignment, in window pixels.
    private static Rect Content(UiText text)
    {
        var lines = text.Lines;
        float lh = text.LineHeight;
        // Starting from the opposite extremes lets the first line set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < lines.Count; i++)
        {
            // The origin is the upper left corner of a line, with y growing upwards. A line at
            // (10, 50) with height 20 and width 80 therefore covers (10, 30) to (90, 50).
            var o = text.LineOrigin(i);
            min = Vector2.Min(min, new Vector2(o.X, o.Y - lh));
            max = Vector2.Max(max, new Vector2(o.X + lines[i].Width, o.Y));
        }
        var m = text.RectTransform!.LocalToScreenMatrix;
        var a = RectTransform.Project(min, m);
        var b = RectTransform.Project(max, m);
        // The projected corners are sorted again, since the matrix may swap them. Two corners
        // describe the area only as long as the text is not rotated.
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // The nearest card or button the text is drawn on (not a full-screen backdrop).
    private static UiImage? Holder(UiText text)
    {
        // Starts at the parent, so an image on the text's own object is not taken as its card.
        // Stretched images are passed over, and null means there is no card to stay inside.
        for (var t = text.Transform.Parent; t != null; t = t.Parent)
        {
            var image = t.SceneObject.GetComponent<UiImage>();
            if (image != null && t is RectTransform rt && rt.AnchorMin == rt.AnchorMax) return image;
        }
        return null;
    }

    /// <summary>
    /// Half a pixel of slack on each side keeps rounding in the layout from being reported.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Areas that touch or share up to half a pixel do not overlap: if one ends at 100, a neighbour
    /// starting at 99.5 is accepted and one at 99.4 is reported.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";

    internal static IEnumerable<string> NoGermanLeft(string screen, List<string>? german)
    {
        // Matches a text that is nothing but a lower-case word, a dot and more letters, digits or
        // dots, such as "menu.start". This is what a missing translation would look like.
        var key = new Regex(@"^[a-z]+\.[A-Za-z0-9.]+$");
        foreach (var text in Engine.FindObjectsOfType<UiText>())
        {
            if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Text)) continue;
            if (key.IsMatch(text.Text)) yield return screen + ": a key is shown: " + text.Text;
            if (german == null) continue;
            // A start of 12 characters or more also matches longer texts, because values may
            // follow it. A shorter one must be the whole text, since a few letters could open an
            // English text too.
            foreach (var g in german)
                if (text.Text == g || (g.Length >= 12 && text.Text.StartsWith(g, StringComparison.Ordinal)))
                    yield return screen + ": German text in English: \"" + Short(text.Text) + "\"";
        }
    }

    // The start of every German text that English words differently (a pattern up to its first place holder).
    internal static List<string> GermanOnlyTexts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "Texts.json")));
        var list = new List<string>();
        foreach (var row in doc.RootElement.GetProperty("Loca").EnumerateArray())
        {
            var de = row.GetProperty("German").GetString()!;
            var en = row.GetProperty("English").GetString()!;
            // A text that is the same in both languages cannot show which one is on screen.
            if (de == en) continue;
            // Cuts before the first place holder, whose value is not known here: "Punkte: {0}"
            // becomes "Punkte: ". Starts with fewer than three characters, blanks at the ends not
            // counted, are dropped.
            int cut = de.IndexOfAny(new[] { '{', '#' });
            var start = cut < 0 ? de : de[..cut];
            if (start.Trim().Length >= 3) list.Add(start);
        }
        return list;
    }

    /// <summary>
    /// Loads the questions through the game's own QuizData, so they can be compared with the text
    /// on screen. A question without text becomes an empty string.
    /// </summary>
    private static List<string> EnglishQuestions()
    {
        var data = new QuizData { ResourceFolder = "Quiz/Questions" };
        return data.QuestionsFromResources("English").Select(q => q.Question ?? string.Empty).ToList();
    }
}
