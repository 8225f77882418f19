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
    }

    public static int Run(CommandLine cmd)
    {
        string dataDir = cmd.DataDir ?? DataFolder.Default();
        var options = new HostOptions
        {
            Build = SceneCatalog.Build,
            DataDir = dataDir,
            Seed = cmd.Seed,
        };
        if (cmd.Headless) return RunHeadless(cmd, options);
        return WindowStartup.Run(cmd, options);
    }

    /// <summary>Which scene to open first, after writing what --level and --truck ask for.</summary>
    public static int FirstScene(CommandLine cmd)
    {
        if (cmd.Level is int l) PlayerPrefs.SetInt("LevelNum", l);
        if (cmd.Truck is int t) PlayerPrefs.SetInt("CurrnetTruck", t);
        if (cmd.Scene is int s) return s;
        return cmd.Level is not null || cmd.Truck is not null ? SceneCatalog.Level : SceneCatalog.Splash;
    }

    private static int RunHeadless(CommandLine cmd, HostOptions options)
    {
        using var host = new HeadlessHost(options);
        WireGame();
        host.Start(FirstScene(cmd));
        int frames = cmd.Frames ?? int.MaxValue;
        host.Run(frames);
        return 0;
    }

    /// <summary>Connects the platform's questions to the game's answers.</summary>
    public static void WireGame() => GameWiring.Install();
}
