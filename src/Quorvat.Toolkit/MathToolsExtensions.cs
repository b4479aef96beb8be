using System.Numerics;

namespace com.quorvat.tools.toolkit;

/// <summary>Vector and clamp conveniences called as methods of their first argument.</summary>
public static class MathToolsExtensions
{
    /// <summary>Component-wise product.</summary>
    public static Vector3 SimpleProduct(this Vector3 v, Vector3 multiplicand) => v * multiplicand;

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>The lower border when below it, else the upper border when above it, else the value (the lower border wins when they cross).</summary>
    public static float Clamp(this float f, float lowerBorder, float upperBorder) =>
        f < lowerBorder ? lowerBorder : f > upperBorder ? upperBorder : f;

    /// <summary>The lower border when below it, else the upper border when above it, else the value (the lower border wins when they cross).</summary>
    public static int Clamp(this int f, int lowerBorder, int upperBorder) =>
        f < lowerBorder ? lowerBorder : f > upperBorder ? upperBorder : f;

    /// <summary>x, y, z from <paramref name="xyz"/>, w kept.</summary>
    public static Vector4 Set(this Vector4 v, Vector3 xyz) => new(xyz, v.W);
}
