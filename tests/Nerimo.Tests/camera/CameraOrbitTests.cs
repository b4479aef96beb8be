/*
 * Checks how CameraOrbit turns, tilts and zooms around a target at the origin when it is fed mouse
 * drags, wheel steps or touches in a headless engine. Orbit builds the target and the camera, and
 * a first frame lets the camera take its angles and distance from where it stands. Input is then
 * changed between frames, and the angles, the distance and the position are read back. Drag and
 * pinch are measured from the previous frame, so a gesture needs one frame to begin before a
 * second one can have an effect.
 */
using System.Numerics;
using com.quorvat.tools.camera;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Cameras;

public class CameraOrbitTests
{
    /// <summary>An orbit camera whose touches the test sets.</summary>
    private sealed class TouchOrbit : CameraOrbit
    {
        /// <summary>
        /// The overrides read this list whenever the camera asks, so a test puts down, moves or
        /// lifts a finger by changing it between frames.
        /// </summary>
        public readonly List<Vector2> Touches = new();
        protected override int TouchCount => Touches.Count;
        protected override Vector2 GetTouchPosition(int index) => Touches[index];
    }

    /// <summary>
    /// Above and behind the target: the distance is √(10² + 20²) = 22.36, the horizontal angle 180
    /// and the vertical angle −atan(10 / 20) = −26.565. The expected values below start from these.
    /// </summary>
    private static readonly Vector3 StartPosition = new(0f, 10f, -20f);

    /// <summary>
    /// The type parameter lets the same scene hold either the plain camera or the one with scripted
    /// touches. AimTarget is set within the build, before the first frame needs it.
    /// </summary>
    private static T Orbit<T>(CameraTestScene scene) where T : CameraOrbit, new()
    {
        T orbit = null!;
        scene.Build(() =>
        {
            var target = new SceneObject("Target");
            var camera = new SceneObject("Camera");
            camera.Transform.Position = StartPosition;
            orbit = camera.AddComponent<T>();
            orbit.AimTarget = target.Transform;
        });
        return orbit;
    }

    private static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void StartingKeepsTheCameraWhereItIsAndLooksAtTheTarget()
    {
        using var scene = new CameraTestScene();
        var orbit = Orbit<CameraOrbit>(scene);
        scene.Host.RunFrames(2);

        Assert.True(Vector3.Distance(StartPosition, orbit.Transform.Position) < 1e-3f, orbit.Transform.Position.ToString());
        AssertNear(MathF.Sqrt(500f), orbit.Distance);
        AssertNear(180f, orbit.HorizontalAngle);
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(-StartPosition)) > 0.9999f);
    }

    /// <summary>
    /// Horizontally 1280 pixels are 100 degrees, so 180 becomes 280, and −640 pixels give 180 − 50
    /// = 130. Both vertical drags go beyond the range, so the tilt ends exactly at −15 or −75.
    /// </summary>
    [Theory]
    [InlineData(1280f, 0f, 280f, -26.565f)]   // one screen width turns by 100 degrees
    [InlineData(-640f, 0f, 130f, -26.565f)]
    [InlineData(0f, 720f, 180f, -15f)]        // flatter than the minimum tilt stays at it
    [InlineData(0f, -720f, 180f, -75f)]
    public void RightDragTurnsAndTiltsWithinTheLimits(float dx, float dy, float horizontal, float vertical)
    {
        using var scene = new CameraTestScene();
        var orbit = Orbit<CameraOrbit>(scene);
        scene.Host.RunFrame();

        var from = new Vector2(400f, 300f);
        scene.Input.QueuePointerMove(from);
        scene.Input.QueuePointerDown(from, 1);
        scene.Host.RunFrame(); // first frame of the drag moves nothing
        AssertNear(180f, orbit.HorizontalAngle);

        scene.Input.QueuePointerMove(from + new Vector2(dx, dy));
        scene.Host.RunFrame();

        AssertNear(horizontal, orbit.HorizontalAngle);
        AssertNear(vertical, orbit.VerticalAngle);
        // The target is at the origin, so the position is also the offset from it. Its length and
        // elevation show that the camera really moved to match the reported angles, whose vertical
        // one is negative when the camera is above the target.
        var offset = orbit.Transform.Position;
        AssertNear(orbit.Distance, offset.Length());
        AssertNear(-vertical, MathF.Asin(offset.Y / offset.Length()) * MathUtil.Rad2Deg);
    }

    [Fact]
    public void MovingWithoutTheTriggerButtonTurnsNothing()
    {
        using var scene = new CameraTestScene();
        var orbit = Orbit<CameraOrbit>(scene);
        scene.Host.RunFrame();
        scene.Input.QueuePointerMove(new Vector2(100f, 100f));
        scene.Host.RunFrame();
        scene.Input.QueuePointerMove(new Vector2(900f, 500f));
        scene.Host.RunFrame();

        AssertNear(180f, orbit.HorizontalAngle);
        AssertNear(-26.565f, orbit.VerticalAngle);
    }

    /// <summary>
    /// Covers three stages in one run: a pinch, one finger left over from it, and a fresh
    /// single-finger drag. The camera carries state from one stage to the next, so their order
    /// matters.
    /// </summary>
    [Fact]
    public void PinchZoomsAndTheRemainingFingerWaitsUntilAllAreLifted()
    {
        using var scene = new CameraTestScene();
        var orbit = Orbit<TouchOrbit>(scene);
        scene.Host.RunFrame();
        float start = orbit.Distance;

        orbit.Touches.AddRange(new[] { new Vector2(500f, 300f), new Vector2(700f, 300f) });
        scene.Host.RunFrame();
        Assert.True(Log.Contains(LogLevel.Info, "Deltapinch: 0"));
        // The gap grows from 200 to 300 pixels. The logged delta is the old gap minus the new one,
        // −100, and it brings the camera 1 unit closer.
        orbit.Touches[1] = new Vector2(800f, 300f); // fingers 100 pixels further apart
        scene.Host.RunFrame();
        AssertNear(start - 1f, orbit.Distance);
        Assert.True(Log.Contains(LogLevel.Info, "Deltapinch: -100"));

        // The finger left over moves 600 pixels, which would turn the camera if it counted as a
        // drag; the angle has to stay at 180.
        orbit.Touches.RemoveAt(1);
        scene.Host.RunFrame();
        orbit.Touches[0] = new Vector2(1100f, 300f);
        scene.Host.RunFrame();
        AssertNear(180f, orbit.HorizontalAngle);

        // A frame without touches ends the wait. The new finger's first frame only sets the
        // starting point, then 640 pixels, half the screen width, turn by 50 degrees.
        orbit.Touches.Clear();
        scene.Host.RunFrame();
        orbit.Touches.Add(new Vector2(100f, 300f));
        scene.Host.RunFrame();
        AssertNear(180f, orbit.HorizontalAngle);
        orbit.Touches[0] = new Vector2(740f, 300f);
        scene.Host.RunFrame();
        AssertNear(230f, orbit.HorizontalAngle);
    }

    /// <summary>
    /// A scroll of 0.25 takes away a quarter of the current distance, 22.36 to 16.77. A scroll of 5
    /// asks for more than the whole distance, so the result stops at MinDistance.
    /// </summary>
    [Fact]
    public void WheelZoomsWithinTheDistanceLimits()
    {
        using var scene = new CameraTestScene();
        var orbit = Orbit<CameraOrbit>(scene);
        scene.Host.RunFrame();
        float start = orbit.Distance;

        scene.Input.QueueScroll(0.25f);
        scene.Host.RunFrame();
        AssertNear(start * 0.75f, orbit.Distance);

        scene.Input.QueueScroll(5f);
        scene.Host.RunFrame();
        AssertNear(orbit.MinDistance, orbit.Distance);
    }
}
