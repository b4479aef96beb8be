using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>
/// Draws a coloured glow outline around an object's meshes by appending a glow material to each
/// renderer below it; the outline width follows the camera distance and can pulse.
/// </summary>
public class EdgeGlow : Component
{
    /// <summary>Glow shader drawn over the visible parts.</summary>
    public const string VisibleShaderName = "EdgeGlow/Visible";
    /// <summary>Glow shader drawn also where the object is hidden.</summary>
    public const string HiddenShaderName = "EdgeGlow/Hidden";
    public const string VisibleNormalShaderName = "EdgeGlow/VisibleNormal";
    public const string HiddenNormalShaderName = "EdgeGlow/HiddenNormal";

    // The engine's outline convention, so the desktop renderer draws the glow as a rim.
    public const string GlowColorProperty = OutlineMaterial.ColorProperty;
    public const string ScaleTrickProperty = OutlineMaterial.AxisScaleProperty;
    public const string OutlineProperty = OutlineMaterial.WidthProperty;
    public const string OpacityProperty = OutlineMaterial.OpacityProperty;

    public Color GlowColor = new(0f, 1f, 0f, 1f);
    /// <summary>Glow as soon as the component runs.</summary>
    public bool GlowAtStart;
    /// <summary>Glow while the pointer is over the object.</summary>
    public bool GlowOnMouseEnter;
    /// <summary>Pulse the glow.</summary>
    public bool Flashing;
    /// <summary>Pulse speed per second.</summary>
    public float FlashSpeed = 1f;
    public float GlowIntensity = 1f;
    public float GlowOpacity = 1f;
    /// <summary>Use the normal-based glow shaders.</summary>
    public bool UseNormal;
    /// <summary>Glow also where the object is hidden behind others.</summary>
    public bool NoOcclusion;
    /// <summary>Correct the outline for non-cubic objects.</summary>
    public bool ScaleGlow = true;

    private float _clipGlow = 0.04f;
    private float _maxGlow = 0.25f;
    private float _clipDistance = 1f;
    private float _maxDistance = 10f;
    private float _lastGlow;
    private float _lastOpacity;
    private Color _lastColor = Color.White;
    private Color _originalColor;
    private float _flashPosition = 1f;
    private bool _flashDirectionUp = true;
    private bool _highlighted;
    private bool _pointerOver;

    private string _visibleShader = string.Empty;
    private string _hiddenShader = string.Empty;
    private string _visibleNormalShader = string.Empty;
    private string _hiddenNormalShader = string.Empty;

    // Material lists that got a glow material from the last Show, walked every frame.
    private readonly List<MaterialProperties> _glowing = new();

    /// <summary>The glow is shown.</summary>
    public bool IsHighlighted => _highlighted;

    /// <summary>Outline width last written to the glow materials.</summary>
    public float LastGlow => _lastGlow;

    protected override void Awake()
    {
        _visibleShader = VisibleShaderName;
        _hiddenShader = HiddenShaderName;
        _visibleNormalShader = VisibleNormalShaderName;
        _hiddenNormalShader = HiddenNormalShaderName;
        _originalColor = GlowColor;
    }

    protected override void Start()
    {
        // Our renderers draw one primitive each, so there are no sub-meshes to split apart.
        _lastColor = GlowColor;
    }

    /// <summary>Shows the glow in the current colour.</summary>
    public void Show() => Show(GlowColor);

    /// <summary>Sets the colour and, unless it is shown already, appends a glow material to every enabled renderer below.</summary>
    public void Show(Color color)
    {
        GlowColor = color;
        if (_highlighted) return;

        string shader = UseNormal
            ? (NoOcclusion ? _visibleNormalShader : _hiddenNormalShader)
            : (NoOcclusion ? _visibleShader : _hiddenShader);

        _glowing.Clear();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled) continue;
            var material = new Material(shader);
            material.SetColor(GlowColorProperty, GlowColor);
            material.SetColor(ScaleTrickProperty, ScaleGlow && !UseNormal ? ScaleFactor(BoundsSize(renderer)) : new Color(1f, 1f, 1f, 1f));
            material.SetFloat(OutlineMaterial.ThroughProperty, NoOcclusion ? 1f : 0f);
            var materials = renderer.GetComponent<MaterialProperties>() ?? renderer.SceneObject.AddComponent<MaterialProperties>();
            materials.Materials.Add(material);
            _glowing.Add(materials);
        }
        _lastColor = GlowColor;
        _highlighted = true;
    }

    /// <summary>Removes the glow materials and restores the colour the component was created with.</summary>
    public void Hide()
    {
        if (!_highlighted) return;
        GlowColor = _originalColor;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled) continue;
            var materials = renderer.GetComponent<MaterialProperties>();
            if (materials?.Last is { } last && IsGlowShader(last.ShaderName)) materials.Materials.RemoveAt(materials.Materials.Count - 1);
        }
        _glowing.Clear();
        _lastGlow = 0f;
        // A later Show creates fresh materials that must get their opacity written again.
        _lastOpacity = 0f;
        _highlighted = false;
    }

    /// <summary>The pointer came over the object.</summary>
    public void PointerEntered()
    {
        if (GlowOnMouseEnter && !_highlighted) Show(GlowColor);
    }

    /// <summary>The pointer left the object.</summary>
    public void PointerExited()
    {
        if (GlowOnMouseEnter && _highlighted) Hide();
    }

    /// <summary>
    /// Per-axis correction (s / x, s / y, s / z, 1), s the smallest size. A flat axis (size 0) is
    /// left at 1 and s is taken from the others, instead of dividing by zero.
    /// </summary>
    public static Color ScaleFactor(Vector3 size)
    {
        float x = MathF.Abs(size.X), y = MathF.Abs(size.Y), z = MathF.Abs(size.Z);
        float s = float.MaxValue;
        if (x > 0f && x < s) s = x;
        if (y > 0f && y < s) s = y;
        if (z > 0f && z < s) s = z;
        if (s == float.MaxValue) return new Color(1f, 1f, 1f, 1f);
        return new Color(x > 0f ? s / x : 1f, y > 0f ? s / y : 1f, z > 0f ? s / z : 1f, 1f);
    }

    /// <summary>Outline width at camera distance <paramref name="distance"/> for the current settings and pulse.</summary>
    public float IntensityAt(float distance)
    {
        float d = Math.Clamp(distance, _clipDistance, _maxDistance);
        float f = Flashing ? _flashPosition : GlowIntensity;
        if (UseNormal)
        {
            // At the near distance the root is 0; the divisor is held at 1 there so the glow stays finite.
            float divisor = MathF.Max(MathF.Sqrt(d - _clipDistance) * 8f, 1f);
            float intensity = GlowIntensity / divisor;
            return Flashing ? intensity * _flashPosition : intensity;
        }
        float range = _maxDistance - _clipDistance;
        float glow = range > 0f ? _clipGlow + (d - _clipDistance) * (_maxGlow - _clipGlow) / range : _clipGlow;
        return glow * f;
    }

    protected override void Update()
    {
        if (GlowOnMouseEnter) TrackPointer();
        if (GlowAtStart && !_highlighted) Show(GlowColor);
        if (!_highlighted) return;

        var camera = Camera.Main;
        if (camera == null) return;
        float distance = Vector3.Distance(Transform.Position, camera.Transform.Position);

        if (Flashing) AdvanceFlash(GameTime.DeltaTime);
        float intensity = IntensityAt(distance);

        bool writeGlow = intensity != _lastGlow;
        bool writeOpacity = GlowOpacity != _lastOpacity;
        bool writeColor = GlowColor != _lastColor;
        if (!writeGlow && !writeOpacity && !writeColor) return;

        for (int i = 0; i < _glowing.Count; i++)
        {
            var materials = _glowing[i];
            if (!materials.IsAlive) continue;
            var renderer = materials.GetComponent<MeshRenderer>();
            if (renderer == null || !renderer.IsActiveAndEnabled) continue;
            var last = materials.Last;
            if (last == null || !IsGlowShader(last.ShaderName)) continue;
            if (writeGlow) last.SetFloat(OutlineProperty, intensity);
            if (writeOpacity) last.SetFloat(OpacityProperty, GlowOpacity);
            if (writeColor) last.SetColor(GlowColorProperty, GlowColor);
        }
        if (writeGlow) _lastGlow = intensity;
        if (writeOpacity) _lastOpacity = GlowOpacity;
        if (writeColor) _lastColor = GlowColor;
    }

    private void AdvanceFlash(float dt)
    {
        if (_flashDirectionUp)
        {
            _flashPosition += FlashSpeed * dt;
            if (_flashPosition > 2f)
            {
                _flashPosition = 2f;
                _flashDirectionUp = false;
            }
        }
        else
        {
            _flashPosition -= FlashSpeed * dt;
            if (_flashPosition < 0.5f)
            {
                _flashPosition = 0.5f;
                _flashDirectionUp = true;
            }
        }
    }

    // The engine reports pointer enter and leave only for UI, so 3D objects are hit-tested here.
    private void TrackPointer()
    {
        var camera = Camera.Main;
        bool over = false;
        if (camera != null && Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit, camera.FarClip, camera.CullingMask))
        {
            var t = hit.Transform;
            over = t != null && (t == Transform || t.IsChildOf(Transform));
        }
        if (over == _pointerOver) return;
        _pointerOver = over;
        if (over) PointerEntered();
        else PointerExited();
    }

    private bool IsGlowShader(string shader) =>
        shader == _visibleShader || shader == _hiddenShader || shader == _visibleNormalShader || shader == _hiddenNormalShader;

    private static Vector3 BoundsSize(MeshRenderer renderer)
    {
        var scale = renderer.Transform.LossyScale;
        var size = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        // Primitives fill a unit box; the plane has no thickness.
        if (renderer.Shape == PrimitiveShape.Plane) size.Y = 0f;
        return size;
    }
}
