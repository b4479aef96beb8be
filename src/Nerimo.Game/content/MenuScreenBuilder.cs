using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>The start menu: title, the start panel with every command, options and the information page.</summary>
public static class MenuScreenBuilder
{
    public static MenuUIController Build(Transform canvas)
    {
        var root = UiFactory.CreateStretched(canvas, "MenuScreen");
        var menu = root.SceneObject.AddComponent<MenuUIController>();
        var buttons = new List<VelkButton>();
        var toggles = new List<VelkToggleButton>();

        UiFactory.CreatePanel(root, "Tint", new Color(0.02f, 0.10f, 0.20f, 0.35f)).RaycastTarget = false;
        UiKit.Text(root, "Title", "Nerimo", 170, Color.White, UiAnchors.Top, new Vector2(0, -28), new Vector2(1200, 190), TextAlignment.Center, true);
        UiKit.Text(root, "Subtitle", "Fisch den Plastikmüll aus dem Meer!", 54, new Color(0.85f, 0.96f, 1f, 1f), UiAnchors.Top, new Vector2(0, -212), new Vector2(1400, 76));

        // Start panel.
        var start = UiKit.Rect(root, "StartPanel", UiAnchors.Center, new Vector2(0, -85), new Vector2(1500, 630));
        buttons.Add(UiKit.Button(start, "StartButton", "Spielen", "start", UiAnchors.Top, new Vector2(0, 0), new Vector2(620, 160), UiKit.Coral, 76f));
        var grid = new (string label, string command, Color color)[]
        {
            ("Optionen", "showOptions", UiKit.Sea), ("So geht's", "showInfos", UiKit.Teal), ("Bestenliste", "showLeaderboards", UiKit.Sea),
            ("Erfolge", "showAchievements", UiKit.Teal), ("Weiterempfehlen", "nativeShare", UiKit.Sea), ("Abmelden", "logoutGameService", UiKit.Teal),
        };
        for (int i = 0; i < grid.Length; i++)
        {
            int col = i % 3, row = i / 3;
            buttons.Add(UiKit.Button(start, grid[i].command + "Button", grid[i].label, grid[i].command, UiAnchors.Top,
                new Vector2(-490 + col * 490, -200 - row * 140), new Vector2(450, 116), grid[i].color, 46f));
        }
        var quit = UiKit.Button(start, "QuitButton", "Beenden", "quit", UiAnchors.Top, new Vector2(0, -490), new Vector2(360, 100), new Color(0.45f, 0.50f, 0.58f, 1f), 42f);
        buttons.Add(quit);
        menu.QuitButton = quit;

        // Best scores, bottom left and right.
        var scores = UiKit.Panel(root, "Scores", UiAnchors.BottomLeft, new Vector2(36, 30), new Vector2(620, 150), UiKit.CardDark, 36f);
        UiKit.Text(scores.Transform, "MineCaption", "Dein Rekord", 34, new Color(0.75f, 0.9f, 1f, 1f), UiAnchors.TopLeft, new Vector2(30, -14), new Vector2(280, 44), TextAlignment.Left);
        menu.TopScore = UiKit.Fit(UiKit.Text(scores.Transform, "TopScore", "...", 60, Color.White, UiAnchors.BottomLeft, new Vector2(30, 14), new Vector2(270, 80), TextAlignment.Left, true));
        UiKit.Text(scores.Transform, "GlobalCaption", "Bestwert", 34, new Color(0.75f, 0.9f, 1f, 1f), UiAnchors.TopRight, new Vector2(-30, -14), new Vector2(280, 44), TextAlignment.Right);
        menu.GlobalTopScore = UiKit.Fit(UiKit.Text(scores.Transform, "GlobalTopScore", "...", 60, Color.White, UiAnchors.BottomRight, new Vector2(-30, 14), new Vector2(270, 80), TextAlignment.Right, true));
        menu.Version = UiKit.Text(root, "Version", "", 30, new Color(0.8f, 0.9f, 1f, 0.8f), UiAnchors.BottomRight, new Vector2(-30, 20), new Vector2(300, 44), TextAlignment.Right);

        // Options and information are modal pages: their dim hides the start panel's surroundings and the score box.
        var options = UiKit.Modal(root, "OptionsPanel", new Vector2(0, -40), new Vector2(940, 780), out var optionsCard);
        UiKit.Text(optionsCard, "Title", "Optionen", 80, UiKit.Navy, UiAnchors.Top, new Vector2(0, -40), new Vector2(860, 100), TextAlignment.Center, true);
        toggles.Add(UiKit.Toggle(optionsCard, "MusicToggle", "Musik", "music", UiAnchors.Top, new Vector2(0, -180)));
        menu.MusicVolumeSlider = VolumeSlider(optionsCard, "MusicVolume", -272);
        toggles.Add(UiKit.Toggle(optionsCard, "SoundToggle", "Soundeffekte", "sound", UiAnchors.Top, new Vector2(0, -360)));
        menu.SoundVolumeSlider = VolumeSlider(optionsCard, "SoundVolume", -452);
        buttons.Add(UiKit.Button(optionsCard, "BackButton", "Zurück", "menu", UiAnchors.Bottom, new Vector2(0, 44), new Vector2(420, 110), UiKit.Sea, 48f));

        var info = UiKit.Modal(root, "InfoPanel", new Vector2(0, -80), new Vector2(1640, 740), out var infoCard);
        UiKit.Text(infoCard, "Title", "Plastik im Meer", 72, UiKit.Navy, UiAnchors.Top, new Vector2(0, -36), new Vector2(1500, 96), TextAlignment.Center, true);
        UiKit.Text(infoCard, "Body",
            "Jedes Jahr gelangen Millionen Tonnen Plastik ins Meer. Es zerfällt erst nach Jahrhunderten in immer kleinere Teile, " +
            "das Mikroplastik. Meerestiere halten Tüten für Quallen oder verfangen sich in alten Netzen.\n\n" +
            "So spielst du: Tippe 2 Minuten lang auf den Müll, der durchs Bild treibt. Große Teile wie Reifen und Geisternetze " +
            "bringen viele Punkte, Fische kosten Punkte. Danach beantwortest du ein kurzes Quiz: Jede richtige Antwort bringt 10 Punkte extra.",
            42, UiKit.Ink, UiAnchors.Top, new Vector2(0, -156), new Vector2(1480, 420), TextAlignment.TopLeft);
        buttons.Add(UiKit.Button(infoCard, "BackButton", "Zurück", "menu", UiAnchors.Bottom, new Vector2(0, 44), new Vector2(420, 110), UiKit.Sea, 48f));

        menu.StartScreenPanel = start;
        menu.OptionsPanel = options;
        menu.InfoPanel = info;
        menu.Buttons = buttons.ToArray();
        menu.ToggleButtons = toggles.ToArray();
        options.SceneObject.SetActive(false);
        info.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return menu;
    }

    // A volume slider under its on/off row, as wide as the row.
    private static UiSlider VolumeSlider(Transform card, string name, float y) =>
        UiFactory.CreateSlider(card, name, 0f, 1f, 1f, UiAnchors.Top, new Vector2(0, y), new Vector2(700, 26),
            new Color(0.82f, 0.87f, 0.92f, 1f), UiKit.Sea, Color.White);
}
