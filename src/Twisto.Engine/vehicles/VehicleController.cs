namespace Twisto.Platform;

/// <summary>
/// A four-wheeled vehicle driven by the player's inputs while enabled: a car's handling and voice
/// until whoever builds it gives it its own.
/// </summary>
public class VehicleController : Drivable
{
    public EngineSoundMode CurrentSoundMode { get; protected set; }

    protected internal override void Update()
    {
        base.Update();
        CurrentSoundMode = VehicleHooks.SoundMode();
    }

    /// <summary>The engine, beeper and tyres; it plays the engine sound in the mode chosen here each frame.</summary>
    public VehicleAudio Sound => VehicleAudio.Attach(this);

    /// <summary>The engine voices (null until first needed), for tests and the mixer.</summary>
    public AudioSource? LowSource => Sound.LowSource;
    public AudioSource? MidSource => Sound.MidSource;
    public AudioSource? HighSource => Sound.HighSource;
}
