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

    /// <summary>
    /// A square picture of the share view: the screen's full size is rendered, and the centred square
    /// of its shorter side is cut out (on a portrait screen that is the width, not the height).
    /// </summary>
    public Picture? GetScreenshot()
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (ShareResultsCamera == null)
        {
            Log.Error("ShareResultUIController: ShareResultsCamera not set on " + Name);
            return null;
        }
        var camObject = ShareResultsCamera.SceneObject;
        camObject.SetActive(true);
        Picture full;
        try { full = ShareResultsCamera.RenderToPicture(w, h); }
        finally { camObject.SetActive(false); }
        int side = Math.Min(w, h);
        int left = w / 2 - side / 2;
        int top = h / 2 - side / 2;
        if (w >= h) top = 0;
        var square = new Picture(side, side);
        for (int y = 0; y < side; y++)
            Array.Copy(full.Pixels, ((top + y) * w + left) * 3, square.Pixels, y * side * 3, side * 3);
        return square;
    }
}
