using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Pulses the colour of the UI image on its object until stopped.</summary>
public class VelkImageFlasher : Component
{
    /// <summary>Colour the pulse moves to.</summary>
    public Color FlashingColor = Color.White;

    /// <summary>Seconds of one leg of the pulse.</summary>
    public float Duration = 0.5f;

    /// <summary>Start flashing when the component starts.</summary>
    public bool AutoStart;

    private UiImage? _image;
    private GraphicFlash? _flash;

    /// <summary>True from <see cref="StartFlashing"/> until <see cref="StopFlashing"/>.</summary>
    public bool IsFlashing => _flash?.IsFlashing ?? false;

    protected override void Awake()
    {
        _image = GetComponent<UiImage>();
        if (_image != null) _flash = new GraphicFlash(this, _image);
    }

    protected override void Start()
    {
        if (AutoStart) StartFlashing();
    }

    /// <summary>Starts the endless pulse; nothing when already flashing or without an image.</summary>
    public void StartFlashing()
    {
        if (_flash == null || _flash.IsFlashing) return;
        _flash.Start(FlashingColor, Duration);
        Log.Info("Flashing Started");
    }

    /// <summary>Ends the pulse when it is next back at the image's own colour, then calls <paramref name="callbackAction"/>; nothing when not flashing.</summary>
    public void StopFlashing(Action callbackAction)
    {
        if (_flash == null || !_flash.IsFlashing) return;
        Log.Info("Flashing ended");
        _flash.Stop(callbackAction);
    }
}
