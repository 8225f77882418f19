using System.Numerics;

namespace Twisto.Platform;

public enum EngineSoundMode { None, SingleSource, ThreeSources }

public enum VehicleKind { Truck, Car, QuadBike, SmallTruck }

/// <summary>An on-screen driving button that UI can hold down.</summary>
public enum DriveButton { Throttle, Brake, Left, Right, Handbrake }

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

    /// <summary>Whether engine sound is on at all (the motorbike shows its sound object only then).</summary>
    public static Func<bool> SoundOn { get; set; } = static () => SoundMode() != EngineSoundMode.None;

    public static void Reset()
    {
        SoundMode = static () => EngineSoundMode.ThreeSources;
        RecoveryRequested = static () => false;
        SoundOn = static () => SoundMode() != EngineSoundMode.None;
    }
}

/// <summary>
/// The player's driving inputs, from keys (arrows or WASD, Space handbrake), gamepad (triggers or
/// stick, south button handbrake) and on-screen buttons. Sampled once per physics step; every enabled
/// controller drives with them.
/// </summary>
public static class DrivingInput
{
    public static float throttle;
    public static float brake;
    public static float steer;
    public static bool handbrake;

    private static readonly bool[] buttons = new bool[5];
    private static double sampledAt = double.NaN;

    /// <summary>When set (the autopilot), it supplies the inputs instead of the player.</summary>
    public static Func<(float throttle, float brake, float steer, bool handbrake)>? Override { get; set; }

    /// <summary>Holds or releases an on-screen driving button (UI press and release call this).</summary>
    public static void Hold(DriveButton button, bool held) => buttons[(int)button] = held;

    public static bool IsHeld(DriveButton button) => buttons[(int)button];

    /// <summary>Reads every source now.</summary>
    public static void Sample()
    {
        if (Override is not null)
        {
            var o = Override();
            throttle = Math.Clamp(o.throttle, 0f, 1f);
            brake = Math.Clamp(o.brake, 0f, 1f);
            steer = Math.Clamp(o.steer, -1f, 1f);
            handbrake = o.handbrake;
            return;
        }
        float t = 0f, b = 0f, s = 0f, ds = 0f;
        bool h = false;
        if (Bindings.Held(InputAction.Throttle) || buttons[(int)DriveButton.Throttle]) t = 1f;
        if (Bindings.Held(InputAction.Brake) || buttons[(int)DriveButton.Brake]) b = 1f;
        if (Bindings.Held(InputAction.SteerRight) || buttons[(int)DriveButton.Right]) ds += 1f;
        if (Bindings.Held(InputAction.SteerLeft) || buttons[(int)DriveButton.Left]) ds -= 1f;
        if (Bindings.Held(InputAction.Handbrake) || buttons[(int)DriveButton.Handbrake]) h = true;
        // Keys and buttons are all or nothing: the wheel eases towards them and back to centre,
        // and the throttle builds up over the player's ramp time.
        var c = Prefs.Current.Controls;
        float dt = Time.fixedDeltaTime;
        float rate = ds == 0f || (digitalSteer != 0f && MathF.Sign(ds) != MathF.Sign(digitalSteer)) ? c.ReturnToCentre : c.SteeringSensitivity;
        digitalSteer = MoveTowards(digitalSteer, ds, rate * dt);
        s = digitalSteer;
        digitalThrottle = t == 0f ? 0f : c.ThrottleRamp <= 0f ? 1f : MathF.Min(1f, digitalThrottle + dt / c.ThrottleRamp);
        t = digitalThrottle;

        t = MathF.Max(t, Trigger(Input.GetAxis(GamepadAxis.RightTrigger)));
        b = MathF.Max(b, Trigger(Input.GetAxis(GamepadAxis.LeftTrigger)));
        float stick = Input.GetAxis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > 0.15f) s += (stick - MathF.Sign(stick) * 0.15f) / 0.85f;

        throttle = t;
        brake = b;
        steer = Math.Clamp(s, -1f, 1f);
        handbrake = h;
    }

    /// <summary>Samples once per physics step, however many controllers ask.</summary>
    internal static void SampleForStep()
    {
        if (sampledAt == Time.fixedTimeD) return;
        sampledAt = Time.fixedTimeD;
        Sample();
    }

    // Triggers read -1..1 on some pads and 0..1 on others; below a small dead zone they are off.
    private static float Trigger(float v) => v > 0.1f ? MathF.Min(1f, v) : 0f;

    private static float digitalSteer, digitalThrottle;

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    public static void Reset()
    {
        throttle = brake = steer = 0f;
        digitalSteer = digitalThrottle = 0f;
        handbrake = false;
        Override = null;
        Array.Clear(buttons);
        sampledAt = double.NaN;
    }
}

/// <summary>How a kind of vehicle drives.</summary>
public sealed class VehicleTuning
{
    /// <summary>Forward pull of the engine, m/s² of the vehicle's own mass.</summary>
    public float engineAccel = 4.5f;
    public float reverseAccel = 3f;
    public float brakeDecel = 9f;
    /// <summary>Top speeds, m/s.</summary>
    public float maxSpeed = 20f;
    public float maxReverseSpeed = 6f;
    /// <summary>Steering lock at a standstill and at speed, degrees; the lock eases between them.</summary>
    public float maxSteer = 36f;
    public float maxSteerAtSpeed = 9f;
    public float steerFadeSpeed = 18f;
    public float steerRate = 140f;
    public float wheelRadius = 0.36f;
    public float suspensionLength = 0.3f;
    /// <summary>How far the springs sink at rest, as a share of their length.</summary>
    public float suspensionSag = 0.4f;
    public float damping = 0.5f;
    public float grip = 1.2f;
    public bool frontDrive;
    public bool rearDrive = true;

    public VehicleTuning Clone() => (VehicleTuning)MemberwiseClone();

    public static VehicleTuning For(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new VehicleTuning
        {
            engineAccel = 3.2f, reverseAccel = 2.2f, brakeDecel = 7f, maxSpeed = 15f, maxReverseSpeed = 4.5f,
            maxSteer = 34f, maxSteerAtSpeed = 12f, steerFadeSpeed = 12f, steerRate = 90f,
            wheelRadius = 0.55f, suspensionLength = 0.35f, damping = 0.6f, grip = 1.1f,
        },
        VehicleKind.SmallTruck => new VehicleTuning
        {
            engineAccel = 3.8f, reverseAccel = 2.5f, brakeDecel = 8f, maxSpeed = 17f, maxReverseSpeed = 5f,
            maxSteer = 36f, maxSteerAtSpeed = 11f, steerFadeSpeed = 14f, steerRate = 110f,
            wheelRadius = 0.45f, suspensionLength = 0.32f, grip = 1.15f,
        },
        VehicleKind.QuadBike => new VehicleTuning
        {
            engineAccel = 5f, reverseAccel = 3f, brakeDecel = 9f, maxSpeed = 14f, maxReverseSpeed = 4f,
            maxSteer = 38f, maxSteerAtSpeed = 14f, steerFadeSpeed = 12f, steerRate = 170f,
            wheelRadius = 0.3f, suspensionLength = 0.22f, grip = 1.25f, frontDrive = true,
        },
        _ => new VehicleTuning(),
    };

    public static VehicleTuning Motorbike() => new()
    {
        engineAccel = 5.5f, reverseAccel = 2f, brakeDecel = 9f, maxSpeed = 18f, maxReverseSpeed = 3f,
        maxSteer = 30f, maxSteerAtSpeed = 7f, steerFadeSpeed = 14f, steerRate = 150f,
        wheelRadius = 0.33f, suspensionLength = 0.22f, grip = 1.3f,
    };

    /// <summary>Unpowered, unsteered axles (a trailer).</summary>
    public static VehicleTuning Trailer() => new()
    {
        engineAccel = 0f, reverseAccel = 0f, brakeDecel = 7f, maxSteer = 0f, maxSteerAtSpeed = 0f,
        wheelRadius = 0.5f, suspensionLength = 0.3f, damping = 0.6f, grip = 1.1f, rearDrive = false,
    };
}
