using System.Runtime.InteropServices;

namespace Nerimo.Platform;

/// <summary>
/// Reads data files without the traps of the file system: only regular files are opened (a pipe
/// would block the start for ever, a device could feed without end) and every failure is a status.
/// </summary>
public static class SafeFile
{
    // The runtime's own stat shim: its record starts with two ints (flags, mode) on every platform.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int NativeStat(string path, [Out] byte[] status);

    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;

    /// <summary>What the path names, following links; a dangling link is missing.</summary>
    public static FileKind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                var status = new byte[256];
                if (NativeStat(path, status) != 0)
                    return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Special : FileKind.Missing;
                int mode = BitConverter.ToInt32(status, 4) & TypeMask;
                return mode == TypeRegular ? FileKind.Regular : mode == TypeDirectory ? FileKind.Directory : FileKind.Special;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Reads a regular file's text; anything else gives a status and a reason in <paramref name="error"/>.</summary>
    public static FileReadStatus TryReadText(string path, out string? text, out string? error)
    {
        text = null;
        error = null;
        switch (KindOf(path))
        {
            case FileKind.Missing: return FileReadStatus.Missing;
            case FileKind.Directory: error = "a folder stands where the file should be"; return FileReadStatus.NotRegular;
            case FileKind.Special: error = "not a regular file"; return FileReadStatus.NotRegular;
        }
        try
        {
            text = File.ReadAllText(path);
            return FileReadStatus.Read;
        }
        catch (FileNotFoundException) { return FileReadStatus.Missing; }
        catch (DirectoryNotFoundException) { return FileReadStatus.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return FileReadStatus.Unreadable;
        }
    }
}
