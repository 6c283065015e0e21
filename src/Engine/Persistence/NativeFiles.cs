using System.Runtime.InteropServices;

namespace Racing.Engine.Persistence;

/// <summary>What sits at a path, as far as the store cares.</summary>
public enum FileKind { Missing, Regular, Directory, Pipe, Device, Socket, Unknown }

/// <summary>
/// The few file-system calls .NET does not offer: the type of a file without opening it (opening a named pipe
/// blocks until someone writes to it) and flushing a directory so a rename survives a power cut.
/// Where the platform has no such call, the answers fall back to what .NET can tell.
/// </summary>
internal static class NativeFiles
{
    const int AtFdCwd = -100;
    const uint StatxType = 1;
    const int StatxModeOffset = 28; // fixed layout on every Linux architecture
    const int ENOENT = 2, ENOTDIR = 20;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);

    static bool _noStatx;

    /// <summary>The kind of file at a path, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                var buffer = new byte[256];
                if (statx(AtFdCwd, path, 0, StatxType, buffer) == 0)
                {
                    int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
                    return mode switch
                    {
                        0x8000 => FileKind.Regular,
                        0x4000 => FileKind.Directory,
                        0x1000 => FileKind.Pipe,
                        0x2000 or 0x6000 => FileKind.Device,
                        0xC000 => FileKind.Socket,
                        _ => FileKind.Unknown,
                    };
                }
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
                // Anything else (no permission to look, a loop of links) is decided by .NET below.
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _noStatx = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Flushes a directory's entries to disk. False where the platform cannot, or the call failed.</summary>
    public static bool FlushDirectory(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return false;
        try
        {
            int fd = open(directory, 0); // read-only; a directory can be opened so and flushed
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }
}
