using System.Numerics;

namespace Twisto.Platform;

public enum EngineSoundMode { None, SingleSource, ThreeSources }

public enum VehicleKind { Truck, Car, QuadBike, SmallTruck }

/// <summary>
/// What the vehicle controller asks of the game each frame. The level scene wires these in,
/// so the platform never knows the game's own classes.
/// </summary>
public static class VehicleHooks
{
    /// <summary>Which engine sound to play now.</summary>
    public static Func<EngineSoundMode> SoundMode { get; set; } = static () => EngineSoundMode.ThreeSources;

    /// <summary>Whether an overturned vehicle may be put back on its wheels now.</summary>
    public static Func<bool> RecoveryRequested { get; set; } = static () => false;

    public static void Reset()
    {
        SoundMode = static () => EngineSoundMode.ThreeSources;
        RecoveryRequested = static () => false;
    }
}

/// <summary>The player's driving inputs for this frame, from keys, gamepad and on-screen buttons.</summary>
public static class DrivingInput
{
    public static float throttle;
    public static float brake;
    public static float steer;
    public static bool handbrake;

    /// <summary>When set (the autopilot), it supplies the inputs instead of the player.</summary>
    public static Func<(float throttle, float brake, float steer, bool handbrake)>? Override { get; set; }

    public static void Reset()
    {
        throttle = brake = steer = 0f;
        handbrake = false;
        Override = null;
    }
}

/// <summary>A four-wheeled vehicle driven by the player's inputs while enabled.</summary>
public class VehicleController : Behaviour
{
    public VehicleKind kind { get; set; } = VehicleKind.Car;
    public float speed { get; protected set; }
    public EngineSoundMode CurrentSoundMode { get; protected set; }

    protected internal override void Update()
    {
        CurrentSoundMode = VehicleHooks.SoundMode();
    }
}

/// <summary>A two-wheeled motorbike driven by the player's inputs while enabled.</summary>
public class BikeController : Behaviour
{
    /// <summary>The engine-sound object, shown only while sound is on.</summary>
    public GameObject? soundObject { get; set; }
    public float speed { get; protected set; }
}

/// <summary>The chase camera behind a vehicle.</summary>
public class ChaseCamera : Behaviour
{
    public float followDistance { get; set; } = 8f;
    public float followHeight { get; set; } = 2f;
    public bool lockX { get; set; } = true;
    public bool lockY { get; set; } = true;
    public VehicleController? target { get; set; }
}

/// <summary>The follow camera of the motorbike.</summary>
public class BikeCamera : Behaviour
{
    public Transform? target { get; set; }
    public Vector3 offset { get; set; } = new(0, 2.2f, -5.5f);
}
