using System.Globalization;
using System.Text;
using Nerimo.Platform;

namespace Nerimo.Desktop;

/// <summary>
/// The font sizes the first frame of the last windowed start drew, so the next start can rasterise
/// them on a worker while its window opens. A small text file: a header line, then one "regular N" or
/// "bold N" per line. Only a hint: a missing, foreign or damaged file means the sizes are made when
/// first drawn, as without it.
/// </summary>
internal static class FontStartSizes
{
    public const string FileName = "font-start-sizes.txt";
    public const string Header = "font start sizes 1";
    /// <summary>More than any screen draws; a file beyond it is not ours.</summary>
    public const int MaxEntries = 32;

    /// <summary>
    /// The sizes from the data folder's copy, else the release's (in the assets); empty when neither can
    /// be read. <paramref name="dataCopyUnusable"/> tells that a data folder copy is there but was not
    /// used (damaged, foreign, a link), so it is to be written again.
    /// </summary>
    public static List<FontKey> Read(string? dataCopy, string? shippedCopy, out bool dataCopyUnusable)
    {
        dataCopyUnusable = false;
        foreach (var path in new[] { dataCopy, shippedCopy })
        {
            if (string.IsNullOrEmpty(path)) continue;
            bool ours = path == dataCopy;
            if (!IsPlainSmallFile(path))
            {
                Log.Warning("UI: the font size list " + path + " is a link or too large; it is not read");
                dataCopyUnusable |= ours;
                continue;
            }
            var status = SafeFile.TryReadText(path, out var text, out var error);
            if (status == FileReadStatus.Missing) continue;
            if (status != FileReadStatus.Read || text == null)
            {
                Log.Warning("UI: the font size list " + path + " cannot be read (" + error + "); it is not used");
                dataCopyUnusable |= ours;
                continue;
            }
            if (TryParse(text, out var keys)) return keys;
            Log.Warning("UI: the font size list " + path + " is not one this build wrote; it is not used");
            dataCopyUnusable |= ours;
        }
        return new List<FontKey>();
    }

    // A link could lead out of the data folder; the real list is a few hundred bytes.
    private static bool IsPlainSmallFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget == null && (!info.Exists || info.Length <= 4096);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    public static bool TryParse(string text, out List<FontKey> keys)
    {
        keys = new List<FontKey>();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0 || lines[0] != Header || lines.Length - 1 > MaxEntries) return false;
        for (int i = 1; i < lines.Length; i++)
        {
            var parts = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || parts[0] is not ("regular" or "bold")
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int size)
                || size < RaylibFontCache.MinSize || size > RaylibFontCache.MaxSize)
                return false;
            var key = new FontKey(size, parts[0] == "bold");
            if (!keys.Contains(key)) keys.Add(key);
        }
        return true;
    }

    public static string Format(IReadOnlyList<FontKey> keys)
    {
        var text = new StringBuilder(Header).Append('\n');
        int n = Math.Min(keys.Count, MaxEntries);
        for (int i = 0; i < n; i++)
            text.Append(keys[i].Bold ? "bold " : "regular ").Append(keys[i].PixelSize.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <summary>Stores the list unless the file already says the same; false when it could not be written (logged).</summary>
    public static bool Write(string path, IReadOnlyList<FontKey> keys)
    {
        var text = Format(keys);
        try
        {
            // A link planted here is removed, not written through: the list never leaves the data folder.
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
            else if (SafeFile.KindOf(path) is FileKind.Special or FileKind.Directory)
                throw new NotRegularFileException(path + " is not a regular file; it is left as it is");
            else if (SafeFile.TryReadText(path, out var old, out _) == FileReadStatus.Read && old == text) return true;
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("UI: cannot store the font size list " + path + ": " + e.Message);
            return false;
        }
    }
}
