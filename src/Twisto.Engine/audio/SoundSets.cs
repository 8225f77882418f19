namespace Twisto.Platform;

/// <summary>
/// The one-shot sounds of a vehicle besides its engine, given to its <see cref="VehicleAudio"/> by
/// whoever builds it. A sound left out is not played.
/// </summary>
public sealed record VehicleSounds
{
    public static readonly VehicleSounds None = new();

    /// <summary>A hit on the body, pitched by the vehicle's mass.</summary>
    public AudioClip? Bump { get; init; }
    /// <summary>Dragged along something solid.</summary>
    public AudioClip? Scrape { get; init; }
    /// <summary>A trailer's hitch taking a vehicle.</summary>
    public AudioClip? HitchClunk { get; init; }
    /// <summary>A heavy vehicle's air brakes let out when it comes to a stop.</summary>
    public AudioClip? AirBrake { get; init; }
    /// <summary>A heavy vehicle's gearbox changing.</summary>
    public AudioClip? GearShift { get; init; }
}

/// <summary>The knocks of an animator's moving parts, given to its <see cref="MechanismAudio"/>.</summary>
public sealed record MechanismSounds
{
    public static readonly MechanismSounds None = new();

    /// <summary>A sliding or lifting part meeting its end stop.</summary>
    public AudioClip? EndStop { get; init; }
    /// <summary>A door starting to swing.</summary>
    public AudioClip? DoorOpen { get; init; }
    /// <summary>A door swung back shut.</summary>
    public AudioClip? DoorShut { get; init; }
}

/// <summary>The interface's own small sounds, which <see cref="UiAudio"/> plays.</summary>
public sealed record UiSounds
{
    public static readonly UiSounds None = new();

    /// <summary>The pointer came onto a control.</summary>
    public AudioClip? Hover { get; init; }
    /// <summary>A control was pressed.</summary>
    public AudioClip? Press { get; init; }
}
