using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto;

/// <summary>Starts the game on the chosen host.</summary>
public static class GameStartup
{
    /// <summary>Reads every settings section once, so a bad field stops the start with its name.</summary>
    public static void ValidateSettings()
    {
        Menus.StoreSettings.Validate();
        Twisto.Ads.AdsSettings.Load();
        GameSettings.RejectUnknownKeys();
    }

    /// <summary>
    /// The program as its command line starts it: reads the arguments and the settings, then runs, printing
    /// to the writers given (the program's console, or a test's), the engine log's console lines too.
    /// Returns the exit code.
    /// </summary>
    public static int Play(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<CommandLine>? parsed = null)
    {
        if (CommandLine.Prepare(args, output, error, out var cmd) is int stop) return stop;
        parsed?.Invoke(cmd);
        return Run(cmd, output, error);
    }

    /// <summary>
    /// Runs the game as the command line asks, printing what it prints (the autoplay's result line, the
    /// figures of --stats, errors, the log's console lines) to the writers given: the console, or a test's.
    /// Returns the exit code.
    /// </summary>
    public static int Run(CommandLine cmd, TextWriter output, TextWriter error)
    {
        if (cmd.Replay is not null && cmd.Headless) return ReplayRun.Headless(cmd, output, error);
        string dataDir = cmd.DataDir ?? DataFolder.Default();
        // The folder is made, checked and locked before anything is written to it.
        DataFolderLease folder;
        try
        {
            folder = DataFolderLease.Open(dataDir);
        }
        catch (DataFolderException e)
        {
            error.WriteLine($"twisto: {e.Message}");
            return 2;
        }
        using (folder)
        {
            var options = new HostOptions
            {
                Build = BuildFor(cmd),
                DataDir = dataDir,
                Seed = cmd.Seed,
                StoreRules = GameWiring.StoreRules(),
                RecordAudio = cmd.RecordAudio,
                Verbose = cmd.Verbose,
                ConsoleOut = output,
                ConsoleError = error,
            };
            if (cmd.Headless) return RunHeadless(cmd, options, output);
            return WindowStartup.Run(cmd, options, output, error);
        }
    }

    /// <summary>The scenes to run: the build order, with the test track after it when asked for.</summary>
    public static IReadOnlyList<SceneDefinition> BuildFor(CommandLine cmd)
    {
        if (!cmd.DriveScene) return SceneCatalog.Build;
        var list = new List<SceneDefinition>(SceneCatalog.Build) { new SceneDefinition(DriveScene.Name, DriveScene.Build) };
        return list;
    }

    /// <summary>Which scene to open first, after writing what --level and --truck ask for.</summary>
    public static int FirstScene(CommandLine cmd)
    {
        // The test track is not in the build order; it sits just after it.
        if (cmd.DriveScene) return SceneCatalog.Build.Count;
        if (cmd.Level is int l) PlayerPrefs.SetInt("LevelNum", l);
        if (cmd.Truck is int t) PlayerPrefs.SetInt("CurrnetTruck", t);
        if (cmd.Scene is int s) return s;
        return cmd.Level is not null || cmd.Truck is not null ? SceneCatalog.Level : SceneCatalog.Splash;
    }

    private static int RunHeadless(CommandLine cmd, HostOptions options, TextWriter output)
    {
        var meter = cmd.Stats && cmd.Autoplay ? new SpeedMeter() : null;
        using var host = new HeadlessHost(options);
        EngineLog.Log($"twisto {GameVersion.Text}");
        WireGame();
        Scenes.Level.LevelAutoplay.Requested = cmd.Autoplay;
        host.Start(FirstScene(cmd));
        int frames = cmd.Frames ?? DefaultFrames(cmd);
        if (cmd.Stats && cmd.DriveScene) return PhysicsBenchmark.Run(host, frames, output);
        if (meter is null)
        {
            host.Run(frames);
            return cmd.Autoplay ? AutoplayResult(cmd, output) : 0;
        }
        host.Run(1);
        meter.FirstFrameDone(host.Engine.Clock);
        host.Run(frames - 1);
        int code = AutoplayResult(cmd, output);
        output.WriteLine(meter.Line(host.Engine.Clock, host.Frames));
        return code;
    }

    /// <summary>An autoplay that never ends still stops: well past any level's time limit.</summary>
    public static int DefaultFrames(CommandLine cmd) => cmd.Autoplay ? 60 * 60 * 15 : int.MaxValue;

    /// <summary>Prints the autoplay's one result line; 0 when the level was completed.</summary>
    public static int AutoplayResult(CommandLine cmd, TextWriter output)
    {
        var line = Scenes.Level.LevelAutoplay.ResultLine;
        if (line.Length == 0)
            line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autoplay: level {cmd.Level} truck {cmd.Truck}: failed in {Time.time:0.0} s, coins +0");
        output.WriteLine(line);
        return Scenes.Level.LevelAutoplay.Completed == true ? 0 : 1;
    }

    /// <summary>Connects the platform's questions to the game's answers, in the engine of this thread's host.</summary>
    public static void WireGame() => GameWiring.Install();
}
