namespace Nerimo.Platform;

/// <summary>What goes to the system share dialog.</summary>
public sealed class ShareRequest
{
    public string? Text { get; init; }
    public string? Url { get; init; }
    public IReadOnlyList<Picture> Images { get; init; } = Array.Empty<Picture>();
}
