namespace Nerimo.Platform;

/// <summary>The application store: its page for this application and the in-app rating prompt.</summary>
public interface IStoreService
{
    /// <summary>Opens a store link (on a phone through a view intent).</summary>
    void OpenLink(string url);

    void ShowRatingPrompt();
}
