/*
 * Times one ray cast from a scene camera against 1,000 sphere colliders, once through the engine's
 * physics and once through a plain loop that serves as the baseline. Setup builds the scene and
 * keeps each centre and radius in arrays, so both benchmarks search the same spheres. Both take
 * their ray from NextRay, which moves the screen point at every call through the shared tap
 * counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>The tap's ray cast from the camera among 1,000 sphere colliders against a hand-written ray-sphere loop.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Colliders = 1_000;
    // Set in Setup, before any benchmark runs.
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private Vector3[] _centres = null!;
    private float[] _radii = null!;
    private int _tap;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost();
        // The fixed seed puts the spheres in the same places in every run, so results can be
        // compared.
        var rng = new Random(5);
        _centres = new Vector3[Colliders];
        _radii = new float[Colliders];
        _host.Engine.LoadScene(() =>
        {
            var cam = new SceneObject("Camera");
            _camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            for (int i = 0; i < Colliders; i++)
            {
                var o = new SceneObject("Item") { Layer = Layers.NameToLayer("Entity") };
                _centres[i] = new Vector3(rng.NextSingle() * 16 - 8, rng.NextSingle() * 9 - 4.5f, rng.NextSingle() * 6 + 4);
                o.Transform.Position = _centres[i];
                var c = o.AddComponent<SphereCollider>();
                c.Radius = _radii[i] = 0.3f;
            }
        });
        // Frames run here keep the first-frame work of the new objects out of the measurement.
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private Ray NextRay()
    {
        // The two strides wrap separately: tap 1 gives (137, 123), and tap 30 gives x = 100 + 1110
        // % 1080 = 130 and y = 100 + 690 % 520 = 270.
        _tap++;
        return _camera.ScreenPointToRay(new Vector2(100 + _tap * 37 % 1080, 100 + _tap * 23 % 520));
    }

    [Benchmark(Baseline = true, Description = "hand-written ray-sphere loop")]
    public int HandWritten()
    {
        var ray = NextRay();
        int best = -1;
        float bestT = float.MaxValue;
        for (int i = 0; i < _centres.Length; i++)
        {
            var oc = ray.Origin - _centres[i];
            float b = Vector3.Dot(oc, ray.Direction);
            // Solves the ray-sphere quadratic for a direction of unit length. From z = -10 along
            // +z to a centre at z = 5 with radius 0.3: b = -15, c = 224.91, d = 0.09, so the near
            // hit is at t = 15 - 0.3 = 14.7.
            float c = oc.LengthSquared() - _radii[i] * _radii[i];
            float d = b * b - c;
            if (d < 0f) continue;
            float t = -b - MathF.Sqrt(d);
            // A negative t means the near surface lies behind the origin, so the sphere does not
            // count.
            if (t >= 0f && t < bestT) { bestT = t; best = i; }
        }
        return best;
    }

    [Benchmark(Description = "Physics.Raycast, 1,000 colliders")]
    public bool EngineRaycast()
    {
        Engine.Current = _host.Engine;
        return Physics.Raycast(NextRay(), out _, InteractionController.MaxTapDistance, Layers.GetMask("Entity"));
    }
}
