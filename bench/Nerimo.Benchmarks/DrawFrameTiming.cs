/*
 * Compares the cost of a rendered game frame with a plain replay of the same draws, using child
 * processes that are this same program started with another switch. `Run` first has a
 * `--draw-game` child write the scene's draw list to a temp file, then alternates game and replay
 * children and compares the medians read from their standard output. `Game` and `Bare` are the
 * children's entry points; both open a window and hand their drawing to `TimeFrames`. The line
 * they print starting with "median " is the contract with `ParseMs`.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nerimo.Desktop;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Benchmarks;

/// <summary>
/// The window frame of the item scene (<see cref="ItemScene"/>) against a bare Raylib program that replays the
/// same scene's draw list with one DrawMesh per draw. Each side is its own process with the game's window
/// flags and no frame cap; the two alternate, and each reports the median of its frames.
/// </summary>
public static unsafe class DrawFrameTiming
{
    /// <summary>
    /// Frame counts and time limits work together, with the minimums as a floor. At 1 ms a frame,
    /// 20 frames warm up and 600 are measured; at 1 s a frame, 3 warm up and 5 are measured.
    /// </summary>
    private const int MinWarmup = 3, Warmup = 20, MinFrames = 5, MaxFrames = 600;
    private const double WarmupSeconds = 1.0, MeasureSeconds = 2.5;

    /// <summary>
    /// Returns 2 without a display and 0 once the counts are done; a child that fails or times out
    /// throws, which ends the run after the temp directory is cleaned up.
    /// </summary>
    public static int Run(int rounds, int[] counts)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("draw-frame: no display; run under xvfb-run -a");
            return 2;
        }
        var self = typeof(DrawFrameTiming).Assembly.Location;
        var dir = Directory.CreateTempSubdirectory("nerimo-draw-").FullName;
        try
        {
            foreach (int n in counts)
            {
                var list = Path.Combine(dir, "draws-" + n + ".txt");
                // This extra run is needed for the draw list, which is complete once `RunChild`
                // returns; its timing stays out of the medians and its output is quoted in the
                // report.
                var info = RunChild(self, "--draw-game", n.ToString(CultureInfo.InvariantCulture), list);
                var game = new List<double>();
                var bare = new List<double>();
                for (int r = 0; r < rounds; r++)
                {
                    game.Add(ParseMs(RunChild(self, "--draw-game", n.ToString(CultureInfo.InvariantCulture))));
                    bare.Add(ParseMs(RunChild(self, "--draw-bare", list)));
                }
                double g = Median(game), b = Median(bare);
                // A ratio above 1 means the game is slower: 6 ms against 4 ms prints 1.50.
                Console.WriteLine("draw-frame: " + n + " items (" + info.Trim() + "): game " + g.ToString("F3", CultureInfo.InvariantCulture)
                    + " ms, bare replay " + b.ToString("F3", CultureInfo.InvariantCulture) + " ms, ratio " + (g / b).ToString("F2", CultureInfo.InvariantCulture)
                    + "  [game " + string.Join(" ", game.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))
                    + " | bare " + string.Join(" ", bare.Select(x => x.ToString("F2", CultureInfo.InvariantCulture))) + "]");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>The game's side: builds the scene, draws it through the game's renderer and prints the median frame.</summary>
    public static int Game(int items, string? dumpPath, string? screenshot)
    {
        // Plain, as the game opens it: the renderer multisamples into its own target.
        OpenWindow(multisampled: false);
        Log.ToConsole = false;
        var engine = new Engine();
        Engine.Current = engine;
        var renderer = new RaylibRenderer();
        engine.Renderer = renderer;
        ItemScene.Build(engine, items);
        if (dumpPath != null)
        {
            var list = DrawListFile.Capture(engine, renderer);
            list.Write(dumpPath);
        }
        // The step is a fixed 1/60 s however long the frame really took, so a slow machine
        // simulates the same steps as a fast one.
        var (ms, bytes) = TimeFrames(() => engine.RunFrame(1f / 60f), screenshot);
        Console.WriteLine("median " + ms.ToString("R", CultureInfo.InvariantCulture) + " ms; " + bytes.ToString("F0", CultureInfo.InvariantCulture)
            + " B per frame; draw calls " + renderer.LastDrawCalls
            + (renderer.IsInstanced ? ", instanced" : ", not instanced"));
        // The renderer goes before the window, because closing the window destroys the graphics
        // context.
        engine.Renderer = null;
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The baseline: replays a draw list with plain Raylib calls and prints the median frame.</summary>
    public static int Bare(string listPath, string? screenshot)
    {
        var list = DrawListFile.Read(listPath);
        // The window comes first because meshes and shaders need its graphics context. It is
        // multisampled here since the replay draws straight to it.
        OpenWindow(multisampled: true);
        var meshes = new Mesh[RaylibRenderer.MeshCount];
        for (int i = 0; i < meshes.Length; i++) if (i != (int)PrimitiveShape.Capsule) meshes[i] = RaylibRenderer.BuildMesh(i);
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var dirs = new Vector3[LitShader.MaxLights];
        var colors = new Vector3[LitShader.MaxLights];
        // Slots beyond the list's lights get a downward direction and black, so the whole arrays
        // can be uploaded with defined values.
        for (int i = 0; i < dirs.Length; i++)
        {
            dirs[i] = i < list.Lights.Count ? list.Lights[i].Direction : -Vector3.UnitY;
            colors[i] = i < list.Lights.Count ? list.Lights[i].Color : Vector3.Zero;
        }
        // Uniforms keep their values in the shader between frames, so these are set once, outside
        // the timed loop.
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightDirs"), dirs, ShaderUniformDataType.Vec3, dirs.Length);
        Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightColors"), colors, ShaderUniformDataType.Vec3, colors.Length);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightCount"), list.Lights.Count, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), list.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), list.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), list.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), list.Camera.Position, ShaderUniformDataType.Vec3);
        int emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        var draws = list.Draws.ToArray();

        var (ms, _) = TimeFrames(() =>
        {
            Raylib.ClearBackground(list.Clear);
            // Must come before `BeginMode3D`, which builds its projection from these planes.
            Rlgl.SetClipPlanes(list.Near, list.Far);
            Raylib.BeginMode3D(list.Camera);
            // NaN equals no ordinary number, so the first draw of a frame uploads its emission;
            // later draws upload on a change. Emissions 0, 0, 0.5, 0 cost three uploads.
            float emission = float.NaN;
            for (int i = 0; i < draws.Length; i++)
            {
                ref readonly var d = ref draws[i];
                if (!d.Emission.Equals(emission))
                {
                    emission = d.Emission;
                    Raylib.SetShaderValue(shader, emissionLoc, emission, ShaderUniformDataType.Float);
                }
                material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                // Culling is global state and `DrawMesh` draws at once, so it is switched off for
                // this one draw and restored before the next.
                if (d.Mirrored) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(meshes[d.Mesh], material, d.Matrix);
                if (d.Mirrored) Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndMode3D();
        }, screenshot);
        Console.WriteLine("median " + ms.ToString("R", CultureInfo.InvariantCulture) + " ms; draw calls " + draws.Length);
        Raylib.CloseWindow();
        return 0;
    }

    private static void OpenWindow(bool multisampled)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is fixed when the window is created, so the flags must be set before
        // `InitWindow`.
        Raylib.SetConfigFlags(multisampled ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "draw");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        // Zero means no cap; with one, `EndDrawing` would wait inside the timed span.
        Raylib.SetTargetFPS(0);
    }

    // Median wall time of a whole frame (begin, draw, end with the buffer swap) after a short warm-up, and
    // the managed bytes allocated per measured frame.
    private static (double Ms, double Bytes) TimeFrames(Action draw, string? screenshot)
    {
        var times = new List<double>(MaxFrames);
        var clock = Stopwatch.StartNew();
        bool warm = false;
        long allocated = 0;
        for (int frame = 0; ; frame++)
        {
            if (!warm && frame >= MinWarmup && (frame >= Warmup || clock.Elapsed.TotalSeconds > WarmupSeconds))
            {
                warm = true;
                clock.Restart();
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            bool last = warm && times.Count >= MinFrames && (times.Count >= MaxFrames || clock.Elapsed.TotalSeconds > MeasureSeconds);
            // Read before the closing frame, which is drawn but not timed, so the difference
            // covers the frames in `times` and leaves out the screenshot.
            if (last) allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            if (last && screenshot != null) File.WriteAllBytes(screenshot, RaylibRenderer.CaptureScreen().EncodePng());
            Raylib.EndDrawing();
            if (last) break;
            if (warm) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return (Median(times), allocated / (double)times.Count);
    }

    private static string RunChild(string self, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(self);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Drained in the background while standard output is read; otherwise a child blocked on a
        // full error pipe could not finish.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(true); throw new TimeoutException("draw child did not exit"); }
        if (p.ExitCode != 0) throw new InvalidOperationException("draw child exited " + p.ExitCode + ": " + output + errors.Result);
        return output;
    }

    /// <summary>
    /// Takes the second word of the first line that starts with "median ", so "median 4.25 ms; ..."
    /// gives 4.25. Throws if there is no such line.
    /// </summary>
    private static double ParseMs(string output)
    {
        var line = output.Split('\n').First(l => l.StartsWith("median ", StringComparison.Ordinal));
        return double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy because `Run` prints the rounds in their own order afterwards. An even
        // count gives the upper middle: 1, 2, 3, 4 gives 3.
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
