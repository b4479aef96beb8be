namespace Nerimo.Platform;

/// <summary>A folder, link, pipe, device or socket stands where a regular file was asked for.</summary>
public sealed class NotRegularFileException : IOException
{
    public NotRegularFileException(string message) : base(message) { }
}
