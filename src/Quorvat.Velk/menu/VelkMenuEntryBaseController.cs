using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Base of the controllers that bind one control to one app-configuration entry. The flag marks a
/// write of the controller's own, so that the entry's change notification of that write is not
/// applied back to the control.
/// </summary>
public abstract class VelkMenuEntryBaseController : Component
{
    private bool _ignoreAppConfigValueChange;

    /// <summary>Marks the start of a write of the controller's own entry.</summary>
    protected void BeginOwnWrite() => _ignoreAppConfigValueChange = true;

    /// <summary>
    /// Marks the end of the own write. The flag is cleared here too: a write whose notification did
    /// not reach this controller (not subscribed yet) must not swallow the next change from elsewhere.
    /// </summary>
    protected void EndOwnWrite() => _ignoreAppConfigValueChange = false;

    /// <summary>True (and the flag consumed) when a change notification comes from the controller's own write.</summary>
    protected bool ConsumeOwnWrite()
    {
        if (!_ignoreAppConfigValueChange) return false;
        _ignoreAppConfigValueChange = false;
        return true;
    }
}
