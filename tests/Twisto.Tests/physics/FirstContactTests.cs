using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Tests.Scenes;

namespace Twisto.Tests.Physics;

/// <summary>
/// A level's first contacts, played by the autopilot on a thread that never stepped a world before
/// (as the game's own thread at its first level): the world made its room at the level's start, so
/// the physics steps allocate nothing when the truck first touches something, when a swept body first
/// sweeps, or when a touch ends and its island splits.
/// </summary>
public class FirstContactTests
{
    [Theory]
    [InlineData(2, 600)] // the truck's body brushes a solid
    [InlineData(3, 1500)] // a swept car, then a touch between two moving bodies that ends
    [InlineData(8, 2100)] // two touches far apart
    [InlineData(11, 600)] // a touch that ends and comes back
    [InlineData(12, 1800)] // touches around a swept car
    public void The_physics_steps_of_a_levels_first_contacts_allocate_nothing(int level, int frames)
    {
        // What the world lacks shows in every play; the runtime's own first-time work (code compiled
        // on the thread as it warms) does not come back, so the quietest of three plays counts.
        var least = new Run(long.MaxValue, -1, 0);
        for (int attempt = 0; attempt < 3 && least.spent > 0; attempt++)
        {
            var run = OnFreshThread(level, frames);
            Assert.True(run.touches > 0, $"level {level}: no contact began in {frames} frames");
            if (run.spent < least.spent) least = run;
        }
        Assert.True(least.spent == 0, $"level {level}: the physics steps took {least.spent} bytes, first at frame {least.firstFrame}");
    }

    private record struct Run(long spent, int firstFrame, int touches);

    private static Run OnFreshThread(int level, int frames)
    {
        Run run = default;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try { run = Play(level, frames); }
            catch (Exception e) { fault = e; }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "the level did not finish its frames");
        Assert.Null(fault);
        return run;
    }

    /// <summary>The level from its first frame on: bytes the physics steps took, and contacts begun.</summary>
    private static Run Play(int level, int frames)
    {
        using var host = LevelStart.Driven(level);
        host.Run(1);
        var physics = Twisto.Platform.Physics.System!;
        var run = new Run(0, -1, 0);
        int contacts = 0;
        for (int f = 1; f < frames; f++)
        {
            long before = physics.StepBytes;
            host.Run(1);
            long spent = physics.StepBytes - before;
            int now = physics.World.RawData.ActiveContacts.Length;
            if (now > 0 && contacts == 0) run.touches++;
            contacts = now;
            if (spent == 0) continue;
            if (run.firstFrame < 0) run.firstFrame = f;
            run.spent += spent;
        }
        return run;
    }
}
