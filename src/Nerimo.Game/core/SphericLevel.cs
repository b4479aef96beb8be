using System.Numerics;
using Nerimo.Platform;

/// <summary>A level whose field is bent around a centre, so items curve away toward the sides.</summary>
public class SphericLevel : Level
{
    public Transform? Center;
    public float Radius = 50f;

    /// <summary>x: horizontal opening in degrees (an item at ±InnerBounds.x turns by ±x/2).</summary>
    public Vector2 Angle = new(180, 120);

    public override Vector3 LevelShapeEntityPositionOffset(Vector3 p)
    {
        float inner = LevelData?.InnerBounds.X ?? 10f;
        float a = p.X / inner * (Angle.X * 0.5f);
        var up = Center != null ? Center.Up : Vector3.UnitY;
        float half = a * MathUtil.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        var q = new Quaternion(up.X * s, up.Y * s, up.Z * s, MathF.Cos(half));
        float len = p.Length();
        var u = len <= 0.00001f ? Vector3.Zero : p / len;
        return Vector3.Transform(u, q) * Radius;
    }
}
