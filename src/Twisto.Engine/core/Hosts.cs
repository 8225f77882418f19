namespace Twisto.Platform;

/// <summary>What a host is started with.</summary>
public sealed class HostOptions
{
    public IReadOnlyList<SceneDefinition> Build { get; init; } = Array.Empty<SceneDefinition>();
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    public IInputSource? Input { get; init; }
    /// <summary>Write the engine log to a file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>Show the engine's warnings and errors on the console (tests keep quiet).</summary>
    public bool LogToConsole { get; init; } = true;
    /// <summary>Show every line of the engine log on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>Where the log's console lines go; null is the process's console (a run inside a test gives its own).</summary>
    public TextWriter? ConsoleOut { get; init; }
    public TextWriter? ConsoleError { get; init; }
    /// <summary>Key ranges and write-at-once keys the game gives the progress store.</summary>
    public StoreRules? StoreRules { get; init; }
    /// <summary>Write the mixed sound to this 16-bit stereo WAV file.</summary>
    public string? RecordAudio { get; init; }
}

/// <summary>
/// What every host shares: it makes the engine and its store, log and preferences, makes the engine current
/// on the thread that drives it, runs its frames and disposes it. The headless and the window host derive
/// from it side by side.
/// </summary>
public abstract class HostCore : IDisposable
{
    public HostOptions Options { get; }
    /// <summary>The engine this host owns.</summary>
    public Engine Engine { get; }
    public ProgressStore Store { get; }
    public long Frames { get; protected set; }
    private bool ended;

    protected HostCore(HostOptions options, IInputSource defaultInput)
    {
        Options = options;
        Engine = new Engine(options.Build, options.Seed);
        Engine.MakeCurrent();
        EngineLog.ToConsole = options.LogToConsole;
        EngineLog.Verbose = options.Verbose;
        EngineLog.Out = options.ConsoleOut;
        EngineLog.Err = options.ConsoleError;
        GameSettings.TakeIntoEngine(Engine);
        Input.Source = options.Input ?? defaultInput;
        if (options.DataDir is not null)
        {
            DataFolder.Path = options.DataDir;
            Directory.CreateDirectory(options.DataDir);
            if (options.LogToFile) EngineLog.OpenFile(System.IO.Path.Combine(options.DataDir, "twisto.log"));
            Store = new ProgressStore(options.DataDir, options.StoreRules);
        }
        else
        {
            Store = new ProgressStore(options.StoreRules);
        }
        PlayerPrefs.Store = Store;
        Engine.EndOfFrame += Store.EndOfFrame;
        Prefs.Open(options.DataDir);
        Engine.EndOfFrame += Prefs.Flush;
        Physics.Install();
        PlatformServices.Install();
        if (options.RecordAudio is not null) AudioOutput.StartRecording(options.RecordAudio);
    }

    /// <summary>Loads a scene of the build now.</summary>
    public void Start(int buildIndex)
    {
        Engine.MakeCurrent();
        Engine.LoadSceneNow(buildIndex);
    }

    /// <summary>Runs one frame.</summary>
    public abstract void Step();

    public void Run(int frames)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Step();
    }

    /// <summary>Runs frames until the given seconds of unscaled time have passed.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public virtual void Dispose()
    {
        if (ended) return;
        ended = true;
        Engine.MakeCurrent();
        try
        {
            Engine.NotifyQuit();
            AudioOutput.StopRecording();
            Store.Flush();
            Prefs.Flush();
            EngineLog.CloseFile();
        }
        finally
        {
            Engine.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Runs the engine with no window: fixed frame time, as fast as the machine goes.</summary>
public class HeadlessHost : HostCore
{
    public HeadlessHost(HostOptions options) : base(options, new NoInput()) { }

    public override void Step()
    {
        Engine.MakeCurrent();
        Engine.Frame(Options.FrameTime);
        AudioOutput.Advance(Options.FrameTime);
        Frames++;
    }
}

/// <summary>Platform pieces that register themselves with the engine when a host starts.</summary>
public static class PlatformServices
{
    private static readonly List<Action> installers = new();

    /// <summary>Adds a step run at every host start (the physics system registers itself here).</summary>
    public static void Register(Action install)
    {
        lock (installers) if (!installers.Contains(install)) installers.Add(install);
    }

    internal static void Install()
    {
        Action[] all;
        lock (installers) all = installers.ToArray();
        foreach (var a in all) a();
    }
}
