namespace Nerimo.Platform;

/// <summary>
/// One running game per data folder: an exclusive lock on a file in it, held for the whole run and
/// released by the system when the process ends, however it ends. A second instance does not get it
/// and runs without writing. The lock file is opened without following a link and without waiting,
/// and only a regular file is used, so nothing planted at its name is written through or hangs the start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another process holds it (or no lock can be taken); <paramref name="reason"/> says which.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? reason) => TryAcquire(dataDir, out _, out reason);

    /// <summary>
    /// The lock, or null. <paramref name="heldByAnother"/> tells a lock held by a running game apart from
    /// one that cannot be taken at all; then <paramref name="reason"/> says why and what to remove.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out bool heldByAnother, out string? reason)
    {
        heldByAnother = false;
        reason = null;
        var path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try { stream = SafeFile.OpenRegular(path, FileAccess.ReadWrite, create: true, followLinks: false, share: FileShare.None); }
        catch (NotRegularFileException e)
        {
            reason = e.Message + "; remove it";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = File.Exists(path) || new FileInfo(path).LinkTarget != null
                ? e.Message + "; remove " + path + " or give it back to this user"
                : "the data folder cannot be written (" + e.Message + ")";
            return null;
        }
        try
        {
            if (!SafeFile.TryLockExclusive(stream))
            {
                stream.Dispose();
                heldByAnother = true;
                reason = "another running game holds " + path;
                return null;
            }
        }
        catch (IOException e)
        {
            stream.Dispose();
            reason = "cannot lock " + path + " (" + e.Message + "); remove it";
            return null;
        }
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }
}
