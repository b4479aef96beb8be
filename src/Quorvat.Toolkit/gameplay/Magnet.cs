using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Snaps a plug (negative magnet) onto a socket (positive magnet) whose trigger volume it stays in.
/// The socket decides: it links an activated, allowed, free plug and drops it when either side is
/// no longer activated; while linked the plug's target is held on the socket with physics frozen.
/// </summary>
public class Magnet : Component, ITriggerStayHandler
{
    public enum PoleEnum
    {
        Negative = 0,
        Positive = 1,
    }

    /// <summary>Moved when this plug is linked; carries the rigid body. The own transform when not set.</summary>
    public Transform? Target;

    public PoleEnum Pole = PoleEnum.Positive;

    /// <summary>Plugs this socket accepts; when empty, <see cref="MagnetLayer"/> decides.</summary>
    public Magnet[] AllowedMagnets = Array.Empty<Magnet>();

    public string MagnetLayer = "";
    public bool StayActiveWhileLinked;
    public Condition[] ActivateConditions = Array.Empty<Condition>();
    public bool DebugLog;
    public Magnet? OtherMagnet;
    public EventAction<Magnet?> OnLinked = new();
    public EventAction<Magnet?> OnDropped = new();

    private readonly Action _freezeTarget;

    public Magnet() { _freezeTarget = FreezeTarget; }

    [MemberNotNullWhen(true, nameof(OtherMagnet))]
    public bool IsLinked => OtherMagnet != null;

    public bool IsActivated => (StayActiveWhileLinked && IsLinked) || Condition.AllFulfilled(ActivateConditions);

    protected override void Awake()
    {
        OtherMagnet = null;
        if (Target == null) Target = Transform;
        Condition.WarnEmptyEntries(ActivateConditions, this, nameof(ActivateConditions));
    }

    protected override void OnEnable() => TriggerSystem.Ensure(Engine.Current);

    protected override void Start() { }

    public void OnTriggerStay(Collider other)
    {
        if (Pole != PoleEnum.Positive || IsLinked || !IsActivated || other == null) return;
        var plug = other.GetComponentInParent<Magnet>();
        // A plug held by another socket stays there: taking it over would leave that socket
        // believing it still holds it.
        if (plug == null || plug == this || plug.Pole != PoleEnum.Negative || plug.IsLinked || !plug.IsActivated) return;
        var allowed = AllowedMagnets ?? Array.Empty<Magnet>();
        if (Array.IndexOf(allowed, plug) >= 0) Attract(plug);
        else if (allowed.Length == 0 && string.Equals(MagnetLayer ?? "", plug.MagnetLayer ?? "", StringComparison.Ordinal)) Attract(plug);
    }

    /// <summary>Socket side: links <paramref name="otherMagnet"/>.</summary>
    public void Attract(Magnet otherMagnet)
    {
        if (otherMagnet == null) return;
        OtherMagnet = otherMagnet;
        otherMagnet.Attracted(this);
        OnLinked.Fire(otherMagnet);
        if (DebugLog) Log.Info("Magnet '" + otherMagnet.Target?.SceneObject.Name + "' attract '" + SceneObject.Name + "'");
    }

    /// <summary>Plug side: follows the socket's link and freezes its body at the end of the frame.</summary>
    public void Attracted(Magnet otherMagnet)
    {
        OtherMagnet = otherMagnet;
        EngineTools.InvokeNextFrame(this, _freezeTarget);
        if (DebugLog) Log.Info("Magnet '" + Target?.SceneObject.Name + "' was attracted from '" + otherMagnet?.SceneObject.Name + "'");
        OnLinked.Fire(otherMagnet);
    }

    /// <summary>Socket side: releases the plug.</summary>
    public void Drop()
    {
        var other = OtherMagnet;
        if (other != null && other.IsAlive) other.Dropped();
        OtherMagnet = null;
        OnDropped.Fire(other);
        if (DebugLog) Log.Info("Magnet '" + Target?.SceneObject.Name + "' dropped '" + other?.SceneObject?.Name + "'");
    }

    /// <summary>Plug side: follows the socket's release; physics moves the body again.</summary>
    public void Dropped()
    {
        var body = TargetBody();
        if (body != null) body.IsKinematic = false;
        var other = OtherMagnet;
        OtherMagnet = null;
        OnDropped.Fire(other);
        if (DebugLog) Log.Info("Magnet '" + Target?.SceneObject.Name + "' was dropped from '" + other?.SceneObject?.Name + "'");
    }

    protected override void Update()
    {
        if (!IsLinked) return;
        if (Pole == PoleEnum.Positive)
        {
            if (!OtherMagnet.IsAlive || !IsActivated || !OtherMagnet.IsActivated) Drop();
            return;
        }
        if (OtherMagnet.IsAlive && Target != null) HoldOn(OtherMagnet.Transform, Target);
    }

    private void HoldOn(Transform socket, Transform target)
    {
        var me = Transform;
        var forwardInTarget = target.InverseTransformDirection(me.Forward);
        var q = FromToRotation(forwardInTarget, Vector3.UnitZ);
        var rotation = socket.Rotation * q;
        var offset = target.InverseTransformPoint(me.Position) * target.LossyScale;
        target.Rotation = rotation;
        target.Position = socket.Position - Vector3.Transform(offset, rotation);
    }

    private void FreezeTarget()
    {
        // Dropped again before the end of the frame: leave the body alone.
        if (!IsLinked) return;
        var body = TargetBody();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
    }

    private Rigidbody? TargetBody() => Target?.SceneObject.GetComponent<Rigidbody>();

    /// <summary>Shortest rotation turning direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite: any axis perpendicular to both turns half around.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }
}
