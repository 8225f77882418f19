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

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider collider { get; private set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; private set; }
    public Vector3 point { get; private set; }

    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
    }

    /// <summary>The physics fills one report in for each contact it tells about.</summary>
    internal Collision Set(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
        return this;
    }
}

/// <summary>What a ray found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}

/// <summary>The physics world's entry point: installed into the engine by every host.</summary>
public static partial class Physics
{
    private static Vector3 gravityValue = new(0, -9.81f, 0);

    /// <summary>The running physics system (null before a host installs it).</summary>
    internal static PhysicsSystem? System { get; private set; }

    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            System?.GravityChanged();
        }
    }

    /// <summary>Registers the physics system with a freshly reset engine.</summary>
    public static void Install()
    {
        gravityValue = new Vector3(0, -9.81f, 0);
        Drivable.ForgetAll();
        System = new PhysicsSystem();
        Engine.Current.AddSystem(System);
    }

    /// <summary>
    /// The nearest solid collider along a ray (triggers are never hit). A body to ignore keeps a
    /// vehicle's own shapes out of its camera's and wheels' rays.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 1000f, Rigidbody? ignore = null)
    {
        hit = default;
        return System is not null && System.Raycast(origin, direction, maxDistance, ignore, out hit);
    }

    /// <summary>Wall time of the last physics step, in milliseconds (for the step-cost benchmark).</summary>
    public static double LastStepMilliseconds => System?.LastStepMilliseconds ?? 0;

    /// <summary>Physics steps taken since the world was made.</summary>
    public static int StepCount => System?.StepCount ?? 0;

    /// <summary>Bodies the solver is moving (not asleep).</summary>
    public static int AwakeBodies => System?.AwakeBodies ?? 0;
}
