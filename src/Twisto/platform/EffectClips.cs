using Twisto.Platform;

namespace Twisto;

/// <summary>The one-shot sounds of driving, of machines and of the interface, and the loops of places.</summary>
public static partial class Clips
{
    private static AudioClip? airBrake, bump, scrape, hitch, endStop, doorOpen, doorShut, gearShift;
    private static AudioClip? hover, press, tick, star, complete, fail;
    private static AudioClip? harbour, airfield, yard, night;

    public static AudioClip AirBrake => LazyInitializer.EnsureInitialized(ref airBrake, static () => new AudioClip("air brake", static () => SynthAirBrake()));
    public static AudioClip Bump => LazyInitializer.EnsureInitialized(ref bump, static () => new AudioClip("bump", static () => SynthBump()));
    public static AudioClip Scrape => LazyInitializer.EnsureInitialized(ref scrape, static () => new AudioClip("scrape", static () => SynthScrape()));
    public static AudioClip HitchClunk => LazyInitializer.EnsureInitialized(ref hitch, static () => new AudioClip("hitch clunk", static () => SynthClunk(0.35, new[] { 170.0, 430.0, 1130.0 }, 14)));
    public static AudioClip EndStop => LazyInitializer.EnsureInitialized(ref endStop, static () => new AudioClip("end stop", static () => SynthClunk(0.3, new[] { 95.0, 260.0, 720.0 }, 18)));
    public static AudioClip DoorOpen => LazyInitializer.EnsureInitialized(ref doorOpen, static () => new AudioClip("door open", static () => SynthCreak()));
    public static AudioClip DoorShut => LazyInitializer.EnsureInitialized(ref doorShut, static () => new AudioClip("door shut", static () => SynthClunk(0.35, new[] { 120.0, 340.0, 910.0 }, 16)));
    public static AudioClip GearShift => LazyInitializer.EnsureInitialized(ref gearShift, static () => new AudioClip("gear shift", static () => SynthGearShift()));
    public static AudioClip UiHover => LazyInitializer.EnsureInitialized(ref hover, static () => new AudioClip("hover", static () => Blip(2400, 0.035, 0.18, 160)));
    public static AudioClip UiPress => LazyInitializer.EnsureInitialized(ref press, static () => new AudioClip("press", static () => Blip(720, 0.06, 0.45, 70)));
    public static AudioClip CoinTick => LazyInitializer.EnsureInitialized(ref tick, static () => new AudioClip("coin tick", static () => Blip(3150, 0.04, 0.2, 200)));
    public static AudioClip Star => LazyInitializer.EnsureInitialized(ref star, static () => new AudioClip("star", static () => Chime(new[] { 84, 88, 91 }, 0.07, 0.9)));
    public static AudioClip Complete => LazyInitializer.EnsureInitialized(ref complete, static () => new AudioClip("complete", static () => Chime(new[] { 72, 76, 79, 84, 88 }, 0.12, 1.6)));
    public static AudioClip Fail => LazyInitializer.EnsureInitialized(ref fail, static () => new AudioClip("fail", static () => SynthFail()));

    private static VehicleSounds? vehicleSounds;
    private static MechanismSounds? mechanismSounds;
    private static UiSounds? uiSounds;

    /// <summary>What every vehicle of the game bumps, scrapes, hitches and lets its air out with.</summary>
    public static VehicleSounds Vehicle => LazyInitializer.EnsureInitialized(ref vehicleSounds, static () => new VehicleSounds { Bump = Bump, Scrape = Scrape, HitchClunk = HitchClunk, AirBrake = AirBrake, GearShift = GearShift });
    /// <summary>The lifters', ramps' and doors' knocks and creaks.</summary>
    public static MechanismSounds Mechanism => LazyInitializer.EnsureInitialized(ref mechanismSounds, static () => new MechanismSounds { EndStop = EndStop, DoorOpen = DoorOpen, DoorShut = DoorShut });
    /// <summary>The interface's hover tick and press tap.</summary>
    public static UiSounds Interface => LazyInitializer.EnsureInitialized(ref uiSounds, static () => new UiSounds { Hover = UiHover, Press = UiPress });

    /// <summary>Water lapping at the quay and gulls now and then: twelve seconds, looping.</summary>
    public static AudioClip HarbourAmbience => LazyInitializer.EnsureInitialized(ref harbour, static () => new AudioClip("harbour", static () => SynthAmbience(Surroundings.Harbour), 2));
    /// <summary>Open wind in gusts, a far engine run-up.</summary>
    public static AudioClip AirfieldAmbience => LazyInitializer.EnsureInitialized(ref airfield, static () => new AudioClip("airfield", static () => SynthAmbience(Surroundings.Airfield), 2));
    /// <summary>The low rumble of traffic on far roads, a car passing now and then.</summary>
    public static AudioClip YardAmbience => LazyInitializer.EnsureInitialized(ref yard, static () => new AudioClip("yard", static () => SynthAmbience(Surroundings.Yard), 2));
    /// <summary>Crickets in the dark and a faint breeze.</summary>
    public static AudioClip NightAmbience => LazyInitializer.EnsureInitialized(ref night, static () => new AudioClip("night", static () => SynthAmbience(Surroundings.Night), 2));

    private enum Surroundings { Harbour, Airfield, Yard, Night }

    // Every synthesis seeds it first, so a clip comes out the same on whichever thread makes it; one per
    // thread, so two games making clips at once never share it (at worst both make the same clip).
    [ThreadStatic] private static uint noiseState;

    private static double White()
    {
        uint x = noiseState;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        noiseState = x;
        return (int)x / (double)int.MaxValue;
    }

    private static float[] ToFloat(double[] s, double peak)
    {
        double max = 1e-9;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        double k = peak / max;
        var o = new float[s.Length];
        for (int i = 0; i < s.Length; i++) o[i] = (float)(s[i] * k);
        // A short fade at the very end, so a one-shot never stops on a step.
        int fade = Math.Min(o.Length, 64);
        for (int i = 0; i < fade; i++) o[o.Length - 1 - i] *= i / (float)fade;
        return o;
    }

    /// <summary>Compressed air let out: a hard hiss at once, falling away over most of a second.</summary>
    private static float[] SynthAirBrake()
    {
        noiseState = 0xA1B2C3u;
        int n = (int)(Rate * 1.1);
        var s = new double[n];
        double lp = 0, hp = 0, prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double w = White();
            lp += (w - lp) * 0.55;
            hp = lp - prev;
            prev = lp;
            double env = Math.Min(1.0, t * 400) * (t < 0.08 ? 1.0 : Math.Exp(-(t - 0.08) * 3.2));
            // A valve's click at the start.
            double click = t < 0.012 ? Math.Sin(Math.Tau * 1900 * t) * (1 - t / 0.012) : 0;
            s[i] = env * (hp * 0.9 + lp * 0.25) + click * 0.5;
        }
        return ToFloat(s, 0.7);
    }

    /// <summary>A hit on the body: a low thud and a short crack.</summary>
    private static float[] SynthBump()
    {
        noiseState = 0xB0B0u;
        int n = (int)(Rate * 0.45);
        var s = new double[n];
        double phase = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            phase += Math.Tau * (62 + 80 * Math.Exp(-t * 25)) / Rate;
            lp += (White() - lp) * 0.25;
            s[i] = Math.Sin(phase) * Math.Exp(-t * 11) + lp * Math.Exp(-t * 45) * 1.2 + 0.35 * Math.Sin(Math.Tau * 233 * t) * Math.Exp(-t * 20);
            s[i] *= Math.Min(1.0, t * 3000);
        }
        return ToFloat(s, 0.85);
    }

    /// <summary>Metal dragged on metal or stone: a gritty band of noise with a ringing edge.</summary>
    private static float[] SynthScrape()
    {
        noiseState = 0x5C5C5Cu;
        int n = (int)(Rate * 0.7);
        var s = new double[n];
        double lp1 = 0, lp2 = 0, grit = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double w = White();
            lp1 += (w - lp1) * 0.4;
            lp2 += (lp1 - lp2) * 0.4;
            if (i % 97 == 0) grit = 0.5 + 0.5 * Math.Abs(White());
            double env = Math.Min(1.0, t * 60) * Math.Exp(-t * 3.5);
            double ring = Math.Sin(Math.Tau * 2650 * t) * 0.15 + Math.Sin(Math.Tau * 3910 * t) * 0.08;
            s[i] = env * ((lp1 - lp2) * grit * 1.4 + ring);
        }
        return ToFloat(s, 0.6);
    }

    /// <summary>A heavy metal part meeting its stop: a few damped partials and a click.</summary>
    private static float[] SynthClunk(double seconds, double[] partials, double damping)
    {
        noiseState = (uint)(partials[0] * 977) | 1u;
        int n = (int)(Rate * seconds);
        var s = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double v = 0;
            for (int k = 0; k < partials.Length; k++)
                v += Math.Sin(Math.Tau * partials[k] * t) * Math.Exp(-t * damping * (1 + k * 0.8)) / (1 + k * 0.6);
            v += White() * Math.Exp(-t * 120) * 0.6;
            s[i] = v * Math.Min(1.0, t * 4000);
        }
        return ToFloat(s, 0.8);
    }

    /// <summary>A hinge turning: a slow, uneven squeak.</summary>
    private static float[] SynthCreak()
    {
        noiseState = 0xC4EA4u;
        int n = (int)(Rate * 0.9);
        var s = new double[n];
        double phase = 0, stick = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            if (i % 441 == 0) stick = 0.4 + 0.6 * Math.Abs(White());
            phase += Math.Tau * (380 + 120 * Math.Sin(t * 5.1) + 40 * stick) / Rate;
            double env = Math.Sin(Math.PI * t / 0.9);
            s[i] = env * stick * (Math.Sin(phase) + 0.4 * Math.Sin(2 * phase) + 0.2 * Math.Sin(3 * phase));
        }
        return ToFloat(s, 0.35);
    }

    /// <summary>A truck's gearbox: a short pneumatic puff and a knock.</summary>
    private static float[] SynthGearShift()
    {
        noiseState = 0x6EA4u;
        int n = (int)(Rate * 0.25);
        var s = new double[n];
        double lp = 0, prev = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            lp += (White() - lp) * 0.6;
            double hp = lp - prev;
            prev = lp;
            s[i] = hp * Math.Exp(-t * 22) * Math.Min(1.0, t * 2000) + 0.5 * Math.Sin(Math.Tau * 140 * t) * Math.Exp(-t * 60);
        }
        return ToFloat(s, 0.5);
    }

    /// <summary>A short pure blip with a quick decay.</summary>
    private static float[] Blip(double freq, double seconds, double amp, double decay)
    {
        int n = (int)(Rate * seconds);
        var s = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            s[i] = Math.Sin(Math.Tau * freq * t) * Math.Exp(-t * decay) * Math.Min(1.0, t * 3000) + 0.3 * Math.Sin(Math.Tau * freq * 2.01 * t) * Math.Exp(-t * decay * 1.6);
        }
        return ToFloat(s, amp);
    }

    /// <summary>Bell notes one after another, each left ringing.</summary>
    private static float[] Chime(int[] notes, double spacing, double seconds)
    {
        int n = (int)(Rate * (seconds + spacing * notes.Length));
        var s = new double[n];
        for (int k = 0; k < notes.Length; k++)
        {
            double f = Freq(notes[k]);
            int i0 = (int)(k * spacing * Rate);
            for (int i = i0; i < n; i++)
            {
                double t = (i - i0) / (double)Rate;
                double env = Math.Min(1.0, t * 800) * Math.Exp(-t * 3.2);
                s[i] += env * (Math.Sin(Math.Tau * f * t) + 0.35 * Math.Sin(Math.Tau * f * 2.76 * t) * Math.Exp(-t * 4) + 0.2 * Math.Sin(Math.Tau * f * 5.4 * t) * Math.Exp(-t * 8));
            }
        }
        return ToFloat(s, 0.6);
    }

    /// <summary>Two falling notes, soft and low: the level is lost.</summary>
    private static float[] SynthFail()
    {
        int n = (int)(Rate * 1.6);
        var s = new double[n];
        int[] notes = { 64, 60, 55 };
        double[] at = { 0, 0.28, 0.56 };
        for (int k = 0; k < notes.Length; k++)
        {
            double f = Freq(notes[k]);
            int i0 = (int)(at[k] * Rate);
            double len = k == notes.Length - 1 ? 1.0 : 0.3;
            for (int i = i0; i < n && i < i0 + (int)(len * Rate); i++)
            {
                double t = (i - i0) / (double)Rate;
                double env = Math.Min(1.0, t * 200) * Math.Exp(-t * (k == notes.Length - 1 ? 2.5 : 6)) * Math.Min(1.0, (len - t) / 0.05);
                s[i] += env * (Math.Sin(Math.Tau * f * t) + 0.5 * Math.Sin(Math.Tau * f * 2 * t) + 0.25 * Math.Sin(Math.Tau * f * 3 * t));
            }
        }
        return ToFloat(s, 0.55);
    }

    /// <summary>A loop of a place's air in stereo, each ear its own noise, faded over its joint so it never clicks.</summary>
    private static float[] SynthAmbience(Surroundings place)
    {
        const double seconds = 12.0, overlap = 1.0;
        int n = (int)(Rate * seconds), extra = (int)(Rate * overlap);
        var mid = new double[n + extra];
        var left = new double[n + extra];
        var right = new double[n + extra];
        noiseState = 0x0A0B0C0u + (uint)place * 7919u;
        switch (place)
        {
            case Surroundings.Harbour:
                Wash(left, swell: 0.16, cutoff: 0.02, amp: 1.0);
                Wash(right, swell: 0.13, cutoff: 0.02, amp: 1.0);
                Gull(left, 1.3, 0.35);
                Gull(right, 5.2, 0.3);
                Gull(mid, 5.8, 0.25);
                Gull(left, 9.4, 0.2);
                break;
            case Surroundings.Airfield:
                Wash(left, swell: 0.09, cutoff: 0.045, amp: 1.0, gusty: true);
                Wash(right, swell: 0.11, cutoff: 0.045, amp: 1.0, gusty: true);
                Rumble(mid, 3.0, 6.0, 70, 0.18);
                break;
            case Surroundings.Yard:
                Wash(left, swell: 0.05, cutoff: 0.006, amp: 0.9);
                Wash(right, swell: 0.06, cutoff: 0.006, amp: 0.9);
                Rumble(left, 2.0, 4.5, 95, 0.35);
                Rumble(right, 7.5, 3.5, 80, 0.3);
                break;
            default:
                Wash(left, swell: 0.07, cutoff: 0.01, amp: 0.35);
                Wash(right, swell: 0.08, cutoff: 0.01, amp: 0.35);
                for (double t = 0.2; t < seconds + overlap - 0.5; t += 0.62) Cricket(left, t, 4600, 0.12);
                for (double t = 0.5; t < seconds + overlap - 0.5; t += 0.91) Cricket(right, t, 5100, 0.07);
                break;
        }
        Join(mid, n, extra);
        Join(left, n, extra);
        Join(right, n, extra);
        return Interleave(mid, left, right, 0.5, n);
    }

    /// <summary>Fades the overlap after the first <paramref name="n"/> samples into the start, in place.</summary>
    private static void Join(double[] s, int n, int extra)
    {
        for (int i = 0; i < extra; i++)
        {
            double u = i / (double)extra;
            s[i] = s[i] * u + s[n + i] * (1 - u);
        }
    }

    /// <summary>Filtered noise rising and falling slowly: waves, wind or far traffic.</summary>
    private static void Wash(double[] s, double swell, double cutoff, double amp, bool gusty = false)
    {
        double lp1 = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double w = White();
            double c = cutoff * (gusty ? 0.6 + 0.5 * Math.Sin(t * 0.9) * Math.Sin(t * 0.37) : 1.0);
            lp1 += (w - lp1) * c;
            lp2 += (lp1 - lp2) * c;
            double env = 0.55 + 0.45 * Math.Sin(Math.Tau * swell * t + Math.Sin(t * 0.7));
            s[i] += lp2 * env * amp * (1.0 / Math.Sqrt(c));
        }
    }

    /// <summary>A gull's cry: a few falling, nasal calls.</summary>
    private static void Gull(double[] s, double start, double amp)
    {
        for (int call = 0; call < 3; call++)
        {
            double at = start + call * 0.23;
            int i0 = (int)(at * Rate), len = (int)(0.19 * Rate);
            double phase = 0;
            for (int j = 0; j < len && i0 + j < s.Length; j++)
            {
                double t = j / (double)Rate;
                double f = 1500 - 1700 * t + 90 * Math.Sin(t * 90);
                phase += Math.Tau * f / Rate;
                double env = Math.Sin(Math.PI * t / 0.19);
                s[i0 + j] += amp * env * (Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase)) * (1 - call * 0.2);
            }
        }
    }

    /// <summary>Something heavy passing far off: a low swell that comes and goes.</summary>
    private static void Rumble(double[] s, double start, double length, double freq, double amp)
    {
        int i0 = (int)(start * Rate), len = (int)(length * Rate);
        double lp = 0;
        for (int j = 0; j < len && i0 + j < s.Length; j++)
        {
            double t = j / (double)Rate;
            double env = Math.Sin(Math.PI * t / length);
            env *= env;
            lp += (White() - lp) * 0.01;
            s[i0 + j] += amp * env * (Math.Sin(Math.Tau * freq * t * (1 + 0.04 * Math.Sin(t))) * 0.5 + lp * 6);
        }
    }

    /// <summary>A cricket's chirp: a few quick pulses of a high tone.</summary>
    private static void Cricket(double[] s, double start, double freq, double amp)
    {
        for (int p = 0; p < 3; p++)
        {
            int i0 = (int)((start + p * 0.035) * Rate), len = (int)(0.022 * Rate);
            for (int j = 0; j < len && i0 + j < s.Length; j++)
            {
                double t = j / (double)Rate;
                s[i0 + j] += amp * Math.Sin(Math.Tau * freq * t) * Math.Sin(Math.PI * j / len);
            }
        }
    }
}
