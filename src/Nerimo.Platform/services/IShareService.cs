namespace Nerimo.Platform;

/// <summary>The system share dialog.</summary>
public interface IShareService
{
    /// <summary>Opens the share dialog; answers once, later, on the main thread.</summary>
    void Share(ShareRequest request, Action<ServiceResult> callback);
}
