/*
 * Runs the UI focus of a real engine on a headless host and checks where it goes after keys, pad,
 * pointer and scene changes. Each test builds a canvas inside LoadScene, runs a frame so it is in
 * place, sends input or changes a control, and reads the focus back from the UiSystem. Input is
 * queued and takes effect when a frame runs, so an assertion made before that frame would still
 * see the old state. The five-button Grid serves the tests on moving and pressing, while the
 * slider, late control and ring tests lay out canvases of their own.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Ui;

/// <summary>Keyboard and pad focus: reading order, spatial moves, presses, sliders, what may never hold the focus, the ring.</summary>
public class FocusNavigationTests
{
    // 1920 x 1080: canvas units are pixels.
    private static HeadlessHost MakeHost() => new(width: 1920, height: 1080);

    /// <summary>
    /// Centres lie 500 apart across and 300 apart down. Wide is centred at x 100, not 0, so the way
    /// up from it has one clear answer: MR is 150 away sideways, ML 350. Moving a button changes
    /// the expected names in the tests below.
    /// </summary>
    private sealed class Grid
    {
        // TL  TR
        // ML  MR
        //   Wide
        public readonly Dictionary<string, UiButton> Buttons = new();
        /// <summary>
        /// Holds one entry per press, in order, so a test sees which button fired and also how
        /// often.
        /// </summary>
        public readonly List<string> Clicks = new();
        /// <summary>
        /// BuildGrid must set this before the first Add, which reads its Transform.
        /// </summary>
        public Canvas Canvas = null!;

        /// <summary>
        /// The one name serves as object name, caption, dictionary key and click entry, which lets
        /// a test compare FocusedName with plain strings. Positions count from the centre of the
        /// canvas with y pointing up, so TL at y 300 is in the top row.
        /// </summary>
        public UiButton Add(string name, Vector2 position, Vector2? size = null)
        {
            var b = UiFactory.CreateButton(Canvas.Transform, name, name, UiAnchors.Center, position, size ?? new Vector2(300, 120));
            b.OnClick += () => Clicks.Add(name);
            Buttons[name] = b;
            return b;
        }
    }

    private static Grid BuildGrid(HeadlessHost host)
    {
        var g = new Grid();
        host.Engine.LoadScene(() =>
        {
            g.Canvas = UiFactory.CreateCanvas();
            g.Add("TL", new Vector2(-250, 300));
            g.Add("TR", new Vector2(250, 300));
            g.Add("ML", new Vector2(-250, 0));
            g.Add("MR", new Vector2(250, 0));
            g.Add("Wide", new Vector2(100, -300), new Vector2(900, 120));
        });
        // The buttons must have been through one frame before a test asks for their focus or their
        // ScreenRect.
        host.RunFrame();
        return g;
    }

    private static UiFocus Focus(HeadlessHost host) => host.Engine.GetSystem<UiSystem>()!.Focus;

    /// <summary>
    /// Gives null when nothing holds the focus, so a failed comparison reports that instead of
    /// throwing.
    /// </summary>
    private static string? FocusedName(HeadlessHost host) => Focus(host).Focused?.Name;

    /// <summary>
    /// Runs a frame after each key, so every key acts on the focus the one before it left behind.
    /// Down then Enter therefore presses the control that Down reached.
    /// </summary>
    private static void Press(HeadlessHost host, params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            host.PressKey(k);
            host.RunFrame();
        }
    }

    /// <summary>
    /// Arrows stop at the edge, as Up and Left on TL show, while Tab wraps from Wide to TL. Down
    /// from ML reaches Wide although their centres are 350 apart sideways, and Up from Wide picks
    /// MR as the nearer of the two above. No case may click anything.
    /// </summary>
    [Theory]
    // start, key, where the focus goes
    [InlineData("TL", KeyCode.Right, "TR")]
    [InlineData("TL", KeyCode.Down, "ML")]
    [InlineData("TL", KeyCode.Up, "TL")]
    [InlineData("TL", KeyCode.Left, "TL")]
    [InlineData("TR", KeyCode.Left, "TL")]
    [InlineData("MR", KeyCode.Up, "TR")]
    [InlineData("ML", KeyCode.Down, "Wide")]
    [InlineData("MR", KeyCode.Down, "Wide")]
    [InlineData("Wide", KeyCode.Up, "MR")]
    [InlineData("TL", KeyCode.Tab, "TR")]
    [InlineData("TR", KeyCode.Tab, "ML")]
    [InlineData("Wide", KeyCode.Tab, "TL")]
    public void KeysMoveTheFocusInReadingOrderAndByDirection(string start, KeyCode key, string expected)
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        Assert.True(Focus(host).SetFocus(g.Buttons[start]));
        Press(host, key);
        Assert.Equal(expected, FocusedName(host));
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void ShiftTabWalksBackAndWraps()
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        Focus(host).SetFocus(g.Buttons["TL"]);
        // Shift is queued down without an up, so it stays held through both Tabs until the
        // QueueKeyUp below; the last Tab then walks forward again, from MR to Wide.
        host.Engine.Input.QueueKeyDown(KeyCode.LeftShift);
        Press(host, KeyCode.Tab);
        Assert.Equal("Wide", FocusedName(host));
        Press(host, KeyCode.Tab);
        Assert.Equal("MR", FocusedName(host));
        host.Engine.Input.QueueKeyUp(KeyCode.LeftShift);
        Press(host, KeyCode.Tab);
        Assert.Equal("Wide", FocusedName(host));
    }

    [Fact]
    public void TheFirstKeyFocusesTheFirstControlWithoutPressingIt()
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        // Nothing has the focus yet, so this Enter is spent on placing it. The next Enter and the
        // Space each press TL, which makes two clicks and not three.
        Press(host, KeyCode.Enter);
        Assert.Equal("TL", FocusedName(host));
        Assert.Empty(g.Clicks);
        Press(host, KeyCode.Enter, KeyCode.Space);
        Assert.Equal(new[] { "TL", "TL" }, g.Clicks);
    }

    [Fact]
    public void EnterPressesTheFocusedControlEvenWithThePointerOverAnother()
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        // The pointer rests on TR (which takes the focus), then the keys move it on.
        host.Engine.Input.QueuePointerMove(((RectTransform)g.Buttons["TR"].Transform).ScreenRect.Center);
        host.RunFrame();
        Assert.Equal("TR", FocusedName(host));
        // Down leads from TR to MR while the pointer still lies on TR. The click on MR proves that
        // a resting pointer neither takes the focus back nor draws the key press to itself.
        Press(host, KeyCode.Down, KeyCode.Enter);
        Assert.Equal(new[] { "MR" }, g.Clicks);
        // A click goes to what is under the pointer, never to the focused control.
        host.Tap(((RectTransform)g.Buttons["TL"].Transform).ScreenRect.Center);
        host.RunFrame();
        Assert.Equal(new[] { "MR", "TL" }, g.Clicks);
        Assert.Equal("TL", FocusedName(host));
    }

    [Fact]
    public void HiddenDisabledAndCoveredControlsNeverHoldTheFocus()
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        // TR is disabled and ML is inactive, two different ways of being out of reach. Tab from TL
        // has to pass over both and lands on MR, and SetFocus refuses either one by returning
        // false.
        g.Buttons["TR"].Interactable = false;
        g.Buttons["ML"].SceneObject.SetActive(false);
        Focus(host).SetFocus(g.Buttons["TL"]);
        Press(host, KeyCode.Tab);
        Assert.Equal("MR", FocusedName(host));
        Assert.False(Focus(host).SetFocus(g.Buttons["TR"]));
        Assert.False(Focus(host).SetFocus(g.Buttons["ML"]));

        // A panel over the lower half covers MR and Wide: the focused MR loses the focus, and since
        // keys are in use the first control still in reach takes it.
        UiImage cover = null!;
        // This second LoadScene adds to the scene: the grid stays and can still be focused. The
        // higher sort order puts the cover above it, and being half transparent does not stop the
        // cover from blocking what lies beneath.
        host.Engine.LoadScene(() =>
        {
            var top = UiFactory.CreateCanvas("Top", sortOrder: 3);
            cover = UiFactory.CreateImage(top.Transform, "Cover", null, new Color(0, 0, 0, 0.5f), UiAnchors.Bottom, new Vector2(0, 270), new Vector2(1920, 540));
        });
        host.RunFrame();
        Assert.Equal("TL", FocusedName(host));
        // TL is now the one control in reach, so Down finds no target and Tab wraps round to TL
        // itself.
        Press(host, KeyCode.Down, KeyCode.Tab);
        Assert.Equal("TL", FocusedName(host));
        Press(host, KeyCode.Enter);
        Assert.Equal(new[] { "TL" }, g.Clicks);

        // The focused control disabled under the focus: nothing is pressed, the focus goes on.
        cover.SceneObject.SetActive(false);
        host.RunFrame();
        // The cover is gone, so other controls can take over from TL. The test fixes that TL loses
        // the focus and gets no second click, but leaves open which control comes next.
        g.Buttons["TL"].Interactable = false;
        Press(host, KeyCode.Enter);
        Assert.Equal(new[] { "TL" }, g.Clicks);
        Assert.NotEqual("TL", FocusedName(host));
    }

    [Fact]
    public void ANewScreenGivesItsFirstControlTheFocusOnlyWhileKeysAreInUse()
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        UiButton next = null!;
        SceneObject panel = null!;
        host.Engine.LoadScene(() =>
        {
            var c = UiFactory.CreateCanvas("Next", sortOrder: 2);
            panel = c.SceneObject;
            UiFactory.CreatePanel(c.Transform, "Back", Color.White);
            next = UiFactory.CreateButton(c.Transform, "Next", "Next", UiAnchors.Center, new Vector2(0, -200), new Vector2(300, 120));
            UiFactory.CreateButton(c.Transform, "Main", "Main", UiAnchors.Center, new Vector2(0, 200), new Vector2(300, 120)).FocusFirst = true;
            // The panel is built inactive, so it plays no part until SetActive(true) brings it up
            // like a new screen.
            panel.SetActive(false);
        });
        Focus(host).SetFocus(g.Buttons["MR"]);
        // SetFocus alone does not count as using keys. This Tab makes the keyboard the device in
        // use, which is what lets the new screen hand out the focus by itself.
        Press(host, KeyCode.Tab);
        panel.SetActive(true);
        host.RunFrame();
        // Main gets the focus although Next was created before it, in line with its FocusFirst
        // flag.
        Assert.Equal("Main", FocusedName(host));
        Assert.True(Focus(host).RingVisible);

        // With the mouse in use, a new screen leaves the focus empty until a key or the pointer gives it.
        panel.SetActive(false);
        // The move makes the mouse the device in use, and the point lies in a corner away from the
        // buttons, so hovering gives nothing the focus either.
        host.Engine.Input.QueuePointerMove(new Vector2(5, 5));
        host.RunFrame();
        panel.SetActive(true);
        host.RunFrames(2);
        Assert.Null(Focus(host).Focused);
        Assert.False(Focus(host).RingVisible);
        Press(host, KeyCode.Down);
        Assert.NotNull(Focus(host).Focused);
        Assert.True(Focus(host).RingVisible);
    }

    /// <summary>
    /// FocusFirst may pull the focus over only while the screen itself placed it. Once the player
    /// has chosen a place, a main control that appears later must leave it alone.
    /// </summary>
    [Theory]
    [InlineData(false, "Main")]
    [InlineData(true, "Share")]
    public void AMainControlThatComesUpLaterTakesTheFocusUnlessThePlayerMovedIt(bool playerMoved, string expected)
    {
        using var host = MakeHost();
        UiButton main = null!;
        host.Engine.LoadScene(() =>
        {
            var c = UiFactory.CreateCanvas();
            UiFactory.CreateButton(c.Transform, "Share", "Share", UiAnchors.Center, new Vector2(-300, 0), new Vector2(300, 120));
            UiFactory.CreateButton(c.Transform, "Other", "Other", UiAnchors.Center, new Vector2(0, 300), new Vector2(300, 120));
            main = UiFactory.CreateButton(c.Transform, "Main", "Main", UiAnchors.Center, new Vector2(300, 0), new Vector2(300, 120));
            main.FocusFirst = true;
            main.SceneObject.SetActive(false);
        });
        host.RunFrame();
        // This first key puts the focus on Other, the topmost control. Hiding Other then leaves
        // Share as the sole active control, so the screen places the focus there.
        Press(host, KeyCode.Down);
        Assert.NotNull(Focus(host).Focused);
        // The focus was lost and placed again by the screen, as when a panel swaps in.
        Focus(host).Focused!.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.NotNull(Focus(host).Focused);
        if (playerMoved)
        {
            Focus(host).SetFocus(Focus(host).Focused!); // a Tab or an arrow lands somewhere
            // Share has no neighbour below, so the focus stays where it is; the pair of calls just
            // marks it as placed by the player.
            Press(host, KeyCode.Down);
            Assert.Equal("Share", FocusedName(host));
        }
        main.SceneObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(expected, FocusedName(host));
    }

    /// <summary>
    /// A press moves the value by a tenth of the range, but by at least 1 with whole numbers: 0 to
    /// 100 goes from 50 to 40, while 0 to 5 goes from 2 to 3 and not to 2.5. The ends clamp, so
    /// seven steps down from 0.5 stop at 0.
    /// </summary>
    [Theory]
    // min, max, whole numbers, start, presses of Right (negative: Left), value after
    [InlineData(0f, 1f, false, 0.5f, 2, 0.7f)]
    [InlineData(0f, 1f, false, 0.5f, -7, 0f)]
    [InlineData(0f, 1f, false, 0.95f, 3, 1f)]
    [InlineData(0f, 5f, true, 2f, 1, 3f)]
    [InlineData(0f, 100f, true, 50f, -1, 40f)]
    public void LeftAndRightChangeAFocusedSlider(float min, float max, bool whole, float start, int presses, float expected)
    {
        using var host = MakeHost();
        UiSlider slider = null!;
        var changes = new List<float>();
        host.Engine.LoadScene(() =>
        {
            var c = UiFactory.CreateCanvas();
            slider = UiFactory.CreateSlider(c.Transform, "Volume", min, max, start, UiAnchors.Center, Vector2.Zero, new Vector2(600, 40));
            slider.WholeNumbers = whole;
            // Sets the start again once WholeNumbers is known, before the handler is attached, so
            // changes records what the keys do and not the setup.
            slider.SetValueWithoutNotify(start);
            slider.OnValueChanged += changes.Add;
            UiFactory.CreateButton(c.Transform, "Other", "Other", UiAnchors.Center, new Vector2(0, -300), new Vector2(300, 120));
        });
        host.RunFrame();
        Assert.True(Focus(host).SetFocus(slider));
        for (int i = 0; i < Math.Abs(presses); i++) Press(host, presses > 0 ? KeyCode.Right : KeyCode.Left);
        // Compares to three decimals because repeated float steps do not add up exactly.
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal("Volume", FocusedName(host));
        Assert.NotEmpty(changes);
        // Up and Down still leave it.
        Press(host, KeyCode.Down);
        Assert.Equal("Other", FocusedName(host));
    }

    [Fact]
    public void ThePadMovesOncePerPushAndPressesWithItsSouthButton()
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        var input = host.Engine.Input;
        Focus(host).SetFocus(g.Buttons["TL"]);
        input.QueuePadStick(new Vector2(0.9f, 0.1f));
        host.RunFrames(5);
        Assert.Equal("TR", FocusedName(host));
        // The stick has to return to the centre before another push counts.
        input.QueuePadStick(Vector2.Zero);
        host.RunFrame();
        // Negative y is down, and the small sideways part is ignored. Holding it for three frames
        // ends on MR and not on Wide below it, so a held stick moves a single step.
        input.QueuePadStick(new Vector2(0.05f, -0.95f));
        host.RunFrames(3);
        Assert.Equal("MR", FocusedName(host));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // The pad's south button arrives as KeyCode.Enter. Down and up are queued within the same
        // frame and must still count as one press.
        input.QueuePadKeyDown(KeyCode.Enter);
        input.QueuePadKeyUp(KeyCode.Enter);
        host.RunFrame();
        Assert.Equal(new[] { "MR" }, g.Clicks);
    }

    [Fact]
    public void KeysTakenByTheGameMoveAndPressNothing()
    {
        using var host = MakeHost();
        var g = BuildGrid(host);
        Focus(host).SetFocus(g.Buttons["TL"]);
        // With KeysEnabled off the focus keeps its place, but it can neither move nor press, and
        // the ring is hidden.
        Focus(host).KeysEnabled = false;
        Press(host, KeyCode.Right, KeyCode.Tab, KeyCode.Space, KeyCode.Enter);
        Assert.Equal("TL", FocusedName(host));
        Assert.Empty(g.Clicks);
        Assert.False(Focus(host).RingVisible);
    }

    [Theory]
    // button placement (anchor, position, size) on a 1920x1080 screen
    // (the pivot sits at the anchor, so a zero offset puts the button into the corner)
    [InlineData(0f, 1f, 0f, 0f)]          // flush with the top left corner
    [InlineData(1f, 0f, 0f, 0f)]          // flush with the bottom right corner
    [InlineData(1f, 1f, 40f, 30f)]        // partly outside the top right corner
    [InlineData(0.5f, 0.5f, 0f, 0f)]      // in the middle
    public void TheRingSurroundsTheControlAndStaysOnScreen(float ax, float ay, float x, float y)
    {
        using var host = MakeHost();
        UiButton b = null!;
        host.Engine.LoadScene(() =>
        {
            var c = UiFactory.CreateCanvas();
            b = UiFactory.CreateButton(c.Transform, "B", "B", new Vector2(ax, ay), new Vector2(x, y), new Vector2(300, 120));
        });
        host.RunFrame();
        Focus(host).SetFocus(b);
        Assert.False(Focus(host).TryGetRing(out _, out _)); // the mouse was the last device
        // The button is alone on the canvas, so Tab wraps back to it and merely switches the
        // device in use to the keyboard, which brings up the ring.
        Press(host, KeyCode.Tab);
        Assert.True(Focus(host).TryGetRing(out var ring, out float thickness));
        var r = ((RectTransform)b.Transform).ScreenRect;
        Assert.True(thickness >= 3f);
        Assert.True(ring.XMin >= 0 && ring.YMin >= 0 && ring.XMax <= 1920 && ring.YMax <= 1080, "ring " + ring + " leaves the screen");
        // Inside the screen it surrounds the whole button.
        Assert.True(ring.XMin <= Math.Max(0, r.XMin) && ring.YMin <= Math.Max(0, r.YMin) && ring.XMax >= Math.Min(1920, r.XMax) && ring.YMax >= Math.Min(1080, r.YMax),
            "ring " + ring + " does not surround " + r);
    }
}
