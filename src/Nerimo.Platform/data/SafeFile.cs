using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nerimo.Platform;

/// <summary>
/// Opens data files without the traps of the file system: only regular files are read or written
/// (a pipe would block the start for ever, a device could feed without end), the open itself never
/// waits on a pipe, and every failure is a status or an <see cref="IOException"/> that says why.
/// </summary>
public static class SafeFile
{
    // The runtime's own stat shim: its record starts with two ints (flags, mode) on every platform.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int NativeStat(string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static extern int NativeFStat(SafeFileHandle fd, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FcntlSetIsNonBlocking", SetLastError = true)]
    private static extern int NativeSetNonBlocking(SafeFileHandle fd, int isNonBlocking);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
    private static extern int NativeFLock(SafeFileHandle fd, int operation);

    // The runtime's open has no non-blocking flag, so the C library's is called.
    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int LibcOpen(string path, int flags, int mode);

    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;

    /// <summary>True where files are opened through the C library (Linux, macOS); elsewhere the runtime's own open is used.</summary>
    private static bool Posix => (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && !_noLibrary;

    // Set when the C library or the runtime's shim cannot be called; the checks then fall back to a stat before the open.
    private static volatile bool _noLibrary;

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
                return KindOfMode(BitConverter.ToInt32(status, 4));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static FileKind KindOfMode(int mode) => (mode & TypeMask) switch
    {
        TypeRegular => FileKind.Regular,
        TypeDirectory => FileKind.Directory,
        _ => FileKind.Special,
    };

    /// <summary>Reads a regular file's text; anything else gives a status and a reason in <paramref name="error"/>.</summary>
    public static FileReadStatus TryReadText(string path, out string? text, out string? error)
    {
        text = null;
        var status = TryReadBytes(path, out var bytes, out error);
        if (status != FileReadStatus.Read) return status;
        using var reader = new StreamReader(new MemoryStream(bytes!), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return status;
    }

    /// <summary>Reads a regular file's bytes (links followed); a pipe, device or folder is never opened for reading.</summary>
    public static FileReadStatus TryReadBytes(string path, out byte[]? bytes, out string? error)
    {
        bytes = null;
        error = null;
        if (string.IsNullOrEmpty(path)) return FileReadStatus.Missing;
        FileStream stream;
        try { stream = OpenRegular(path, FileAccess.Read); }
        catch (FileNotFoundException) { return FileReadStatus.Missing; }
        catch (DirectoryNotFoundException) { return FileReadStatus.Missing; }
        catch (NotRegularFileException e)
        {
            error = e.Message;
            return FileReadStatus.NotRegular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return FileReadStatus.Unreadable;
        }
        try
        {
            using (stream)
            {
                var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                bytes = buffer.ToArray();
                return FileReadStatus.Read;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return FileReadStatus.Unreadable;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> only when it is a regular file. The open never waits (a pipe is
    /// opened non-blocking and then refused). With <paramref name="followLinks"/> off, a link at the
    /// name is refused too, and <paramref name="create"/> then never makes a dangling link's target.
    /// Throws <see cref="NotRegularFileException"/> for anything but a regular file,
    /// <see cref="FileNotFoundException"/> when it is missing, else an <see cref="IOException"/>
    /// or <see cref="UnauthorizedAccessException"/> that says why.
    /// </summary>
    /// <param name="share">Used only where the C library cannot be called: the runtime's own sharing check then stands in for a lock.</param>
    public static FileStream OpenRegular(string path, FileAccess access, bool create = false, bool followLinks = true, FileShare share = FileShare.ReadWrite)
    {
        if (Posix)
        {
            try { return OpenRegularPosix(path, access, create, followLinks); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noLibrary = true; }
        }
        if (!followLinks && new FileInfo(path).LinkTarget != null) throw new NotRegularFileException(path + " is a link");
        var kind = KindOf(path);
        if (kind == FileKind.Directory) throw new NotRegularFileException(path + " is a folder, not a file");
        if (kind == FileKind.Special) throw new NotRegularFileException(path + " is not a regular file (a pipe, device or socket)");
        return new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, access, share, 1);
    }

    private static FileStream OpenRegularPosix(string path, FileAccess access, bool create, bool followLinks)
    {
        int flags = OpenFlags.Access(access) | OpenFlags.NonBlock | OpenFlags.CloseOnExec | OpenFlags.NoCtty;
        if (create) flags |= OpenFlags.Create;
        if (!followLinks) flags |= OpenFlags.NoFollow;
        var handle = OpenHandle(path, flags, out var kind);
        if (kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new NotRegularFileException(path + (kind == FileKind.Directory ? " is a folder, not a file" : " is not a regular file (a pipe, device or socket)"));
        }
        // Regular files never block; the flag only kept the open itself from waiting.
        NativeSetNonBlocking(handle, 0);
        // Unbuffered: a write that fails (a full disk) fails once, not again when the stream is closed.
        return new FileStream(handle, access, bufferSize: 0);
    }

    /// <summary>
    /// Opens a device or pipe named by the player (such as /dev/stdout) for writing in place. A pipe
    /// nobody reads fails at once instead of waiting for a reader.
    /// </summary>
    public static FileStream OpenDeviceForWrite(string path)
    {
        if (Posix)
        {
            try { return OpenDeviceForWritePosix(path); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noLibrary = true; }
        }
        return new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
    }

    private static FileStream OpenDeviceForWritePosix(string path)
    {
        var handle = OpenHandle(path, OpenFlags.Access(FileAccess.Write) | OpenFlags.NonBlock | OpenFlags.CloseOnExec | OpenFlags.NoCtty, out var kind);
        if (kind == FileKind.Directory)
        {
            handle.Dispose();
            throw new NotRegularFileException(path + " is a folder, not a file");
        }
        NativeSetNonBlocking(handle, 0);
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    private static SafeFileHandle OpenHandle(string path, int flags, out FileKind kind)
    {
        int fd = LibcOpen(path, flags, 0b110_100_100);
        if (fd < 0) throw ErrorOf(path, Marshal.GetLastPInvokeError(), (flags & OpenFlags.NoFollow) != 0);
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        var status = new byte[256];
        if (NativeFStat(handle, status) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw ErrorOf(path, errno, false);
        }
        int mode = BitConverter.ToInt32(status, 4);
        kind = (mode & TypeMask) == TypeLink ? FileKind.Special : KindOfMode(mode);
        return handle;
    }

    /// <summary>An exclusive lock on an open file, not waiting; false when another process holds one.</summary>
    public static bool TryLockExclusive(FileStream stream)
    {
        // Elsewhere the stream was opened unshared, which is the lock.
        if (!Posix) return true;
        const int LockExclusive = 2, LockNoWait = 4;
        if (NativeFLock(stream.SafeFileHandle, LockExclusive | LockNoWait) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == Errno.WouldBlock) return false;
        throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
    }

    private static Exception ErrorOf(string path, int errno, bool noFollow)
    {
        var text = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == Errno.NotFound) return new FileNotFoundException(text, path);
        // A file where a folder of the path should be: the file is not there.
        if (errno == Errno.NotDirectory) return new DirectoryNotFoundException(path + ": " + text);
        if (errno == Errno.Loop && noFollow) return new NotRegularFileException(path + " is a link");
        if (errno == Errno.IsDirectory) return new NotRegularFileException(path + " is a folder, not a file");
        if (errno == Errno.NoDeviceOrAddress) return new IOException(path + " is a pipe or device nobody reads");
        if (errno is Errno.Access or Errno.Permission) return new UnauthorizedAccessException(path + ": " + text);
        return new IOException(path + ": " + text);
    }

    /// <summary>The C library's open flags, which differ between systems (and between Linux machines for the link flag).</summary>
    private static class OpenFlags
    {
        private static readonly bool Mac = OperatingSystem.IsMacOS();
        private static readonly bool Arm = RuntimeInformation.OSArchitecture is Architecture.Arm or Architecture.Arm64;

        public static readonly int NonBlock = Mac ? 0x4 : 0x800;
        public static readonly int Create = Mac ? 0x200 : 0x40;
        public static readonly int NoCtty = Mac ? 0x20000 : 0x100;
        public static readonly int CloseOnExec = Mac ? 0x1000000 : 0x80000;
        public static readonly int NoFollow = Mac ? 0x100 : Arm ? 0x8000 : 0x20000;

        public static int Access(FileAccess access) => access switch
        {
            FileAccess.Read => 0,
            FileAccess.Write => 1,
            _ => 2,
        };
    }

    private static class Errno
    {
        private static readonly bool Mac = OperatingSystem.IsMacOS();
        public const int Permission = 1;
        public const int NotFound = 2;
        public const int NoDeviceOrAddress = 6;
        public const int Access = 13;
        public const int NotDirectory = 20;
        public const int IsDirectory = 21;
        public static readonly int WouldBlock = Mac ? 35 : 11;
        public static readonly int Loop = Mac ? 62 : 40;
    }
}
