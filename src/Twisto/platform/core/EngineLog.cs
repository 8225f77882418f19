using System.Text;

namespace Twisto.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Every line goes to the log file with its time and level; the console shows warnings
/// and errors on standard error, and the other lines on standard output only when verbose. The last lines
/// are kept in memory for a crash report. Tests can capture the lines.
/// </summary>
public static class EngineLog
{
    /// <summary>Past this size the log file is moved to its ".1" name and a new one begun.</summary>
    public const long DefaultFileCap = 4L * 1024 * 1024;

    /// <summary>How many of the last lines a crash report shows.</summary>
    public const int RecentCount = 200;

    private static readonly object gate = new();
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static List<string>? captured;

    // The stamp and level of a line are written from this buffer, so a line costs no allocation.
    private static readonly char[] prefix = new char[32];

    private static readonly long[] recentTicks = new long[RecentCount];
    private static readonly LogLevel[] recentLevels = new LogLevel[RecentCount];
    private static readonly string?[] recentMessages = new string?[RecentCount];
    private static int recentNext;

    public static bool ToConsole { get; set; } = true;

    /// <summary>Where the console lines go; null is the process's own console (a run inside a test gives its own).</summary>
    public static TextWriter? Out { get; set; }

    public static TextWriter? Err { get; set; }

    /// <summary>Shows every line on the console, not only warnings and errors.</summary>
    public static bool Verbose { get; set; }

    public static long FileCap { get; set; } = DefaultFileCap;

    /// <summary>The log file being written, or null.</summary>
    public static string? FilePath
    {
        get { lock (gate) return filePath; }
    }

    /// <summary>
    /// Starts a new log file at path. The previous one is kept under the ".1" name; a symlink in its place
    /// is moved aside as a link, never written through.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseLocked();
            path = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = Begin(path);
                filePath = path;
                fileBytes = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (ToConsole) (Err ?? Console.Error).WriteLine($"log: {path} cannot be written ({e.Message}); the log goes to the console only");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseLocked();
    }

    private static void CloseLocked()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        filePath = null;
    }

    // Renames whatever holds the name (rename moves a link itself), then creates the file afresh:
    // CreateNew fails on anything that is there, a dangling link included, so no link is ever followed.
    private static StreamWriter Begin(string path)
    {
        var info = new FileInfo(path);
        string old = path + ".1";
        try
        {
            if (Directory.Exists(path))
            {
                // A folder (or a link to one) moves aside too, over an earlier log file but never over a folder.
                if (File.Exists(old) || new FileInfo(old).LinkTarget is not null) File.Delete(old);
                Directory.Move(path, old);
            }
            else if (info.Exists || info.LinkTarget is not null)
            {
                File.Move(path, old, overwrite: true);
            }
        }
        catch (Exception e) when (!Directory.Exists(path) && e is IOException or UnauthorizedAccessException)
        {
            // The old name cannot take it: better a new log than none, and never one written through a link.
            File.Delete(path);
        }
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, utf8, 4096);
    }

    /// <summary>Starts keeping every line in memory (tests read them back).</summary>
    public static List<string> Capture()
    {
        lock (gate)
        {
            captured = new List<string>();
            return captured;
        }
    }

    public static void StopCapture()
    {
        lock (gate) captured = null;
    }

    public static IReadOnlyList<string> Captured
    {
        get { lock (gate) return captured is null ? Array.Empty<string>() : captured.ToArray(); }
    }

    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message) => Write(level, message, console: true);

    /// <summary>A line for the file and the crash report only, when the console has its own, shorter word.</summary>
    public static void WriteQuietly(LogLevel level, string message) => Write(level, message, console: false);

    private static void Write(LogLevel level, string message, bool console)
    {
        lock (gate)
        {
            long ticks = DateTime.UtcNow.Ticks;
            recentTicks[recentNext] = ticks;
            recentLevels[recentNext] = level;
            recentMessages[recentNext] = message;
            recentNext = (recentNext + 1) % RecentCount;

            if (ToConsole && console)
            {
                if (level != LogLevel.Info) (Err ?? Console.Error).WriteLine(message);
                else if (Verbose) (Out ?? Console.Out).WriteLine(message);
            }
            if (file is not null) WriteToFile(ticks, level, message);
            captured?.Add(message);
        }
    }

    private static void WriteToFile(long ticks, LogLevel level, string message)
    {
        int n = FormatPrefix(prefix, ticks, level);
        long bytes = n + utf8.GetByteCount(message) + 1;
        try
        {
            if (fileBytes > 0 && fileBytes + bytes > FileCap)
            {
                string path = filePath!;
                file!.Dispose();
                file = null;
                file = Begin(path);
                fileBytes = 0;
            }
            file!.Write(prefix, 0, n);
            file.Write(message);
            file.Write('\n');
            file.Flush();
            fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a vanished folder: the console still has the lines.
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
            if (ToConsole) (Err ?? Console.Error).WriteLine($"log: {filePath} cannot be written any more ({e.Message})");
        }
    }

    // "2026-12-23T21:30:00.123Z INFO ", written digit by digit.
    private static int FormatPrefix(char[] b, long ticks, LogLevel level)
    {
        var t = new DateTime(ticks, DateTimeKind.Utc);
        int i = 0;
        void Num(int v, int digits)
        {
            for (int d = digits - 1; d >= 0; d--)
            {
                b[i + d] = (char)('0' + v % 10);
                v /= 10;
            }
            i += digits;
        }
        Num(t.Year, 4); b[i++] = '-'; Num(t.Month, 2); b[i++] = '-'; Num(t.Day, 2); b[i++] = 'T';
        Num(t.Hour, 2); b[i++] = ':'; Num(t.Minute, 2); b[i++] = ':'; Num(t.Second, 2); b[i++] = '.';
        Num(t.Millisecond, 3); b[i++] = 'Z'; b[i++] = ' ';
        string name = LevelName(level);
        for (int k = 0; k < name.Length; k++) b[i++] = name[k];
        b[i++] = ' ';
        return i;
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    /// <summary>The last lines, oldest first, as the log file shows them.</summary>
    public static IReadOnlyList<string> RecentLines()
    {
        lock (gate)
        {
            var lines = new List<string>(RecentCount);
            var b = new char[32];
            for (int k = 0; k < RecentCount; k++)
            {
                int at = (recentNext + k) % RecentCount;
                if (recentMessages[at] is not string m) continue;
                int n = FormatPrefix(b, recentTicks[at], recentLevels[at]);
                lines.Add(new string(b, 0, n) + m);
            }
            return lines;
        }
    }

    /// <summary>Forgets the kept lines (tests).</summary>
    internal static void ForgetRecent()
    {
        lock (gate)
        {
            Array.Clear(recentMessages);
            recentNext = 0;
        }
    }
}

/// <summary>Short alias used by game code for its debugging lines.</summary>
public static class Debug
{
    public static void Log(object? message) => EngineLog.Log(message);
    public static void LogError(object? message) => EngineLog.Error(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => EngineLog.Warning(message?.ToString() ?? "Null");
}
