namespace Twisto.Platform;

/// <summary>The engine clock. Scaled time stands still at time scale 0; unscaled time does not.</summary>
public static class Time
{
    internal static double scaledTime;
    internal static double unscaledTimeD;
    internal static double fixedTimeD;
    internal static bool inFixedStep;
    private static float scale = 1f;

    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time => (float)scaledTime;
    public static double timeAsDouble => scaledTime;
    public static float unscaledTime => (float)unscaledTimeD;
    public static double unscaledTimeAsDouble => unscaledTimeD;
    public static float fixedTime => (float)fixedTimeD;
    public static long frameCount { get; internal set; }
    public static float realtimeSinceStartup => (float)unscaledTimeD;

    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            scale = value;
        }
    }

    internal static void Reset()
    {
        scaledTime = unscaledTimeD = fixedTimeD = 0;
        deltaTime = unscaledDeltaTime = 0;
        frameCount = 0;
        scale = 1f;
        fixedDeltaTime = 0.02f;
        inFixedStep = false;
    }
}

/// <summary>The game's seeded random source; the same seed gives the same game.</summary>
public static class Random
{
    private static System.Random rng = new(1);

    public static int Seed { get; private set; } = 1;

    public static void InitState(int seed)
    {
        Seed = seed;
        rng = new System.Random(seed);
    }

    /// <summary>An int in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (float)rng.NextDouble() * (max - min);

    public static float value => (float)rng.NextDouble();
}
