/*
 * Builds the game's sounds from sines and noise, as sample arrays wrapped in AudioClip objects. A
 * property synthesises its clip on first read, on the calling thread, and later reads return the
 * same object, so a change to its samples reaches every user. The engine hum loops because its
 * waves complete whole cycles; the music loops because its note, kick and hat helpers wrap their
 * tails round to the start of the buffer. Noise seeds are fixed or computed from the position, so
 * the sounds come out the same on each run.
 */
namespace Twisto.Platform;

/// <summary>The game's sounds, synthesised in code once and shared.</summary>
public static class Clips
{
    private const int Rate = AudioClip.SampleRate;
    private static AudioClip? engine, click, pop, menu, level;

    /// <summary>A looping engine hum of exactly one second; its pitch follows speed.</summary>
    public static AudioClip Engine => engine ??= new AudioClip("engine", SynthEngine());
    public static AudioClip Click => click ??= new AudioClip("click", SynthClick());
    public static AudioClip ConfettiPop => pop ??= new AudioClip("confetti pop", SynthPop());
    /// <summary>An eight-second loop: C, G, A minor, F with a soft arpeggio.</summary>
    public static AudioClip MenuMusic => menu ??= new AudioClip("menu music", SynthMusic(new[] { 48, 55, 57, 53 }, new[] { false, false, true, false }, 2, 0.0f));
    /// <summary>An eight-second loop with a light beat: A minor, F, C, G.</summary>
    public static AudioClip LevelMusic => level ??= new AudioClip("level music", SynthMusic(new[] { 57, 53, 48, 55 }, new[] { true, false, false, false }, 4, 1.0f));

    private static float[] SynthEngine()
    {
        // Whole-number frequencies over one second, so the loop joins without a click.
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // Loudness swings between 0.2 and 1.0, 25 times a second, which gives the hum its
            // throb.
            double firing = 0.6 + 0.4 * Math.Sin(Math.Tau * 25 * t);
            double v = 0;
            // Seven harmonics from 50 to 350 Hz, weaker as they rise; the k * 0.7 offset keeps
            // them from all starting at zero together.
            for (int k = 1; k <= 7; k++) v += Math.Sin(Math.Tau * 50 * k * t + k * 0.7) / (k * 0.9);
            // The product equals tones at 187 and 213 Hz, still whole numbers, so the loop join
            // holds.
            v += 0.25 * Math.Sin(Math.Tau * 13 * t) * Math.Sin(Math.Tau * 200 * t);
            s[i] = (float)(0.22 * v * firing);
        }
        return s;
    }

    private static float[] SynthClick()
    {
        var s = new float[(int)(Rate * 0.06)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // Rises over the first 0.25 ms, about 11 samples, to avoid a hard edge, then decays to
            // under 1% by the end at 60 ms.
            double env = Math.Exp(-t * 90) * Math.Min(1.0, t * 4000);
            s[i] = (float)(0.55 * env * (Math.Sin(Math.Tau * 1650 * t) + 0.4 * Math.Sin(Math.Tau * 2900 * t)));
        }
        return s;
    }

    private static float[] SynthPop()
    {
        var s = new float[(int)(Rate * 0.45)];
        // The seed must not be zero: the xorshift steps below would then give zero forever.
        uint noise = 0x9E3779B9u;
        double lp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            double white = noise / (double)uint.MaxValue * 2 - 1;
            // A one-pole low-pass: each sample moves 35% of the way to the new noise value, which
            // dulls the hiss.
            lp += (white - lp) * 0.35;
            double burst = lp * Math.Exp(-t * 22) * Math.Min(1.0, t * 2000);
            // The pitch glides from 380 Hz towards 1780 Hz (about 1211 Hz at 0.1 s). Phase is
            // summed step by step because multiplying a changing frequency by t would bend the
            // glide.
            phase += Math.Tau * (380 + 1400 * (1 - Math.Exp(-t * 9))) / Rate;
            double chirp = Math.Sin(phase) * Math.Exp(-t * 8) * 0.5;
            s[i] = (float)(0.7 * burst + 0.35 * chirp);
        }
        return s;
    }

    /// <summary>Four two-second chords at 120 beats a minute: bass on the beat, a plucked arpeggio, a soft pad.</summary>
    private static float[] SynthMusic(int[] roots, bool[] minor, int pulsesPerBeat, float beat)
    {
        // Room for exactly four two-second chords; a fifth root would wrap and sound over the
        // first. minor needs an entry for each root.
        const double seconds = 8.0, beatLen = 0.5;
        int n = (int)(Rate * seconds);
        var s = new double[n];
        int[] arpOrder = { 0, 1, 2, 1, 3, 2, 1, 2 };
        for (int c = 0; c < roots.Length; c++)
        {
            int root = roots[c];
            int third = minor[c] ? 3 : 4;
            // Root, third, fifth and octave, one octave above the given root: 48 in major gives
            // 60, 64, 67, 72.
            int[] chord = { root + 12, root + 12 + third, root + 19, root + 24 };
            double start = c * 2.0;
            // Pad: the chord held softly for the whole two seconds.
            foreach (int note in new[] { chord[0], chord[1], chord[2] })
                AddNote(s, start, 2.0, Freq(note), 0.035, attack: 0.25, decay: 0.0, harmonics: 2);
            for (int b = 0; b < 4; b++)
            {
                AddNote(s, start + b * beatLen, 0.45, Freq(root - 12), 0.16, attack: 0.005, decay: 5, harmonics: 3);
                // A beat of 0, as the menu music passes, leaves out both kick and hat; the hat
                // falls halfway between kicks.
                if (beat > 0) AddKick(s, start + b * beatLen, 0.22 * beat);
                if (beat > 0) AddHat(s, start + b * beatLen + beatLen / 2, 0.05 * beat);
            }
            int pulses = 4 * pulsesPerBeat;
            for (int p = 0; p < pulses; p++)
            {
                // Two pulses a beat play the eight-step order once per chord, four play it twice.
                int note = chord[arpOrder[p % arpOrder.Length] % chord.Length];
                // Notes last longer than the gap between pulses, so they overlap. At four pulses a
                // beat the last starts at 7.875 s and its final 0.275 s lands at the start of the
                // loop.
                AddNote(s, start + p * beatLen / pulsesPerBeat, 0.4, Freq(note + 12), 0.07, attack: 0.003, decay: 9, harmonics: 2);
            }
        }
        var o = new float[n];
        double peak = 1e-9;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        // Only ever turns the mix down, to a peak of 0.6: a peak of 1.2 gives k = 0.5. The tiny
        // starting peak avoids dividing by zero on silence.
        double k = Math.Min(1.0, 0.6 / peak);
        for (int i = 0; i < n; i++) o[i] = (float)(s[i] * k);
        return o;
    }

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz; 12 steps double the frequency, so 57 gives 220 Hz.
    /// </summary>
    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // Notes that run past the end wrap to the start, so the loop joins seamlessly.
    private static void AddNote(double[] s, double start, double length, double freq, double amp, double attack, double decay, int harmonics)
    {
        int i0 = (int)(start * Rate), len = (int)(length * Rate);
        for (int j = 0; j < len; j++)
        {
            double t = j / (double)Rate;
            // Attack ramp, decay (0 holds the level), then a 50 ms fade so the note ends without a
            // click. attack must be above zero, or the first sample is 0/0 and NaN spreads into
            // the mix.
            double env = Math.Min(1.0, t / attack) * (decay > 0 ? Math.Exp(-t * decay) : 1.0) * Math.Min(1.0, (length - t) / 0.05);
            double v = 0;
            for (int h = 1; h <= harmonics; h++) v += Math.Sin(Math.Tau * freq * h * t) / (h * h);
            s[(i0 + j) % s.Length] += amp * env * v;
        }
    }

    private static void AddKick(double[] s, double start, double amp)
    {
        int i0 = (int)(start * Rate), len = (int)(0.25 * Rate);
        double phase = 0;
        for (int j = 0; j < len; j++)
        {
            double t = j / (double)Rate;
            // Drops from 135 Hz towards 45 Hz, with phase summed as in SynthPop.
            phase += Math.Tau * (45 + 90 * Math.Exp(-t * 30)) / Rate;
            s[(i0 + j) % s.Length] += amp * Math.Sin(phase) * Math.Exp(-t * 14);
        }
    }

    private static void AddHat(double[] s, double start, double amp)
    {
        int i0 = (int)(start * Rate), len = (int)(0.06 * Rate);
        // Setting the low bit keeps the xorshift seed from being zero.
        uint noise = (uint)(i0 * 2654435761u) | 1u;
        double prev = 0;
        for (int j = 0; j < len; j++)
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            double white = noise / (double)uint.MaxValue * 2 - 1;
            // The difference between neighbouring samples cancels the slow part of the noise and
            // leaves the bright part.
            double high = white - prev;
            prev = white;
            s[(i0 + j) % s.Length] += amp * high * Math.Exp(-j / (double)Rate * 60);
        }
    }
}
