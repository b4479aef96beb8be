using Nerimo.Platform;

/// <summary>
/// A picture for sharing, rendered off-screen by its own camera: the view stays inactive and is
/// switched on only for the render.
/// </summary>
public class ShareCard : Component
{
    public Camera? CardCamera;

    /// <summary>The card as a square picture, or null without a camera (logged).</summary>
    public Picture? Render()
    {
        if (CardCamera == null)
        {
            Log.Error("ShareCard: CardCamera not set on " + Name);
            return null;
        }
        bool wasActive = SceneObject.ActiveSelf;
        SceneObject.SetActive(true);
        try { return RenderSquare(CardCamera); }
        finally { SceneObject.SetActive(wasActive); }
    }

    /// <summary>
    /// Renders the camera at the screen's full size and cuts out the centred square of the shorter
    /// side (on a portrait screen that is the width, not the height), so screen-sized UI fits as on screen.
    /// </summary>
    public static Picture RenderSquare(Camera camera)
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        var camObject = camera.SceneObject;
        bool camActive = camObject.ActiveSelf;
        camObject.SetActive(true);
        Picture full;
        try { full = camera.RenderToPicture(w, h); }
        finally { camObject.SetActive(camActive); }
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
