namespace Nerimo.Platform;

/// <summary>
/// One running game per data folder: an exclusive lock on a file in it, held for the whole run and
/// released by the system when the process ends, however it ends. A second instance does not get it
/// and runs without writing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another process holds it (or the folder allows no lock file).</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? reason)
    {
        reason = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // On Unix the runtime takes an advisory exclusive lock for FileShare.None.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
