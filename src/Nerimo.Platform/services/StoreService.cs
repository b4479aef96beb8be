namespace Nerimo.Platform;

/// <summary>Store access on the desktop: links open in the system browser; there is no rating prompt.</summary>
public sealed class StoreService : IStoreService
{
    private readonly List<string> _openedLinks = new();

    public IReadOnlyList<string> OpenedLinks => _openedLinks;

    public int RatingPrompts { get; private set; }

    public void OpenLink(string url)
    {
        _openedLinks.Add(url);
        Application.OpenURL(url);
    }

    public void ShowRatingPrompt()
    {
        RatingPrompts++;
        Log.Info("StoreService: no in-app rating prompt on this platform");
    }
}
