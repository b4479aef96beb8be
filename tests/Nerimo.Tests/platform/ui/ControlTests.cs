/*
 * Drives the input field, slider, toggle and text label through a headless host and checks the
 * state and events a user of these controls would see. Each test builds its control inside
 * LoadScene. Where clicks, taps or keys are involved, a frame runs first to set up the scene and
 * another follows the input before the result is checked. The slider value and the text layout are
 * read without running a frame.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Ui;

public class ControlTests
{
    [Fact]
    public void InputFieldTypesAtTheCaretAndSubmitsOnEnter()
    {
        using var host = new HeadlessHost(width: 1920, height: 1080);
        UiInputField field = null!;
        var submitted = new List<string>();
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            field = UiFactory.CreateInputField(canvas.Transform, "Name", "Dein Name", UiAnchors.Center, Vector2.Zero, new Vector2(600, 100));
            field.CharacterLimit = 10;
            field.OnSubmit += submitted.Add;
        });
        host.RunFrame();

        // The field has no focus yet, so this text must be dropped and the placeholder must stay
        // visible.
        host.Type("ignored");
        host.RunFrame();
        Assert.NotNull(field);
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder.Found().Enabled);

        UiSystem.Click(field.SceneObject);
        host.RunFrame();
        Assert.True(field.IsFocused);
        host.Type("Jürgen");
        host.RunFrame();
        // Removes the "n", leaving "Jürge", and Home then puts the caret in front of it.
        host.PressKey(KeyCode.Backspace);
        host.RunFrame();
        host.PressKey(KeyCode.Home);
        host.RunFrame();
        // Five of the ten allowed characters are taken, so only "Herr " fits and "Xyz" is cut off.
        // Text already in the field is not pushed out.
        host.Type("Herr Xyz");
        host.RunFrame();

        Assert.Equal("Herr Jürge", field.Text);
        Assert.Equal("Herr Jürge", field.TextComponent.Found().Text);
        Assert.False(field.Placeholder.Found().Enabled);

        host.PressKey(KeyCode.Enter);
        host.RunFrame();
        Assert.Equal(new[] { "Herr Jürge" }, submitted);
        // Submitting also gives up the focus.
        Assert.False(field.IsFocused);
    }

    [Theory]
    // min, max, whole numbers, value asked -> value held
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(1f, 10f, true, 3.6f, 4f)]
    [InlineData(1f, 10f, true, 0.2f, 1f)]
    [InlineData(-5f, 5f, true, -2.4f, -2f)]
    [InlineData(0f, 100f, true, float.NaN, 0f)]
    public void SliderClampsAndRounds(float min, float max, bool whole, float asked, float expected)
    {
        using var host = new HeadlessHost();
        UiSlider? slider = null;
        host.Engine.LoadScene(() =>
        {
            slider = UiFactory.CreateSlider(UiFactory.CreateCanvas().Transform, "S", 0, 1, 0, UiAnchors.Center, Vector2.Zero, new Vector2(400, 30));
            // The slider starts with the range 0 to 1. Setting the maximum first keeps the range
            // open: for 1 to 10, the other order would pass through 1 to 1.
            slider.MaxValue = max;
            slider.MinValue = min;
            slider.WholeNumbers = whole;
        });
        Assert.NotNull(slider);
        // With whole numbers on, 3.6 is held as 4 and 0.2 is raised to the minimum 1. NaN cannot
        // be ordered or rounded and ends up as the minimum.
        slider.Value = asked;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void SliderFollowsAPressAlongItsTrackAndRaisesOnChangeOnly()
    {
        using var host = new HeadlessHost(width: 1920, height: 1080);
        UiSlider slider = null!;
        var changes = new List<float>();
        host.Engine.LoadScene(() =>
        {
            slider = UiFactory.CreateSlider(UiFactory.CreateCanvas().Transform, "Volume", 0, 10, 0, UiAnchors.Center, Vector2.Zero, new Vector2(400, 30));
            slider.WholeNumbers = true;
            slider.OnValueChanged += changes.Add;
        });
        host.RunFrame();

        // Three quarters along the 400-unit track centred on the screen.
        host.Tap(new Vector2(960 - 200 + 300, 540));
        host.RunFrame();
        Assert.NotNull(slider);
        // The tap lands at 300 / 400 = 0.75 of the range, which is 7.5 and is held as 8. 7.6 also
        // rounds to 8, so the held value stays the same and no second event may follow.
        slider.Value = 7.6f;

        Assert.Equal(new[] { 8f }, changes);
        // Fill and handle follow the rounded value, 8 of 10, and not the pressed point at 0.75.
        Assert.Equal(0.8f, slider.FillRect.Found().AnchorMax.X, 4);
        Assert.Equal(0.8f, slider.HandleRect.Found().AnchorMin.X, 4);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmark()
    {
        using var host = new HeadlessHost(width: 1920, height: 1080);
        UiToggle toggle = null!;
        var seen = new List<bool>();
        host.Engine.LoadScene(() =>
        {
            toggle = UiFactory.CreateToggle(UiFactory.CreateCanvas().Transform, "Musik", "Musik", true, UiAnchors.Center, Vector2.Zero, new Vector2(400, 80));
            toggle.OnValueChanged += seen.Add;
        });
        host.RunFrame();

        Assert.NotNull(toggle);
        UiSystem.Click(toggle.SceneObject);
        host.RunFrame();
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Found().Enabled);
        // From here on a click must neither flip the toggle nor raise the event, so the list keeps
        // its single entry.
        toggle.Interactable = false;
        UiSystem.Click(toggle.SceneObject);
        host.RunFrame();

        Assert.Equal(new[] { false }, seen);
    }

    /// <summary>
    /// A width of 60 holds ten characters (55), so "Hallo schöne" with twelve (66) has to wrap. A
    /// width of 44 holds exactly eight, and a word without spaces is split there. A height of 25
    /// leaves room for two of the three lines.
    /// </summary>
    [Theory]
    // Headless metrics: 0.55 x size per character; size 10 -> 5.5 per character.
    [InlineData("Hallo schöne Welt", 60f, TextOverflow.Overflow, 100f, new[] { "Hallo", "schöne", "Welt" })]
    [InlineData("Hallo schöne Welt", 200f, TextOverflow.Overflow, 100f, new[] { "Hallo schöne Welt" })]
    [InlineData("Meeresschildkröte", 44f, TextOverflow.Overflow, 100f, new[] { "Meeressc", "hildkröt", "e" })]
    [InlineData("eins\nzwei drei", 200f, TextOverflow.Overflow, 100f, new[] { "eins", "zwei drei" })]
    [InlineData("Hallo schöne Welt", 60f, TextOverflow.Truncate, 25f, new[] { "Hallo", "schöne" })]
    [InlineData("Hallo schöne Welt", 60f, TextOverflow.Ellipsis, 25f, new[] { "Hallo", "schöne…" })]
    public void TextWrapsAtSpacesAndCutsWhatDoesNotFit(string text, float width, TextOverflow overflow, float height, string[] expected)
    {
        using var host = new HeadlessHost();
        UiText? label = null;
        host.Engine.LoadScene(() =>
        {
            label = UiFactory.CreateText(UiFactory.CreateCanvas().Transform, "T", text, 10f, Color.Black, UiAnchors.Center, Vector2.Zero, new Vector2(width, height));
            label.Overflow = overflow;
        });

        var lines = new List<string>();
        Assert.NotNull(label);
        // A line is a range in the source text and the ellipsis only a flag on it, so both are
        // joined here for the comparison.
        foreach (var l in label.Lines) lines.Add(text.Substring(l.Start, l.Length) + (l.Ellipsis ? TextLayout.EllipsisText : ""));
        Assert.Equal(expected, lines);
    }
}
