using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// A rigid body on raycast wheels: every child tagged "Wheel" is a wheel (its collider is seen by
/// trigger volumes but carries nothing; the springs do). The suspension works whether or not the
/// component is enabled; enabled, it drives with the player's inputs, disabled it holds its brakes.
/// </summary>
public abstract class Drivable : Behaviour, IPhysicsStepper
{
    // The running engine's vehicles, and the count that orders their enabling.
    private sealed class Fleet
    {
        public readonly List<Drivable> all = new();
        public int enableCounter;
    }

    private static readonly EngineLocal<Fleet> fleet = new(static () => new Fleet());

    internal sealed class Wheel
    {
        public Transform transform = null!;
        public Transform? tire;
        public Collider? collider;
        public Vector3 rest;
        public bool steers, driven, handbraked;
        public float spin;
        public bool grounded;
        public float load;
        public float extension;
        public Vector3 point, normal, relativeVelocity;
        public Jitter2.Dynamics.RigidBody? ground;
        // Where a parked wheel stands, in the ground body's frame (static friction).
        public bool anchored;
        public Vector3 anchor;
        public Jitter2.Dynamics.RigidBody? anchorGround;
    }

    internal readonly List<Wheel> wheels = new();
    /// <summary>Every vehicle awake in the scene (the renderer's smoke, dust and tyre marks).</summary>
    internal static List<Drivable> All => fleet.Value.all;
    private Rigidbody? body;
    private int order;
    private int enabledStamp;
    private float overturnedFor;

    public VehicleTuning tuning { get; set; } = new();
    /// <summary>What its engine sounds like; null for the default of its type.</summary>
    public EngineVoice? voice { get; set; }
    /// <summary>The bumps, scrapes, hitch and air it makes.</summary>
    public VehicleSounds sounds { get; set; } = VehicleSounds.None;

    /// <summary>Forward speed, m/s (negative when reversing).</summary>
    public float speed { get; protected set; }
    /// <summary>Current steering angle of the steered wheels, degrees.</summary>
    public float steerAngle { get; private set; }
    public bool IsReversing { get; private set; }
    public bool IsBraking { get; private set; }
    public int GroundedWheels { get; private set; }
    public Rigidbody? Body => body;

    /// <summary>Distance between the front and rear wheels, metres.</summary>
    public float Wheelbase
    {
        get
        {
            if (wheels.Count < 2) return 1f;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < wheels.Count; i++) { lo = MathF.Min(lo, wheels[i].rest.Z); hi = MathF.Max(hi, wheels[i].rest.Z); }
            return MathF.Max(0.5f, hi - lo);
        }
    }

    /// <summary>The wheels' own objects, in the order found.</summary>
    public int WheelCount => wheels.Count;
    public Transform GetWheel(int i) => wheels[i].transform;

    int IPhysicsStepper.StepOrder => order;
    bool IPhysicsStepper.StepsNow => !destroyed && gameObject.activeInHierarchy && body is not null;

    /// <summary>Whether this one answers the driver (trailers do not).</summary>
    protected virtual bool TakesInput => true;

    protected internal override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body is not null) body.neverSleep = true;
        FindWheels();
        fleet.Value.all.Add(this);
        VehicleAudio.Attach(this);
        var physics = Physics.System;
        if (physics is not null)
        {
            order = physics.NextSerial();
            physics.AddStepper(this);
        }
    }

    protected internal override void OnEnable() => enabledStamp = ++fleet.Value.enableCounter;

    protected internal override void OnDestroy()
    {
        fleet.Value.all.RemoveObject(this);
        Physics.System?.RemoveStepper(this);
    }

    /// <summary>The enabled controller that was enabled last, of the given kind, or null.</summary>
    internal static T? MostRecentlyEnabled<T>() where T : Drivable
    {
        var all = fleet.Value.all;
        T? best = null;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not T d || !d.isActiveAndEnabled || !d.TakesInput) continue;
            if (best is null || d.enabledStamp > best.enabledStamp) best = d;
        }
        return best;
    }

    internal int EnabledStamp => enabledStamp;

    /// <summary>The vehicle the player drives now: the controller enabled last that is still enabled.</summary>
    public static Drivable? Driven => MostRecentlyEnabled<Drivable>();

    /// <summary>The trailer hitched behind this vehicle now, or null.</summary>
    public Drivable? Towed
    {
        get
        {
            if (body is null) return null;
            var all = fleet.Value.all;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is TrailerAxles t && ReferenceEquals(t.Hitch?.connectedBody, body) && t.gameObject.activeInHierarchy) return t;
            return null;
        }
    }

    /// <summary>How far a trailer's heading is turned from this vehicle's, degrees (positive: the trailer swings right).</summary>
    public float AngleTo(Drivable trailer)
    {
        var a = transform.forward;
        var b = trailer.transform.forward;
        float ya = MathF.Atan2(a.X, a.Z), yb = MathF.Atan2(b.X, b.Z);
        return MathUtil.WrapAngle((yb - ya) * MathUtil.Rad2Deg);
    }

    private void FindWheels()
    {
        wheels.Clear();
        Collect(transform);
        float midZ = 0f;
        for (int i = 0; i < wheels.Count; i++) midZ += wheels[i].rest.Z;
        if (wheels.Count > 0) midZ /= wheels.Count;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            bool front = w.rest.Z > midZ + 0.01f;
            w.steers = front;
            w.driven = (front && tuning.frontDrive) || (!front && tuning.rearDrive) || wheels.Count == 2 && !front && tuning.rearDrive;
            w.handbraked = !front;
        }
    }

    private void Collect(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            // Another vehicle carried on this one keeps its own wheels.
            if (c.gameObject.GetComponent<Rigidbody>() is not null) continue;
            if (c.gameObject.CompareTag("Wheel"))
            {
                var w = new Wheel
                {
                    transform = c,
                    tire = c.childCount > 0 ? c.GetChild(0) : null,
                    rest = transform.InverseTransformPoint(c.position),
                };
                var col = c.gameObject.GetComponent<Collider>();
                if (col is not null) col.touchesTriggersOnly = true;
                w.collider = col;
                wheels.Add(w);
            }
            else Collect(c);
        }
    }

    /// <summary>Re-reads the wheels after the tuning's drive layout changed.</summary>
    public void RefreshWheels()
    {
        for (int i = 0; i < wheels.Count; i++) wheels[i].transform.position = transform.TransformPoint(wheels[i].rest);
        FindWheels();
    }

    // ---------------------------------------------------------------- the physics step

    void IPhysicsStepper.PhysicsStep(float dt)
    {
        var rb = body!;
        var t = transform;
        var fwd = t.forward;
        var v = rb.velocity;
        // The sharpest change of velocity over the last few steps: how hard a knock was, told after it.
        var change = beforeStep - v;
        jolt *= 0.75f;
        if (change.LengthSquared() > jolt.LengthSquared()) jolt = change;
        beforeStep = v;
        speed = Vector3.Dot(v, fwd);

        float drive = 0f, brakeDecel = 0f, steerInput = 0f;
        bool hand = false;
        IsReversing = false;
        if (isActiveAndEnabled && TakesInput)
        {
            DrivingInput.SampleForStep();
            steerInput = DrivingInput.steer;
            hand = DrivingInput.handbrake;
            (drive, brakeDecel) = Pedals(DrivingInput.throttle, DrivingInput.brake, dt);
        }
        else if (TakesInput)
        {
            brakeDecel = tuning.brakeDecel;
            hand = true;
            pedal = 0f;
        }
        else
        {
            brakeDecel = TrailerBrake();
        }
        BrakeDecel = brakeDecel;
        IsBraking = brakeDecel > tuning.engineBrake + 0.5f;
        bool parked = drive == 0f && brakeDecel >= HoldDecel && MathF.Abs(speed) < 0.3f;
        gear = IsReversing || speed < -0.5f ? Gear.Reverse : pedal > 0.02f || speed > 0.5f ? Gear.Drive : Gear.Neutral;

        float lockAngle = MathUtil.Lerp(tuning.maxSteer, tuning.maxSteerAtSpeed, MathF.Abs(speed) / MathF.Max(0.1f, tuning.steerFadeSpeed));
        steerAngle = MathUtil.MoveTowards(steerAngle, steerInput * lockAngle, tuning.steerRate * dt);

        StepWheels(rb, dt, drive, brakeDecel, hand, parked);
        AfterWheels(rb, dt, steerInput);
        RememberFooting();
    }

    /// <summary>A trailer brakes with whatever pulls it.</summary>
    protected virtual float TrailerBrake() => 0f;

    /// <summary>Extra work after the wheels (the motorbike's lean).</summary>
    protected virtual void AfterWheels(Rigidbody rb, float dt, float steerInput) { }

    private const float HoldDecel = 6f;
    private const float LowGearSpeed = 2f;
    private float pedal;
    private bool pedalBack;

    /// <summary>
    /// The throttle as the engine sees it: a held key opens it gradually (the tuning's rise), a
    /// released one closes it quickly. A barely open throttle holds walking pace; fully open, the top
    /// speed. Braking at a standstill (or already backing) reverses the same way.
    /// </summary>
    private (float drive, float brake) Pedals(float thr, float brk, float dt)
    {
        bool forward = thr > 0.02f, back = brk > 0.02f;
        float brake = 0f, demand = 0f;
        bool wantBack = pedalBack;
        if (forward)
        {
            if (speed < -0.8f) brake = thr * tuning.brakeDecel;
            else { demand = thr; wantBack = false; }
        }
        if (back)
        {
            if (speed > 0.8f) brake = MathF.Max(brake, brk * tuning.brakeDecel);
            else if (!forward) { demand = brk; wantBack = true; }
        }
        // Changing direction starts again from a closed throttle.
        if (wantBack != pedalBack) { pedal = 0f; pedalBack = wantBack; }
        // A held key opens the throttle slowly at first, so a short press stays at walking pace.
        float rate = demand > pedal ? tuning.throttleRise * (0.3f + 1.4f * pedal) : tuning.throttleFall;
        pedal = MathUtil.MoveTowards(pedal, demand, rate * dt);

        float drive = 0f;
        if (pedal > 0f && demand > 0f)
        {
            float moving = pedalBack ? -speed : speed;
            float settle = tuning.GovernedSpeed(pedal, pedalBack);
            float accel = pedalBack ? tuning.reverseAccel : tuning.engineAccel;
            // Full pull below the power speed, falling off above it; none once at the throttle's speed.
            float power = MathF.Min(1f, tuning.powerSpeed / MathF.Max(0.1f, moving));
            // The lowest gear pulls harder uphill near a standstill, so a vehicle can back up the ramp it came down.
            float climb = (pedalBack ? -transform.forward.Y : transform.forward.Y);
            if (climb > 0f) accel += 9.81f * climb * MathF.Max(0f, 1f - MathF.Abs(moving) / LowGearSpeed);
            float share = Math.Clamp((settle - moving) / 0.6f, 0f, 1f);
            drive = accel * power * share * (pedalBack ? -1f : 1f);
            IsReversing = pedalBack;
        }
        if (!forward && !back)
        {
            // Engine braking, and a firm hold once nearly stopped so it does not creep on a slope.
            // The engine holds back less as the wheels slow, so a tapped key keeps the vehicle rolling.
            brake = MathF.Abs(speed) < 0.15f && pedal < 0.05f
                ? HoldDecel
                : tuning.engineBrake * MathF.Min(1f, MathF.Abs(speed)) * (1f - pedal);
        }
        return (drive, brake);
    }

    /// <summary>How far the throttle (or, backing, the reverse) is open now, 0 to 1.</summary>
    public float Throttle => pedal;
    /// <summary>Which way the vehicle is driving: D, N or R.</summary>
    public Gear gear { get; private set; }
    /// <summary>The deceleration the brakes and engine ask for this step, m/s².</summary>
    public float BrakeDecel { get; private set; }

    private void StepWheels(Rigidbody rb, float dt, float driveAccel, float brakeDecel, bool handbrake, bool parked)
    {
        int n = wheels.Count;
        if (n == 0) return;
        var t = transform;
        var up = t.up;
        float m = rb.mass;
        float mw = m / n;
        float len = MathF.Max(0.02f, tuning.suspensionLength);
        float radius = tuning.wheelRadius;
        float k = mw * 9.81f / (MathF.Max(0.05f, tuning.suspensionSag) * len);
        float c = 2f * tuning.damping * MathF.Sqrt(k * mw);
        var com = rb.worldCenterOfMass;

        // Sample every wheel before pushing anything, so the first wheel's push does not skew the rest.
        var physics = Physics.System;
        int grounded = 0, drivenGrounded = 0;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            var top = t.TransformPoint(w.rest + new Vector3(0, len, 0));
            if (Physics.Raycast(top, -up, out var hit, len + radius, rb) && Vector3.Dot(hit.normal, up) > 0.2f)
            {
                float travel = MathF.Max(0f, hit.distance - radius);
                float compression = MathF.Min(len, len - travel);
                w.extension = travel;
                w.ground = PhysicsSystem.HitBody(hit);
                var groundVel = GroundVelocity(w.ground, hit.point);
                w.relativeVelocity = rb.GetPointVelocity(hit.point) - groundVel;
                float vn = Vector3.Dot(w.relativeVelocity, up);
                w.load = MathF.Max(0f, k * compression - c * vn);
                w.point = hit.point;
                w.normal = hit.normal;
                w.grounded = true;
                // The tyre stands on what the ray found: the physics reports it as the wheel's contact.
                if (w.collider is not null && hit.collider is not null) physics?.WheelTouch(w.collider, hit.collider);
                grounded++;
                if (w.driven) drivenGrounded++;
            }
            else
            {
                w.grounded = false;
                w.load = 0f;
                w.extension = len;
                w.ground = null;
            }
        }
        GroundedWheels = grounded;

        var steerRot = Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad);
        float share = grounded > 0 ? m / grounded : m;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            if (!w.grounded) continue;
            var nrm = w.normal;
            var dir = w.steers ? Vector3.Transform(t.forward, steerRot) : t.forward;
            var fw = dir - nrm * Vector3.Dot(dir, nrm);
            if (fw.LengthSquared() < 1e-6f) continue;
            fw = Vector3.Normalize(fw);
            var sw = Vector3.Cross(nrm, fw);
            float vl = Vector3.Dot(w.relativeVelocity, fw);
            float vs = Vector3.Dot(w.relativeVelocity, sw);
            bool locked = handbrake && w.handbraked;
            float maxF = tuning.grip * w.load;

            // Tyres grip against sliding and against gravity pulling along the surface.
            var g = Physics.gravity;
            // A parked wheel is pulled back to where it stopped, so nothing creeps.
            float holdL = 0f, holdS = 0f;
            if (parked)
            {
                var here = w.point;
                if (!w.anchored || !ReferenceEquals(w.anchorGround, w.ground))
                {
                    w.anchored = true;
                    w.anchorGround = w.ground;
                    w.anchor = ToGroundLocal(w.ground, here);
                }
                var drift = here - FromGroundLocal(w.ground, w.anchor);
                if (drift.LengthSquared() > 0.09f) w.anchor = ToGroundLocal(w.ground, here);
                else
                {
                    holdL = Vector3.Dot(drift, fw) / 0.25f;
                    holdS = Vector3.Dot(drift, sw) / 0.25f;
                }
            }
            else w.anchored = false;
            vl += holdL;
            vs += holdS;
            float lat = -(vs / dt * 0.8f + Vector3.Dot(g, sw)) * share;
            float latMax = maxF * (locked ? 0.5f : 1f);
            lat = Math.Clamp(lat, -latMax, latMax);

            float lon = 0f;
            if (w.driven && drivenGrounded > 0) lon += driveAccel * m / drivenGrounded;
            float brake = (brakeDecel + tuning.rollingResistance) * mw + (locked ? 12f * mw : 0f);
            if (brake > 0f)
            {
                float needed = share * (vl / dt + Vector3.Dot(g, fw));
                lon -= MathF.Sign(needed) * MathF.Min(brake, MathF.Abs(needed));
            }
            lon -= vl * mw * 0.05f;
            float total = MathF.Sqrt(lat * lat + lon * lon);
            if (total > maxF && total > 0f)
            {
                float s = maxF / total;
                lat *= s;
                lon *= s;
            }

            // Tyre forces act at the height of the centre of mass, so cornering does not roll the body over.
            var lift = w.point + up * (Vector3.Dot(com - w.point, up) * 0.85f);
            var springImpulse = nrm * (w.load * dt);
            var tyreImpulse = (sw * lat + fw * lon) * dt;
            rb.AddImpulseAtPosition(springImpulse, w.point);
            rb.AddImpulseAtPosition(tyreImpulse, lift);
            // What the wheel stands on is pushed back (a car on a trailer bed weighs it down).
            if (w.ground is { } gb && gb.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                var back = PhysicsSystem.ToJ(-(springImpulse + tyreImpulse));
                var at = PhysicsSystem.ToJ(w.point);
                gb.ApplyImpulse(back, at);
            }
            w.spin += (vl - holdL) / MathF.Max(0.05f, radius) * dt * MathUtil.Rad2Deg;
        }
        PlaceWheels();
    }

    private static Vector3 ToGroundLocal(Jitter2.Dynamics.RigidBody? g, Vector3 p)
    {
        if (g is null || g.MotionType == Jitter2.Dynamics.MotionType.Static) return p;
        var q = PhysicsSystem.ToQ(g.Orientation);
        return Vector3.Transform(p - PhysicsSystem.ToV(g.Position), Quaternion.Inverse(q));
    }

    private static Vector3 FromGroundLocal(Jitter2.Dynamics.RigidBody? g, Vector3 p)
    {
        if (g is null || g.MotionType == Jitter2.Dynamics.MotionType.Static) return p;
        return PhysicsSystem.ToV(g.Position) + Vector3.Transform(p, PhysicsSystem.ToQ(g.Orientation));
    }

    private static Vector3 GroundVelocity(Jitter2.Dynamics.RigidBody? g, Vector3 point)
    {
        if (g is null || g.MotionType == Jitter2.Dynamics.MotionType.Static) return Vector3.Zero;
        var r = point - PhysicsSystem.ToV(g.Position);
        return PhysicsSystem.ToV(g.Velocity) + Vector3.Cross(PhysicsSystem.ToV(g.AngularVelocity), r);
    }

    /// <summary>Moves each wheel object (and its sensor collider) to where the spring holds it; the tyre spins.</summary>
    private void PlaceWheels()
    {
        var t = transform;
        float len = tuning.suspensionLength;
        var rot = t.rotation;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var local = w.rest + new Vector3(0, len - w.extension, 0);
            w.transform.position = t.TransformPoint(local);
            w.transform.rotation = w.steers ? rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad) : rot;
            if (w.tire is not null) w.tire.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathUtil.Wrap360(w.spin) * MathUtil.Deg2Rad);
        }
    }

    // ---------------------------------------------------------------- knocks

    /// <summary>Knocks this vehicle took while driven, and the last one's speed (m/s) and place.</summary>
    public int Knocks { get; private set; }
    public float LastKnockSpeed { get; private set; }
    public Vector3 LastKnockPoint { get; private set; }

    private Vector3 beforeStep, jolt;

    /// <summary>Slower than this a touch is no knock, m/s.</summary>
    public const float KnockSpeed = 0.6f;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (!TakesInput || body is null) return;
        var other = collision.rigidbody;
        if (other is not null && (ReferenceEquals(other, body) || ReferenceEquals(other, Towed?.Body))) return;
        // Contacts are told after the step that stopped the vehicle: how hard it hit is how much its
        // velocity changed in that step (or the speed still between them, if more).
        var rel = beforeStep - body.velocity;
        if (jolt.LengthSquared() > rel.LengthSquared()) rel = jolt;
        if (collision.relativeVelocity.LengthSquared() > rel.LengthSquared()) rel = collision.relativeVelocity;
        float speedNow = rel.Length();
        if (speedNow < KnockSpeed) return;
        // Settling on the ground (a drop at the start, a bump off a kerb) is not a knock: the wheels take it.
        var up = transform.up;
        bool low = Vector3.Dot(collision.point - body.worldCenterOfMass, up) < -0.2f;
        if (low && MathF.Abs(Vector3.Dot(rel, Vector3.UnitY)) > 0.7f * speedNow) return;
        Knocks++;
        LastKnockSpeed = speedNow;
        LastKnockPoint = collision.point;
        VehicleHooks.RaiseContact(new VehicleContact(this, collision.point, speedNow, collision.gameObject));
    }

    // ---------------------------------------------------------------- recovery

    /// <summary>Lying on its side or roof.</summary>
    public bool IsOverturned => Vector3.Dot(transform.up, Vector3.UnitY) < 0.35f;

    protected internal override void Update()
    {
        if (IsOverturned) overturnedFor += Time.deltaTime;
        else overturnedFor = 0f;
        if (IsOverturned && VehicleHooks.RecoveryRequested()) Recover();
    }

    /// <summary>Puts the vehicle back on its wheels, facing the way it faced, a little above where it lay.</summary>
    public void Recover()
    {
        var f = transform.forward;
        float yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        if (MathF.Abs(f.Y) > 0.95f)
        {
            var u = transform.up;
            yaw = MathF.Atan2(-u.X * MathF.Sign(f.Y), -u.Z * MathF.Sign(f.Y)) * MathUtil.Rad2Deg;
        }
        transform.rotation = MathUtil.Euler(0, yaw, 0);
        transform.position += new Vector3(0, 1.2f, 0);
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        overturnedFor = 0f;
    }

    public float OverturnedSeconds => overturnedFor;

    // Where the driven vehicle last stood on all its wheels, upright: a few places a couple of metres
    // apart, newest last, with its heading there and its trailer's place.
    private struct Footing
    {
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 trailerPosition;
        public Quaternion trailerRotation;
        public Drivable? trailer;
    }

    private readonly Footing[] footings = new Footing[4];
    private int footingCount, footingHead;

    /// <summary>Whether it stands as it should: upright on all its wheels.</summary>
    public bool IsOnItsWheels => wheels.Count > 0 && GroundedWheels == wheels.Count && Vector3.Dot(transform.up, Vector3.UnitY) > 0.9f;

    /// <summary>Stuck where it is: on its side or roof, or not on all its wheels.</summary>
    public bool IsStuck => IsOverturned || !IsOnItsWheels;

    public bool HasFooting => footingCount > 0;

    private void RememberFooting()
    {
        if (!isActiveAndEnabled || !TakesInput || !IsOnItsWheels) return;
        var p = transform.position;
        if (footingCount > 0)
        {
            int last = (footingHead + footings.Length - 1) % footings.Length;
            if (Vector3.DistanceSquared(footings[last].position, p) < 4f) return;
        }
        var trailer = Towed;
        footings[footingHead] = new Footing
        {
            position = p,
            rotation = transform.rotation,
            trailer = trailer,
            trailerPosition = trailer?.transform.position ?? default,
            trailerRotation = trailer?.transform.rotation ?? Quaternion.Identity,
        };
        footingHead = (footingHead + 1) % footings.Length;
        footingCount = Math.Min(footingCount + 1, footings.Length);
    }

    /// <summary>
    /// Puts the vehicle (and its trailer) back where it last stood on its wheels, facing the way it
    /// faced there, at rest. False when it has never stood anywhere.
    /// </summary>
    public bool RestoreFooting()
    {
        if (footingCount == 0) return false;
        int last = (footingHead + footings.Length - 1) % footings.Length;
        var f = footings[last];
        Place(this, f.position + new Vector3(0, 0.15f, 0), f.rotation);
        if (f.trailer is { destroyed: false } tr && ReferenceEquals(tr, Towed))
            Place(tr, f.trailerPosition + new Vector3(0, 0.15f, 0), f.trailerRotation);
        overturnedFor = 0f;
        pedal = 0f;
        return true;
    }

    private static void Place(Drivable d, Vector3 at, Quaternion rotation)
    {
        d.transform.position = at;
        d.transform.rotation = rotation;
        if (d.body is not null)
        {
            d.body.velocity = Vector3.Zero;
            d.body.angularVelocity = Vector3.Zero;
        }
    }
}
