using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Shows a value as a row of tiles made from templates, with optional tiles for an "available"
/// range and for the range beyond it. The tile images follow the values every frame.
/// </summary>
public class VelkTiledProgressBar : Component
{
    /// <summary>How <see cref="Value"/> and <see cref="AvailableValue"/> are read.</summary>
    public enum valueTypeEnum
    {
        /// <summary>Fractions 0 to 1 of all tiles.</summary>
        Relative = 0,

        /// <summary>Numbers of tiles.</summary>
        Absolute = 1,
    }

    public valueTypeEnum ValueTpye = valueTypeEnum.Relative;

    public RectTransform? TileTemplate;

    /// <summary>Optional; drawn above the value tile of the same index.</summary>
    public RectTransform? AvailableTemplate;

    /// <summary>Optional; drawn above the available tile of the same index.</summary>
    public RectTransform? UnavailableTemplate;

    public int Tiles = 10;

    public VelkTools.Border Padding = new();

    /// <summary>Gap between two tiles.</summary>
    public float Spacing;

    /// <summary>Extra offset of every second tile.</summary>
    public Vector2 AlternateOffset;

    /// <summary>Carried for the scene; every tile gets the computed size.</summary>
    public bool ResizeTiles = true;

    public float Value = 0.5f;

    /// <summary>The end of the available range.</summary>
    public float AvailableValue = 0.75f;

    /// <summary>Rebuild in the scene editor when the tile count changed (there is no editor at run time).</summary>
    public bool RefreshInEditor;

    private readonly List<UiImage?> _valueTiles = new();
    private readonly List<UiImage?> _availableTiles = new();
    private readonly List<UiImage?> _unavailableTiles = new();
    private float _tileWidth, _tileHeight;
    private int _runningPulses;
    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Action _pulseEnded = null!;

    /// <summary>The images of the value tiles, in tile order.</summary>
    public IReadOnlyList<UiImage?> ValueTiles => _valueTiles;

    /// <summary>The images of the available tiles (empty without a template).</summary>
    public IReadOnlyList<UiImage?> AvailableTiles => _availableTiles;

    /// <summary>The images of the unavailable tiles (empty without a template).</summary>
    public IReadOnlyList<UiImage?> UnavailableTiles => _unavailableTiles;

    protected override void Awake()
    {
        _pulseEnded = () => _runningPulses--;
    }

    protected override void Start()
    {
        Init();
    }

    protected override void Update()
    {
        Refresh();
    }

    /// <summary>Rebuilds all tiles and refreshes them.</summary>
    public void Init()
    {
        var bar = Transform as RectTransform;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            // A template kept under the bar must survive the rebuild that copies it.
            if (IsTemplate(child)) continue;
            Engine.Destroy(child.SceneObject);
        }
        _valueTiles.Clear();
        _availableTiles.Clear();
        _unavailableTiles.Clear();

        if (bar == null || TileTemplate == null)
        {
            Log.Error("VelkTiledProgressBar: " + (bar == null ? "not a UI object: " : "no tile template on ") + Name);
            return;
        }
        if (Tiles <= 0)
        {
            Log.Warning("VelkTiledProgressBar: Tiles is " + Tiles + " on " + Name + "; no tiles made");
            return;
        }
        var padding = Padding ?? new VelkTools.Border();
        var size = bar.Rect;
        _tileWidth = (size.Width - MathF.Abs(padding.Left) - MathF.Abs(padding.Right) - Spacing * (Tiles - 1)) / Tiles;
        _tileHeight = size.Height - MathF.Abs(padding.Top) - MathF.Abs(padding.Bottom);

        for (int i = 0; i < Tiles; i++)
        {
            _valueTiles.Add(ImageOf(InstantiateTile(TileTemplate, i)));
            if (AvailableTemplate != null) _availableTiles.Add(ImageOf(InstantiateTile(AvailableTemplate, i)));
            if (UnavailableTemplate != null) _unavailableTiles.Add(ImageOf(InstantiateTile(UnavailableTemplate, i)));
        }
        Refresh();
    }

    /// <summary>Creates tile <paramref name="i"/> from a template under the bar and places it.</summary>
    public RectTransform? InstantiateTile(RectTransform? tileTemplate, int i)
    {
        if (tileTemplate == null) return null;
        var copy = ObjectCopier.Instantiate(tileTemplate.SceneObject, Transform);
        if (copy == null) return null;
        // Templates are usually kept hidden; the tiles themselves stay active.
        copy.SetActive(true);
        var tile = copy.Transform as RectTransform;
        if (tile == null)
        {
            Log.Error("VelkTiledProgressBar: template " + tileTemplate.SceneObject.Name + " is not a UI object");
            return null;
        }
        var offset = AlternateOffset;
        bool odd = (i & 1) == 1;
        var padding = Padding ?? new VelkTools.Border();
        tile.LocalPosition = Vector3.Zero;
        tile.AnchoredPosition = new Vector2(
            padding.Left + (_tileWidth + Spacing + offset.X) * i + (odd ? offset.X : 0f),
            -padding.Top + (odd ? offset.Y : 0f));
        tile.SizeDelta = new Vector2(_tileWidth, _tileHeight);
        tile.LocalScale = Vector3.One;
        tile.LocalRotation = Quaternion.Identity;
        return tile;
    }

    /// <summary>Sets <see cref="Value"/> and refreshes.</summary>
    public void SetValue(float value)
    {
        Value = value;
        Refresh();
    }

    /// <summary>Enables the tile images that the current values show; the tile objects stay active.</summary>
    public void Refresh()
    {
        int n = _valueTiles.Count;
        bool hasAvailable = _availableTiles.Count > 0;
        bool relative = ValueTpye == valueTypeEnum.Relative;
        float v = relative ? Value * Tiles : Value;
        float av = relative ? AvailableValue * Tiles : AvailableValue;
        float beyond = relative || hasAvailable ? av : Value;
        for (int i = 0; i < n; i++)
        {
            float a = i + 1;
            SetShown(_valueTiles[i], v >= a);
            if (i < _availableTiles.Count) SetShown(_availableTiles[i], relative ? a <= av : v < a && a <= av);
            if (i < _unavailableTiles.Count) SetShown(_unavailableTiles[i], beyond < a);
        }
    }

    /// <summary>Sets the colour of every value tile's image.</summary>
    public void SetTilesColor(Color color)
    {
        for (int i = 0; i < _valueTiles.Count; i++)
            if (_valueTiles[i] is { } tile) tile.Color = color;
    }

    /// <summary>Pulses the value tiles to <paramref name="color"/> and back over <paramref name="duration"/> each way; ignored while a pulse runs.</summary>
    public void YoyoColor(Color color, float duration)
    {
        if (_runningPulses > 0) return;
        for (int i = 0; i < _valueTiles.Count; i++)
        {
            var image = _valueTiles[i];
            if (image == null) continue;
            var handle = Tweens.To(() => image.Color, c => image.Color = c, color, duration)
                .SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).OnComplete(_pulseEnded);
            if (handle.IsActive) _runningPulses++;
        }
    }

    private bool IsTemplate(Transform t) =>
        ReferenceEquals(t, TileTemplate) || ReferenceEquals(t, AvailableTemplate) || ReferenceEquals(t, UnavailableTemplate);

    private UiImage? ImageOf(RectTransform? tile)
    {
        if (tile == null) return null;
        var image = tile.SceneObject.GetComponent<UiImage>();
        if (image == null) Log.Warning("VelkTiledProgressBar: tile " + tile.SceneObject.Name + " has no image");
        return image;
    }

    private static void SetShown(UiImage? image, bool shown)
    {
        if (image != null && image.Enabled != shown) image.Enabled = shown;
    }
}
