namespace Nerimo.Server;

/// <summary>
/// Words that new names may not contain, one a line in a file the host keeps (lines starting with
/// '#' are comments). Case and the separators " -_." are ignored on both sides, so "B a-d" holds "bad".
/// The file is read again when it changes. A configured file that cannot be read refuses every new
/// name until it can: a moderation list that silently lets everything through would be worse.
/// </summary>
public sealed class NameFilter
{
    public const string RefusedCode = "name_not_allowed";

    private readonly string? _path;
    private readonly Action<string> _warn;
    private readonly object _gate = new();
    private string[]? _words = Array.Empty<string>();
    private DateTime _readStamp = DateTime.MinValue;
    private long _readLength = -1;

    public NameFilter(string? path, Action<string> warn)
    {
        _path = string.IsNullOrWhiteSpace(path) ? null : path;
        _warn = warn;
        if (_path != null) Reload();
    }

    /// <summary>True when the name may not be taken.</summary>
    public bool Refuses(string name)
    {
        if (_path == null) return false;
        string[]? words;
        lock (_gate)
        {
            Reload();
            words = _words;
        }
        if (words == null) return true;
        var folded = Fold(name);
        foreach (var w in words)
            if (folded.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Reload()
    {
        try
        {
            var info = new FileInfo(_path!);
            if (!info.Exists) throw new FileNotFoundException("no such file");
            if (info.LastWriteTimeUtc == _readStamp && info.Length == _readLength && _words != null) return;
            var words = new List<string>();
            foreach (var line in File.ReadLines(_path!))
            {
                var t = line.Trim();
                if (t.Length == 0 || t[0] == '#') continue;
                var w = Fold(t);
                if (w.Length > 0) words.Add(w);
            }
            bool was = _words != null;
            _words = words.ToArray();
            _readStamp = info.LastWriteTimeUtc;
            _readLength = info.Length;
            if (!was) _warn("name filter " + _path + " is readable again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_words != null) _warn("name filter " + _path + " cannot be read (" + e.Message + "); new names are refused until it can");
            _words = null;
        }
    }

    private static string Fold(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (char.IsLetterOrDigit(c)) sb.Append(char.ToLowerInvariant(c));
        return sb.ToString();
    }
}
