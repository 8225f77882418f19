namespace Twisto.Platform;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Screen sleep timeouts understood by <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// Facts about the machine: memory size (the real one, or the "device.memoryMB" setting) and
/// internet reachability (the "device.reachability" setting, reachable unless it says "none"). Each
/// engine reads the settings it runs with when it first asks, and may be told otherwise (tests).
/// </summary>
public static class Device
{
    private sealed class Facts
    {
        public int? memoryOverride;
        public NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private static readonly EngineLocal<Facts> state = new(static () => Read(new Facts()));
    private static Facts S => state.Value;

    /// <summary>System memory in megabytes.</summary>
    public static int systemMemorySize
    {
        get
        {
            if (S.memoryOverride is int mb) return mb;
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes <= 0 ? 4096 : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    public static NetworkReachability internetReachability
    {
        get => S.reachability;
        set => S.reachability = value;
    }

    /// <summary>Sets or clears the memory figure reported instead of the machine's.</summary>
    public static void OverrideMemory(int? megabytes) => S.memoryOverride = megabytes;

    /// <summary>
    /// Reads the "device" settings section; a bad field throws <see cref="SettingsException"/>. With an
    /// engine running they apply to it; at start-up, before the host, they are only checked (the engine
    /// reads them when it first asks).
    /// </summary>
    public static void ApplySettings()
    {
        var facts = Read(new Facts());
        if (Engine.Running is null) return;
        var s = S;
        s.memoryOverride = facts.memoryOverride;
        s.reachability = facts.reachability;
    }

    private static Facts Read(Facts f)
    {
        f.memoryOverride = GameSettings.Has("device.memoryMB") ? GameSettings.GetInt("device.memoryMB", 0, 1, 16 * 1024 * 1024) : null;
        string r = GameSettings.GetString("device.reachability", "local");
        f.reachability = r switch
        {
            "local" => NetworkReachability.ReachableViaLocalAreaNetwork,
            "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
            "none" => NetworkReachability.NotReachable,
            _ => throw new SettingsException("device.reachability", "must be \"local\", \"carrier\" or \"none\""),
        };
        return f;
    }
}

/// <summary>The graphics quality preset: 0 low, 1 medium, 2 high. The renderer reads it.</summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };

    private sealed class Level { public int level = 2; }

    private static readonly EngineLocal<Level> state = new(static () => new Level());

    public static int GetQualityLevel() => state.Value.level;

    public static void SetQualityLevel(int index)
    {
        state.Value.level = Math.Clamp(index, 0, names.Length - 1);
    }
}
