using System.Numerics;

namespace Nerimo.Platform;

/// <summary>A perspective camera. The main camera is the first active one tagged "MainCamera", else the first active one.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> _cameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color BackgroundColor = new(0.05f, 0.2f, 0.35f, 1f);

    /// <summary>Cameras with a lower depth draw first; the main camera draws the scene.</summary>
    public float Depth;

    /// <summary>When set, the camera draws only objects on these layers (the share view uses its own layer).</summary>
    public int CullingMask = Layers.Everything;

    protected override void OnEnable() { if (!_cameras.Contains(this)) _cameras.Add(this); }
    protected override void OnDisable() => _cameras.Remove(this);
    protected override void OnDestroy() => _cameras.Remove(this);

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled || c.SceneObject._engine != Engine.Current) continue;
                if (c.SceneObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> All => _cameras;

    private float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 16f / 9f;

    /// <summary>A ray from the camera through a screen point (pixels, origin at the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Screen.Width, Screen.Height);

    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        float aspect = height > 0 ? width / (float)height : 1f;
        float nx = 2f * screen.X / Math.Max(1, width) - 1f;
        float ny = 2f * screen.Y / Math.Max(1, height) - 1f;
        float t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(nx * t * aspect, ny * t, 1f);
        var dir = Transform.TransformDirection(local);
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen position (pixels, origin bottom left) of a world point; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float nx = local.X / (local.Z * t * Aspect);
        float ny = local.Y / (local.Z * t);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, local.Z);
    }

    /// <summary>Renders this camera now into a picture, through the host's renderer (blank when headless).</summary>
    public Picture RenderToPicture(int width, int height)
    {
        var renderer = SceneObject._engine?.Renderer;
        if (renderer != null)
        {
            try { return renderer.RenderCamera(this, width, height); }
            catch (Exception e) { Log.Error("Camera: off-screen render failed: " + e.Message); }
        }
        var p = new Picture(width, height);
        p.Fill(BackgroundColor);
        return p;
    }
}
