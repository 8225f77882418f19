namespace Twisto.Platform;

/// <summary>One engine's clock: frame, scaled, unscaled and physics time. Scaled time stands still at time scale 0.</summary>
public sealed class EngineClock
{
    internal double scaledTime;
    internal double unscaledTimeD;
    internal double fixedTimeD;
    internal bool inFixedStep;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal long frameCount;
    private float scale = 1f;

    public float fixedDeltaTime { get; set; } = 0.02f;

    public float timeScale
    {
        get => scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            scale = value;
        }
    }

    private DateTime startedAt = WallTime();

    /// <summary>When the engine started, in UTC: the wall time its host started at, unless a test sets another.</summary>
    public DateTime StartedAt
    {
        get => startedAt;
        set => startedAt = value.Kind == DateTimeKind.Utc ? value : throw new ArgumentException("the start is a UTC time", nameof(value));
    }

    /// <summary>
    /// The game's "now" in UTC, for anything that waits hours or carries a date (the app-open advert's four-hour
    /// rule, replay names, the consent date): the start moved on by the unscaled time the frames have run and
    /// any skip, so a test can move it.
    /// </summary>
    public DateTime Now => startedAt + TimeSpan.FromSeconds(unscaledTimeD + offset);

#pragma warning disable RS0030 // the engine clock's one read of the wall time, when its engine starts
    private static DateTime WallTime() => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>Seconds of unscaled time the frames have run, without any skip.</summary>
    public double UnscaledSeconds => unscaledTimeD;

    private double offset;

    /// <summary>Moves the clock's "now" on without running frames (tests of long waits).</summary>
    public void Skip(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        offset += seconds;
    }

    // A replay puts the frame time back where its attempt began; "now" goes on regardless.
    internal void RestoreUnscaled(double seconds)
    {
        offset += unscaledTimeD - seconds;
        unscaledTimeD = seconds;
    }
}

/// <summary>The clock of the engine running the current frame.</summary>
public static class Time
{
    private static EngineClock C => Engine.Current.Clock;

    // The frame loop and replays set these through the engine's clock.
    internal static double scaledTime { get => C.scaledTime; set => C.scaledTime = value; }
    internal static double unscaledTimeD { get => C.unscaledTimeD; set => C.RestoreUnscaled(value); }
    internal static double fixedTimeD { get => C.fixedTimeD; set => C.fixedTimeD = value; }
    internal static bool inFixedStep => C.inFixedStep;

    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => (float)C.scaledTime;
    public static double timeAsDouble => C.scaledTime;
    public static float unscaledTime => (float)C.unscaledTimeD;
    public static double unscaledTimeAsDouble => C.unscaledTimeD;
    public static float fixedTime => (float)C.fixedTimeD;
    public static long frameCount { get => C.frameCount; internal set => C.frameCount = value; }
    public static float realtimeSinceStartup => (float)C.unscaledTimeD;

    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
}

/// <summary>The seeded random source of the engine running the current frame; the same seed gives the same game.</summary>
public static class Random
{
    public static int Seed => Engine.Current.Seed;

    public static void InitState(int seed) => Engine.Current.Reseed(seed);

    /// <summary>An int in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : Engine.Current.Rng.Next(min, max);

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (float)Engine.Current.Rng.NextDouble() * (max - min);

    public static float value => (float)Engine.Current.Rng.NextDouble();
}
