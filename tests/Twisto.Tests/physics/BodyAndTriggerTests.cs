/*
 * Checks rigid bodies, colliders and triggers by building a small scene, stepping it, and reading
 * back positions and callback counts. A test creates a TestHost, fills the world inside
 * host.Scene, and then moves time on with Run or RunSeconds, so a measurement belongs to a known
 * stretch of simulation. The static helpers give the tests common geometry: the ground's top lies
 * at height 0, so a unit box rests with its centre at 0.5. EventLog sits on whichever side of a
 * contact must be heard, and the tests compare its counters before and after a change.
 */
using System.Numerics;
using Twisto.Platform;

namespace Twisto.Tests.Physics;

/// <summary>Counts the physics callbacks an object receives, step by step.</summary>
public sealed class EventLog : MonoBehaviour
{
    /// <summary>
    /// Enters, exits and hits are written here with the fixed time to two decimals. Stays are only
    /// counted, since they come step after step while an overlap lasts and would flood the list.
    /// </summary>
    public readonly List<string> Lines = new();
    public int Enters, Stays, Exits, Collisions;

    protected internal override void OnTriggerEnter(Collider other) { Enters++; Lines.Add($"{Time.fixedTime:F2} enter {other.name}"); }
    protected internal override void OnTriggerStay(Collider other) => Stays++;
    protected internal override void OnTriggerExit(Collider other) { Exits++; Lines.Add($"{Time.fixedTime:F2} exit {other.name}"); }
    protected internal override void OnCollisionEnter(Collision collision) { Collisions++; Lines.Add($"{Time.fixedTime:F2} hit {collision.gameObject.name}"); }
}

public class BodyAndTriggerTests
{
    /// <summary>
    /// The collider is 1 thick and centred at -0.5, so its top face is at height 0 whatever the
    /// size. The expected resting heights of 0.45 to 0.55 depend on this.
    /// </summary>
    internal static GameObject Ground(float size = 60f)
    {
        var g = new GameObject("Ground");
        g.tag = "Ground";
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return g;
    }

    /// <summary>
    /// The position is the box's centre, not its foot: a unit box placed at height 0.5 already
    /// touches the ground. Leaving out the size gives a unit cube.
    /// </summary>
    internal static GameObject Box(string name, Vector3 at, float mass = 1f, Vector3? size = null)
    {
        var b = new GameObject(name);
        b.transform.position = at;
        var rb = b.AddComponent<Rigidbody>();
        rb.mass = mass;
        b.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        return b;
    }

    internal static GameObject Trigger(string name, Vector3 at, Vector3 size)
    {
        var t = new GameObject(name);
        t.transform.position = at;
        var c = t.AddComponent<BoxCollider>();
        c.size = size;
        // A trigger reports overlaps without blocking. It gets no Rigidbody either, so it stays
        // where it was put.
        c.isTrigger = true;
        return t;
    }

    [Fact]
    public void A_box_falls_onto_the_ground_and_rests_on_it()
    {
        using var host = TestHost.Create();
        GameObject box = null!;
        host.Scene(() =>
        {
            Ground();
            box = Box("Box", new Vector3(0, 3, 0));
        });
        // The fall is 2.5 m, about 0.7 s at 9.81 m/s², which leaves more than two seconds for the
        // box to settle.
        host.RunSeconds(3);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_trigger_reports_stay_on_every_step_while_a_box_rests_in_it_and_exit_when_it_leaves()
    {
        using var host = TestHost.Create();
        GameObject box = null!;
        EventLog zone = null!, boxLog = null!;
        host.Scene(() =>
        {
            Ground();
            // The zone reaches from height 0 to 2 and the box from 0 to 1, so they overlap from
            // the first step on without any movement.
            var t = Trigger("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            zone = t.AddComponent<EventLog>();
            box = Box("Box", new Vector3(0, 0.5f, 0));
            boxLog = box.AddComponent<EventLog>();
        });
        // Long enough for the resting box to fall asleep: stays must go on regardless.
        host.RunSeconds(4);
        var physics = Twisto.Platform.Physics.System!;
        Assert.Equal(1, zone.Enters);
        Assert.Equal(0, zone.Exits);
        // Equality with the step count means that the step which reports the enter also reports a
        // stay, and that no step is skipped once the box sleeps.
        Assert.Equal(physics.StepCount, zone.Stays);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping, "the box should have gone to sleep in the volume");
        // Both sides hear about the overlap.
        Assert.Equal(1, boxLog.Enters);
        Assert.Equal(zone.Stays, boxLog.Stays);

        int staysBefore = zone.Stays;
        // The zone ends at x = 2 and the box now begins at 9.5. It jumps there without crossing
        // the edge, so the exit has to come from the overlap being gone.
        box.transform.position = new Vector3(10, 0.5f, 0);
        host.Run(3);
        Assert.Equal(1, zone.Exits);
        Assert.Equal(1, boxLog.Exits);
        // The step that reports the exit must not report a stay as well, so the count is the one
        // taken before the jump.
        Assert.Equal(staysBefore, zone.Stays);
    }

    [Fact]
    public void A_trigger_never_pushes_and_sees_a_box_fall_through_it()
    {
        using var host = TestHost.Create();
        GameObject box = null!;
        EventLog zone = null!;
        host.Scene(() =>
        {
            Ground();
            // The zone spans heights 2.5 to 3.5. The box starts above it, at 5.5 to 6.5, and ends
            // below it, so one enter and one exit describe the whole fall.
            zone = Trigger("Zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4)).AddComponent<EventLog>();
            box = Box("Box", new Vector3(0, 6, 0));
        });
        host.RunSeconds(3);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(1, zone.Enters);
        Assert.Equal(1, zone.Exits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_that_leaves_the_world_exits_the_trigger(bool destroy)
    {
        using var host = TestHost.Create();
        GameObject box = null!;
        EventLog zone = null!;
        host.Scene(() =>
        {
            Ground();
            zone = Trigger("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4)).AddComponent<EventLog>();
            box = Box("Box", new Vector3(0, 0.5f, 0));
        });
        // The box already rests inside the zone, so after these frames nothing but its removal can
        // cause an exit.
        host.Run(10);
        Assert.Equal(1, zone.Enters);
        // Destroying and deactivating are different ways out of the world, and both must end the
        // overlap although the collider can no longer be found there.
        if (destroy) EngineObject.Destroy(box);
        else box.SetActive(false);
        host.Run(5);
        Assert.Equal(1, zone.Exits);
        // Taken after the exit, so a pair that is still tracked would show as further stays in the
        // next five frames.
        int stays = zone.Stays;
        host.Run(5);
        Assert.Equal(stays, zone.Stays);
    }

    [Fact]
    public void A_disabled_collider_is_no_longer_solid_and_enabling_it_again_restores_it()
    {
        using var host = TestHost.Create();
        GameObject box = null!;
        BoxCollider floor = null!;
        host.Scene(() =>
        {
            Ground();
            var f = new GameObject("Floor");
            f.transform.position = new Vector3(0, 2, 0);
            floor = f.AddComponent<BoxCollider>();
            // The floor is 0.2 thick around height 2, so its top is at 2.1 and a unit box rests on
            // it at 2.6, the middle of the range checked below.
            floor.size = new Vector3(4, 0.2f, 4);
            box = Box("Box", new Vector3(0, 3, 0));
        });
        host.RunSeconds(1.5f);
        Assert.InRange(box.transform.position.Y, 2.5f, 2.7f);
        // The box has settled on the floor by now, so disabling the collider must also set a
        // resting body moving again.
        floor.enabled = false;
        host.RunSeconds(1.5f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        floor.enabled = true;
        // The box lies on the ground beneath the floor, so it is lifted above it to land on it
        // once more.
        box.transform.position = new Vector3(0, 4, 0);
        host.RunSeconds(1.5f);
        Assert.InRange(box.transform.position.Y, 2.5f, 2.7f);
    }

    [Fact]
    public void Freeze_all_holds_a_body_still_and_release_lets_it_fall()
    {
        using var host = TestHost.Create();
        GameObject box = null!;
        host.Scene(() =>
        {
            Ground();
            box = Box("Box", new Vector3(0, 5, 0));
            box.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
        });
        host.RunSeconds(2);
        // Compared without tolerance: a frozen body may not creep under gravity by even a rounding
        // error.
        Assert.Equal(new Vector3(0, 5, 0), box.transform.position);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.constraints = RigidbodyConstraints.None;
        // Half a second of free fall covers about 1.2 m at 9.81 m/s², so a limit of 4.5 leaves
        // ample room.
        host.RunSeconds(0.5f);
        Assert.True(box.transform.position.Y < 4.5f, $"released box should fall, is at {box.transform.position.Y}");
        host.RunSeconds(2.5f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        // Freezing a moving body stops it where it is.
        rb.velocity = new Vector3(5, 0, 0);
        host.Run(2);
        rb.constraints = RigidbodyConstraints.FreezeAll;
        // Read before another step runs, so speed left over from before the freeze would show as a
        // difference.
        var held = box.transform.position;
        host.RunSeconds(1);
        Assert.Equal(held, box.transform.position);
    }

    [Fact]
    public void Collision_enter_reaches_both_objects_once_per_contact()
    {
        using var host = TestHost.Create();
        EventLog ground = null!, box = null!;
        host.Scene(() =>
        {
            ground = Ground().AddComponent<EventLog>();
            box = Box("Box", new Vector3(0, 2, 0)).AddComponent<EventLog>();
        });
        host.RunSeconds(3);
        // The box goes on resting for the remaining time, so a count of one also shows that a
        // lasting contact is not reported as new.
        Assert.Equal(1, box.Collisions);
        Assert.Equal(1, ground.Collisions);
        Assert.Contains("hit Ground", box.Lines[0]);
    }

    [Fact]
    public void A_kinematic_platform_moved_by_its_transform_carries_a_box_up()
    {
        using var host = TestHost.Create();
        GameObject box = null!, lift = null!;
        host.Scene(() =>
        {
            Ground();
            lift = new GameObject("Lift");
            lift.transform.position = new Vector3(0, 0.25f, 0);
            lift.AddComponent<Rigidbody>().isKinematic = true;
            lift.AddComponent<BoxCollider>().size = new Vector3(4, 0.5f, 4);
            // In three seconds the lift rises about 3 m and drifts about 1.5 m sideways, so the
            // box must be carried along as well as pushed up.
            lift.AddComponent<Mover>().speed = new Vector3(0.5f, 1f, 0);
            box = Box("Box", new Vector3(0, 1.0f, 0));
        });
        host.RunSeconds(3);
        float top = lift.transform.position.Y + 0.25f;
        // The box's centre should be half its height, 0.5, above the lift's top. The sideways
        // check then fails if the box slips instead of riding along.
        Assert.InRange(box.transform.position.Y - top, 0.4f, 0.6f);
        Assert.InRange(box.transform.position.X - lift.transform.position.X, -0.2f, 0.2f);
    }

    /// <summary>Moves its object at a fixed speed each frame, as an animator would.</summary>
    public sealed class Mover : MonoBehaviour
    {
        public Vector3 speed;
        protected internal override void Update() => transform.position += speed * Time.deltaTime;
    }
}
