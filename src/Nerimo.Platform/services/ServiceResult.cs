namespace Nerimo.Platform;

/// <summary>The answer of a native-service operation: a success flag and, on failure, the error's full message.</summary>
public sealed class ServiceResult
{
    private static readonly ServiceResult _ok = new(true, null);

    public bool Success { get; }

    /// <summary>The error's full message text; null on success.</summary>
    public string? ErrorMessage { get; }

    private ServiceResult(bool success, string? errorMessage)
    {
        Success = success;
        ErrorMessage = errorMessage;
    }

    public static ServiceResult Ok() => _ok;

    public static ServiceResult Fail(string message) => new(false, string.IsNullOrEmpty(message) ? "unknown error" : message);

    public override string ToString() => Success ? "success" : "failure: " + ErrorMessage;
}
