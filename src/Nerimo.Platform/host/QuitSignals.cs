using System.Runtime.InteropServices;

namespace Nerimo.Platform;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a quit request on the engine's main thread, so the frame loop
/// ends normally and the settings and report are written. A second signal ends the process at once.
/// The handlers can be put in place before there is an engine (first thing in the start): a signal that
/// comes then is kept and asks for the quit as soon as the engine is attached.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private Engine? _engine;
    private string? _pending;
    private int _received;

    /// <summary>Handlers in place now; quits reach the engine once <see cref="Attach"/> is called.</summary>
    public QuitSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    public QuitSignals(Engine engine) : this() => Attach(engine);

    /// <summary>How many quit signals came.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>The engine quits are posted to; a signal that came before is passed on now.</summary>
    public void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string? pending;
        lock (_gate)
        {
            _engine = engine;
            pending = _pending;
            _pending = null;
        }
        if (pending != null) PostQuit(engine, pending);
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        var name = context.Signal.ToString();
        Engine? engine;
        lock (_gate)
        {
            engine = _engine;
            if (engine == null) _pending = name;
        }
        if (engine != null) PostQuit(engine, name);
    }

    private static void PostQuit(Engine engine, string name) =>
        engine.MainThread.Post(() =>
        {
            Log.Info("Host: " + name + " received; quitting");
            Application.Quit();
        });

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
