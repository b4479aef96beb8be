namespace Nerimo.Platform;

/// <summary>
/// Lets tests steer a service: make operations fail, delay every answer by frames, and count
/// calls. Operations are named by their method names (nameof).
/// </summary>
public sealed class ServiceScript
{
    private const string AllOperations = "*";
    private readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _calls = new(StringComparer.Ordinal);

    /// <summary>Extra frames before each answer arrives (0: the next frame).</summary>
    public int DelayFrames { get; set; }

    /// <summary>Makes the operation fail with the message until <see cref="Succeed"/>.</summary>
    public void Fail(string operation, string message = "scripted failure") => _failures[operation] = message;

    /// <summary>Makes every operation fail with the message.</summary>
    public void FailAll(string message = "scripted failure") => _failures[AllOperations] = message;

    public void Succeed(string operation) => _failures.Remove(operation);

    /// <summary>Clears failures, delay and counts.</summary>
    public void Reset()
    {
        _failures.Clear();
        _calls.Clear();
        DelayFrames = 0;
    }

    /// <summary>How often the operation was called.</summary>
    public int Calls(string operation) => _calls.TryGetValue(operation, out var n) ? n : 0;

    /// <summary>Counts a call; gives the scripted failure message, or null to go ahead.</summary>
    internal string? Begin(string operation)
    {
        _calls[operation] = Calls(operation) + 1;
        if (_failures.TryGetValue(operation, out var message)) return message;
        return _failures.TryGetValue(AllOperations, out message) ? message : null;
    }
}
