/*
 * Shows a boolean setting on a toggle at start, on configuration load and when the entry reports a
 * change, and writes the toggle's state back when it is toggled. The base class flag keeps that
 * write from returning through EntryChanged.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Keeps a toggle button and a boolean app-configuration entry in step.</summary>
public class VelkMenuEntryBooleanController : VelkMenuEntryBaseController
{
    /// <summary>Carried for the scene.</summary>
    public VelkText? Label;

    public VelkToggleButton? Toggle;

    public AppConfigBooleanEntry? AppConfigBooleanEntry;

    protected override void Start()
    {
        if (Toggle == null)
        {
            Log.Error("VelkMenuEntryBooleanController: no toggle on " + Name);
            return;
        }
        Toggle.OnToggled.Add(Toggled);
        if (AppConfigBooleanEntry == null) return;
        // A configuration that is already loaded is applied here; otherwise the toggle keeps its
        // scene state until OnLoaded or a change of the entry.
        if (AppConfig.Singleton != null && AppConfig.Singleton.IsLoaded) ApplyEntry();
        AppConfigBooleanEntry.OnValueChanged.Add(EntryChanged);
        AppConfig.Singleton?.OnLoaded.Add(ApplyEntry);
    }

    private void Toggled(string actionCommand, bool down)
    {
        if (AppConfigBooleanEntry == null || Toggle == null) return;
        BeginOwnWrite();
        // The finally clears the flag even if the setter throws, so the next change from elsewhere
        // still reaches the toggle.
        try { AppConfigBooleanEntry.Value = Toggle.IsDown; }
        finally { EndOwnWrite(); }
    }

    private void EntryChanged(string id)
    {
        if (ConsumeOwnWrite()) return;
        ApplyEntry();
    }

    private void ApplyEntry()
    {
        if (Toggle == null || AppConfigBooleanEntry == null) return;
        Toggle.Toggle(AppConfigBooleanEntry.Value, true);
    }
}
