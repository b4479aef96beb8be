using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>The results: four score counters, the result, three stars, the top-score panel, menu and share.</summary>
public static class GameOverScreenBuilder
{
    /// <summary>How long the result sound's arpeggio takes before its chord rings (four notes 0.09 s apart, and the last one's strike).</summary>
    public const float ResultArpeggioSeconds = 0.45f;

    public static GameOverUIController Build(Transform canvas, ShareResultUIController shareView)
    {
        var root = UiFactory.CreateStretched(canvas, "GameOverScreen");
        var screen = root.SceneObject.AddComponent<GameOverUIController>();
        UiFactory.CreatePanel(root, "Tint", new Color(0.02f, 0.10f, 0.20f, 0.45f)).RaycastTarget = false;
        var card = UiKit.Panel(root, "Card", UiAnchors.Center, new Vector2(-60, 0), new Vector2(1120, 980), UiKit.CardOpaque, 56f);
        UiKit.Portrait(card.RectTransform, UiAnchors.Center, new Vector2(0, -60), new Vector2(1020, 980));
        UiKit.Text(card.Transform, "Title", "results.title", 84, UiKit.Navy, UiAnchors.Top, new Vector2(0, -30), new Vector2(1100, 110), TextAlignment.Center, true);

        screen.PrimaryScoreCounter = Row(card.Transform, "Primary", ScoreTexts.ResultWasteCaption, 0, UiKit.Sea);
        screen.SecondaryScoreCounter = Row(card.Transform, "Secondary", ScoreTexts.ResultLargeCaption, 1, UiKit.Teal);
        screen.TertiaryScoreCounter = Row(card.Transform, "Tertiary", ScoreTexts.ResultFishCaption, 2, UiKit.Coral);
        screen.QuizScoreCounter = Row(card.Transform, "Quiz", ScoreTexts.ResultQuizCaption, 3, UiKit.Leaf);

        UiKit.Portrait(UiKit.Image(card.Transform, "ResultRule", new Color(0.80f, 0.87f, 0.95f, 1f), UiAnchors.Top, new Vector2(0, -488), new Vector2(1000, 5)).RectTransform,
            UiAnchors.Top, new Vector2(0, -488), new Vector2(920, 5));
        UiKit.Portrait(UiKit.Fit(UiKit.Text(card.Transform, "ResultCaption", "results.total", 56, UiKit.Navy, UiAnchors.Top, new Vector2(-300, -530), new Vector2(420, 80), TextAlignment.Left, true)),
            UiAnchors.TopLeft, new Vector2(50, -530), new Vector2(420, 80));
        var result = UiKit.Fit(UiKit.Plain(card.Transform, "ResultValue", "0", 110, UiKit.Navy, UiAnchors.Top, new Vector2(270, -498), new Vector2(460, 136), TextAlignment.Right, true));
        UiKit.Portrait(result, UiAnchors.TopRight, new Vector2(-50, -498), new Vector2(460, 136));
        screen.ResultCounter = AddCounter(result);

        // Stars.
        var starsRoot = UiKit.Rect(card.Transform, "Stars", UiAnchors.Top, new Vector2(0, -648), new Vector2(600, 150));
        var stars = starsRoot.SceneObject.AddComponent<VelkResultStars>();
        var open = new RectTransform[3];
        var full = new RectTransform[3];
        var missed = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            // The grey placeholder stays on when a star is earned, so it lies at the bottom and the gold star above it.
            var pos = new Vector2(-180 + i * 180, 0);
            missed[i] = UiFactory.CreateImage(starsRoot, "Missed" + i, Sprite.Star(), new Color(0.70f, 0.75f, 0.82f, 1f), UiAnchors.Center, pos, new Vector2(130, 130)).RectTransform;
            open[i] = UiFactory.CreateImage(starsRoot, "Open" + i, Sprite.Star(), new Color(0.8f, 0.85f, 0.9f, 1f), UiAnchors.Center, pos, new Vector2(130, 130)).RectTransform;
            full[i] = UiFactory.CreateImage(starsRoot, "Fulfilled" + i, Sprite.Star(), UiKit.Sun, UiAnchors.Center, pos, new Vector2(144, 144)).RectTransform;
        }
        stars.OpenStars = open;
        stars.FulfilledStars = full;
        stars.MissedStars = missed;
        stars.DelayBetween = 0.35f;
        // The first star waits for the result arpeggio to sound; the chimes climb the result's
        // D-major scale from the chime's E: E, F sharp, A (0, 2 and 5 semitones up).
        stars.DelayAtStart = ResultArpeggioSeconds;
        stars.StarPitches = new[] { 1f, MathF.Pow(2f, 2f / 12f), MathF.Pow(2f, 5f / 12f) };
        stars.FulfilledEffect = VelkResultStars.EffectEnum.Punch;
        stars.MAStarFulfilledAudioClip = "star";
        screen.ResultStars = stars;

        screen.MenuButton = UiKit.Button(card.Transform, "MenuButton", "results.menu", "menu", UiAnchors.Bottom, new Vector2(-240, 40), new Vector2(440, 116), UiKit.Sea, 50f);
        screen.NativeShareButton = UiKit.Button(card.Transform, "ShareButton", "results.share", "nativeShare", UiAnchors.Bottom, new Vector2(240, 40), new Vector2(440, 116), UiKit.Coral, 50f);

        // Top-score badge: hangs beside the card's right edge (a child of the card), so it never covers the card.
        var top = UiKit.Panel(card.Transform, "TopscorePanel", UiAnchors.Right, new Vector2(330, 240), new Vector2(290, 320), UiKit.Sun, 56f);
        // In portrait there is no room beside the card: the badge sits above it.
        UiKit.Portrait(top.RectTransform, UiAnchors.Top, new Vector2(0, 320), new Vector2(290, 300));
        UiKit.Text(top.Transform, "Caption", "results.newBest", 46, UiKit.Navy, UiAnchors.Top, new Vector2(0, -34), new Vector2(240, 130), TextAlignment.Center, true);
        screen.TopscoreText = UiKit.Fit(UiKit.Plain(top.Transform, "Value", "0", 86, UiKit.Navy, UiAnchors.Bottom, new Vector2(0, 40), new Vector2(250, 110), TextAlignment.Center, true));
        screen.TopscorePanel = top.RectTransform;

        screen.ShareResultsUI = shareView;
        root.SceneObject.SetActive(false);
        return screen;
    }

    private static VelkCounter Row(Transform card, string name, string captionKey, int index, Color color)
    {
        float y = -150 - index * 84;
        UiKit.Portrait(UiKit.Fit(UiKit.Text(card, name + "Caption", captionKey, 50, UiKit.Ink, UiAnchors.Top, new Vector2(-330, y), new Vector2(380, 76), TextAlignment.Left)),
            UiAnchors.TopLeft, new Vector2(50, y), new Vector2(380, 76));
        // Narrower than the card by the counter's swell, so a line that grows while it counts stays on the card.
        var value = UiKit.Fit(UiKit.Plain(card, name + "Value", "0", 58, color, UiAnchors.Top, new Vector2(190, y), new Vector2(560, 76), TextAlignment.Right, true));
        UiKit.Portrait(value, UiAnchors.TopRight, new Vector2(-70, y), new Vector2(480, 76));
        return AddCounter(value);
    }

    private static VelkCounter AddCounter(UiText text)
    {
        var counter = text.SceneObject.AddComponent<VelkCounter>();
        counter.CountDuration = 1.2f;
        counter.CountDurationType = VelkCounter.CountDurationTypeEnum.Overall;
        counter.EffectType = VelkCounter.EffectTypeEnum.Single;
        counter.Scale = 1.15f;
        return counter;
    }
}
