using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Binds a toggle group to a text entry (for example the language): every member event writes the
/// member's command, and the loaded value selects its member.
/// </summary>
public class VelkMenuEntryToggleGroupController : VelkMenuEntryBaseController
{
    public AppConfigStringEntry? AppConfigEntry;

    public VelkToggleButtonGroup? ToggleGroup;

    protected override void Start()
    {
        if (ToggleGroup == null)
        {
            Log.Error("VelkMenuEntryToggleGroupController: no toggle group on " + Name);
            return;
        }
        ToggleGroup.OnToggled.Add(MemberToggled);
        if (AppConfigEntry == null) return;
        if (AppConfig.Singleton == null)
        {
            Log.Warning("VelkMenuEntryToggleGroupController: no app configuration for " + Name);
            return;
        }
        AppConfig.Singleton.WhenLoaded.Then(SelectEntry);
    }

    // In a toggle list the member set down fires last, so its command is the one that stays.
    private void MemberToggled(VelkToggleButton member)
    {
        if (AppConfigEntry != null) AppConfigEntry.Value = member.ActionCommand;
    }

    private void SelectEntry() => ToggleGroup?.Select(AppConfigEntry?.Value);
}
