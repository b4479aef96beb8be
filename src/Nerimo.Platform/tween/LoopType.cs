namespace Nerimo.Platform;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate: forwards, then backwards (the easing mirrored in time).</summary>
    Yoyo,
}
