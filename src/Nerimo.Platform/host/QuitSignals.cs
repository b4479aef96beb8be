using System.Runtime.InteropServices;

namespace Nerimo.Platform;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a quit request on the engine's main thread, so the frame loop
/// ends normally and the settings and report are written. A second signal ends the process at once.
/// The handlers can be put in place before there is an engine (first thing in the start): a signal that
/// comes then is kept and asks for the quit as soon as the engine is attached. When the run has not
/// ended a while after the first signal (it waits on something that does not come), the process ends.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private Engine? _engine;
    private string? _pending;
    private int _received;
    private readonly TimeSpan _grace;
    private readonly Action<int> _exit;
    private Timer? _watchdog;

    /// <summary>How long a run may take to end after the first signal before the process is ended.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(10);

    /// <summary>Handlers in place now; quits reach the engine once <see cref="Attach"/> is called.</summary>
    public QuitSignals() : this(DefaultGrace, null, register: true) { }

    /// <param name="grace">How long the run may take to end after the first signal.</param>
    /// <param name="exit">Ends the process with a code (tests put in their own).</param>
    /// <param name="register">False for tests: signals are fed to <see cref="Receive"/> by hand.</param>
    internal QuitSignals(TimeSpan grace, Action<int>? exit, bool register)
    {
        _grace = grace;
        _exit = exit ?? (code => Environment.Exit(code));
        if (!register || OperatingSystem.IsWindows()) return;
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
        if (Receive(context.Signal)) context.Cancel = true;
    }

    /// <summary>Handles one signal; true when it is the first (the normal quit), false for a later one (the default action: the process ends).</summary>
    internal bool Receive(PosixSignal signal)
    {
        if (Interlocked.Increment(ref _received) > 1) return false;
        var name = signal.ToString();
        int code = 128 + signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 };
        // The main thread may be stuck in a wait; then the quit it was asked for never comes.
        _watchdog = new Timer(_ =>
        {
            Console.Error.WriteLine(Application.ProductName + ": " + name + " received, but the run did not end within "
                                    + _grace.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; ending it now");
            _exit(code);
        }, null, _grace, Timeout.InfiniteTimeSpan);
        Engine? engine;
        lock (_gate)
        {
            engine = _engine;
            if (engine == null) _pending = name;
        }
        if (engine != null) PostQuit(engine, name);
        return true;
    }

    private static void PostQuit(Engine engine, string name) =>
        engine.MainThread.Post(() =>
        {
            Log.Info("Host: " + name + " received; quitting");
            Application.Quit();
        });

    public void Dispose()
    {
        _watchdog?.Dispose();
        _watchdog = null;
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
