using Nerimo.Platform;

/// <summary>An axis-aligned box in the scene for free camera movement.</summary>
public class LevelBounds : Component, com.quorvat.tools.camera.IPointBounds
{
    public static LevelBounds? Singleton;

    public Transform? LowerLeftCorner;
    public Transform? UpperRightCorner;
    public bool DrawGizmos = true;
    public Color GizmorColor = new(0, 1, 0, 0.1f);

    protected override void Awake() => Singleton = this;

    /// <summary>True when every coordinate lies between the corners' world positions, ends included.</summary>
    public bool IsPointInside(System.Numerics.Vector3 point)
    {
        if (LowerLeftCorner == null || UpperRightCorner == null) return false;
        var lo = LowerLeftCorner.Position;
        var hi = UpperRightCorner.Position;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }
}
