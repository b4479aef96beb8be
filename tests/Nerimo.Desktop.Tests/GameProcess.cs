using System.Diagnostics;
using Nerimo.Desktop;

namespace Nerimo.Desktop.Tests;

/// <summary>Starts the built game executable (<c>dotnet nerimo.dll ...</c>) and waits for it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The built game assembly that sits beside this test assembly.</summary>
    public static string GameDll
    {
        get
        {
            var path = typeof(NerimoGame).Assembly.Location;
            if (!File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")))
                throw new FileNotFoundException("The game's runtimeconfig is not beside " + path);
            return path;
        }
    }

    /// <summary>Runs the game with the arguments; <paramref name="env"/> values of null remove a variable.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(GameDll),
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null)
        {
            foreach (var (key, value) in env)
            {
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException("The game did not exit within " + timeoutSeconds + " s. Output:\n" + output.Result + errors.Result);
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
