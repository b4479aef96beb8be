using System.Diagnostics;
using System.Runtime.Versioning;

namespace Nerimo.Tests.Platform;

/// <summary>Puts something unreadable where a data file should be.</summary>
[SupportedOSPlatform("linux")]
public static class FileFaults
{
    public const string Folder = "folder";
    public const string Fifo = "fifo";
    public const string NoPermission = "mode 000";

    /// <summary>Root reads a mode-000 file anyway, so that case only shows when the tests run as another user.</summary>
    public static bool RunningAsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <summary>The kinds of unreadable file this machine can make; as root the mode-000 case is left out.</summary>
    public static TheoryRows Kinds()
    {
        var rows = new TheoryRows { Folder, Fifo };
        if (!RunningAsRoot) rows.Add(NoPermission);
        return rows;
    }

    public sealed class TheoryRows : Xunit.TheoryData<string> { }

    public static void Make(string path, string kind, string content = "{\"ints\":{\"a\":1}}")
    {
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case Fifo:
                MakeFifo(path);
                break;
            case NoPermission:
                File.WriteAllText(path, content);
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    public static void MakeFifo(string path)
    {
        if (Tool("mkfifo", path) != 0) throw new IOException("mkfifo failed for " + path);
    }

    /// <summary>Asked of the shell's test, not of the code under test.</summary>
    public static bool IsFifo(string path) => Tool("test", "-p", path) == 0;

    private static int Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>True when the thing made by <see cref="Make"/> is still there as it was.</summary>
    public static bool Unchanged(string path, string kind, string content = "{\"ints\":{\"a\":1}}") => kind switch
    {
        Folder => Directory.Exists(path),
        Fifo => IsFifo(path),
        _ => ReadAsOwner(path) == content,
    };

    private static string ReadAsOwner(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return File.ReadAllText(path);
    }
}
