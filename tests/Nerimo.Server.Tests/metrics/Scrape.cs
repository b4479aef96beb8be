using System.Diagnostics;
using System.Globalization;

namespace Nerimo.Server.Tests;

/// <summary>A /metrics answer: its text and its samples by full name with labels.</summary>
public sealed class Scrape
{
    public string Text { get; }
    private readonly Dictionary<string, double> _samples = new(StringComparer.Ordinal);

    public Scrape(string text)
    {
        Text = text;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            int space = line.LastIndexOf(' ');
            _samples[line[..space]] = double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture);
        }
    }

    public static async Task<Scrape> TakeAsync(HttpClient http) => new(await http.GetStringAsync("/metrics"));

    /// <summary>The sample, 0 when it is not there yet (a labelled counter appears at its first count).</summary>
    public double this[string sample] => _samples.GetValueOrDefault(sample);

    /// <summary>The sum over every sample of the metric whose labels hold all of <paramref name="labels"/>.</summary>
    public double Sum(string metric, params string[] labels) =>
        _samples.Where(s => (s.Key == metric || s.Key.StartsWith(metric + "{", StringComparison.Ordinal)) && labels.All(s.Key.Contains)).Sum(s => s.Value);

    /// <summary>Runs Debian's promtool on the text; its complaints, or null when it passes.</summary>
    public static string? Promtool(string text)
    {
        var start = new ProcessStartInfo(PromtoolPath()) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("check");
        start.ArgumentList.Add("metrics");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(text);
        p.StandardInput.Close();
        Assert.True(p.WaitForExit(30_000), "promtool did not finish");
        return p.ExitCode == 0 ? null : "exit " + p.ExitCode + ": " + output.Result + error.Result;
    }

    private static string PromtoolPath()
    {
        const string path = "/usr/bin/promtool";
        if (File.Exists(path)) return path;
        if (Environment.GetEnvironmentVariable("NERIMO_REQUIRE_TOOLS") == "1")
            Assert.Fail("no promtool at " + path + ", and NERIMO_REQUIRE_TOOLS=1 asks for it (apt-get install prometheus)");
        Skip.If(true, "no promtool at " + path + " (apt-get install prometheus)");
        return path;
    }
}
