using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The running screen: scores, clock, pause and help, warnings, pause menu, information panel. In
/// portrait the clock moves under the score card. The score card and the clock take no clicks, so
/// items behind them can still be hit.
/// </summary>
public static class RunningScreenBuilder
{
    public static RunningUIController Build(Transform canvas)
    {
        var root = UiFactory.CreateStretched(canvas, "RunningScreen");
        var screen = root.SceneObject.AddComponent<RunningUIController>();

        // Score card, top left: the three counts and, set off by a rule, the running total.
        var card = UiKit.Panel(root, "ScoreCard", UiAnchors.TopLeft, new Vector2(36, -30), new Vector2(720, 150), UiKit.Card, 40f);
        card.RaycastTarget = false;
        UiKit.Portrait(card.RectTransform, UiAnchors.TopLeft, new Vector2(30, -30), new Vector2(720, 150));
        screen.PrimaryScoreText = ScoreColumn(card.Transform, "Primary", ScoreTexts.HudWasteCaption, new Vector2(16, 0), UiKit.Sea);
        screen.SecondaryScoreText = ScoreColumn(card.Transform, "Secondary", ScoreTexts.HudLargeCaption, new Vector2(180, 0), UiKit.Teal);
        screen.TertiaryScoreText = ScoreColumn(card.Transform, "Tertiary", ScoreTexts.HudFishCaption, new Vector2(344, 0), UiKit.Coral);
        UiKit.Image(card.Transform, "TotalRule", new Color(0.80f, 0.87f, 0.95f, 1f), UiAnchors.TopLeft, new Vector2(516, -22), new Vector2(4, 106));
        screen.OverallScoreText = UiKit.Fit(ScoreColumn(card.Transform, "Overall", ScoreTexts.HudTotalCaption, new Vector2(532, 0), UiKit.Navy));

        // Clock, top centre.
        var clock = UiKit.Panel(root, "Clock", UiAnchors.Top, new Vector2(0, -30), new Vector2(330, 150), UiKit.CardDark, 40f);
        clock.RaycastTarget = false;
        UiKit.Portrait(clock.RectTransform, UiAnchors.Top, new Vector2(0, -210), new Vector2(330, 150));
        UiKit.Fit(UiKit.Text(clock.Transform, "ClockLabel", "running.time", 36, new Color(0.75f, 0.9f, 1f, 1f), UiAnchors.Top, new Vector2(0, -8), new Vector2(300, 46)));
        screen.TimeText = UiKit.Plain(clock.Transform, "TimeText", "02:00", 80, Color.White, UiAnchors.Bottom, new Vector2(0, 12), new Vector2(320, 96), TextAlignment.Center, true);

        // Warning under the clock: invisible at rest, flashes to its warning colour.
        var warning = UiKit.Plain(root, "TimeWarning", "", 64, new Color(1f, 0.45f, 0.25f, 0f), UiAnchors.Top, new Vector2(0, -200), new Vector2(900, 90), TextAlignment.Center, true);
        UiKit.Portrait(warning, UiAnchors.Top, new Vector2(0, -380), new Vector2(900, 90));
        screen.TimeWarningKey = "running.timeWarning";
        var flash = warning.SceneObject.AddComponent<VelkFadeColor>();
        flash.FadeOutColor = new Color(1f, 0.42f, 0.22f, 1f);
        flash.FadeOutDuration = 0.35f;
        flash.FadeInDuration = 0.35f;
        screen.TimeWarningText = warning;
        screen.TimeWarnings = new[] { 30, 10 };

        // Points that float up from hits; under the pause menu and the information panel.
        var labels = UiFactory.CreateStretched(root, "HitLabels");
        screen.HitLabels = new UiText[8];
        for (int i = 0; i < screen.HitLabels.Length; i++)
        {
            var label = UiKit.Plain(labels, "HitLabel" + i, "+0", 76, Color.White, UiAnchors.BottomLeft, Vector2.Zero, new Vector2(240, 90), TextAlignment.Center, true);
            ((RectTransform)label.Transform).Pivot = new Vector2(0.5f, 0.5f);
            label.SceneObject.SetActive(false);
            screen.HitLabels[i] = label;
        }

        screen.PauseButton = UiKit.Button(root, "PauseButton", "running.pauseButton", "pause", UiAnchors.TopRight, new Vector2(-36, -36), new Vector2(130, 130), UiKit.Sea, 56f);
        UiKit.Portrait(screen.PauseButton.Transform, UiAnchors.TopRight, new Vector2(-30, -40), new Vector2(130, 130));
        screen.Hud = new[] { card.RectTransform, clock.RectTransform, (RectTransform)screen.PauseButton.Transform };

        // Pause menu.
        var pause = UiFactory.CreateStretched(root, "PauseMenu");
        UiFactory.CreatePanel(pause, "Dim", new Color(0.01f, 0.06f, 0.12f, 0.55f));
        var pausePanel = UiKit.Panel(pause, "Panel", UiAnchors.Center, Vector2.Zero, new Vector2(760, 620), UiKit.CardOpaque, 48f);
        UiKit.Text(pausePanel.Transform, "Title", "running.pause", 84, UiKit.Navy, UiAnchors.Top, new Vector2(0, -40), new Vector2(700, 110), TextAlignment.Center, true);
        screen.ResumeButton = UiKit.Button(pausePanel.Transform, "ResumeButton", "running.resume", "resume", UiAnchors.Top, new Vector2(0, -180), new Vector2(560, 116), UiKit.Leaf, 52f);
        screen.InfoButton = UiKit.Button(pausePanel.Transform, "InfoButton", "running.help", "info", UiAnchors.Top, new Vector2(0, -320), new Vector2(560, 116), UiKit.Teal, 52f);
        screen.QuitButton = UiKit.Button(pausePanel.Transform, "QuitButton", "running.endRound", "quit", UiAnchors.Top, new Vector2(0, -460), new Vector2(560, 116), UiKit.Coral, 52f);
        screen.PauseMenu = pause;
        pause.SceneObject.SetActive(false);

        // Information panel, opened at the start of every match.
        var info = UiFactory.CreateStretched(root, "InfoPanel");
        UiFactory.CreatePanel(info, "Dim", new Color(0.01f, 0.06f, 0.12f, 0.6f));
        var infoPanel = UiKit.Panel(info, "Panel", UiAnchors.Center, Vector2.Zero, new Vector2(1640, 900), UiKit.CardOpaque, 56f);
        UiKit.Portrait(infoPanel.RectTransform, UiAnchors.Center, new Vector2(0, -40), new Vector2(1020, 1160));
        UiKit.Portrait(UiKit.Fit(UiKit.Text(infoPanel.Transform, "Title", "running.howTo", 84, UiKit.Navy, UiAnchors.Top, new Vector2(0, -36), new Vector2(1500, 110), TextAlignment.Center, true)),
            UiAnchors.Top, new Vector2(0, -36), new Vector2(940, 110));
        screen.InfoBodyText = UiKit.Portrait(UiKit.Plain(infoPanel.Transform, "Body", "", 42, UiKit.Ink, UiAnchors.Top, new Vector2(0, -160), new Vector2(1500, 560), TextAlignment.TopLeft),
            UiAnchors.Top, new Vector2(0, -170), new Vector2(940, 760), 44);
        screen.InfoResumeButton = UiKit.Button(infoPanel.Transform, "CloseButton", "running.go", "resume", UiAnchors.Bottom, new Vector2(0, 46), new Vector2(520, 124), UiKit.Leaf, 56f);
        // A kit button always carries its label.
        screen.InfoPanelResumeButtonText = screen.InfoResumeButton.GetComponentInChildren<UiText>()!;
        screen.InfoPanel = info;
        info.SceneObject.SetActive(false);

        root.SceneObject.SetActive(false);
        return screen;
    }

    // The number sits in the space under its caption with room to swell by the screen's bump scale
    // (about 1.2) without reaching the caption, the card's edge or the next column's number.
    private static UiText ScoreColumn(Transform card, string name, string captionKey, Vector2 position, Color color)
    {
        var col = UiKit.Rect(card, name, UiAnchors.TopLeft, position, new Vector2(170, 150));
        UiKit.Fit(UiKit.Text(col, "Caption", captionKey, 34, UiKit.Muted, UiAnchors.Top, new Vector2(0, -10), new Vector2(170, 42)));
        var value = UiKit.Fit(UiKit.Plain(col, "Value", "0", 60, color, UiAnchors.Bottom, new Vector2(0, 16), new Vector2(134, 74), TextAlignment.Center, true));
        // It swells about its middle, not up from its foot.
        var rt = (RectTransform)value.Transform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0, 16 + 74 / 2f);
        return value;
    }
}
