using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Opens a web address in the system's browser whenever its button is clicked.</summary>
public class VelkButtonWeblink : Component
{
    /// <summary>The address to open.</summary>
    public string Weblink = "";

    private VelkButton? _button;

    protected override void Awake()
    {
        _button = GetComponentInParent<VelkButton>();
    }

    protected override void Start()
    {
        if (_button == null)
        {
            Log.Error("VelkButtonWeblink: no VelkButton on or above " + Name);
            return;
        }
        _button.OnClicked.Add(Clicked);
    }

    private void Clicked(string actionCommand)
    {
        // The platform refuses an empty address with its own warning.
        Application.OpenURL(Weblink);
    }
}
