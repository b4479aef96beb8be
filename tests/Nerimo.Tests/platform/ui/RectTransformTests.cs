/*
 * Checks how a rectangle follows from its anchors, pivot, size delta and anchored position, and
 * how a canvas turns its units into screen pixels. Most tests hang a child under a 1000 x 500
 * parent built by MakeParent and MakeChild, change one property, and read the result back through
 * InParent in the parent's space. The last test needs a running headless host, because the canvas
 * scale depends on the screen size. The y axis points up throughout, so a top edge has the larger
 * y.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Ui;

public class RectTransformTests
{
    // Parent: 1000 x 500 with a centred pivot, so its rectangle runs from (-500, -250) to (500, 250).
    private static RectTransform MakeParent()
    {
        // The anchors coincide, so the size delta is the size itself, whatever the parent. That
        // gives the tests a fixed 1000 x 500 frame without a canvas.
        var parent = new RectTransform();
        _ = new SceneObject("Parent", parent);
        parent.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(1000, 500), Vector2.Zero);
        return parent;
    }

    private static RectTransform MakeChild(RectTransform parent)
    {
        var child = new RectTransform();
        _ = new SceneObject("Child", child);
        child.SetParent(parent, false);
        return child;
    }

    /// <summary>The child's rectangle in the parent's space: local position plus own rectangle.</summary>
    private static Rect InParent(RectTransform rt)
    {
        // Rect is measured from the pivot: a 100 x 50 child with a centred pivot has its own
        // corner at (-50, -25). Adding the local position is enough while scale and rotation are
        // left alone, as they are in the tests that use this.
        var r = rt.Rect;
        return new Rect(rt.LocalPosition.X + r.X, rt.LocalPosition.Y + r.Y, r.Width, r.Height);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // The tolerance is needed because anchors such as 0.2 and 0.6 have no exact float form, so
        // the products with the parent's size may be slightly off.
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            "expected " + expected + ", got " + actual);
    }

    /// <summary>
    /// Width is the anchor span times the parent's width plus the size delta; the pivot lands at
    /// the same fraction of the anchor span, moved by the anchored position. For the partial
    /// anchors the width is 0.5 * 1000 + 10 = 510 and the height 0.4 * 500 + 0 = 200. With the
    /// pivot at (0, 0), x is -500 + 250 + 5 = -245 and y is -250 + 100 + 5 = -145.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rectangle in the parent (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50)]          // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200, 100, 10, 20, -490, -230, 200, 100)]                 // bottom-left corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, -490, -230, 980, 460)]               // stretched with insets
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 300, 100, -10, -10, 190, 140, 300, 100)]                 // top-right corner
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 80, 0, 0, -500, 170, 1000, 80)]                     // top bar
    [InlineData(0.25f, 0.2f, 0.75f, 0.6f, 0f, 0f, 10, 0, 5, 5, -245, -145, 510, 200)]            // partial anchors
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 100, 100, 0, 0, 0, -100, 100, 100)]              // pivot top-left at centre
    public void RectangleFollowsAnchorsPivotSizeAndPosition(float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float sX, float sY, float posX, float posY, float ex, float ey, float ew, float eh)
    {
        var child = MakeChild(MakeParent());
        child.Set(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY), new Vector2(pX, pY), new Vector2(sX, sY), new Vector2(posX, posY));

        AssertRect(new Rect(ex, ey, ew, eh), InParent(child));
    }

    [Fact]
    public void OffsetsPlaceTheCornersAgainstTheAnchors()
    {
        var child = MakeChild(MakeParent());
        // The anchors are set before the offsets, since offsets are distances from the anchored
        // corners. The lower left becomes (-500 + 10, -250 + 20) = (-490, -230) and the upper
        // right (500 - 30, 250 - 40) = (470, 210), which makes 960 x 440.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new Rect(-490, -230, 960, 440), InParent(child));
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void ResizingTheParentKeepsAnchoredPositionsAndStretches()
    {
        var parent = MakeParent();
        var corner = MakeChild(parent);
        corner.Set(UiAnchors.TopRight, UiAnchors.TopRight, UiAnchors.TopRight, new Vector2(100, 100), new Vector2(-10, -10));
        var fill = MakeChild(parent);
        fill.Stretch(5, 5, 5, 5);

        // The parent now runs from (-1000, -500) to (1000, 500). The corner child's top right sits
        // at (990, 490), so its rectangle starts at (890, 390); the fill loses 5 on each side and
        // measures 1990 x 990.
        parent.SizeDelta = new Vector2(2000, 1000);

        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        Assert.Equal(new Rect(890, 390, 100, 100), InParent(corner));
        Assert.Equal(new Rect(-995, -495, 1990, 990), InParent(fill));
    }

    [Fact]
    public void MovingTheLocalPositionMovesTheAnchoredPosition()
    {
        var child = MakeChild(MakeParent());
        child.Set(UiAnchors.BottomLeft, UiAnchors.BottomLeft, UiAnchors.BottomLeft, new Vector2(10, 10), Vector2.Zero);

        // The bottom-left anchor lies at (-500, -250) in the parent's space, so a pivot at (-400,
        // -200) is (100, 50) away from it.
        child.LocalPosition = new Vector3(-400, -200, 0);

        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsGivesTheAskedSize()
    {
        var child = MakeChild(MakeParent());
        // These anchors span half the parent's width and its full height, 500 units each way.
        // Asking for 300 x 120 must therefore store a size delta of 300 - 500 = -200 and 120 - 500
        // = -380.
        child.Set(new Vector2(0, 0), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 120);

        Assert.Equal(new Vector2(300, 120), child.Size);
        Assert.Equal(new Vector2(-200, -380), child.SizeDelta);
    }

    [Fact]
    public void CanvasMapsReferenceUnitsToScreenPixelsAndHonoursScale()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        RectTransform? box = null;
        Canvas? canvas = null;
        // The builder has run by the time LoadScene returns, so the canvas and box can be checked
        // without a frame in between.
        host.Engine.LoadScene(() =>
        {
            canvas = UiFactory.CreateCanvas();
            box = UiFactory.CreateRect(canvas.Transform, "Box", UiAnchors.TopLeft, new Vector2(60, -60), new Vector2(300, 150));
        });

        Assert.NotNull(canvas);
        // 1280 / 1920 is 2/3, and the canvas keeps its size of 1920 x 1080 units. The box
        // therefore starts 60 * 2/3 = 40 pixels from the left and from the top, and 300 x 150
        // units become 200 x 100 pixels.
        Assert.Equal(2f / 3f, canvas.ScaleFactor, 4);
        Assert.Equal(1920f, canvas.Size.X, 2);
        Assert.Equal(1080f, canvas.Size.Y, 2);
        Assert.NotNull(box);
        var r = box.ScreenRect;
        Assert.Equal(40f, r.X, 2);
        Assert.Equal(720f - 40f - 100f, r.Y, 2);
        Assert.Equal(200f, r.Width, 2);

        // A scale tween on a button makes it bigger on screen, around its pivot (the top-left corner here).
        box.LocalScale = new Vector3(2, 2, 1);
        r = box.ScreenRect;
        Assert.Equal(400f, r.Width, 2);
        Assert.Equal(40f, r.X, 2);
        Assert.Equal(720f - 40f, r.YMax, 2);

        // A wider window keeps 16:9 content filling it.
        host.Engine.ScreenWidth = 1920; host.Engine.ScreenHeight = 1080;
        // The new factor is read after a frame has run with the new screen size. The box still has
        // its local scale of 2, hence 300 * 2 = 600 pixels at factor 1.
        host.RunFrame();
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        Assert.Equal(60f, box.ScreenRect.X, 2);
        Assert.Equal(600f, box.ScreenRect.Width, 2);
    }
}
