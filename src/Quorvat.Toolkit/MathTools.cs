using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Angles in degrees, component-wise vector operations, random choices, tolerant comparison and small 2D geometry.</summary>
public static partial class MathTools
{
    // Beyond this a step of 360 is lost in float rounding, so the stepping loops would never end.
    private const float LargeAngle = 1e6f;

    // ---- Angles ----

    /// <summary>Into 0 to 360, both included (360 stays 360).</summary>
    public static float AngleNormalize(float a)
    {
        if (!IsUsableAngle(ref a, "AngleNormalize")) return a;
        if (MathF.Abs(a) > LargeAngle)
        {
            // Same ends as the loops: positive multiples of 360 stay 360, negative ones become 0.
            float r = a % 360f;
            if (a > 0f) return r == 0f ? 360f : r;
            return r < 0f ? r + 360f : 0f;
        }
        while (a > 360f) a -= 360f;
        while (a < 0f) a += 360f;
        return a;
    }

    /// <summary>Into −180 to 180.</summary>
    public static float AngleNormalize180(float a)
    {
        if (!IsUsableAngle(ref a, "AngleNormalize180")) return a;
        if (MathF.Abs(a) > LargeAngle)
        {
            // Coming from above ends at 180, coming from below at −180, as the loops do.
            float r = a % 360f;
            if (a > 0f) return r > 180f ? r - 360f : r;
            return r < -180f ? r + 360f : r;
        }
        while (a < -180f) a += 360f;
        while (a > 180f) a -= 360f;
        return a;
    }

    private static bool IsUsableAngle(ref float a, string caller)
    {
        if (!float.IsFinite(a))
        {
            Log.Warning("MathTools." + caller + ": angle is not a number (" + a + "), 0 used");
            a = 0f;
            return false;
        }
        return true;
    }

    /// <summary>The smaller angle between two orientations, 0 to 180.</summary>
    public static float AngleDelta(float a, float b)
    {
        float d = MathF.Abs(AngleNormalize180(a) - AngleNormalize180(b));
        return d <= 180f ? d : 360f - d;
    }

    /// <summary>Adds 360 once to every component below 0.</summary>
    public static Vector3 NormalizeAngles(Vector3 v) => new(
        v.X < 0f ? v.X + 360f : v.X,
        v.Y < 0f ? v.Y + 360f : v.Y,
        v.Z < 0f ? v.Z + 360f : v.Z);

    /// <summary>Clamps <paramref name="angle"/> into the arc running from <paramref name="left"/> up to <paramref name="right"/>, to the nearer border.</summary>
    public static float AngleClamp(float angle, float left, float right)
    {
        angle = AngleNormalize(angle);
        left = AngleNormalize(left);
        right = AngleNormalize(right);
        if (left > right)
        {
            // The allowed arc wraps over 360/0; only the gap between right and left is out.
            if (angle < left && angle > right) return angle - right < left - angle ? right : left;
            return angle;
        }
        if (angle > right) return angle - right <= left + 360f - angle ? right : left;
        if (angle < left) return MathF.Abs(angle - (right - 360f)) <= MathF.Abs(angle - left) ? right : left;
        return angle;
    }

    /// <summary><see cref="AngleClamp"/> per component.</summary>
    public static Vector3 Vector3Clamp(Vector3 v, Vector3 leftBorder, Vector3 rightBorder) => new(
        AngleClamp(v.X, leftBorder.X, rightBorder.X),
        AngleClamp(v.Y, leftBorder.Y, rightBorder.Y),
        AngleClamp(v.Z, leftBorder.Z, rightBorder.Z));

    // ---- Vectors and random choices ----

    /// <summary>Component-wise product.</summary>
    public static Vector3 SimpleVectorMul(Vector3 _V1, Vector3 _V2) => _V1 * _V2;

    public static Vector3 Vector3MinComponents(Vector3 a, Vector3 b) => Vector3.Min(a, b);

    public static Vector3 Vector3MaxComponents(Vector3 a, Vector3 b) => Vector3.Max(a, b);

    /// <summary>Per component a value between the two vectors' components, ends included; x, y, z drawn in order.</summary>
    public static Vector3 RandomBetween(Vector3 a, Vector3 b)
    {
        float x = a.X + (b.X - a.X) * GameRandom.Value;
        float y = a.Y + (b.Y - a.Y) * GameRandom.Value;
        float z = a.Z + (b.Z - a.Z) * GameRandom.Value;
        return new Vector3(x, y, z);
    }

    /// <summary><paramref name="a"/> when the draw is below 0.5, else <paramref name="b"/>.</summary>
    public static float RandomAOrB(float a, float b) => GameRandom.Value < 0.5f ? a : b;

    /// <summary>The same choice for two integers, returned as a float.</summary>
    public static float RandomAorB(int a, int b) => GameRandom.Value < 0.5f ? a : b;

    /// <summary>The same choice for any type.</summary>
    public static T RandomAorB<T>(T a, T b) => GameRandom.Value < 0.5f ? a : b;

    /// <summary>
    /// Tolerant comparison: absolute against <paramref name="epsilon"/> when either value is 0 or the
    /// difference is below the smallest float, else relative to the sum of the magnitudes.
    /// </summary>
    public static bool Equals(float a, float b, float epsilon)
    {
        if (a == b) return true;
        float d = MathF.Abs(a - b);
        if (a == 0f || b == 0f || d < float.Epsilon) return d < epsilon;
        return (double)d / ((double)MathF.Abs(a) + MathF.Abs(b)) < epsilon;
    }

    /// <summary>The largest size with the target's aspect ratio that fits into the container.</summary>
    public static Vector2 ScaleRectIntoRect(Vector2 targetDimensions, Vector2 containerDimensions)
    {
        if (!(targetDimensions.X > 0f) || !(targetDimensions.Y > 0f))
        {
            Log.Warning("MathTools.ScaleRectIntoRect: target size must be positive, got " + targetDimensions);
            return Vector2.Zero;
        }
        float aspect = targetDimensions.X / targetDimensions.Y;
        if (aspect > containerDimensions.X / containerDimensions.Y)
            return new Vector2(containerDimensions.X, containerDimensions.X / aspect);
        return new Vector2(containerDimensions.Y * aspect, containerDimensions.Y);
    }
}
