/*
 * Checks how button events reach the controllers above them, when a controller hides itself, how a
 * page group changes pages and which glasspane becomes the singleton. Each test opens its own
 * VelkTestBed, creates its objects inside a scene callback, then drives them with taps, frames or
 * direct calls and asserts on the result. RecordingScreen stands in for a real screen: it
 * overrides the two event handlers and writes what it receives into a list, so a controller's list
 * shows which events arrived and in what order.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

/// <summary>A screen that records what its base class routes to it.</summary>
public sealed class RecordingScreen : VelkBaseUIController
{
    /// <summary>
    /// Filled in call order. The routing test compares the whole list, so a missing, extra or
    /// reordered call fails as well.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// The prefix is the receiver's name, not the sender's: one tap on "nested" gives "Outer
    /// clicked nested" in one list and "Inner clicked nested" in the other.
    /// </summary>
    public override void ButtonClicked(string actionCommand) => Calls.Add(Name + " clicked " + actionCommand);

    public override void ButtonToggled(string actionCommand, bool down) => Calls.Add(Name + " toggled " + actionCommand + " " + down);
}

public class VelkBaseUIControllerTests
{
    [Fact]
    public void ClicksOfButtonsAndTogglesInTheSubtreeReachTheHandlersOfEveryControllerAbove()
    {
        using var bed = new VelkTestBed();
        RecordingScreen outer = null!, inner = null!;
        VelkButton start = null!, hidden = null!, nested = null!;
        VelkToggleButton music = null!;
        bed.Build(root =>
        {
            var outerRect = UiFactory.CreateStretched(root, "Outer");
            outer = outerRect.SceneObject.AddComponent<RecordingScreen>();
            start = VelkTestBed.Button(outerRect, "Start", "start", new Vector2(-400, 0));
            // Inactive when the controller starts: routed all the same.
            hidden = VelkTestBed.Button(outerRect, "Later", "later", new Vector2(400, 0));
            hidden.SceneObject.SetActive(false);
            music = VelkTestBed.Toggle(outerRect, "music", new Vector2(0, 300));
            var innerRect = UiFactory.CreateStretched(outerRect, "Inner");
            inner = innerRect.SceneObject.AddComponent<RecordingScreen>();
            nested = VelkTestBed.Button(innerRect, "Nested", "nested", new Vector2(0, -300));
        });

        bed.Tap(start);
        hidden.SceneObject.SetActive(true);
        bed.Host.RunFrame();
        bed.Tap(hidden);
        // This button lies below both controllers, so a single tap must add an entry to both
        // lists.
        bed.Tap(nested);
        Assert.NotNull(music);
        // One tap here yields two entries for Outer: the click with the command "up", then the
        // toggle event with True.
        bed.Tap(music.ButtonUp.Found());
        music.Toggle(false); // programmatic: not routed

        Assert.Equal(new[]
        {
            "Outer clicked start", "Outer clicked later", "Outer clicked nested",
            "Outer clicked up", // the toggle's up button is a button of the subtree too
            "Outer toggled music True",
        }, outer.Calls);
        // The exact match also shows that events only travel upwards: none of the taps on Outer's
        // own buttons reaches Inner.
        Assert.Equal(new[] { "Inner clicked nested" }, inner.Calls);
    }

    [Fact]
    public void HideAtStartHidesAtTheEndOfTheFirstFrameAndShowDrawsOnTop()
    {
        using var bed = new VelkTestBed();
        RecordingScreen hiding = null!, staying = null!;
        // Loading the scene directly leaves the first frame to the test, so the state before and
        // after that frame can be told apart.
        bed.Host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            hiding = UiFactory.CreateStretched(canvas.Transform, "Hiding").SceneObject.AddComponent<RecordingScreen>();
            hiding.HideAtStart = true;
            // Switches on the two Info log entries that are asserted after the first frame.
            hiding.DebugLog = true;
            VelkTestBed.Button(hiding.Transform, "Go", "go", Vector2.Zero);
            staying = UiFactory.CreateStretched(canvas.Transform, "Staying").SceneObject.AddComponent<RecordingScreen>();
        });
        Assert.True(hiding.SceneObject.ActiveSelf);

        bed.Host.RunFrame();
        Assert.False(hiding.SceneObject.ActiveSelf);
        Assert.True(staying.SceneObject.ActiveSelf);
        Assert.True(Log.Contains(LogLevel.Info, "Adding button click handler"));
        Assert.True(Log.Contains(LogLevel.Info, "Button: Go"));

        hiding.Show();
        Assert.True(hiding.SceneObject.ActiveSelf);
        // The last sibling is drawn on top. Hiding was created before Staying, so this index is
        // reached only if Show moves it to the end.
        Assert.Equal(staying.Transform.Parent.Found().ChildCount - 1, hiding.Transform.GetSiblingIndex());
        staying.Hide();
        Assert.False(staying.SceneObject.ActiveSelf);
        Assert.Null(staying.ID);
    }

    [Fact]
    public void APageGroupShowsItsDefaultPageAndGoesBackOneLevel()
    {
        using var bed = new VelkTestBed();
        VelkPageGroup? group = null;
        VelkPage a = null!, b = null!, c = null!;
        bed.Build(root =>
        {
            var g = UiFactory.CreateStretched(root, "Pages");
            group = g.SceneObject.AddComponent<VelkPageGroup>();
            a = UiFactory.CreateStretched(g, "A").SceneObject.AddComponent<VelkPage>();
            b = UiFactory.CreateStretched(g, "B").SceneObject.AddComponent<VelkPage>();
            c = UiFactory.CreateStretched(g, "C").SceneObject.AddComponent<VelkPage>();
            // B is neither the first nor the last child, so seeing it cannot be an accident of
            // creation order.
            group.DefaultPage = b;
        });
        // Joins the letters of the active pages, so "B" also proves that A and C are off; two
        // visible pages would read "BC".
        string Visible() => (a.SceneObject.ActiveSelf ? "A" : "") + (b.SceneObject.ActiveSelf ? "B" : "") + (c.SceneObject.ActiveSelf ? "C" : "");

        Assert.Equal("B", Visible());
        Assert.NotNull(group);
        group.ShowPage(c);
        Assert.Equal("C", Visible());
        group.Back();
        Assert.Equal("B", Visible());
        // Only one level is remembered: after B, C and a first Back to B, the page just left is C,
        // so a second Back returns there.
        group.Back();
        Assert.Equal("C", Visible());
    }

    [Fact]
    public void BackBeforeAnyPageChangeKeepsWhatIsShown()
    {
        using var bed = new VelkTestBed();
        VelkPageGroup? group = null;
        VelkPage? a = null;
        bed.Build(root =>
        {
            var g = UiFactory.CreateStretched(root, "Pages");
            group = g.SceneObject.AddComponent<VelkPageGroup>();
            a = UiFactory.CreateStretched(g, "A").SceneObject.AddComponent<VelkPage>();
        });
        Assert.NotNull(group);
        // Neither a default page nor ShowPage came first, so there is nothing to return to: A
        // stays active and CurrentPage stays null.
        group.Back();
        Assert.NotNull(a);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Null(group.CurrentPage);
    }

    [Fact]
    public void TheLastCreatedGlasspaneIsTheSingleton()
    {
        using var bed = new VelkTestBed();
        VelkUIGlasspane? second = null;
        bed.Build(root =>
        {
            // Both panes live in the same scene and differ only in creation order, which decides
            // the winner.
            UiFactory.CreatePanel(root, "Pane 1", Color.Clear).SceneObject.AddComponent<VelkUIGlasspane>();
            second = UiFactory.CreatePanel(root, "Pane 2", Color.Clear).SceneObject.AddComponent<VelkUIGlasspane>();
        });
        Assert.Same(second, VelkUIGlasspane.Singleton);
    }
}
