namespace Nerimo.Platform;

/// <summary>
/// Copies the log into a file in the data folder, so a player who starts the game from a desktop entry
/// (no console) still has it. Each run starts a new file; the last few runs are kept as name.1.log, name.2.log...
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _writer;

    public string Path { get; }

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        Log.Written += Write;
    }

    /// <summary>Opens <c>folder/name.log</c> after moving the older runs along; null (and one warning) when it cannot.</summary>
    public static LogFile? Open(string folder, string name, int keep = 4)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string FileOf(int i) => System.IO.Path.Combine(folder, i == 0 ? name + ".log" : name + "." + i + ".log");
            for (int i = keep; i >= 1; i--)
            {
                var older = FileOf(i - 1);
                if (File.Exists(older)) File.Move(older, FileOf(i), overwrite: true);
            }
            var path = FileOf(0);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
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
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the lines.
                _writer.Dispose();
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        Log.Written -= Write;
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
