/*
 * Holds the vehicle kinds and what follows from a kind: the driving numbers, the engine sound, and
 * a component that remembers which kind a vehicle was built as. Code with only a Drivable in hand
 * gets the kind through KindOfVehicle.Of, and the two switches in VehicleKinds turn a kind into a
 * VehicleTuning or an EngineVoice. A car has no entry in either switch and is reached through the
 * fallback arm.
 */
using Twisto.Platform;

namespace Twisto;

/// <summary>The kinds of four-wheeled vehicle the levels are built with.</summary>
public enum VehicleKind { Truck, Car, QuadBike, SmallTruck }

/// <summary>Which kind a vehicle was built as, for the game's own rules about it (the guide arrow's height).</summary>
public sealed class KindOfVehicle : Component
{
    /// <summary>
    /// Unset, this reads as Truck, the enum's zero value, whereas Of answers Car only when the
    /// component is absent. Set it whenever the component is added.
    /// </summary>
    public VehicleKind kind { get; set; }

    /// <summary>The kind a vehicle was built as; a car when nothing says otherwise.</summary>
    public static VehicleKind Of(Drivable v) => v.GetComponent<KindOfVehicle>()?.kind ?? VehicleKind.Car;
}

/// <summary>How each kind of vehicle drives and sounds.</summary>
public static class VehicleKinds
{
    /// <summary>
    /// Builds a new tuning on each call. Values an arm leaves out keep VehicleTuning's own
    /// defaults, which are also the car's whole tuning, so changing a default there moves the car
    /// and, for example, the damping of SmallTruck and QuadBike.
    /// </summary>
    public static VehicleTuning Tuning(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new VehicleTuning
        {
            engineAccel = 2.1f,
            reverseAccel = 1.6f,
            powerSpeed = 6f,
            brakeDecel = 6.5f,
            engineBrake = 1.8f,
            throttleRise = 0.7f,
            creepSpeed = 1.1f,
            maxSpeed = 15f,
            maxReverseSpeed = 4.5f,
            maxSteer = 34f,
            maxSteerAtSpeed = 12f,
            steerFadeSpeed = 12f,
            steerRate = 90f,
            wheelRadius = 0.55f,
            suspensionLength = 0.35f,
            damping = 0.6f,
            grip = 1.1f,
            // Big tyres squeal lower.
            squealPitch = 0.7f,
        },
        VehicleKind.SmallTruck => new VehicleTuning
        {
            engineAccel = 3.4f,
            reverseAccel = 2.3f,
            powerSpeed = 7f,
            brakeDecel = 7.5f,
            engineBrake = 2f,
            throttleRise = 0.9f,
            creepSpeed = 1.2f,
            maxSpeed = 17f,
            maxReverseSpeed = 5f,
            maxSteer = 36f,
            maxSteerAtSpeed = 11f,
            steerFadeSpeed = 14f,
            steerRate = 110f,
            wheelRadius = 0.45f,
            suspensionLength = 0.32f,
            grip = 1.15f,
        },
        VehicleKind.QuadBike => new VehicleTuning
        {
            engineAccel = 5f,
            reverseAccel = 3f,
            powerSpeed = 8f,
            brakeDecel = 9f,
            engineBrake = 2.6f,
            throttleRise = 1.6f,
            creepSpeed = 1.2f,
            maxSpeed = 14f,
            maxReverseSpeed = 4f,
            maxSteer = 38f,
            maxSteerAtSpeed = 14f,
            steerFadeSpeed = 12f,
            steerRate = 170f,
            wheelRadius = 0.3f,
            suspensionLength = 0.22f,
            grip = 1.25f,
            frontDrive = true,
        },
        _ => new VehicleTuning(),
    };

    /// <summary>
    /// Here the plain defaults are the truck's, not the car's as in Tuning. SmallTruck sets neither
    /// clatter nor heavy, so it shares those with the truck.
    /// </summary>
    public static EngineVoice Voice(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new EngineVoice(),
        VehicleKind.SmallTruck => new EngineVoice { cylinders = 4, idleRpm = 750, maxRpm = 3200, gears = 5, brightness = 0.5f, roughness = 0.3f, breath = 0.3f, whine = 0.1f, loudness = 0.5f },
        VehicleKind.QuadBike => new EngineVoice { cylinders = 1, idleRpm = 1500, maxRpm = 8500, gears = 5, brightness = 0.75f, roughness = 0.45f, breath = 0.5f, whine = 0.02f, clatter = 0.05f, loudness = 0.42f, heavy = false },
        _ => EngineVoice.Car,
    };
}
