using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;

namespace Twisto;

/// <summary>Plays a recorded attempt without a window and says whether it came out as recorded.</summary>
public static class ReplayRun
{
    /// <summary>Exit 0 when the replay matched, 1 when it did not or could not be played.</summary>
    public static int Headless(CommandLine cmd, TextWriter output, TextWriter error)
    {
        string path = cmd.Replay!;
        string name = Path.GetFileName(path);
        ReplayPlay play;
        try
        {
            play = ReplayPlay.Load(path, watched: false);
        }
        catch (ReplayVersionException e)
        {
            output.WriteLine($"replay {name}: not played: {e.Message}");
            return 1;
        }
        catch (ReplayDamagedException e)
        {
            error.WriteLine($"twisto: --replay: '{path}' cannot be played: {e.Message}");
            return 1;
        }
        var check = Play(play, cmd.Seed, cmd.Frames, cmd.Verbose, output, error);
        output.WriteLine(check?.Describe(name) ?? $"replay {name}: the level never started");
        return check is { Matched: true } ? 0 : 1;
    }

    /// <summary>Sets a replay up to be watched in the window; an exit code when it cannot be played.</summary>
    public static int? Watch(string path, TextWriter output, TextWriter error)
    {
        string name = Path.GetFileName(path);
        try
        {
            var play = ReplayPlay.Load(path, watched: true);
            var real = PlayerPrefs.Store;
            ReplaySession.Prepare(play);
            ReplaySession.RealStore = real;
            return null;
        }
        catch (ReplayVersionException e)
        {
            output.WriteLine($"replay {name}: not played: {e.Message}");
            return 1;
        }
        catch (ReplayDamagedException e)
        {
            error.WriteLine($"twisto: --replay: '{path}' cannot be played: {e.Message}");
            return 1;
        }
    }

    /// <summary>Runs the replay on a headless host of its own, progress in memory only; null if it never reached its end.</summary>
    public static ReplayCheck? Play(ReplayPlay play, int seed = 1, int? maxFrames = null, bool verbose = false, TextWriter? output = null, TextWriter? error = null)
    {
        var options = new HostOptions { Build = SceneCatalog.Build, Seed = seed, StoreRules = GameWiring.StoreRules(), LogToFile = false, Verbose = verbose, ConsoleOut = output, ConsoleError = error };
        using var host = new HeadlessHost(options);
        GameStartup.WireGame();
        LevelAutoplay.Requested = false;
        ReplaySession.Prepare(play);
        host.Start(SceneCatalog.Level);
        int limit = maxFrames ?? play.Frames.Length + 120;
        for (int i = 0; i < limit && !Engine.Current.QuitRequested; i++)
        {
            var agent = ReplayAgent.Current;
            agent?.BeforeFrame();
            float dt = agent?.NextFrameTime ?? 0f;
            if (dt <= 0f) dt = options.FrameTime;
            Engine.Current.Frame(dt);
            AudioOutput.Advance(dt);
        }
        return ReplaySession.LastCheck;
    }
}
