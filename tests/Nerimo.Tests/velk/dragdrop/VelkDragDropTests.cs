/*
 * Plays out pointer gestures against small scenes to check dragging items into slots, the
 * pointer-over-UI flag, the debug console and the mouse-over trigger. Each test builds its scene
 * on the shared test bed, feeds pointer events to the host and runs frames so that the components
 * can react before the assertions read them. The drag handler, input handler and console publish
 * their state in static members, so the constructor and Dispose reset these around each test.
 * BuildSlots has to run before Drag, which reads the item it creates.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.DragDrop;

public class VelkDragDropTests : IDisposable
{
    private readonly VelkTestBed _bed = new();
    private Transform _shelf = null!;
    private VelkDragHandler _item = null!;
    private VelkDragSlot _empty = null!, _full = null!;

    /// <summary>
    /// xUnit creates a new instance for each test case, so these resets run before every one,
    /// whatever an earlier class left in the statics.
    /// </summary>
    public VelkDragDropTests()
    {
        VelkDragHandler.ItemBeingDragged = null;
        VelkInputHandler.IsMouseOverGUI = false;
        VelkDebugConsole.Singleton = null;
    }

    public void Dispose()
    {
        // The bed goes first, so anything its teardown writes to the statics is cleared by the
        // lines that follow.
        _bed.Dispose();
        VelkDragHandler.ItemBeingDragged = null;
        VelkInputHandler.IsMouseOverGUI = false;
        VelkDebugConsole.Singleton = null;
    }

    /// <summary>
    /// Lays out three areas that do not overlap: the shelf is centred at x -500, the empty slot
    /// spans -100 to 100 and the full one 400 to 600. A drop point inside one slot therefore cannot
    /// hit the other.
    /// </summary>
    private void BuildSlots()
    {
        _bed.Build(root =>
        {
            _shelf = UiFactory.CreateRect(root, "Shelf", UiAnchors.Center, new Vector2(-500, 0), new Vector2(300, 300));
            var item = UiFactory.CreateImage(_shelf, "Item", null, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
            item.SceneObject.AddComponent<CanvasGroup>();
            _item = item.SceneObject.AddComponent<VelkDragHandler>();
            _empty = Slot(root, "Empty", new Vector2(0, 0));
            _full = Slot(root, "Full", new Vector2(500, 0));
            // This child is what makes the slot full; the refusal test later finds it again as the
            // slot's Item.
            UiFactory.CreateImage(_full.Transform, "Occupant", null, Color.White, UiAnchors.Center, Vector2.Zero, new Vector2(100, 100));
        });
    }

    private static VelkDragSlot Slot(Transform root, string name, Vector2 position)
    {
        var image = UiFactory.CreateImage(root, name, null, new Color(0.5f, 0.5f, 0.5f, 1f), UiAnchors.Center, position, new Vector2(200, 200));
        return image.SceneObject.AddComponent<VelkDragSlot>();
    }

    /// <summary>
    /// Performs a whole drag from the item's current centre. The press gets a frame of its own
    /// before the pointer moves, and the move goes through the midpoint, so the gesture is a press
    /// followed by motion and not a jump.
    /// </summary>
    private void Drag(Vector2 to, Action? whileDragging = null)
    {
        var from = VelkTestBed.Center(_item);
        _bed.Host.PointerMove(from);
        _bed.Host.PointerDown(from);
        _bed.Host.RunFrame();
        _bed.Host.PointerMove((from + to) * 0.5f);
        _bed.Host.PointerMove(to);
        _bed.Host.RunFrame();
        // Runs while the button is still held, the one moment at which the state during the drag
        // can be checked.
        whileDragging?.Invoke();
        _bed.Host.PointerUp(to);
        _bed.Host.RunFrame();
    }

    [Fact]
    public void AnItemDroppedIntoAnEmptySlotStaysThereWhereItWasDropped()
    {
        BuildSlots();
        // The offset stays well inside the slot's half width of 100 but away from its centre, so
        // an item that snapped to the middle would fail the position checks.
        var target = VelkTestBed.Center(_empty) + new Vector2(20, 10);
        Drag(target, () =>
        {
            Assert.Same(_item, VelkDragHandler.ItemBeingDragged);
            Assert.False(_item.GetComponent<CanvasGroup>().Found().BlocksRaycasts);
            // The drag grabbed the item at its centre, so the item's position equals the pointer's
            // with no grab offset to add.
            Assert.Equal(target, new Vector2(_item.Transform.Position.X, _item.Transform.Position.Y));
        });

        Assert.Null(VelkDragHandler.ItemBeingDragged);
        Assert.True(_item.GetComponent<CanvasGroup>().Found().BlocksRaycasts);
        Assert.Same(_empty.Transform, _item.Transform.Parent);
        Assert.Same(_item.SceneObject, _empty.Item);
        Assert.Equal(target, VelkTestBed.Center(_item));
    }

    [Fact]
    public void AnItemRefusedByAFullSlotOrDroppedOnNothingGoesBackToItsStart()
    {
        BuildSlots();
        var start = VelkTestBed.Center(_item);

        Drag(VelkTestBed.Center(_full));
        Assert.Same(_shelf, _item.Transform.Parent);
        Assert.Equal("Occupant", _full.Item.Found().Name);
        Assert.Equal(start, VelkTestBed.Center(_item));

        // No slot lies under this point, so the item has to return without any slot having refused
        // it.
        Drag(new Vector2(1700, 900));
        Assert.Same(_shelf, _item.Transform.Parent);
        Assert.Equal(start, VelkTestBed.Center(_item));
        Assert.Null(_empty.Item);
    }

    [Fact]
    public void PointerOverUiFlagFollowsThePointerNotTheLastSelection()
    {
        VelkButton? button = null;
        _bed.Build(root =>
        {
            new SceneObject("Input").AddComponent<VelkInputHandler>();
            button = VelkTestBed.Button(root, "Button", "b", Vector2.Zero);
        });
        Assert.NotNull(button);
        var over = VelkTestBed.Center(button);
        var away = new Vector2(50, 50);

        // The tap leaves the pointer resting on the button as well as selecting it, so the flag is
        // true here for either reason; the move away below tells the two apart.
        _bed.Tap(button);
        Assert.True(VelkInputHandler.IsMouseOverGUI);

        _bed.Host.PointerMove(away);
        _bed.Host.RunFrame();
        Assert.False(VelkInputHandler.IsMouseOverGUI);   // the button is still the selected object here

        // A press that began on the UI keeps the flag while held, wherever the pointer goes.
        _bed.Host.PointerMove(over);
        _bed.Host.PointerDown(over);
        _bed.Host.RunFrame();
        _bed.Host.PointerMove(away);
        _bed.Host.RunFrame();
        Assert.True(VelkInputHandler.IsMouseOverGUI);
        // Releasing ends the hold, and as the pointer is already off the button the flag falls in
        // the next frame.
        _bed.Host.PointerUp(away);
        _bed.Host.RunFrame();
        Assert.False(VelkInputHandler.IsMouseOverGUI);

        // A press on the game world is not UI.
        _bed.Host.PointerDown(away);
        _bed.Host.RunFrame();
        Assert.False(VelkInputHandler.IsMouseOverGUI);
    }

    /// <summary>
    /// The cases cover one line too many (17 kept, 18 sent, leaving 2 to 18), a console that is not
    /// yet full (3 of 17), and several lines dropped (2 kept, 5 sent, leaving 4 and 5).
    /// </summary>
    [Theory]
    [InlineData(17, 18)]
    [InlineData(17, 3)]
    [InlineData(2, 5)]
    public void ConsoleKeepsTheLastLinesOldestFirstEachEndedByALineBreak(int kept, int sent)
    {
        VelkDebugConsole console = null!;
        _bed.Build(root =>
        {
            var panel = UiFactory.CreateStretched(root, "Console");
            UiFactory.CreateLabel(panel, "Text", "", 20, Color.White);
            console = panel.SceneObject.AddComponent<VelkDebugConsole>();
            console.Lines = kept;
        });
        Assert.Same(console, VelkDebugConsole.Singleton);

        for (int i = 1; i <= sent; i++) VelkDebugConsole.Log("line " + i);

        var expected = new List<string>();
        for (int i = Math.Max(1, sent - kept + 1); i <= sent; i++) expected.Add("line " + i + "\n");
        Assert.NotNull(console);
        Assert.Equal(string.Concat(expected), console.Text);
        Assert.Equal(string.Concat(expected), console.GetComponentInChildren<UiText>().Found().Text);
    }

    private sealed class Recorder : Component, IColliderPointerHandler
    {
        public readonly List<string> Seen = new();
        public void OnColliderPointerEnter() => Seen.Add("enter");
        /// <summary>
        /// Records a run of consecutive over calls as one entry, so the expected list does not
        /// depend on how many frames the pointer rests on the box.
        /// </summary>
        public void OnColliderPointerOver() { if (Seen.Count == 0 || Seen[^1] != "over") Seen.Add("over"); }
        public void OnColliderPointerExit() => Seen.Add("exit");
        public void OnColliderPointerDown() => Seen.Add("down");
        public void OnColliderPointerUp() => Seen.Add("up");
    }

    /// <summary>
    /// Samples the flag from inside the frame. It is cleared by the time RunFrame returns, so a
    /// test that read it afterwards would see false even with the pointer on the box.
    /// </summary>
    private sealed class FlagProbe : Component
    {
        public readonly List<bool> Seen = new();
        protected override void Update() => Seen.Add(VelkMouseOverTrigger.MouseOverUI);
    }

    [Fact]
    public void MouseOverFlagIsTrueDuringFramesWithThePointerOverATriggerAndClearedAtTheirEnd()
    {
        Recorder? recorder = null;
        FlagProbe? probe = null;
        _bed.Host.Engine.LoadScene(() =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(0, 0, 10);
            box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            box.AddComponent<VelkMouseOverTrigger>();
            recorder = box.AddComponent<Recorder>();
            probe = new SceneObject("Probe").AddComponent<FlagProbe>();
        });
        var centre = new Vector2(960, 540);
        var corner = new Vector2(10, 10);
        // A first frame with the pointer off the box gives a known start, so that the later move
        // produces the enter event.
        _bed.Host.PointerMove(corner);
        _bed.Host.RunFrame();

        _bed.Host.PointerMove(centre);
        _bed.Host.RunFrame();
        Assert.NotNull(probe);
        Assert.True(probe.Seen[^1]);
        Assert.False(VelkMouseOverTrigger.MouseOverUI);   // cleared at the end of the frame

        _bed.Host.PointerDown(centre);
        _bed.Host.RunFrame();
        _bed.Host.PointerMove(corner);
        // The release happens away from the box, yet the box that took the press still gets its up
        // event, after the exit.
        _bed.Host.PointerUp(corner);
        _bed.Host.RunFrame();
        Assert.False(probe.Seen[^1]);
        Assert.True(Log.Contains(LogLevel.Info, "Pointer Up"));
        Assert.NotNull(recorder);
        Assert.Equal(new[] { "enter", "over", "down", "exit", "up" }, recorder.Seen);
    }
}
