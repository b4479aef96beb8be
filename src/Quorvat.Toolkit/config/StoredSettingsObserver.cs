using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Diagnostic marker: the stored-settings keys a developer wants to watch. No behaviour of its own.</summary>
public class StoredSettingsObserver : Component
{
    public List<string> KeysToObserve = new();
}
