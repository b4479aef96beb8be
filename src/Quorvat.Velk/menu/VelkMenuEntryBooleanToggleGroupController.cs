using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Keeps a pair of toggle buttons and a boolean entry in step: the main toggle shows the value, the
/// other its negation. Only the main toggle's events write the entry.
/// </summary>
public class VelkMenuEntryBooleanToggleGroupController : VelkMenuEntryBaseController
{
    /// <summary>Carried for the scene.</summary>
    public VelkText? Label;

    public VelkToggleButton? MainToggle;

    public VelkToggleButton? OtherToggle;

    public AppConfigBooleanEntry? AppConfigBooleanEntry;

    protected override void Start()
    {
        if (MainToggle == null || OtherToggle == null)
        {
            Log.Error("VelkMenuEntryBooleanToggleGroupController: toggles not set: " + Name);
            return;
        }
        MainToggle.OnToggled.Add(MainToggled);
        if (AppConfigBooleanEntry == null) return;
        if (AppConfig.Singleton != null && AppConfig.Singleton.IsLoaded) ApplyEntry();
        AppConfigBooleanEntry.OnValueChanged.Add(EntryChanged);
        AppConfig.Singleton?.OnLoaded.Add(ApplyEntry);
    }

    private void MainToggled(string actionCommand, bool down)
    {
        if (AppConfigBooleanEntry == null || MainToggle == null) return;
        BeginOwnWrite();
        try { AppConfigBooleanEntry.Value = MainToggle.IsDown; }
        finally { EndOwnWrite(); }
    }

    private void EntryChanged(string id)
    {
        if (ConsumeOwnWrite()) return;
        ApplyEntry();
    }

    private void ApplyEntry()
    {
        if (AppConfigBooleanEntry == null || MainToggle == null || OtherToggle == null) return;
        bool value = AppConfigBooleanEntry.Value;
        MainToggle.Toggle(value, true);
        OtherToggle.Toggle(!value, true);
    }
}
