/*
 * Holds a body's settings in plain fields, so they can be set before the physics engine has a body
 * for it, and passes them on once it does. Setters store the value first, then write it to the
 * Jitter2 body if there is one, or tell the physics system when mass, motion type or centre of
 * mass changes. Enabling registers the component with that system and disabling takes it out.
 * ApplySettings pushes the stored values into a given body in one go. Forces and impulses are not
 * stored: they go straight to the body the system returns, and only a dynamic one takes them.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Twisto.Platform;

/// <summary>A body moved by the physics engine.</summary>
public class Rigidbody : Behaviour
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool gravityOn = true;
    private bool kinematic;
    private RigidbodyConstraints constraintFlags;
    private CollisionDetectionMode detection;
    /// <summary>
    /// Last velocities assigned through the setters, not the simulated ones. They answer reads
    /// while there is no body, and ApplySettings gives them to a dynamic body.
    /// </summary>
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private Vector3 com;
    private bool sleepless;
    private float frictionValue = 0.6f;

    // Owned by the physics system.
    internal RigidBody? body;
    internal bool registered;
    internal int lastVersion = int.MinValue;
    internal readonly List<Collider> shapesOwned = new();
    internal int serial;
    internal bool kinematicSeen;
    internal Vector3 kinematicTarget, kinematicSpeed, kinematicSpin;
    internal Quaternion kinematicTargetRotation;
    internal double kinematicTime;

    public float mass
    {
        get => massValue;
        set
        {
            // Keeps mass above zero, so dividing by it stays finite: 0 or -5 is stored as 0.0001.
            massValue = MathF.Max(1e-4f, value);
            Physics.System?.MassChanged(this);
        }
    }

    public float drag
    {
        get => dragValue;
        set { dragValue = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); ApplyDamping(); }
    }

    public bool useGravity
    {
        get => gravityOn;
        set { gravityOn = value; if (body is not null) body.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            // Setting the same value again must not make the system handle a motion change.
            if (kinematic == value) return;
            kinematic = value;
            Physics.System?.MotionChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintFlags;
        set
        {
            constraintFlags = value;
            if (body is not null) ApplyConstraints(body);
        }
    }

    /// <summary>
    /// Any mode other than Discrete turns on the engine's continuous detection; the modes are not
    /// told apart beyond that.
    /// </summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Surface friction of this body's colliders against others.</summary>
    public float friction
    {
        get => frictionValue;
        set { frictionValue = MathF.Max(0f, value); if (body is not null) body.Friction = frictionValue; }
    }

    /// <summary>Keeps the body awake for good (player vehicles).</summary>
    public bool neverSleep
    {
        get => sleepless;
        set { sleepless = value; if (body is not null) ApplySleep(body); }
    }

    public Vector3 velocity
    {
        get => body is not null ? PhysicsSystem.ToV(body.Velocity) : pendingVelocity;
        set
        {
            pendingVelocity = value;
            // A body that is not dynamic keeps its own velocity, and reads go on returning that
            // one. Waking is needed because a sleeping body would not move with its new velocity.
            if (body is not null && body.MotionType == MotionType.Dynamic) { body.Velocity = PhysicsSystem.ToJ(value); body.SetActivationState(true); }
        }
    }

    public Vector3 angularVelocity
    {
        get => body is not null ? PhysicsSystem.ToV(body.AngularVelocity) : pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (body is not null && body.MotionType == MotionType.Dynamic) { body.AngularVelocity = PhysicsSystem.ToJ(value); body.SetActivationState(true); }
        }
    }

    /// <summary>Centre of mass in this object's local frame.</summary>
    public Vector3 centerOfMass
    {
        get => com;
        set
        {
            com = value;
            Physics.System?.ShapesChanged(this);
        }
    }

    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;
    public Vector3 worldCenterOfMass => transform.TransformPoint(com);
    public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Velocity of the body at a world point (its own spin included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return Vector3.Zero;
        // The spin adds the cross product of angular velocity and the arm from the body's
        // position: spin (0, 2, 0) with arm (3, 0, 0) adds (0, 0, -6).
        var r = worldPoint - PhysicsSystem.ToV(body.Position);
        return PhysicsSystem.ToV(body.Velocity) + Vector3.Cross(PhysicsSystem.ToV(body.AngularVelocity), r);
    }

    public virtual void AddForce(Vector3 force)
    {
        // With no physics system or no body the force is dropped, not kept for later.
        var b = Physics.System?.BodyOf(this);
        if (b is null || b.MotionType != MotionType.Dynamic) return;
        var f = PhysicsSystem.ToJ(force);
        b.AddForce(f);
    }

    public virtual void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        var b = Physics.System?.BodyOf(this);
        if (b is null || b.MotionType != MotionType.Dynamic) return;
        var f = PhysicsSystem.ToJ(force);
        var p = PhysicsSystem.ToJ(worldPoint);
        b.AddForce(f, p);
    }

    /// <summary>Changes the velocity at once by impulse / mass, at a world point.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        var b = Physics.System?.BodyOf(this);
        if (b is null || b.MotionType != MotionType.Dynamic) return;
        var i = PhysicsSystem.ToJ(impulse);
        var p = PhysicsSystem.ToJ(worldPoint);
        b.ApplyImpulse(i, p);
    }

    public virtual void MovePosition(Vector3 p) => transform.position = p;
    public virtual void MoveRotation(Quaternion q) => transform.rotation = q;

    public virtual void WakeUp() => body?.SetActivationState(true);

    protected internal override void OnEnable() => Physics.System?.Register(this);
    protected internal override void OnDisable() => Physics.System?.Unregister(this);

    /// <summary>
    /// The motion type of b must be set before this call, since the velocities, constraints and
    /// sleep steps all depend on it.
    /// </summary>
    internal void ApplySettings(RigidBody b)
    {
        b.AffectedByGravity = gravityOn;
        b.EnableCcd = detection != CollisionDetectionMode.Discrete;
        b.Friction = frictionValue;
        ApplyConstraints(b);
        ApplySleep(b);
        // Works on the body field, not on b, so the field must already be assigned or damping is
        // skipped.
        ApplyDamping();
        if (b.MotionType == MotionType.Dynamic)
        {
            b.Velocity = PhysicsSystem.ToJ(pendingVelocity);
            b.AngularVelocity = PhysicsSystem.ToJ(pendingAngularVelocity);
        }
    }

    private void ApplySleep(RigidBody b)
    {
        b.DeactivationTime = sleepless ? TimeSpan.FromDays(365) : TimeSpan.FromSeconds(1);
        // A longer timeout does not wake a body already asleep, so it is woken here. Turning
        // neverSleep off only restores the one-second timeout.
        if (sleepless && b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    private void ApplyDamping()
    {
        if (body is null) return;
        float dt = Time.fixedDeltaTime;
        // Turns a drag rate per second into the share of speed lost in one step: drag 1 with a
        // step of 0.02 gives 1 - e^-0.02, about 0.0198. Large drag approaches 1 without passing
        // it. The step length is read here, so a new one counts from the next call.
        float lin = 1f - MathF.Exp(-dragValue * dt);
        float ang = 1f - MathF.Exp(-angularDragValue * dt);
        body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    private void ApplyConstraints(RigidBody b)
    {
        var c = constraintFlags;
        // Freeze flags name what is blocked, while the engine wants what is allowed, so each axis
        // is added when its flag is absent. FreezePositionY alone leaves every axis but LinearY.
        var m = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) m |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) m |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) m |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
        // Unchanged axes return early, so setting the same constraints again does not wake a
        // resting body.
        if (b.AllowedMotion == m) return;
        b.AllowedMotion = m;
        // A body asleep under the old limits would otherwise stay still after an axis is freed.
        if (b.MotionType != MotionType.Static) b.SetActivationState(true);
    }
}
