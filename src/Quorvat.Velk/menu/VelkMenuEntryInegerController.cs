/*
 * Shows an integer setting on a slider at start, on configuration load and when the entry reports
 * a change, and writes it back only when the slider is released. The slider works in floats, so
 * Released turns its value into an int first.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Keeps a whole-number slider and an integer app-configuration entry in step; on release the value
/// is rounded half to even before it is written.
/// </summary>
public class VelkMenuEntryInegerController : VelkMenuEntryBaseController
{
    public AppConfigIntegerEntry? AppConfigIntegerEntry;

    public VelkSliderWithLabelsController? SliderWithLabels;

    /// <summary>Carried for the scene.</summary>
    public string UnitPrefix = string.Empty;

    protected override void Start()
    {
        if (SliderWithLabels == null)
        {
            Log.Error("Kein Slider zugewiesen");
        }
        else
        {
            // Set before the first ApplyEntry, so the entry's value arrives with the slider
            // already in whole-number mode and its label formatted without decimals.
            SliderWithLabels.WholeNumbers = true;
            SliderWithLabels.OnValueReleased.Add(Released);
            if (AppConfigIntegerEntry != null)
            {
                ApplyEntry();
                AppConfigIntegerEntry.OnValueChanged.Add(EntryChanged);
            }
        }
        if (AppConfigIntegerEntry == null) return;
        if (AppConfig.Singleton != null && AppConfig.Singleton.IsLoaded) ApplyEntry();
        AppConfig.Singleton?.OnLoaded.Add(Loaded);
    }

    private void Released()
    {
        Log.Info("Value Released");
        if (AppConfigIntegerEntry == null || SliderWithLabels == null) return;
        // A tie goes to the even neighbour: 2.5 gives 2 and 3.5 gives 4, the same rule the
        // slider's label uses, so the number shown and the number stored agree.
        int value = (int)Math.Round(SliderWithLabels.Value, MidpointRounding.ToEven);
        BeginOwnWrite();
        try { AppConfigIntegerEntry.Value = value; }
        finally { EndOwnWrite(); }
    }

    private void EntryChanged(string id)
    {
        // True while Released is writing; the slider then keeps its position instead of being set
        // from the rounded value.
        if (ConsumeOwnWrite()) return;
        ApplyEntry();
    }

    private void Loaded()
    {
        Log.Info("SliderOnloaded");
        ApplyEntry();
    }

    private void ApplyEntry()
    {
        if (SliderWithLabels != null && AppConfigIntegerEntry != null) SliderWithLabels.Value = AppConfigIntegerEntry.Value;
    }
}
