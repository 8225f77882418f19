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
/// internet reachability (the "device.reachability" setting, reachable unless it says "none").
/// </summary>
public static class Device
{
    private static int? memoryOverride;
    private static NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>System memory in megabytes.</summary>
    public static int systemMemorySize
    {
        get
        {
            if (memoryOverride is int mb) return mb;
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes <= 0 ? 4096 : (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    public static NetworkReachability internetReachability
    {
        get => reachability;
        set => reachability = value;
    }

    /// <summary>Sets or clears the memory figure reported instead of the machine's.</summary>
    public static void OverrideMemory(int? megabytes) => memoryOverride = megabytes;

    /// <summary>Reads the "device" settings section; a bad field throws <see cref="SettingsException"/>.</summary>
    public static void ApplySettings()
    {
        memoryOverride = GameSettings.Has("device.memoryMB") ? GameSettings.GetInt("device.memoryMB", 0, 1, 16 * 1024 * 1024) : null;
        string r = GameSettings.GetString("device.reachability", "local");
        reachability = r switch
        {
            "local" => NetworkReachability.ReachableViaLocalAreaNetwork,
            "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
            "none" => NetworkReachability.NotReachable,
            _ => throw new SettingsException("device.reachability", "must be \"local\", \"carrier\" or \"none\""),
        };
    }

    /// <summary>Back to the machine's own figures (tests).</summary>
    public static void Reset()
    {
        memoryOverride = null;
        reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        QualitySettings.Reset();
    }
}

/// <summary>The graphics quality preset: 0 low, 1 medium, 2 high. The renderer reads it.</summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };
    private static int level = 2;

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index)
    {
        level = Math.Clamp(index, 0, names.Length - 1);
    }

    internal static void Reset() => level = 2;
}
