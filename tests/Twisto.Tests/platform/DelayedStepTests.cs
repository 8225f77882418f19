/*
 * Holds delayed steps (After, AfterRealtime, Sequence) to the behaviour of coroutines with the
 * same waits: same frames, same order, same end with their owner, and no allocation. Waiter starts
 * either kind and writes marks into a list the test gives it, while Repeater keeps starting steps
 * from cached delegates. A test creates a TestHost, builds its objects inside host.Scene, then
 * moves time on with host.Run or host.RunSeconds before it reads the marks. The marks carry frame
 * numbers, so comparing two lists compares timing and order at once.
 */
using System.Collections;
using Twisto.Platform;

namespace Twisto.Tests.Platform;

/// <summary>Starts waits that write "id@frame" into a shared list, as a routine or as a delayed step.</summary>
public sealed class Waiter : MonoBehaviour
{
    /// <summary>
    /// Must be set before a wait ends. RunPlan gives two waiters the same list, so the order is
    /// recorded across owners too.
    /// </summary>
    public List<string> Marks = null!;

    public void Routine(string id, float seconds, bool unscaled) => StartCoroutine(Wait(id, seconds, unscaled));

    /// <summary>
    /// Passes on the answer of the engine's call: false means nothing was queued, as on an inactive
    /// object.
    /// </summary>
    public bool Delayed(string id, float seconds, bool unscaled)
    {
        Action mark = () => Mark(id);
        return unscaled ? AfterRealtime(seconds, mark) : After(seconds, mark);
    }

    /// <summary>A routine that marks, waits, marks again, the second wait twice the first.</summary>
    public void RoutineTwice(string id, float seconds) => StartCoroutine(Twice(id, seconds));

    /// <summary>
    /// The callback gets the run's index and returns the next wait; a negative one ends the
    /// sequence. With 0.25 it marks "s0" after 0.25 s, waits 0.5 s, marks "s1" and stops, matching
    /// Twice.
    /// </summary>
    public void SequenceTwice(string id, float seconds) =>
        Sequence(seconds, i =>
        {
            Mark(id + i);
            return i == 0 ? seconds * 2 : -1f;
        });

    public void Mark(string id) => Marks.Add($"{id}@{Time.frameCount}");

    private IEnumerator Wait(string id, float seconds, bool unscaled)
    {
        if (unscaled) yield return new WaitForSecondsRealtime(seconds);
        else yield return new WaitForSeconds(seconds);
        Mark(id);
    }

    private IEnumerator Twice(string id, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Mark(id + 0);
        yield return new WaitForSeconds(seconds * 2);
        Mark(id + 1);
    }
}

/// <summary>Starts a delayed step every frame from one delegate made up front, and counts the runs.</summary>
public sealed class Repeater : MonoBehaviour
{
    public int Runs;
    /// <summary>
    /// Both delegates are made once in the constructor. A lambda capturing this inside Update would
    /// allocate every frame and spoil the allocation test.
    /// </summary>
    private readonly Action count;
    private readonly Func<int, float> twice;

    public Repeater()
    {
        count = () => Runs++;
        // Counts two runs for one start: after the first wait of 0.1 s, then 0.05 s later.
        twice = i => { Runs++; return i == 0 ? 0.05f : -1f; };
    }

    protected internal override void Update()
    {
        After(0.2f, count);
        AfterRealtime(0.1f, count);
        Sequence(0.1f, twice);
        Invoke(count, 0.3f);
    }
}

public class DelayedStepTests
{
    // id, seconds, unscaled: waits that end in the same frames and in between, both clocks.
    private static readonly (string id, float seconds, bool unscaled)[] Plan =
    {
        ("a", 0.5f, false), ("b", 0.25f, true), ("c", 0.5f, false), ("d", 0f, false),
        ("e", 0.5f, true), ("f", 1f, false), ("g", 0.25f, false), ("h", 0.5f, false),
    };

    /// <summary>Runs the plan with routines where <paramref name="useRoutine"/> says so, delayed steps elsewhere; a second of time scale 0 in the middle.</summary>
    private static List<string> RunPlan(Func<int, bool> useRoutine)
    {
        // A new host for each call, so frame numbers of separate runs can be compared.
        using var host = TestHost.Create();
        var marks = new List<string>();
        Waiter w = null!, other = null!;
        host.Scene(() =>
        {
            w = new GameObject("w").AddComponent<Waiter>();
            other = new GameObject("other").AddComponent<Waiter>();
            w.Marks = other.Marks = marks;
        });
        host.Run(2);
        for (int i = 0; i < Plan.Length; i++)
        {
            var (id, seconds, unscaled) = Plan[i];
            // Steps 1, 4 and 7 (b, e, h) go to the other waiter, so start order has to hold
            // between owners as well.
            var owner = i % 3 == 1 ? other : w;
            if (useRoutine(i)) owner.Routine(id, seconds, unscaled);
            else owner.Delayed(id, seconds, unscaled);
        }
        if (useRoutine(0)) w.RoutineTwice("s", 0.25f);
        else w.SequenceTwice("s", 0.25f);
        host.Run(10);
        // Only ten frames have passed, so the 0.25 s and 0.5 s waits are still open. The scaled
        // ones stand still during this second while b and e, on real time, run out. The two
        // seconds after it outlast the longest scaled wait, 1 s.
        Time.timeScale = 0f;
        host.RunSeconds(1f);
        Time.timeScale = 1f;
        host.RunSeconds(2f);
        return marks;
    }

    /// <summary>A scene of one waiter, and the marks it leaves.</summary>
    private static (Waiter w, List<string> marks) OneWaiter(TestHost host, string name = "w")
    {
        var marks = new List<string>();
        Waiter w = null!;
        host.Scene(() => { w = new GameObject(name).AddComponent<Waiter>(); w.Marks = marks; });
        return (w, marks);
    }

    [Fact]
    public void Delayed_steps_run_in_the_frames_and_the_order_the_same_routines_would()
    {
        var routines = RunPlan(_ => true);
        // Eight plan entries plus the two marks of "s". Without this count, two runs that both
        // lost marks could still compare equal.
        Assert.Equal(Plan.Length + 2, routines.Count);
        Assert.Equal(routines, RunPlan(_ => false));
        // Mixed: each kind keeps its place in start order among the other.
        Assert.Equal(routines, RunPlan(i => i % 2 == 0));
    }

    /// <summary>
    /// The frame counts follow from 60 frames a second: 0.5 s is 30 frames, or 60 at half speed. An
    /// unscaled wait ignores time scale 0, and a wait of zero still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 30)]
    [InlineData(0.5f, false, 0.5f, 60)]
    [InlineData(0.5f, true, 0f, 30)]
    [InlineData(0f, false, 1f, 1)]
    public void A_delayed_step_runs_once_its_wait_is_over_on_its_clock(float seconds, bool unscaled, float timeScale, int frames)
    {
        using var host = TestHost.Create();
        var (w, marks) = OneWaiter(host);
        host.Run(1);
        Time.timeScale = timeScale;
        w.Delayed("x", seconds, unscaled);
        // For 30 frames, nothing may have run after 29 and exactly one mark must be there after
        // 31. The further second shows that the step does not repeat.
        host.Run(frames - 1);
        Assert.Empty(marks);
        host.Run(2);
        Assert.Single(marks);
        host.RunSeconds(1f);
        Assert.Single(marks);
    }

    public enum End { Deactivate, DestroyComponent, DestroyObject, StopAllCoroutines, CancelInvoke, Disable }

    /// <summary>
    /// The two flags say whether the delayed steps and the Invoke still run after that ending. They
    /// differ for Deactivate, StopAllCoroutines and CancelInvoke, so the two mechanisms must stay
    /// separate.
    /// </summary>
    [Theory]
    [InlineData(End.Deactivate, false, true)]
    [InlineData(End.DestroyComponent, false, false)]
    [InlineData(End.DestroyObject, false, false)]
    [InlineData(End.StopAllCoroutines, false, true)]
    [InlineData(End.CancelInvoke, true, false)]
    [InlineData(End.Disable, true, true)]
    public void A_delayed_step_ends_with_its_owner_and_an_invoke_as_invokes_do(End end, bool stepRuns, bool invokeRuns)
    {
        using var host = TestHost.Create();
        var (w, marks) = OneWaiter(host);
        host.Run(1);
        w.Delayed("step", 0.5f, unscaled: false);
        w.Delayed("real", 0.5f, unscaled: true);
        w.Sequence(0.5f, _ => { w.Mark("seq"); return -1f; });
        w.Invoke(() => w.Mark("invoke"), 0.5f);
        // Ten frames are well short of the 30 that the waits need, so everything is still pending
        // when the ending strikes.
        host.Run(10);
        switch (end)
        {
            case End.Deactivate: w.gameObject.SetActive(false); break;
            case End.DestroyComponent: EngineObject.Destroy(w); break;
            case End.DestroyObject: EngineObject.Destroy(w.gameObject); break;
            case End.StopAllCoroutines: w.StopAllCoroutines(); break;
            case End.CancelInvoke: w.CancelInvoke(); break;
            case End.Disable: w.enabled = false; break;
        }
        host.Run(10);
        // Reactivating shows that deactivation dropped the steps for good, while the pending
        // invoke survived it.
        if (end == End.Deactivate) w.gameObject.SetActive(true);
        host.RunSeconds(1f);
        var ran = marks.Select(m => m[..m.IndexOf('@')]).ToList();
        Assert.Equal(stepRuns ? new[] { "step", "real", "seq" } : Array.Empty<string>(), ran.Where(r => r != "invoke"));
        Assert.Equal(invokeRuns, ran.Contains("invoke"));
        Assert.Equal(0, Engine.Current.Routines.Count);
    }

    [Fact]
    public void On_an_inactive_object_nothing_is_queued_and_the_error_is_the_routines_one()
    {
        using var host = TestHost.Create();
        var (w, marks) = OneWaiter(host, "sleeper");
        w.gameObject.SetActive(false);
        w.Routine("r", 0f, unscaled: false);
        // Taken after the routine has failed, so entry logged - 1 is the routine's error, which
        // the delayed step's error must equal word for word.
        int logged = host.Log.Count;
        Assert.False(w.Delayed("d", 0f, unscaled: false));
        Assert.Equal(host.Log[logged - 1], host.Log[^1]);
        Assert.Contains("'sleeper' is inactive", host.Log[^1]);
        Assert.Equal(0, Engine.Current.Routines.Count);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_others_go_on()
    {
        using var host = TestHost.Create();
        var (w, marks) = OneWaiter(host);
        // Started first with the same wait as "after", so the fault comes up in the frame where
        // the other step is due.
        w.After(0.1f, () => throw new InvalidOperationException("step fault"));
        w.Delayed("after", 0.1f, unscaled: false);
        host.RunSeconds(0.5f);
        Assert.Contains(host.Log, l => l.Contains("step fault"));
        Assert.Single(marks);
    }

    [Fact]
    public void Starting_delayed_steps_in_play_allocates_nothing()
    {
        using var host = TestHost.Create();
        var repeaters = new List<Repeater>();
        host.Scene(() =>
        {
            for (int i = 0; i < 8; i++) repeaters.Add(new GameObject("r" + i).AddComponent<Repeater>());
        });
        // At 60 frames a second a repeater has 12 + 6 + 9 + 18 = 45 steps waiting, which makes 360
        // for eight. Measuring earlier would count the growth up to that level.
        host.Run(60); // every kind has started and finished: some 360 steps wait at any time
        int before = repeaters.Sum(r => r.Runs);
        long allocated = Allocations.Least(() => host.Run(300));
        Assert.True(allocated == 0, $"300 frames of 32 starts each allocated {allocated} bytes");
        // A floor of 9600 runs, so that zero bytes cannot come from steps that never ran. Sequence
        // counts twice per start, which puts the real number higher.
        Assert.True(repeaters.Sum(r => r.Runs) - before >= 300 * 8 * 4, "the steps ran");
    }
}
