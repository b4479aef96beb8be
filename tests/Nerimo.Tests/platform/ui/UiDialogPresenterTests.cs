/*
 * Checks a presenter that shows one dialog at a time over everything else and queues the rest.
 * Make supplies a headless host and a presenter; a test then asks for dialogs, runs frames by hand
 * and answers through a key, a tap, UiSystem.Click or Press. The actions passed in write to a list
 * or a counter, which shows what ran, in which order and how often. Frames matter: keys and taps
 * are handled when a frame runs, and Settle waits until the card has stopped moving before
 * positions are read.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Ui;

public class UiDialogPresenterTests
{
    /// <summary>
    /// Words are separated by single spaces, also where the two literals join. The layout test
    /// relies on that when it puts the wrapped lines together again.
    /// </summary>
    private const string LongGermanMessage =
        "Damit wir dein Foto vom Meeresgrund speichern können, brauchen wir die Erlaubnis, auf den Speicher zuzugreifen. " +
        "Ohne diese Erlaubnis lässt sich das Bild leider nicht teilen. Möchtest du den Zugriff jetzt erlauben? Größe, Übersicht, Straße.";

    /// <summary>
    /// The host is built and has run a frame before the presenter is made, as the presenter is
    /// handed no engine. The caller owns the host and disposes it, which each test does with a
    /// using declaration.
    /// </summary>
    private static (HeadlessHost Host, UiDialogPresenter Dialogs) Make(int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(width: width, height: height);
        host.RunFrame();
        return (host, new UiDialogPresenter());
    }

    /// <summary>Runs past the pop-in so buttons sit at their final places.</summary>
    private static void Settle(HeadlessHost host) => host.RunFrames(20);

    /// <summary>
    /// In screen pixels, the unit that Tap and HitTest take. The cast needs an object with a
    /// RectTransform.
    /// </summary>
    private static Vector2 ScreenCentre(SceneObject obj) => ((RectTransform)obj.Transform).ScreenRect.Center;

    [Theory]
    [InlineData("Ja", false)]
    [InlineData("Nein", false)]
    [InlineData("Ja", true)]
    [InlineData("Nein", true)]
    public void AConfirmAnsweredByClickRunsOnlyThatButtonsActionOnce(string label, bool tapAtScreenPoint)
    {
        var (host, dialogs) = Make();
        using var _ = host;
        var calls = new List<string>();
        // Each action records its own label, so the list tells which button was answered and
        // whether it ran twice.
        dialogs.ShowConfirm("Speichern?", "Soll das Foto gespeichert werden?", "Ja", () => calls.Add("Ja"), "Nein", () => calls.Add("Nein"));
        Settle(host);
        Assert.True(dialogs.IsShowing);
        Assert.Equal(new[] { "Ja", "Nein" }, dialogs.ButtonLabels);

        var button = dialogs.FindButton(label).Found();
        // Read while the button exists, because the same point is tapped again after the dialog
        // has closed.
        var centre = ScreenCentre(button);
        // The two ways differ in what they go through: the tap starts from a screen point and has
        // to find the button, while Click is given the button and reports whether it could be
        // pressed.
        if (tapAtScreenPoint) host.Tap(centre);
        else Assert.True(UiSystem.Click(button));
        host.RunFrame();

        Assert.Equal(new[] { label }, calls);
        Assert.False(dialogs.IsShowing);
        Assert.Null(dialogs.Overlay);
        Assert.Empty(dialogs.ButtonLabels);

        // The old button's place answers nothing any more, and the overlay is gone from the scene.
        host.Tap(centre);
        host.RunFrames(2);
        Assert.Equal(new[] { label }, calls);
        Assert.Null(UiSystem.HitTest(centre));
    }

    /// <summary>
    /// Enter presses the positive button and Escape the negative one. With a single button both
    /// keys lead to it, so a message can be dismissed either way.
    /// </summary>
    [Theory]
    // two buttons?, key, expected action
    [InlineData(true, KeyCode.Enter, "positive")]
    [InlineData(true, KeyCode.Escape, "negative")]
    [InlineData(false, KeyCode.Enter, "only")]
    [InlineData(false, KeyCode.Escape, "only")]
    public void KeysPressTheDefaultAndTheCancelButton(bool confirm, KeyCode key, string expected)
    {
        var (host, dialogs) = Make();
        using var _ = host;
        var calls = new List<string>();
        if (confirm) dialogs.ShowConfirm("Beenden?", "Das Spiel beenden?", "Beenden", () => calls.Add("positive"), "Weiterspielen", () => calls.Add("negative"));
        else dialogs.ShowMessage("Hinweis", "Keine Verbindung.", "OK", () => calls.Add("only"));
        // The dialog must have been up for a frame first, since input from the frame in which it
        // appears does not count.
        host.RunFrame();

        host.PressKey(key);
        host.RunFrame();
        // By now the dialog is closed. The second press must find nothing to answer, or the list
        // would hold two entries.
        host.PressKey(key);
        host.RunFrames(2);

        Assert.Equal(new[] { expected }, calls);
        Assert.False(dialogs.IsShowing);
    }

    [Fact]
    public void InputOfTheFrameInWhichADialogAppearsDoesNotAnswerIt()
    {
        var (host, dialogs) = Make();
        using var _ = host;
        int answered = 0;
        // A network answer opens the dialog early in the frame; the Enter of that frame was not aimed at it.
        host.Engine.MainThread.Post(() => dialogs.ShowMessage("Server", "Neue Bestenliste.", "OK", () => answered++));
        // Pressed before the frame runs, so the key belongs to the same frame as the posted
        // request. If it had answered the dialog, IsShowing would be false after that frame; the
        // second Enter brings the count to 1.
        host.PressKey(KeyCode.Enter);
        host.RunFrame();
        Assert.True(dialogs.IsShowing);
        host.PressKey(KeyCode.Enter);
        host.RunFrame();
        Assert.Equal(1, answered);
    }

    [Fact]
    public void DialogsQueueAndEachActionRunsAfterItsDialogClosed()
    {
        var (host, dialogs) = Make();
        using var _ = host;
        var order = new List<string>();
        SceneObject? firstOverlay = null;
        dialogs.ShowMessage("Erster", "Eins", "Weiter", () =>
        {
            // Closed before the action: no longer shown, no longer drawn, and a new dialog queues behind the waiting ones.
            order.Add("Erster:" + dialogs.IsShowing + ":" + firstOverlay.Found().ActiveInHierarchy);
            dialogs.ShowMessage("Vierter", "Vier", "Fertig", () => order.Add("Vierter"));
        });
        // The overlay exists once ShowMessage has returned. The action above reads the variable
        // when it runs, and by then it is set.
        firstOverlay = dialogs.Overlay;
        dialogs.ShowConfirm("Zweiter", "Zwei", "Ja", () => order.Add("Zweiter:Ja"), "Nein", () => order.Add("Zweiter:Nein"));
        dialogs.ShowMessage("Dritter", "Drei", "OK", () => order.Add("Dritter"));

        Assert.Equal("Erster", dialogs.Title);
        // The dialog on screen is not counted, so three requests leave two waiting.
        Assert.Equal(2, dialogs.QueuedCount);
        Settle(host);

        // One Enter answers one dialog, even though the next one appears in the same frame.
        host.PressKey(KeyCode.Enter);
        host.RunFrame();
        Assert.Equal("Zweiter", dialogs.Title);
        // The answered dialog's canvas is already gone when the next one is up, so two overlays
        // are not stacked.
        Assert.Single(OverlayCanvases());

        Settle(host);
        Assert.True(UiSystem.Click(dialogs.FindButton("Nein")));
        host.RunFrame();
        Assert.Equal("Dritter", dialogs.Title);
        // Press answers at once: the following title is there without a frame in between. A label
        // that the current dialog lacks gives false and leaves the dialog open, so Escape can
        // still answer it below.
        Assert.True(dialogs.Press("OK"));
        Assert.Equal("Vierter", dialogs.Title);
        Assert.False(dialogs.Press("Gibt es nicht"));
        host.PressKey(KeyCode.Escape);
        host.RunFrame();

        // The first entry shows that IsShowing was false inside the action although two dialogs
        // were waiting. The fourth dialog was asked for during the first one's action and still
        // comes after the second and third.
        Assert.Equal(new[] { "Erster:False:False", "Zweiter:Nein", "Dritter", "Vierter" }, order);
        Assert.False(dialogs.IsShowing);
        Assert.Equal(0, dialogs.QueuedCount);
        host.RunFrame();
        Assert.Empty(OverlayCanvases());
    }

    /// <summary>
    /// Recognises overlays by their sort order alone, so a test canvas must not use the presenter's
    /// order or it would be counted too.
    /// </summary>
    private static List<Canvas> OverlayCanvases()
    {
        var result = new List<Canvas>();
        foreach (var c in Engine.FindObjectsOfType<Canvas>())
            if (c.SortOrder == UiDialogPresenter.SortOrder) result.Add(c);
        return result;
    }

    [Fact]
    public void TheDimmedScreenKeepsClicksFromEverythingBelowIncludingAFadeCover()
    {
        var (host, dialogs) = Make();
        using var _ = host;
        int gameClicks = 0, coverClicks = 0;
        UiButton? game = null;
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas("Game", 0);
            // In the corner, outside the dialog's card: only the dimming covers it.
            game = UiFactory.CreateButton(canvas.Transform, "Start", "Start", UiAnchors.TopLeft, new Vector2(40, -40), new Vector2(300, 120), () => gameClicks++);
        });
        host.RunFrame();
        Assert.NotNull(game);
        var corner = ScreenCentre(game.SceneObject);

        dialogs.ShowMessage("Achtung", "Bitte zuerst lesen.", "Verstanden", null);
        Settle(host);
        // The block is checked twice: with a real tap at the button's place, and below with a
        // direct Click, which has to return false for a button that is covered.
        host.Tap(corner);
        host.RunFrame();
        Assert.Equal(0, gameClicks);
        Assert.True(dialogs.IsShowing);
        Assert.NotNull(UiSystem.HitTest(corner));
        Assert.NotEqual(game.SceneObject, UiSystem.HitTest(corner));
        Assert.False(UiSystem.Click(game.SceneObject));
        host.RunFrame();
        Assert.Equal(0, gameClicks);

        // A full-screen cover with a very high order is still below the dialog.
        var cover = UiFactory.CreateCanvas("FadeCover", 10000);
        var coverImage = UiFactory.CreatePanel(cover.Transform, "Cover", Color.Black);
        // The button makes the cover able to take clicks, so one that landed on it instead of the
        // dialog would be counted.
        coverImage.SceneObject.AddComponent<UiButton>().OnClick += () => coverClicks++;
        host.RunFrame();
        Assert.True(UiSystem.Click(dialogs.FindButton("Verstanden")));
        host.RunFrame();
        Assert.Equal(0, coverClicks);
        Assert.False(dialogs.IsShowing);

        // Once the dialog is gone the same point reaches what is there.
        Engine.Destroy(cover.SceneObject);
        host.RunFrame();
        host.Tap(corner);
        host.RunFrame();
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheNextDialogStillShows()
    {
        var (host, dialogs) = Make();
        using var _ = host;
        bool second = false;
        // The exception must stay inside the presenter: RunFrame returns normally, the text is
        // found in the error log, and the queue moves on to the second dialog.
        dialogs.ShowMessage("Fehler", "Gleich knallt es.", "OK", () => throw new InvalidOperationException("kaputt"));
        dialogs.ShowMessage("Danach", "Weiter geht's.", "OK", () => second = true);
        host.RunFrame();

        host.PressKey(KeyCode.Enter);
        host.RunFrame();
        Assert.True(Log.Contains(LogLevel.Error, "kaputt"));
        Assert.Equal("Danach", dialogs.Title);
        Settle(host);
        Assert.True(UiSystem.Click(dialogs.FindButton("OK")));
        host.RunFrame();
        Assert.True(second);
    }

    [Fact]
    public void ADialogAskedDuringASceneBuildOrFromAnotherThreadAppearsInTheNextFrame()
    {
        var (host, dialogs) = Make();
        using var _ = host;
        host.Engine.LoadScene(() => dialogs.ShowMessage("Beim Laden", "Szene wird gebaut.", "OK", null));
        Assert.True(dialogs.IsShowing);
        // IsShowing is true straight after the build, but the button is looked up after frames
        // have run.
        host.RunFrames(2);
        Assert.NotNull(dialogs.FindButton("OK"));
        Assert.True(dialogs.Press("OK"));

        var worker = new Thread(() => dialogs.ShowConfirm("Netz", "Antwort vom Server.", "Ja", null, "Nein", null));
        worker.Start();
        // Joining makes sure the request has been made before the check. IsShowing is still false
        // then, which shows that a request from another thread waits for the next frame.
        worker.Join();
        Assert.False(dialogs.IsShowing);
        host.RunFrame();
        Assert.Equal("Netz", dialogs.Title);
        Assert.NotNull(dialogs.FindButton("Nein"));
    }

    [Fact]
    public void APresenterMadeOnALoadingWorkerShowsDialogsOnTheFrameThreadOnceAttached()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        using var _ = host;
        host.RunFrame();
        UiDialogPresenter? dialogs = null;
        // The constructor runs on a thread that is not the one running frames. Attach then ties
        // the presenter to the engine from the test's thread, before the first dialog is asked
        // for.
        var loader = new Thread(() => dialogs = new UiDialogPresenter());
        loader.Start();
        loader.Join();

        dialogs!.Attach(host.Engine);
        dialogs.ShowMessage("Nur lesen", "Dieses Spiel speichert nichts.", "OK", null);
        Assert.True(dialogs.IsShowing);
        host.RunFrames(2);
        Assert.True(dialogs.Press("OK"));

        // Asked for in a frame, with nothing shown before: at once, as on a presenter made here.
        dialogs.ShowConfirm("Beenden?", "Wirklich aufhören?", "Ja", null, "Nein", null);
        Assert.Equal("Beenden?", dialogs.Title);
    }

    [Fact]
    public void AnOverlayDestroyedWithTheSceneComesBack()
    {
        var (host, dialogs) = Make();
        using var _ = host;
        dialogs.ShowMessage("Bleib", "Ich komme wieder.", "OK", null);
        host.RunFrame();
        // This destroys the drawn objects, not the request: the dialog is still unanswered. After
        // a few frames there is a new overlay whose button works like the first.
        Engine.Destroy(dialogs.Overlay);
        host.RunFrames(3);
        Assert.NotNull(dialogs.Overlay);
        Assert.True(UiSystem.Click(dialogs.FindButton("OK")));
        host.RunFrame();
        Assert.False(dialogs.IsShowing);
    }

    /// <summary>
    /// Landscape, portrait and 4:3, so that the card is tried with different widths for the text to
    /// wrap in.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void LongGermanTextsFitTheCardWithoutOverlaps(int width, int height)
    {
        var (host, dialogs) = Make(width, height);
        using var _ = host;
        dialogs.ShowConfirm("Zugriff auf den Gerätespeicher erlauben?", LongGermanMessage, "Erlauben", null, "Später vielleicht", null);
        Settle(host);

        var view = dialogs.View;
        Assert.NotNull(view);
        var card = view.Card.ScreenRect;
        var screen = new Rect(0, 0, width, height);
        Assert.True(Inside(card, screen), "card " + card + " leaves the screen");
        var title = view.TitleText.Found().RectTransform.ScreenRect;
        var message = view.MessageText.Found().RectTransform.ScreenRect;
        Assert.True(Inside(title, card) && Inside(message, card), "texts leave the card");
        // With y pointing up, the title's lower edge must not be below the message's upper edge.
        Assert.True(title.YMin >= message.YMax, "title and message overlap");

        // Every line of the message is shown in full: no line cut off at the bottom, none wider than its box.
        var messageText = view.MessageText.Found();
        var lines = messageText.Lines;
        Assert.True(lines.Count > 1);
        // The line count times the line height must fit the box's height; the half unit allows for
        // rounding.
        Assert.True(lines.Count * messageText.LineHeight <= messageText.RectTransform.Size.Y + 0.5f);
        foreach (var line in lines)
        {
            Assert.False(line.Ellipsis);
            Assert.True(line.Width <= messageText.RectTransform.Size.X + 0.5f);
        }
        string shown = "";
        // A wrapped line leaves out the space at which it was broken, so one is put back after
        // each line and the last is trimmed. Equality with the full message then shows that no
        // word was lost or repeated.
        foreach (var line in lines) shown += LongGermanMessage.Substring(line.Start, line.Length) + " ";
        Assert.Equal(LongGermanMessage, shown.TrimEnd());

        for (int i = 0; i < view.Buttons.Length; i++)
        {
            var b = (RectTransform)view.Buttons[i].Transform;
            var rect = b.ScreenRect;
            Assert.True(Inside(rect, card), "button " + i + " leaves the card");
            Assert.True(rect.YMax <= message.YMin, "button " + i + " overlaps the message");
            var label = b.SceneObject.GetComponentInChildren<UiText>();
            Assert.NotNull(label);
            foreach (var line in label.Lines) Assert.True(line.Width <= label.RectTransform.Size.X + 0.5f, "label too wide: " + label.Text);
        }
        // Index 0 is the positive button and index 1 the negative one. The left edge of the first
        // must be at or beyond the right edge of the second.
        Assert.False(((RectTransform)view.Buttons[0].Transform).ScreenRect.XMin < ((RectTransform)view.Buttons[1].Transform).ScreenRect.XMax,
            "the positive button belongs right of the negative one, without overlap");
    }

    /// <summary>
    /// Touching edges count as inside, and each side may stick out by half a pixel, which absorbs
    /// rounding from the canvas scale.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
