using System.Globalization;

namespace Twisto;

/// <summary>A bad command line: says what is wrong; the program prints it with the usage and exits 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>The parsed command line.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        usage: twisto [options]
          --data-dir DIR     keep progress, logs and events in DIR (default: the per-user data folder)
          --settings FILE    read settings from FILE instead of settings.json beside the program
          --headless         run without a window, at a fixed frame time, as fast as possible
          --frames N         quit after N frames
          --scene N|drive|bench  start at build index N (0 splash, 1 menu, 2 garage, 3 level),
                             the test track, or the drawing benchmark
          --level L          play level L (0-19): writes "LevelNum" and starts in the level scene
          --truck T          with truck T (0-4): writes "CurrnetTruck"
          --seed N           seed of the game's random source (default 1)
          --screenshot FILE  save the window as a PNG after the last frame (with --frames)
          --stats            print frame-time statistics at exit
          --autoplay         let the autopilot drive the level (with --level and --truck)
          --verbose          show every engine log line on the console, not only warnings and errors
          --quality Q        drawing quality: low, medium (default) or high
          --bench            time the floor, menu, garage and every level in turn and print a table
          --help             show this help
        """;

    public string? DataDir { get; private set; }
    public string? SettingsPath { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? Scene { get; private set; }
    public bool DriveScene { get; private set; }
    public bool BenchScene { get; private set; }
    public int? Level { get; private set; }
    public int? Truck { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? Screenshot { get; private set; }
    public bool Stats { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Verbose { get; private set; }
    public string Quality { get; private set; } = "medium";
    public bool Bench { get; private set; }
    public bool Help { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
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
                case "--scene":
                    {
                        string v = Value();
                        if (v == "drive") c.DriveScene = true;
                        else if (v == "bench") c.BenchScene = true;
                        else if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 && n <= 3) c.Scene = n;
                        else throw new UsageException($"--scene: '{v}' is not a build index from 0 to 3, 'drive' or 'bench'");
                        break;
                    }
                case "--level": c.Level = Int(0, 19); break;
                case "--truck": c.Truck = Int(0, 4); break;
                case "--seed": c.Seed = Int(int.MinValue, int.MaxValue); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--stats": c.Stats = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--quality": c.Quality = Value() is var q && q is "low" or "medium" or "high" ? q : throw new UsageException($"--quality: '{q}' is not low, medium or high"); break;
                case "--bench": c.Bench = true; break;
                case "--help": case "-h": c.Help = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (c.Autoplay && (c.Level is null || c.Truck is null)) throw new UsageException("--autoplay needs --level and --truck");
        if (c.Screenshot is not null && c.Frames is null) throw new UsageException("--screenshot needs --frames");
        if (c.DriveScene && (c.Level is not null || c.Truck is not null)) throw new UsageException("--scene drive cannot be combined with --level or --truck");
        if (c.BenchScene && (c.Level is not null || c.Truck is not null)) throw new UsageException("--scene bench cannot be combined with --level or --truck");
        return c;
    }
}
