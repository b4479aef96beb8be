namespace Nerimo.Server;

/// <summary>An admin command that cannot be done, with the reason for the host; nothing was changed.</summary>
public sealed class AdminException : Exception
{
    public AdminException(string message) : base(message) { }
}
