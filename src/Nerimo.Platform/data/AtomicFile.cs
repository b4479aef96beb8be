using System.Globalization;
using System.Security.Cryptography;

namespace Nerimo.Platform;

/// <summary>
/// File writes that never leave a half-written file behind. The new text goes to a temporary file of
/// a fresh random name, created exclusively (a link planted there is never followed), and is renamed
/// over the target. A link at the target stays a link (its target is replaced, keeping its mode); a
/// device or pipe (such as /dev/stdout) is written in place rather than replaced.
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";

    /// <param name="mode">The file's mode from its creation on (a file with a secret); null keeps the target's mode.</param>
    public static void WriteAllText(string path, string text, bool keepBackup = false, UnixFileMode? mode = null) =>
        Write(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup, mode);

    public static void WriteAllBytes(string path, byte[] bytes, bool keepBackup = false) => Write(path, bytes, keepBackup, null);

    /// <summary>The file a write to <paramref name="path"/> really changes: the end of its chain of links.</summary>
    public static string ResolveTarget(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget == null) return full;
            var final = File.ResolveLinkTarget(full, returnFinalTarget: true);
            return final == null ? full : Path.GetFullPath(final.FullName);
        }
        catch (IOException) { return full; }
    }

    /// <summary>Where the last good copy of a file is kept.</summary>
    public static string BackupPathOf(string path) => ResolveTarget(path) + BackupSuffix;

    private static void Write(string path, byte[] bytes, bool keepBackup, UnixFileMode? mode)
    {
        var kind = SafeFile.KindOf(path);
        if (kind == FileKind.Directory) throw new IOException(path + " is a folder");
        var target = kind == FileKind.Special ? path : ResolveTarget(path);
        // A device, a pipe, or a descriptor of this process (/dev/stdout redirected to a file) is written in place.
        if (kind == FileKind.Special || IsSystemPath(target) || IsSystemPath(Path.GetFullPath(path)))
        {
            using var device = OpenDeviceWaitingBriefly(path);
            device.Write(bytes);
            return;
        }

        var dir = Path.GetDirectoryName(target) ?? ".";
        var tmp = CreateExclusive(dir, Path.GetFileName(target), bytes, mode);
        try
        {
            if (kind == FileKind.Regular && mode == null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        // Refreshed from what was just written, so the backup is never older than the last write:
        // either file alone holds the latest state.
        if (keepBackup) WriteBackup(target, dir, bytes, mode);
    }

    /// <summary>A pipe gets a moment for its reader to come; after that the write fails instead of hanging.</summary>
    private static FileStream OpenDeviceWaitingBriefly(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return SafeFile.OpenDeviceForWrite(path); }
            catch (IOException) when (attempt < 40 && SafeFile.KindOf(path) == FileKind.Special) { Thread.Sleep(50); }
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as a new file under the name, whatever link stands there: the link
    /// itself is replaced and nothing it points to is touched. A folder, pipe or device at the name is left
    /// alone and refused. No half-written file is ever left under the name or as a temporary file.
    /// </summary>
    public static void ReplaceAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        bool link = new FileInfo(full).LinkTarget != null;
        if (!link)
        {
            var kind = SafeFile.KindOf(full);
            if (kind == FileKind.Directory) throw new NotRegularFileException(full + " is a folder, not a file");
            if (kind == FileKind.Special) throw new NotRegularFileException(full + " is not a regular file (a pipe, device or socket)");
        }
        var tmp = CreateExclusive(Path.GetDirectoryName(full) ?? ".", Path.GetFileName(full), bytes);
        try { File.Move(tmp, full, overwrite: true); }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>True for the name of a temporary file this writer makes: <c>.NAME.</c> and 12 hex digits and <c>.tmp</c>.</summary>
    public static bool IsTemporaryName(string fileName)
    {
        const int Hex = 12, Suffix = 4;
        if (fileName.Length < 1 + 1 + 1 + Hex + Suffix || fileName[0] != '.' || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        int dot = fileName.Length - Suffix - Hex - 1;
        if (fileName[dot] != '.') return false;
        for (int i = dot + 1; i < dot + 1 + Hex; i++)
            if (fileName[i] is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        return true;
    }

    /// <summary>
    /// Removes temporary files a killed run left in <paramref name="dir"/>: only regular files with this
    /// writer's name pattern (links and anything else are left alone). Call it only while no other
    /// writer works in the folder (the data folder's lock is held). Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string dir)
    {
        int removed = 0;
        IEnumerable<string> names;
        try { names = Directory.EnumerateFiles(dir, ".*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        try
        {
            foreach (var file in names)
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                var info = new FileInfo(file);
                if (info.LinkTarget != null || SafeFile.KindOf(file) != FileKind.Regular) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private static bool IsSystemPath(string full) =>
        !OperatingSystem.IsWindows() && (full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal));

    /// <summary>The backup gets the same text, itself written through a temporary file so it is always whole.</summary>
    private static void WriteBackup(string target, string dir, byte[] bytes, UnixFileMode? mode)
    {
        var backup = target + BackupSuffix;
        if (SafeFile.KindOf(backup) is FileKind.Directory or FileKind.Special) return;
        var tmp = CreateExclusive(dir, Path.GetFileName(backup), bytes, mode);
        try
        {
            if (mode == null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
            File.Move(tmp, backup, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static string CreateExclusive(string dir, string name, byte[] bytes, UnixFileMode? mode = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            var tmp = Path.Combine(dir, "." + name + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + ".tmp");
            FileStream stream;
            // CreateNew fails on any existing name, a dangling link included, so nothing planted is followed.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            try { stream = new FileStream(tmp, options); }
            catch (IOException) when (attempt < 8 && (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null)) { continue; }
            using (stream)
            {
                try
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                catch
                {
                    stream.Dispose();
                    TryDelete(tmp);
                    throw;
                }
            }
            return tmp;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Renames a broken file out of the way, keeping it for inspection; returns the new path (or null when it could not move).</summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        int n = 1;
        while (File.Exists(aside) || Directory.Exists(aside)) aside = path + ".corrupt-" + stamp + "-" + n++;
        try { File.Move(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return aside;
    }
}
