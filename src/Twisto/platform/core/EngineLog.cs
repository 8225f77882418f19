namespace Twisto.Platform;

/// <summary>
/// The engine log: one line per message to standard output and the log file; errors also to standard error.
/// Tests can capture the lines.
/// </summary>
public static class EngineLog
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static List<string>? captured;

    public static bool ToConsole { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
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

    public static void Log(string message) => Write(message, error: false);
    public static void Log(object? message) => Write(message?.ToString() ?? "Null", error: false);
    public static void Warning(string message) => Write(message, error: false);
    public static void Error(string message) => Write(message, error: true);
    public static void Exception(Exception e) => Write(e.ToString(), error: true);

    private static void Write(string message, bool error)
    {
        lock (gate)
        {
            if (ToConsole)
            {
                Console.Out.WriteLine(message);
                if (error) Console.Error.WriteLine(message);
            }
            file?.WriteLine(message);
            captured?.Add(message);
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
