namespace Nerimo.Platform;

/// <summary>
/// Copies the log into a file in the data folder, so a player who starts the game from a desktop entry
/// (no console) still has it. Each run starts a new file; the last few runs are kept as name.1.log, name.2.log...
/// A log that cannot be written (a full disk) is dropped and the game goes on: the console still has the lines.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _writer;

    public string Path { get; }

    internal LogFile(string path, Stream stream)
    {
        Path = path;
        _writer = new StreamWriter(stream) { AutoFlush = true };
        Log.Written += Write;
    }

    /// <summary>Opens <c>folder/name.log</c> after moving the older runs along; null (and one warning) when it cannot.</summary>
    public static LogFile? Open(string folder, string name, int keep = 4)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string FileOf(int i) => System.IO.Path.Combine(folder, i == 0 ? name + ".log" : name + "." + i + ".log");
            // Names taken by something that is not a log (a folder) are stepped over, so the others still rotate.
            var slots = new List<string>();
            for (int i = 0; i <= keep; i++)
                if (!Directory.Exists(FileOf(i)) || new FileInfo(FileOf(i)).LinkTarget != null) slots.Add(FileOf(i));
            if (slots.Count == 0 || slots[0] != FileOf(0)) throw new IOException(FileOf(0) + " is a folder, not a file");
            for (int i = slots.Count - 1; i >= 1; i--)
            {
                var older = slots[i - 1];
                if (File.Exists(older) || new FileInfo(older).LinkTarget != null) File.Move(older, slots[i], overwrite: true);
            }
            var path = FileOf(0);
            var stream = SafeFile.OpenRegular(path, FileAccess.Write, create: true, followLinks: false);
            try { stream.SetLength(0); }
            catch
            {
                stream.Dispose();
                throw;
            }
            return new LogFile(path, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Log: cannot write a log file in " + folder + ": " + e.Message);
            return null;
        }
    }

    private void Write(LogEntry entry)
    {
        lock (_lock)
        {
            if (_writer == null) return;
            try
            {
                _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
                _writer.Write(entry.Level switch { LogLevel.Warning => " [warn] ", LogLevel.Error => " [error] ", _ => " [info] " });
                _writer.WriteLine(entry.Message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                Drop();
            }
        }
    }

    // Closing flushes what is still buffered, which fails again on a full disk: that is swallowed too.
    private void Drop()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { }
    }

    public void Dispose()
    {
        Log.Written -= Write;
        lock (_lock) Drop();
    }
}
