using BenchmarkDotNet.Attributes;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// Making the whole sound bank (every effect and song, on worker threads as at start-up) and, for
/// the share of it, the longest song alone.
/// </summary>
[MemoryDiagnoser]
public class SoundBankBenchmarks
{
    [GlobalSetup]
    public void Setup() => Log.ToConsole = false;

    [Benchmark]
    public int WholeBank()
    {
        using var audio = new AudioManager(new SilentAudioBackend { Recording = false });
        DefaultSoundBank.Register(audio, waitForSongs: true);
        return audio.PendingCount;
    }

    [Benchmark]
    public int RunningSong() => SoundSynth.Song("running")!.Length;
}
