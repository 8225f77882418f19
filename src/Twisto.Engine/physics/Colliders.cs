using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Twisto.Platform;

/// <summary>A shape that collides, or with isTrigger, reports overlaps without pushing.</summary>
public abstract class Collider : Behaviour
{
    private bool trigger;
    private bool triggersOnly;

    // Owned by the physics system.
    internal bool registered;
    internal int serial;
    internal RigidBodyShape? shape;
    internal Rigidbody? owner;
    internal RigidBody? staticBody;
    internal int lastVersion = int.MinValue;
    internal int lastRelativeVersion = int.MinValue;
    // The world box and body last worked out for trigger tests, and the transform version they belong to.
    internal int boxVersion = int.MinValue;
    internal Rigidbody? boxBody;
    internal Vector3 boxCenter, boxAx, boxAy, boxAz, boxHalf, boxMin, boxMax;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            Physics.System?.ColliderChanged(this);
        }
    }

    /// <summary>
    /// Seen by trigger volumes but never pushes or is pushed (a raycast wheel's collider: the
    /// suspension carries the vehicle, yet a bay still counts the wheel inside it).
    /// </summary>
    public bool touchesTriggersOnly
    {
        get => triggersOnly;
        set
        {
            if (triggersOnly == value) return;
            triggersOnly = value;
            Physics.System?.ColliderChanged(this);
        }
    }

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Solid shapes go into the physics world; triggers and wheel sensors are tested apart.</summary>
    internal bool IsSolid => !trigger && !triggersOnly;

    protected internal override void OnEnable() => Physics.System?.Register(this);
    protected internal override void OnDisable() => Physics.System?.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; Physics.System?.ColliderChanged(this); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; Physics.System?.ColliderChanged(this); }
    }
}

/// <summary>A joint between this object's body and a connected body (the trailer hitch).</summary>
public class ConfigurableJoint : Behaviour
{
    private Rigidbody? connected;
    internal bool registered;
    internal bool stale = true;
    internal Jitter2.Dynamics.Constraints.BallSocket? socket;
    internal Jitter2.Dynamics.Constraints.ConeLimit? cone;
    internal Jitter2.Dynamics.Constraints.TwistAngle? twist;
    internal RigidBody? jointBody1, jointBody2;

    /// <summary>The body at the other end; may be set or changed at run time (null: not connected).</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set
        {
            if (ReferenceEquals(connected, value)) return;
            connected = value;
            stale = true;
            Physics.System?.JointChanged(this);
        }
    }

    /// <summary>Joint point in this object's local frame.</summary>
    public Vector3 anchor { get; set; }
    /// <summary>Joint point in the connected body's local frame.</summary>
    public Vector3 connectedAnchor { get; set; }
    public bool autoConfigureConnectedAnchor { get; set; } = true;
    /// <summary>Largest yaw either way, degrees.</summary>
    public float angularYLimit { get; set; } = 70f;
    /// <summary>Largest pitch and roll, degrees.</summary>
    public float angularZLimit { get; set; } = 15f;

    /// <summary>Current yaw of this body relative to the connected body, degrees (0 when not connected).</summary>
    public float CurrentYaw
    {
        get
        {
            if (connected is null) return 0f;
            var a = transform.forward;
            var b = connected.transform.forward;
            return MathUtil.WrapAngle((MathF.Atan2(a.X, a.Z) - MathF.Atan2(b.X, b.Z)) * MathUtil.Rad2Deg);
        }
    }

    protected internal override void OnEnable() => Physics.System?.Register(this);
    protected internal override void OnDisable() => Physics.System?.Unregister(this);
}
