/*
 * Drives a CameraFlight component in a headless engine whose clock advances 0.1 s a frame, and
 * checks its speeds, position and rotation against hand-computed values. A test builds its scene
 * through Flight, queues input where it needs some, runs frames and then reads the component.
 * Queued input takes effect in the next frame that runs, so the order of queueing, running and
 * asserting matters. The expected numbers rest on the component's default settings as well as on
 * the step, so a change to either means working them out again.
 */
using System.Numerics;
using com.quorvat.tools.camera;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Cameras;

public class CameraFlightTests
{
    /// <summary>
    /// Everything up to and including x = 0.5 is inside, while y and z are unlimited, so only a
    /// sideways move can be refused.
    /// </summary>
    private sealed class HalfSpace : IPointBounds
    {
        public bool IsPointInside(Vector3 point) => point.X <= 0.5f;
    }

    private const int GroundLayer = 12;

    /// <summary>
    /// The setUp action runs inside the scene build, right after the component is added, so its
    /// settings are in place before the first frame. The method returns the variable that the
    /// callback assigns, so it relies on LoadScene having run the callback by the time it returns.
    /// </summary>
    private static CameraFlight Flight(CameraTestScene scene, Action<CameraFlight>? setUp = null)
    {
        CameraFlight flight = null!;
        scene.Build(() =>
        {
            flight = new SceneObject("Camera").AddComponent<CameraFlight>();
            setUp?.Invoke(flight);
        });
        return flight;
    }

    /// <summary>
    /// A NaN fails here too, because its comparison with the tolerance is false.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each entry is the speed after one more frame. Rounding to three decimals absorbs float
    /// error, so callers can compare whole lists exactly.
    /// </summary>
    private static List<float> ForwardSpeeds(CameraTestScene scene, CameraFlight flight, int frames)
    {
        var speeds = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            scene.Host.RunFrame();
            speeds.Add(MathF.Round(flight.ForwardVelocity, 3));
        }
        return speeds;
    }

    /// <summary>
    /// Each frame of 0.1 s changes the speed by 2, that is 20 units per second squared, both up and
    /// down. The repeated 10 and the repeated 0 show that the speed settles at each end instead of
    /// passing it.
    /// </summary>
    [Fact]
    public void ForwardAcceleratesToTheTopSpeedAndBrakesToRestWithoutOvershoot()
    {
        using var scene = new CameraTestScene(step: 0.1f);
        var flight = Flight(scene);
        int moved = 0;
        flight.OnCameraMoved.Add(() => moved++);

        scene.Input.QueueKeyDown(KeyCode.W);
        Assert.Equal(new List<float> { 2, 4, 6, 8, 10, 10, 10 }, ForwardSpeeds(scene, flight, 7));
        Assert.Equal(7, moved);

        scene.Input.QueueKeyUp(KeyCode.W);
        Assert.Equal(new List<float> { 8, 6, 4, 2, 0, 0 }, ForwardSpeeds(scene, flight, 6));
        // The camera still coasts 2 units while braking, yet the count stays at 7: only the frames
        // with the key held raised the event.
        Assert.Equal(7, moved);
        AssertNear(7f, flight.Transform.Position.Z); // (2+4+6+8+10+10+10 + 8+6+4+2) × 0.1
        AssertNear(0f, flight.Transform.Position.X);
    }

    /// <summary>
    /// Above the normal top speed of 10 a frame takes off 6, within it only 2. The frame that
    /// starts at 12 still takes the full 6 and lands on 6, not on 10; then 4, 2 and 0 follow.
    /// </summary>
    [Fact]
    public void ReleasedBoostBrakesThreeTimesAsFastUntilBackWithinTheTopSpeed()
    {
        using var scene = new CameraTestScene(step: 0.1f);
        var flight = Flight(scene, f => f.BoostKey = KeyCode.LeftShift);

        scene.Input.QueueKeyDown(KeyCode.LeftShift);
        scene.Input.QueueKeyDown(KeyCode.W);
        Assert.Equal(30f, ForwardSpeeds(scene, flight, 8)[^1]);

        scene.Input.QueueKeyUp(KeyCode.LeftShift);
        scene.Input.QueueKeyUp(KeyCode.W);
        Assert.Equal(new List<float> { 24, 18, 12, 6, 4, 2, 0 }, ForwardSpeeds(scene, flight, 7));
    }

    /// <summary>
    /// If the two keys cancelled out, the velocity would stay 0; two frames at 2 each give +4
    /// instead.
    /// </summary>
    [Fact]
    public void BothKeysOfAnAxisHeldMoveTowardThePositiveSide()
    {
        using var scene = new CameraTestScene(step: 0.1f);
        var flight = Flight(scene);
        scene.Input.QueueKeyDown(KeyCode.A);
        scene.Input.QueueKeyDown(KeyCode.D);
        scene.Host.RunFrames(2);
        AssertNear(4f, flight.HorizontalStrafeVelocity);
    }

    /// <summary>
    /// Sideways, the first frame reaches x = 0.2 and the second would add 0.4 and end at 0.6,
    /// outside the limit, so that step is refused. Forward movement has to go on regardless:
    /// unhindered it covers 8 units in ten frames, and the check asks for more than 3.
    /// </summary>
    [Fact]
    public void BoundsStopOnlyTheMoveThatWouldLeaveThem()
    {
        using var scene = new CameraTestScene(step: 0.1f);
        var flight = Flight(scene, f => f.LevelBounds = new HalfSpace());

        scene.Input.QueueKeyDown(KeyCode.D);
        scene.Input.QueueKeyDown(KeyCode.W);
        scene.Host.RunFrames(10);

        var p = flight.Transform.Position;
        Assert.InRange(p.X, 0.2f, 0.5f);
        Assert.True(p.Z > 3f, p.ToString());
    }

    [Theory]
    [InlineData(70f, 60f)]    // looking down past the limit
    [InlineData(-70f, 300f)]  // looking up past the limit
    [InlineData(30f, 30f)]
    public void MouseLookKeepsThePitchWithinTheLimitAndNoRoll(float degreesDown, float expectedPitch)
    {
        using var scene = new CameraTestScene(step: 0.1f);
        var flight = Flight(scene, f => f.MouseMoveTrigger = MouseMoveTriggerEnum.None);
        scene.Input.QueuePointerMove(new Vector2(640f, 360f));
        scene.Host.RunFrame();
        flight.Transform.Rotation = Quaternion.Identity; // the pointer's first move turned it

        // The "Mouse Y" axis is a tenth of the pixels moved; moving the mouse down looks down.
        scene.Input.QueuePointerMove(new Vector2(640f, 360f - degreesDown * 10f));
        scene.Host.RunFrame();

        var euler = flight.Transform.EulerAngles;
        AssertNear(expectedPitch, euler.X, 0.01f);
        // Adding 180 before the wrap and taking it off afterwards turns a roll just under 360 into
        // a small negative one: 359.995 becomes −0.005 and passes as no roll.
        AssertNear(0f, MathUtil.Repeat360(euler.Z + 180f) - 180f, 0.01f);
    }

    /// <summary>
    /// The trigger keeps its default here and no button is pressed, so not even the pointer's first
    /// move may turn the camera.
    /// </summary>
    [Fact]
    public void MouseLookNeedsItsButton()
    {
        using var scene = new CameraTestScene(step: 0.1f);
        var flight = Flight(scene);
        scene.Input.QueuePointerMove(new Vector2(640f, 360f));
        scene.Host.RunFrame();
        scene.Input.QueuePointerMove(new Vector2(900f, 100f));
        scene.Host.RunFrame();
        Assert.Equal(Quaternion.Identity, flight.Transform.Rotation);
    }

    /// <summary>
    /// The box is 1 high and centred at y = −0.5, so its top lies at 0 and the camera starts 0.4
    /// above it. With the rule on it is raised to 1, with it off it stays at 0.4.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f)]
    [InlineData(false, 0.4f)]
    public void GroundBelowTheMinimumHeightLiftsTheCamera(bool keepHeight, float expectedY)
    {
        using var scene = new CameraTestScene(step: 0.1f);
        SceneObject? ground = null;
        var flight = Flight(scene, f =>
        {
            f.Transform.Position = new Vector3(0f, 0.4f, 0f);
            f.KeepHeightOverGround = keepHeight;
            f.GroundCollisionLayers = 1 << GroundLayer;
            ground = new SceneObject("Ground") { Layer = GroundLayer };
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(100f, 1f, 100f);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        });

        scene.Host.RunFrame();
        AssertNear(expectedY, flight.Transform.Position.Y);

        // Without ground below, the camera stays where it is.
        Engine.Destroy(ground);
        scene.Host.RunFrames(5);
        AssertNear(expectedY, flight.Transform.Position.Y);
    }

    /// <summary>
    /// The camera starts at y = 0, level with the top of the box and so below the height of 1 that
    /// the rule keeps in the test above. Staying at 0 shows that IgnoreRestrictions wins over
    /// KeepHeightOverGround.
    /// </summary>
    [Fact]
    public void IgnoringRestrictionsSwitchesTheHeightRuleOff()
    {
        using var scene = new CameraTestScene(step: 0.1f);
        var flight = Flight(scene, f =>
        {
            f.KeepHeightOverGround = true;
            f.IgnoreRestrictions = true;
            f.GroundCollisionLayers = 1 << GroundLayer;
            var ground = new SceneObject("Ground") { Layer = GroundLayer };
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        });
        scene.Host.RunFrame();
        AssertNear(0f, flight.Transform.Position.Y);
        AssertNear(0f, flight.HeightOverGround);
    }
}
