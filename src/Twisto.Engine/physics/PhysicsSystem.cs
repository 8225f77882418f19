/*
 * Keeps a Jitter2 world in line with the scene's bodies, colliders and joints, and steps it.
 * Registration and change calls mostly just note what changed and set dirty; Sync does the work at
 * the next step, ray or BodyOf call. FixedStep syncs, follows moved transforms, runs the steppers,
 * steps the world, writes poses back to transforms, detects overlaps and touches, and delivers
 * callbacks last. Stored transform versions tell moves made by the physics itself from moves made
 * elsewhere. The byShape map leads from a Jitter2 shape back to its collider and must change
 * whenever shapes do.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Twisto.Platform;

/// <summary>Something stepped with the physics, just before the world moves (raycast wheels).</summary>
internal interface IPhysicsStepper
{
    /// <summary>
    /// Lower values step first. It is read when the stepper is added, so a later change does not
    /// move it.
    /// </summary>
    int StepOrder { get; }
    bool StepsNow { get; }
    /// <summary>
    /// Runs after Sync and before the world's step, so what it does to bodies counts in the same
    /// step.
    /// </summary>
    void PhysicsStep(float dt);
}

/// <summary>
/// The scene's bodies in a Jitter2 world. Solid box colliders become shapes of their rigid body (or
/// static bodies of their own); trigger volumes and wheel sensors stay out of the world and are
/// tested box against box after each step, so they never push anything.
/// </summary>
internal sealed partial class PhysicsSystem : IEngineSystem, INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly World world;
    /// <summary>
    /// In serial order. Unregistered bodies stay listed until the next Sync takes them out.
    /// </summary>
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<ConfigurableJoint> joints = new();
    private readonly List<IPhysicsStepper> steppers = new();
    /// <summary>
    /// Bodies whose shapes and mass the next Sync must set up again; each is queued once.
    /// </summary>
    private readonly List<Rigidbody> rebuild = new();
    /// <summary>
    /// Shape id to collider. An id must leave the map when its shape leaves the world, or rays and
    /// contacts would resolve to a departed collider.
    /// </summary>
    private readonly Dictionary<ulong, Collider> byShape = new();
    /// <summary>
    /// Body pairs held together by a joint, which the broad-phase filter keeps from colliding.
    /// </summary>
    private readonly HashSet<(ulong, ulong)> jointedPairs = new();
    /// <summary>
    /// Kept in a field so that a ray does not allocate a new delegate on each call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly Stopwatch watch = new();
    /// <summary>
    /// Set only for the length of one Raycast and read by RayPre.
    /// </summary>
    private RigidBody? rayIgnore;
    /// <summary>
    /// Starts at 1 because a serial of 0 means none has been given yet. Bodies and colliders draw
    /// from the same counter.
    /// </summary>
    private int nextSerial = 1;
    private bool dirty;
    private bool disposed;

    public double LastStepMilliseconds { get; private set; }
    public int StepCount { get; private set; }

    /// <summary>
    /// Managed bytes the steps allocated on the stepping thread since the world was made: bringing
    /// the world up to date, the world's own step and the contact detection, not the callbacks.
    /// </summary>
    public long StepBytes { get; private set; }

    /// <summary>Bodies the solver moves now (awake, not static).</summary>
    public int AwakeBodies
    {
        get
        {
            int n = 0;
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].body is { } b && b.IsActive && b.MotionType != MotionType.Static) n++;
            return n;
        }
    }

    public PhysicsSystem()
    {
        // Gravity chosen before the world existed is picked up here; later changes come through
        // GravityChanged.
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            SolverIterations = (6, 2),
            Gravity = ToJ(Physics.gravity),
        };
        world.NarrowPhaseFilter = this;
        world.BroadPhaseFilter = this;
        rayPre = RayPre;
        PresizeWorldLists(world);
        FillArbiterPool(world);
        WarmProcess(world);
        WarmThread();
    }

    internal World World => world;

    // ---------------------------------------------------------------- conversions

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ---------------------------------------------------------------- registration

    public void Register(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        // The serial survives disabling and enabling, so the order of bodies stays the same.
        if (rb.serial == 0) rb.serial = nextSerial++;
        // A body that was unregistered and registered again before a Sync is still in the list and
        // keeps its Jitter2 body.
        if (!bodies.Contains(rb)) InsertBySerial(bodies, rb, rb.serial, static b => b.serial);
        dirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        // Only marks the body; Sync removes it. A callback can therefore disable objects without
        // changing the lists in the middle of a step.
        rb.registered = false;
        dirty = true;
    }

    public void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        if (c.serial == 0) c.serial = nextSerial++;
        if (!colliders.Contains(c)) InsertBySerial(colliders, c, c.serial, static x => x.serial);
        // Makes Sync treat the collider as changed and find its owner afresh.
        c.lastRelativeVersion = int.MinValue;
        dirty = true;
    }

    public void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        dirty = true;
    }

    public void Register(ConfigurableJoint j)
    {
        if (j.registered) return;
        j.registered = true;
        // Forces SyncJoints to build the constraints again even if both bodies are the same as
        // before.
        j.stale = true;
        if (!joints.Contains(j)) joints.Add(j);
        dirty = true;
    }

    public void Unregister(ConfigurableJoint j)
    {
        if (!j.registered) return;
        j.registered = false;
        j.stale = true;
        dirty = true;
    }

    public void AddStepper(IPhysicsStepper s)
    {
        if (steppers.Contains(s)) return;
        int i = 0;
        while (i < steppers.Count && steppers[i].StepOrder <= s.StepOrder) i++;
        // Goes in after steppers of equal order, so those run in the order they were added: adding
        // order 0 to 0, 5, 5 puts it at index 1.
        steppers.Insert(i, s);
    }

    public void RemoveStepper(IPhysicsStepper s) => steppers.Remove(s);

    internal int NextSerial() => nextSerial++;

    private static void InsertBySerial<T>(List<T> list, T item, int serial, Func<T, int> key)
    {
        // Searches from the end because a fresh serial is the highest and lands there at once.
        // Putting 3 into 1, 4, 6 walks back past 6 and 4 and gives 1, 3, 4, 6.
        int i = list.Count;
        while (i > 0 && key(list[i - 1]) > serial) i--;
        list.Insert(i, item);
    }

    public void ColliderChanged(Collider c)
    {
        // Voids everything worked out from the old shape: the trigger box, the link to the owner
        // and the static body's pose. An unregistered collider needs no dirty flag, since Register
        // sets it.
        c.boxVersion = int.MinValue;
        c.lastRelativeVersion = int.MinValue;
        c.lastVersion = int.MinValue;
        if (c.registered) dirty = true;
    }

    public void ShapesChanged(Rigidbody rb)
    {
        // A body not yet created needs no entry here; Sync queues it for its shapes when it
        // creates it.
        if (rb.body is null) return;
        if (!rebuild.Contains(rb)) rebuild.Add(rb);
        dirty = true;
    }

    /// <summary>
    /// Mass is set at the end of RebuildShapes, so a new mass takes the same path.
    /// </summary>
    public void MassChanged(Rigidbody rb) => ShapesChanged(rb);

    public void MotionChanged(Rigidbody rb)
    {
        if (rb.body is null) return;
        rb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // The speed of a kinematic body is then measured from its present pose, not from one left
        // over from an earlier kinematic spell.
        rb.kinematicSeen = false;
        if (!rb.isKinematic) rb.body.SetActivationState(true);
        ShapesChanged(rb);
    }

    public void JointChanged(ConfigurableJoint j)
    {
        j.stale = true;
        if (j.registered) dirty = true;
    }

    public void GravityChanged() => world.Gravity = ToJ(Physics.gravity);

    /// <summary>The body of a rigid body, creating pending bodies first.</summary>
    public RigidBody? BodyOf(Rigidbody rb)
    {
        // A body registered since the last step exists only after a Sync. The result is still null
        // for one that is not registered.
        if (dirty) Sync();
        return rb.body;
    }

    // ---------------------------------------------------------------- the step

    public void FixedStep(float dt)
    {
        if (disposed) return;
        watch.Restart();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // Bodies must exist and stand at their transforms' poses before the steppers act on them.
        Sync();
        FollowTransforms(dt);
        for (int i = 0; i < steppers.Count; i++)
        {
            var s = steppers[i];
            if (!s.StepsNow) continue;
            try
            {
                s.PhysicsStep(dt);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        // The narrow-phase filter fills this list during the world's step, so it must be empty
        // now.
        touchNow.Clear();
        // On a single thread the filter can add to touchNow without a lock.
        world.Step(dt, multiThread: false);
        // Must come before trigger detection, which works out its boxes from the transforms.
        WriteBack();
        DetectTriggers();
        DetectCollisions();
        // Stopped before the callbacks, so their cost is not counted as physics time.
        watch.Stop();
        StepBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        LastStepMilliseconds = watch.Elapsed.TotalMilliseconds;
        StepCount++;
        DeliverEvents();
    }

    /// <summary>Brings the world up to date with the scene: new, changed and departed bodies, shapes and joints.</summary>
    public void Sync()
    {
        if (!dirty) return;
        // Cleared first, so a change noted while this runs is kept for the next Sync.
        dirty = false;

        // Departed bodies leave the world with their shapes and constraints.
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var rb = bodies[i];
            if (rb.registered && !rb.destroyed) continue;
            if (rb.body is not null)
            {
                foreach (var s in rb.body.Shapes) byShape.Remove(s.ShapeId);
                world.Remove(rb.body);
                rb.body = null;
            }
            // The colliders forget the body, and the collider pass below finds them a new place: a
            // solid box whose only body went away becomes static.
            for (int k = 0; k < rb.shapesOwned.Count; k++) { rb.shapesOwned[k].owner = null; rb.shapesOwned[k].shape = null; }
            rb.shapesOwned.Clear();
            rebuild.Remove(rb);
            bodies.RemoveAt(i);
        }

        // New bodies.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not null) continue;
            var b = world.CreateRigidBody();
            b.Tag = rb;
            b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            rb.body = b;
            // Placed before any shape is added, as shapes are laid out around the body's centre of
            // mass.
            PlaceBody(rb);
            rb.ApplySettings(b);
            if (!rebuild.Contains(rb)) rebuild.Add(rb);
        }

        // Colliders: departed ones leave, the rest find their owner.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.registered && !c.destroyed) continue;
            Detach(c);
            colliders.RemoveAt(i);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The body that should carry the collider; null for triggers and wheel sensors, and
            // for solids with no usable body, which become static.
            var want = c.IsSolid ? Attached(c) : null;
            bool wantStatic = c.IsSolid && want is null;
            bool changed = c.lastRelativeVersion == int.MinValue;
            // Nothing to do when the shape is unchanged and the collider already hangs where it
            // should.
            if (!changed && ReferenceEquals(want, c.owner) && wantStatic == (c.staticBody is not null)) continue;
            Detach(c);
            if (want is not null)
            {
                c.owner = want;
                want.shapesOwned.Add(c);
                if (!rebuild.Contains(want)) rebuild.Add(want);
            }
            else if (wantStatic)
            {
                MakeStatic(c);
            }
            // RebuildShapes stores the value again for owned boxes. Zero for the rest only means
            // "not changed", so the next Sync leaves them alone.
            c.lastRelativeVersion = want is not null ? RelativeVersion(c, want) : 0;
        }

        // Runs after the collider pass, so a body that gained and lost several colliders is
        // rebuilt once.
        for (int i = 0; i < rebuild.Count; i++) RebuildShapes(rebuild[i]);
        rebuild.Clear();
        // Bodies came or went: which body each collider belongs to may have changed.
        for (int i = 0; i < colliders.Count; i++) colliders[i].boxVersion = int.MinValue;

        // Joints come last because they need both Jitter2 bodies to exist.
        SyncJoints();
        GiveWorldRoom();
        WarmThread();
    }

    private Rigidbody? Attached(Collider c)
    {
        var rb = c.attachedRigidbody;
        // A body that is disabled or has no Jitter2 body yet does not count, and its solid
        // colliders are then treated as static.
        return rb is not null && rb.registered && rb.body is not null ? rb : null;
    }

    /// <summary>
    /// A cheap sign that a collider moved against its body. On the same transform it is 0. If a
    /// move of the body raises both counts by one, 12 - 9 becomes 13 - 10 and stays 3, while moving
    /// the child alone gives 4 and calls for a rebuild.
    /// </summary>
    private static int RelativeVersion(Collider c, Rigidbody rb) => c.transform.Version - rb.transform.Version;

    private void Detach(Collider c)
    {
        if (c.owner is not null)
        {
            c.owner.shapesOwned.Remove(c);
            // The old owner still holds this collider's shape, so it is queued to be rebuilt
            // without it.
            if (c.owner.body is not null && !rebuild.Contains(c.owner)) rebuild.Add(c.owner);
            c.owner = null;
        }
        if (c.staticBody is not null)
        {
            foreach (var s in c.staticBody.Shapes) byShape.Remove(s.ShapeId);
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        c.shape = null;
    }

    private void MakeStatic(Collider c)
    {
        var b = world.CreateRigidBody();
        b.Tag = c;
        b.MotionType = MotionType.Static;
        b.Friction = 0.8f;
        var t = c.transform;
        // Expects a box; another kind of collider would throw here.
        var box = (BoxCollider)c;
        // The body stands at the box's own centre, so the shape needs no offset.
        b.Position = ToJ(t.TransformPoint(box.center));
        b.Orientation = ToJ(t.rotation);
        var shape = new BoxShape(ToJ(Extents(box)));
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        byShape[shape.ShapeId] = c;
        c.shape = shape;
        c.staticBody = b;
        // Records the pose just used, so FollowTransforms moves the body only after a later
        // change.
        c.lastVersion = t.Version;
    }

    private static Vector3 Extents(BoxCollider box)
    {
        var s = box.size * box.transform.lossyScale;
        // Full edge lengths, kept positive under mirrored scale and at least 0.01 so no box is
        // flat: size (2, 0, 1) at scale (-1, 1, 1) gives (2, 0.01, 1).
        return Vector3.Max(Vector3.Abs(s), new Vector3(0.01f));
    }

    private void PlaceBody(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        var r = t.rotation;
        // A Jitter2 body's position is its centre of mass, not the transform's origin. With the
        // transform at (0, 1, 0), unturned, and centerOfMass (0, -0.5, 0), the body goes to (0,
        // 0.5, 0). WriteBack undoes the same offset.
        b.Position = ToJ(t.position + Vector3.Transform(rb.centerOfMass, r));
        b.Orientation = ToJ(r);
        rb.lastVersion = t.Version;
    }

    private void RebuildShapes(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        foreach (var s in b.Shapes) byShape.Remove(s.ShapeId);
        // Preserve skips the mass update for each shape; the mass is set once, after the last one
        // is on.
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        var inv = Quaternion.Inverse(t.rotation);
        var origin = t.position;
        for (int i = 0; i < rb.shapesOwned.Count; i++)
        {
            var c = rb.shapesOwned[i];
            if (c is not BoxCollider box) continue;
            var ct = c.transform;
            // The box centre in the body's frame, measured from the centre of mass. Going through
            // world space takes in the scale of parents. Body at (10, 0, 0), unturned,
            // centerOfMass (0, -0.5, 0), box centre at (10, 1, 0): local is (0, 1.5, 0).
            var local = Vector3.Transform(ct.TransformPoint(box.center) - origin, inv) - rb.centerOfMass;
            var rot = Quaternion.Normalize(inv * ct.rotation);
            RigidBodyShape shape = new BoxShape(ToJ(Extents(box)));
            // W is the cosine of half the angle, so turns below about half a degree are dropped.
            // The absolute value is needed because q and -q are the same rotation.
            bool turned = MathF.Abs(rot.W) < 0.99999f;
            // A box that is centred and unturned goes in directly, without the wrapping shape.
            if (turned || local.LengthSquared() > 1e-10f)
            {
                var m = turned ? JMatrix.CreateFromQuaternion(ToJ(rot)) : JMatrix.Identity;
                var jl = ToJ(local);
                shape = new TransformedShape(shape, jl, m);
            }
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // Uses the id of the shape actually added, wrapped or not, as that is the one contacts
            // and rays report.
            byShape[shape.ShapeId] = c;
            c.shape = shape;
            c.lastRelativeVersion = RelativeVersion(c, rb);
        }
        b.SetMassInertia(rb.mass);
        // A sleeping body must wake, or it would not react to its new shape or mass.
        if (b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    private void SyncJoints()
    {
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            // The joint's own body is the one on the same object; a parent's body is not looked
            // for.
            var own = j.registered && !j.destroyed ? j.GetComponent<Rigidbody>() : null;
            var other = j.registered && !j.destroyed ? j.connectedBody : null;
            var b1 = own is not null && own.registered ? own.body : null;
            var b2 = other is not null && other.registered && !other.destroyed ? other.body : null;
            // A joint needs two different bodies. With one missing or both the same, the old
            // constraints go and none are made.
            bool want = b1 is not null && b2 is not null && !ReferenceEquals(b1, b2);
            // Also catches a body that left the world and came back as a new Jitter2 body.
            bool same = ReferenceEquals(b1, j.jointBody1) && ReferenceEquals(b2, j.jointBody2);
            if (!j.stale && same && want == (j.socket is not null)) continue;
            RemoveJoint(j);
            if (want) MakeJoint(j, own!, other!, b1!, b2!);
            j.stale = false;
            // A departed joint is dropped only after its constraints are gone.
            if (!j.registered || j.destroyed) joints.RemoveAt(i);
        }
    }

    private void RemoveJoint(ConfigurableJoint j)
    {
        // Removing a body from the world takes its constraints along, so a handle may already be
        // dead here.
        if (j.socket is not null && j.socket.IsValid) world.Remove(j.socket);
        if (j.cone is not null && j.cone.IsValid) world.Remove(j.cone);
        if (j.twist is not null && j.twist.IsValid) world.Remove(j.twist);
        if (j.jointBody1 is not null && j.jointBody2 is not null) jointedPairs.Remove(PairKey(j.jointBody1, j.jointBody2));
        j.socket = null; j.cone = null; j.twist = null;
        j.jointBody1 = j.jointBody2 = null;
    }

    private void MakeJoint(ConfigurableJoint j, Rigidbody own, Rigidbody other, RigidBody b1, RigidBody b2)
    {
        // The joint is set up from the poses the transforms have now, so the angles between the
        // bodies at this moment matter.
        var anchorWorld = j.transform.TransformPoint(j.anchor);
        if (j.autoConfigureConnectedAnchor) j.connectedAnchor = other.transform.InverseTransformPoint(anchorWorld);
        j.socket = world.CreateConstraint<BallSocket>(b1, b2);
        j.socket.Initialize(ToJ(anchorWorld));
        var up = ToJ(own.transform.up);
        var otherUp = ToJ(other.transform.up);
        j.cone = world.CreateConstraint<ConeLimit>(b1, b2);
        // The cone limits the angle between the two up axes, which covers pitch and roll together.
        // A limit of 0 becomes 0.5 degrees.
        j.cone.Initialize(up, otherUp, AngularLimit.FromDegree(0f, Math.Clamp(j.angularZLimit, 0.5f, 177f)));
        // Twist is measured about the up axes, so it is yaw, and the limit holds both ways: 70
        // allows -70 to 70, and 200 is cut to 179.
        float yaw = Math.Clamp(j.angularYLimit, 0.5f, 179f);
        j.twist = world.CreateConstraint<TwistAngle>(b1, b2);
        j.twist.Initialize(up, otherUp, AngularLimit.FromDegree(-yaw, yaw));
        // A stiff limit: the trailer stops at its yaw limit instead of sinking past it.
        j.twist.Softness = 0f;
        j.twist.Bias = 0.2f;
        j.cone.Softness = 0f;
        j.cone.Bias = 0.2f;
        j.jointBody1 = b1;
        j.jointBody2 = b2;
        jointedPairs.Add(PairKey(b1, b2));
        b1.SetActivationState(true);
        b2.SetActivationState(true);
    }

    /// <summary>
    /// Smaller id first, so ids 9 and 4 give (4, 9) in either order, and adding, removing and
    /// looking up agree.
    /// </summary>
    private static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (jointedPairs.Count == 0) return true;
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba is null || bb is null) return true;
        // Returning false drops the pair before contacts are worked out, so jointed bodies neither
        // push each other nor report a touch.
        return !jointedPairs.Contains(PairKey(ba, bb));
    }

    /// <summary>Kinematic bodies follow their transforms by velocity (so they carry what stands on them); moved objects teleport.</summary>
    private void FollowTransforms(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null) continue;
            var t = rb.transform;
            int v = t.Version;
            if (b.MotionType == MotionType.Kinematic)
            {
                // Done on every step, moved or not, because the velocity has to be set anew to
                // reach the pose or to stop there.
                FollowKinematic(rb, b, dt);
                rb.lastVersion = v;
            }
            else if (v != rb.lastVersion)
            {
                // WriteBack stores the version after its own write, so a different one means
                // something else moved the object. The body jumps there and wakes.
                PlaceBody(rb);
                b.SetActivationState(true);
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.staticBody is not null)
            {
                int v = c.transform.Version;
                if (v == c.lastVersion) continue;
                var box = (BoxCollider)c;
                c.staticBody.Position = ToJ(c.transform.TransformPoint(box.center));
                c.staticBody.Orientation = ToJ(c.transform.rotation);
                c.lastVersion = v;
            }
            else if (c.owner is not null && c.owner.body is not null && c.lastRelativeVersion != RelativeVersion(c, c.owner))
            {
                // A child collider moved on its body: its shape moves with it.
                RebuildShapes(c.owner);
            }
        }
    }

    /// <summary>
    /// A kinematic body moves at the speed its transform moved between frames (frames and steps do
    /// not line up, so per-step differences would jerk), plus a pull towards the transform's pose.
    /// </summary>
    private static void FollowKinematic(Rigidbody rb, RigidBody b, float dt)
    {
        var t = rb.transform;
        var r = t.rotation;
        var target = t.position + Vector3.Transform(rb.centerOfMass, r);
        double now = Time.scaledTime;
        if (!rb.kinematicSeen)
        {
            // The first sight gives no earlier pose to compare with, so the speed starts at zero.
            rb.kinematicSeen = true;
            rb.kinematicTarget = target;
            rb.kinematicTargetRotation = r;
            rb.kinematicTime = now;
            rb.kinematicSpeed = Vector3.Zero;
            rb.kinematicSpin = Vector3.Zero;
        }
        else if (now > rb.kinematicTime + 1e-9)
        {
            // Steps that share one frame see the same time and keep the last measured speed, which
            // also keeps elapsed above zero. A move of 0.2 in 0.02 s gives a speed of 10.
            float elapsed = (float)(now - rb.kinematicTime);
            rb.kinematicSpeed = (target - rb.kinematicTarget) / elapsed;
            rb.kinematicSpin = AngularDelta(rb.kinematicTargetRotation, r) / elapsed;
            rb.kinematicTarget = target;
            rb.kinematicTargetRotation = r;
            rb.kinematicTime = now;
        }
        // The pose was set by the last frame's update; aim for where it will be at the end of this step.
        double poseTime = Time.scaledTime - Time.unscaledDeltaTime * Time.timeScale;
        // Held between 0 and 0.1 s so a long frame cannot throw the aim far ahead. At speed 10 and
        // 0.016 s ahead, the aim lies 0.16 past the target.
        float ahead = (float)Math.Clamp(Time.fixedTimeD - poseTime, 0.0, 0.1);
        var aimPos = target + rb.kinematicSpeed * ahead;
        var spinStep = rb.kinematicSpin * ahead;
        float spinAngle = spinStep.Length();
        // The spin vector is split into axis and angle; a tiny one is left out, since dividing by
        // its length would be unstable.
        var aimRot = spinAngle > 1e-7f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spinStep / spinAngle, spinAngle) * r) : r;
        // The velocity that reaches the aimed pose in exactly one step, so errors from earlier
        // steps are corrected too. It needs dt above zero.
        var vel = (aimPos - ToV(b.Position)) / dt;
        var ang = AngularDelta(ToQ(b.Orientation), aimRot) / dt;
        // Speeds below 0.00001 are rounding noise and become an exact stop.
        if (vel.LengthSquared() < 1e-10f) vel = Vector3.Zero;
        if (ang.LengthSquared() < 1e-10f) ang = Vector3.Zero;
        b.Velocity = ToJ(vel);
        b.AngularVelocity = ToJ(ang);
    }

    /// <summary>The rotation vector (axis times angle, radians) that turns a into b.</summary>
    private static Vector3 AngularDelta(Quaternion a, Quaternion b)
    {
        var dq = Quaternion.Normalize(b * Quaternion.Inverse(a));
        // Takes the shorter way round: 350 degrees one way becomes 10 the other.
        if (dq.W < 0) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = axis.Length();
        // The quaternion holds half the angle, hence the doubling. A quarter turn about Y has sin
        // and W both 0.7071, so Atan2 gives 0.785 and the result is (0, 1.571, 0).
        return sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, dq.W)) : Vector3.Zero;
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            // Kinematic bodies follow their transforms, so writing them back would work against
            // their mover. Sleeping bodies have not moved.
            if (b is null || b.MotionType != MotionType.Dynamic || !b.IsActive) continue;
            var r = ToQ(b.Orientation);
            var t = rb.transform;
            t.SetPositionAndRotation(ToV(b.Position) - Vector3.Transform(rb.centerOfMass, r), r);
            // Read after the write, so the next FollowTransforms does not take this move for a
            // teleport.
            rb.lastVersion = t.Version;
        }
    }

    // ---------------------------------------------------------------- rays

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        // Lets the ray see colliders added or removed since the last step. Moves of existing ones
        // reach the world only in FollowTransforms.
        if (dirty) Sync();
        float len = direction.Length();
        // A direction of no length cannot be normalized, so the ray finds nothing.
        if (len < 1e-9f || maxDistance <= 0f) return false;
        var dir = direction / len;
        rayIgnore = ignore?.body;
        bool found = world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), maxDistance, rayPre, null, out var proxy, out var normal, out float lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape s) return false;
        byShape.TryGetValue(s.ShapeId, out var c);
        // With a unit direction, lambda is the distance itself: direction (0, 0, 5) is cast as (0,
        // 0, 1), and a wall 3 away gives 3.
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = ToV(normal);
        hit.collider = c;
        return true;
    }

    /// <summary>The body a ray hit, for ground velocity under a wheel.</summary>
    internal static RigidBody? HitBody(in RaycastHit hit)
    {
        var c = hit.collider;
        if (c is null) return null;
        // A solid collider has either a static body of its own or an owner, so at most one of the
        // two applies.
        return c.staticBody ?? c.owner?.body;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        // False makes the ray pass through: for anything that is not a body's shape, and for each
        // shape of the ignored body.
        if (proxy is not RigidBodyShape s || s.RigidBody is null) return false;
        return rayIgnore is null || !ReferenceEquals(s.RigidBody, rayIgnore);
    }

    // ---------------------------------------------------------------- engine hooks

    public void SceneUnloading(Scene scene)
    {
        // Objects of the scene leave through their disable notifications; drop what is left now.
        Sync();
    }

    public void Shutdown()
    {
        // FixedStep returns at once when this is set, so it does not step the disposed world.
        disposed = true;
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        steppers.Clear();
        byShape.Clear();
        jointedPairs.Clear();
        pairsPrev.Clear();
        pairsNow.Clear();
        wheelTouches.Clear();
        touchPrev.Clear();
        touchNow.Clear();
        world.Dispose();
    }
}
