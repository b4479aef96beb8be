using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>A self-contained timed piece that reports its end through a promise.</summary>
public abstract class Insertion : Component
{
    /// <summary>Starts the piece; the promise settles when it ends.</summary>
    public abstract PromiseAction Play();
}
