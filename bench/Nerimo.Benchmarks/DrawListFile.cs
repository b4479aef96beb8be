/*
 * Carries a scene from the game process to the bare replay as a text file. Capture gathers camera,
 * lights, render settings and draws from a live engine, Write stores them one record per line, and
 * Read rebuilds the object by switching on each line's first word. Fields are found by position
 * alone, so a change to a record in Write needs the same change in Read. Lights and draws keep
 * their order, because both are appended as their lines come.
 */
using System.Globalization;
using System.Numerics;
using Nerimo.Desktop;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Benchmarks;

/// <summary>
/// A scene's draw list as text, in Raylib's frame: the clear colour, the camera, the scene uniforms of the
/// lit shader and one line per mesh draw (mesh, colour, emission, flags, the 16 matrix numbers).
/// </summary>
public sealed class DrawListFile
{
    public Raylib_cs.Color Clear;
    public Camera3D Camera;
    public float Near, Far;
    public Vector3 Ambient, FogColor;
    public Vector2 FogRange;
    public readonly List<(Vector3 Direction, Vector3 Color)> Lights = new();
    public readonly List<SceneDraw> Draws = new();

    private static readonly CultureInfo _inv = CultureInfo.InvariantCulture;

    /// <summary>What the renderer would draw of the engine's scene through its main camera, unculled.</summary>
    public static DrawListFile Capture(Engine engine, RaylibRenderer renderer)
    {
        var camera = Nerimo.Platform.Camera.Main ?? throw new InvalidOperationException("no main camera");
        var f = new DrawListFile();
        var bg = camera.BackgroundColor;
        f.Clear = new Raylib_cs.Color(bg.R8, bg.G8, bg.B8, bg.A8);
        var t = camera.Transform;
        var eye = RaylibSpace.ToRaylib(t.Position);
        // Camera3D wants a point to look at, not a direction, so the converted forward vector is
        // added to the eye.
        f.Camera = new Camera3D(eye, eye + RaylibSpace.ToRaylib(t.Forward), RaylibSpace.ToRaylib(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        // Both planes are clamped so the projection keeps some depth: a near clip of 0.3 with a
        // far clip of 0.1 is stored as 0.3 and 0.31.
        f.Near = Math.Max(0.001f, camera.NearClip);
        f.Far = Math.Max(camera.NearClip + 0.01f, camera.FarClip);
        var a = RenderSettings.AmbientColor;
        f.Ambient = new Vector3(a.R, a.G, a.B);
        var fog = RenderSettings.FogColor;
        f.FogColor = new Vector3(fog.R, fog.G, fog.B);
        f.FogRange = new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd);
        // Takes active lights in the order found and ignores those past MaxLights. Intensity is
        // multiplied into the colour, so the file needs no column for it: colour (1, 0.5, 0) at
        // intensity 2 is stored as (2, 1, 0).
        foreach (var l in Engine.FindObjectsOfType<Light>())
            if (l.IsActiveAndEnabled && f.Lights.Count < LitShader.MaxLights)
                f.Lights.Add((Vector3.Normalize(RaylibSpace.ToRaylib(l.Direction)), new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity));
        renderer.GetDrawList(engine, camera, f.Draws);
        return f;
    }

    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("clear " + Clear.R + " " + Clear.G + " " + Clear.B + " " + Clear.A);
        w.WriteLine("camera " + V(Camera.Position) + " " + V(Camera.Target) + " " + V(Camera.Up) + " " + F(Camera.FovY) + " " + F(Near) + " " + F(Far));
        w.WriteLine("ambient " + V(Ambient));
        w.WriteLine("fog " + V(FogColor) + " " + F(FogRange.X) + " " + F(FogRange.Y));
        foreach (var (d, c) in Lights) w.WriteLine("light " + V(d) + " " + V(c));
        foreach (var d in Draws)
        {
            var m = d.Matrix;
            // Columns after the word "draw": 1 mesh, 2 to 5 colour, 6 emission, 7 transparent, 8
            // mirrored, 9 to 24 the matrix row by row. Read uses these same indexes.
            w.WriteLine("draw " + d.Mesh + " " + d.Color.R + " " + d.Color.G + " " + d.Color.B + " " + d.Color.A + " " + F(d.Emission)
                + " " + (d.Transparent ? 1 : 0) + " " + (d.Mirrored ? 1 : 0) + " "
                + string.Join(" ", new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }.Select(F)));
        }
    }

    public static DrawListFile Read(string path)
    {
        var f = new DrawListFile();
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ');
            // The local helpers index into the current line's words, so a line with too few of
            // them throws instead of giving defaults.
            float N(int i) => float.Parse(p[i], _inv);
            Vector3 V3(int i) => new(N(i), N(i + 1), N(i + 2));
            // A line whose first word matches no case is passed over silently.
            switch (p[0])
            {
                case "clear": f.Clear = new Raylib_cs.Color(byte.Parse(p[1], _inv), byte.Parse(p[2], _inv), byte.Parse(p[3], _inv), byte.Parse(p[4], _inv)); break;
                // Position is at 1 to 3, target at 4 to 6, up at 7 to 9, then field of view, near
                // and far.
                case "camera": f.Camera = new Camera3D(V3(1), V3(4), V3(7), N(10), CameraProjection.Perspective); f.Near = N(11); f.Far = N(12); break;
                case "ambient": f.Ambient = V3(1); break;
                case "fog": f.FogColor = V3(1); f.FogRange = new Vector2(N(4), N(5)); break;
                case "light": f.Lights.Add((V3(1), V3(4))); break;
                case "draw":
                    var m = new Matrix4x4(N(9), N(10), N(11), N(12), N(13), N(14), N(15), N(16), N(17), N(18), N(19), N(20), N(21), N(22), N(23), N(24));
                    f.Draws.Add(new SceneDraw(int.Parse(p[1], _inv), new Raylib_cs.Color(byte.Parse(p[2], _inv), byte.Parse(p[3], _inv), byte.Parse(p[4], _inv), byte.Parse(p[5], _inv)),
                        N(6), m, p[7] == "1", p[8] == "1"));
                    break;
            }
        }
        return f;
    }

    /// <summary>
    /// The "R" format parses back to the same float and the invariant culture fixes the decimal
    /// point, so the replay gets the captured numbers exactly, whatever the machine's locale.
    /// </summary>
    private static string F(float v) => v.ToString("R", _inv);
    private static string V(Vector3 v) => F(v.X) + " " + F(v.Y) + " " + F(v.Z);
}
