/*
 * Checks that a pointer at rest is told once when a target comes under it and once when that
 * target goes. Build prepares one named way of coming and going and hands back a recorder with a
 * Bring and a Take action. The theory lets the pointer settle over nothing, runs Bring and then
 * Take, and compares the recorder's whole list after each, so a missing or a doubled notification
 * fails. A separate test covers a handler that itself moves the target away while it is being
 * entered.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Ui;

/// <summary>
/// The pointer never moves: whatever brings a target under it or takes it away must still give
/// exactly one enter and one exit, although the UI skips the hover test while nothing changed.
/// </summary>
public sealed class RestingPointerHoverTests
{
    // 1920 x 1080: canvas units are pixels, and the pointer rests in the middle. A target that goes
    // inactive hears no exit itself, so those cases listen on the canvas, where both bubble up.
    private static readonly Vector2 Resting = new(960, 540);

    /// <summary>
    /// One way of coming and going. Build must fill in the recorder, and Take is run after Bring,
    /// so it may rely on what Bring left behind.
    /// </summary>
    private sealed class Case
    {
        public PointerRecorder? Recorder;
        public Action Bring = () => { };
        public Action Take = () => { };
    }

    /// <summary>
    /// With the centre anchor, position (0, 0) puts the panel's middle under the resting pointer. A
    /// 200 x 200 panel covers the pointer as long as its middle is less than 100 units away on both
    /// axes.
    /// </summary>
    private static UiImage Panel(Transform parent, string name, Vector2 position, Vector2 size) =>
        UiFactory.CreateImage(parent, name, null, Color.White, UiAnchors.Center, position, size);

    private static Case Build(string name, HeadlessHost host, Canvas canvas)
    {
        var c = new Case();
        // At 600 to the right a 200 wide panel covers 500 to 700, measured from the pointer, and
        // so misses it.
        var far = new Vector2(600, 0);
        var size = new Vector2(200, 200);
        switch (name)
        {
            case "slides by tween":
                {
                    var panel = Panel(canvas.Transform, "Panel", far, size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // The tween needs frames to move anything, so they are run here; 0.4 s leaves
                    // it time to finish its 0.3 s. The pointer is crossed by the panel's edge in
                    // the middle of the slide, not by a single jump.
                    c.Bring = () => { panel.Transform.LocalMoveTo(Vector3.Zero, 0.3f); host.RunSeconds(0.4f); };
                    c.Take = () => { panel.Transform.LocalMoveTo(new Vector3(far, 0), 0.3f); host.RunSeconds(0.4f); };
                    break;
                }
            case "anchored position":
                {
                    var panel = Panel(canvas.Transform, "Panel", far, size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // A plain assignment runs no frame itself; the test method runs the frames
                    // after Bring and Take.
                    c.Bring = () => panel.RectTransform.AnchoredPosition = Vector2.Zero;
                    c.Take = () => panel.RectTransform.AnchoredPosition = far;
                    break;
                }
            case "grows":
                {
                    // The local position stays; only the rectangle around it changes.
                    var panel = Panel(canvas.Transform, "Panel", new Vector2(300, 0), size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // Measured from the pointer, the panel first covers 200 to 400. Widened to 800
                    // around the same middle at 300 it covers -100 to 700.
                    c.Bring = () => panel.RectTransform.SizeDelta = new Vector2(800, 200);
                    c.Take = () => panel.RectTransform.SizeDelta = size;
                    break;
                }
            case "pivot":
                {
                    var panel = Panel(canvas.Transform, "Panel", new Vector2(150, 0), size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // The anchored position fixes where the pivot is, so changing the pivot shifts
                    // the rectangle around it. At 150 with a centred pivot the panel covers 50 to
                    // 250; with the pivot on its right edge it covers -50 to 150.
                    c.Bring = () => panel.RectTransform.Pivot = new Vector2(1f, 0.5f);
                    c.Take = () => panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
                    break;
                }
            case "scaled":
                {
                    var panel = Panel(canvas.Transform, "Panel", new Vector2(300, 0), size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // Neither position nor size delta changes, just the scale: 200 * 4 = 800 wide
                    // around 300, which covers -100 to 700.
                    c.Bring = () => panel.Transform.LocalScale = new Vector3(4, 1, 1);
                    c.Take = () => panel.Transform.LocalScale = Vector3.One;
                    break;
                }
            case "activated":
                {
                    var panel = Panel(canvas.Transform, "Panel", Vector2.Zero, size);
                    c.Recorder = canvas.SceneObject.AddComponent<PointerRecorder>();
                    // Switched off before the pointer arrives, so the first check finds no enter
                    // on the canvas.
                    panel.SceneObject.SetActive(false);
                    c.Bring = () => panel.SceneObject.SetActive(true);
                    c.Take = () => panel.SceneObject.SetActive(false);
                    break;
                }
            case "parent activated":
                {
                    var holder = UiFactory.CreateStretched(canvas.Transform, "Holder");
                    var panel = Panel(holder, "Panel", Vector2.Zero, size);
                    c.Recorder = canvas.SceneObject.AddComponent<PointerRecorder>();
                    // The panel's own active flag stays on; its state changes through the parent
                    // alone, so a check that looked at the panel's own flag would miss it.
                    holder.SceneObject.SetActive(false);
                    c.Bring = () => holder.SceneObject.SetActive(true);
                    c.Take = () => holder.SceneObject.SetActive(false);
                    break;
                }
            case "graphic enabled":
                {
                    var panel = Panel(canvas.Transform, "Panel", Vector2.Zero, size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // Disabling the graphic leaves the scene object active, so the recorder on the
                    // same object can still hear the exit.
                    panel.Enabled = false;
                    c.Bring = () => panel.Enabled = true;
                    c.Take = () => panel.Enabled = false;
                    break;
                }
            case "raycast target":
                {
                    var panel = Panel(canvas.Transform, "Panel", Vector2.Zero, size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // The panel stays visible and in place; nothing but its readiness to be hit
                    // changes.
                    panel.RaycastTarget = false;
                    c.Bring = () => panel.RaycastTarget = true;
                    c.Take = () => panel.RaycastTarget = false;
                    break;
                }
            case "canvas group":
                {
                    var panel = Panel(canvas.Transform, "Panel", Vector2.Zero, size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // The group sits on the panel's own object and decides for it, while the
                    // image's own raycast flag is left as it was.
                    var group = panel.SceneObject.AddComponent<CanvasGroup>();
                    group.BlocksRaycasts = false;
                    c.Bring = () => group.BlocksRaycasts = true;
                    c.Take = () => group.BlocksRaycasts = false;
                    break;
                }
            case "sprite shape":
                {
                    // The pointer sits in a corner of the rectangle, outside the circle drawn in it.
                    var panel = Panel(canvas.Transform, "Panel", new Vector2(90, 90), size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // The panel's middle is (90, 90) away from the pointer, about 127 units along
                    // the diagonal and so beyond the circle's radius of 100. The square itself
                    // reaches from -10 to 190 on both axes, so without a sprite the pointer is
                    // inside.
                    panel.Sprite = Sprite.Circle();
                    c.Bring = () => panel.Sprite = null;
                    c.Take = () => panel.Sprite = Sprite.Circle();
                    break;
                }
            case "sibling order":
                {
                    var panel = Panel(canvas.Transform, "Panel", Vector2.Zero, size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // Made after the panel, the cover is the later sibling and takes the hit. It
                    // is no child of the panel, so its enter bubbles to the canvas and not to the
                    // panel's recorder. Moving it to the front of the sibling list puts it
                    // underneath.
                    var cover = Panel(canvas.Transform, "Cover", Vector2.Zero, size);
                    c.Bring = () => cover.Transform.SetAsFirstSibling();
                    c.Take = () => cover.Transform.SetAsLastSibling();
                    break;
                }
            case "canvas order":
                {
                    var panel = Panel(canvas.Transform, "Panel", Vector2.Zero, size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    // The cover lies on a canvas of its own, so sibling order plays no part here.
                    // The order drops from 5, above the panel's canvas, to -5, below it, and
                    // nothing on the first canvas is touched.
                    var over = UiFactory.CreateCanvas("Over", sortOrder: 5);
                    Panel(over.Transform, "Cover", Vector2.Zero, size);
                    c.Bring = () => over.SortOrder = -5;
                    c.Take = () => over.SortOrder = 5;
                    break;
                }
            case "reparented":
                {
                    var hidden = UiFactory.CreateRect(canvas.Transform, "Hidden", UiAnchors.Center, Vector2.Zero, size);
                    hidden.SceneObject.SetActive(false);
                    // The panel is itself active but sits under an inactive parent. Moving it to
                    // the canvas makes it reachable, and since the old parent is centred too, it
                    // lands under the pointer with its local placement unchanged.
                    var panel = Panel(hidden, "Panel", Vector2.Zero, size);
                    c.Recorder = canvas.SceneObject.AddComponent<PointerRecorder>();
                    c.Bring = () => panel.Transform.SetParent(canvas.Transform, false);
                    c.Take = () => panel.Transform.SetParent(hidden, false);
                    break;
                }
            case "made and destroyed":
                {
                    // The recorder sits on the canvas, so it sees the new panel's enter and exit bubble up.
                    c.Recorder = canvas.SceneObject.AddComponent<PointerRecorder>();
                    // Shared by the two actions: Bring stores the new panel and Take destroys that
                    // same one, which is why Take can't run first.
                    UiImage? made = null;
                    c.Bring = () => made = Panel(canvas.Transform, "Made", Vector2.Zero, size);
                    c.Take = () => Engine.Destroy(made!.SceneObject);
                    break;
                }
            case "instantiated":
                {
                    // Built detached, the tree enters the scene in one step.
                    c.Recorder = canvas.SceneObject.AddComponent<PointerRecorder>();
                    // The factory passes no parent, so the image is created outside the canvas.
                    // Instantiate then attaches it there, a different way in than creating it
                    // under its parent.
                    var template = new Template("Made", () => UiFactory.CreateImage(null!, "Made", null, Color.White, UiAnchors.Center, Vector2.Zero, size).SceneObject);
                    SceneObject? made = null;
                    c.Bring = () => made = host.Engine.Instantiate(template, canvas.Transform);
                    c.Take = () => Engine.Destroy(made!);
                    break;
                }
            case "gains a target on the way":
                {
                    // The panel moved once while it caught nothing; what it knows of that must not outlive the change.
                    var panel = Panel(canvas.Transform, "Panel", far, size);
                    panel.RaycastTarget = false;
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    c.Bring = () =>
                    {
                        // Halfway, at 300, the panel covers 200 to 400 and still misses the
                        // pointer. The frames in between let the UI take in the move without a
                        // target and then the new target, before the last move brings it under the
                        // pointer.
                        panel.RectTransform.AnchoredPosition = far * 0.5f;
                        host.RunFrame();
                        panel.RaycastTarget = true;
                        host.RunFrame();
                        panel.RectTransform.AnchoredPosition = Vector2.Zero;
                    };
                    c.Take = () => panel.RectTransform.AnchoredPosition = far;
                    break;
                }
            case "child added on the way":
                {
                    // The holder has a rectangle but no graphic, so it catches nothing by itself.
                    // It moves to 300 while empty, gets a child there that covers 200 to 400, and
                    // then carries that child under the pointer by moving itself.
                    var holder = UiFactory.CreateRect(canvas.Transform, "Holder", UiAnchors.Center, far, size);
                    c.Recorder = canvas.SceneObject.AddComponent<PointerRecorder>();
                    c.Bring = () =>
                    {
                        holder.AnchoredPosition = far * 0.5f;
                        host.RunFrame();
                        Panel(holder, "Child", Vector2.Zero, size);
                        host.RunFrame();
                        holder.LocalMoveTo(Vector3.Zero, 0.3f);
                        host.RunSeconds(0.4f);
                    };
                    c.Take = () => { holder.LocalMoveTo(new Vector3(far, 0), 0.3f); host.RunSeconds(0.4f); };
                    break;
                }
            case "screen size":
                {
                    // At twice the size the canvas scales by two and the panel moves out from under the pointer.
                    var panel = UiFactory.CreateImage(canvas.Transform, "Panel", null, Color.White, UiAnchors.BottomLeft, new Vector2(860, 440), size);
                    c.Recorder = panel.SceneObject.AddComponent<PointerRecorder>();
                    host.Engine.ScreenWidth = 3840;
                    host.Engine.ScreenHeight = 2160;
                    c.Bring = () => { host.Engine.ScreenWidth = 1920; host.Engine.ScreenHeight = 1080; };
                    c.Take = () => { host.Engine.ScreenWidth = 3840; host.Engine.ScreenHeight = 2160; };
                    break;
                }
            default:
                // A name without a case stops the test instead of letting it run with empty
                // actions.
                throw new ArgumentException(name);
        }
        return c;
    }

    /// <summary>
    /// Each name must match a case label in Build exactly; a new way needs both a row here and a
    /// case there.
    /// </summary>
    [Theory]
    [InlineData("slides by tween")]
    [InlineData("anchored position")]
    [InlineData("grows")]
    [InlineData("pivot")]
    [InlineData("scaled")]
    [InlineData("activated")]
    [InlineData("parent activated")]
    [InlineData("graphic enabled")]
    [InlineData("raycast target")]
    [InlineData("canvas group")]
    [InlineData("sprite shape")]
    [InlineData("sibling order")]
    [InlineData("canvas order")]
    [InlineData("reparented")]
    [InlineData("made and destroyed")]
    [InlineData("instantiated")]
    [InlineData("gains a target on the way")]
    [InlineData("child added on the way")]
    [InlineData("screen size")]
    public void ATargetComingAndGoingUnderARestingPointerIsEnteredAndLeftOnce(string way)
    {
        using var host = TestBed.Host(width: 1920, height: 1080);
        Canvas canvas = null!;
        host.Engine.LoadScene(() => canvas = UiFactory.CreateCanvas());
        var c = Build(way, host, canvas);
        // The pointer is placed once, after the case is built, and is not moved again. The empty
        // list after three frames shows that the target really starts out of reach, so a later
        // enter must come from Bring.
        host.PointerMove(Resting);
        host.RunFrames(3);
        var recorder = c.Recorder!;
        Assert.Empty(recorder.Events);

        c.Bring();
        // Several frames are run so that an enter repeated on a later frame would show up in the
        // list as well.
        host.RunFrames(3);
        Assert.Equal(new[] { "enter" }, recorder.Events);

        c.Take();
        host.RunFrames(3);
        Assert.Equal(new[] { "enter", "exit" }, recorder.Events);
    }

    [Fact]
    public void AnEnterHandlerThatChangesTheUiIsFollowedByTheNextCast()
    {
        // Entering the trap moves it away at once; the next frame must see the pointer over nothing.
        using var host = TestBed.Host(width: 1920, height: 1080);
        PointerRecorder recorder = null!;
        host.Engine.LoadScene(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            var trap = Panel(canvas.Transform, "Trap", Vector2.Zero, new Vector2(200, 200));
            recorder = trap.SceneObject.AddComponent<PointerRecorder>();
            // The recorder and the mover are on the same object, so one enter reaches both. The
            // trap stays at 600 afterwards, so no second enter can follow the exit.
            trap.SceneObject.AddComponent<MoveAwayOnEnter>();
        });
        host.PointerMove(Resting);
        host.RunFrames(3);
        Assert.Equal(new[] { "enter", "exit" }, recorder.Events);
    }

    /// <summary>
    /// Changes the layout from inside the enter notification, while the UI is still handling the
    /// pointer. The cast needs a UI object, whose transform is a RectTransform.
    /// </summary>
    private sealed class MoveAwayOnEnter : Component, IPointerEnterHandler
    {
        public void OnPointerEnter(PointerEventData e) => ((RectTransform)Transform).AnchoredPosition = new Vector2(600, 0);
    }
}
