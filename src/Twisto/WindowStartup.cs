using Twisto.Platform;

namespace Twisto;

/// <summary>Opens the game in a window.</summary>
public static class WindowStartup
{
    public static int Run(CommandLine cmd, HostOptions options)
    {
        // The windowed host is not in yet: run the same loop without a window.
        using var host = new HeadlessHost(options);
        GameStartup.WireGame();
        host.Start(GameStartup.FirstScene(cmd));
        host.Run(cmd.Frames ?? 600);
        return 0;
    }
}
