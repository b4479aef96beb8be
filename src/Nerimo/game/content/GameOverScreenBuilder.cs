/*
 * Builds the results screen in code and returns its controller with the counters, stars, buttons
 * and top-score panel assigned. Build lays out a central card from top to bottom, with the record
 * badge placed on the root beside it. Row and AddCounter create the repeated score lines and give
 * them the same counting behaviour. All values start as "0"; the real ones are supplied later
 * through the controller. The screen is handed back inactive, so whoever shows it must activate it
 * first.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>The results: four score counters, the result, three stars, the top-score panel, menu and share.</summary>
public static class GameOverScreenBuilder
{
    public static GameOverUIController Build(Transform canvas, ShareResultUIController shareView)
    {
        var root = UiFactory.CreateStretched(canvas, "GameOverScreen");
        var screen = root.SceneObject.AddComponent<GameOverUIController>();
        // The tint covers the whole screen, so it is taken out of hit testing and does not catch
        // taps.
        UiFactory.CreatePanel(root, "Tint", new Color(0.02f, 0.10f, 0.20f, 0.45f)).RaycastTarget = false;
        var card = UiKit.Panel(root, "Card", UiAnchors.Center, new Vector2(0, 10), new Vector2(1180, 960), UiKit.Card, 56f);
        UiKit.Text(card.Transform, "Title", "Ergebnis", 84, UiKit.Navy, UiAnchors.Top, new Vector2(0, -30), new Vector2(1100, 110), TextAlignment.Center, true);

        // The index passed to Row sets the vertical place, so the numbers must stay distinct and
        // follow the order wanted on screen.
        screen.PrimaryScoreCounter = Row(card.Transform, "Primary", "Müll-Punkte", 0, UiKit.Sea);
        screen.SecondaryScoreCounter = Row(card.Transform, "Secondary", "Großteile", 1, UiKit.Teal);
        screen.TertiaryScoreCounter = Row(card.Transform, "Tertiary", "Fische erwischt", 2, UiKit.Coral);
        screen.QuizScoreCounter = Row(card.Transform, "Quiz", "Quiz richtig", 3, UiKit.Leaf);

        UiKit.Text(card.Transform, "ResultCaption", "Gesamt", 50, UiKit.Muted, UiAnchors.Top, new Vector2(-300, -600), new Vector2(400, 70), TextAlignment.Left, true);
        var result = UiKit.Text(card.Transform, "ResultValue", "0", 110, UiKit.Navy, UiAnchors.Top, new Vector2(250, -570), new Vector2(500, 130), TextAlignment.Right, true);
        // The total gets the same counter as the rows above it, only on a larger text.
        screen.ResultCounter = AddCounter(result);

        // Stars.
        var starsRoot = UiKit.Rect(card.Transform, "Stars", UiAnchors.Top, new Vector2(0, -720), new Vector2(600, 150));
        var stars = starsRoot.SceneObject.AddComponent<VelkResultStars>();
        var open = new RectTransform[3];
        var full = new RectTransform[3];
        var missed = new RectTransform[3];
        // The three arrays run in parallel: index i is the same star in its open, fulfilled and
        // missed look, all at one position. The centres lie at -190, 0 and 190, so the 140-wide
        // stars have gaps of 50. The fulfilled star is 150 wide, slightly larger than the one it
        // shares its place with.
        for (int i = 0; i < 3; i++)
        {
            var pos = new Vector2(-190 + i * 190, 0);
            open[i] = UiFactory.CreateImage(starsRoot, "Open" + i, Sprite.Star(), new Color(0.8f, 0.85f, 0.9f, 1f), UiAnchors.Center, pos, new Vector2(140, 140)).RectTransform;
            full[i] = UiFactory.CreateImage(starsRoot, "Fulfilled" + i, Sprite.Star(), UiKit.Sun, UiAnchors.Center, pos, new Vector2(150, 150)).RectTransform;
            missed[i] = UiFactory.CreateImage(starsRoot, "Missed" + i, Sprite.Star(), new Color(0.55f, 0.6f, 0.68f, 0.6f), UiAnchors.Center, pos, new Vector2(140, 140)).RectTransform;
        }
        stars.OpenStars = open;
        stars.FulfilledStars = full;
        stars.MissedStars = missed;
        stars.DelayBetween = 0.35f;
        stars.FulfilledEffect = VelkResultStars.EffectEnum.Punch;
        stars.MAStarFulfilledAudioClip = "star";
        screen.ResultStars = stars;

        // The two buttons mirror each other around the middle: centres 500 apart and widths of 440
        // leave a gap of 60.
        screen.MenuButton = UiKit.Button(card.Transform, "MenuButton", "Zum Menü", "menu", UiAnchors.Bottom, new Vector2(-250, 40), new Vector2(440, 116), UiKit.Sea, 50f);
        screen.NativeShareButton = UiKit.Button(card.Transform, "ShareButton", "Teilen", "nativeShare", UiAnchors.Bottom, new Vector2(250, 40), new Vector2(440, 116), UiKit.Coral, 50f);

        // Top-score badge beside the card.
        var top = UiKit.Panel(root, "TopscorePanel", UiAnchors.Right, new Vector2(-40, 200), new Vector2(300, 300), UiKit.Sun, 60f);
        UiKit.Text(top.Transform, "Caption", "Neuer Rekord!", 40, UiKit.Navy, UiAnchors.Top, new Vector2(0, -30), new Vector2(280, 100), TextAlignment.Center, true);
        // Plain text without a counter, so the record does not count up as the other values do.
        screen.TopscoreText = UiKit.Text(top.Transform, "Value", "0", 86, UiKit.Navy, UiAnchors.Bottom, new Vector2(0, 40), new Vector2(280, 110), TextAlignment.Center, true);
        screen.TopscorePanel = top.RectTransform;

        // The share view is built by the caller; this screen only keeps a reference to it.
        screen.ShareResultsUI = shareView;
        // Hidden last, once all parts exist and are assigned.
        root.SceneObject.SetActive(false);
        return screen;
    }

    private static VelkCounter Row(Transform card, string name, string caption, int index, Color color)
    {
        // Rows step down by 100 from -160, so index 3 lands at -460. A fifth row would land at
        // -560, on top of the total at -570, so adding one means moving everything below.
        float y = -160 - index * 100;
        UiKit.Text(card, name + "Caption", caption, 50, UiKit.Ink, UiAnchors.Top, new Vector2(-300, y), new Vector2(520, 80), TextAlignment.Left);
        var value = UiKit.Text(card, name + "Value", "0", 64, color, UiAnchors.Top, new Vector2(250, y), new Vector2(500, 80), TextAlignment.Right, true);
        return AddCounter(value);
    }

    private static VelkCounter AddCounter(UiText text)
    {
        // The counter sits on the text's own scene object. All five counters are made here, so a
        // change to the duration or scale affects the four rows and the total together.
        var counter = text.SceneObject.AddComponent<VelkCounter>();
        counter.CountDuration = 1.2f;
        counter.CountDurationType = VelkCounter.CountDurationTypeEnum.Overall;
        counter.EffectType = VelkCounter.EffectTypeEnum.Single;
        counter.Scale = 1.15f;
        return counter;
    }
}
