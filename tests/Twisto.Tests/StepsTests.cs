using Xunit.Sdk;

namespace Twisto.Tests;

/// <summary>The named steps: a failure names its step and keeps what went wrong; waits count host frames.</summary>
public class StepsTests
{
    // What fails in step 3 of four, the start of the failure's text, what the text must keep, and how
    // many frames the host has run when it stops (the until-step gives up after its 30 frames).
    [Theory]
    [InlineData("until", "step 3 \"until frame 1000\": ", "did not hold after 30 frames (0.5 s)", 10 + 30)]
    [InlineData("assert", "step 3 \"ten frames ran\": ", "did not hold", 10)]
    [InlineData("assertions", "step 3 \"the frame count\": ", "Expected: 11", 10)]
    [InlineData("throws", "step 3 \"a broken step\": ", "InvalidOperationException: no such button", 10)]
    public void A_failing_step_names_itself_keeps_its_reason_and_stops_the_list(string kind, string starts, string keeps, int frames)
    {
        using var host = TestHost.Create();
        bool lastRan = false;
        var steps = new Steps(host)
            .AddFrames("ten frames", 10)
            .AddAssert("the host counted them", () => host.Frames == 10);
        _ = kind switch
        {
            "until" => steps.AddUntilStep("until frame 1000", () => host.Frames >= 1000, maxSeconds: 0.5f),
            "assert" => steps.AddAssert("ten frames ran", () => host.Frames == 11),
            "assertions" => steps.AddAssert("the frame count", () => Assert.Equal(11, host.Frames)),
            _ => steps.AddStep("a broken step", () => throw new InvalidOperationException("no such button")),
        };
        steps.AddStep("the last step", () => lastRan = true);

        var e = Assert.Throws<XunitException>(steps.Run);
        Assert.StartsWith(starts, e.Message, StringComparison.Ordinal);
        Assert.Contains(keeps, e.Message);
        Assert.NotNull(e.InnerException);
        Assert.False(lastRan, "a step after the failure ran");
        Assert.Equal(frames, host.Frames);
    }

    [Theory]
    [InlineData(0, 0)] // holds at once: no frame run
    [InlineData(25, 25)] // holds on the frame it becomes true, not one later
    [InlineData(60, 60)] // holds on the last frame allowed
    public void An_until_step_runs_frames_only_until_its_condition_holds(int holdsAt, int frames)
    {
        using var host = TestHost.Create();
        new Steps(host)
            .AddUntilStep("until the frame comes", () => host.Frames >= holdsAt, maxSeconds: 1f)
            .Run();
        Assert.Equal(frames, host.Frames);
    }
}
