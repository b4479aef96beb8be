using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Names the pool a reusable object (and its template) belongs to.</summary>
public class ObjectPoolIdentifier : Component
{
    /// <summary>Name of the pool.</summary>
    public string? Pool;

    /// <summary>Most objects the pool keeps; 0 means no limit.</summary>
    public int Number;
}
