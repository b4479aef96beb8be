namespace Nerimo.Platform;

/// <summary>Draws a frame: the 3D scene through the main camera, then the UI, then dialogs.</summary>
public interface IRenderer
{
    void Render(Engine engine);

    /// <summary>Renders one camera on demand into an off-screen picture of the given size.</summary>
    Picture RenderCamera(Camera camera, int width, int height);
}
