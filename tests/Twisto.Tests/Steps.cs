using Twisto.Platform;
using Xunit.Sdk;

namespace Twisto.Tests;

/// <summary>
/// A scene test as a list of named steps on a host, run in order by <see cref="Run"/>. A failing step stops
/// the list and says which it was: <c>step 3 "drive to the bay": ...</c>, followed by what went wrong.
/// Waiting is counted in frames of the host's fixed clock, never on the wall clock.
/// </summary>
public sealed class Steps
{
    private readonly Func<HeadlessHost> host;
    private readonly List<(string name, Action run)> steps = new();

    public Steps(HeadlessHost host) : this(() => host) { }

    /// <summary>For a test that changes hosts between its steps: the host is looked up as each step runs.</summary>
    public Steps(Func<HeadlessHost> host) => this.host = host;

    /// <summary>Does something: a click, a key, a setting, a scene started.</summary>
    public Steps AddStep(string name, Action action)
    {
        steps.Add((name, action));
        return this;
    }

    /// <summary>Runs frames for the given seconds of the host's clock.</summary>
    public Steps AddWait(string name, float seconds) => AddStep(name, () => host().RunSeconds(seconds));

    /// <summary>Runs the given number of frames.</summary>
    public Steps AddFrames(string name, int frames) => AddStep(name, () => host().Run(frames));

    /// <summary>Runs frames until the condition holds; fails when it still does not after maxSeconds of frames.</summary>
    public Steps AddUntilStep(string name, Func<bool> condition, float maxSeconds) =>
        AddStep(name, () =>
        {
            var h = host();
            int limit = (int)MathF.Ceiling(maxSeconds / h.Options.FrameTime - 1e-4f);
            for (int waited = 0; !condition(); waited++)
            {
                if (waited == limit)
                    throw new XunitException($"did not hold after {waited} frames ({maxSeconds:0.###} s)");
                h.Step();
            }
        });

    /// <summary>Checks that something holds now.</summary>
    public Steps AddAssert(string name, Func<bool> condition) =>
        AddStep(name, () =>
        {
            if (!condition()) throw new XunitException("did not hold");
        });

    /// <summary>Checks with assertions of its own, whose text the failure keeps.</summary>
    public Steps AddAssert(string name, Action assertions) => AddStep(name, assertions);

    /// <summary>Runs every step in order; the first that fails ends the test, named with its number.</summary>
    public void Run()
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var (name, run) = steps[i];
            try
            {
                run();
            }
            catch (Exception e)
            {
                // An assertion's text says it all; anything else is named with its type.
                string what = e is XunitException ? e.Message : $"{e.GetType().Name}: {e.Message}";
                throw new XunitException($"step {i + 1} \"{name}\": {what}", e);
            }
        }
    }
}
