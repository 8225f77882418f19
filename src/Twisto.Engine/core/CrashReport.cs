using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Twisto.Platform;

/// <summary>
/// What happens to an exception nothing else caught, on the main thread or any other: a report in the
/// data folder (time, version, the exception, the last log lines), one line on standard error saying
/// where it is, and exit code 1.
/// </summary>
public static partial class CrashReport
{
    public const int ExitCode = 1;

    // A crash ends the process, whichever game it hit: what is reported is the process's, once.
    private static readonly object gate = new();
    private static volatile Func<string>? folder;
    private static volatile string? written;
    private static bool reported;
    private static bool installed;

    /// <summary>Catches what escapes any thread from now on; the report goes to the folder the function names.</summary>
    public static void Install(Func<string> dataFolder)
    {
        lock (gate)
        {
            folder = dataFolder;
            if (installed) return;
            installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        // Another thread's exception ends the process here, before the runtime would abort it.
        var e = args.ExceptionObject as Exception ?? new InvalidOperationException(args.ExceptionObject?.ToString());
        Record(e, Thread.CurrentThread.Name ?? $"thread {Environment.CurrentManagedThreadId}");
        Tell();
        ExitNow(ExitCode);
    }

    // A normal exit from this thread runs the native libraries' exit handlers while the main thread may
    // still be drawing inside them, and now and then the process dies of that instead of exiting with
    // the code. The report and the log are written by now, so the process ends at once.
    private static void ExitNow(int code)
    {
        if (OperatingSystem.IsLinux())
        {
            try { _exit(code); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        Environment.Exit(code);
    }

    [LibraryImport("libc.so.6", EntryPoint = "_exit")]
    private static partial void _exit(int status);

    /// <summary>
    /// Logs the exception and writes the report, once per process; true, so it serves as an exception filter
    /// that runs before the stack unwinds and the log file is closed.
    /// </summary>
    public static bool Record(Exception e, string thread = "main")
    {
        lock (gate)
        {
            if (reported) return true;
            reported = true;
        }
        // The report first, so its last lines are those that led here.
        written = Write(e, thread);
        try
        {
            EngineLog.WriteCrash("unhandled exception: " + e);
        }
        catch (Exception)
        {
            // The report still keeps the exception.
        }
        return true;
    }

    /// <summary>Says where the report is, in one line on standard error; the exit code to return.</summary>
    public static int Tell()
    {
        string line = written is not null
            ? $"twisto: the game stopped on an unexpected error; the report is in {written}"
            : "twisto: the game stopped on an unexpected error, and no report could be written";
        try
        {
#pragma warning disable RS0030 // the crash report's one line goes to the process's own standard error
            Console.Error.WriteLine(line);
            Console.Error.Flush();
#pragma warning restore RS0030
        }
        catch (IOException) { }
        return ExitCode;
    }

    /// <summary>Where the last report went (null: none yet, or none could be written).</summary>
    public static string? LastPath => written;

    /// <summary>The report's text.</summary>
    public static string Text(Exception e, string thread, DateTime utc)
    {
        var b = new StringBuilder();
        b.Append("TWISTO crash report\n");
        b.Append("time: ").Append(utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("version: ").Append(Version).Append('\n');
        b.Append("runtime: ").Append(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription)
            .Append(", ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n');
        b.Append("command line: ").Append(string.Join(' ', Environment.GetCommandLineArgs().Skip(1))).Append('\n');
        b.Append("thread: ").Append(thread).Append('\n');
        b.Append("\nexception:\n").Append(e).Append('\n');
        b.Append("\nlast log lines:\n");
        foreach (var l in EngineLog.RecentLines()) b.Append(l).Append('\n');
        return b.ToString();
    }

    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    // The data folder first; when that is what failed, the temporary folder.
    private static string? Write(Exception e, string thread)
    {
#pragma warning disable RS0030 // a crash is stamped with wall time: it may come from a thread that runs no engine
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        string text;
        try { text = Text(e, thread, now); }
        catch (Exception) { text = "TWISTO crash report\n\nexception:\n" + e + "\n"; }
        string name = "crash-" + now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var places = new List<string>(2);
        try { if (folder?.Invoke() is string f && f.Length > 0) places.Add(f); }
        catch (Exception) { }
        places.Add(Path.GetTempPath());
        foreach (var dir in places)
        {
            for (int n = 0; n < 10; n++)
            {
                string path = Path.Combine(dir, n == 0 ? name + ".txt" : $"{name}-{n}.txt");
                try
                {
                    Directory.CreateDirectory(dir);
                    // CreateNew: never over an earlier report, never through a link.
                    using var s = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    var bytes = Encoding.UTF8.GetBytes(text);
                    s.Write(bytes);
                    s.Flush(flushToDisk: true);
                    return Path.GetFullPath(path);
                }
                catch (IOException) when (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
                {
                    // Taken: try the next name.
                }
                catch (Exception)
                {
                    break;
                }
            }
        }
        return null;
    }
}
