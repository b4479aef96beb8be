namespace Nerimo.Platform;

/// <summary>A loaded music piece.</summary>
public sealed class Song
{
    internal Song(string name, int handle, float duration)
    {
        Name = name;
        Handle = handle;
        Duration = duration;
    }

    public string Name { get; }

    internal int Handle { get; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration { get; }
}
