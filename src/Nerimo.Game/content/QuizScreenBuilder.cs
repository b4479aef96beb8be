/*
 * Builds the complete object tree of the quiz screen in code and wires it to a QuizUIController on
 * the root object. Build lays down backdrop, shadow and card, then stacks the start panel,
 * question view and finish panel over the same card area; the last two are switched off here, so
 * the start panel is what stands at first. Elements are created with their landscape placement and
 * then given a second one through UiKit.Portrait, so a layout change usually means editing two
 * sets of numbers. The small helpers at the end add the localized text, button styles and click
 * commands that the panel builders share.
 */
using System.Numerics;
using com.quorvat.tools.quiz;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The quiz screen as the game shows it after a match: a card on a deep-sea backdrop with the
/// introduction, the question view with four answer buttons and feedback, and the result.
/// Laid out for the 1920 × 1080 reference canvas.
/// </summary>
public static class QuizScreenBuilder
{
    /// <summary>
    /// Sizes the answer array and its loop, but the layout is cut for this count: in landscape the
    /// fourth answer ends at 380 + 3 × 110 + 96 = 806, just above the next button at 830, so a
    /// fifth would run into it.
    /// </summary>
    public const int AnswerButtonCount = 4;

    private static readonly Color Navy = new(0.07f, 0.16f, 0.30f, 1f);
    private static readonly Color SeaBlue = new(0.05f, 0.42f, 0.66f, 1f);
    private static readonly Color Muted = new(0.30f, 0.38f, 0.48f, 1f);
    private static readonly Color Green = new(0.08f, 0.55f, 0.28f, 1f);
    private static readonly Color Red = new(0.78f, 0.18f, 0.16f, 1f);

    /// <summary>
    /// On the 1920 × 1080 canvas this leaves 210 units at either side and 50 above and below.
    /// </summary>
    private static readonly Vector2 CardSize = new(1500f, 980f);
    private static readonly Vector2 AnswerSize = new(1200f, 96f);
    /// <summary>
    /// Narrower and taller than the landscape card; the 940 wide rows placed on it in portrait keep
    /// 40 units at either side.
    /// </summary>
    private static readonly Vector2 PortraitCardSize = new(1020f, 1400f);

    /// <summary>
    /// Builds the screen under <paramref name="parent"/> (a canvas) and returns its controller. The
    /// screen hides itself when it starts; hand it to the quiz manager's UI interfaces.
    /// </summary>
    public static QuizUIController Build(Transform parent)
    {
        var root = UiFactory.CreateStretched(parent, "QuizScreen");
        UiFactory.CreatePanel(root, "Backdrop", Color.White,
            Sprite.Rect.WithGradient(new Color(0.04f, 0.22f, 0.40f, 1f), new Color(0.01f, 0.07f, 0.16f, 1f)));

        // A soft shadow under the card lifts it off the backdrop.
        var shadow = UiFactory.CreateImage(root, "CardShadow", Sprite.RoundedRect(48f), new Color(0f, 0f, 0f, 0.35f),
            UiAnchors.Center, new Vector2(0f, -14f), CardSize);
        // The shadow is a sibling of the card, not its child, so it does not follow the card and
        // needs the same portrait size and 14 unit drop set here.
        UiKit.Portrait(shadow.RectTransform, UiAnchors.Center, new Vector2(0f, -14f), PortraitCardSize);
        var card = UiFactory.CreateImage(root, "Card", Sprite.RoundedRect(48f).WithGradient(Color.White, new Color(0.92f, 0.96f, 1f, 1f)),
            Color.White, UiAnchors.Center, Vector2.Zero, CardSize).RectTransform;
        UiKit.Portrait(card, UiAnchors.Center, Vector2.Zero, PortraitCardSize);

        // In landscape the centred title spans 350 to 1150 of the card's 1500 units and the cancel
        // button starts at 1160, so neither can grow by much. In portrait a centred title would
        // run into that button, which is why it moves to the left edge.
        var title = Localized(UiFactory.CreateText(card, "Title", "", 68f, SeaBlue, UiAnchors.Top, new Vector2(0f, -36f), new Vector2(800f, 96f), bold: true), "quiz.title");
        UiKit.Portrait(UiKit.Fit(title), UiAnchors.TopLeft, new Vector2(40f, -40f), new Vector2(560f, 96f));
        var rule = UiFactory.CreateImage(card, "TitleRule", Sprite.RoundedRect(3f), new Color(0.75f, 0.86f, 0.95f, 1f),
            UiAnchors.Top, new Vector2(0f, -150f), new Vector2(1380f, 6f));
        UiKit.Portrait(rule.RectTransform, UiAnchors.Top, new Vector2(0f, -150f), new Vector2(940f, 6f));

        // Must exist before the finish panel is built, because BuildFinishPanel writes its titles
        // and hints straight into the controller.
        var controller = root.SceneObject.AddComponent<QuizUIController>();
        controller.StartPanel = BuildStartPanel(card);
        controller.QuestionUI = BuildQuestionView(card);
        var finish = BuildFinishPanel(card, controller, out var resultText, out var finishButton);
        controller.FinishPanel = finish;
        controller.FinishResultText = resultText;
        controller.FinishQuizButton = finishButton;
        // Hangs on the card instead of on one of the panels, so switching between start, question
        // and finish does not by itself hide it.
        controller.CancelQuizQuizButton = Button(card, "CancelButton", "quiz.cancel", "quit", UiAnchors.TopRight,
            new Vector2(-40f, -40f), new Vector2(300f, 92f), Secondary(), Navy, 40f);
        UiKit.Portrait(controller.CancelQuizQuizButton.Transform, UiAnchors.TopRight, new Vector2(-30f, -40f), new Vector2(280f, 88f));
        // Handed over as a delegate: the controller passes in the action that cancels, and the
        // method below decides whether to ask first.
        controller.ConfirmCancel = ConfirmCancel;
        controller.AnswerCorrectAudio = "quizright";
        controller.AnswerFalseAudio = "quizwrong";
        controller.QuizFinishedAudio = "quizfinished";
        return controller;
    }

    // The start button lies where the question view's "next" button is, which is hidden when the
    // first question comes up: a double click on start answers nothing.
    private static RectTransform BuildStartPanel(RectTransform card)
    {
        var panel = UiFactory.CreateStretched(card, "StartPanel");
        // The narrower portrait card wraps the text into more lines, so the box grows from 220 to
        // 420 units high and the hint below moves down from 480 to 660.
        UiKit.Portrait(Localized(UiFactory.CreateText(panel, "Intro", "", 52f, Navy, UiAnchors.Top, new Vector2(0f, -200f), new Vector2(1240f, 220f), bold: true), "quiz.intro"),
            UiAnchors.Top, new Vector2(0f, -200f), new Vector2(900f, 420f));
        UiKit.Portrait(Localized(UiFactory.CreateText(panel, "Hint", "", 44f, Muted, UiAnchors.Top, new Vector2(0f, -480f), new Vector2(1240f, 110f)), "quiz.hint"),
            UiAnchors.Top, new Vector2(0f, -660f), new Vector2(900f, 150f));
        var start = Button(panel, "StartButton", "quiz.start", "start", UiAnchors.Top, new Vector2(0f, -820f), new Vector2(600f, 130f), Primary(), Color.White, 56f);
        UiKit.Portrait(start.Transform, UiAnchors.Top, new Vector2(0f, -1110f), new Vector2(600f, 130f));
        return panel;
    }

    /// <summary>
    /// Question, praise and correction share one area above the answers, with the next button below
    /// them. The view is returned switched off, with its controller fully wired.
    /// </summary>
    private static QuestionUIController BuildQuestionView(RectTransform card)
    {
        var view = UiFactory.CreateStretched(card, "QuestionView");
        var question = view.SceneObject.AddComponent<QuestionUIController>();
        question.QuestionText = UiFactory.CreateText(view, "QuestionText", "", 50f, Navy, UiAnchors.Top,
            new Vector2(0f, -172f), new Vector2(1340f, 190f), bold: true);
        // The box ends at 362 and the first answer starts at 380, so a question too long for it is
        // cut with an ellipsis rather than running over the buttons.
        question.QuestionText.Overflow = TextOverflow.Ellipsis;
        UiKit.Portrait(question.QuestionText, UiAnchors.Top, new Vector2(0f, -180f), new Vector2(940f, 360f));
        // Same rectangle as the question text in both orientations, as is the false text below:
        // they are meant to be seen one at a time, and moving one means moving all three.
        question.AnswerCorrectText = Localized(UiFactory.CreateText(view, "AnswerCorrectText", "", 64f, Green,
            UiAnchors.Top, new Vector2(0f, -172f), new Vector2(1340f, 190f), bold: true), "quiz.correct");
        UiKit.Portrait(question.AnswerCorrectText, UiAnchors.Top, new Vector2(0f, -180f), new Vector2(940f, 360f));
        question.AnswerFalseText = Localized(UiFactory.CreateText(view, "AnswerFalseText", "", 56f, Red,
            UiAnchors.Top, new Vector2(0f, -172f), new Vector2(1340f, 190f), bold: true), "quiz.wrong");
        UiKit.Portrait(question.AnswerFalseText, UiAnchors.Top, new Vector2(0f, -180f), new Vector2(940f, 360f));

        // The three states share the corner radius of 30, so exchanging the sprite on a button
        // changes its colour and not its shape.
        question.UnansweredSprite = Sprite.RoundedRect(30f).WithGradient(new Color(0.90f, 0.95f, 1f, 1f), new Color(0.78f, 0.88f, 0.98f, 1f));
        question.CorrectAnswerSprite = Sprite.RoundedRect(30f).WithGradient(new Color(0.55f, 0.90f, 0.62f, 1f), new Color(0.36f, 0.80f, 0.48f, 1f));
        question.FalseAnswerSprite = Sprite.RoundedRect(30f).WithGradient(new Color(1f, 0.66f, 0.62f, 1f), new Color(0.95f, 0.48f, 0.45f, 1f));

        question.AnswerButtons = new VelkButton[AnswerButtonCount];
        for (int i = 0; i < AnswerButtonCount; i++)
        {
            // One column: the usual three answers then sit centred without a gap in a grid.
            float y = -380f - i * (AnswerSize.Y + 14f);
            // The index is both the button's command ("0" to "3") and its place in AnswerButtons,
            // so the two must stay in step. The invariant culture keeps the command independent of
            // the player's language.
            var button = Button(view, "Answer" + i, "", i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                UiAnchors.Top, new Vector2(0f, y), AnswerSize, question.UnansweredSprite, Navy, 42f);
            // Portrait rows are 110 high with the same gap of 14, hence the step of 124: the last
            // one starts at 580 + 3 × 124 = 952 and ends at 1062, clear of the next button at
            // 1110.
            UiKit.Portrait(button.Transform, UiAnchors.Top, new Vector2(0f, -580f - i * 124f), new Vector2(940f, 110f));
            // The marking must stay vivid while the answered buttons are locked.
            // The kit's button always carries its UI button.
            var uiButton = button.Button!;
            // The colours are read, changed in one entry and assigned back, which leaves the tints
            // of the other states as they were.
            var colors = uiButton.Colors;
            colors.Disabled = Color.White;
            uiButton.Colors = colors;
            question.AnswerButtons[i] = button;
        }
        question.NextButton = Button(view, "NextButton", "quiz.next", "next", UiAnchors.Top, new Vector2(0f, -830f),
            new Vector2(420f, 104f), Primary(), Color.White, 50f);
        UiKit.Portrait(question.NextButton.Transform, UiAnchors.Top, new Vector2(0f, -1110f), new Vector2(420f, 110f));
        // Hidden from the outset, so the place where the start button was clicked holds nothing
        // clickable when the view first appears.
        question.NextButton.SceneObject.SetActive(false);
        view.SceneObject.SetActive(false);
        return question;
    }

    /// <summary>
    /// The result text and the button go back through out parameters for Build to assign, while the
    /// titles and hints are set on the controller in here.
    /// </summary>
    private static RectTransform BuildFinishPanel(RectTransform card, QuizUIController controller, out UiText resultText, out VelkButton finishButton)
    {
        var panel = UiFactory.CreateStretched(card, "FinishPanel");
        var done = Localized(UiFactory.CreateText(panel, "Done", "", 64f, Green, UiAnchors.Top, new Vector2(0f, -200f), new Vector2(1240f, 90f), bold: true), "quiz.done");
        UiKit.Portrait(done, UiAnchors.Top, new Vector2(0f, -220f), new Vector2(900f, 90f));
        // Lies exactly over the "Done" title, as the two hints further down lie over each other.
        // The controller receives both of each pair, so that a completed and a cancelled quiz can
        // show their own.
        var cancelled = Localized(UiFactory.CreateText(panel, "Cancelled", "", 64f, Muted, UiAnchors.Top, new Vector2(0f, -200f), new Vector2(1240f, 90f), bold: true), "quiz.cancelled");
        UiKit.Portrait(cancelled, UiAnchors.Top, new Vector2(0f, -220f), new Vector2(900f, 90f));
        controller.CompletedTitle = done.RectTransform;
        controller.CancelledTitle = cancelled.RectTransform;
        resultText = Localized(UiFactory.CreateText(panel, "ResultText", "", 56f, Navy, UiAnchors.Top,
            new Vector2(0f, -320f), new Vector2(1240f, 180f), bold: true), "quiz.result");
        UiKit.Portrait(resultText, UiAnchors.Top, new Vector2(0f, -340f), new Vector2(900f, 260f));
        var thanks = Localized(UiFactory.CreateText(panel, "Hint", "", 44f, Muted, UiAnchors.Top, new Vector2(0f, -520f), new Vector2(1240f, 116f)), "quiz.thanks");
        UiKit.Portrait(thanks, UiAnchors.Top, new Vector2(0f, -640f), new Vector2(900f, 150f));
        var onward = Localized(UiFactory.CreateText(panel, "CancelledHint", "", 44f, Muted, UiAnchors.Top, new Vector2(0f, -520f), new Vector2(1240f, 116f)), "quiz.cancelledHint");
        UiKit.Portrait(onward, UiAnchors.Top, new Vector2(0f, -640f), new Vector2(900f, 150f));
        controller.CompletedHint = thanks.RectTransform;
        controller.CancelledHint = onward.RectTransform;
        // Ends at 800 in landscape and 1000 in portrait, above the next button's top edge at 830
        // and 1110, so a repeated click on "next" does not land on it.
        finishButton = Button(panel, "FinishButton", "quiz.toResult", "finish", UiAnchors.Top, new Vector2(0f, -650f),
            new Vector2(600f, 150f), Primary(), Color.White, 56f);
        UiKit.Portrait(finishButton.Transform, UiAnchors.Top, new Vector2(0f, -850f), new Vector2(600f, 150f));
        panel.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Without a dialog service the quiz is cancelled at once, so the player is not stuck on the
    /// screen. Otherwise the action is passed on as the callback of the "yes" choice and is not run
    /// here; "no" has no callback.
    /// </summary>
    private static void ConfirmCancel(Action cancel)
    {
        var dialogs = NativeServices.Dialogs;
        if (dialogs == null) cancel();
        else dialogs.ShowConfirm(GameTexts.Get("quiz.cancelTitle"), GameTexts.Get("quiz.cancelMessage"),
            GameTexts.Get("quiz.cancelYes"), cancel, GameTexts.Get("quiz.cancelNo"), null);
    }

    /// <summary>
    /// Returns the text it was given, so a call can wrap the creation of a text inside an
    /// assignment or a placement.
    /// </summary>
    private static UiText Localized(UiText text, string key)
    {
        GameTexts.Localize(text, key);
        return text;
    }

    /// <summary>
    /// The strong orange look of the buttons that lead onward (start, next, finish), paired with
    /// white labels.
    /// </summary>
    private static Sprite Primary() =>
        Sprite.RoundedRect(44f).WithGradient(new Color(1f, 0.62f, 0.22f, 1f), new Color(0.93f, 0.42f, 0.10f, 1f));

    /// <summary>
    /// The pale look for cancelling, paired with a navy label so that it stands back behind the
    /// orange buttons.
    /// </summary>
    private static Sprite Secondary() =>
        Sprite.RoundedRect(30f).WithGradient(new Color(0.92f, 0.95f, 0.98f, 1f), new Color(0.80f, 0.86f, 0.92f, 1f));

    // An empty label key leaves the label to the code (the answers).
    private static VelkButton Button(Transform parent, string name, string labelKey, string command, Vector2 anchor, Vector2 position,
        Vector2 size, Sprite sprite, Color labelColor, float fontSize)
    {
        // The key itself goes in as the first label text and is replaced by the localized words
        // below. The white tint lets the sprite's own gradient show unchanged.
        var ui = UiFactory.CreateButton(parent, name, labelKey, anchor, position, size, sprite: sprite, color: Color.White,
            labelColor: labelColor, fontSize: fontSize);
        var label = ui.SceneObject.GetComponentInChildren<UiText>();
        if (label != null)
        {
            // Fitting also covers the answer labels, which have no key and get their words later,
            // at lengths not known here.
            UiKit.Fit(label);
            if (labelKey.Length > 0) GameTexts.Localize(label, labelKey);
        }
        var button = ui.SceneObject.AddComponent<VelkButton>();
        button.ActivationGuard = UiKit.InputGuardSeconds;
        // The command tells the buttons apart: "start", "next", "quit", "finish" or an answer's
        // index. Changing one here means changing whatever handles it.
        button.ActionCommand = command;
        button.AudioGroupClick = "click";
        return button;
    }
}
