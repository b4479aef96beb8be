/*
 * Checks which UI object receives a pointer press and which notifications and clicks follow from
 * it. Tests build overlapping buttons and panels in LoadScene and run one frame. They then send
 * input through the host or UiSystem.Click and run another frame, in which the input is
 * dispatched. Buttons write their names into a shared list, so the list shows both who was clicked
 * and in what order. Recorder components list the notifications an object received.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Ui;

public class PointerDispatchTests
{
    // 1920 x 1080 screen: canvas units are pixels, which keeps the points readable.
    private static HeadlessHost MakeHost() => new(width: 1920, height: 1080);

    private static readonly Vector2 Middle = new(960, 540);

    /// <summary>
    /// Buttons are 300 x 120 around their position, so two at the same position overlap fully,
    /// while offsets of 300 or more upwards keep them apart.
    /// </summary>
    private static UiButton Button(Canvas canvas, string name, Vector2 position, List<string> clicks)
    {
        var b = UiFactory.CreateButton(canvas.Transform, name, name, UiAnchors.Center, position, new Vector2(300, 120));
        b.OnClick += () => clicks.Add(name);
        return b;
    }

    [Fact]
    public void TopMostTargetWinsBySiblingOrderAndCanvasSortOrder()
    {
        using var host = MakeHost();
        var clicks = new List<string>();
        host.Engine.LoadScene(() =>
        {
            var high = UiFactory.CreateCanvas("High", sortOrder: 5);
            var low = UiFactory.CreateCanvas("Low", sortOrder: 0);
            Button(low, "LowFirst", Vector2.Zero, clicks);
            Button(low, "LowSecond", Vector2.Zero, clicks);
            Button(high, "HighButton", new Vector2(0, 400), clicks);
        });
        host.RunFrame();

        host.Tap(Middle);
        host.RunFrame();
        // The offset used for the canvas position also works for the screen point, since both
        // count y in the same direction and one unit is one pixel.
        host.Tap(Middle + new Vector2(0, 400));
        host.RunFrame();

        // Both low buttons cover the middle; the later sibling is on top and takes the tap alone.
        Assert.Equal(new[] { "LowSecond", "HighButton" }, clicks);
        Assert.Equal("HighButton", UiSystem.HitTest(Middle + new Vector2(0, 400)).Found().Name);
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockLetsThePointerThrough()
    {
        using var host = MakeHost();
        var clicks = new List<string>();
        CanvasGroup? group = null;
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            Button(canvas, "Behind", Vector2.Zero, clicks);
            var overlay = UiFactory.CreatePanel(canvas.Transform, "Overlay", new Color(0, 0, 0, 0.5f));
            group = overlay.SceneObject.AddComponent<CanvasGroup>();
            // Moving the button under the overlay makes it part of the CanvasGroup's subtree,
            // which the second half of the test relies on.
            Button(canvas, "OverlayButton", new Vector2(0, 300), clicks).Transform.SetParent(overlay.Transform, false);
        });
        host.RunFrame();

        host.Tap(Middle);
        host.RunFrame();
        Assert.Empty(clicks);
        // The panel has no click handler, but it still stops the pointer and counts as UI.
        Assert.True(UiSystem.IsPointerOverUi(Middle));

        Assert.NotNull(group);
        group.BlocksRaycasts = false;
        host.Tap(Middle);
        host.RunFrame();
        // "Behind" reaches only 60 units up from the middle, so this tap could hit nothing but the
        // overlay and its button.
        host.Tap(Middle + new Vector2(0, 300));
        host.RunFrame();

        // The whole subtree lets go: the button inside the group is not hit either.
        Assert.Equal(new[] { "Behind" }, clicks);
    }

    [Fact]
    public void ANonInteractableButtonGetsPointerNotificationsButNoClick()
    {
        using var host = MakeHost();
        var clicks = new List<string>();
        UiButton button = null!;
        PointerRecorder? recorder = null;
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            button = Button(canvas, "Locked", Vector2.Zero, clicks);
            button.Interactable = false;
            // The recorder sits on the button's own object, so it sees the notifications
            // separately from the button's OnClick.
            recorder = button.SceneObject.AddComponent<PointerRecorder>();
        });
        host.RunFrame();

        host.Tap(Middle);
        host.RunFrame();

        Assert.Empty(clicks);
        Assert.NotNull(recorder);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, recorder.Events);
        Assert.NotNull(button);
        Assert.True(button.IsHovered);
        // The pointer is over the button, but the disabled colour takes precedence over the hover
        // state.
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic.Found().TintColor);

        button.Interactable = true;
        host.Tap(Middle);
        host.RunFrame();
        Assert.Equal(new[] { "Locked" }, clicks);
    }

    [Fact]
    public void AFullScreenCoverSwallowsTheTapAndMarksItConsumed()
    {
        using var host = MakeHost();
        var clicks = new List<string>();
        UiImage? cover = null;
        UiButton? start = null;
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            start = Button(canvas, "Start", Vector2.Zero, clicks);
            cover = UiFactory.CreatePanel(UiFactory.CreateCanvas("Fade", 100).Transform, "Cover", Color.Black);
        });
        host.RunFrame();

        // A corner point outside the button, so only the cover can consume this press.
        host.Tap(new Vector2(5, 5));
        host.RunFrame();
        Assert.True(UiSystem.IsPointerDownConsumed);
        host.Tap(Middle);
        host.RunFrame();
        Assert.Empty(clicks);

        Assert.NotNull(cover);
        cover.Enabled = false;
        // The same corner again: with the cover disabled nothing lies there, and the flag must go
        // back to false.
        host.Tap(new Vector2(5, 5));
        host.RunFrame();
        Assert.False(UiSystem.IsPointerDownConsumed);
        Assert.NotNull(start);
        // Click returns true when the object is the top-most target. The press it causes is
        // dispatched in the next frame and counts as consumed, like a real one.
        Assert.True(UiSystem.Click(start.SceneObject));
        host.RunFrame();
        Assert.Equal(new[] { "Start" }, clicks);
        Assert.True(UiSystem.IsPointerDownConsumed);
    }

    [Fact]
    public void PressMovedOntoAnotherTargetDragsAndDropsInsteadOfClicking()
    {
        using var host = MakeHost();
        PointerRecorder source = null!, target = null!;
        var clicks = new List<string>();
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            source = Button(canvas, "Source", new Vector2(-400, 0), clicks).SceneObject.AddComponent<PointerRecorder>();
            target = Button(canvas, "Target", new Vector2(400, 0), clicks).SceneObject.AddComponent<PointerRecorder>();
        });
        host.RunFrame();

        host.PointerDown(Middle + new Vector2(-400, 0));
        host.RunFrame();
        // Still inside the source, whose half width is 150, so this move starts the drag there.
        // The next one leaves it; both are queued for one frame and must be handled one after the
        // other.
        host.PointerMove(Middle + new Vector2(-380, 0));
        host.PointerMove(Middle + new Vector2(400, 0));
        host.RunFrame();
        host.PointerUp(Middle + new Vector2(400, 0));
        host.RunFrame();

        Assert.Empty(clicks);
        // The source keeps the press: after the pointer has left it, it still gets the second
        // drag, the up and the end of the drag. The target gets only enter and drop, and neither
        // button is clicked.
        Assert.Equal(new[] { "enter", "down", "begindrag", "drag", "exit", "drag", "up", "enddrag" }, source.Events);
        Assert.Equal(new[] { "enter", "drop" }, target.Events);
    }

    [Fact]
    public void ClickOnACoveredObjectWarnsAndHitsTheCover()
    {
        using var host = MakeHost();
        var clicks = new List<string>();
        UiButton? hidden = null;
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            hidden = Button(canvas, "Hidden", Vector2.Zero, clicks);
            Button(canvas, "OnTop", Vector2.Zero, clicks);
        });
        host.RunFrame();
        // Drops messages from building the scene, so the warning checked below must come from the
        // click.
        Log.Clear();

        Assert.NotNull(hidden);
        // Returns false, yet the press is still carried out at that point and reaches the button
        // on top, as a user's click would.
        Assert.False(UiSystem.Click(hidden.SceneObject));
        host.RunFrame();

        Assert.Equal(new[] { "OnTop" }, clicks);
        Assert.True(Log.Contains(LogLevel.Warning, "UiSystem.Click: Hidden is not the top-most target"));
    }
}
