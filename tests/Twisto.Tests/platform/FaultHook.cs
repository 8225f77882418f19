using Twisto.Platform;

/// <summary>
/// Loaded into a game process by DOTNET_STARTUP_HOOKS: makes the unchanged game fail in the way
/// TWISTO_TEST_FAULT names, so the tests see what a player would after an error nothing caught.
/// The runtime looks the type up by this exact name, outside any namespace.
/// </summary>
#pragma warning disable CA1050
internal static class StartupHook
#pragma warning restore CA1050
{
    public const string Variable = "TWISTO_TEST_FAULT";
    public const int AtFrame = 30;

    public static void Initialize()
    {
        switch (Environment.GetEnvironmentVariable(Variable))
        {
            case "start":
                PlatformServices.Register(() => throw new InvalidOperationException("test fault: the host's start"));
                break;
            case "frame":
                PlatformServices.Register(() => AtFrameEnd(() => throw new InvalidOperationException("test fault: a frame")));
                break;
            case "thread":
                PlatformServices.Register(() => AtFrameEnd(() =>
                    new Thread(() => throw new InvalidOperationException("test fault: a worker thread")) { IsBackground = true, Name = "fault" }.Start()));
                break;
        }
    }

    private static void AtFrameEnd(Action fault)
    {
        int frames = 0;
        Engine.Current.EndOfFrame += () =>
        {
            if (++frames == AtFrame) fault();
        };
    }
}
