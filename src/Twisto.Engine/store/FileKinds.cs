using System.Runtime.InteropServices;

namespace Twisto.Platform;

/// <summary>What a directory entry is, looked at without following a link or opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>Present, but it could not be looked at (a folder on the way denies it).</summary>
    Unknown,
}

/// <summary>
/// File-system calls the store needs beyond System.IO: the kind of an entry (lstat), a rename that
/// replaces a link rather than its target, and syncing a folder after a rename.
/// </summary>
public static partial class FileKinds
{
    // The C library by its soname: the bare "libc" may name a linker script that cannot be loaded.
    private const string Libc = "libc.so.6";
    // A fact about the machine, the same for every game: once a call finds it missing, no thread tries again.
    private static volatile bool libcFound = true;

    public readonly record struct Entry(FileKind Kind, long Size);

    public static Entry Look(string path)
    {
        if (OperatingSystem.IsLinux() && libcFound)
        {
            try
            {
                return LookLinux(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // Another or an old C library: the portable answer below is less exact but never opens the file.
                libcFound = false;
            }
        }
        return LookPortable(path);
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Fifo => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Unknown => "something that cannot be examined",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    private static Entry LookPortable(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return new Entry(FileKind.SymbolicLink, 0);
        if (info.Exists) return new Entry(FileKind.Regular, info.Length);
        if (System.IO.Directory.Exists(path)) return new Entry(FileKind.Directory, 0);
        return new Entry(FileKind.Missing, 0);
    }

    // statx's buffer has the same layout on every Linux architecture, unlike struct stat.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, StatxBufferSize = 256;
    private const int Enoent = 2, Enotdir = 20;

    private static unsafe Entry LookLinux(string path)
    {
        byte* buffer = stackalloc byte[StatxBufferSize];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is Enoent or Enotdir ? new Entry(FileKind.Missing, 0) : new Entry(FileKind.Unknown, 0);
        }
        int mode = *(ushort*)(buffer + ModeOffset);
        long size = *(long*)(buffer + SizeOffset);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
        return new Entry(kind, size);
    }

    /// <summary>Renames an entry of any kind; a link at the destination is replaced, never followed.</summary>
    public static void Rename(string from, string to)
    {
        if (OperatingSystem.IsLinux() && libcFound)
        {
            try
            {
                if (rename(from, to) == 0) return;
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException($"could not rename {from} to {to}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                libcFound = false;
            }
        }
        if (System.IO.Directory.Exists(from)) System.IO.Directory.Move(from, to);
        else File.Move(from, to, overwrite: true);
    }

    /// <summary>Flushes a folder's entries to disk, so a rename in it survives a power cut.</summary>
    public static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() || !libcFound) return;
        int fd;
        try
        {
            fd = open(dir, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            libcFound = false;
            return;
        }
        if (fd < 0) return;
        try
        {
            fsync(fd);
        }
        finally
        {
            close(fd);
        }
    }

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport(Libc, SetLastError = true)]
    private static partial int close(int fd);
}
