/*
 * Adds a choice of handling and an engine sound to the driving that Drivable supplies. Each Update
 * runs the base step, asks VehicleHooks for the sound mode, then sets the voices from speed and
 * tuning. Voices are created when a mode first needs them and kept; a change of mode or a disable
 * only stops them, and a later Update starts them again.
 */
namespace Twisto.Platform;

/// <summary>A four-wheeled vehicle driven by the player's inputs while enabled.</summary>
public class VehicleController : Drivable
{
    private VehicleKind kindValue = VehicleKind.Car;
    /// <summary>
    /// Once true it stays true, so SetTuning wins whether kind is assigned before or after it.
    /// </summary>
    private bool tuned;
    private AudioSource? low, mid, high;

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
        UpdateSound();
    }

    protected internal override void OnDisable()
    {
        // The voices loop, so they must be stopped here; those not yet created are null and
        // skipped.
        low?.Stop();
        mid?.Stop();
        high?.Stop();
    }

    private AudioSource MakeSource(float volume)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.clip = Clips.Engine;
        s.loop = true;
        s.volume = volume;
        return s;
    }

    /// <summary>One engine voice, or three crossfaded by speed; the pitch follows the speed.</summary>
    private void UpdateSound()
    {
        // The floor of 1 keeps the division below finite when maxSpeed is zero.
        float top = MathF.Max(1f, tuning.maxSpeed);
        float x = Math.Clamp(MathF.Abs(speed) / top, 0f, 1f);
        switch (CurrentSoundMode)
        {
            case EngineSoundMode.None:
                low?.Stop(); mid?.Stop(); high?.Stop();
                break;
            case EngineSoundMode.SingleSource:
                low ??= MakeSource(0.8f);
                // These two may still be looping from the three-voice mode.
                mid?.Stop(); high?.Stop();
                low.pitch = 0.6f + 1.1f * x;
                low.volume = 0.8f;
                if (!low.isPlaying) low.Play();
                break;
            default:
                low ??= MakeSource(0.8f);
                mid ??= MakeSource(0f);
                high ??= MakeSource(0f);
                // Low fades out by x = 0.4, mid peaks at 0.45 and is silent at 0 and from 0.9,
                // high rises from 0.45 to full at 0.85. At 9 of 20 m/s, x is 0.45 and only mid
                // sounds, at 0.7.
                low.volume = 0.8f * (1f - Math.Clamp(x * 2.5f, 0f, 1f));
                mid.volume = 0.7f * MathF.Max(0f, 1f - MathF.Abs(x - 0.45f) / 0.45f);
                high.volume = 0.7f * Math.Clamp((x - 0.45f) / 0.4f, 0f, 1f);
                low.pitch = 0.6f + 0.6f * x;
                mid.pitch = 0.8f + 0.7f * x;
                high.pitch = 0.9f + 0.9f * x;
                if (!low.isPlaying) low.Play();
                if (!mid.isPlaying) mid.Play();
                if (!high.isPlaying) high.Play();
                break;
        }
    }

    /// <summary>The engine voices (null until first needed), for tests and the mixer.</summary>
    public AudioSource? LowSource => low;
    public AudioSource? MidSource => mid;
    public AudioSource? HighSource => high;
}
