using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// What a hit looks like: the item's own visual pops (a fish's darts off screen instead), and the
/// points it brought float up from the hit point in the colour of the score they went to. The
/// labels are made ahead of time and the visuals are the hit items' own, so a hit makes nothing new.
/// Lives on an object that stays active, so a pop started at time-over still ends.
/// </summary>
public class HitFeedback : Component
{
    private struct Flight
    {
        public Transform Visual;
        public Vector3 Scale;
        public Vector3 Direction;
        public float Speed;
        public float Time;
        public bool Dart;
    }

    /// <summary>Floating point labels, inactive until used; the oldest is reused when all are flying.</summary>
    public UiText[] Labels = Array.Empty<UiText>();

    /// <summary>The canvas the labels lie on (screen points are turned into its units).</summary>
    public Canvas? Canvas;

    public Color PrimaryColor = Color.White;
    public Color SecondaryColor = Color.White;
    public Color TertiaryColor = Color.White;

    public float PopDuration = 0.22f;
    public float PopScale = 1.35f;
    public float DartDuration = 1.4f;
    public float DartAcceleration = 60f;
    public float LabelDuration = 0.9f;
    public float LabelRise = 120f;

    /// <summary>The label's largest scale during its flight.</summary>
    public const float LabelPeakScale = 1.2f;

    /// <summary>Screen elements a label must not fly into (the HUD); a hit under one shows its points lower.</summary>
    public RectTransform[] KeepClear = Array.Empty<RectTransform>();

    private readonly Flight[] _flights = new Flight[32];
    private int _flightCount;
    private float[] _labelTime = Array.Empty<float>();
    private Vector2[] _labelStart = Array.Empty<Vector2>();
    private Color[] _labelColor = Array.Empty<Color>();
    // A hit's points take few values; their texts are made once.
    private readonly Dictionary<int, string> _gainTexts = new();

    public int FlightCount => _flightCount;

    protected override void Awake() => PrepareLabels();

    private void PrepareLabels()
    {
        if (_labelTime.Length == Labels.Length) return;
        _labelTime = new float[Labels.Length];
        _labelStart = new Vector2[Labels.Length];
        _labelColor = new Color[Labels.Length];
        foreach (var l in Labels) l?.SceneObject.SetActive(false);
    }

    /// <summary>The points a hit brings (each score weighted and truncated as in the overall score) and the colour of the score that counts most.</summary>
    public (int Points, Color Color) Weigh(in EntityData.SpawnDefinition def, GameData data)
    {
        int p = ScoreTexts.Points(def.PrimaryPoints, data.PrimaryScoreFactor);
        int s = ScoreTexts.Points(def.SecondaryPoints, data.SecondaryScoreFactor);
        int t = ScoreTexts.Points(def.TertiaryPoints, data.TertiaryScoreFactor);
        var color = PrimaryColor;
        int most = Math.Abs(p);
        if (Math.Abs(s) > most) { color = SecondaryColor; most = Math.Abs(s); }
        if (Math.Abs(t) > most) color = TertiaryColor;
        return (p + s + t, color);
    }

    /// <summary>Shows the hit of <paramref name="entity"/>; call before the entity removes itself.</summary>
    public void Play(Entity entity)
    {
        if (entity == null || !entity.IsAlive) return;
        var data = GameController.Singleton?.GameData;
        var def = entity.SpawnDefinition;
        if (data != null)
        {
            var (points, color) = Weigh(def, data);
            if (points != 0) ShowLabel(entity.Transform.Position, points, color);
        }
        TakeVisual(entity);
    }

    /// <summary>The text and colour of the label shown last, for checks.</summary>
    public UiText? LastLabel { get; private set; }

    private void ShowLabel(Vector3 world, int points, Color color)
    {
        PrepareLabels();
        var cam = Camera.Main;
        if (Labels.Length == 0 || cam == null || Canvas == null) return;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f) return;
        int pick = 0;
        for (int i = 0; i < Labels.Length; i++)
        {
            if (Labels[i] == null) continue;
            if (!Labels[i].SceneObject.ActiveSelf) { pick = i; break; }
            if (_labelTime[i] > _labelTime[pick]) pick = i;
        }
        var label = Labels[pick];
        if (label == null) return;
        if (!_gainTexts.TryGetValue(points, out var text)) _gainTexts[points] = text = ScoreTexts.Gain(points);
        label.Text = text;
        label.Color = color;
        _labelColor[pick] = color;
        _labelTime[pick] = 0f;
        _labelStart[pick] = ClearOfHud(Canvas.ScreenToCanvas(new Vector2(s.X, s.Y)), label);
        if (label.Transform is RectTransform rt) rt.AnchoredPosition = _labelStart[pick];
        label.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        label.SceneObject.SetActive(true);
        LastLabel = label;
    }

    // Moves a start down until the whole rise, at the label's peak size, stays under every element it
    // would cross. A move can bring it under the next element (the clock below the card in portrait),
    // so it goes round once per element.
    private Vector2 ClearOfHud(Vector2 start, UiText label)
    {
        if (Canvas == null || KeepClear.Length == 0) return start;
        float hx = 0.5f * label.PreferredWidth * LabelPeakScale;
        float hy = 0.5f * label.LineHeight * LabelPeakScale;
        for (int pass = 0; pass < KeepClear.Length; pass++)
        {
            bool moved = false;
            for (int i = 0; i < KeepClear.Length; i++)
            {
                var keep = KeepClear[i];
                if (keep == null || !keep.SceneObject.ActiveInHierarchy) continue;
                var r = keep.ScreenRect;
                var min = Canvas.ScreenToCanvas(r.Min);
                var max = Canvas.ScreenToCanvas(r.Max);
                if (start.X + hx <= min.X || start.X - hx >= max.X || start.Y - hy >= max.Y) continue;
                if (start.Y + LabelRise + hy <= min.Y) continue;
                start.Y = min.Y - LabelRise - hy;
                moved = true;
            }
            if (!moved) break;
        }
        return start;
    }

    private void TakeVisual(Entity entity)
    {
        if (_flightCount >= _flights.Length || entity.Transform.ChildCount == 0) return;
        var visual = entity.Transform.GetChild(0);
        visual.SetParent(Transform, true);
        var fish = entity as Fish;
        float dir = fish != null && fish.SwimDirection.X < 0f ? -1f : 1f;
        _flights[_flightCount++] = new Flight
        {
            Visual = visual,
            Scale = visual.LocalScale,
            Dart = fish != null,
            // A startled fish shoots off the way it faces, a little upward.
            Direction = Vector3.Normalize(new Vector3(dir, 0.18f, 0f)),
            Speed = fish?.FishData?.LeaveSpeed ?? 8f,
        };
    }

    protected override void Update()
    {
        float dt = GameTime.DeltaTime;
        for (int i = _flightCount - 1; i >= 0; i--)
        {
            ref var f = ref _flights[i];
            f.Time += dt;
            bool done;
            if (f.Visual == null || !f.Visual.SceneObject.IsAlive) done = true;
            else if (f.Dart)
            {
                f.Speed += DartAcceleration * dt;
                f.Visual.Position += f.Direction * f.Speed * dt;
                done = f.Time >= DartDuration;
            }
            else
            {
                float k = f.Time / PopDuration;
                // Swells quickly, then shrinks away.
                float scale = k < 0.35f ? 1f + (PopScale - 1f) * (k / 0.35f) : PopScale * MathF.Max(0f, 1f - (k - 0.35f) / 0.65f);
                f.Visual.LocalScale = f.Scale * scale;
                done = k >= 1f;
            }
            if (!done) continue;
            if (f.Visual != null) Engine.Destroy(f.Visual.SceneObject);
            _flights[i] = _flights[--_flightCount];
            _flights[_flightCount] = default;
        }
        for (int i = 0; i < Labels.Length && i < _labelTime.Length; i++)
        {
            var label = Labels[i];
            if (label == null || !label.SceneObject.ActiveSelf) continue;
            float t = _labelTime[i] += dt;
            float k = t / LabelDuration;
            if (k >= 1f) { label.SceneObject.SetActive(false); continue; }
            float rise = 1f - (1f - k) * (1f - k);
            if (label.Transform is RectTransform rt) rt.AnchoredPosition = _labelStart[i] + new Vector2(0f, LabelRise * rise);
            float pop = k < 0.15f ? 0.6f + (LabelPeakScale - 0.6f) * (k / 0.15f) : MathF.Max(1f, LabelPeakScale - (k - 0.15f) * 2f);
            label.Transform.LocalScale = new Vector3(pop, pop, 1f);
            var c = _labelColor[i];
            label.Color = new Color(c.R, c.G, c.B, c.A * (k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f));
        }
    }
}
