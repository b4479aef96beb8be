/*
 * Finds overlapping collider pairs each physics step and turns the difference from the step before
 * into enter, stay and exit calls. Step gathers the usable colliders, tests each trigger against
 * the others through Overlaps, and only then lets Deliver call the handlers. Overlaps picks a test
 * by shape: box against box by separating axes, sphere against box by closest point, anything else
 * by bounding spheres. The pairs of the last step are kept between calls, so the result of one
 * step depends on the one before it.
 */
using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Reports trigger-volume contacts each physics step: for every enabled collider with
/// <see cref="Collider.IsTrigger"/> and every other enabled collider overlapping it, the
/// components on the trigger's object that implement <see cref="ITriggerEnterHandler"/>,
/// <see cref="ITriggerStayHandler"/> or <see cref="ITriggerExitHandler"/> hear about it.
/// Stay comes in every step the pair overlaps, the entering step included. Components that rely
/// on contacts call <see cref="Ensure"/> once, which registers the system with the engine.
/// </summary>
public sealed class TriggerSystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<Collider> _candidates = new();
    /// <summary>
    /// Each step's pairs are held twice: the list keeps the order in which they were found, so
    /// delivery order is repeatable, and the set answers lookups quickly. List and set must be
    /// filled, cleared and swapped together.
    /// </summary>
    private List<ContactPair> _currentList = new();
    private List<ContactPair> _previousList = new();
    private HashSet<ContactPair> _current = new();
    private HashSet<ContactPair> _previous = new();

    private TriggerSystem(Engine engine) { _engine = engine; }

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int ContactCount => _previousList.Count;

    /// <summary>The engine's trigger system, registered on first call.</summary>
    public static TriggerSystem? Ensure(Engine? engine)
    {
        // Looking the system up before creating one makes repeated calls return the same instance,
        // so contacts are not reported twice.
        if (engine == null) return null;
        var system = engine.GetSystem<TriggerSystem>();
        if (system != null) return system;
        system = new TriggerSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    public void Step(float deltaTime)
    {
        var all = _engine.Physics.Colliders;
        _candidates.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // A collider that is disabled or about to be destroyed drops out here, so its old
            // pairs are missing from the new set and count as ended.
            if (c.IsActiveAndEnabled && !c.SceneObject.IsDestroyPending) _candidates.Add(c);
        }

        _current.Clear();
        _currentList.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var trigger = _candidates[i];
            if (!trigger.IsTrigger) continue;
            // The inner loop starts at 0 rather than i + 1 because pairs are directed: when two
            // triggers overlap, both (A, B) and (B, A) are recorded and each owner hears about the
            // other.
            for (int j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                // Shapes of one object never touch themselves.
                if (other.SceneObject == trigger.SceneObject) continue;
                if (!Overlaps(trigger, other)) continue;
                var pair = new ContactPair(trigger, other);
                if (_current.Add(pair)) _currentList.Add(pair);
            }
        }

        // Handlers run only after the pair search is complete, so one that adds or removes
        // colliders cannot disturb the loops above. Ended contacts go first, then new ones, then
        // stays; a trigger that moves straight from one collider to another hears the exit before
        // the enter.
        for (int i = 0; i < _previousList.Count; i++)
        {
            var pair = _previousList[i];
            if (!_current.Contains(pair)) Deliver(pair, ContactKind.Exit);
        }
        for (int i = 0; i < _currentList.Count; i++)
        {
            var pair = _currentList[i];
            if (!_previous.Contains(pair)) Deliver(pair, ContactKind.Enter);
        }
        for (int i = 0; i < _currentList.Count; i++) Deliver(_currentList[i], ContactKind.Stay);

        (_previous, _current) = (_current, _previous);
        (_previousList, _currentList) = (_currentList, _previousList);
    }

    private static void Deliver(ContactPair pair, ContactKind kind)
    {
        var owner = pair.Trigger.SceneObject;
        // The trigger's object may have been destroyed or deactivated since the pair was found, by
        // an earlier handler for instance. It then hears nothing, not even the exit.
        if (owner == null || !owner.IsAlive || !owner.ActiveInHierarchy) return;
        var components = owner.Components;
        int n = components.Count;
        // The count taken up front keeps components added by a handler out of this delivery, and
        // the second test stops the loop from running past the end when a handler removes some.
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            // Catching per component lets the remaining handlers and pairs of the step go on after
            // one handler throws.
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter when c is ITriggerEnterHandler enter: enter.OnTriggerEnter(pair.Other); break;
                    case ContactKind.Stay when c is ITriggerStayHandler stay: stay.OnTriggerStay(pair.Other); break;
                    case ContactKind.Exit when c is ITriggerExitHandler exit: exit.OnTriggerExit(pair.Other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error("TriggerSystem: " + c.GetType().Name + " on " + owner.Name + " failed: " + e);
            }
        }
    }

    /// <summary>True when two colliders overlap; exact for spheres and boxes, bounding spheres otherwise.</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        if (a is BoxCollider boxA && b is BoxCollider boxB) return BoxBox(boxA, boxB);
        if (a is BoxCollider box1 && b is SphereCollider sphere1) return SphereBox(sphere1, box1);
        if (a is SphereCollider sphere2 && b is BoxCollider box2) return SphereBox(sphere2, box2);
        a.GetBoundingSphere(out var ca, out var ra);
        b.GetBoundingSphere(out var cb, out var rb);
        float r = ra + rb;
        // Comparing squares avoids a square root, and <= makes spheres that just touch overlap:
        // radii 1 and 2 at distance 3 give 9 <= 9.
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    private static bool SphereBox(SphereCollider sphere, BoxCollider box)
    {
        sphere.GetBoundingSphere(out var center, out var radius);
        // In the box's local space the box is axis-aligned, so clamping the centre to its extents
        // finds the closest point. That point goes back to world space before measuring because
        // the radius is a world length and the box may be scaled. A centre inside the box clamps
        // to itself, giving distance 0.
        var local = box.Transform.InverseTransformPoint(center);
        var half = box.Size * 0.5f;
        var closest = Vector3.Clamp(local, box.Center - half, box.Center + half);
        var world = box.Transform.TransformPoint(closest);
        return Vector3.DistanceSquared(world, center) <= radius * radius;
    }

    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> cornersA = stackalloc Vector3[8];
        Span<Vector3> cornersB = stackalloc Vector3[8];
        Corners(a, cornersA);
        Corners(b, cornersB);
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a, axesA);
        Axes(b, axesB);
        // Separating axis test: face normals of both boxes and the cross products of their edges.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], cornersA, cornersB)) return false;
            if (Separated(axesB[i], cornersA, cornersB)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges have a cross product near zero, which gives no usable direction;
                // rounding noise along it could pass for a gap. The face axes already cover that
                // case.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, cornersA, cornersB)) return false;
            }
        // No tested axis shows a gap, so the boxes overlap.
        return true;
    }

    private static void Corners(BoxCollider box, Span<Vector3> corners)
    {
        // Each loop variable takes just -1 and 1, which yields the 8 sign combinations that fill
        // the span. Transforming every corner carries the object's rotation and scale into the
        // test.
        var half = box.Size * 0.5f;
        int k = 0;
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    corners[k++] = box.Transform.TransformPoint(box.Center + half * new Vector3(x, y, z));
    }

    /// <summary>
    /// The axes keep the object's scale and are not normalised. Separated projects both boxes on
    /// the same axis, so its length stretches both intervals alike and leaves the comparison
    /// unchanged.
    /// </summary>
    private static void Axes(BoxCollider box, Span<Vector3> axes)
    {
        var m = box.Transform.LocalToWorldMatrix;
        axes[0] = Vector3.TransformNormal(Vector3.UnitX, m);
        axes[1] = Vector3.TransformNormal(Vector3.UnitY, m);
        axes[2] = Vector3.TransformNormal(Vector3.UnitZ, m);
    }

    private static bool Separated(Vector3 axis, ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        float minA = float.PositiveInfinity, maxA = float.NegativeInfinity;
        float minB = float.PositiveInfinity, maxB = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            float pa = Vector3.Dot(axis, a[i]);
            float pb = Vector3.Dot(axis, b[i]);
            if (pa < minA) minA = pa;
            if (pa > maxA) maxA = pa;
            if (pb < minB) minB = pb;
            if (pb > maxB) maxB = pb;
        }
        // The strict comparison counts touching as overlap: intervals 0 to 1 and 1 to 2 are not
        // separated, while 0 to 1 and 1.5 to 2 are.
        return maxA < minB || maxB < minA;
    }

    private enum ContactKind { Enter, Stay, Exit }

    private readonly struct ContactPair : IEquatable<ContactPair>
    {
        public readonly Collider Trigger;
        public readonly Collider Other;

        public ContactPair(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
        }

        /// <summary>
        /// Pairs compare by reference and in order, so (A, B) differs from (B, A). The hash uses
        /// the same object identity, as the set lookups require.
        /// </summary>
        public bool Equals(ContactPair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);
        public override bool Equals(object? obj) => obj is ContactPair o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Trigger),
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Other));
    }
}
