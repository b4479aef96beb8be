/*
 * Checks a single toggle made of two buttons lying on top of each other, one for the up state and
 * one for the down state: user clicks, toggling by code, start state, missing buttons, linked
 * labels and enabling. Settings that must be in place at the start are made inside the Build
 * callback, because Build runs the first frame before it returns. Record then subscribes to the
 * toggle's events and hands back a list that keeps filling, so tests can compare both the content
 * and the order of what was fired.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkToggleButtonTests
{
    /// <summary>
    /// Called after Build, so events from the start are not in the list. The last word of an "ext"
    /// entry is True when the event passes this very toggle as its sender.
    /// </summary>
    private static List<string> Record(VelkToggleButton t)
    {
        var seen = new List<string>();
        t.OnClicked.Add((c, d) => seen.Add("clicked " + c + " " + d));
        t.OnClickedExt.Add((c, d, b) => seen.Add("ext " + c + " " + d + " " + (b == t)));
        t.OnToggled.Add((c, d) => seen.Add("toggled " + c + " " + d));
        t.ToggledEvent.Add(d => seen.Add("event " + d));
        return seen;
    }

    [Fact]
    public void AUserClickSwapsTheButtonsAndFiresEveryEventInOrder()
    {
        using var bed = new VelkTestBed();
        VelkToggleButton toggle = null!;
        bed.Build(root => toggle = VelkTestBed.Toggle(root, "music", Vector2.Zero));
        Assert.NotNull(toggle);
        var seen = Record(toggle);

        // The down button is inactive, so the tap lands on the up button. The click swaps them,
        // and the next tap at the same point reaches the down button.
        bed.Tap(toggle.ButtonUp.Found());
        Assert.True(toggle.IsDown);
        Assert.False(toggle.ButtonUp.Found().SceneObject.ActiveSelf);
        Assert.True(Log.Contains(LogLevel.Info, "Button up clicked"));

        bed.Tap(toggle.ButtonDown.Found());
        Assert.False(toggle.IsDown);
        Assert.True(Log.Contains(LogLevel.Info, "Button down clicked"));

        // The flag is the new state, not the old one, and both click events come before both
        // toggled events.
        Assert.Equal(new[]
        {
            "clicked music True", "ext music True True", "toggled music True", "event True",
            "clicked music False", "ext music False True", "toggled music False", "event False",
        }, seen);
    }

    /// <summary>
    /// Toggling by code raises OnToggled and ToggledEvent but no click event. With fireEvents false
    /// both stay silent, while the state and the visible button still change, as the third row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "toggled music True|event True")]
    [InlineData(true, true, true, "toggled music True|event True")]   // fires without a change too
    [InlineData(false, true, false, "")]
    [InlineData(true, false, true, "toggled music False|event False")]
    public void ProgrammaticTogglesFireOnlyOnToggled(bool startDown, bool down, bool fireEvents, string expected)
    {
        using var bed = new VelkTestBed();
        VelkToggleButton toggle = null!;
        bed.Build(root =>
        {
            toggle = VelkTestBed.Toggle(root, "music", Vector2.Zero);
            toggle.StartAction = startDown ? VelkToggleButton.StartActionEnum.SetDown : VelkToggleButton.StartActionEnum.SetUp;
        });
        Assert.NotNull(toggle);
        var seen = Record(toggle);

        toggle.Toggle(down, fireEvents);

        Assert.Equal(down, toggle.IsDown);
        Assert.Equal(!down, toggle.ButtonUp.Found().SceneObject.ActiveSelf);
        Assert.Equal(expected, string.Join("|", seen));
    }

    /// <summary>
    /// Nothing keeps the buttons as placed, even with both or neither active. IsDown then follows
    /// the down button: both active counts as down, neither as up. SetDown and SetUp leave exactly
    /// one button active, whatever was placed.
    /// </summary>
    [Theory]
    [InlineData(VelkToggleButton.StartActionEnum.Nothing, true, true, true, true)]   // both active as placed
    [InlineData(VelkToggleButton.StartActionEnum.Nothing, false, false, false, false)]
    [InlineData(VelkToggleButton.StartActionEnum.SetDown, true, false, false, true)]
    [InlineData(VelkToggleButton.StartActionEnum.SetUp, false, true, true, false)]
    public void StartActionForcesOrKeepsThePlacedState(VelkToggleButton.StartActionEnum action, bool upPlaced, bool downPlaced, bool upActive, bool downActive)
    {
        using var bed = new VelkTestBed();
        VelkToggleButton toggle = null!;
        bed.Build(root =>
        {
            toggle = VelkTestBed.Toggle(root, "music", Vector2.Zero);
            toggle.StartAction = action;
            toggle.ButtonUp.Found().SceneObject.SetActive(upPlaced);
            toggle.ButtonDown.Found().SceneObject.SetActive(downPlaced);
        });
        int fired = 0;
        Assert.NotNull(toggle);
        toggle.OnToggled.Add((_, _) => fired++);
        // One more frame shows that the state reached at the start holds and that no toggled event
        // trails behind it.
        bed.Host.RunFrame();

        Assert.Equal((upActive, downActive), (toggle.ButtonUp.Found().SceneObject.ActiveSelf, toggle.ButtonDown.Found().SceneObject.ActiveSelf));
        Assert.Equal(downActive, toggle.IsDown);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void AToggleWithoutButtonsLogsAndStaysInert()
    {
        using var bed = new VelkTestBed();
        VelkToggleButton? toggle = null;
        // A bare rectangle with the component added and neither button assigned.
        bed.Build(root => toggle = UiFactory.CreateRect(root, "Broken", UiAnchors.Center, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<VelkToggleButton>());

        // The error is logged by the time Build returns and ends with the scene object's name,
        // which tells which toggle lacks its buttons.
        Assert.True(Log.Contains(LogLevel.Error, "VelkToggleButton: Buttons not set: Broken"));
        Assert.NotNull(toggle);
        // Must not throw without buttons. The state does not flip either, so IsDown stays false
        // after a call that would otherwise set it.
        toggle.Toggle();
        Assert.False(toggle.IsDown);
        Assert.False(toggle.IsEnabled);
    }

    [Fact]
    public void LinkedLabelsFollowTheUpLabelAndEnablingCoversBothButtons()
    {
        using var bed = new VelkTestBed();
        VelkToggleButton toggle = null!;
        bed.Build(root =>
        {
            toggle = VelkTestBed.Toggle(root, "music", Vector2.Zero);
            toggle.LinkLabels = true;
        });
        Assert.NotNull(toggle);
        // The toggle is up, so the down button is inactive at this point; its label has to follow
        // all the same, or it would show old text after the next click.
        toggle.ButtonUp.Found().SetText("Musik");
        bed.Host.RunFrame();
        Assert.Equal("Musik", toggle.ButtonDown.Found().Text.Found().Text);

        toggle.IsEnabled = false;
        Assert.False(toggle.ButtonUp.Found().IsEnabled || toggle.ButtonDown.Found().IsEnabled);
        toggle.ButtonDown.Found().ChangeFontColors = true;
        toggle.ButtonDown.Found().DisabledFontColor = Color.Red;
        // The toggle is disabled already, but the font settings were changed after that. The call
        // must apply the disabled colour again instead of returning early because the state is the
        // same.
        toggle.SetEnabled(false);
        Assert.Equal(Color.Red, toggle.ButtonDown.Found().Text.Found().Color);
        toggle.SetEnabled(true);
        Assert.True(toggle.IsEnabled);
    }
}
