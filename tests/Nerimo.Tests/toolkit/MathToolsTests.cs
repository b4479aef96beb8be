/*
 * Checks the numeric helpers: angles, tolerant comparison, fitting rectangles, intervals, 2D
 * points, lines and triangles, random picks, and vector extensions. Most tests are tables of
 * inputs and expected results chosen at borders and ties, since that is where the helpers differ
 * from the obvious formula. MathTools is imported statically, but a few calls name it in full;
 * AngleNormalize180 and Equals would otherwise bind to the test method and to the method inherited
 * from object.
 */
using System.Numerics;
using Xunit;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using static com.quorvat.tools.toolkit.MathTools;

namespace Nerimo.Tests.Toolkit;

public class MathToolsTests
{
    /// <summary>
    /// Full turns are dropped and the shorter way round is measured: 350 and 10 are 20 apart, not
    /// 340, and the result never exceeds 180 in these rows.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(-170f, 170f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(90f, -90f, 180f)]
    public void AngleDeltaIsTheShorterArc(float a, float b, float expected) =>
        Assert.Equal(expected, AngleDelta(a, b), 4);

    /// <summary>
    /// Whole turns keep a trace of their sign: 720 ends at 360, -720 at 0. For the large values,
    /// 3600090 is 10000 turns plus 90, and its negative ends at 270.
    /// </summary>
    [Theory]
    [InlineData(720f, 360f)]
    [InlineData(360f, 360f)]
    [InlineData(-30f, 330f)]
    [InlineData(-720f, 0f)]
    [InlineData(3600000f, 360f)]
    [InlineData(-3600000f, 0f)]
    [InlineData(3600090f, 90f)]
    [InlineData(-3600090f, 270f)]
    public void AngleNormalizeKeeps360(float a, float expected) => Assert.Equal(expected, AngleNormalize(a), 4);

    /// <summary>
    /// Both ends of the range are possible results: 3600540 is 10001 turns plus 180 and stays 180,
    /// while -3600180 ends at -180.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(3600540f, 180f)]
    [InlineData(-3600180f, -180f)]
    [InlineData(3600270f, -90f)]
    public void AngleNormalize180(float a, float expected) => Assert.Equal(expected, MathTools.AngleNormalize180(a), 4);

    [Fact]
    public void AnglesThatAreNoNumbersOrHugeDoNotHang()
    {
        Log.Clear();
        // Input that is not a finite number gives 0 and a warning, so no NaN spreads into later
        // calculations.
        Assert.Equal(0f, AngleNormalize(float.PositiveInfinity));
        Assert.Equal(0f, MathTools.AngleNormalize180(float.NaN));
        Assert.True(Log.Contains(LogLevel.Warning, "MathTools.AngleNormalize"));
        // At 1e20 neighbouring floats lie far more than 360 apart, so subtracting 360 step by step
        // would change nothing and never finish. The same holds for -3e12.
        Assert.InRange(AngleNormalize(1e20f), 0f, 360f);
        Assert.InRange(MathTools.AngleNormalize180(-3e12f), -180f, 180f);
    }

    /// <summary>
    /// Negative components get 360 added a single time, so -30 becomes 330 but -400 only reaches
    /// -40.
    /// </summary>
    [Fact]
    public void NormalizeAnglesAddsOnce() =>
        Assert.Equal(new Vector3(330f, -40f, 10f), NormalizeAngles(new Vector3(-30f, -400f, 10f)));

    /// <summary>
    /// The allowed arc runs upwards from left to right and may pass through 0, as from 300 to 60.
    /// An angle of 200 is 100 away from 300 and 140 from 60, so it goes to 300. In the tie at 230,
    /// both 80 and 20 are 150 away. -310 is first brought to 50, which lies inside.
    /// </summary>
    [Theory]
    [InlineData(200f, 300f, 60f, 300f)]
    [InlineData(100f, 300f, 60f, 60f)]
    [InlineData(10f, 300f, 60f, 10f)]
    [InlineData(180f, 300f, 60f, 300f)] // tie in the wrapping gap gives left
    [InlineData(100f, 20f, 80f, 80f)]
    [InlineData(350f, 20f, 80f, 20f)]
    [InlineData(50f, 20f, 80f, 50f)]
    [InlineData(230f, 20f, 80f, 80f)] // tie above right gives right
    [InlineData(-310f, 20f, 80f, 50f)]
    public void AngleClampGoesToTheNearerBorder(float angle, float left, float right, float expected) =>
        Assert.Equal(expected, AngleClamp(angle, left, right), 4);

    /// <summary>
    /// X is held at 80; Y uses the wrapping arc from 300 to 60 and goes to 300; Z is already
    /// inside.
    /// </summary>
    [Fact]
    public void Vector3ClampWorksPerComponent() =>
        Assert.Equal(new Vector3(80f, 300f, 10f),
            Vector3Clamp(new Vector3(100f, 200f, 10f), new Vector3(20f, 300f, 0f), new Vector3(80f, 60f, 90f)));

    /// <summary>
    /// The tolerance grows with the size of the numbers: at 1000 a difference of 0.5 passes with
    /// 0.001, while at 100 a difference of 1 does not. Near zero it acts as a plain limit.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0000001f, 0.001f, true)]
    [InlineData(0f, 0.0005f, 0.001f, true)]
    [InlineData(0f, 0.002f, 0.001f, false)]
    [InlineData(100f, 101f, 0.001f, false)]
    [InlineData(1000f, 1000.5f, 0.001f, true)]
    [InlineData(-2f, -2f, 0f, true)]
    public void TolerantEquals(float a, float b, float epsilon, bool expected) =>
        Assert.Equal(expected, MathTools.Equals(a, b, epsilon));

    /// <summary>
    /// The smaller of the two side ratios sets the scale, so the shape is kept and nothing sticks
    /// out: 16 by 9 in 100 by 100 gives 6.25 against 11.1, hence 100 by 56.25.
    /// </summary>
    [Theory]
    [InlineData(16f, 9f, 100f, 100f, 100f, 56.25f)]
    [InlineData(9f, 16f, 100f, 100f, 56.25f, 100f)]
    [InlineData(2f, 1f, 400f, 100f, 200f, 100f)]
    public void ScaleRectIntoRectFits(float tx, float ty, float cx, float cy, float ex, float ey)
    {
        var r = ScaleRectIntoRect(new Vector2(tx, ty), new Vector2(cx, cy));
        Assert.Equal(ex, r.X, 3);
        Assert.Equal(ey, r.Y, 3);
    }

    [Fact]
    public void ScaleRectIntoRectRefusesAnEmptyTarget()
    {
        Log.Clear();
        // A target without size has no ratio to scale by, so the result is zero with a warning
        // instead of a division by zero.
        Assert.Equal(Vector2.Zero, ScaleRectIntoRect(new Vector2(0f, 0f), new Vector2(100f, 100f)));
        Assert.True(Log.Contains(LogLevel.Warning, "ScaleRectIntoRect"));
    }

    [Fact]
    public void IntervalIntersection()
    {
        // Intervals that share only an end point still intersect, in an interval of length zero; a
        // real gap gives null.
        var touching = new Interval(0f, 5f).Intersection(new Interval(5f, 9f));
        Assert.NotNull(touching);
        Assert.Equal(5f, touching.Start);
        Assert.Equal(5f, touching.End);
        Assert.Null(new Interval(0f, 5f).Intersection(new Interval(6f, 9f)));
        var inner = new Interval(2f, 8f).Intersection(new Interval(0f, 5f));
        Assert.NotNull(inner);
        Assert.Equal((2f, 5f), (inner.Start, inner.End));
    }

    [Fact]
    public void FloatIntKeepsOneKind()
    {
        var i = new FloatInt(7);
        var f = new FloatInt(2.5f);
        Assert.True(i.IsInt);
        // The value of the kind that was not stored reads as 0, so callers need IsInt or IsFloat
        // to tell a real zero apart.
        Assert.Equal((7, 0f), (i.IntValue, i.FloatValue));
        Assert.True(f.IsFloat);
        Assert.Equal((0, 2.5f), (f.IntValue, f.FloatValue));
    }

    [Fact]
    public void PointMovesAndMeasures()
    {
        var p = new Point2D(1f, 1f);
        Assert.Equal(5f, p.Distance(new Vector2(4f, 5f)), 5);
        // Returns the squared distance, 9 + 16 = 25, without taking a root.
        Assert.Equal(25f, p.SqrtDistance(new Point2D(4f, 5f)), 5);
        // The direction's length is ignored and the second argument is the distance: (0, 10) with
        // 2 moves the point up by 2.
        p.Translate(new Vector2(0f, 10f), 2f);
        Assert.Equal(new Vector2(1f, 3f), p.Vector);
        p.Translate(Vector2.Zero, 5f); // no direction: stays
        Assert.Equal(new Vector2(1f, 3f), p.Vector);
        // Here the number is a fraction of the way: half of the path from (1, 3) to (3, 7) ends at
        // (2, 5).
        p.TranslateTo(new Point2D(3f, 7f), 0.5f);
        Assert.Equal(new Vector2(2f, 5f), p.Vector);
        var mirrored = new Point2D(0.2f, 0.25f).InvertedY();
        Assert.Equal(0.75f, mirrored.Y, 5);
    }

    /// <summary>
    /// Lines run without end in both directions, so a crossing far beyond the given direction
    /// vector counts. Vertical lines are listed because a slope formula would divide by zero for
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 2f, 1f, -1f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 3f, -5f, 0f, 1f, 3f, 0f)] // vertical other line
    [InlineData(2f, -1f, 0f, 1f, 0f, 4f, 1f, 0f, 2f, 4f)] // vertical line and a horizontal one
    public void LinesCross(float px, float py, float dx, float dy, float qx, float qy, float ex, float ey, float x, float y)
    {
        var hit = new Line2D(new Vector2(px, py), new Vector2(dx, dy)).IntersectsLine(new Line2D(new Vector2(qx, qy), new Vector2(ex, ey)), out var point);
        Assert.True(hit);
        Assert.Equal(x, point.X, 4);
        Assert.Equal(y, point.Y, 4);
    }

    [Fact]
    public void ParallelLinesHaveNoCrossing()
    {
        var line = new Line2D(new[] { new Vector2(0f, 0f), new Vector2(1f, 1f) });
        Assert.Equal(new Vector2(1f, 1f), line.Direction);
        // Directions (1, 1) and (2, 2) are parallel despite their lengths. The out point must stay
        // finite even though there is no crossing.
        Assert.False(line.IntersectsLine(new Line2D(new Vector2(0f, 1f), new Vector2(2f, 2f)), out var point));
        Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y));
    }

    /// <summary>
    /// Starts the same triangle at each of its corners. (0.5, 0.5) lies exactly on the long side
    /// and counts as inside, while (0.6, 0.6) is just beyond it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TriangleInsideAndCenterInAnyCornerOrder(int rotation)
    {
        var corners = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f) };
        var t = new Triangle2D(corners[rotation % 3], corners[(rotation + 1) % 3], corners[(rotation + 2) % 3]);
        Assert.True(t.PointInside(new Vector2(0.5f, 0.5f)));
        Assert.True(t.PointInside(new Point2D(0.1f, 0.1f)));
        Assert.False(t.PointInside(new Vector2(0.6f, 0.6f)));
        Assert.False(t.PointInside(new Vector2(-0.1f, 0.5f)));
        var c = t.Center();
        Assert.Equal(1f / 3f, c.X, 4);
        Assert.Equal(1f / 3f, c.Y, 4);
    }

    [Fact]
    public void TriangleKeepsItsOddCornerOrder()
    {
        // The second argument is stored as C and the third as B. Mirroring exchanges the two
        // again, which offsets the change of turning direction that a mirror image brings.
        var t = new Triangle2D(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0f));
        Assert.Equal(new Vector2(0f, 1f), t.C);
        Assert.Equal(new Vector2(1f, 0f), t.B);
        var mirrored = t.InvertedY();
        Assert.Equal(new Vector2(0f, 1f), mirrored.A);
        Assert.Equal(new Vector2(0f, 0f), mirrored.B); // the mirrored C
        Assert.Equal(new Vector2(1f, 1f), mirrored.C); // the mirrored B
    }

    [Fact]
    public void RandomChoicesFollowTheDraw()
    {
        GameRandom.Seed(5);
        var a = new List<bool>();
        for (int i = 0; i < 50; i++) a.Add(RandomAOrB(1f, 2f) == 1f);
        // Seeding again replays the same draws, so both pickers must turn a given draw into the
        // same choice of first or second.
        GameRandom.Seed(5);
        for (int i = 0; i < 50; i++) Assert.Equal(a[i], RandomAorB("x", "y") == "x");
        Assert.Contains(true, a);
        Assert.Contains(false, a);
        for (int i = 0; i < 100; i++)
        {
            // Bounds may come in either order for each component, as Z shows with -1 and -3, and
            // equal bounds give exactly that value.
            var v = MathTools.RandomBetween(new Vector3(0f, 10f, -1f), new Vector3(1f, 10f, -3f));
            Assert.InRange(v.X, 0f, 1f);
            Assert.Equal(10f, v.Y);
            Assert.InRange(v.Z, -3f, -1f);
        }
    }

    [Fact]
    public void Extensions()
    {
        // Reversed borders are not swapped: 5 is below the first border, 10, and that decides the
        // result. Swapping them would have returned 5.
        Assert.Equal(10f, 5f.Clamp(10f, 0f));
        Assert.Equal(10, 5.Clamp(10, 0));
        Assert.Equal(3, 7.Clamp(0, 3));
        Assert.Equal(-1f, (-1f).Clamp(-2f, 2f));
        Assert.Equal(new Vector3(1f, 9f, 3f), new Vector3(1f, 2f, 3f).SetY(9f));
        Assert.Equal(new Vector3(2f, 6f, 12f), new Vector3(1f, 2f, 3f).SimpleProduct(new Vector3(2f, 3f, 4f)));
        // Replaces X, Y and Z and keeps W.
        Assert.Equal(new Vector4(1f, 2f, 3f, 9f), new Vector4(0f, 0f, 0f, 9f).Set(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 0f, 3f), Vector3MinComponents(new Vector3(1f, 5f, 3f), new Vector3(2f, 0f, 4f)));
    }
}
