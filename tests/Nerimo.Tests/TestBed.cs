using com.quorvat.tools.social;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Tests;

/// <summary>
/// What every test bed sets up and tears down the same way: a quiet, empty log, a headless host,
/// a recording audio manager, the shared statics put back, throw-away data folders.
/// </summary>
internal static class TestBed
{
    /// <summary>Keeps the log off the console and starts it empty, so a test sees only its own lines.</summary>
    public static void QuietLog()
    {
        Log.ToConsole = false;
        Log.Clear();
    }

    /// <summary>A headless host of this size, seed and data folder (null keeps settings in memory), on a quiet log.</summary>
    public static HeadlessHost Host(int width = 1280, int height = 720, int? seed = 1, string? dataDir = null, float? step = null)
    {
        var host = new HeadlessHost(dataDir, width, height, seed);
        QuietLog();
        if (step.HasValue) host.Step = step.Value;
        return host;
    }

    /// <summary>
    /// Makes an audio manager on <paramref name="backend"/> with these groups (one silent variation
    /// of <paramref name="samples"/> samples each) the current one.
    /// </summary>
    public static AudioManager UseAudio(SilentAudioBackend backend, int seed, int sampleRate, int samples, params string[] groups)
    {
        var audio = new AudioManager(backend, seed);
        foreach (var group in groups) audio.AddGroup(group, 1f, 1f, sampleRate, new short[samples]);
        AudioManager.Instance = audio;
        return audio;
    }

    /// <summary>Disposes the current audio manager unless it is <paramref name="previous"/>, and makes that one current again.</summary>
    public static void RestoreAudio(AudioManager? previous = null)
    {
        var current = AudioManager.Instance;
        if (current != null && current != previous) current.Dispose();
        AudioManager.Instance = previous;
    }

    /// <summary>Signed out of any game service, with fresh headless native services.</summary>
    public static void ResetServices()
    {
        GameServiceConnectionWrapper.Reset();
        NativeServices.UseHeadless();
    }

    /// <summary>No registered entity kinds, no screen fader left over from another test.</summary>
    public static void ResetGameStatics()
    {
        EntityCatalog.Clear();
        VelkFadeOut.Singleton = null;
    }

    // Where the game keeps the sounds it made, below its data folder.
    private static readonly string[] SoundCachePath = { "cache", "sounds" };

    private static readonly Lazy<string> SharedSounds = new(() =>
    {
        var dir = NewTempDir("nerimo-sounds-");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteDir(dir);
        return dir;
    });

    /// <summary>
    /// Links a data folder's made-sounds cache to one folder for the whole run: the first game
    /// makes and stores the sounds, every later one reads them, as a second start would.
    /// </summary>
    public static void ShareSoundCache(string dataDir)
    {
        var link = Path.Combine(dataDir, Path.Combine(SoundCachePath));
        if (Directory.Exists(link)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, SharedSounds.Value);
    }

    /// <summary>A new, empty folder under the temp path.</summary>
    public static string NewTempDir(string prefix = "nerimo-test-")
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Removes a folder made by <see cref="NewTempDir"/>; a file still held open is left behind.</summary>
    public static void DeleteDir(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
