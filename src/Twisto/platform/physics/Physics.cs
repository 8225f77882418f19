using System.Numerics;

namespace Twisto.Platform;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>A body moved by the physics engine.</summary>
public class Rigidbody : Behaviour
{
    public float mass { get; set; } = 1f;
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public bool useGravity { get; set; } = true;
    public bool isKinematic { get; set; }
    public RigidbodyConstraints constraints { get; set; }
    public CollisionDetectionMode collisionDetectionMode { get; set; }
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    public Vector3 centerOfMass { get; set; }

    public virtual void AddForce(Vector3 force) { }
    public virtual void AddForceAtPosition(Vector3 force, Vector3 worldPoint) { }
    public virtual void MovePosition(Vector3 p) => transform.position = p;
    public virtual void MoveRotation(Quaternion q) => transform.rotation = q;
    public virtual void WakeUp() { }
}

/// <summary>A shape that collides, or with isTrigger, reports overlaps without pushing.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; }
    public Vector3 point { get; }

    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
    }
}

/// <summary>A joint between this object's body and a connected body (the trailer hitch).</summary>
public class ConfigurableJoint : Behaviour
{
    public Rigidbody? connectedBody { get; set; }
    /// <summary>Joint point in this object's local frame.</summary>
    public Vector3 anchor { get; set; }
    /// <summary>Joint point in the connected body's local frame.</summary>
    public Vector3 connectedAnchor { get; set; }
    public bool autoConfigureConnectedAnchor { get; set; } = true;
    /// <summary>Largest yaw either way, degrees.</summary>
    public float angularYLimit { get; set; } = 70f;
    /// <summary>Largest pitch and roll, degrees.</summary>
    public float angularZLimit { get; set; } = 15f;
}

/// <summary>The physics world's entry point: installed into the engine by every host.</summary>
public static partial class Physics
{
    public static Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Registers the physics system with a freshly reset engine.</summary>
    public static void Install() { }
}
