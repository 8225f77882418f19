using System.Diagnostics;
using System.Globalization;
using Twisto.Platform;

namespace Twisto;

/// <summary>
/// How much faster than real time a run went: the play it simulated (every frame's length) over the wall
/// time it took, from the host's creation to the last frame, and again without its start-up (the host
/// made, the scene built and the first frame run, where the JIT does most of its work).
/// </summary>
public sealed class SpeedMeter
{
    private readonly long begun = Stopwatch.GetTimestamp();
    private long started;
    private double playAtStart;

    /// <summary>Marks the end of the start-up: the first frame has run.</summary>
    public void FirstFrameDone(EngineClock clock)
    {
        started = Stopwatch.GetTimestamp();
        playAtStart = clock.UnscaledSeconds;
    }

    public string Line(EngineClock clock, long frames)
    {
        long end = Stopwatch.GetTimestamp();
        if (started == 0) started = end;
        double play = clock.UnscaledSeconds;
        double wall = Stopwatch.GetElapsedTime(begun, end).TotalSeconds;
        double startup = Stopwatch.GetElapsedTime(begun, started).TotalSeconds;
        double steadyWall = wall - startup;
        double steadyPlay = play - playAtStart;
        return string.Format(CultureInfo.InvariantCulture,
            "speed: {0:0.0} s of play ({1} frames) in {2:0.00} s: {3:0}x real time with start-up ({4:0.00} s), {5:0}x steady",
            play, frames, wall, Factor(play, wall), startup, Factor(steadyPlay, steadyWall));
    }

    private static double Factor(double play, double wall) => wall > 0 ? play / wall : 0;
}
