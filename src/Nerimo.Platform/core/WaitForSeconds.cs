namespace Nerimo.Platform;

/// <summary>Yield this from a routine to resume after a span of game time (never in the same frame).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;

    public WaitForSeconds(float seconds) { Seconds = seconds; }
}
