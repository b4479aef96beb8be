/*
 * Drives the menu and the results screen through GameTestBed and reads back panels, dialogs,
 * stored settings, recorded sounds and shared pictures. Menu tests either tap real buttons with
 * Click or call ButtonClicked, which hands a command straight to the menu controller. Results
 * tests skip the match: the helper Results puts scores into the controller and calls GameOver,
 * after which the screen counts in its own time and the tests wait for SequenceFinished or
 * BestScoreCompared. Dialog titles and buttons are compared with the game's German texts, so a
 * change of wording has to be made here too.
 */
using com.quorvat.tools.social;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The menu's panels, commands and option toggles, and the results screen's counting, stars, top score and sharing.</summary>
public class MenuAndResultsTests
{
    /// <summary>
    /// The order is start page, options, information, so { true, false, false } means that only the
    /// start page shows.
    /// </summary>
    private static bool[] Panels(MenuUIController m) =>
        new[] { m.StartScreenPanel.SceneObject.ActiveSelf, m.OptionsPanel.SceneObject.ActiveSelf, m.InfoPanel.SceneObject.ActiveSelf };

    [Fact]
    public void QuittingAsksFirst()
    {
        using var bed = new GameTestBed();
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        // The quit request is static and outlives the bed, so it is reset even when an assertion
        // fails; otherwise later tests would find it set.
        try
        {
            bed.Click("quit");
            Assert.True(dialogs.IsShowing);
            Assert.Equal("Spiel beenden?", dialogs.Title);
            Assert.False(Application.QuitRequested);
            dialogs.Press("Weiterspielen");
            bed.Host.RunFrame();
            Assert.False(Application.QuitRequested);

            bed.Click("quit");
            dialogs.Press("Beenden");
            bed.Host.RunFrame();
            Assert.True(Application.QuitRequested);
        }
        finally { Application.ResetQuit(); }
    }

    /// <summary>
    /// The second tap of a double click falls on whatever the start page has at that spot, and it
    /// must neither open the quit dialog nor start a match.
    /// </summary>
    [Theory]
    [InlineData("showOptions")]
    [InlineData("showInfos")]
    public void ADoubleClickOnBackLeavesThePlayerInTheMenu(string page)
    {
        using var bed = new GameTestBed();
        var menu = bed.Parts.Menu;
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        bed.Click(page);
        var panel = page == "showOptions" ? menu.OptionsPanel : menu.InfoPanel;
        bed.Host.RunSeconds(0.5f);
        var back = (RectTransform)GameTestBed.FindButton("menu", panel.SceneObject).Found().Transform;
        // The point is worked out once, while the page is still open, so both taps hit exactly the
        // same place even though the first one closes the page.
        var point = RectTransform.Project(back.Rect.Center, back.LocalToScreenMatrix);
        bed.Host.Tap(point);
        bed.Host.RunSeconds(0.15f);
        bed.Host.Tap(point);
        bed.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { true, false, false }, Panels(menu));
        Assert.False(dialogs.IsShowing);
        Assert.False(Application.QuitRequested);
        Assert.Equal(GameStateEnum.Menu, bed.State);
    }

    [Fact]
    public void PanelsReplaceOneAnotherAndStartBeginsAMatch()
    {
        using var bed = new GameTestBed();
        var menu = bed.Parts.Menu;
        Assert.Equal(new[] { true, false, false }, Panels(menu));
        menu.ButtonClicked("showInfos");
        Assert.Equal(new[] { false, false, true }, Panels(menu));
        menu.ButtonClicked("menu");
        Assert.Equal(new[] { true, false, false }, Panels(menu));
        menu.ButtonClicked("showOptions");
        Assert.Equal(new[] { false, true, false }, Panels(menu));
        menu.ButtonClicked("menu");
        bed.Click("start");
        // The recorded states are searched instead of the current one, because the information
        // panel pauses the match soon after it starts.
        Assert.True(bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 75));
    }

    /// <summary>
    /// Walks through signed in, signed out and signed in again. The command "logoutGameService"
    /// works as a toggle, and the button's label names what the next press will do.
    /// </summary>
    [Fact]
    public void WithNetworkTheServiceCommandsOpenTheirViewsAndLogoutSignsOut()
    {
        using var bed = new GameTestBed();
        var views = (LocalServiceViews)((LocalGameService)NativeServices.SignIn!).Views!;
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        foreach (var command in new[] { "showLeaderboards", "showAchievements" })
        {
            bed.Parts.Menu.ButtonClicked(command);
            bed.Host.RunFrames(5);
            Assert.NotNull(views.OpenView);
            Assert.False(dialogs.IsShowing);
            // Closed before the next command, so that the view found open in the next round is one
            // that command opened.
            views.Close();
            bed.Host.RunFrames(2);
        }
        Assert.True(GameServiceConnectionWrapper.IsSigendIn());
        var signIn = bed.Parts.Menu.SignInButton!;
        Assert.Equal("Abmelden", signIn.Text!.Text);
        bed.Parts.Menu.ButtonClicked("logoutGameService");
        bed.Host.RunFrames(5);
        Assert.False(GameServiceConnectionWrapper.IsSigendIn());
        Assert.Equal("Ausgeloggt", dialogs.Title);
        Assert.Equal("Du bist aus dem Game-Service ausgeloggt.", dialogs.Message);
        Assert.Equal("Anmelden", signIn.Text.Text);
        // The dialog is dismissed first, so the titles read below come from the commands that
        // follow.
        dialogs.Press("OK");
        bed.Host.RunFrame();

        // Signed out, the views do not sign in behind the player's back: they say nobody is signed in.
        foreach (var command in new[] { "showLeaderboards", "showAchievements" })
        {
            bed.Parts.Menu.ButtonClicked(command);
            bed.Host.RunFrames(5);
            Assert.Null(views.OpenView);
            Assert.Equal("Nicht angemeldet", dialogs.Title);
            Assert.False(GameServiceConnectionWrapper.IsSigendIn());
            dialogs.Press("OK");
            bed.Host.RunFrame();
        }

        bed.Parts.Menu.ButtonClicked("logoutGameService"); // signed out: signs in again, no dialog
        bed.Host.RunFrames(5);
        Assert.True(GameServiceConnectionWrapper.IsSigendIn());
        Assert.False(dialogs.IsShowing);
        Assert.Equal("Abmelden", signIn.Text.Text);
    }

    [Fact]
    public void AFailedSignInAndTheViewsAfterItSayTheConnectionIsMissing()
    {
        using var bed = new GameTestBed();
        var service = (LocalGameService)NativeServices.SignIn!;
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        // The bed starts signed in, and the toggle command would then sign out. Signing out first
        // makes the command below attempt a sign-in, which the script lets fail.
        GameServiceConnectionWrapper.SignOut(_ => { });
        bed.Host.RunFrames(3);
        service.Script.Fail(nameof(LocalGameService.SignIn), "cannot reach the service");

        bed.Parts.Menu.ButtonClicked("logoutGameService");
        bed.Host.RunFrames(5);
        Assert.False(GameServiceConnectionWrapper.IsSigendIn());
        Assert.Equal("Keine Verbindung", dialogs.Title);
        Assert.StartsWith("Keine Verbindung zum Spieldienst", dialogs.Message);
        dialogs.Press("OK");
        bed.Host.RunFrame();

        // After a failed sign-in the views report the missing connection, whereas after a
        // deliberate logout they report that nobody is signed in.
        foreach (var command in new[] { "showLeaderboards", "showAchievements" })
        {
            bed.Parts.Menu.ButtonClicked(command);
            bed.Host.RunFrames(5);
            Assert.Equal("Keine Verbindung", dialogs.Title);
            dialogs.Press("OK");
            bed.Host.RunFrame();
        }
    }

    /// <summary>
    /// A null stores nothing, and both toggles are then expected to be on. A stored 0 turns its
    /// option off and a 1 turns it on.
    /// </summary>
    [Theory]
    [InlineData(0, "", false, true)]
    [InlineData(1, "0", true, false)]
    [InlineData(null, null, true, true)]
    public void OpeningTheOptionsReappliesTheStoredOptionsToTheToggles(int? music, string? sound, bool musicOn, bool soundOn)
    {
        using var bed = new GameTestBed();
        var gc = bed.Controller;
        bed.Host.RunSeconds(1.2f); // the menu music is up
        if (music.HasValue) StoredSettings.SetInt("options_music", music.Value);
        if (!string.IsNullOrEmpty(sound)) StoredSettings.SetInt("options_sound", int.Parse(sound));
        int starts = bed.Audio.Calls.Count(c => c == "music menu");
        AudioManager.Instance.Found().ChangePlaylist("gameover"); // to see the menu playlist come back
        bed.Parts.Menu.ButtonClicked("showOptions");
        bed.Host.RunFrames(2);
        var toggles = bed.Parts.Menu.OptionsPanel.SceneObject.GetComponentsInChildren<VelkToggleButton>();
        Assert.Equal(musicOn, toggles.First(t => t.ActionCommand == "music").IsDown);
        Assert.Equal(soundOn, toggles.First(t => t.ActionCommand == "sound").IsDown);
        // The fallback 9 is neither 0 nor 1, so a setting that was not written back fails the
        // comparison.
        Assert.Equal(musicOn ? 1 : 0, StoredSettings.GetInt("options_music", 9)); // stored again by the toggle
        Assert.Equal(soundOn ? 1 : 0, StoredSettings.GetInt("options_sound", 9));
        // Gives the music volume time to arrive at its end value, 1 with music on and 0 with it
        // off.
        bed.Host.RunSeconds(1.1f);
        if (musicOn)
        {
            var audio = AudioManager.Instance.Found();
            Assert.Equal("menu", audio.CurrentPlaylist);
            Assert.Equal(1f, audio.MusicVolume, 3);
        }
        else Assert.Equal(0f, AudioManager.Instance.Found().MusicVolume, 3);
    }

    [Fact]
    public void TheVolumeSlidersSetTheMixAndAreStored()
    {
        using var bed = new GameTestBed();
        var menu = bed.Parts.Menu;
        menu.ButtonClicked("showOptions");
        bed.Host.RunFrames(2);
        var music = Assert.IsType<UiSlider>(menu.MusicVolumeSlider);
        var sound = Assert.IsType<UiSlider>(menu.SoundVolumeSlider);
        Assert.Equal(1f, music.Value);
        music.Value = 0.25f;
        sound.Value = 0.5f;
        var audio = AudioManager.Instance.Found();
        Assert.Equal(0.25f, audio.MusicLevel);
        // The output volume is the product of the slider's level and the manager's own music
        // volume: at a music volume of 1 the slider's 0.25 comes out as 0.25.
        Assert.Equal(0.25f * audio.MusicVolume, bed.Audio.MusicVolume, 4);
        Assert.Equal(0.25f, StoredSettings.GetFloat("options_musicVolume", 9f));
        // Cleared so that Single below finds the click and nothing played earlier.
        bed.Audio.Played.Clear();
        bed.Controller.PlaySound("click");
        Assert.Equal(0.5f * AudioManager.Instance.Found().GetGroup("click").Found().Volume, bed.Audio.Played.Single().Volume, 4);

        // Stored values come back on the next start and in the sliders.
        bed.Controller.ApplyStoredVolumes();
        // Moves only the slider's display, leaving mix and stored value at 0.25. Reopening the
        // page must therefore bring 0.25 back from the settings.
        music.SetValueWithoutNotify(1f);
        menu.ButtonClicked("menu");
        menu.ButtonClicked("showOptions");
        bed.Host.RunFrames(2);
        Assert.Equal(0.25f, music.Value);
        Assert.Equal(0.5f, sound.Value);
    }

    [Fact]
    public void StarChimesClimbTheResultScaleAfterTheArpeggio()
    {
        using var bed = new GameTestBed();
        var ui = bed.Parts.GameOver;
        Results(bed, 100, 10, 0, 0); // three stars
        Assert.True(bed.Host.RunUntil(() => ui.SequenceFinished, 60 * 20));
        // The last chime may sound after the sequence reports its end, so some more frames are run
        // before the sounds are counted.
        bed.Host.RunFrames(90);
        var result = bed.Audio.Played.Single(p => p.Group == "result");
        var stars = bed.Audio.Played.Where(p => p.Group == "star").ToList();
        Assert.Equal(3, stars.Count);
        Assert.True(stars[0].Time - result.Time >= 0.4f, "the first star waits for the arpeggio");
        int[] dMajor = { 2, 4, 6, 7, 9, 11, 1 }; // pitch classes of D major
        foreach (var star in stars)
        {
            // Turns a playback pitch into a note number: each doubling adds 12 semitones, so a
            // pitch of 2 lies one octave above StarMidi.
            double midi = SoundSynth.StarMidi + 12 * Math.Log2(star.Pitch);
            // The distance to the nearest semitone in hundredths: a note of 62.03 is 3 cents sharp
            // and passes, and 62 % 12 = 2 is in the scale.
            double cents = 100 * (midi - Math.Round(midi));
            Assert.InRange(cents, -5, 5);
            Assert.Contains((int)Math.Round(midi) % 12, dMajor);
        }
        Assert.True(stars[0].Pitch < stars[1].Pitch && stars[1].Pitch < stars[2].Pitch);
    }

    /// <summary>Puts a finished match with these scores into the controller and enters the results.</summary>
    private static void Results(GameTestBed bed, int p, int s, int t, int q)
    {
        var m = bed.Controller.SceneObject.AddComponent<MatchData>();
        m.Init(bed.Controller.GameData);
        (m.PrimaryScore, m.SecondaryScore, m.TertiaryScore, m.QuizScore) = (p, s, t, q);
        bed.Controller.MatchData = m;
        // Cleared just before the results begin, so the recorded sounds belong to the results
        // screen alone.
        bed.Audio.Played.Clear();
        bed.Controller.GameOver();
    }

    private static int Stars(GameOverUIController ui) => ui.ResultStars.FulfilledStars.Count(x => x.SceneObject.ActiveSelf);

    /// <summary>
    /// The cases follow p + 15 * s - 10 * t: 30 + 2 * 15 = 60, and 100 + 150 - 10 = 240. A
    /// threshold counts as reached when it is met exactly, as 60 gives one star and 250 gives
    /// three. Since q is 0 in each case, its weight is not exercised here.
    /// </summary>
    [Theory]
    // p, s, t, q -> overall shown, stars (thresholds 60, 150, 250), result sound
    [InlineData(0, 0, 0, 0, 0, 0, "resultNoScore")]
    [InlineData(0, 0, 1, 0, 0, 0, "resultNoScore")] // overall -10 shows 0
    [InlineData(59, 0, 0, 0, 59, 0, "result")]
    [InlineData(30, 2, 0, 0, 60, 1, "result")]
    [InlineData(100, 10, 0, 0, 250, 3, "result")]
    [InlineData(100, 10, 1, 0, 240, 2, "result")]
    public void TheResultsCountEachScoreWithItsSoundThenTheResultAndItsStars(int p, int s, int t, int q, int shown, int stars, string sound)
    {
        using var bed = new GameTestBed();
        var ui = bed.Parts.GameOver;
        Results(bed, p, s, t, q);
        Assert.False(ui.MenuButton.SceneObject.ActiveSelf);
        Assert.True(bed.Host.RunUntil(() => ui.SequenceFinished, 60 * 20));
        bed.Host.RunFrames(10);
        // The text component may sit on the counter itself or on a child, so the children are
        // searched when the counter has none.
        Assert.Equal(shown.ToString(), ui.ResultCounter.GetComponent<UiText>()?.Text ?? ui.ResultCounter.SceneObject.GetComponentInChildren<UiText>().Found().Text);
        Assert.Equal(shown.ToString(), ui.ShareResultsUI.Score.Text);
        Assert.Equal(stars, Stars(ui));
        Assert.True(ui.MenuButton.SceneObject.ActiveSelf);
        var played = bed.PlayedGroups().Where(g => g is "countpoints" or "result" or "resultNoScore").ToList();
        Assert.Equal(Enumerable.Repeat("countpoints", 4).Append(sound), played); // one per score counter, then the result sound
        Assert.Contains(bed.Controller.CalculateOverallScore().ToString(), ui.ShareText());
        // An unfilled placeholder must not be left in the text that is shared.
        Assert.DoesNotContain("#0#", ui.ShareText());
    }

    /// <summary>
    /// Hiding and showing the screen in mid-count must drop the first sequence; if it went on
    /// beside the new one, its sounds would be recorded twice.
    /// </summary>
    [Fact]
    public void ResultsShownAnewWhileCountingRunTheSequenceOnce()
    {
        using var bed = new GameTestBed();
        var ui = bed.Parts.GameOver;
        Results(bed, 3, 4, 0, 0);
        var second = ui.SecondaryScoreCounter;
        // Stops strictly between 0 and the target 4, so the screen is hidden while this counter is
        // really moving.
        Assert.True(bed.Host.RunUntil(() => second.CounterTargetValue == 4 && second.CurrentValue is > 0 and < 4, 60 * 10));
        ui.Hide();
        bed.Host.RunFrames(5);
        bed.Audio.Played.Clear();
        ui.Show();
        Assert.True(bed.Host.RunUntil(() => ui.SequenceFinished, 60 * 20));
        // The extra seconds give a leftover first sequence the chance to play its sounds, which
        // would then spoil the exact list below.
        bed.Host.RunSeconds(3f);
        var played = bed.PlayedGroups().Where(g => g is "countpoints" or "result" or "resultNoScore").ToList();
        Assert.Equal(Enumerable.Repeat("countpoints", 4).Append("result"), played);
    }

    [Fact]
    public void TheRecommendationIsSharedWithACardOfTheTitleScene()
    {
        using var bed = new GameTestBed();
        var menu = bed.Parts.Menu;
        menu.ButtonClicked("whatsapp");
        bed.Host.RunFrames(3);

        var picture = menu.ShareTexture;
        Assert.NotNull(picture);
        Assert.Equal(picture.Width, picture.Height);
        var folder = Path.Combine(bed.DataDir, "shared");
        var png = Assert.Single(Directory.GetFiles(folder, "*.png"));
        // The shared file must hold byte for byte what encoding the picture gives, which shows
        // that this very picture was handed over.
        Assert.Equal(picture.EncodePng(), File.ReadAllBytes(png));
        Assert.Contains(Log.Entries, e => e.Message.Contains("Sharing started"));
        // The card is there only for taking the picture and must be hidden again afterwards.
        Assert.False(menu.RecommendCard!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(500, 30, false)]
    [InlineData(500, 600, true)]
    [InlineData(-1, 40, true)] // nothing stored yet: this match's score is the best
    public void TheTopScorePanelShowsWhenTheResultReachesTheStoredBest(int stored, int primary, bool shown)
    {
        using var bed = new GameTestBed();
        var ui = bed.Parts.GameOver;
        var boards = LeaderboardManager.Singleton;
        Assert.NotNull(boards);
        // A negative value stands for an empty board, so nothing is written to it.
        if (stored >= 0) { boards.SetPlayerScore(boards.GetLeaderboardId(0).Found(), stored); bed.Host.RunFrames(5); }
        Results(bed, primary, 0, 0, 0);
        // The value stays null until the stored best has been compared, and the panel cannot be
        // judged before that.
        Assert.True(bed.Host.RunUntil(() => ui.BestScoreCompared.HasValue, 60 * 20));
        bed.Host.RunFrames(3);
        // This match's score takes part in the comparison: 500 stored against 30 gives 500 and no
        // panel, while 500 against 600 gives 600 and the panel.
        Assert.Equal(Math.Max(stored, primary), ui.BestScoreCompared);
        Assert.Equal(shown, ui.TopscorePanel.SceneObject.ActiveSelf);
        Assert.Equal(shown, bed.PlayedGroups().Contains("topscore"));
        if (shown) Assert.Equal(primary.ToString(), ui.TopscoreText.Text);
    }

    [Theory]
    [InlineData(1280, 720, 720)]
    [InlineData(720, 1280, 720)]
    public void TheSharedPictureIsTheCentredSquareOfTheShorterSide(int width, int height, int side)
    {
        using var bed = new GameTestBed(width: width, height: height);
        Results(bed, 42, 0, 0, 0);
        bed.Host.RunFrames(2);
        var picture = bed.Parts.GameOver.ShareResultsUI.GetScreenshot();
        Assert.NotNull(picture);
        Assert.Equal(side, picture.Width);
        Assert.Equal(side, picture.Height);
        // The camera that takes the picture must be switched off again once the picture is made.
        Assert.False(bed.Parts.GameOver.ShareResultsUI.ShareResultsCamera.SceneObject.ActiveSelf);
        Assert.StartsWith("Ich habe 42 Punkte erreicht", bed.Parts.GameOver.ShareText());
    }
}
