namespace Twisto.Platform;

/// <summary>A four-wheeled vehicle driven by the player's inputs while enabled.</summary>
public class VehicleController : Drivable
{
    private VehicleKind kindValue = VehicleKind.Car;
    private bool tuned;

    public VehicleKind kind
    {
        get => kindValue;
        set
        {
            kindValue = value;
            if (!tuned) tuning = VehicleTuning.For(value);
        }
    }

    public VehicleController() => tuning = VehicleTuning.For(kindValue);

    /// <summary>Sets the handling (a truck model's own); the kind no longer replaces it.</summary>
    public void SetTuning(VehicleTuning t)
    {
        tuning = t;
        tuned = true;
    }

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
