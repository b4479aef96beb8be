using System.Numerics;

namespace com.quorvat.tools.camera;

/// <summary>
/// A volume that can tell whether a world point lies inside it. Keeps the cameras free of any
/// game type: a game hands in its level bounds through this.
/// </summary>
public interface IPointBounds
{
    /// <summary>True when <paramref name="point"/> (world space) is inside.</summary>
    bool IsPointInside(Vector3 point);
}
