using System.Numerics;

namespace Twisto.Platform;

public enum EngineSoundMode { None, SingleSource, ThreeSources }

/// <summary>A knock: which vehicle, where, how hard (the speed of the two against each other, m/s) and into what.</summary>
public readonly record struct VehicleContact(Drivable Vehicle, Vector3 Point, float Speed, GameObject Other);

/// <summary>An on-screen driving button that UI can hold down.</summary>
public enum DriveButton { Throttle, Brake, Left, Right, Handbrake }

/// <summary>
/// What the vehicle controller asks of the game each frame. The game wires these in,
/// so the platform never knows the game's own classes.
/// </summary>
public static class VehicleHooks
{
    private sealed class State
    {
        public Func<EngineSoundMode> soundMode = static () => EngineSoundMode.ThreeSources;
        public Func<bool> recoveryRequested = static () => false;
        public Func<bool> soundOn = static () => SoundMode() != EngineSoundMode.None;
        public Action<VehicleContact>? contacted;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());

    /// <summary>Which engine sound to play now.</summary>
    public static Func<EngineSoundMode> SoundMode
    {
        get => state.Value.soundMode;
        set => state.Value.soundMode = value;
    }

    /// <summary>Whether an overturned vehicle may be put back on its wheels now.</summary>
    public static Func<bool> RecoveryRequested
    {
        get => state.Value.recoveryRequested;
        set => state.Value.recoveryRequested = value;
    }

    /// <summary>Whether engine sound is on at all (the motorbike shows its sound object only then).</summary>
    public static Func<bool> SoundOn
    {
        get => state.Value.soundOn;
        set => state.Value.soundOn = value;
    }

    /// <summary>A driven vehicle knocked into something solid (not the ground it rolls on, not its own trailer).</summary>
    public static event Action<VehicleContact>? Contacted
    {
        add => state.Value.contacted += value;
        remove => state.Value.contacted -= value;
    }

    internal static void RaiseContact(in VehicleContact contact) => state.Value.contacted?.Invoke(contact);
}

/// <summary>
/// The player's driving inputs, from keys (arrows or WASD, Space handbrake), gamepad (triggers or
/// stick, south button handbrake) and on-screen buttons. Sampled once per physics step; every enabled
/// controller drives with them.
/// </summary>
public static class DrivingInput
{
    // One engine's driver: what the vehicles drive with, the buttons held and the keys' eased values.
    private sealed class State
    {
        public float throttle, brake, steer;
        public bool handbrake;
        public readonly bool[] buttons = new bool[5];
        public double sampledAt = double.NaN;
        public Func<(float throttle, float brake, float steer, bool handbrake)>? @override;
        public Action? sampled;
        public float digitalSteer, digitalThrottle;
    }

    private static readonly EngineLocal<State> state = new(static () => new State());
    private static State S => state.Value;

    public static float throttle { get => S.throttle; set => S.throttle = value; }
    public static float brake { get => S.brake; set => S.brake = value; }
    public static float steer { get => S.steer; set => S.steer = value; }
    public static bool handbrake { get => S.handbrake; set => S.handbrake = value; }

    /// <summary>When set (the autopilot), it supplies the inputs instead of the player.</summary>
    public static Func<(float throttle, float brake, float steer, bool handbrake)>? Override
    {
        get => S.@override;
        set => S.@override = value;
    }

    /// <summary>Holds or releases an on-screen driving button (UI press and release call this).</summary>
    public static void Hold(DriveButton button, bool held) => S.buttons[(int)button] = held;

    public static bool IsHeld(DriveButton button) => S.buttons[(int)button];

    /// <summary>Reads every source now.</summary>
    public static void Sample()
    {
        var st = S;
        if (st.@override is { } over)
        {
            var o = over();
            Settle(st, o.throttle, o.brake, o.steer, o.handbrake);
            return;
        }
        var buttons = st.buttons;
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
        float rate = ds == 0f || (st.digitalSteer != 0f && MathF.Sign(ds) != MathF.Sign(st.digitalSteer)) ? c.ReturnToCentre : c.SteeringSensitivity;
        st.digitalSteer = MoveTowards(st.digitalSteer, ds, rate * dt);
        s = st.digitalSteer;
        st.digitalThrottle = t == 0f ? 0f : c.ThrottleRamp <= 0f ? 1f : MathF.Min(1f, st.digitalThrottle + dt / c.ThrottleRamp);
        t = st.digitalThrottle;

        t = MathF.Max(t, Trigger(Input.GetAxis(GamepadAxis.RightTrigger)));
        b = MathF.Max(b, Trigger(Input.GetAxis(GamepadAxis.LeftTrigger)));
        float stick = Input.GetAxis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > 0.15f) s += (stick - MathF.Sign(stick) * 0.15f) / 0.85f;

        Settle(st, t, b, s, h);
    }

    /// <summary>Called with every sample the vehicles drive with (the replay recorder).</summary>
    public static Action? Sampled
    {
        get => S.sampled;
        set => S.sampled = value;
    }

    /// <summary>Inputs are kept to steps of 1/32767, so a replay stores exactly what the vehicles heard.</summary>
    public const float Steps = 32767f;

    private static void Settle(State st, float t, float b, float s, bool h)
    {
        st.throttle = MathF.Round(Math.Clamp(t, 0f, 1f) * Steps) / Steps;
        st.brake = MathF.Round(Math.Clamp(b, 0f, 1f) * Steps) / Steps;
        st.steer = MathF.Round(Math.Clamp(s, -1f, 1f) * Steps) / Steps;
        st.handbrake = h;
        st.sampled?.Invoke();
    }

    /// <summary>Samples once per physics step, however many controllers ask.</summary>
    internal static void SampleForStep()
    {
        var st = S;
        if (st.sampledAt == Time.fixedTimeD) return;
        st.sampledAt = Time.fixedTimeD;
        Sample();
    }

    // Triggers read -1..1 on some pads and 0..1 on others; below a small dead zone they are off.
    private static float Trigger(float v) => v > 0.1f ? MathF.Min(1f, v) : 0f;

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}

/// <summary>Which way the gearbox drives: shown to the player as D, N and R.</summary>
public enum Gear { Neutral, Drive, Reverse }

/// <summary>
/// How a vehicle drives: a plain record of numbers the vehicle reads every physics step. Accelerations
/// are m/s² of the vehicle's own mass, so whatever it pulls or carries makes it slower.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>Forward pull of the engine at full throttle, m/s² of the vehicle's own mass.</summary>
    public float engineAccel = 4.5f;
    public float reverseAccel = 3f;
    /// <summary>Above this speed the engine runs out of power: the pull falls off as 1/speed, m/s.</summary>
    public float powerSpeed = 9f;
    public float brakeDecel = 9f;
    /// <summary>Slowing with the throttle released (the engine holding back), m/s².</summary>
    public float engineBrake = 2.2f;
    /// <summary>Slowing of every wheel that rolls, pulled or driven, m/s².</summary>
    public float rollingResistance = 0.25f;
    /// <summary>How fast the throttle opens and closes, full travel per second (a held key ramps).</summary>
    public float throttleRise = 1.2f;
    public float throttleFall = 4f;
    /// <summary>The speed a barely opened throttle holds, m/s: a tap of the key moves at walking pace.</summary>
    public float creepSpeed = 1.3f;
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
    /// <summary>The tyres' squeal in a slide: 1 for a car's, lower for bigger tyres.</summary>
    public float squealPitch = 1f;

    /// <summary>The speed a throttle opened this far settles at, m/s (forwards or backwards).</summary>
    public float GovernedSpeed(float pedal, bool reverse)
    {
        float top = reverse ? maxReverseSpeed : maxSpeed;
        float p = Math.Clamp(pedal, 0f, 1f);
        return creepSpeed + MathF.Max(0f, top - creepSpeed) * p * p;
    }

    /// <summary>The throttle that settles at a wanted speed (the inverse of <see cref="GovernedSpeed"/>).</summary>
    public float PedalFor(float wantedSpeed, bool reverse)
    {
        float top = reverse ? maxReverseSpeed : maxSpeed;
        float span = MathF.Max(0.01f, top - creepSpeed);
        return MathF.Sqrt(Math.Clamp((wantedSpeed - creepSpeed) / span, 0f, 1f));
    }

    public static VehicleTuning Motorbike() => new()
    {
        engineAccel = 5.5f,
        reverseAccel = 2f,
        powerSpeed = 9f,
        brakeDecel = 9f,
        engineBrake = 2.4f,
        throttleRise = 1.6f,
        creepSpeed = 1.2f,
        maxSpeed = 18f,
        maxReverseSpeed = 3f,
        maxSteer = 30f,
        maxSteerAtSpeed = 7f,
        steerFadeSpeed = 14f,
        steerRate = 150f,
        wheelRadius = 0.33f,
        suspensionLength = 0.22f,
        grip = 1.3f,
    };

    /// <summary>Unpowered, unsteered axles (a trailer).</summary>
    public static VehicleTuning Trailer() => new()
    {
        engineAccel = 0f,
        reverseAccel = 0f,
        brakeDecel = 7f,
        engineBrake = 0f,
        maxSteer = 0f,
        maxSteerAtSpeed = 0f,
        wheelRadius = 0.5f,
        suspensionLength = 0.3f,
        damping = 0.6f,
        grip = 1.1f,
        rearDrive = false,
    };
}
