using System.Text;

namespace Twisto.Platform;

/// <summary>
/// The store's file operations: reading only a regular file and only so much of it, writing through a
/// temporary file of a unique name that is renamed over the old one, and keeping a bad file aside.
/// </summary>
public static class ProgressFile
{
    // Shared by every game in the process on purpose: no two writes anywhere in it take the same temporary name.
    private static int counter;

    /// <summary>Reads a regular file of at most <paramref name="cap"/> bytes; anything else is refused unopened.</summary>
    public static byte[] ReadRegular(string path, int cap)
    {
        var entry = FileKinds.Look(path);
        if (entry.Kind != FileKind.Regular) throw new InvalidDataException($"it is {FileKinds.Describe(entry.Kind)}, not a file");
        if (entry.Size > cap) throw new InvalidDataException($"it is larger than {cap} bytes");
        // Pipes and devices show a size of 0 where the file's kind cannot be told; an empty file holds nothing anyway.
        if (entry.Size == 0) throw new InvalidDataException("it is empty");
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The cap holds even if the file grew since it was looked at.
        var buffer = new byte[cap + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > cap) throw new InvalidDataException($"it is larger than {cap} bytes");
        return buffer[..total];
    }

    /// <summary>Writes text to a new temporary file beside the target, syncs it, renames it over the target and syncs the folder.</summary>
    public static void WriteAtomically(string path, string contents)
    {
        string full = Path.GetFullPath(path);
        string tmp = TemporaryName(full);
        var bytes = Encoding.UTF8.GetBytes(contents);
        try
        {
            // CreateNew never opens an existing entry, so a link or pipe at that name is never written through.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            FileKinds.Rename(tmp, full);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FileKinds.SyncFolder(Path.GetDirectoryName(full)!);
    }

    /// <summary>A temporary name no other write, in this process or another, uses.</summary>
    public static string TemporaryName(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref counter)}-{System.Random.Shared.Next():x8}.tmp";

    /// <summary>Removes temporary files of writes that were cut off; their rename never happened.</summary>
    public static void RemoveTemporaries(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, name + ".*tmp"))
            {
                if (!entry.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                // A folder of that name is left alone: writes never use it, so it is in nobody's way.
                var kind = FileKinds.Look(entry).Kind;
                if (kind is FileKind.Missing or FileKind.Directory or FileKind.Unknown) continue;
                TryDelete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Renames the entry (of any kind) to the first free "path.label-N" and returns that name.</summary>
    public static string KeepAside(string path, string label)
    {
        for (int i = 1; i < 100_000; i++)
        {
            string candidate = $"{path}.{label}-{i}";
            if (FileKinds.Look(candidate).Kind != FileKind.Missing) continue;
            FileKinds.Rename(path, candidate);
            return candidate;
        }
        throw new IOException($"no free name to keep {path} aside");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
