using System.Globalization;
using Nerimo.Platform;

/// <summary>The share view: the result as a picture, rendered off-screen by its own camera.</summary>
public class ShareResultUIController : Component
{
    // The screen builder wires these before the first frame.
    public UiText Score = null!;
    public Camera ShareResultsCamera = null!;
    public int SqrSize = 1024;

    public void Show()
    {
        SceneObject.SetActive(true);
        int overall = GameController.Singleton?.CalculateOverallScore() ?? 0;
        if (Score != null) Score.Text = Math.Max(0, overall).ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>A square picture of the share view (see <see cref="ShareCard.RenderSquare"/>).</summary>
    public Picture? GetScreenshot()
    {
        if (ShareResultsCamera == null)
        {
            Log.Error("ShareResultUIController: ShareResultsCamera not set on " + Name);
            return null;
        }
        var camObject = ShareResultsCamera.SceneObject;
        try { return ShareCard.RenderSquare(ShareResultsCamera); }
        finally { camObject.SetActive(false); }
    }
}
