using System.Globalization;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// An engine slider with a value label: sets the slider's range when it starts, keeps the label on
/// the value and relays the release of the slider.
/// </summary>
public class VelkSliderWithLabelsController : Component
{
    public UiSlider? Slider;

    /// <summary>Carried for the scene.</summary>
    public VelkText? LabelText;

    public VelkText? ValueText;

    /// <summary>Appended to the shown value.</summary>
    public string UnitString = string.Empty;

    public float MinValue;

    public float MaxValue = 1f;

    /// <summary>Initial value, clamped into the range.</summary>
    public float StartValue;

    private bool _wholeNumbers;

    /// <summary>Fired when the pointer goes up on the slider.</summary>
    public EventAction OnValueReleased = new();

    private Action<float>? _valueChanged;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Action<float> _released = null!;

    /// <summary>Whole-number mode; writing it sets the slider's mode too.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            if (Slider != null) Slider.WholeNumbers = value;
        }
    }

    /// <summary>The slider's value (0 without a slider).</summary>
    public float Value
    {
        get => Slider != null ? Slider.Value : 0f;
        set { if (Slider != null) Slider.Value = value; }
    }

    protected override void Start()
    {
        if (Slider == null)
        {
            Log.Error("VelkSliderWithLabelsController: no slider on " + Name);
            return;
        }
        Slider.MaxValue = MaxValue;
        Slider.MinValue = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        Slider.Value = Math.Clamp(StartValue, lo, hi);
        UpdateValueLabel();

        _valueChanged = ValueChanged;
        Slider.OnValueChanged += _valueChanged;
        var releasedEvent = Slider.GetComponent<VelkSliderValueReleasedEvent>();
        if (releasedEvent == null)
        {
            Log.Warning("VelkSliderWithLabelsController: no VelkSliderValueReleasedEvent on " + Slider.Name + "; releases are not reported");
            return;
        }
        _released = Released;
        releasedEvent.OnValueReleased.Add(_released);
    }

    protected override void OnDestroy()
    {
        if (Slider != null && _valueChanged != null) Slider.OnValueChanged -= _valueChanged;
    }

    private void ValueChanged(float value) => UpdateValueLabel();

    private void Released(float value) => OnValueReleased.Fire();

    private void UpdateValueLabel()
    {
        if (ValueText == null || Slider == null) return;
        ValueText.SetText(FormatValue(Slider.Value, WholeNumbers) + UnitString);
    }

    /// <summary>
    /// The label form of a value: whole numbers rounded half to even, otherwise two decimals in the
    /// current culture (the invariant one when the process runs with invariant globalization).
    /// </summary>
    public static string FormatValue(float value, bool wholeNumbers) =>
        wholeNumbers
            ? ((long)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture)
            : value.ToString("F2", CultureInfo.CurrentCulture);
}
