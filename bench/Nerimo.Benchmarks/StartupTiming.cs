using System.Diagnostics;
using Nerimo.Desktop;
using Raylib_cs;

namespace Nerimo.Benchmarks;

/// <summary>
/// Start-up to the first drawn frame, as whole processes under the display: the game with --frames 1
/// against a bare Raylib window that opens, draws one frame and closes (this program's --bare-window).
/// Both are `dotnet X.dll`, so the runtime's own start is in both.
/// </summary>
public static class StartupTiming
{
    /// <summary>Opens a window, clears and draws one frame, closes it.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 2;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.DrawText("bare", 20, 20, 20, Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    public static int Run(int rounds)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no display; run under xvfb-run -a");
            return 2;
        }
        var self = typeof(StartupTiming).Assembly.Location;
        var game = typeof(NerimoGame).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("nerimo-startup-").FullName;
        var bare = new List<double>();
        var full = new List<double>();
        try
        {
            // One of each first, so both find the files in the cache.
            Time(self, "--bare-window");
            Time(game, "--frames", "1", "--data-dir", data);
            for (int i = 0; i < rounds; i++)
            {
                bare.Add(Time(self, "--bare-window"));
                full.Add(Time(game, "--frames", "1", "--data-dir", data));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        double b = Median(bare), g = Median(full);
        Console.WriteLine("startup: bare Raylib window, one frame: median " + b.ToString("F0") + " ms of " + rounds);
        Console.WriteLine("startup: game to its first frame:      median " + g.ToString("F0") + " ms of " + rounds);
        Console.WriteLine("startup: ratio " + (g / b).ToString("F2"));
        return 0;
    }

    private static double Time(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException(dll + " did not exit"); }
        p.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException(Path.GetFileName(dll) + " exited " + p.ExitCode + ": " + output.Result + errors.Result);
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }
}
