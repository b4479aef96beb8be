/*
 * Creates its spheres once in Start, each with a random size and starting height, and then moves
 * them in Update as a pure function of the game time.
 */
using System.Numerics;
using Nerimo.Platform;

/// <summary>A column of bubbles rising to the surface and starting again at the bottom.</summary>
public class BubbleColumn : Component
{
    public int Count = 8;
    public float Height = 30f;
    public float RiseSpeed = 2.2f;
    public float Spread = 1.2f;
    private Transform[] _bubbles = Array.Empty<Transform>();
    private float[] _offsets = Array.Empty<float>();

    protected override void Start()
    {
        // The number of bubbles is fixed here; Update goes by the array length, so a later change
        // of Count has no effect.
        _bubbles = new Transform[Count];
        _offsets = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            float size = 0.15f + 0.35f * GameRandom.Value;
            var b = Shapes.Part(Transform, "Bubble" + i, PrimitiveShape.Sphere, new Color(0.8f, 0.95f, 1f, 0.45f),
                Vector3.Zero, new Vector3(size, size, size), default, 0.4f);
            _bubbles[i] = b.Transform;
            _offsets[i] = GameRandom.Value * Height;
        }
    }

    protected override void Update()
    {
        float t = GameTime.Time;
        for (int i = 0; i < _bubbles.Length; i++)
        {
            // The remainder wraps the rise: offset 10 after 10 seconds gives 10 + 22 = 32, which
            // becomes 2 at height 30.
            float y = (_offsets[i] + t * RiseSpeed) % Height;
            float x = MathF.Sin(t * 1.3f + i * 1.7f) * Spread * 0.5f;
            _bubbles[i].LocalPosition = new Vector3(x, y, MathF.Cos(t + i) * 0.3f);
        }
    }
}
