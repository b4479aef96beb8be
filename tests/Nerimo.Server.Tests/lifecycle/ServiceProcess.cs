/*
 * Starts the built service with dotnet and lets a test watch and stop it from outside. Start hooks
 * both output streams to Line, which stores the text and picks out the address the service
 * reports. UrlAsync waits for that address, so it comes before the first request; Terminate
 * followed by ExitCodeAsync checks an orderly stop, and Dispose kills whatever is still running.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Nerimo.Server.Tests;

/// <summary>The built service as a process of its own (dotnet nerimo-server.dll) on a free loopback port, for signals and restarts.</summary>
public sealed partial class ServiceProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    /// <summary>
    /// Completed from an output callback; with this option the waiting test code does not run on
    /// the thread that reads the output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public int Id => _process.Id;

    private ServiceProcess(Process process) => _process = process;

    public static ServiceProcess Start(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "nerimo-server.dll"));
        // The caller's arguments come last, and for a repeated key the last one on the command
        // line wins, so they can override these defaults.
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--environment", "Production" }.Concat(args)) info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        var service = new ServiceProcess(new Process { StartInfo = info });
        // Attached before the process starts, so the listening line cannot slip by. Reading both
        // streams also keeps the child from blocking on a full pipe.
        service._process.OutputDataReceived += (_, e) => service.Line(e.Data);
        service._process.ErrorDataReceived += (_, e) => service.Line(e.Data);
        service._process.Start();
        service._process.BeginOutputReadLine();
        service._process.BeginErrorReadLine();
        return service;
    }

    private void Line(string? line)
    {
        // Null marks the end of a stream.
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
        var m = Listening().Match(line);
        if (m.Success) _listening.TrySetResult(new Uri(m.Groups[1].Value));
    }

    public async Task<Uri> UrlAsync()
    {
        // The first of three ends the wait: the address, an early exit, or 30 s. The last two
        // throw with the output so far.
        var done = await Task.WhenAny(_listening.Task, _process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != _listening.Task) throw new InvalidOperationException("the service did not start listening:\n" + Output);
        return await _listening.Task;
    }

    /// <summary>Sends SIGTERM to this process, by its id.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", new[] { "-TERM", _process.Id.ToString() });
        kill.WaitForExit();
    }

    /// <summary>The exit code, or null when it did not end within the bound.</summary>
    public async Task<int?> ExitCodeAsync(TimeSpan bound)
    {
        using var cts = new CancellationTokenSource(bound);
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { return null; }
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
