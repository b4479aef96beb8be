using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>A panel that hides itself when it starts and is shown and hidden by the scene's buttons.</summary>
public class VelkContextMenu : Component
{
    // A show before the start hook ran must survive it.
    private bool _shown;

    protected override void Start()
    {
        if (!_shown) Hide();
    }

    /// <summary>Activates the menu object.</summary>
    public void Show()
    {
        _shown = true;
        SceneObject.SetActive(true);
    }

    /// <summary>Deactivates the menu object.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
    }

    /// <summary>For a close button in the scene.</summary>
    public void CloseButtonTabbed()
    {
        Hide();
    }
}
