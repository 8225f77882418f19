using System.Numerics;

namespace Twisto.Platform;

/// <summary>
/// The sound of an animator's moving parts: a lifter or ramp runs its motor while it moves and
/// knocks on its end stop; a door creaks open and shuts with a clunk.
/// </summary>
public sealed class MechanismAudio : Behaviour
{
    private Animator? animator;
    private AudioSource? motor, knock;
    private readonly MotorSynth synth = new();
    private float[] last = Array.Empty<float>();
    private bool[] moving = Array.Empty<bool>();

    /// <summary>Swings like a door (creak and clunk) rather than running a motor.</summary>
    public bool door { get; set; }

    /// <summary>The knocks and creaks it plays.</summary>
    public MechanismSounds sounds { get; set; } = MechanismSounds.None;

    /// <summary>Adds the sound to an animator's object once; a swing of more than a right angle sounds like a door.</summary>
    public static MechanismAudio Attach(Animator a, MechanismSounds sounds)
    {
        var m = a.gameObject.GetComponent<MechanismAudio>() ?? a.gameObject.AddComponent<MechanismAudio>();
        m.sounds = sounds;
        foreach (var motion in a.Motions)
        {
            var turn = motion.openEuler - motion.closedEuler;
            float largest = MathF.Max(MathF.Abs(turn.X), MathF.Max(MathF.Abs(turn.Y), MathF.Abs(turn.Z)));
            if (largest > 100f && Vector3.Distance(motion.openPosition, motion.closedPosition) < 0.05f) m.door = true;
        }
        return m;
    }

    private AudioSource Source(int priority)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.spatialBlend = 1f;
        s.minDistance = 6f;
        s.maxDistance = 90f;
        s.priority = priority;
        return s;
    }

    /// <summary>The motor's and the knocks' sources are made before play, so nothing is allocated when they first sound.</summary>
    protected internal override void Start()
    {
        knock ??= Source(50);
        if (!door) MakeMotor();
    }

    private void MakeMotor()
    {
        if (motor is not null) return;
        motor = Source(60);
        motor.generator = synth;
        motor.loop = true;
        motor.volume = 0.7f;
    }

    protected internal override void LateUpdate()
    {
        animator ??= gameObject.GetComponent<Animator>();
        var a = animator;
        if (a is null) return;
        var ms = a.Motions;
        if (last.Length != ms.Count)
        {
            last = new float[ms.Count];
            moving = new bool[ms.Count];
            for (int i = 0; i < ms.Count; i++) last[i] = ms[i].t;
        }
        bool on = AudioHooks.EffectsOn();
        bool anyMoving = false;
        for (int i = 0; i < ms.Count; i++)
        {
            float t = ms[i].t;
            bool now = t != last[i];
            if (now && !moving[i] && door && on) Play(sounds.DoorOpen, 0.6f, t > last[i] ? 1f : 1.15f);
            if (!now && moving[i] && on && (t <= 0f || t >= 1f))
                Play(door ? (t <= 0f ? sounds.DoorShut : sounds.EndStop) : sounds.EndStop, 0.75f, 1f);
            moving[i] = now;
            last[i] = t;
            anyMoving |= now;
        }
        synth.Running = anyMoving && !door && on;
        if (synth.Running) MakeMotor();
        if (motor is not null && synth.Running && !motor.isPlaying) motor.Play();
    }

    private void Play(AudioClip? clip, float volume, float pitch)
    {
        if (clip is null) return;
        knock ??= Source(50);
        knock.clip = clip;
        knock.volume = volume;
        knock.pitch = pitch;
        knock.Play();
    }
}
