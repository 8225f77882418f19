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
    // Each engine's gravity and its own physics world.
    private sealed class State
    {
        public Vector3 gravity = new(0, -9.81f, 0);
        public PhysicsSystem? system;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>The running engine's physics system (null before its host installs it).</summary>
    internal static PhysicsSystem? System => state.Value.system;

    public static Vector3 gravity
    {
        get => state.Value.gravity;
        set
        {
            var s = state.Value;
            s.gravity = value;
            s.system?.GravityChanged();
        }
    }

    /// <summary>Gives the running engine a physics world of its own (a host does it once, at its start).</summary>
    public static void Install()
    {
        var s = state.Value;
        if (s.system is not null) return;
        s.system = new PhysicsSystem();
        Engine.Current.AddSystem(s.system);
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
