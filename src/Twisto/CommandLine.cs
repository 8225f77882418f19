/*
 * Turns the program's arguments into one checked CommandLine, or stops the start with an exit
 * code. Prepare is the entry: it calls Parse, answers --version and --help, then loads and
 * validates the settings. Parse reads the options in one pass, then checks their combinations and
 * file paths once all are known. Problems travel as UsageException, which Prepare turns into a
 * message and exit code 2. A caller may run the game only when Prepare returns null, as
 * GameStartup.Play does.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Twisto.Platform;

namespace Twisto;

/// <summary>A bad command line: says what is wrong; the program prints it with the usage and exits 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>The parsed command line.</summary>
public sealed partial class CommandLine
{
    /// <summary>
    /// Built on each read, so the level and truck ranges follow the catalogs. The text is kept by
    /// hand beside the switch in Parse: a new option needs an entry in both.
    /// </summary>
    public static string Usage => $"""
        usage: twisto [options]
          --data-dir DIR     keep progress, logs and events in DIR (default: the per-user data folder)
          --settings FILE    read settings from FILE instead of settings.json beside the program
                             (FILE must exist)
          --headless         run without a window, at a fixed frame time, as fast as possible
          --frames N         quit after N frames
          --scene N|drive|bench  start at build index N (0 splash, 1 menu, 2 garage, 3 level),
                             the test track, or the drawing benchmark
          --level L          play level L (0-{Scenes.Level.LevelCatalog.Count - 1}): writes "LevelNum" and starts in the level scene
          --truck T          with truck T (0-{Scenes.Prefabs.TruckCatalog.Count - 1}): writes "CurrnetTruck"
          --seed N           seed of the game's random source (default 1)
          --screenshot FILE  save the window as a PNG after the last frame (with --frames, in a window:
                             not with --headless); FILE ends in .png, in a folder that exists
          --stats            print frame-time statistics at exit
          --autoplay         let the autopilot drive the level (with --level and --truck)
          --record-audio FILE write the mixed sound to FILE as a 16-bit stereo WAV (window or headless)
          --replay FILE      play a recorded attempt (headless: print its outcome and whether it matched)
          --verbose          show every engine log line on the console, not only warnings and errors
          --version          print the version and exit
          --quality Q        drawing quality: low, medium or high (default: the settings' preset)
          --bench            time the floor, menu, garage and every level in turn and print a table
          --help             show this help
        Each option is given at most once.
        """;

    public string? DataDir { get; private set; }
    public string? SettingsPath { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when not given; a headless run then takes its length from GameStartup.DefaultFrames.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Holds only a numeric build index; the words drive and bench set the two flags below and
    /// leave this null.
    /// </summary>
    public int? Scene { get; private set; }
    public bool DriveScene { get; private set; }
    public bool BenchScene { get; private set; }
    /// <summary>
    /// Null means not given, which differs from level 0: FirstScene writes the stored level only
    /// when a number is present. Truck works the same way.
    /// </summary>
    public int? Level { get; private set; }
    public int? Truck { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? Screenshot { get; private set; }
    public bool Stats { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Verbose { get; private set; }
    public string? RecordAudio { get; private set; }
    public string? Quality { get; private set; }
    public bool Bench { get; private set; }
    public string? Replay { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>
    /// Reads the command line and the settings before anything is written: returns the exit code when
    /// the program stops here (0 after --help, 2 on a bad argument or settings field), null to go on.
    /// </summary>
    public static int? Prepare(IReadOnlyList<string> args, TextWriter output, TextWriter error, out CommandLine cmd)
    {
        // The out parameter needs a value on the error path too, so a failed parse leaves the
        // caller an object with the defaults.
        cmd = new CommandLine();
        try
        {
            cmd = Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine($"twisto: {e.Message}");
            error.WriteLine(Usage);
            return 2;
        }
        // Version and help are answered before the settings are loaded, so a bad settings field
        // does not block them. When both are given, the version wins.
        if (cmd.Version)
        {
            output.WriteLine($"twisto {GameVersion.Text}");
            return 0;
        }
        if (cmd.Help)
        {
            output.WriteLine(Usage);
            return 0;
        }
        try
        {
            // Loading comes first, since the validation reads its sections from what was loaded. A
            // failure here prints only its message, without the usage, because the arguments
            // themselves were well formed.
            GameSettings.Load(cmd.SettingsPath);
            GameStartup.ValidateSettings();
        }
        catch (SettingsException e)
        {
            error.WriteLine($"twisto: {e.Message}");
            return 2;
        }
        return null;
    }

    /// <summary>
    /// Returns a fully checked object or throws UsageException; paths that name files come back as
    /// full paths.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // Holds the options met so far, with -h stored as --help so that giving both counts as a
        // repeat. Option values do not land here, because Value moves the index past them.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A second value would silently win over the first; say so instead.
            if (!given.Add(a == "-h" ? "--help" : a) && a.StartsWith('-'))
                throw new UsageException($"{a} is given more than once");
            // Takes the next argument and advances the loop index, so call it once per option.
            // Anything starting with two dashes counts as the next option: --data-dir --headless
            // reports a missing value. A single dash passes, which lets --seed -5 work.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            // Both bounds are inclusive. A number too large for an int fails the parse and gets
            // the same message as one out of range, so 3000000000 is refused even where the
            // maximum is int.MaxValue.
            int Int(int min, int max)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new UsageException($"{a}: '{v}' is not a whole number from {min} to {max}");
                return n;
            }
            switch (a)
            {
                case "--data-dir":
                    c.DataDir = Value();
                    if (c.DataDir.Length == 0) throw new UsageException("--data-dir: the folder name is empty");
                    break;
                case "--settings": c.SettingsPath = Value(); break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = Int(1, int.MaxValue); break;
                // One option fills one of three properties. Since a repeat is refused above, at
                // most one of Scene, DriveScene and BenchScene is ever set.
                case "--scene":
                    {
                        string v = Value();
                        // The words are matched exactly, so Drive with a capital falls through to
                        // the number test and is refused.
                        if (v == "drive") c.DriveScene = true;
                        else if (v == "bench") c.BenchScene = true;
                        else if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 && n <= 3) c.Scene = n;
                        else throw new UsageException($"--scene: '{v}' is not a build index from 0 to 3, 'drive' or 'bench'");
                        break;
                    }
                case "--level": c.Level = Int(0, Scenes.Level.LevelCatalog.Count - 1); break;
                case "--truck": c.Truck = Int(0, Scenes.Prefabs.TruckCatalog.Count - 1); break;
                case "--seed": c.Seed = Int(int.MinValue, int.MaxValue); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--stats": c.Stats = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--record-audio": c.RecordAudio = Value(); break;
                // The value is bound to q first so that the error can quote it. Matching is
                // case-sensitive: high passes, High does not.
                case "--quality": c.Quality = Value() is var q && q is "low" or "medium" or "high" ? q : throw new UsageException($"--quality: '{q}' is not low, medium or high"); break;
                case "--bench": c.Bench = true; break;
                case "--replay": c.Replay = Value(); break;
                case "--help": case "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        // Combinations are checked after the loop so that the order of options does not matter:
        // --autoplay may come before the --level and --truck it needs.
        if (c.Autoplay && (c.Level is null || c.Truck is null)) throw new UsageException("--autoplay needs --level and --truck");
        // From here the property holds a full path, so a later change of the working directory
        // cannot redirect it. The other file options are treated likewise.
        if (c.SettingsPath is not null) c.SettingsPath = CheckSettingsFile(c.SettingsPath);
        if (c.Screenshot is not null)
        {
            c.Screenshot = CheckOutputFile("--screenshot", c.Screenshot, ".png");
            if (c.Frames is null) throw new UsageException("--screenshot needs --frames");
            // Headless there is no window and nothing drawn to save.
            if (c.Headless) throw new UsageException("--screenshot needs a window: it cannot be combined with --headless");
        }
        if (c.Replay is not null) c.Replay = CheckInputFile("--replay", c.Replay);
        // A replay brings its own level, truck and start.
        if (c.Replay is not null && (c.Level is not null || c.Truck is not null || c.Autoplay || c.Scene is not null || c.DriveScene || c.BenchScene))
            throw new UsageException("--replay cannot be combined with --level, --truck, --scene or --autoplay");
        // Unlike the screenshot, this is allowed with --headless and without --frames.
        if (c.RecordAudio is not null) c.RecordAudio = CheckOutputFile("--record-audio", c.RecordAudio, ".wav");
        // FirstScene returns for the test track before it writes the level or truck, so those
        // options would be ignored without a word.
        if (c.DriveScene && (c.Level is not null || c.Truck is not null)) throw new UsageException("--scene drive cannot be combined with --level or --truck");
        if (c.BenchScene && (c.Level is not null || c.Truck is not null)) throw new UsageException("--scene bench cannot be combined with --level or --truck");
        return c;
    }

    /// <summary>A settings file that can be read: it exists, is a file and is not empty. Returns its full path.</summary>
    private static string CheckSettingsFile(string path)
    {
        if (path.Length == 0) throw new UsageException("--settings: the file name is empty");
        string full = Path.GetFullPath(path);
        // Tested before the file check, because File.Exists is false for a folder and the message
        // would wrongly say that nothing is there.
        if (Directory.Exists(full)) throw new UsageException($"--settings: '{path}' is a folder, not a settings file");
        if (!File.Exists(full)) throw new UsageException($"--settings: there is no file '{path}'");
        // Pipes and devices report no size; reading one could wait or run for ever.
        if (new FileInfo(full).Length == 0) throw new UsageException($"--settings: '{path}' is empty or not a regular file");
        return full;
    }

    /// <summary>A file read at the start: it exists and is a regular, non-empty file. Returns its full path.</summary>
    private static string CheckInputFile(string flag, string path)
    {
        if (path.Length == 0) throw new UsageException($"{flag}: the file name is empty");
        string full = Path.GetFullPath(path);
        // One look supplies both the kind and the size used below. The kind is judged before the
        // size, so a folder or device is named as such instead of being called empty.
        var kind = FileKinds.Look(full);
        if (kind.Kind == FileKind.Missing) throw new UsageException($"{flag}: there is no file '{path}'");
        if (kind.Kind != FileKind.Regular) throw new UsageException($"{flag}: '{path}' is {FileKinds.Describe(kind.Kind)}, not a file");
        if (kind.Size == 0) throw new UsageException($"{flag}: '{path}' is empty");
        return full;
    }

    /// <summary>A file written at the end: a name with its extension in a folder that exists and takes files. Returns its full path.</summary>
    private static string CheckOutputFile(string flag, string path, string extension)
    {
        if (path.Length == 0) throw new UsageException($"{flag}: the file name is empty");
        // Letter case is ignored, so shot.PNG is accepted for .png.
        if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) throw new UsageException($"{flag}: '{path}' does not end in {extension}");
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new UsageException($"{flag}: '{path}' is a folder");
        // GetDirectoryName returns null for a root path; the path itself then stands in for its
        // folder.
        string folder = Path.GetDirectoryName(full) ?? full;
        if (!Directory.Exists(folder)) throw new UsageException($"{flag}: cannot write '{path}': there is no folder '{folder}'");
        // Overwriting needs write permission on the file itself, while creating one needs it on
        // the folder, so the question goes to whichever applies.
        if (!Writable.Can(File.Exists(full) ? full : folder)) throw new UsageException($"{flag}: cannot write '{path}': no permission");
        return full;
    }

    /// <summary>Asks the system whether this process may write there, without writing anything.</summary>
    private static partial class Writable
    {
        /// <summary>
        /// The mode bit that asks access about write permission.
        /// </summary>
        private const int W_OK = 2;

        public static bool Can(string path)
        {
            // Elsewhere the save at the end still reports a failure (exit 1).
            if (OperatingSystem.IsWindows()) return true;
            // access returns 0 when writing is allowed and -1 otherwise, so any error, not only a
            // denied permission, counts as no. It judges by the real user id, not the effective
            // one.
            return access(path, W_OK) == 0;
        }

        /// <summary>
        /// The library is looked up at the first call, and Can returns earlier on Windows, so libc
        /// is not needed there.
        /// </summary>
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int access(string path, int mode);
    }
}
