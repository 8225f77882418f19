using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// Everything a vehicle sounds like: its engine (speed, load, gears), and for a heavy one the reversing
/// beeper and the air brakes; tyres squealing in a slide, bumps and scrapes by impact speed, and the
/// hitch's clunk when a trailer is coupled. It follows the engine-sound mode its vehicle controller
/// chose this frame, and is silent while sound is off.
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    private Drivable vehicle = null!;
    private EngineVoice? voiceValue;
    private AudioSource? low, mid, high;
    private EngineSynth? synthLow, synthMid, synthHigh;
    // The low voice's two tones, made before play: which one it takes depends on the first sound mode.
    private EngineSynth? lowSingle, lowDeep;
    private AudioSource? beeper, squeal, air, impact, scrape;
    private readonly BeeperSynth beep = new();
    private readonly SquealSynth tyres = new();
    private Rigidbody? hitched;
    private bool hitchSeen;
    private float rpm, shiftTimer, movingFor, lastHit = -1f;
    private int gear = 1;
    private bool airArmed;

    /// <summary>The engine's voice: the vehicle's own, else a motorbike's on a bike and a car's on anything else.</summary>
    public EngineVoice voice
    {
        get => voiceValue ??= DefaultVoice();
        set
        {
            voiceValue = value;
            synthLow = synthMid = synthHigh = lowSingle = lowDeep = null;
            if (low is not null) low.generator = null;
            if (mid is not null) mid.generator = null;
            if (high is not null) high.generator = null;
        }
    }

    /// <summary>Engine speed now, turns a minute.</summary>
    public float Rpm => rpm;
    /// <summary>Gear engaged: 1 and up forwards, -1 reverse.</summary>
    public int Gear => gear;
    /// <summary>Whether the reversing beeper is sounding (or between two beeps).</summary>
    public bool Beeping => beep.Active;
    public AudioSource? LowSource => low;
    public AudioSource? MidSource => mid;
    public AudioSource? HighSource => high;
    /// <summary>The engine's firing frequency now, Hz.</summary>
    public float EngineFrequency => (synthLow ??= new EngineSynth(voice)).FiringFrequency(rpm);

    /// <summary>The vehicle's sound, added once.</summary>
    public static VehicleAudio Attach(Drivable d) => d.gameObject.GetComponent<VehicleAudio>() ?? d.gameObject.AddComponent<VehicleAudio>();

    private EngineVoice DefaultVoice() => vehicle?.voice ?? (vehicle is BikeController ? EngineVoice.Motorbike : EngineVoice.Car);

    private VehicleSounds sounds => vehicle.sounds;

    private bool Heavy => vehicle is VehicleController && voice.heavy;

    private bool Held => vehicle.Body is { } rb && (rb.isKinematic || (rb.constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition);

    protected internal override void Awake()
    {
        vehicle = gameObject.GetComponent<Drivable>()!;
        rpm = 0f;
    }

    protected internal override void OnDisable() => StopEngine();

    /// <summary>The effect sources are made before play, so nothing is allocated when they first sound.</summary>
    protected internal override void Start()
    {
        if (vehicle is null) return;
        if (Heavy)
        {
            beeper = Source(AudioBus.Effects, 10, 6f, 110f);
            beeper.generator = beep;
            beeper.loop = true;
            beeper.volume = 0.55f;
            air = Source(AudioBus.Effects, 20, 6f, 120f);
        }
        if (vehicle is not TrailerAxles)
        {
            squeal = Source(AudioBus.Effects, 40, 6f, 120f);
            squeal.generator = tyres;
            squeal.loop = true;
            squeal.volume = 0.8f;
            tyres.Pitch = vehicle.tuning.squealPitch;
        }
        impact = Source(AudioBus.Effects, 15, 6f, 120f);
        scrape = Source(AudioBus.Effects, 30, 6f, 120f);
        if (vehicle is VehicleController)
        {
            // The engine's voices too: a vehicle first driven mid-level (a hand-over) allocates nothing then.
            low = EngineSource();
            mid = EngineSource();
            high = EngineSource();
            lowSingle = new EngineSynth(voice, 0f);
            lowDeep = new EngineSynth(voice, -1f);
            synthMid = new EngineSynth(voice, 0f);
            synthHigh = new EngineSynth(voice, 1f);
        }
    }

    private AudioSource Source(AudioBus bus, int priority, float near, float far)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.bus = bus;
        s.priority = priority;
        s.spatialBlend = 1f;
        s.minDistance = near;
        s.maxDistance = far;
        return s;
    }

    private AudioSource EngineSource()
    {
        var s = Source(AudioBus.Engine, 0, 8f, 160f);
        s.loop = true;
        s.volume = 0f;
        return s;
    }

    private AudioSource EngineSource(ref EngineSynth? synth, float tone)
    {
        var s = EngineSource();
        s.generator = synth ??= new EngineSynth(voice, tone);
        return s;
    }

    protected internal override void LateUpdate()
    {
        if (vehicle is null || vehicle.destroyed) return;
        float dt = Time.deltaTime;
        bool driven = vehicle.isActiveAndEnabled && vehicle is not TrailerAxles;
        bool effects = VehicleHooks.SoundOn();
        UpdateEngineState(dt, driven);

        if (vehicle is BikeController bike) UpdateBikeEngine(bike, driven);
        else if (vehicle is VehicleController vc) UpdateEngine(driven ? vc.CurrentSoundMode : EngineSoundMode.None);

        UpdateBeeper(driven && effects);
        UpdateAirBrakes(dt, driven && effects);
        UpdateTyres(effects);
        UpdateHitch(effects);
        UpdateContacts(effects);
    }

    // ---------------------------------------------------------------- engine

    private void UpdateEngineState(float dt, bool driven)
    {
        var v = voice;
        float idle = v.idleRpm, red = v.maxRpm;
        if (!driven)
        {
            rpm = idle;
            gear = 1;
            return;
        }
        if (rpm <= 0f) rpm = idle;
        float speed = vehicle.speed, along = MathF.Abs(speed);
        bool reverse = vehicle.IsReversing || speed < -0.5f;
        // A vehicle held in place (parked by the level) idles: the pedals belong to the one being driven.
        float load = Held ? 0f : Load(reverse);
        float top = MathF.Max(1f, vehicle.tuning.maxSpeed);
        float target;
        if (reverse)
        {
            gear = -1;
            float vTop = MathF.Max(1f, vehicle.tuning.maxReverseSpeed) * 1.15f;
            target = red * along / vTop;
        }
        else
        {
            if (gear < 1) gear = 1;
            int gears = Math.Max(1, v.gears);
            target = red * along / GearTop(gear, gears, top);
            if (shiftTimer <= 0f)
            {
                // Gently driven it changes up early, pressed hard it revs on; it changes down before it labours.
                if (gear < gears && target > red * (0.55f + 0.35f * load)) Shift(gear + 1);
                else if (gear > 1 && target < red * (0.28f + 0.15f * load) && red * along / GearTop(gear - 1, gears, top) < red * 0.8f) Shift(gear - 1);
            }
            target = red * along / GearTop(gear, gears, top);
        }
        // Pulling away in first or reverse the clutch slips: the engine revs ahead of the wheels until they catch up.
        if (gear <= 1) target = MathF.Max(target, idle + load * (0.42f * red - idle));
        target = Math.Clamp(target, idle, red * 1.02f);
        if (shiftTimer > 0f)
        {
            shiftTimer -= dt;
            load *= 0.15f;
        }
        float tau = target > rpm ? 0.1f + 0.15f * (v.heavy ? 1f : 0f) : 0.18f;
        rpm += (target - rpm) * (1f - MathF.Exp(-dt / tau));
        loadNow = load;
    }

    private float loadNow;

    /// <summary>How hard the engine works: the pedal in use, throttle forwards, the reverse pedal backwards.</summary>
    private static float Load(bool reverse) => reverse ? DrivingInput.brake : DrivingInput.throttle;

    /// <summary>
    /// The road speed at which a gear reaches the red line: the first at about a quarter of the top
    /// speed (parking speeds sit in the low gears), the rest spaced evenly in their ratios.
    /// </summary>
    private static float GearTop(int gear, int gears, float top)
    {
        if (gears <= 1) return top * 1.1f;
        float steps = gears - 1;
        return top * 1.1f * MathF.Pow(0.26f, (gears - gear) / steps);
    }

    private void Shift(int to)
    {
        gear = to;
        shiftTimer = voice.heavy ? 0.35f : 0.2f;
        if (Heavy && VehicleHooks.SoundOn()) PlayAir(sounds.GearShift, 0.35f);
    }

    private void UpdateEngine(EngineSoundMode mode)
    {
        float rpmShare = Math.Clamp((rpm - voice.idleRpm) / MathF.Max(1f, voice.maxRpm - voice.idleRpm), 0f, 1f);
        switch (mode)
        {
            case EngineSoundMode.None:
                FadeOut(low);
                FadeOut(mid);
                FadeOut(high);
                break;
            case EngineSoundMode.SingleSource:
                low ??= EngineSource(ref synthLow, 0f);
                low.generator ??= synthLow ??= lowSingle ?? new EngineSynth(voice, 0f);
                FadeOut(mid);
                FadeOut(high);
                Drive(low, synthLow!, 1f, rpmShare);
                break;
            default:
                low ??= EngineSource(ref synthLow, -1f);
                mid ??= EngineSource(ref synthMid, 0f);
                high ??= EngineSource(ref synthHigh, 1f);
                low.generator ??= synthLow ??= lowDeep ?? new EngineSynth(voice, -1f);
                mid.generator ??= synthMid ??= new EngineSynth(voice, 0f);
                high.generator ??= synthHigh ??= new EngineSynth(voice, 1f);
                // Three voices crossfaded by engine speed: low at idle, mid in the middle, high near the top.
                Drive(low, synthLow!, MathF.Max(0.25f, 1f - Math.Clamp(rpmShare * 2.5f, 0f, 1f)), rpmShare);
                Drive(mid, synthMid!, MathF.Max(0f, 1f - MathF.Abs(rpmShare - 0.45f) / 0.45f), rpmShare);
                Drive(high, synthHigh!, Math.Clamp((rpmShare - 0.45f) / 0.4f, 0f, 1f), rpmShare);
                break;
        }
    }

    private void Drive(AudioSource s, EngineSynth synth, float share, float rpmShare)
    {
        synth.Rpm = rpm;
        synth.Load = loadNow;
        // The synthesiser follows the engine speed itself; the pitch field only reports it.
        s.pitch = 0.6f + 1.1f * rpmShare;
        s.volume = share;
        if (!s.isPlaying) s.Play();
    }

    private void UpdateBikeEngine(BikeController bike, bool driven)
    {
        var obj = bike.soundObject;
        if (obj is null) return;
        if (low is null || !ReferenceEquals(low.gameObject, obj))
        {
            low = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
            low.clip = null;
            low.loop = true;
            low.bus = AudioBus.Engine;
            low.priority = 0;
            low.spatialBlend = 1f;
            low.minDistance = 6f;
            low.maxDistance = 140f;
        }
        var synth = synthLow ??= new EngineSynth(voice, 0f);
        low.generator ??= synth;
        if (!driven)
        {
            low.volume = 0f;
            return;
        }
        float rpmShare = Math.Clamp((rpm - voice.idleRpm) / MathF.Max(1f, voice.maxRpm - voice.idleRpm), 0f, 1f);
        synth.Rpm = rpm;
        synth.Load = loadNow;
        low.pitch = 0.6f + 1.1f * rpmShare;
        low.volume = 1f;
        if (obj.activeInHierarchy && !low.isPlaying) low.Play();
    }

    /// <summary>An engine voice going off glides to nothing over one frame, then stops.</summary>
    private static void FadeOut(AudioSource? s)
    {
        if (s is null || !s.isPlaying) return;
        if (s.volume > 0f) s.volume = 0f;
        else s.Stop();
    }

    private void StopEngine()
    {
        if (vehicle is BikeController) { if (low is not null) low.volume = 0f; }
        else { low?.Stop(); }
        mid?.Stop();
        high?.Stop();
    }

    // ---------------------------------------------------------------- parking sounds

    private void UpdateBeeper(bool on)
    {
        // Moving backwards, and on through a moment's stop while still backing.
        bool backing = on && Heavy && (vehicle.speed < -0.25f || beep.Active && vehicle.speed < -0.05f);
        beep.Active = backing;
        if (beeper is null) return;
        // The source plays while a beep or the gap after it runs, so a silent beeper holds no voice.
        if (backing || beep.Running) { if (!beeper.isPlaying) beeper.Play(); }
        else if (beeper.isPlaying) beeper.Stop();
    }

    private void UpdateAirBrakes(float dt, bool on)
    {
        if (!Heavy) return;
        float along = MathF.Abs(vehicle.speed);
        if (along > 1.5f) movingFor += dt;
        if (along > 1.5f && movingFor > 0.6f) airArmed = true;
        if (airArmed && along < 0.15f)
        {
            airArmed = false;
            movingFor = 0f;
            if (on) PlayAir(sounds.AirBrake, 0.6f);
        }
    }

    private void UpdateTyres(bool on)
    {
        float slip = on ? SlideSpeed() : 0f;
        tyres.Intensity = Math.Clamp((slip - 1.6f) / 4f, 0f, 1f);
        if (squeal is null) return;
        if (tyres.Sounding) { if (!squeal.isPlaying) squeal.Play(); }
        else if (squeal.isPlaying) squeal.Stop();
    }

    /// <summary>How fast the tyres slide across the ground, m/s: the worst grounded wheel's sideways speed, or a locked wheel's.</summary>
    private float SlideSpeed()
    {
        var ws = vehicle.wheels;
        var right = vehicle.transform.right;
        var fwd = vehicle.transform.forward;
        float worst = 0f;
        bool handbrake = vehicle.isActiveAndEnabled && vehicle is not TrailerAxles && DrivingInput.handbrake;
        for (int i = 0; i < ws.Count; i++)
        {
            var w = ws[i];
            if (!w.grounded) continue;
            var rv = w.relativeVelocity;
            var side = right;
            if (w.steers && vehicle.steerAngle != 0f)
                side = Vector3.Transform(right, Quaternion.CreateFromAxisAngle(vehicle.transform.up, vehicle.steerAngle * MathUtil.Deg2Rad));
            float lateral = MathF.Abs(Vector3.Dot(rv, side));
            if (handbrake && w.handbraked) lateral = MathF.Max(lateral, MathF.Abs(Vector3.Dot(rv, fwd)));
            worst = MathF.Max(worst, lateral);
        }
        return worst;
    }

    private void UpdateHitch(bool on)
    {
        if (vehicle is not TrailerAxles) return;
        var joint = gameObject.GetComponent<ConfigurableJoint>();
        var now = joint?.connectedBody;
        if (!hitchSeen)
        {
            hitchSeen = true;
            hitched = null;
        }
        if (ReferenceEquals(now, hitched)) return;
        hitched = now;
        if (now is not null && on) PlayImpact(sounds.HitchClunk, 0.9f, 1f);
    }

    // A touch reported by the physics this frame, heard at the end of the frame with the velocity it cost.
    private bool touched, touchedGround;
    private float touchNormal, touchTangent;
    private Vector3 lastVelocity;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var other = collision.rigidbody;
        // The trailer on its hitch is not a collision.
        if (other is not null && IsCoupledTo(other)) return;
        var rv = collision.relativeVelocity;
        var toPoint = collision.point - vehicle.transform.position;
        toPoint.Y = 0f;
        float normal, tangent;
        if (toPoint.LengthSquared() > 1e-4f)
        {
            var d = Vector3.Normalize(toPoint);
            normal = MathF.Abs(Vector3.Dot(rv, d));
            tangent = (rv - d * Vector3.Dot(rv, d)).Length();
        }
        else
        {
            normal = rv.Length();
            tangent = 0f;
        }
        bool ground = collision.gameObject.CompareTag("Ground");
        if (!touched || !ground)
        {
            touchedGround = ground;
            touchNormal = MathF.Max(touched ? touchNormal : 0f, normal);
            touchTangent = MathF.Max(touched ? touchTangent : 0f, tangent);
        }
        touched = true;
    }

    /// <summary>A bump by the speed the hit took away, a scrape by the speed along the surface.</summary>
    private void UpdateContacts(bool on)
    {
        var rb = vehicle.Body;
        var v = rb is null ? Vector3.Zero : rb.velocity;
        var lost = (v - lastVelocity).Length();
        lastVelocity = v;
        if (!touched) return;
        touched = false;
        if (!on) return;
        // Braking alone takes away a few tenths of a metre a second in a frame; more than that was the hit.
        float impact = MathF.Max(touchNormal, lost - 0.35f);
        if (touchedGround) impact -= 2f;
        float now = Time.time;
        if (lastHit >= 0f && now - lastHit < 0.12f) return;
        float bumpGain = Math.Clamp((impact - 0.4f) / 5f, 0f, 1f);
        float scrapeGain = touchedGround ? 0f : Math.Clamp((touchTangent - 0.8f) / 5f, 0f, 1f);
        if (bumpGain <= 0f && scrapeGain <= 0f) return;
        lastHit = now;
        float size = rb is not null ? Math.Clamp(1.3f - rb.mass / 20000f, 0.75f, 1.25f) : 1f;
        if (bumpGain > 0f) PlayImpact(sounds.Bump, 0.25f + 0.75f * bumpGain, size);
        if (scrapeGain > 0f) PlayScrape(0.2f + 0.6f * scrapeGain, size);
    }

    private bool IsCoupledTo(Rigidbody other)
    {
        var mine = gameObject.GetComponent<ConfigurableJoint>();
        if (mine is not null && ReferenceEquals(mine.connectedBody, other)) return true;
        var theirs = other.gameObject.GetComponent<ConfigurableJoint>();
        return theirs is not null && ReferenceEquals(theirs.connectedBody, vehicle.Body);
    }

    // One source each for the air (brakes, gear changes), impacts and scrapes, so one never cuts another short.
    private void PlayAir(AudioClip? clip, float volume) => Fire(air ??= Source(AudioBus.Effects, 20, 6f, 120f), clip, volume, 1f);
    private void PlayImpact(AudioClip? clip, float volume, float pitch) => Fire(impact ??= Source(AudioBus.Effects, 15, 6f, 120f), clip, volume, pitch);
    private void PlayScrape(float volume, float pitch) => Fire(scrape ??= Source(AudioBus.Effects, 30, 6f, 120f), sounds.Scrape, volume, pitch);

    private static void Fire(AudioSource s, AudioClip? clip, float volume, float pitch)
    {
        if (clip is null) return;
        s.clip = clip;
        s.loop = false;
        s.volume = volume;
        s.pitch = pitch;
        s.Play();
    }
}
