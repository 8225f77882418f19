/*
 * Turns the command line into window options, creates the host, wires the game and then takes one
 * of four routes: the benchmark, a watched replay, the bench scene or a normal first scene. The
 * benchmark returns its own result at once; the others share one run of the host. After that run
 * the statistics are printed, and a failed screenshot or the autoplay result sets the exit code.
 */
using Twisto.Platform;
using Twisto.Platform.Window;
using Twisto.Scenes;

namespace Twisto;

/// <summary>Opens the game in a window.</summary>
public static class WindowStartup
{
    /// <summary>Runs the window until it closes; what the run prints goes to the writers given.</summary>
    public static int Run(CommandLine cmd, HostOptions options, TextWriter output, TextWriter error)
    {
        // Without a display raylib aborts the process; say what is missing instead.
        if (!WindowHost.DisplayAvailable())
        {
            error.WriteLine(WindowHost.NoDisplayMessage);
            return 2;
        }
        var window = new WindowOptions
        {
            ScreenshotPath = cmd.Screenshot,
            ScreenshotFrame = cmd.Frames,
            UsePreferences = true,
            // Measured runs go as fast as the machine allows.
            FrameCap = !cmd.Stats && !cmd.BenchScene && !cmd.Bench,
            VSync = !cmd.Bench,
            FixedFrameTime = cmd.Bench ? 1f / 60f : null,
            Quality = cmd.Quality is null ? null : Enum.Parse<RenderQuality>(cmd.Quality, ignoreCase: true),
            Icon = GameIcons.Window,
        };
        // The host is made before the game is wired, and both come before a scene starts. Its
        // using disposes it on each early return below as well.
        using var host = new WindowHost(options, window);
        EngineLog.Log($"twisto {GameVersion.Text}");
        GameStartup.WireGame();
        Scenes.Level.LevelAutoplay.Requested = cmd.Autoplay;
        if (cmd.Bench) return Benchmark.Run(host, output);
        if (cmd.Replay is not null)
        {
            // Watch returns null when the replay is ready, so the pattern matches only a failure's
            // exit code. It must prepare the session before the level starts.
            if (ReplayRun.Watch(cmd.Replay, output, error) is int failed) return failed;
            host.Start(SceneCatalog.Level);
        }
        else if (cmd.BenchScene) Engine.Current.LoadSceneNow("Bench", BenchScene.Build);
        else host.Start(GameStartup.FirstScene(cmd));
        host.Run(cmd.Frames ?? GameStartup.DefaultFrames(cmd));
        if (cmd.Stats)
        {
            output.WriteLine(host.Stats.Summary());
            output.WriteLine($"steady frames: {host.SteadyFrames}, managed bytes allocated: {host.SteadyAllocatedBytes}, draw calls: {host.DrawCalls}");
        }
        // Checked before autoplay, so a lost screenshot gives 1 whatever the autoplay result would
        // be.
        if (window.ScreenshotPath is not null && !host.ScreenshotSaved)
        {
            error.WriteLine($"twisto: could not save the screenshot to {window.ScreenshotPath}");
            return 1;
        }
        return cmd.Autoplay ? GameStartup.AutoplayResult(cmd, output) : 0;
    }
}
