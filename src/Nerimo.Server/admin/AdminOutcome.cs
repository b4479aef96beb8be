namespace Nerimo.Server;

/// <summary>What an admin action came to: done, or refused with the reason a host reads.</summary>
public sealed record AdminOutcome(bool Done, string Message)
{
    public static AdminOutcome Ok(string message) => new(true, message);
    public static AdminOutcome Refused(string message) => new(false, message);
}
