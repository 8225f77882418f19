/*
 * Checks the level countdown: how the time is shown, what happens at zero, and how a pause or a
 * finished level changes that. Start builds a level with a given limit and a text field but runs
 * no frame, so each test decides what happens before and after the first update. The outcome is
 * read from the timer's flags, the level controller and the panels.
 */
using Twisto.Level;
using Twisto.Platform;
using Timer = Twisto.Level.Timer;

namespace Twisto.Tests.Level;

public class TimerTests
{
    [Theory]
    [InlineData(89.5f, "01:30")]
    [InlineData(59.2f, "01:00")]
    [InlineData(0.4f, "00:01")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(124.98f, "02:05")]
    [InlineData(58.99f, "00:59")]
    [InlineData(599.5f, "10:00")]
    public void The_display_shows_the_time_plus_one_second_as_minutes_and_seconds(float t, string shown)
    {
        // One second is added and the fraction dropped: 89.5 becomes 90.5 and shows 01:30, while
        // -0.01 becomes 0.99 and shows 00:00.
        Assert.Equal(shown, Timer.Display(t));
    }

    private static (TestHost host, LevelRig rig, Text text) Start(float limit)
    {
        var host = TestHost.Create();
        LevelRig rig = null!;
        Text text = null!;
        host.Scene(() =>
        {
            rig = LevelRig.Build(limit);
            text = new GameObject("timeText").AddComponent<Text>();
            rig.timer.timeText = text;
        });
        return (host, rig, text);
    }

    [Fact]
    public void The_countdown_runs_down_and_fails_an_open_level_at_zero()
    {
        var (host, rig, text) = Start(125f);
        using var _ = host;
        host.Run(1);
        Assert.Equal("02:05", text.text);
        Assert.False(rig.timer.LevelFailed);

        string lastShown = text.text;
        // The cap of 130 s leaves 5 s to spare over the limit, so a countdown that never fails
        // ends the test instead of hanging it.
        Assert.True(host.RunUntil(() => rig.timer.LevelFailed, 60 * 130));
        lastShown = text.text;
        Assert.True(lastShown is "00:01" or "00:00", lastShown);
        // Exactly zero is expected, although the last frame's step can go past it, so the failure
        // has to set the value.
        Assert.Equal(0f, rig.timer.timeRemaining);
        Assert.False(rig.timer.timerIsRunning);
        // The flag is set on a failure too, so it means that the level has an outcome and not that
        // it was won.
        Assert.True(rig.gm.IsGameComplete);
        Assert.True(rig.failed.activeSelf);
        Assert.True(rig.scoring.activeSelf);
        Assert.Equal(0f, AudioListener.volume);
        // About 125 s of frames, not one fewer.
        Assert.InRange(Time.time, 124.9f, 125.1f);
    }

    [Fact]
    public void A_completed_level_is_never_failed_by_the_countdown()
    {
        var (host, rig, _) = Start(2f);
        using var __ = host;
        host.Run(1);
        rig.gm.IsGameComplete = true;
        host.RunSeconds(5f);
        // The time runs out, but the level already has an outcome, so the timer neither stops
        // itself nor opens the failure and scoring panels.
        Assert.True(rig.timer.timeRemaining <= 0f);
        Assert.True(rig.timer.timerIsRunning);
        Assert.False(rig.timer.LevelFailed);
        Assert.False(rig.failed.activeSelf);
        Assert.False(rig.scoring.activeSelf);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_its_display()
    {
        var (host, rig, text) = Start(100f);
        using var _ = host;
        host.RunSeconds(10f);
        float left = rig.timer.timeRemaining;
        string shown = text.text;
        rig.gm.pausePannel();
        // Thirty seconds of frames still run here, so the exact equality below shows that no
        // paused frame took anything off.
        host.RunSeconds(30f);
        Assert.Equal(left, rig.timer.timeRemaining);
        Assert.Equal(shown, text.text);
        rig.gm.RetrunGamePlay();
        host.RunSeconds(1f);
        Assert.InRange(rig.timer.timeRemaining, left - 1.05f, left - 0.95f);
    }

    [Fact]
    public void A_limit_of_zero_fails_on_the_first_frame()
    {
        var (host, rig, _) = Start(0f);
        using var __ = host;
        // The first update already finds no time left, so the failure does not wait for a second
        // frame.
        host.Run(1);
        Assert.True(rig.timer.LevelFailed);
        Assert.True(rig.failed.activeSelf);
    }
}
