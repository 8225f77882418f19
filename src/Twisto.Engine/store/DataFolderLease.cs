namespace Twisto.Platform;

/// <summary>Why the data folder cannot be used; the message is one line for the player.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// The data folder, made if needed, checked to be writable and locked for this process's life. The lock
/// is an OS lock on an open file, so the system lets go of it when the process dies however it dies;
/// a second copy of the game on the same folder is turned away instead of writing over the first.
/// </summary>
public sealed class DataFolderLease : IDisposable
{
    public const string LockName = "twisto.lock";
    private const int Ewouldblock = 11, Enospc = 28, Erofs = 30, SharingViolation = unchecked((int)0x80070020);

    private FileStream? lockFile;

    public string Path { get; }

    private DataFolderLease(string path, FileStream lockFile)
    {
        Path = path;
        this.lockFile = lockFile;
    }

    /// <summary>Opens the folder for this process, or says in one line why it cannot be used.</summary>
    public static DataFolderLease Open(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) throw new DataFolderException("the data folder has an empty name");
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"the data folder name {dir} cannot be used ({e.Message})");
        }
        Make(full);
        var lease = new DataFolderLease(full, Lock(full));
        try
        {
            Probe(full);
        }
        catch
        {
            lease.Dispose();
            throw;
        }
        return lease;
    }

    private static void Make(string dir)
    {
        if (Directory.Exists(dir)) return;
        var kind = FileKinds.Look(dir).Kind;
        if (kind is not FileKind.Missing and not FileKind.Unknown)
            throw new DataFolderException($"the data folder {dir} is {FileKinds.Describe(kind)}, not a folder");
        // Name the part of the path that stands in the way, not just the folder.
        for (string? up = System.IO.Path.GetDirectoryName(dir); up is not null; up = System.IO.Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            var k = FileKinds.Look(up).Kind;
            if (k is not FileKind.Missing and not FileKind.Unknown)
                throw new DataFolderException($"the data folder {dir} cannot be made: {up} is {FileKinds.Describe(k)}, not a folder");
        }
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (PathTooLongException)
        {
            throw new DataFolderException($"the data folder {dir} cannot be made: its name is too long");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {dir} cannot be made ({Reason(e)})");
        }
    }

    private static FileStream Lock(string dir)
    {
        string path = System.IO.Path.Combine(dir, LockName);
        // Something other than a plain file in the lock's place is moved away, never opened.
        var kind = FileKinds.Look(path).Kind;
        if (kind is not FileKind.Missing and not FileKind.Regular)
        {
            try { ProgressFile.KeepAside(path, "damaged"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException($"the data folder {dir} cannot be locked: {path} is {FileKinds.Describe(kind)} ({Reason(e)})");
            }
        }
        try
        {
            // FileShare.None takes an exclusive OS lock on the open file (flock on Unix).
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException io && io.HResult == Erofs))
        {
            throw new DataFolderException($"the data folder {dir} is not writable ({Reason(e)})");
        }
        catch (IOException e) when (e.HResult is Ewouldblock or SharingViolation)
        {
            throw new DataFolderException($"the data folder {dir} is in use by another copy of the game");
        }
        catch (IOException e)
        {
            throw new DataFolderException($"the data folder {dir} cannot be locked ({Reason(e)})");
        }
    }

    /// <summary>Writes and removes a small file, so a full disk or a read-only folder is found now, not at the first save.</summary>
    private static void Probe(string dir)
    {
        string probe = ProgressFile.TemporaryName(System.IO.Path.Combine(dir, ProgressStore.FileName));
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(new byte[4096]);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string what = e is IOException { HResult: Enospc } ? "is on a full disk" : "is not writable";
            throw new DataFolderException($"the data folder {dir} {what} ({Reason(e)})");
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string Reason(Exception e) => e.Message.Split('\n')[0].Trim();

    public void Dispose()
    {
        // The lock file stays: removing it could let a third copy lock a new file while a second holds the old one.
        lockFile?.Dispose();
        lockFile = null;
    }
}
