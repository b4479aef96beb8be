/*
 * Builds the start menu's object tree in one pass and hands a MenuUIController the parts it needs
 * later: buttons, toggles, sliders, text fields and the three panels. Elements get a landscape
 * rectangle first, and UiKit.Portrait adds a second one where portrait differs. Buttons and
 * toggles gather in two local lists that become the controller's arrays at the end. Captions are
 * looked up by key while they are built, so GameScene creates the localization manager before it
 * calls Build.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The start menu: title, the start panel with every command, options and the information page.
/// Landscape places the commands in a row of three, portrait in two columns. No button lies where a
/// back button of another panel or view is, so a double click on "back" cannot press it.
/// </summary>
public static class MenuScreenBuilder
{
    /// <summary>
    /// Returns the menu with its root switched off, so nothing shows until a caller activates it.
    /// RecommendCard is not set here; GameScene assigns it after the call.
    /// </summary>
    public static MenuUIController Build(Transform canvas)
    {
        var root = UiFactory.CreateStretched(canvas, "MenuScreen");
        var menu = root.SceneObject.AddComponent<MenuUIController>();
        var buttons = new List<VelkButton>();
        var toggles = new List<VelkToggleButton>();

        // Made first so it lies beneath everything that follows, and it takes no pointer hits
        // although it covers the whole screen.
        UiFactory.CreatePanel(root, "Tint", new Color(0.02f, 0.10f, 0.20f, 0.35f)).RaycastTarget = false;
        // Plain shows its string as it stands, while Text takes a localization key. In portrait
        // the title ends at 130 + 210 = 340, exactly where the subtitle begins.
        UiKit.Portrait(UiKit.Plain(root, "Title", "Nerimo", 170, Color.White, UiAnchors.Top, new Vector2(0, -20), new Vector2(1200, 210), TextAlignment.Center, true),
            UiAnchors.Top, new Vector2(0, -130), new Vector2(1000, 210));
        UiKit.Portrait(UiKit.Text(root, "Subtitle", "menu.subtitle", 54, new Color(0.85f, 0.96f, 1f, 1f), UiAnchors.Top, new Vector2(0, -212), new Vector2(1400, 76)),
            UiAnchors.Top, new Vector2(0, -340), new Vector2(1000, 150));

        // Quitting sits alone in the top corner, away from every back button.
        var quit = UiKit.Button(root, "QuitButton", "menu.quit", "quit", UiAnchors.TopRight, new Vector2(-36, -36), new Vector2(300, 96), new Color(0.45f, 0.50f, 0.58f, 1f), 42f);
        UiKit.Portrait(quit.Transform, UiAnchors.TopRight, new Vector2(-30, -30), new Vector2(260, 90));
        buttons.Add(quit);
        menu.QuitButton = quit;

        // Start panel.
        var start = UiKit.Rect(root, "StartPanel", UiAnchors.Center, new Vector2(0, -60), new Vector2(1500, 460));
        // The portrait subtitle ends at 340 + 150 = 490, which leaves 50 units above this panel.
        UiKit.Portrait(start, UiAnchors.Top, new Vector2(0, -540), new Vector2(1000, 620));
        buttons.Add(UiKit.Button(start, "StartButton", "menu.start", "start", UiAnchors.Top, new Vector2(0, 0), new Vector2(620, 160), UiKit.Coral, 76f));
        // The order here decides the place in both layouts. Six entries fill the panel; a seventh
        // would open a new row that ends at 596 in landscape and 756 in portrait, past the panel
        // heights of 460 and 620.
        var grid = new (string key, string command, Color color)[]
        {
            ("menu.options", "showOptions", UiKit.Sea), ("menu.howTo", "showInfos", UiKit.Teal), ("menu.leaderboard", "showLeaderboards", UiKit.Sea),
            ("menu.achievements", "showAchievements", UiKit.Teal), ("menu.recommend", "nativeShare", UiKit.Sea), ("menu.signOut", "logoutGameService", UiKit.Teal),
        };
        for (int i = 0; i < grid.Length; i++)
        {
            // Entry 4 (recommend) gets column 1, row 1 in landscape, so (0, -340), and column 0,
            // row 2 in portrait, so (-245, -500).
            int col = i % 3, row = i / 3;
            int pCol = i % 2, pRow = i / 2;
            var b = UiKit.Button(start, grid[i].command + "Button", grid[i].key, grid[i].command, UiAnchors.Top,
                new Vector2(-490 + col * 490, -200 - row * 140), new Vector2(450, 116), grid[i].color, 46f);
            UiKit.Portrait(b.Transform, UiAnchors.Top, new Vector2(-245 + pCol * 490, -220 - pRow * 140), new Vector2(470, 116));
            buttons.Add(b);
            // Matched by command, so renaming it in the grid alone would leave SignInButton unset.
            if (grid[i].command == "logoutGameService") menu.SignInButton = b;
        }

        // Best scores: bottom left, in portrait at the bottom; no back button of a page lies over them.
        var scores = UiKit.Panel(root, "Scores", UiAnchors.BottomLeft, new Vector2(36, 30), new Vector2(620, 150), UiKit.CardDark, 36f);
        scores.RaycastTarget = false;
        UiKit.Portrait(scores.RectTransform, UiAnchors.Bottom, new Vector2(0, 120), new Vector2(620, 150));
        var captionColor = new Color(0.75f, 0.9f, 1f, 1f);
        // Two captions of 280 and two insets of 30 fill the box's 620 exactly, so widening one
        // makes it run into the other.
        UiKit.Fit(UiKit.Text(scores.Transform, "MineCaption", "menu.myBest", 36, captionColor, UiAnchors.TopLeft, new Vector2(30, -12), new Vector2(280, 46), TextAlignment.Left));
        menu.TopScore = UiKit.Fit(UiKit.Plain(scores.Transform, "TopScore", "...", 60, Color.White, UiAnchors.BottomLeft, new Vector2(30, 14), new Vector2(270, 80), TextAlignment.Left, true));
        UiKit.Fit(UiKit.Text(scores.Transform, "GlobalCaption", "menu.globalBest", 36, captionColor, UiAnchors.TopRight, new Vector2(-30, -12), new Vector2(280, 46), TextAlignment.Right));
        menu.GlobalTopScore = UiKit.Fit(UiKit.Plain(scores.Transform, "GlobalTopScore", "...", 60, Color.White, UiAnchors.BottomRight, new Vector2(-30, 14), new Vector2(270, 80), TextAlignment.Right, true));
        menu.Version = UiKit.Plain(root, "Version", "", 32, new Color(0.8f, 0.9f, 1f, 0.8f), UiAnchors.BottomRight, new Vector2(-30, 20), new Vector2(300, 44), TextAlignment.Right);
        // In portrait both this line and the score box are centred at the bottom; the line ends at
        // 30 + 44 = 74, below the box that starts at 120.
        UiKit.Portrait(menu.Version, UiAnchors.Bottom, new Vector2(0, 30), new Vector2(400, 44));

        // Options and information are modal pages: their dim hides the start panel's surroundings and the score box.
        var options = UiKit.Modal(root, "OptionsPanel", new Vector2(0, -40), new Vector2(940, 880), out var optionsCard);
        UiKit.Portrait(optionsCard, UiAnchors.Center, new Vector2(0, -260), new Vector2(940, 880));
        UiKit.Fit(UiKit.Text(optionsCard, "Title", "options.title", 80, UiKit.Navy, UiAnchors.Top, new Vector2(0, -40), new Vector2(860, 100), TextAlignment.Center, true));
        toggles.Add(UiKit.Toggle(optionsCard, "MusicToggle", "options.music", "music", UiAnchors.Top, new Vector2(0, -170)));
        // Each slider sits 92 units below its toggle (170 to 262, 340 to 432), so move the two
        // together.
        menu.MusicVolumeSlider = VolumeSlider(optionsCard, "MusicVolume", -262);
        toggles.Add(UiKit.Toggle(optionsCard, "SoundToggle", "options.sound", "sound", UiAnchors.Top, new Vector2(0, -340)));
        menu.SoundVolumeSlider = VolumeSlider(optionsCard, "SoundVolume", -432);
        // A choice between two languages rather than on and off, hence its own pair of labels and
        // colours.
        toggles.Add(UiKit.Toggle(optionsCard, "LanguageToggle", "options.language", MenuUIController.LanguageCommand, UiAnchors.Top, new Vector2(0, -520),
            "options.german", "options.english", UiKit.Sea, UiKit.Teal));
        // In landscape the card's bottom lies 480 below the screen's middle, so this button spans
        // 436 to 326 below it, while the lowest command button ends at 286. Keep that gap when
        // moving the card or the grid.
        buttons.Add(UiKit.Button(optionsCard, "BackButton", "common.back", "menu", UiAnchors.Bottom, new Vector2(0, 44), new Vector2(420, 110), UiKit.Sea, 48f));

        var info = UiKit.Modal(root, "InfoPanel", new Vector2(0, -30), new Vector2(1700, 920), out var infoCard);
        UiKit.Portrait(infoCard, UiAnchors.Center, new Vector2(0, -40), new Vector2(1020, 1260));
        UiKit.Portrait(UiKit.Fit(UiKit.Text(infoCard, "Title", "info.title", 72, UiKit.Navy, UiAnchors.Top, new Vector2(0, -36), new Vector2(1560, 96), TextAlignment.Center, true)),
            UiAnchors.Top, new Vector2(0, -40), new Vector2(940, 96));
        // Starts empty and is filled through menu.InfoBody. The text area ends 36 units above the
        // back button in landscape (730 against 766) and 46 in portrait (1060 against 1106).
        menu.InfoBody = UiKit.Portrait(UiKit.Plain(infoCard, "Body", "", 40, UiKit.Ink, UiAnchors.Top, new Vector2(0, -150), new Vector2(1580, 580), TextAlignment.TopLeft),
            UiAnchors.Top, new Vector2(0, -160), new Vector2(940, 900), 44);
        buttons.Add(UiKit.Button(infoCard, "BackButton", "common.back", "menu", UiAnchors.Bottom, new Vector2(0, 44), new Vector2(420, 110), UiKit.Sea, 48f));

        menu.StartScreenPanel = start;
        menu.OptionsPanel = options;
        menu.InfoPanel = info;
        // The arrays are copies, so a button or toggle added to the lists after this point would
        // not reach the controller.
        menu.Buttons = buttons.ToArray();
        menu.ToggleButtons = toggles.ToArray();
        // Both pages start hidden but the start panel stays active, so activating the root shows
        // the start panel alone.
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
