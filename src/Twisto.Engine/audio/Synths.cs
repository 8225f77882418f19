using System.Runtime.CompilerServices;

namespace Twisto.Platform;

/// <summary>A small repeatable noise source (xorshift), one per voice so voices never share a stream.</summary>
internal struct NoiseSource
{
    private uint state;
    private const uint FirstSeed = 0x2545F491u;

    // Each game draws its voices' seeds in turn from the first, so it makes the same noise alone or beside another.
    private sealed class Seeds
    {
        public uint last = FirstSeed;
    }

    private static readonly EngineLocal<Seeds> seeds = new(static () => new Seeds());

    public static NoiseSource Next()
    {
        // A voice made outside any game (a tool, a test's own synth) takes the first seed.
        var s = Engine.Running is { } e ? seeds.For(e) : new Seeds();
        s.last = s.last * 1664525u + 1013904223u;
        return new NoiseSource { state = s.last | 1u };
    }

    /// <summary>-1 .. 1.</summary>
    public float Value()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (int)x * (1f / int.MaxValue);
    }
}

/// <summary>What an engine sounds like: its cylinders, speed range, gears and character.</summary>
public sealed class EngineVoice
{
    /// <summary>Firings per engine cycle of two turns (a four-stroke's cylinders).</summary>
    public int cylinders = 6;
    public float idleRpm = 650f;
    public float maxRpm = 2300f;
    public int gears = 6;
    /// <summary>0 dull .. 1 bright: how much of the upper harmonics sounds.</summary>
    public float brightness = 0.45f;
    /// <summary>0 smooth .. 1 rough: how unevenly the cylinders fire.</summary>
    public float roughness = 0.25f;
    /// <summary>0 .. 1: exhaust breath mixed into the firing.</summary>
    public float breath = 0.3f;
    /// <summary>0 .. 1: the whine of a turbo or gears at high speed.</summary>
    public float whine = 0.15f;
    /// <summary>The whine's frequency as a multiple of the firing frequency.</summary>
    public float whineRatio = 11.3f;
    /// <summary>0 .. 1: a diesel's clatter, a sharp tick on every firing.</summary>
    public float clatter = 0.3f;
    public float loudness = 0.55f;
    /// <summary>A diesel truck: air brakes, reversing beeper, pneumatic gear changes.</summary>
    public bool heavy = true;

    public EngineVoice Clone() => (EngineVoice)MemberwiseClone();

    public static EngineVoice Car => new() { cylinders = 4, idleRpm = 850, maxRpm = 6200, gears = 5, brightness = 0.55f, roughness = 0.12f, breath = 0.25f, whine = 0.05f, whineRatio = 7.7f, clatter = 0.03f, loudness = 0.42f, heavy = false };
    public static EngineVoice Motorbike => new() { cylinders = 2, idleRpm = 1300, maxRpm = 9500, gears = 6, brightness = 0.8f, roughness = 0.35f, breath = 0.55f, whine = 0.03f, clatter = 0.02f, loudness = 0.45f, heavy = false };
}

/// <summary>
/// An engine: a firing pulse rich in harmonics at the firing frequency, each cylinder a little
/// different, exhaust breath on every pulse, a whine on top; load brightens and thickens it.
/// The owner sets <see cref="Rpm"/> and <see cref="Load"/> each frame; changes glide over a block.
/// </summary>
public sealed class EngineSynth : AudioGenerator
{
    private const int TableSize = 1024;
    private readonly float[] soft = new float[TableSize];
    private readonly float[] hard = new float[TableSize];
    private readonly float[] cylinderGain;
    private readonly EngineVoice voice;
    private NoiseSource noise = NoiseSource.Next();
    private double phase, whinePhase;
    private int cylinder;
    private float pulseGain = 1f;
    private float rpmNow, loadNow;
    private float lowpass, breathLp, dc;
    private float knock, knockPrev, knockLp;

    public float Rpm { get; set; }
    public float Load { get; set; }
    /// <summary>-1 darker (the low voice of three) .. 1 brighter (the high voice).</summary>
    public float Tone { get; }

    public EngineSynth(EngineVoice voice, float tone = 0f)
    {
        this.voice = voice;
        Tone = tone;
        Rpm = rpmNow = voice.idleRpm;
        float bright = Math.Clamp(voice.brightness + 0.25f * tone, 0.05f, 1f);
        // One firing period: a sharp pressure pulse, its harmonics falling off faster when dull.
        const int harmonics = 24;
        Span<double> softK = stackalloc double[harmonics + 1], hardK = stackalloc double[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            softK[k] = Math.Pow(k, -(1.7 - 0.8 * bright));
            hardK[k] = Math.Pow(k, -(1.15 - 0.6 * bright));
        }
        for (int i = 0; i < TableSize; i++)
        {
            double x = i / (double)TableSize;
            double s = 0, h = 0;
            for (int k = 1; k <= harmonics; k++)
            {
                double sn = Math.Sin(Math.Tau * k * x + k * 0.9);
                s += softK[k] * sn;
                h += hardK[k] * sn;
            }
            soft[i] = (float)s;
            hard[i] = (float)h;
        }
        Normalise(soft);
        Normalise(hard);
        int n = Math.Max(1, voice.cylinders);
        cylinderGain = new float[n];
        var r = NoiseSource.Next();
        for (int c = 0; c < n; c++) cylinderGain[c] = 1f - 0.35f * voice.roughness * (0.5f + 0.5f * r.Value());
    }

    private static void Normalise(float[] t)
    {
        float peak = 1e-6f;
        foreach (var v in t) peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < t.Length; i++) t[i] /= peak;
    }

    /// <summary>Firings per second at an engine speed.</summary>
    public float FiringFrequency(float rpm) => rpm / 60f * Math.Max(1, voice.cylinders) / 2f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output)
    {
        int n = output.Length;
        if (n == 0) return;
        float rpm0 = rpmNow, rpm1 = Math.Clamp(Rpm, 100f, 20000f);
        float load0 = loadNow, load1 = Math.Clamp(Load, 0f, 1f);
        float span = MathF.Max(1f, voice.maxRpm - voice.idleRpm);
        float share0 = Math.Clamp((rpm0 - voice.idleRpm) / span, 0f, 1f), share1 = Math.Clamp((rpm1 - voice.idleRpm) / span, 0f, 1f);
        const float rate = AudioClip.SampleRate;
        // Everything that follows speed and load moves in a straight line over the block.
        float step = FiringFrequency(rpm0) / rate, stepEnd = FiringFrequency(rpm1) / rate;
        float dStep = (stepEnd - step) / n;
        float hard0 = Hardness(load0, share0), hard1 = Hardness(load1, share1);
        float cut0 = Cutoff(load0, share0), cut1 = Cutoff(load1, share1);
        float lvl0 = Level(load0, share0), lvl1 = Level(load1, share1);
        float br0 = 0.08f + 0.25f * share0, br1 = 0.08f + 0.25f * share1;
        float breath = voice.breath * (1f + 0.4f * Tone) * 2.2f;
        float bAmp0 = breath * (0.5f + load0), bAmp1 = breath * (0.5f + load1);
        float whine = voice.whine * (0.6f + 0.4f * Tone) * 0.6f;
        float w0 = whine * share0 * share0, w1 = whine * share1 * share1;
        float whineRatio = voice.whineRatio;
        float inv = 1f / n;
        float rough = voice.roughness * 0.25f;
        float clatter = voice.clatter * (0.7f + 0.3f * load1) * 1.8f;
        double ph = phase, wph = whinePhase;
        for (int i = 0; i < n; i++)
        {
            float u = i * inv;
            float f = step + dStep * i;
            ph += f;
            if (ph >= 1.0)
            {
                ph -= 1.0;
                cylinder = cylinder + 1 == cylinderGain.Length ? 0 : cylinder + 1;
                // Each firing a touch different: the roughness heard at idle.
                pulseGain = cylinderGain[cylinder] * (1f + rough * noise.Value() * (1f - 0.6f * share1));
                knock = clatter * pulseGain;
            }
            float x = (float)ph * TableSize;
            // A phase a hair under 1 rounds up to 1 as a float: that is the table's first entry again.
            int i0 = (int)x & (TableSize - 1);
            float fr = x - (int)x;
            int i1 = (i0 + 1) & (TableSize - 1);
            float a = soft[i0] + (soft[i1] - soft[i0]) * fr;
            float b = hard[i0] + (hard[i1] - hard[i0]) * fr;
            float hardness = hard0 + (hard1 - hard0) * u;
            float v = (a + (b - a) * hardness) * pulseGain;

            // Exhaust breath: noise shaped by the firing, low-passed, louder under load.
            float env = 1f - (float)ph;
            env *= env * env;
            breathLp += (noise.Value() - breathLp) * (br0 + (br1 - br0) * u);
            v += breathLp * env * (bAmp0 + (bAmp1 - bAmp0) * u);

            wph += f * whineRatio;
            if (wph >= 1.0) wph -= Math.Floor(wph);
            int wi = (int)(wph * TableSize) & (TableSize - 1);
            v += Sine[wi] * (w0 + (w1 - w0) * u);

            // The body of the engine: a low-pass that opens with speed and load.
            lowpass += (v - lowpass) * (cut0 + (cut1 - cut0) * u);
            dc += (lowpass - dc) * 0.0008f;
            float body = lowpass - dc;
            // The clatter bypasses the body's low-pass: a band of noise a millisecond or two long.
            if (knock > 1e-4f)
            {
                float nz = noise.Value();
                float hp = nz - knockPrev;
                knockPrev = nz;
                knockLp += (hp - knockLp) * 0.3f;
                body += knockLp * knock;
                knock *= 0.986f;
            }
            output[i] = body * (lvl0 + (lvl1 - lvl0) * u);
        }
        phase = ph;
        whinePhase = wph;
        rpmNow = rpm1;
        loadNow = load1;
    }

    private float Hardness(float load, float share) => Math.Clamp(0.2f * (1f + Tone) + 0.6f * load + 0.3f * share, 0f, 1f);
    private float Cutoff(float load, float share) => Math.Clamp(0.13f + 0.2f * share + 0.12f * load + 0.05f * Tone, 0.02f, 0.6f);
    private float Level(float load, float share) => voice.loudness * (0.55f + 0.3f * load + 0.25f * share);

    private static readonly float[] Sine = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize];
        for (int i = 0; i < TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }
}

/// <summary>A reversing beeper: a bright tone, half a second on, half off, while it is on.</summary>
public sealed class BeeperSynth : AudioGenerator
{
    public const float Frequency = 1100f;
    private const int Period = AudioClip.SampleRate / 2 + AudioClip.SampleRate / 2;
    private const int OnFor = AudioClip.SampleRate / 2;
    private const int Edge = 120;
    private int position = -1;
    private double phase;

    public bool Active { get; set; }
    /// <summary>Whether a beep sounds at this moment (or the silence between two is running).</summary>
    public bool Running => position >= 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output)
    {
        for (int i = 0; i < output.Length; i++)
        {
            if (position < 0)
            {
                if (!Active) { output[i] = 0f; continue; }
                position = 0;
            }
            float v = 0f;
            if (position < OnFor)
            {
                float edge = MathF.Min(1f, MathF.Min(position, OnFor - position) / (float)Edge);
                phase += Frequency / AudioClip.SampleRate;
                if (phase >= 1.0) phase -= 1.0;
                float p = (float)(phase * Math.Tau);
                // A square-ish tone, rounded: the fundamental with a little of the third and fifth.
                v = edge * 0.32f * (MathF.Sin(p) + 0.3f * MathF.Sin(3 * p) + 0.12f * MathF.Sin(5 * p));
            }
            output[i] = v;
            position++;
            if (position >= Period) position = Active ? 0 : -1;
        }
    }
}

/// <summary>A tyre squealing: two close, wavering tones in a band of noise, as loud as the slide.</summary>
public sealed class SquealSynth : AudioGenerator
{
    private NoiseSource noise = NoiseSource.Next();
    private double p1, p2, wobble;
    private float level, band1, band2;

    /// <summary>0 quiet .. 1 a full slide.</summary>
    public float Intensity { get; set; }
    /// <summary>Whether it makes any sound now (a slide, or one dying away).</summary>
    public bool Sounding => Intensity > 0f || level > 1e-4f;
    /// <summary>1 for a car; lower for bigger tyres.</summary>
    public float Pitch { get; set; } = 1f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output)
    {
        float target = Math.Clamp(Intensity, 0f, 1f);
        const float rate = AudioClip.SampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            level += (target - level) * 0.0015f;
            if (level < 1e-4f && target == 0f) { output[i] = 0f; continue; }
            wobble += 7.3 / rate;
            float w = MathF.Sin((float)(wobble * Math.Tau)) * 0.03f + noise.Value() * 0.01f;
            p1 += 820.0 * Pitch * (1 + w) / rate;
            p2 += 1235.0 * Pitch * (1 - w) / rate;
            if (p1 >= 1) p1 -= 1;
            if (p2 >= 1) p2 -= 1;
            float n = noise.Value();
            band1 += (n - band1) * 0.3f;
            band2 += (band1 - band2) * 0.3f;
            float v = MathF.Sin((float)(p1 * Math.Tau)) * 0.5f + MathF.Sin((float)(p2 * Math.Tau)) * 0.35f + (band1 - band2) * 0.8f;
            output[i] = v * level * 0.3f;
        }
    }
}

/// <summary>An electric-hydraulic motor (a lifter, a ramp): a hum with its whine, rising as it starts.</summary>
public sealed class MotorSynth : AudioGenerator
{
    private NoiseSource noise = NoiseSource.Next();
    private double p;
    private float level, lp;

    public bool Running { get; set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output)
    {
        float target = Running ? 1f : 0f;
        const float rate = AudioClip.SampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            level += (target - level) * 0.0004f;
            if (level < 1e-4f && !Running) { output[i] = 0f; continue; }
            float speed = 0.7f + 0.3f * level;
            p += 100.0 * speed / rate;
            if (p >= 1) p -= 1;
            float x = (float)(p * Math.Tau);
            lp += (noise.Value() - lp) * 0.05f;
            float v = 0.45f * MathF.Sin(x) + 0.3f * MathF.Sin(2 * x) + 0.12f * MathF.Sin(6 * x) + 0.08f * MathF.Sin(13 * x) + lp * 0.5f;
            output[i] = v * level * 0.35f;
        }
    }
}

/// <summary>
/// A parking sensor: short beeps that come faster as the gap to the nearest obstacle closes, one
/// steady tone at the last step, silent when nothing is near. Set <see cref="Gap"/> each frame.
/// </summary>
public sealed class SensorBeepSynth : AudioGenerator
{
    public const float Frequency = 2200f;
    private const int BeepLength = AudioClip.SampleRate * 7 / 100;
    private int position;
    private double phase;

    /// <summary>Metres to the nearest obstacle; negative or beyond <see cref="Range"/> is silence.</summary>
    public float Gap { get; set; } = -1f;
    public float Range { get; set; } = 2.5f;
    /// <summary>Closer than this the tone holds.</summary>
    public float Steady { get; set; } = 0.3f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output)
    {
        float gap = Gap;
        bool near = gap >= 0f && gap <= Range;
        bool steady = near && gap <= Steady;
        // From two beeps a second at the edge of the range to eight close in.
        float share = near ? Math.Clamp((gap - Steady) / MathF.Max(0.01f, Range - Steady), 0f, 1f) : 1f;
        int period = (int)(AudioClip.SampleRate / (8f - 6f * share));
        for (int i = 0; i < output.Length; i++)
        {
            float v = 0f;
            bool on = steady || near && position < BeepLength;
            if (on)
            {
                phase += Frequency / AudioClip.SampleRate;
                if (phase >= 1.0) phase -= 1.0;
                int into = steady ? BeepLength / 2 : position;
                float edge = MathF.Min(1f, MathF.Min(into, BeepLength - into) / 90f);
                v = edge * 0.25f * MathF.Sin((float)(phase * Math.Tau));
            }
            output[i] = v;
            position = near ? (position + 1) % Math.Max(BeepLength + 1, period) : 0;
        }
    }
}
