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
    /// <summary>Result pattern: "#1#" correct answers, "#2#" questions of the run.</summary>
    public const string ResultPattern = "Du hast #1# von #2# Fragen richtig beantwortet.";

    public const int AnswerButtonCount = 4;

    private static readonly Color Navy = new(0.07f, 0.16f, 0.30f, 1f);
    private static readonly Color SeaBlue = new(0.05f, 0.42f, 0.66f, 1f);
    private static readonly Color Muted = new(0.30f, 0.38f, 0.48f, 1f);
    private static readonly Color Green = new(0.08f, 0.55f, 0.28f, 1f);
    private static readonly Color Red = new(0.78f, 0.18f, 0.16f, 1f);

    private static readonly Vector2 CardSize = new(1500f, 980f);
    private static readonly Vector2 AnswerSize = new(1200f, 96f);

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
        UiFactory.CreateImage(root, "CardShadow", Sprite.RoundedRect(48f), new Color(0f, 0f, 0f, 0.35f),
            UiAnchors.Center, new Vector2(0f, -14f), CardSize);
        var card = UiFactory.CreateImage(root, "Card", Sprite.RoundedRect(48f).WithGradient(Color.White, new Color(0.92f, 0.96f, 1f, 1f)),
            Color.White, UiAnchors.Center, Vector2.Zero, CardSize).RectTransform;

        UiFactory.CreateText(card, "Title", "Ozean-Quiz", 68f, SeaBlue, UiAnchors.Top, new Vector2(0f, -36f), new Vector2(900f, 96f), bold: true);
        UiFactory.CreateImage(card, "TitleRule", Sprite.RoundedRect(3f), new Color(0.75f, 0.86f, 0.95f, 1f),
            UiAnchors.Top, new Vector2(0f, -150f), new Vector2(1380f, 6f));

        var controller = root.SceneObject.AddComponent<QuizUIController>();
        controller.StartPanel = BuildStartPanel(card);
        controller.QuestionUI = BuildQuestionView(card);
        var finish = BuildFinishPanel(card, out var resultText, out var finishButton);
        controller.FinishPanel = finish;
        controller.FinishResultText = resultText;
        controller.FinishQuizButton = finishButton;
        controller.CancelQuizQuizButton = Button(card, "CancelButton", "Abbrechen", "quit", UiAnchors.TopRight,
            new Vector2(-40f, -40f), new Vector2(300f, 92f), Secondary(), Navy, 40f);
        controller.AnswerCorrectAudio = "quizright";
        controller.AnswerFalseAudio = "quizwrong";
        controller.QuizFinishedAudio = "quizfinished";
        return controller;
    }

    private static RectTransform BuildStartPanel(RectTransform card)
    {
        var panel = UiFactory.CreateStretched(card, "StartPanel");
        UiFactory.CreateText(panel, "Intro",
            "Die Zeit ist um! Zum Schluss noch ein kleines Quiz über das Meer und den Plastikmüll darin.",
            52f, Navy, UiAnchors.Top, new Vector2(0f, -210f), new Vector2(1240f, 200f), bold: true);
        UiFactory.CreateText(panel, "Hint", "Für jede richtige Antwort bekommst du Extrapunkte.",
            44f, Muted, UiAnchors.Top, new Vector2(0f, -430f), new Vector2(1240f, 80f));
        Button(panel, "StartButton", "Quiz starten", "start", UiAnchors.Top, new Vector2(0f, -610f), new Vector2(600f, 150f), Primary(), Color.White, 56f);
        return panel;
    }

    private static QuestionUIController BuildQuestionView(RectTransform card)
    {
        var view = UiFactory.CreateStretched(card, "QuestionView");
        var question = view.SceneObject.AddComponent<QuestionUIController>();
        question.QuestionText = UiFactory.CreateText(view, "QuestionText", "", 50f, Navy, UiAnchors.Top,
            new Vector2(0f, -172f), new Vector2(1340f, 190f), bold: true);
        question.QuestionText.Overflow = TextOverflow.Ellipsis;
        question.AnswerCorrectText = UiFactory.CreateText(view, "AnswerCorrectText", "Richtig! Gut gemacht.", 64f, Green,
            UiAnchors.Top, new Vector2(0f, -172f), new Vector2(1340f, 190f), bold: true);
        question.AnswerFalseText = UiFactory.CreateText(view, "AnswerFalseText",
            "Leider falsch. Die richtige Antwort ist grün markiert.", 56f, Red,
            UiAnchors.Top, new Vector2(0f, -172f), new Vector2(1340f, 190f), bold: true);

        question.UnansweredSprite = Sprite.RoundedRect(30f).WithGradient(new Color(0.90f, 0.95f, 1f, 1f), new Color(0.78f, 0.88f, 0.98f, 1f));
        question.CorrectAnswerSprite = Sprite.RoundedRect(30f).WithGradient(new Color(0.55f, 0.90f, 0.62f, 1f), new Color(0.36f, 0.80f, 0.48f, 1f));
        question.FalseAnswerSprite = Sprite.RoundedRect(30f).WithGradient(new Color(1f, 0.66f, 0.62f, 1f), new Color(0.95f, 0.48f, 0.45f, 1f));

        question.AnswerButtons = new VelkButton[AnswerButtonCount];
        for (int i = 0; i < AnswerButtonCount; i++)
        {
            // One column: the usual three answers then sit centred without a gap in a grid.
            float x = 0f;
            float y = -380f - i * (AnswerSize.Y + 14f);
            var button = Button(view, "Answer" + i, "", i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                UiAnchors.Top, new Vector2(x, y), AnswerSize, question.UnansweredSprite, Navy, 42f);
            // The marking must stay vivid while the answered buttons are locked.
            // The kit's button always carries its UI button.
            var uiButton = button.Button!;
            var colors = uiButton.Colors;
            colors.Disabled = Color.White;
            uiButton.Colors = colors;
            question.AnswerButtons[i] = button;
        }
        question.NextButton = Button(view, "NextButton", "Weiter", "next", UiAnchors.Top, new Vector2(0f, -830f),
            new Vector2(420f, 104f), Primary(), Color.White, 50f);
        question.NextButton.SceneObject.SetActive(false);
        view.SceneObject.SetActive(false);
        return question;
    }

    private static RectTransform BuildFinishPanel(RectTransform card, out UiText resultText, out VelkButton finishButton)
    {
        var panel = UiFactory.CreateStretched(card, "FinishPanel");
        UiFactory.CreateText(panel, "Done", "Geschafft!", 64f, Green, UiAnchors.Top, new Vector2(0f, -200f), new Vector2(1240f, 90f), bold: true);
        resultText = UiFactory.CreateText(panel, "ResultText", ResultPattern, 56f, Navy, UiAnchors.Top,
            new Vector2(0f, -320f), new Vector2(1240f, 180f), bold: true);
        UiFactory.CreateText(panel, "Hint", "Danke fürs Mitmachen! Jetzt geht es zu deinem Ergebnis.", 44f, Muted,
            UiAnchors.Top, new Vector2(0f, -520f), new Vector2(1240f, 80f));
        finishButton = Button(panel, "FinishButton", "Zum Ergebnis", "finish", UiAnchors.Top, new Vector2(0f, -650f),
            new Vector2(600f, 150f), Primary(), Color.White, 56f);
        panel.SceneObject.SetActive(false);
        return panel;
    }

    private static Sprite Primary() =>
        Sprite.RoundedRect(44f).WithGradient(new Color(1f, 0.62f, 0.22f, 1f), new Color(0.93f, 0.42f, 0.10f, 1f));

    private static Sprite Secondary() =>
        Sprite.RoundedRect(30f).WithGradient(new Color(0.92f, 0.95f, 0.98f, 1f), new Color(0.80f, 0.86f, 0.92f, 1f));

    private static VelkButton Button(Transform parent, string name, string label, string command, Vector2 anchor, Vector2 position,
        Vector2 size, Sprite sprite, Color labelColor, float fontSize)
    {
        var ui = UiFactory.CreateButton(parent, name, label, anchor, position, size, sprite: sprite, color: Color.White,
            labelColor: labelColor, fontSize: fontSize);
        var button = ui.SceneObject.AddComponent<VelkButton>();
        button.ActionCommand = command;
        button.AudioGroupClick = "click";
        return button;
    }
}
