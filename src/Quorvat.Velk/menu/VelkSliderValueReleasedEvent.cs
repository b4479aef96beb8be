using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Sits beside an engine slider and reports its value when the pointer goes up on it.</summary>
public class VelkSliderValueReleasedEvent : Component, IPointerUpHandler
{
    /// <summary>Fired with the slider's value on pointer up.</summary>
    public EventAction<float> OnValueReleased = new();

    private UiSlider? _slider;

    /// <summary>The value of the slider on the same object (0 without one).</summary>
    public float SliderValue
    {
        get
        {
            _slider ??= GetComponent<UiSlider>();
            return _slider != null ? _slider.Value : 0f;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => OnValueReleased.Fire(SliderValue);
}
