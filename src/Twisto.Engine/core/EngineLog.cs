using System.Text;

namespace Twisto.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log, one per engine. Every line goes to the engine's log file with its time and level; the
/// console shows warnings and errors on standard error, and the other lines on standard output only when
/// verbose. The last lines are kept in memory for a crash report. Tests can capture the lines. A line
/// written where no engine runs (start-up before the host, a thread of no engine) goes to the console only.
/// </summary>
public static class EngineLog
{
    /// <summary>Past this size the log file is moved to its ".1" name and a new one begun.</summary>
    public const long DefaultFileCap = 4L * 1024 * 1024;

    /// <summary>How many of the last lines a crash report shows.</summary>
    public const int RecentCount = 200;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

#pragma warning disable RS0030 // the log owns the process's console: its lines go there when a run gives no writers
    private static TextWriter ProcessOutput => Console.Out;
    private static TextWriter ProcessError => Console.Error;
#pragma warning restore RS0030

    /// <summary>One engine's log: its file, its console switch, its captured and its last lines.</summary>
    private sealed class Sink : IDisposable
    {
        // Threads other than the engine's (an SDK's callbacks run with the engine) may write too.
        public readonly object gate = new();
        public StreamWriter? file;
        public string? filePath;
        public long fileBytes;
        public List<string>? captured;
        public bool toConsole = true;
        public bool verbose;
        // Null is the process's console.
        public TextWriter? output, error;
        public long fileCap = DefaultFileCap;

        // The stamp and level of a line are written from this buffer, so a line costs no allocation.
        public readonly char[] prefix = new char[32];

        public readonly long[] recentTicks = new long[RecentCount];
        public readonly LogLevel[] recentLevels = new LogLevel[RecentCount];
        public readonly string?[] recentMessages = new string?[RecentCount];
        public int recentNext;

        public void Dispose()
        {
            lock (gate) CloseLocked(this);
            Forget(this);
        }
    }

    private static readonly EngineLocal<Sink> state = new(static () => Remember(new Sink()));

    // Every engine's log while it lives, for a crash on a thread that runs no engine: the process ends, and
    // each game's log says why.
    private static readonly List<WeakReference<Sink>> live = new();

    private static Sink Remember(Sink s)
    {
        lock (live)
        {
            live.RemoveAll(static w => !w.TryGetTarget(out _));
            live.Add(new WeakReference<Sink>(s));
        }
        return s;
    }

    private static void Forget(Sink s)
    {
        lock (live) live.RemoveAll(w => !w.TryGetTarget(out var t) || ReferenceEquals(t, s));
    }

    private static List<Sink> Live()
    {
        var all = new List<Sink>();
        lock (live)
            foreach (var w in live)
                if (w.TryGetTarget(out var s)) all.Add(s);
        return all;
    }

    /// <summary>Whether this engine's lines go to the console at all (tests switch it off).</summary>
    public static bool ToConsole
    {
        get => state.Peek()?.toConsole ?? true;
        set { var s = state.Value; lock (s.gate) s.toConsole = value; }
    }

    /// <summary>Shows every line on the console, not only warnings and errors.</summary>
    public static bool Verbose
    {
        get => state.Peek()?.verbose ?? false;
        set { var s = state.Value; lock (s.gate) s.verbose = value; }
    }

    /// <summary>Where this engine's console lines go; null is the process's own console (a run inside a test gives its own).</summary>
    public static TextWriter? Out
    {
        get => state.Peek()?.output;
        set { var s = state.Value; lock (s.gate) s.output = value; }
    }

    public static TextWriter? Err
    {
        get => state.Peek()?.error;
        set { var s = state.Value; lock (s.gate) s.error = value; }
    }

    public static long FileCap
    {
        get => state.Peek()?.fileCap ?? DefaultFileCap;
        set { var s = state.Value; lock (s.gate) s.fileCap = value; }
    }

    /// <summary>The log file being written, or null.</summary>
    public static string? FilePath
    {
        get
        {
            var s = state.Peek();
            if (s is null) return null;
            lock (s.gate) return s.filePath;
        }
    }

    /// <summary>
    /// Starts a new log file at path. The previous one is kept under the ".1" name; a symlink in its place
    /// is moved aside as a link, never written through.
    /// </summary>
    public static void OpenFile(string path)
    {
        var s = state.Value;
        lock (s.gate)
        {
            CloseLocked(s);
            path = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                s.file = Begin(path);
                s.filePath = path;
                s.fileBytes = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (s.toConsole) (s.error ?? ProcessError).WriteLine($"log: {path} cannot be written ({e.Message}); the log goes to the console only");
            }
        }
    }

    public static void CloseFile()
    {
        var s = state.Peek();
        if (s is null) return;
        lock (s.gate) CloseLocked(s);
    }

    private static void CloseLocked(Sink s)
    {
        try { s.file?.Dispose(); }
        catch (IOException) { }
        s.file = null;
        s.filePath = null;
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

    /// <summary>Starts keeping every line of this engine in memory (tests read them back).</summary>
    public static List<string> Capture()
    {
        var s = state.Value;
        lock (s.gate)
        {
            s.captured = new List<string>();
            return s.captured;
        }
    }

    public static void StopCapture()
    {
        var s = state.Peek();
        if (s is null) return;
        lock (s.gate) s.captured = null;
    }

    public static IReadOnlyList<string> Captured
    {
        get
        {
            var s = state.Peek();
            if (s is null) return Array.Empty<string>();
            lock (s.gate) return s.captured is null ? Array.Empty<string>() : s.captured.ToArray();
        }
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
        var engine = Engine.Running;
        if (engine is null)
        {
            // No engine, so no file: the console as a game's log shows it by default.
            if (console && level != LogLevel.Info) ProcessError.WriteLine(message);
            return;
        }
        Write(state.For(engine), level, message, console);
    }

    private static void Write(Sink s, LogLevel level, string message, bool console)
    {
        lock (s.gate)
        {
#pragma warning disable RS0030 // the log stamps its lines with wall time, as every log on the machine does
            long ticks = DateTime.UtcNow.Ticks;
#pragma warning restore RS0030
            s.recentTicks[s.recentNext] = ticks;
            s.recentLevels[s.recentNext] = level;
            s.recentMessages[s.recentNext] = message;
            s.recentNext = (s.recentNext + 1) % RecentCount;

            if (s.toConsole && console)
            {
                if (level != LogLevel.Info) (s.error ?? ProcessError).WriteLine(message);
                else if (s.verbose) (s.output ?? ProcessOutput).WriteLine(message);
            }
            if (s.file is not null) WriteToFile(s, ticks, level, message);
            s.captured?.Add(message);
        }
    }

    /// <summary>
    /// A line about a crash: to this thread's engine's log, or, on a thread that runs none, to the log of
    /// every engine in the process (the crash ends them all). Never on the console.
    /// </summary>
    internal static void WriteCrash(string message)
    {
        if (Engine.Running is not null)
        {
            Write(state.Value, LogLevel.Error, message, console: false);
            return;
        }
        foreach (var s in Live()) Write(s, LogLevel.Error, message, console: false);
    }

    private static void WriteToFile(Sink s, long ticks, LogLevel level, string message)
    {
        int n = FormatPrefix(s.prefix, ticks, level);
        long bytes = n + utf8.GetByteCount(message) + 1;
        try
        {
            if (s.fileBytes > 0 && s.fileBytes + bytes > s.fileCap)
            {
                string path = s.filePath!;
                s.file!.Dispose();
                s.file = null;
                s.file = Begin(path);
                s.fileBytes = 0;
            }
            s.file!.Write(s.prefix, 0, n);
            s.file.Write(message);
            s.file.Write('\n');
            s.file.Flush();
            s.fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a vanished folder: the console still has the lines.
            try { s.file?.Dispose(); }
            catch (IOException) { }
            s.file = null;
            if (s.toConsole) (s.error ?? ProcessError).WriteLine($"log: {s.filePath} cannot be written any more ({e.Message})");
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

    /// <summary>
    /// The last lines, oldest first, as the log file shows them: this thread's engine's, or on a thread that
    /// runs none, every engine's lines in the order they were written.
    /// </summary>
    public static IReadOnlyList<string> RecentLines()
    {
        var sinks = Engine.Running is not null ? new List<Sink> { state.Value } : Live();
        var kept = new List<(long ticks, string line)>(RecentCount * sinks.Count);
        var b = new char[32];
        foreach (var s in sinks)
        {
            lock (s.gate)
            {
                for (int k = 0; k < RecentCount; k++)
                {
                    int at = (s.recentNext + k) % RecentCount;
                    if (s.recentMessages[at] is not string m) continue;
                    int n = FormatPrefix(b, s.recentTicks[at], s.recentLevels[at]);
                    kept.Add((s.recentTicks[at], new string(b, 0, n) + m));
                }
            }
        }
        // A stable sort: one engine's lines keep their order whatever their stamps.
        if (sinks.Count > 1) kept = kept.OrderBy(static l => l.ticks).ToList();
        return kept.ConvertAll(static l => l.line);
    }
}

/// <summary>Short alias used by game code for its debugging lines.</summary>
public static class Debug
{
    public static void Log(object? message) => EngineLog.Log(message);
    public static void LogError(object? message) => EngineLog.Error(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => EngineLog.Warning(message?.ToString() ?? "Null");
}
