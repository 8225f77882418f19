using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;

namespace Twisto.Tests.Scenes;

internal static class LevelStart
{
    /// <summary>
    /// A game with a data folder that starts a level as a player who reached it: a balance of coins, the
    /// level unlocked, the truck chosen, the autopilot driving or not; the engine clock may start at a set time.
    /// </summary>
    public static TestHost Start(int level, int truck, bool autoplay, string? dataDir = null, DateTime? startedAt = null)
    {
        var host = TestHost.Create(SceneCatalog.Build, dataDir: dataDir, persist: true, storeRules: GameWiring.StoreRules());
        if (startedAt is DateTime at) host.Engine.Clock.StartedAt = at;
        GameStartup.WireGame();
        PlayerPrefs.SetInt("TotalScore", 1000);
        PlayerPrefs.SetInt("LevelUnloedd", level);
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        LevelAutoplay.Requested = autoplay;
        host.Start(SceneCatalog.Level);
        return host;
    }

    /// <summary>A fresh game (nothing kept on disk) in a level with the autopilot driving, as the benchmark plays it.</summary>
    public static TestHost Driven(int level, int truck = 0)
    {
        var host = TestHost.Create(SceneCatalog.Build);
        GameStartup.WireGame();
        LevelAutoplay.Requested = true;
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        host.Start(SceneCatalog.Level);
        return host;
    }
}
