/*
 * Exercises a button from pointer input to its events, sounds and label colours, together with the
 * parameter table and the web link that can sit on the same object. The tests build a scene,
 * subscribe to the button's events afterwards and then either tap it or send single pointer steps
 * followed by a frame. Sounds are read from the bed's audio record, and delays and guards are
 * tested by running the clock to a moment before or after the limit. Static platform state that a
 * test replaces has to be put back by that test.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkButtonTests
{
    /// <summary>
    /// Four different values, so the label's colour alone tells which state the button is in.
    /// </summary>
    private static readonly Color Normal = new(1, 1, 1, 1), Highlighted = new(1, 1, 0, 1), Pressed = new(1, 0, 0, 1), Disabled = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Sets only the enter sound. The click sound stays unset, so the tests using this button can
    /// expect a single "enter" even after a full press and release.
    /// </summary>
    private static VelkButton ColouredButton(Transform parent)
    {
        var b = VelkTestBed.Button(parent, "Start", "start", Vector2.Zero);
        b.ChangeFontColors = true;
        b.NormalFontColor = Normal;
        b.HighlightedFontColor = Highlighted;
        b.PressedFontColor = Pressed;
        b.DisabledFontColor = Disabled;
        b.AudioGroupEnter = "enter";
        return b;
    }

    [Fact]
    public void AClickFiresBothEventsWithTheCommandBeforeTheClickSound()
    {
        using var bed = new VelkTestBed();
        VelkButton? button = null;
        bed.Build(root =>
        {
            button = VelkTestBed.Button(root, "Start", "start", Vector2.Zero);
            button.AudioGroupClick = "click";
        });
        var seen = new List<string>();
        Assert.NotNull(button);
        // Both handlers note how many sounds have been played so far. Zero inside the handlers and
        // one sound after the tap prove that the events come first.
        button.OnClicked.Add(c => seen.Add("clicked " + c + " sounds=" + bed.Audio.Played.Count));
        button.OnClickedExt.Add((c, b) => seen.Add("ext " + c + " " + (b == button) + " sounds=" + bed.Audio.Played.Count));

        bed.Tap(button);

        Assert.Equal(new[] { "clicked start sounds=0", "ext start True sounds=0" }, seen);
        var sound = Assert.Single(bed.Audio.Played);
        // The test sets nothing but the group, so volume 1 and pitch 1 are what a button plays
        // with by default.
        Assert.Equal(("click", 1f, 1f), (sound.Group, sound.Volume, sound.Pitch));
    }

    [Fact]
    public void ANonInteractableButtonPublishesNothingAndPlaysNoClickSound()
    {
        using var bed = new VelkTestBed();
        VelkButton? button = null;
        bed.Build(root =>
        {
            button = VelkTestBed.Button(root, "Start", "start", Vector2.Zero);
            button.AudioGroupClick = "click";
        });
        var seen = new List<string>();
        Assert.NotNull(button);
        // Click, down and up share one list, so a single emptiness check covers all three events.
        button.OnClicked.Add(seen.Add);
        button.OnDown.Add(seen.Add);
        button.OnUp.Add(seen.Add);
        button.IsEnabled = false;

        bed.Tap(button);

        Assert.Empty(seen);
        Assert.Empty(bed.Audio.Played);
    }

    [Fact]
    public void AButtonShownByCodeTakesAClickInTheVeryNextFrame()
    {
        using var bed = new VelkTestBed();
        VelkButton? button = null;
        bed.Build(root =>
        {
            button = VelkTestBed.Button(root, "Later", "later", Vector2.Zero);
            button.SceneObject.SetActive(false);
        });
        var seen = new List<string>();
        Assert.NotNull(button);
        button.OnClicked.Add(seen.Add);

        // No frame is run between activation and tap. A button that first needed a frame before
        // taking input would miss this click.
        button.SceneObject.SetActive(true);
        bed.Tap(button);

        Assert.Equal(new[] { "later" }, seen);
    }

    [Theory]
    [InlineData(false, true)]  // the events follow after the delay
    [InlineData(true, false)]  // deactivated before the delay passed: dropped
    public void ADelayedClickSoundsAtOnceAndFiresAfterTheDelay(bool deactivate, bool expectFired)
    {
        using var bed = new VelkTestBed();
        VelkButton? button = null;
        bed.Build(root =>
        {
            button = VelkTestBed.Button(root, "Start", "start", Vector2.Zero);
            button.AudioGroupClick = "click";
            // The checks lie on both sides of this limit: 0.4 s after the tap nothing may have
            // fired, and 0.2 s later, at about 0.6 s, the events are due.
            button.TriggerEventsDelay = 0.5f;
        });
        int clicked = 0, ext = 0;
        Assert.NotNull(button);
        button.OnClicked.Add(_ => clicked++);
        button.OnClickedExt.Add((_, _) => ext++);

        bed.Tap(button);
        // The sound does not wait for the delay: it is already recorded while both event counters
        // are still zero.
        Assert.Single(bed.Audio.Played);
        bed.Host.RunSeconds(0.4f);
        Assert.Equal(0, clicked);
        if (deactivate) button.SceneObject.SetActive(false);
        bed.Host.RunSeconds(0.2f);

        Assert.Equal(expectFired ? 1 : 0, clicked);
        Assert.Equal(expectFired ? 1 : 0, ext);
    }

    [Fact]
    public void PointerStepsColourTheLabelAndFireTheirEvents()
    {
        using var bed = new VelkTestBed();
        VelkButton button = null!;
        bed.Build(root => button = ColouredButton(root));
        var seen = new List<string>();
        Assert.NotNull(button);
        button.OnEnter.Add(c => seen.Add("enter " + c));
        button.OnDown.Add(c => seen.Add("down " + c));
        button.OnUp.Add(c => seen.Add("up " + c));
        button.OnExit.Add(c => seen.Add("exit " + c));
        var p = VelkTestBed.Center(button);
        Assert.Equal(Normal, button.Text.Found().Color);

        // A frame follows each pointer step so that its colour can be checked before the next step
        // changes it.
        bed.Host.PointerMove(p); bed.Host.RunFrame();
        Assert.Equal(Highlighted, button.Text.Found().Color);
        bed.Host.PointerDown(p); bed.Host.RunFrame();
        Assert.Equal(Pressed, button.Text.Found().Color);
        bed.Host.PointerUp(p); bed.Host.RunFrame();
        // The pointer is still over the button, yet release leads to the normal colour and not
        // back to the highlighted one.
        Assert.Equal(Normal, button.Text.Found().Color);
        // A point well away from the centred button, so this move triggers the exit event.
        bed.Host.PointerMove(new Vector2(5, 5)); bed.Host.RunFrame();

        Assert.Equal(new[] { "enter start", "down start", "up start", "exit start" }, seen);
        Assert.Equal(new[] { "enter" }, bed.PlayedGroups());
    }

    [Fact]
    public void ADisabledButtonSoundsOnEnterButStaysSilentAndKeepsTrackOfThePress()
    {
        using var bed = new VelkTestBed();
        VelkButton button = null!;
        bed.Build(root => button = ColouredButton(root));
        var seen = new List<string>();
        Assert.NotNull(button);
        button.OnEnter.Add(seen.Add);
        button.OnDown.Add(seen.Add);

        button.IsEnabled = false;
        Assert.Equal(Normal, button.Text.Found().Color); // IsEnabled alone leaves the colour
        var p = VelkTestBed.Center(button);
        // Enter and press fall into the same frame. The enter sound plays although the button is
        // disabled, while neither event is published and the colour stays.
        bed.Host.PointerMove(p); bed.Host.PointerDown(p); bed.Host.RunFrame();
        Assert.Empty(seen);
        Assert.Equal(Normal, button.Text.Found().Color);
        Assert.Equal(new[] { "enter" }, bed.PlayedGroups());

        // Still pressed from before: re-entering an enabled button shows the pressed colour.
        bed.Host.PointerMove(new Vector2(5, 5)); bed.Host.RunFrame();
        button.IsEnabled = true;
        bed.Host.PointerMove(p); bed.Host.RunFrame();
        Assert.Equal(Pressed, button.Text.Found().Color);
        // The one entry comes from OnEnter on re-entry. The press made while disabled is not
        // delivered later through OnDown.
        Assert.Equal(new[] { "start" }, seen);

        // Unlike setting IsEnabled, SetEnabled also recolours the label at once, without a frame.
        // Enabling again gives the normal colour even though the press was never released.
        button.SetEnabled(false);
        Assert.Equal(Disabled, button.Text.Found().Color);
        Assert.False(button.IsEnabled);
        button.SetEnabled(true);
        Assert.Equal(Normal, button.Text.Found().Color);
    }

    [Fact]
    public void SetTextWritesTheLabelAndIsHarmlessWithoutOne()
    {
        using var bed = new VelkTestBed();
        VelkButton labelled = null!, bare = null!;
        bed.Build(root =>
        {
            labelled = VelkTestBed.Button(root, "A", "a", Vector2.Zero);
            // A null caption gives a button without a label, which is why its Text is null further
            // down.
            var ui = UiFactory.CreateButton(root, "Bare", null, UiAnchors.Center, new Vector2(0, 300), new Vector2(100, 100));
            bare = ui.SceneObject.AddComponent<VelkButton>();
            // With colour changes switched on, SetEnabled has a reason to touch the missing label,
            // so the call below covers that path too.
            bare.ChangeFontColors = true;
        });
        labelled.SetText("Los geht's");
        bare.SetText("x");
        bare.SetEnabled(false);

        Assert.Equal("Los geht's", labelled.Text.Found().Text);
        Assert.Null(bare.Text);
        Assert.False(bare.IsEnabled);
    }

    /// <summary>
    /// A miss yields 0, 0 and an empty string, not an exception. In the "twice" row the float is 0
    /// for another reason: the entry is found, but its float was never set.
    /// </summary>
    [Theory]
    [InlineData("level", 3, 1.5f, "drei")]
    [InlineData("Level", 0, 0f, "")]     // names are case-sensitive
    [InlineData("missing", 0, 0f, "")]
    [InlineData("twice", 1, 0f, "first")] // the first match wins
    public void ParametersAreLookedUpByExactName(string name, int expectedInt, float expectedFloat, string expectedString)
    {
        using var bed = new VelkTestBed();
        VelkButtonParameters parameters = null!;
        bed.Build(root =>
        {
            var b = VelkTestBed.Button(root, "A", "a", Vector2.Zero);
            parameters = b.SceneObject.AddComponent<VelkButtonParameters>();
            // Order matters here: "twice" occurs with the values 1 and 2, and the lookup has to
            // return the 1 that stands first.
            parameters.Parameters = new[]
            {
                new VelkButtonParameters.Parameter { Name = "level", IntValue = 3, Floatvalue = 1.5f, StringValue = "drei", ComponentValue = b },
                new VelkButtonParameters.Parameter { Name = "twice", IntValue = 1, StringValue = "first" },
                new VelkButtonParameters.Parameter { Name = "twice", IntValue = 2, StringValue = "second" },
            };
        });

        Assert.NotNull(parameters);
        Assert.Equal(expectedInt, parameters.GetInt(name));
        Assert.Equal(expectedFloat, parameters.GetFloat(name));
        Assert.Equal(expectedString, parameters.GetString(name));
        // The link works both ways: the parameters know the button on their object, and that
        // button leads back to the same parameters.
        Assert.Same(parameters, parameters.Button.Found().Parameters);
        Assert.Same(parameters.Button, parameters.GetComponent<VelkButton>("level"));
        // The entry exists but holds a button, so asking for another component type gives null
        // instead of a failed cast.
        Assert.Null(parameters.GetComponent<UiText>("level"));
    }

    [Fact]
    public void AWeblinkOpensItsAddressOnEveryClick()
    {
        using var bed = new VelkTestBed();
        var opened = new List<string>();
        // The opener is static and outlives this test, so the old one is kept and restored in the
        // finally block, even when an assertion fails.
        var previous = Application.UrlOpener;
        // Records the address instead of opening it.
        Application.UrlOpener = opened.Add;
        try
        {
            VelkButton? button = null;
            bed.Build(root =>
            {
                button = VelkTestBed.Button(root, "Info", "ignored", Vector2.Zero);
                // The link has its own address and does not depend on the button's command, hence
                // the command "ignored".
                button.SceneObject.AddComponent<VelkButtonWeblink>().Weblink = "https://example.org/meer";
            });
            Assert.NotNull(button);
            bed.Tap(button);
            bed.Tap(button);
            Assert.Equal(new[] { "https://example.org/meer", "https://example.org/meer" }, opened);
        }
        finally
        {
            Application.UrlOpener = previous;
        }
    }

    /// <summary>
    /// The guard lasts 0.4 s from the moment the button is shown. The rows lie clearly inside or
    /// outside it; the exact limit is not tested.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)] // the rest of the double click that brought the button up
    [InlineData(0.3f, false)]
    [InlineData(0.5f, true)]  // a deliberate press
    public void AButtonWithAnActivationGuardIgnoresPressesRightAfterItAppears(float after, bool clicks)
    {
        using var bed = new VelkTestBed();
        VelkButton button = null!;
        bed.Build(root =>
        {
            button = VelkTestBed.Button(root, "Quit", "quit", Vector2.Zero);
            button.ActivationGuard = 0.4f;
        });
        // Lets the guard of the first appearance run out, so that only showing the button again
        // can explain an ignored press.
        bed.Host.RunSeconds(1f);
        var seen = new List<string>();
        button.OnClicked.Add(seen.Add);

        // Hidden and shown again (a panel switch), then pressed.
        button.SceneObject.SetActive(false);
        // Keeps the button hidden for a whole frame before it is shown again.
        bed.Host.RunFrame();
        button.SceneObject.SetActive(true);
        bed.Host.RunSeconds(after);
        bed.Tap(button);

        Assert.Equal(clicks ? new[] { "quit" } : Array.Empty<string>(), seen);
    }

    [Fact]
    public void APressThatBeganInTheGuardDoesNotClickWhenReleasedAfterIt()
    {
        using var bed = new VelkTestBed();
        VelkButton button = null!;
        bed.Build(root =>
        {
            button = VelkTestBed.Button(root, "Quit", "quit", Vector2.Zero);
            button.ActivationGuard = 0.4f;
        });
        var seen = new List<string>();
        button.OnClicked.Add(seen.Add);
        // The press starts about 0.1 s after the build, inside the guard, and is held for 0.5 s,
        // so the release comes at about 0.6 s. What counts is when the press began, not when it
        // ended.
        bed.Host.RunSeconds(0.1f);
        var centre = VelkTestBed.Center(button);
        bed.Host.PointerMove(centre);
        bed.Host.PointerDown(centre);
        bed.Host.RunSeconds(0.5f);
        bed.Host.PointerUp(centre);
        bed.Host.RunFrame();
        Assert.Empty(seen);

        bed.Tap(button); // the next press counts
        Assert.Equal(new[] { "quit" }, seen);
    }
}
