/*
 * Exercises magnets from contact to release: a plug that touches a matching socket links, is
 * frozen and is then held in place until the link is dropped. The scenes pair a socket, whose
 * trigger sphere has radius 1, with a plug body whose magnet sits on a child tip. Contacts take
 * effect when frames run, so tests place or move the bodies first and assert afterwards. Layers,
 * allowed lists and conditions on the socket decide whether a contact becomes a link, and
 * MagnetCondition and MagnetTrigger expose the outcome.
 */
using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Toolkit.Gameplay;

public class MagnetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public MagnetTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves Pole at its default, while MakePlug sets Negative, so the two are a fitting pair when
    /// their layers agree.
    /// </summary>
    private static Magnet MakeSocket(string name, Vector3 position, string layer = "usb")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var volume = o.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 1f;
        var m = o.AddComponent<Magnet>();
        m.MagnetLayer = layer;
        return m;
    }

    /// <summary>A plug body with the magnet on a child offset along the body's forward axis.</summary>
    private static Magnet MakePlug(string name, Vector3 position, string layer = "usb")
    {
        var body = new SceneObject(name);
        body.Transform.Position = position;
        // The downward speed gives the linking test something to observe: it must be zero once the
        // body is frozen.
        body.AddComponent<Rigidbody>().Velocity = new Vector3(0, -1, 0);
        var tip = new SceneObject(name + "-tip");
        tip.Transform.SetParent(body.Transform, worldPositionStays: false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        tip.AddComponent<SphereCollider>().Radius = 0.1f;
        var m = tip.AddComponent<Magnet>();
        m.Pole = Magnet.PoleEnum.Negative;
        m.MagnetLayer = layer;
        // The magnet sits on the tip but the body is what gets moved, so aligning the tip with a
        // socket carries the whole plug along.
        m.Target = body.Transform;
        return m;
    }

    [Fact]
    public void PlugInsideTheSocketLinksFreezesAndIsHeldOnTheSocket()
    {
        Magnet socket = null!, plug = null!;
        _host.Engine.LoadScene(() =>
        {
            socket = MakeSocket("socket", new Vector3(0, 0, 0));
            socket.DebugLog = true;
            // The tip is 0.5 ahead of the body at (0.3, 0.2, 0.5), about 0.62 from the socket's
            // centre and so within its radius of 1.
            plug = MakePlug("plug", new Vector3(0.3f, 0.2f, 0f));
        });
        var socketSaw = new List<Magnet?>();
        var plugSaw = new List<Magnet?>();
        socket.OnLinked.Add(socketSaw.Add);
        plug.OnLinked.Add(plugSaw.Add);
        // A turned socket makes the later Forward comparison meaningful; without the turn both
        // would face the same way before linking.
        socket.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        _host.RunFrame();
        Assert.Equal(new[] { plug }, socketSaw);
        Assert.Equal(new[] { socket }, plugSaw);
        Assert.Same(plug, socket.OtherMagnet);
        var body = plug.Target.Found().SceneObject.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(Log.Contains(LogLevel.Info, "Magnet 'plug' attract 'socket'"));

        // The link and the freeze are checked after the first frame, the alignment after one more.
        _host.RunFrame();
        AssertNear(socket.Transform.Position, plug.Transform.Position);
        AssertNear(socket.Transform.Forward, plug.Transform.Forward);

        socket.Transform.Position = new Vector3(5, 1, -2);
        _host.RunFrame();
        AssertNear(new Vector3(5, 1, -2), plug.Transform.Position);
    }

    [Fact]
    public void PlugOutsideTheAllowedListIsIgnoredEvenWithAMatchingLayer()
    {
        Magnet socket = null!, plug = null!, other = null!;
        _host.Engine.LoadScene(() =>
        {
            socket = MakeSocket("socket", Vector3.Zero);
            plug = MakePlug("plug", Vector3.Zero);
            other = MakePlug("other", new Vector3(50, 0, 0));
            // The plug has the right layer and its tip lies 0.5 from the socket, so the allowed
            // list is what keeps it out.
            socket.AllowedMagnets = new[] { other };
        });
        _host.RunFrames(2);
        Assert.False(socket.IsLinked);
        Assert.False(plug.IsLinked);

        // This socket is given no allowed list and stands where the other plug was placed, so here
        // the differing layer prevents the link.
        var wrongLayer = MakeSocket("hdmi", new Vector3(50, 0, 0), "hdmi");
        _host.RunFrames(2);
        Assert.False(wrongLayer.IsLinked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LostActivateConditionDropsTheLinkUnlessItStaysActiveWhileLinked(bool stayActive)
    {
        Magnet socket = null!, plug = null!;
        Condition? power = null;
        _host.Engine.LoadScene(() =>
        {
            socket = MakeSocket("socket", Vector3.Zero);
            power = socket.SceneObject.AddComponent<Condition>();
            power.SetValue(true);
            socket.ActivateConditions = new[] { power };
            socket.StayActiveWhileLinked = stayActive;
            plug = MakePlug("plug", Vector3.Zero);
        });
        var dropped = new List<Magnet?>();
        plug.OnDropped.Add(dropped.Add);
        _host.RunFrame();
        Assert.True(socket.IsLinked);
        Assert.NotNull(power);
        // Losing power ends the link unless StayActiveWhileLinked is set. On a drop both sides are
        // unlinked, the body stops being kinematic and the plug's OnDropped receives the socket.
        power.SetValue(false);
        _host.RunFrame();
        var body = plug.Target.Found().SceneObject.GetComponent<Rigidbody>();
        Assert.Equal(stayActive, socket.IsLinked);
        Assert.Equal(stayActive, plug.IsLinked);
        Assert.NotNull(body);
        Assert.Equal(stayActive, body.IsKinematic);
        Assert.Equal(stayActive ? Array.Empty<Magnet>() : new[] { socket }, dropped);
        if (!stayActive)
        {
            _host.RunFrames(2);
            Assert.False(socket.IsLinked); // no power: contacts are ignored
        }
    }

    [Fact]
    public void OnlyOnePlugLinksAndALinkedPlugIsNotTakenOver()
    {
        Magnet socket = null!, second = null!, a = null!, b = null!;
        _host.Engine.LoadScene(() =>
        {
            socket = MakeSocket("socket", Vector3.Zero);
            a = MakePlug("a", new Vector3(0.2f, 0, 0));
            b = MakePlug("b", new Vector3(-0.2f, 0, 0));
        });
        _host.RunFrame();
        Assert.True(socket.IsLinked);
        // Both tips start equally far from the socket, about 0.54, so either may win; the
        // exclusive or accepts one link and rejects none or two.
        Assert.True(a.IsLinked ^ b.IsLinked);
        var held = socket.OtherMagnet.Found();

        _host.Engine.LoadScene(() => second = MakeSocket("second", socket.Transform.Position));
        _host.RunFrames(2);
        // The free plug may go to the second socket; the held one stays with the first.
        Assert.Same(socket, held.OtherMagnet);
        Assert.Same(held, socket.OtherMagnet);
        Assert.NotSame(held, second.OtherMagnet);
    }

    [Fact]
    public void MagnetConditionAndMagnetTrigger()
    {
        Magnet socket = null!, plug = null!, stranger = null!;
        MagnetCondition any = null!, toStranger = null!;
        MagnetTrigger linked = null!, dropped = null!;
        Condition? power = null;
        _host.Engine.LoadScene(() =>
        {
            socket = MakeSocket("socket", Vector3.Zero);
            power = socket.SceneObject.AddComponent<Condition>();
            power.SetValue(true);
            socket.ActivateConditions = new[] { power };
            any = socket.SceneObject.AddComponent<MagnetCondition>();
            toStranger = socket.SceneObject.AddComponent<MagnetCondition>();
            linked = socket.SceneObject.AddComponent<MagnetTrigger>();
            dropped = socket.SceneObject.AddComponent<MagnetTrigger>();
            dropped.MagnetAction = MagnetTrigger.MagnetActionEnum.Dopped;
            stranger = MakePlug("stranger", new Vector3(40, 0, 0));
            // With OtherMagnet set, the condition holds for a link to that magnet; the other
            // condition leaves it unset and accepts whichever plug is linked.
            toStranger.OtherMagnet = stranger;
            plug = MakePlug("plug", new Vector3(40, 0, 0));
        });
        var seen = new List<string>();
        linked.OnTriggered.Add(() => seen.Add("linked"));
        dropped.OnTriggered.Add(() => seen.Add("dropped"));
        _host.RunFrame();
        Assert.False(any.IsFulfilled());
        // Moving the body brings its tip from 40 units away into the socket's sphere. The stranger
        // stays behind, so toStranger remains false until it is inverted.
        plug.Target.Found().Position = Vector3.Zero;
        _host.RunFrame();
        Assert.True(any.IsFulfilled());
        Assert.False(toStranger.IsFulfilled());
        toStranger.InvertCondition = true;
        Assert.True(toStranger.IsFulfilled());
        Assert.NotNull(power);
        power.SetValue(false);
        _host.RunFrame();
        Assert.False(any.IsFulfilled());
        Assert.Equal(new[] { "linked", "dropped" }, seen);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotations are computed in floats, so positions and directions are compared within 0.001
        // instead of exactly.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + " but was " + actual);
    }
}
