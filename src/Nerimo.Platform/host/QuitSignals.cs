using System.Runtime.InteropServices;

namespace Nerimo.Platform;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a quit request on the engine's main thread, so the frame loop
/// ends normally and the settings and report are written. A second signal ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Engine _engine;
    private int _received;

    public QuitSignals(Engine engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>How many quit signals came.</summary>
    public int Received => Volatile.Read(ref _received);

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        var name = context.Signal.ToString();
        _engine.MainThread.Post(() =>
        {
            Log.Info("Host: " + name + " received; quitting");
            Application.Quit();
        });
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
