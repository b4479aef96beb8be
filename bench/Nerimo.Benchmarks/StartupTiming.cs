using System.Diagnostics;
using Nerimo.Desktop;

namespace Nerimo.Benchmarks;

/// <summary>
/// Start-up to the first drawn frame, as whole processes under the display: the game with --frames 1
/// against a bare Raylib window that opens, draws one frame and closes (this program's --bare-window),
/// multisampled and plain. Both are `dotnet X.dll`, so the runtime's own start is in both. Given a
/// published game (its `nerimo` executable), that is started directly instead of the build next to this
/// program; given a published bare window too (bench/Nerimo.BareWindow's native `nerimo-bare`), the two
/// native programs are compared. Peak memory is the process's high-water mark of resident memory, read while it runs.
/// </summary>
public static class StartupTiming
{
    /// <summary>Opens a window, clears and draws one frame, closes it.</summary>
    public static int BareWindow(bool multisample) => Nerimo.BareWindow.BareWindow.Run(multisample);

    public static int Run(int rounds, string? published = null, string? publishedBare = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: no display; run under xvfb-run -a");
            return 2;
        }
        var self = typeof(StartupTiming).Assembly.Location;
        string bareProgram = publishedBare ?? self;
        string[] bareArgs = publishedBare != null ? [] : ["--bare-window"];
        string[] plainArgs = [.. bareArgs, "--no-msaa"];
        var game = published ?? typeof(NerimoGame).Assembly.Location;
        if (published != null && !File.Exists(published))
        {
            Console.Error.WriteLine("startup: no published game at " + published);
            return 2;
        }
        if (publishedBare != null && !File.Exists(publishedBare))
        {
            Console.Error.WriteLine("startup: no published bare window at " + publishedBare);
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("nerimo-startup-").FullName;
        var bare = new List<double>();
        var full = new List<double>();
        var bareMemory = new List<double>();
        var fullMemory = new List<double>();
        var first = new List<double>();
        var plain = new List<double>();
        var second = new List<double>();
        try
        {
            // One of each first, so both find the files in the cache.
            Time(bareProgram, bareArgs);
            Time(game, "--frames", "1", "--data-dir", data);
            for (int i = 0; i < rounds; i++)
            {
                var (ms, kb) = Time(bareProgram, bareArgs);
                bare.Add(ms);
                bareMemory.Add(kb);
                (ms, kb) = Time(game, "--frames", "1", "--data-dir", data);
                full.Add(ms);
                fullMemory.Add(kb);
                // A first start: nothing in the data folder yet.
                var fresh = Path.Combine(data, "first-" + i);
                first.Add(Time(game, "--frames", "1", "--data-dir", fresh).Ms);
                // The window's multisampling starts with the second frame: what the first one saved, it pays.
                second.Add(Time(game, "--frames", "2", "--data-dir", data).Ms);
                plain.Add(Time(bareProgram, plainArgs).Ms);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        double b = Median(bare), g = Median(full), bm = Median(bareMemory), gm = Median(fullMemory);
        Console.WriteLine("startup: bare Raylib window, one frame: median " + b.ToString("F0") + " ms, peak " + (bm / 1024).ToString("F0") + " MB of " + rounds
            + (publishedBare != null ? " (" + publishedBare + ")" : ""));
        Console.WriteLine("startup: game to its first frame:      median " + g.ToString("F0") + " ms, peak " + (gm / 1024).ToString("F0") + " MB of " + rounds
            + (published != null ? " (" + published + ")" : ""));
        Console.WriteLine("startup: game's first start (empty data folder): median " + Median(first).ToString("F0") + " ms");
        Console.WriteLine("startup: game to its second frame: median " + Median(second).ToString("F0") + " ms; bare window without multisampling: median " + Median(plain).ToString("F0") + " ms");
        Console.WriteLine("startup: ratio " + (g / b).ToString("F2") + ", first start " + (Median(first) / b).ToString("F2") + ", peak memory ratio " + (gm / bm).ToString("F2")
            + ", against the bare window without multisampling " + (g / Median(plain)).ToString("F2"));
        return 0;
    }

    /// <summary>Wall time in ms and peak resident memory in KB of one run.</summary>
    private static (double Ms, double PeakKb) Time(string program, params string[] args)
    {
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        double peak = 0;
        while (!p.WaitForExit(2))
        {
            if (clock.Elapsed.TotalSeconds > 60) { p.Kill(true); throw new TimeoutException(program + " did not exit"); }
            peak = Math.Max(peak, PeakKb(p.Id));
        }
        p.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException(Path.GetFileName(program) + " exited " + p.ExitCode + ": " + output.Result + errors.Result);
        return (ms, peak);
    }

    // The kernel's high-water mark of resident memory (Linux); 0 once the process is gone.
    private static double PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }
}
