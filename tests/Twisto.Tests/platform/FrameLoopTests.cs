/*
 * Checks the engine's callback order, coroutine waits, scene loading and transform maths by
 * stepping an engine under TestHost. Each test creates the host first, because GameObject, Time,
 * SceneManager and Engine.Current work through shared static state, and then builds objects and
 * compares the outcome. Recorder turns callbacks into an ordered list of text and Ticker counts
 * coroutine resumptions, so sequences and counts can be matched exactly. The expected numbers rest
 * on frames of 1/60 s and fixed steps of 0.02 s.
 */
using System.Collections;
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Tests.Platform;

/// <summary>Writes every engine callback it receives into a shared list.</summary>
public sealed class Recorder : MonoBehaviour
{
    /// <summary>
    /// Must be set inside the scene builder: creation callbacks wait until the builder returns, so
    /// Awake already finds the list. A recorder whose calls do not matter still needs one, or its
    /// first callback throws.
    /// </summary>
    public List<string> Calls = null!;
    public string Id = "";
    public Action? OnStart;
    public Action? OnUpdate;

    private void Add(string what) => Calls.Add($"{Id}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void OnDisable() => Add("OnDisable");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook sets off is listed behind
    /// this component's own Start.
    /// </summary>
    protected internal override void Start() { Add("Start"); OnStart?.Invoke(); }
    protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(); }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

/// <summary>Runs a routine that counts its resumptions.</summary>
public sealed class Ticker : MonoBehaviour
{
    public int Steps;
    /// <summary>
    /// Read afresh on each pass of the loop, so a change counts from the next wait; set it before
    /// Begin to affect the first.
    /// </summary>
    public float Wait = 0.5f;
    public bool Realtime;

    public void Begin() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            if (Realtime) yield return new WaitForSecondsRealtime(Wait);
            else yield return new WaitForSeconds(Wait);
            // Counted only once a wait has ended, so merely starting the routine leaves Steps at
            // 0.
            Steps++;
        }
    }
}

public class FrameLoopTests
{
    [Fact]
    public void Callbacks_follow_the_frame_order_and_start_runs_once_before_the_first_update()
    {
        using var host = TestHost.Create();
        var calls = new List<string>();
        host.Scene(() =>
        {
            var r = new GameObject("r").AddComponent<Recorder>();
            r.Calls = calls;
            r.Id = "r";
        });
        // Fields are filled by the builder before creation runs.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, calls);
        calls.Clear();
        host.Run(2); // 2/60 s: one fixed step of 0.02 s falls due in the second frame
        // One frame brings 0.0167 s, too little for a fixed step; two bring 0.0333 s, enough for
        // one but not for two. The step runs ahead of that frame's Update.
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, calls);
    }

    [Fact]
    public void Objects_activated_by_a_start_run_their_start_after_it_in_the_same_frame()
    {
        using var host = TestHost.Create();
        var calls = new List<string>();
        host.Scene(() =>
        {
            var child = new GameObject("child");
            var c = child.AddComponent<Recorder>();
            c.Calls = calls; c.Id = "child";
            // Deactivated before the builder returns, so not even Awake has run when the hub's
            // Start switches it on.
            child.SetActive(false);
            var hub = new GameObject("hub").AddComponent<Recorder>();
            hub.Calls = calls; hub.Id = "hub";
            hub.OnStart = () => { calls.Add("hub activates"); child.SetActive(true); };
        });
        // Drops the hub's own Awake and OnEnable, which ran when the scene was made.
        calls.Clear();
        host.Run(1);
        // The child's Start is still fitted in before the first Update of the frame. Updates then
        // go child first, matching the order of creation, although the hub started first.
        Assert.Equal(new[] { "hub.Start", "hub activates", "child.Awake", "child.OnEnable", "child.Start", "child.Update", "hub.Update", "child.LateUpdate", "hub.LateUpdate" }, calls);
    }

    [Fact]
    public void A_component_enabled_during_update_starts_before_its_first_update_next_frame()
    {
        using var host = TestHost.Create();
        var calls = new List<string>();
        Recorder late = null!;
        host.Scene(() =>
        {
            late = new GameObject("late").AddComponent<Recorder>();
            late.Calls = calls; late.Id = "late";
            // Being disabled holds back OnEnable but not Awake; the OnEnable expected after the
            // first frame comes from the other recorder's Update.
            late.enabled = false;
            var on = new GameObject("on").AddComponent<Recorder>();
            // A separate list keeps this recorder's calls out of the sequence under test.
            on.Calls = new List<string>();
            on.OnUpdate = () => late.enabled = true;
        });
        host.Run(1);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, calls);
        host.Run(1); // the second frame also holds the first fixed step
        // Start comes before the fixed step as well, not just before Update.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, calls);
    }

    [Fact]
    public void Time_scale_zero_stalls_scaled_waits_and_fixed_steps_but_not_unscaled_ones()
    {
        using var host = TestHost.Create();
        Ticker scaled = null!, real = null!;
        var calls = new List<string>();
        host.Scene(() =>
        {
            scaled = new GameObject("s").AddComponent<Ticker>();
            real = new GameObject("r").AddComponent<Ticker>();
            real.Realtime = true;
            var rec = new GameObject("rec").AddComponent<Recorder>();
            rec.Calls = calls;
        });
        // Both routines are started before the scale drops to zero, so the stall has to hold for a
        // routine already begun.
        scaled.Begin();
        real.Begin();
        Time.timeScale = 0f;
        calls.Clear();
        host.RunSeconds(2f);
        Assert.Equal(0, scaled.Steps);
        // 2 s of unscaled time hold four waits of 0.5 s.
        Assert.Equal(4, real.Steps);
        // On a list this compares whole entries, so the text must equal what Add writes for this
        // recorder, prefix included. Giving rec an Id without changing it here would leave the
        // check passing whatever happens.
        Assert.DoesNotContain(".FixedUpdate", calls);
        Time.timeScale = 1f;
        host.RunSeconds(1.01f);
        // The stalled 2 s count for nothing: the waits end 0.5 s and 1 s after the scale returns
        // to 1, both within 1.01 s.
        Assert.Equal(2, scaled.Steps);
    }

    [Fact]
    public void A_routine_goes_on_while_its_component_is_disabled_and_ends_when_its_object_is_deactivated()
    {
        using var host = TestHost.Create();
        Ticker t = null!;
        host.Scene(() => t = new GameObject("t").AddComponent<Ticker>());
        t.Begin();
        t.enabled = false;
        host.RunSeconds(1.01f);
        Assert.Equal(2, t.Steps);
        // Off and on again with no frame between: deactivation ends the routine and activation
        // does not revive it, so the next 2 s add none of the four steps they would otherwise
        // hold.
        t.gameObject.SetActive(false);
        t.gameObject.SetActive(true);
        host.RunSeconds(2f);
        Assert.Equal(2, t.Steps);
        // The engine must also let go of the routine, not merely stop resuming it.
        Assert.Equal(0, Engine.Current.Routines.Count);
    }

    [Fact]
    public void A_wait_lasts_at_least_until_the_next_frame()
    {
        using var host = TestHost.Create();
        Ticker t = null!;
        host.Scene(() => t = new GameObject("t").AddComponent<Ticker>());
        t.Wait = 0f;
        t.Begin();
        Assert.Equal(0, t.Steps);
        host.Run(3);
        // Even a wait of zero costs one frame, so three frames give exactly three steps and the
        // endless loop cannot spin within one.
        Assert.Equal(3, t.Steps);
    }

    [Fact]
    public void Destroy_lands_at_the_end_of_the_frame()
    {
        using var host = TestHost.Create();
        var calls = new List<string>();
        GameObject victim = null!;
        bool seenDuringFrame = false;
        host.Scene(() =>
        {
            victim = new GameObject("victim");
            var r = victim.AddComponent<Recorder>();
            r.Calls = calls; r.Id = "v";
            var killer = new GameObject("killer").AddComponent<Recorder>();
            killer.Calls = new List<string>();
            killer.OnUpdate = () =>
            {
                // Acts in the second frame, when the victim has already been through Start and one
                // full round of updates.
                if (Time.frameCount != 2) return;
                EngineObject.Destroy(victim);
                // After Destroy, both the look-up and the comparison with null must still treat
                // the object as alive.
                seenDuringFrame = GameObject.Find("victim") != null && victim != null;
            };
        });
        host.Run(2);
        Assert.True(seenDuringFrame);
        Assert.Equal("v.OnDestroy", calls[^1]);
        // Entries 0 to 4 are Awake, OnEnable, Start, Update and LateUpdate, and 5 is the second
        // frame's fixed step, so searching from 6 finds the second Update. A LateUpdate behind it
        // shows that the victim finished its last frame.
        Assert.Contains("v.LateUpdate", calls.Skip(calls.IndexOf("v.Update", 6)));
        // The variable still holds its reference; the engine's own equality makes a destroyed
        // object compare equal to null.
        Assert.True(victim == null);
        Assert.Null(GameObject.Find("victim"));
    }

    [Fact]
    public void Look_ups_reach_objects_kept_across_scenes_and_find_by_base_type()
    {
        var build = new[]
        {
            new SceneDefinition("A", () =>
            {
                var keep = new GameObject("Keeper");
                keep.AddComponent<Ticker>();
                EngineObject.DontDestroyOnLoad(keep);
                new GameObject("OnlyInA");
            }),
            new SceneDefinition("B", () => new GameObject("OnlyInB")),
        };
        using var host = TestHost.Create(build);
        host.Start(0);
        // Only requests the change: A's objects can still be found until the next frame has run.
        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("OnlyInA"));
        host.Run(1);
        Assert.Null(GameObject.Find("OnlyInA"));
        Assert.NotNull(GameObject.Find("OnlyInB"));
        // Scene B adds no component, so Keeper's Ticker, carried over from A, is there to answer
        // to the base type.
        Assert.NotNull(GameObject.FindObjectOfType<MonoBehaviour>());
        Assert.Contains("Scene loaded: 1 B", host.Log);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_up_to_0_9_and_is_done_once_the_scene_is_active()
    {
        var build = new[] { new SceneDefinition("A", () => new GameObject("a")), new SceneDefinition("B", () => new GameObject("b")) };
        using var host = TestHost.Create(build);
        host.Start(0);
        var op = SceneManager.LoadSceneAsync(1)!;
        var seen = new List<float>();
        while (!op.isDone)
        {
            seen.Add(op.progress);
            Assert.Equal("A", SceneManager.GetActiveScene().name);
            host.Run(1);
        }
        // One entry per frame, so the load takes four frames; 0.9 still belongs to the old scene,
        // and 1 appears only with the switch.
        Assert.Equal(new[] { 0f, 0.3f, 0.6f, 0.9f }, seen);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Loading_a_name_that_is_not_in_the_build_only_writes_an_error()
    {
        var build = new[] { new SceneDefinition("A", () => new GameObject("a")) };
        using var host = TestHost.Create(build);
        host.Start(0);
        SceneManager.LoadScene("Nowhere");
        host.Run(2);
        Assert.NotNull(GameObject.Find("a"));
        Assert.Contains(host.Log, l => l.Contains("'Nowhere'"));
        // The single load logged is the one made by Start(0); the failed request must add no
        // other.
        Assert.Single(host.Log, l => l.StartsWith("Scene loaded:"));
    }
}

public class TransformTests
{
    [Fact]
    public void Euler_angles_are_stored_as_given_and_turn_as_the_game_frame_says()
    {
        using var host = TestHost.Create();
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(10f, -265.448f, 0f);
        // The angle is not wrapped into 0 to 360, which would give 94.552.
        Assert.Equal(-265.448f, t.localEulerAngles.Y);

        t.localEulerAngles = new Vector3(0, 90, 0); // positive yaw turns +z towards +x
        AssertNear(Vector3.UnitX, t.forward);
        t.localEulerAngles = new Vector3(30, 0, 0); // positive pitch tilts the view down
        Assert.True(t.forward.Y < -0.49f);

        t.localRotation = MathUtil.Euler(20, 200, 35);
        // Several sets of angles describe one rotation, so these need not read 20, 200, 35.
        // Comparing where two axes end up settles it, since the third follows from them.
        var e = t.localEulerAngles;
        AssertNear(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(20, 200, 35)), Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(e)));
        AssertNear(Vector3.Transform(Vector3.UnitY, MathUtil.Euler(20, 200, 35)), Vector3.Transform(Vector3.UnitY, MathUtil.Euler(e)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_children_keep_their_order()
    {
        using var host = TestHost.Create();
        var a = new GameObject("a").transform;
        a.position = new Vector3(10, 0, 5);
        a.localEulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 2, 3);
        child.SetParent(a);
        // The world position holds because the local one is recomputed: the offset (-9, 2, -2)
        // seen from a parent yawed by 90 degrees is (2, 2, -9).
        AssertNear(new Vector3(1, 2, 3), child.position);
        new GameObject("d", a);
        new GameObject("e", a);
        Assert.Equal(new[] { "c", "d", "e" }, new[] { a.GetChild(0).name, a.GetChild(1).name, a.GetChild(2).name });

        child.Rotate(Vector3.UnitX, 90); // about its own axis: pitch straight down
        // The parent's X axis points along world -z, and a turn about that would leave forward at
        // +z, so this result tells the two axes apart.
        AssertNear(-Vector3.UnitY, child.forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN in either vector fails too, because the comparison is then false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
