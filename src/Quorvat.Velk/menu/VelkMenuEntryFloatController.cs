/*
 * Shows a float setting on a slider at start, on configuration load and when the entry reports a
 * change. The way back runs only through Released, so dragging leaves the entry untouched until
 * the pointer goes up.
 */
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Keeps a slider and a float app-configuration entry in step; the entry is written when the slider is released.</summary>
public class VelkMenuEntryFloatController : VelkMenuEntryBaseController
{
    public AppConfigFloatEntry? AppConfigFloatEntry;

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
            SliderWithLabels.OnValueReleased.Add(Released);
            if (AppConfigFloatEntry != null)
            {
                AppConfigFloatEntry.OnValueChanged.Add(EntryChanged);
                // Applied without asking whether the configuration is loaded; the OnLoaded handler
                // below applies the value again after the load.
                ApplyEntry();
            }
        }
        if (AppConfigFloatEntry != null) AppConfig.Singleton?.OnLoaded.Add(ApplyEntry);
    }

    private void Released()
    {
        Log.Info("Value Released");
        if (AppConfigFloatEntry == null || SliderWithLabels == null) return;
        BeginOwnWrite();
        try { AppConfigFloatEntry.Value = SliderWithLabels.Value; }
        finally { EndOwnWrite(); }
    }

    private void EntryChanged(string id)
    {
        if (ConsumeOwnWrite()) return;
        ApplyEntry();
    }

    private void ApplyEntry()
    {
        // Setting the slider from code does not lead back to Released, which follows a pointer
        // release, so applying the entry cannot write it again.
        if (SliderWithLabels != null && AppConfigFloatEntry != null) SliderWithLabels.Value = AppConfigFloatEntry.Value;
    }
}
