/*
 * Runs the built game as a child process through the dotnet command and returns its exit code and
 * both output streams. Run is the simple path: it starts a Running, waits for it and disposes it.
 * A caller that must act while the game is alive calls Running.Start, then WaitForOutput or Wait,
 * and disposes the object to end the process. Output is collected in the background from the
 * start, so the handlers append to the buffers under a lock.
 */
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
            // The dotnet command needs this file to launch the assembly, so its absence is
            // reported here by path rather than as a failed game run.
            if (!File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")))
                throw new FileNotFoundException("The game's runtimeconfig is not beside " + path);
            return path;
        }
    }

    /// <summary>Runs the game with the arguments; <paramref name="env"/> values of null remove a variable.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        using var running = Running.Start(args, env);
        return running.Wait(timeoutSeconds);
    }

    /// <summary>A game process started but not yet waited for, with its output collected as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _output = new();
        private readonly System.Text.StringBuilder _errors = new();

        private Running(Process process)
        {
            _process = process;
            // A null Data marks the end of the stream. Lines are joined with '\n' on every
            // platform, so callers can split on that alone.
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.Append(e.Data).Append('\n'); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.Append(e.Data).Append('\n'); };
            // Reading starts after the handlers are attached, so no line is missed. Both streams
            // are drained at once because a full pipe would block the game.
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public string Output { get { lock (_output) return _output.ToString(); } }

        public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? env = null) => new(Process.Start(StartInfo(args, env))!);

        /// <summary>Waits until the output holds <paramref name="text"/>; false when the process ended or the time ran out first.</summary>
        public bool WaitForOutput(string text, int timeoutSeconds)
        {
            var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (DateTime.UtcNow < until)
            {
                // The text is looked for before the exit check, so a process that printed it and
                // then ended still counts as a success once the line has arrived.
                if (Output.Contains(text, StringComparison.Ordinal)) return true;
                if (_process.HasExited) return false;
                Thread.Sleep(50);
            }
            return false;
        }

        public Result Wait(int timeoutSeconds)
        {
            if (!_process.WaitForExit(timeoutSeconds * 1000))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                throw new TimeoutException("The game did not exit within " + timeoutSeconds + " s. Output:\n" + Output + _errors);
            }
            // WaitForExit with a time limit can return before the last output lines are delivered;
            // the call without one also waits for both streams to end.
            _process.WaitForExit();
            lock (_errors) return new Result(_process.ExitCode, Output, _errors.ToString());
        }

        public void Dispose()
        {
            // Disposing a Process does not stop it, so a game left running by a failed test is
            // killed here first.
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? env)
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
                // The child inherits the test's environment, so a variable such as DISPLAY must be
                // removed explicitly to be absent.
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        }

        return start;
    }
}
