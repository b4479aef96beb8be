namespace Nerimo.Platform;

/// <summary>Sharing without a system dialog: records the requests and answers as scripted.</summary>
public sealed class HeadlessShareService : IShareService
{
    private readonly List<ShareRequest> _requests = new();

    public IReadOnlyList<ShareRequest> Requests => _requests;

    /// <summary>When set, every share fails with this message.</summary>
    public string? FailureMessage { get; set; }

    public void Share(ShareRequest request, Action<ServiceResult> callback)
    {
        _requests.Add(request);
        var result = FailureMessage == null ? ServiceResult.Ok() : ServiceResult.Fail(FailureMessage);
        ServiceAnswers.Post(0, () => callback?.Invoke(result));
    }
}
