using System.Numerics;

namespace Nerimo.Platform;

/// <summary>
/// Root of a UI tree drawn over the screen. Its rectangle is the screen in canvas units: the
/// reference resolution scaled to the window. With a <see cref="TargetCamera"/> the canvas is drawn
/// only into that camera's off-screen pictures, at their pixel size, and takes no pointer input.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;
    private Vector2 _pixelSize;
    private UiSystem? _system;

    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>
    /// Reference used instead of <see cref="ReferenceResolution"/> while the screen is taller than wide;
    /// zero keeps the one reference for every shape.
    /// </summary>
    public Vector2 PortraitReferenceResolution;

    /// <summary>Fired after the canvas was laid out for a new pixel size or scale.</summary>
    public event Action<Canvas>? OnLayoutChanged;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; 0.5 blends both.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public float ConstantScale = 1f;

    private int _sortOrder;
    private Camera? _targetCamera;

    /// <summary>Canvases draw in ascending order; a higher order is on top and gets the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; SceneObject?._engine?.TouchUi(); } }
    }

    /// <summary>Camera whose off-screen renders show this canvas; null for the screen.</summary>
    public Camera? TargetCamera
    {
        get => _targetCamera;
        set { if (!ReferenceEquals(_targetCamera, value)) { _targetCamera = value; SceneObject?._engine?.TouchUi(); } }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => _scaleFactor;

    /// <summary>Pixel size the canvas was last laid out for.</summary>
    public Vector2 PixelSize => _pixelSize;

    /// <summary>The canvas rectangle size in canvas units.</summary>
    public Vector2 Size => _scaleFactor > 0 ? _pixelSize / _scaleFactor : Vector2.Zero;

    // Null only on a canvas put on a plain object, which Awake reports.
    public RectTransform RectTransform => (Transform as RectTransform)!;

    /// <summary>True for a canvas that is not nested under another UI rectangle.</summary>
    public bool IsRoot => Transform is Nerimo.Platform.RectTransform rt && rt.Parent is not Nerimo.Platform.RectTransform;

    /// <summary>Canvas units to window pixels (origin at the centre of the window).</summary>
    public Matrix4x4 RootMatrix =>
        Matrix4x4.CreateScale(_scaleFactor, _scaleFactor, 1f) * Matrix4x4.CreateTranslation(_pixelSize.X * 0.5f, _pixelSize.Y * 0.5f, 0f);

    protected override void Awake()
    {
        if (Transform is not Nerimo.Platform.RectTransform)
        {
            Log.Error("Canvas: " + Name + " has no RectTransform; the canvas draws nothing");
            return;
        }
        var engine = SceneObject._engine ?? Engine.Current;
        _system = UiSystem.Ensure(engine);
        _system?.Register(this);
        var w = engine?.ScreenWidth ?? 1280;
        var h = engine?.ScreenHeight ?? 720;
        ApplyPixelSize(w, h);
    }

    protected override void OnDestroy() => _system?.Unregister(this);

    /// <summary>Computes the scale for a pixel size.</summary>
    public float ComputeScale(float pixelWidth, float pixelHeight)
    {
        var reference = ReferenceFor(pixelWidth, pixelHeight);
        if (reference.X <= 0 || reference.Y <= 0 || pixelWidth <= 0 || pixelHeight <= 0) return 1f;
        float sx = pixelWidth / reference.X, sy = pixelHeight / reference.Y;
        switch (ScaleMode)
        {
            case CanvasScaleMode.ShrinkToFit: return MathF.Min(sx, sy);
            case CanvasScaleMode.ConstantPixelSize: return ConstantScale > 0 ? ConstantScale : 1f;
            default:
                var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2f, MathF.Log2(sx) * (1 - m) + MathF.Log2(sy) * m);
        }
    }

    /// <summary>The reference resolution that applies to a pixel size.</summary>
    public Vector2 ReferenceFor(float pixelWidth, float pixelHeight) =>
        pixelHeight > pixelWidth && PortraitReferenceResolution.X > 0 && PortraitReferenceResolution.Y > 0
            ? PortraitReferenceResolution
            : ReferenceResolution;

    /// <summary>True when the canvas is laid out taller than wide.</summary>
    public bool IsPortrait => _pixelSize.Y > _pixelSize.X;

    /// <summary>Lays the canvas out for a pixel size (the screen, or an off-screen picture).</summary>
    public void ApplyPixelSize(int pixelWidth, int pixelHeight)
    {
        if (Transform is not Nerimo.Platform.RectTransform rt || !IsRoot) return;
        var scale = ComputeScale(pixelWidth, pixelHeight);
        var px = new Vector2(pixelWidth, pixelHeight);
        if (scale == _scaleFactor && px == _pixelSize) return;
        _scaleFactor = scale;
        _pixelSize = px;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), px / scale, Vector2.Zero);
        if (rt.Parent == null)
        {
            // Keep the world placement equal to screen pixels so Transform.Position reads as screen space.
            rt.LocalScale = new Vector3(scale, scale, 1f);
            rt.LocalPosition = new Vector3(px * 0.5f, 0f);
        }
        OnLayoutChanged?.Invoke(this);
    }

    /// <summary>Converts screen pixels (origin bottom left) to canvas units (origin bottom left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => _scaleFactor > 0 ? screen / _scaleFactor : screen;

    /// <summary>Converts canvas units (origin bottom left) to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * _scaleFactor;
}
