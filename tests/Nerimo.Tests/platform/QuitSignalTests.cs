using System.Runtime.InteropServices;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>A quit signal ends the run the normal way; a run stuck in a wait is ended after a grace time.</summary>
public sealed class QuitSignalTests
{
    [Fact]
    public async Task ASignalBeforeTheEngineIsKeptAndAStuckRunIsEndedAfterTheGraceTime()
    {
        using var host = TestBed.Host();
        var exited = new TaskCompletionSource<int>();
        using var signals = new QuitSignals(TimeSpan.FromMilliseconds(100), code => exited.TrySetResult(code), register: false);

        Assert.True(signals.Receive(PosixSignal.SIGTERM));
        Assert.False(signals.Receive(PosixSignal.SIGTERM));
        signals.Attach(host.Engine);
        // Nobody runs the frames, as when the main thread hangs: the quit stays queued.
        Assert.False(Application.QuitRequested);

        Assert.Same(exited.Task, await Task.WhenAny(exited.Task, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(143, await exited.Task);
    }

    [Fact]
    public void ARunThatEndsInTimeIsNotEndedByForce()
    {
        using var host = TestBed.Host();
        int forced = 0;
        var signals = new QuitSignals(TimeSpan.FromMilliseconds(300), _ => Interlocked.Increment(ref forced), register: false);
        signals.Attach(host.Engine);

        Assert.True(signals.Receive(PosixSignal.SIGINT));
        host.RunFrame();
        Assert.True(Application.QuitRequested);
        Assert.True(Log.Contains(LogLevel.Info, "SIGINT received; quitting"));
        signals.Dispose();
        Thread.Sleep(1000);
        Assert.Equal(0, Volatile.Read(ref forced));
    }
}
