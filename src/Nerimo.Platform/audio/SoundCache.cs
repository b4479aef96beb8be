using System.Runtime.InteropServices;

namespace Nerimo.Platform;

/// <summary>
/// Keeps made samples in files, so a later start reads them instead of making them again. Each file
/// carries the identity of the build that made it: a file from another build is made again and
/// replaced, and one that cannot be read is logged and made again. A cache that cannot be written
/// only costs the time. A release ships the files of its own build in a read-only folder, so even the
/// first start reads them.
/// </summary>
public sealed class SoundCache
{
    private const int HeaderBytes = 20;
    private readonly string _directory;
    private readonly string? _shipped;
    private readonly Guid _build;
    private readonly bool _readOnly;
    private int _hits;
    private int _warned;
    private int _writeFailed;

    /// <param name="directory">Where made pieces are stored and read.</param>
    /// <param name="shipped">A folder read first and never written, or null.</param>
    /// <param name="build">The identity files must carry; by default this build's.</param>
    /// <param name="readOnly">Read stored pieces but store none (the folder belongs to another running copy).</param>
    /// <param name="recipes">
    /// A type of the assembly that holds the recipes, when that is not this one: its build is part
    /// of the identity too, so a changed recipe is never served from an older file.
    /// </param>
    public SoundCache(string directory, string? shipped = null, Guid? build = null, bool readOnly = false, Type? recipes = null)
    {
        _readOnly = readOnly;
        _directory = directory;
        _shipped = shipped;
        _build = build ?? ModuleIdentity(typeof(SoundCache).Module);
        if (recipes != null && recipes.Module != typeof(SoundCache).Module && _build != Guid.Empty)
        {
            var other = ModuleIdentity(recipes.Module);
            _build = other == Guid.Empty ? Guid.Empty : Combine(_build, other);
        }
    }

    /// <summary>The identity stored files must carry to be read.</summary>
    public Guid Build => _build;

    /// <summary>Pieces read from files so far.</summary>
    public int Hits => Volatile.Read(ref _hits);

    /// <summary>The samples stored under <paramref name="name"/> by this build, or made now and stored.</summary>
    public short[] GetOrMake(string name, Func<short[]> make)
    {
        string path = Path.Combine(_directory, name + ".pcm");
        if ((_shipped != null && TryRead(Path.Combine(_shipped, name + ".pcm"), out var cached)) || TryRead(path, out cached))
        {
            Interlocked.Increment(ref _hits);
            return cached;
        }
        var samples = make();
        TryWrite(path, samples);
        return samples;
    }

    private bool TryRead(string path, out short[] samples)
    {
        samples = Array.Empty<short>();
        if (_build == Guid.Empty || !BitConverter.IsLittleEndian) return false;
        var status = SafeFile.TryReadBytes(path, out var bytes, out var error);
        if (status == FileReadStatus.Missing) return false;
        try
        {
            if (status != FileReadStatus.Read || bytes == null) throw new IOException(error);
            if (bytes.Length < HeaderBytes) throw new InvalidDataException("too short");
            if (new Guid(bytes.AsSpan(0, 16)) != _build) return false;
            int count = BitConverter.ToInt32(bytes, 16);
            if (count < 0 || bytes.Length != HeaderBytes + 2L * count) throw new InvalidDataException("wrong length");
            samples = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(HeaderBytes)).ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Warn("SoundCache: " + path + " cannot be read (" + e.Message + "); the sound is made again");
            return false;
        }
    }

    private void TryWrite(string path, short[] samples)
    {
        if (_readOnly || _build == Guid.Empty || !BitConverter.IsLittleEndian || Volatile.Read(ref _writeFailed) != 0) return;
        try
        {
            Directory.CreateDirectory(_directory);
            var bytes = new byte[HeaderBytes + 2L * samples.Length];
            _build.TryWriteBytes(bytes);
            BitConverter.TryWriteBytes(bytes.AsSpan(16), samples.Length);
            MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(bytes.AsSpan(HeaderBytes));
            // Written aside and moved in, so a reader (or a second copy of the game) never sees half a file.
            AtomicFile.ReplaceAllBytes(path, bytes);
        }
        catch (NotRegularFileException e)
        {
            Warn("SoundCache: cannot store " + path + ": " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written fails every later sound the same way: no more tries.
            Volatile.Write(ref _writeFailed, 1);
            Warn("SoundCache: cannot store sounds in " + _directory + ": " + e.Message + "; they are made again at the next start");
        }
    }

    // One line per cache: a folder that cannot be read or written fails every sound for the same cause.
    private void Warn(string line)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0) Log.Warning(line + " (further trouble with this cache is not logged)");
    }

    /// <summary>Removes the temporary files a killed run of an older build left (NAME.pcm.32-hex-digits.tmp).</summary>
    public static int RemoveStaleTemporaries(string directory)
    {
        int removed = AtomicFile.RemoveStaleTemporaries(directory);
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, "*.pcm.*.tmp"))
            {
                var name = Path.GetFileName(file);
                int end = name.Length - ".tmp".Length;
                int start = end - 32;
                if (start < 1 || name[..start] is not { } stem || !stem.EndsWith(".pcm.", StringComparison.Ordinal)) continue;
                if (!name.AsSpan(start, 32).ContainsAnyExcept("0123456789abcdef") && new FileInfo(file).LinkTarget == null
                    && SafeFile.KindOf(file) == FileKind.Regular)
                {
                    try
                    {
                        File.Delete(file);
                        removed++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    // The sounds are made by the synthesis code here and the recipes, so their builds say whether a file still fits.
    private static Guid ModuleIdentity(System.Reflection.Module module)
    {
        try { return module.ModuleVersionId; }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { return Guid.Empty; }
    }

    private static Guid Combine(Guid a, Guid b)
    {
        Span<byte> x = stackalloc byte[16], y = stackalloc byte[16];
        a.TryWriteBytes(x);
        b.TryWriteBytes(y);
        // Rotated, so two builds never cancel out.
        for (int i = 0; i < 16; i++) x[i] ^= y[(i + 5) % 16];
        return new Guid(x);
    }
}
