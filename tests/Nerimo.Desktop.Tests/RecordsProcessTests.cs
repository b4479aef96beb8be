/*
 * Plays two headless matches with the real executable over one temporary data folder and compares
 * their JSON reports. The long first match sets a score, and the shorter second one must still
 * report that score as the leaderboard best. In between, or from the start, the service's file is
 * made unusable, so the best can't come from a readable service file in the second run.
 */
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>The real executable keeps the player's best across runs when the game service's file cannot be used or is broken.</summary>
[SupportedOSPlatform("linux")]
public sealed class RecordsProcessTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["NERIMO_SERVICE_URL"] = null };
    private readonly string _dir = Directory.CreateTempSubdirectory("nerimo-records-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private JsonNode Play(string matchTime)
    {
        // Both runs write to this same path, so a report has to be read before the next run
        // replaces it.
        var report = Path.Combine(_dir, "report.json");
        var result = GameProcess.Run(new[] { "--headless", "--autoplay", "--frames", "12000", "--seed", "3", "--match-time", matchTime, "--data-dir", _dir, "--report", report }, NoDisplay);
        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + "\n" + result.Output + result.Errors);
        return JsonNode.Parse(File.ReadAllText(report))!["matches"]![0]!;
    }

    [Theory]
    [InlineData("a folder from the start")]
    [InlineData("garbage after the first run")]
    public void TheBestOfARunIsStillTheBestInTheNextRun(string damage)
    {
        var serviceFile = Path.Combine(_dir, LocalGameService.FileName);
        // A folder already has the file's name before the first run, so neither run can open it as
        // a file.
        if (damage.StartsWith("a folder", StringComparison.Ordinal)) Directory.CreateDirectory(serviceFile);
        long first = Play("120")["OverallScore"]!.GetValue<long>();
        if (damage.StartsWith("garbage", StringComparison.Ordinal)) File.WriteAllBytes(serviceFile, new byte[] { 0x7b, 0x00, 0xff, 0x22 });
        // A shorter match scores less: it must not pass for the best.
        var second = Play("20");
        // Without a lower second score, the check below could pass on the second match's own
        // result.
        Assert.True(second["OverallScore"]!.GetValue<long>() < first, "the short match scored " + second["OverallScore"]);
        Assert.Equal(first, second["LeaderboardBest"]!.GetValue<long>());
    }
}
