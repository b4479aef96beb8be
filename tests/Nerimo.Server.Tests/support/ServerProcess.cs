using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Nerimo.Server.Tests;

/// <summary>
/// The built service as its own process (dotnet nerimo-server.dll), optionally under a lower
/// open-file limit, on a free loopback port; for faults that only show in a real process.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Uri? Url { get; private set; }
    public bool HasExited => _process.HasExited;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    private ServerProcess(Process process) => _process = process;

    /// <summary>Starts the service with the given arguments (after --urls on a free port).</summary>
    public static ServerProcess Start(IEnumerable<string> args, int? openFileLimit = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "nerimo-server.dll");
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (openFileLimit is { } limit)
        {
            info.FileName = "/bin/sh";
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add("ulimit -n " + limit + " && exec \"$0\" \"$@\"");
        }
        else info.FileName = "dotnet";
        if (openFileLimit != null) info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add("http://127.0.0.1:0");
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        var server = new ServerProcess(new Process { StartInfo = info, EnableRaisingEvents = true });
        server._process.OutputDataReceived += (_, e) => server.Line(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Line(e.Data);
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        return server;
    }

    private void Line(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
        var m = ListeningLine().Match(line);
        if (m.Success) _listening.TrySetResult(new Uri(m.Groups[1].Value));
    }

    /// <summary>Waits until the service listens; fails with its output when it ends first.</summary>
    public async Task<Uri> ListeningAsync()
    {
        var exited = _process.WaitForExitAsync();
        var done = await Task.WhenAny(_listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != _listening.Task) Assert.Fail("the service did not start listening:\n" + Output);
        Url = _listening.Task.Result;
        return Url;
    }

    /// <summary>Waits for the process to end on its own and gives its exit code.</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(cts.Token);
        _process.WaitForExit(); // lets the last output lines arrive
        return _process.ExitCode;
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
