/// <summary>The record of a fish kind: the fields of any item kind and how the fish swims.</summary>
public class FishData : EntityData
{
    /// <summary>Units per second the fish swims in its spawner's direction; 0 keeps it where it was placed.</summary>
    public float SwimSpeed;

    /// <summary>Seconds of calm swimming before it speeds up to <see cref="LeaveSpeed"/> and swims off; 0: never.</summary>
    public float LeaveAfter;

    /// <summary>Units per second when it leaves, and the start speed of its dart when it is hit.</summary>
    public float LeaveSpeed = 8f;
}
