using Nerimo.Platform;

namespace Nerimo.Tests;

/// <summary>
/// What every test bed sets up and tears down the same way: a quiet, empty log, throw-away data
/// folders.
/// </summary>
internal static class TestBed
{
    /// <summary>Keeps the log off the console and starts it empty, so a test sees only its own lines.</summary>
    public static void QuietLog()
    {
        Log.ToConsole = false;
        Log.Clear();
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
