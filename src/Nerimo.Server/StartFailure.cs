namespace Nerimo.Server;

/// <summary>A fault that ends the start: the message is the one line the operator sees (exit code 2).</summary>
public sealed class StartFailure(string message, Exception? inner = null) : Exception(message, inner)
{
    public const int ExitCode = 2;

    /// <summary>The start failure inside what the host threw, however it was wrapped.</summary>
    public static StartFailure? Find(Exception? e)
    {
        for (int depth = 0; e != null && depth < 8; depth++)
        {
            if (e is StartFailure failure) return failure;
            if (e is AggregateException { InnerExceptions.Count: > 0 } many)
                foreach (var inner in many.InnerExceptions)
                    if (Find(inner) is { } found) return found;
            e = e.InnerException;
        }
        return null;
    }
}
