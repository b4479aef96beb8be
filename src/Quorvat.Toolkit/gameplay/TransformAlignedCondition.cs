/*
 * Compares two transforms axis by axis on demand, keeping no state between calls, and lets the
 * inherited InvertCondition flip the outcome.
 */
using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Fulfilled while two transforms agree in position and/or rotation within per-axis limits (inclusive).</summary>
public class TransformAlignedCondition : Condition<Transform>
{
    public Transform? Other;
    public bool CheckPosition;
    /// <summary>
    /// Each axis has its own limit: with (1, 0, 1) a Y difference of 0.1 fails however close X and
    /// Z are.
    /// </summary>
    public Vector3 MaxDistance;
    public bool CheckRotation;

    /// <summary>Per-axis limits in degrees.</summary>
    public Vector3 MaxDeltaRotation;

    public Transform? Me => Entity;

    public override bool IsFulfilled()
    {
        var me = Me;
        // A missing transform gives false before the inversion step, so InvertCondition does not
        // turn it into true.
        if (me == null || Other == null) return false;
        // With both checks off this stays true.
        bool result = true;
        if (CheckPosition)
        {
            var a = me.Position;
            var b = Other.Position;
            result = MathF.Abs(a.X - b.X) <= MaxDistance.X
                && MathF.Abs(a.Y - b.Y) <= MaxDistance.Y
                && MathF.Abs(a.Z - b.Z) <= MaxDistance.Z;
        }
        if (result && CheckRotation)
        {
            var a = me.EulerAngles;
            var b = Other.EulerAngles;
            result = MathTools.AngleDelta(a.X, b.X) <= MaxDeltaRotation.X
                && MathTools.AngleDelta(a.Y, b.Y) <= MaxDeltaRotation.Y
                && MathTools.AngleDelta(a.Z, b.Z) <= MaxDeltaRotation.Z;
        }
        return result ^ InvertCondition;
    }
}
