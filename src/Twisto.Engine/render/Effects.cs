using System.Numerics;

namespace Twisto.Platform;

/// <summary>A burst of particles (confetti). Play starts a burst; particles fly, fall and fade.</summary>
public sealed class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public Color color;
        public float age;
        public float life;
        public float spin;
    }

    public int burstCount { get; set; } = 120;
    public float speed { get; set; } = 9f;
    public float lifetime { get; set; } = 3f;
    public float gravity { get; set; } = 6f;
    public float size { get; set; } = 0.18f;
    public Color[] palette { get; set; } = { Color.Hex(0xFF4D4D), Color.Hex(0xFFD93D), Color.Hex(0x4DD4FF), Color.Hex(0x6BFF6B), Color.Hex(0xD36BFF) };
    public int PlayCount { get; private set; }

    private Particle[] particles = Array.Empty<Particle>();
    private int alive;

    public bool isPlaying => alive > 0;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>The particles are made before play, so the first burst allocates nothing.</summary>
    protected internal override void Start()
    {
        if (particles.Length < burstCount) particles = new Particle[burstCount];
    }

    public void Play()
    {
        PlayCount++;
        if (particles.Length < burstCount) particles = new Particle[burstCount];
        var origin = transform.position;
        for (int i = 0; i < burstCount; i++)
        {
            // A fixed spread pattern keeps runs repeatable without touching the game's random source.
            float a = i * 2.399963f;
            float up = 0.55f + 0.45f * ((i * 7919) % 97) / 97f;
            var dir = new Vector3(MathF.Cos(a) * (1f - up * 0.6f), up, MathF.Sin(a) * (1f - up * 0.6f));
            particles[i] = new Particle
            {
                position = origin,
                velocity = dir * speed * (0.6f + 0.4f * ((i * 104729) % 89) / 89f),
                color = palette[i % palette.Length],
                life = lifetime * (0.7f + 0.3f * ((i * 31) % 17) / 17f),
                spin = a,
            };
        }
        alive = burstCount;
    }

    public void Stop() => alive = 0;

    protected internal override void OnEnable() => RenderRegistry.Particles.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Particles.Remove(this);

    protected internal override void LateUpdate()
    {
        if (alive == 0) return;
        float dt = Time.deltaTime;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            p.velocity.Y -= gravity * dt;
            p.velocity *= 1f - MathF.Min(1f, 1.2f * dt);
            p.position += p.velocity * dt;
            p.spin += dt * 6f;
        }
        int w = 0;
        for (int r = 0; r < alive; r++)
            if (particles[r].age < particles[r].life) particles[w++] = particles[r];
        alive = w;
    }
}

/// <summary>
/// Bool parameters driving simple named motions: a part of the object swings or slides from its
/// rest pose to an open pose over a duration while its parameter is true, and back when false.
/// </summary>
public sealed class Animator : Behaviour
{
    public sealed class Motion
    {
        public string parameter = "";
        public Transform target = null!;
        public Vector3 closedPosition;
        public Vector3 openPosition;
        public Vector3 closedEuler;
        public Vector3 openEuler;
        public float duration = 1f;
        public float t;
    }

    // Room made up front: a door first opened in play adds its parameter without growing the table.
    private readonly Dictionary<string, bool> bools = new(8);
    private readonly List<Motion> motions = new();

    public IReadOnlyList<Motion> Motions => motions;

    /// <summary>Adds a motion of a child transform between two local poses.</summary>
    public Motion AddMotion(string parameter, Transform target, Vector3 openPosition, Vector3 openEuler, float duration = 1f)
    {
        var m = new Motion
        {
            parameter = parameter,
            target = target,
            closedPosition = target.localPosition,
            closedEuler = target.localEulerAngles,
            openPosition = openPosition,
            openEuler = openEuler,
            duration = duration,
        };
        motions.Add(m);
        return m;
    }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>0 closed .. 1 open, for the first motion of the parameter.</summary>
    public float Progress(string parameter)
    {
        foreach (var m in motions) if (m.parameter == parameter) return m.t;
        return 0f;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < motions.Count; i++)
        {
            var m = motions[i];
            float goal = GetBool(m.parameter) ? 1f : 0f;
            if (m.t == goal) continue;
            m.t = MathUtil.MoveTowards(m.t, goal, dt / MathF.Max(0.01f, m.duration));
            // Ease in and out so doors and platforms start and stop softly.
            float s = m.t * m.t * (3f - 2f * m.t);
            m.target.localPosition = Vector3.Lerp(m.closedPosition, m.openPosition, s);
            m.target.localRotation = Quaternion.Slerp(MathUtil.Euler(m.closedEuler), MathUtil.Euler(m.openEuler), s);
        }
    }
}
