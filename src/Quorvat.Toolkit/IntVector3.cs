/*
 * Integer coordinate triple compared by value: both operators and the object overload end in the
 * typed Equals, which needs all three coordinates to match.
 */
namespace com.quorvat.tools.toolkit;

/// <summary>Three integer coordinates.</summary>
public struct IntVector3 : IEquatable<IntVector3>
{
    // Lower-case coordinate names are the type's published field names.
#pragma warning disable IDE1006
    public int x;
    public int y;
    public int z;
#pragma warning restore IDE1006

    public IntVector3(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public bool Equals(IntVector3 other) => x == other.x && y == other.y && z == other.z;
    /// <summary>
    /// Null or another type fails the pattern and gives false, with no exception.
    /// </summary>
    public override bool Equals(object? obj) => obj is IntVector3 o && Equals(o);
    /// <summary>
    /// Uses the same three fields as Equals, so equal values hash alike; the result differs between
    /// processes, so don't store it.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(IntVector3 a, IntVector3 b) => a.Equals(b);
    public static bool operator !=(IntVector3 a, IntVector3 b) => !a.Equals(b);
    public override string ToString() => "(" + x + ", " + y + ", " + z + ")";
}
