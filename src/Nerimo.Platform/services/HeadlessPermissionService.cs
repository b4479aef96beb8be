namespace Nerimo.Platform;

/// <summary>
/// Permissions on a machine without runtime permissions. By default every permission counts as
/// held; tests clear <see cref="GrantedByDefault"/> and choose what the player answers.
/// </summary>
public sealed class HeadlessPermissionService : IPermissionService
{
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);

    /// <summary>Every permission counts as held (the desktop case).</summary>
    public bool GrantedByDefault { get; set; } = true;

    /// <summary>What the player answers to a request.</summary>
    public PermissionGrantState Answer { get; set; } = PermissionGrantState.Granted;

    /// <summary>Extra frames before the answer arrives.</summary>
    public int DelayFrames { get; set; }

    public int RequestCount { get; private set; }

    public bool IsGranted(string permission) => GrantedByDefault || (permission != null && _granted.Contains(permission));

    public void Request(IReadOnlyList<string> permissions, Action<IReadOnlyList<PermissionResponse>> callback)
    {
        RequestCount++;
        var asked = permissions == null ? new List<string>() : new List<string>(permissions);
        var answer = Answer;
        ServiceAnswers.Post(DelayFrames, () =>
        {
            var responses = new List<PermissionResponse>(asked.Count);
            foreach (var p in asked)
            {
                if (answer == PermissionGrantState.Granted) _granted.Add(p);
                responses.Add(new PermissionResponse(p, answer));
            }
            callback?.Invoke(responses);
        });
    }
}
