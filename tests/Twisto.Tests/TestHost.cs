using Twisto.Platform;

namespace Twisto.Tests;

/// <summary>A headless host on a fresh engine for one test, with captured log lines and a throwaway data folder.</summary>
public sealed class TestHost : HeadlessHost
{
    public List<string> Log { get; }
    public string DataDir { get; }
    public ScriptedInput Keys { get; }

    private TestHost(HostOptions o, ScriptedInput keys, string dir) : base(o)
    {
        Keys = keys;
        DataDir = dir;
        Log = EngineLog.Capture();
    }

    public static TestHost Create(IReadOnlyList<SceneDefinition>? build = null, string? dataDir = null, int seed = 1, bool persist = false, StoreRules? storeRules = null)
    {
        var keys = new ScriptedInput();
        string dir = dataDir ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twisto-test-" + Guid.NewGuid().ToString("N"));
        var o = new HostOptions
        {
            Build = build ?? Array.Empty<SceneDefinition>(),
            DataDir = persist || dataDir is not null ? dir : null,
            Seed = seed,
            Input = keys,
            LogToFile = false,
            LogToConsole = false,
            StoreRules = storeRules,
        };
        return new TestHost(o, keys, dir);
    }

    /// <summary>Replaces the scene with a fixture built by the given code.</summary>
    public void Scene(Action build, string name = "Fixture") => Engine.Current.LoadSceneNow(name, build);
}
