/*
 * Checks which objects TriggerSystem tells about overlapping colliders, and the geometry it uses
 * to decide. Two tests run a scene frame by frame and compare the calls that a Recorder has noted;
 * the third calls Overlaps directly on pairs of shapes placed at known distances. Ensure has to be
 * called in the scene tests so that the engine has the system before the frames run.
 */
using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

public class TriggerSystemTests : IDisposable
{
    /// <summary>
    /// Writes the three callbacks into one list, so a comparison covers their order as well as
    /// their number.
    /// </summary>
    private sealed class Recorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public readonly List<string> Calls = new();
        public void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.SceneObject.Name);
        public void OnTriggerStay(Collider other) => Calls.Add("stay:" + other.SceneObject.Name);
        public void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.SceneObject.Name);
    }

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ReportsEnterStayEveryStepAndExitToTheTriggersObject()
    {
        Recorder? recorder = null;
        SceneObject ball = null!;
        _host.Engine.LoadScene(() =>
        {
            var volume = new SceneObject("volume");
            volume.AddComponent<BoxCollider>().IsTrigger = true;
            recorder = volume.AddComponent<Recorder>();
            ball = new SceneObject("ball");
            ball.Transform.Position = new Vector3(5, 0, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
        });
        TriggerSystem.Ensure(_host.Engine);
        // Ensure may be called again: it returns the system the engine already has and does not
        // add a second one.
        Assert.Same(TriggerSystem.Ensure(_host.Engine), _host.Engine.GetSystem<TriggerSystem>());

        _host.RunFrame();
        Assert.NotNull(recorder);
        Assert.Empty(recorder.Calls);

        Assert.NotNull(ball);
        // The box reaches to x = 0.5, so the ball's centre is 0.1 from its face, less than the
        // radius of 0.25. At x = 5 the two were far apart.
        ball.Transform.Position = new Vector3(0.6f, 0, 0);
        _host.RunFrames(2);
        // Two frames give one enter and two stays, so the first stay comes in the same frame as
        // the enter.
        Assert.Equal(new[] { "enter:ball", "stay:ball", "stay:ball" }, recorder.Calls);

        recorder.Calls.Clear();
        // Switching the collider off counts as leaving, although the ball has not moved. The
        // second frame shows that exit is reported once and no stay follows.
        ball.GetComponent<SphereCollider>().Found().Enabled = false;
        _host.RunFrames(2);
        Assert.Equal(new[] { "exit:ball" }, recorder.Calls);
    }

    [Fact]
    public void ColliderOnlyHitsTheNonTriggerSideOnce()
    {
        // Two overlapping triggers each hear about the other; a plain collider hears nothing.
        Recorder a = null!, b = null!, plain = null!;
        _host.Engine.LoadScene(() =>
        {
            var oa = new SceneObject("a");
            oa.AddComponent<SphereCollider>().IsTrigger = true;
            a = oa.AddComponent<Recorder>();
            var ob = new SceneObject("b");
            ob.AddComponent<SphereCollider>().IsTrigger = true;
            b = ob.AddComponent<Recorder>();
            var op = new SceneObject("p");
            op.AddComponent<SphereCollider>();
            plain = op.AddComponent<Recorder>();
        });
        TriggerSystem.Ensure(_host.Engine);
        _host.RunFrame();
        // Enters for the whole frame come before the stays. All three objects sit at the origin,
        // so a hears about the other trigger and the plain collider alike.
        Assert.Equal(new[] { "enter:b", "enter:p", "stay:b", "stay:p" }, a.Calls);
        Assert.Equal(new[] { "enter:a", "enter:p", "stay:a", "stay:p" }, b.Calls);
        Assert.Empty(plain.Calls);
    }

    /// <summary>
    /// The distances lie just inside and just outside the limit. For the turned box it is 0.707 +
    /// 0.5 = 1.207, between 1.15 and 1.25. For a sphere off the box's corner, 0.9 leaves 0.4 on two
    /// axes, a distance of 0.566 and more than the radius of 0.5, while 0.8 leaves 0.3 twice,
    /// 0.424, and touches.
    /// </summary>
    [Theory]
    // sphere vs sphere: radii 0.5 each
    [InlineData("sphere", "sphere", 0.99f, 0f, 0f, true)]
    [InlineData("sphere", "sphere", 1.01f, 0f, 0f, false)]
    // sphere vs unit box turned 45 degrees: its corner reaches 0.707 along x
    [InlineData("box45", "sphere", 1.15f, 0f, 0f, true)]
    [InlineData("box45", "sphere", 1.25f, 0f, 0f, false)]
    // the box's bounding sphere (0.87) would touch at 1.3, the box itself only with the corner diagonal
    [InlineData("box", "sphere", 0.9f, 0.9f, 0f, false)]
    [InlineData("box", "sphere", 0.8f, 0.8f, 0f, true)]
    // box vs turned box: corner of the turned one reaches 0.5 + 0.707
    [InlineData("box", "box45", 1.15f, 0f, 0f, true)]
    [InlineData("box", "box45", 1.25f, 0f, 0f, false)]
    [InlineData("box", "box", 0.9f, 0.9f, 0.9f, true)]
    [InlineData("box", "box", 1.05f, 0.2f, 0f, false)]
    public void OverlapTestsAreExactForSpheresAndBoxes(string shapeA, string shapeB, float x, float y, float z, bool expected)
    {
        var a = Make(shapeA, Vector3.Zero);
        var b = Make(shapeB, new Vector3(x, y, z));
        Assert.Equal(expected, TriggerSystem.Overlaps(a, b));
        // The result must not depend on the order of the arguments, which matters where a sphere
        // meets a box and the two sides are different shapes.
        Assert.Equal(expected, TriggerSystem.Overlaps(b, a));
    }

    /// <summary>
    /// The names are those used in the test data: "sphere" gives a sphere, "box45" a turned box,
    /// and any other text a plain box.
    /// </summary>
    private static Collider Make(string shape, Vector3 position)
    {
        var o = new SceneObject(shape);
        o.Transform.Position = position;
        if (shape == "sphere") return o.AddComponent<SphereCollider>();
        // Turned about the y axis, a vertical edge points along x, at 0.5 * 1.414 = 0.707 from the
        // centre.
        if (shape == "box45") o.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        return o.AddComponent<BoxCollider>();
    }
}
