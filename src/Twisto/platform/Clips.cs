/*
 * Builds the engine hum, the click, the confetti pop and the two music loops as arrays of float
 * samples computed from sines and noise. Each property makes its clip on first use through
 * LazyInitializer and hands back the same object afterwards. The music is the longest path:
 * SynthMusic walks the bars and lets the Add helpers mix notes and drums into three double
 * buffers, then Interleave scales them into one stereo array. The helpers add to what a buffer
 * already holds, so it must start at zero and the order of calls hardly matters. Rate, Freq and
 * Interleave also serve the effect sounds of this class.
 */
using Twisto.Platform;

namespace Twisto;

/// <summary>The game's sounds, synthesised in code once and shared.</summary>
public static partial class Clips
{
    /// <summary>
    /// Samples per second. Buffer lengths are seconds times Rate, and sample i sounds at i / Rate
    /// seconds.
    /// </summary>
    private const int Rate = AudioClip.SampleRate;
    /// <summary>
    /// Null until first read. If two threads race, both may build a clip, but EnsureInitialized
    /// stores one and returns that one to both.
    /// </summary>
    private static AudioClip? engine, click, pop, menu, level;

    /// <summary>A looping engine hum of exactly one second; its pitch follows speed.</summary>
    public static AudioClip Engine => LazyInitializer.EnsureInitialized(ref engine, static () => new AudioClip("engine", static () => SynthEngine()));
    public static AudioClip Click => LazyInitializer.EnsureInitialized(ref click, static () => new AudioClip("click", static () => SynthClick()));
    public static AudioClip ConfettiPop => LazyInitializer.EnsureInitialized(ref pop, static () => new AudioClip("confetti pop", static () => SynthPop()));
    /// <summary>A sixteen-second loop: C, G, A minor, F with a soft arpeggio and a bell melody.</summary>
    public static AudioClip MenuMusic => LazyInitializer.EnsureInitialized(ref menu, static () => new AudioClip("menu music", static () => SynthMusic(new[] { 48, 55, 57, 53 }, new[] { false, false, true, false }, 2, 0.0f), 2));
    /// <summary>A sixteen-second loop with drums: A minor, F, C, G, a driving bass and a plucked melody.</summary>
    public static AudioClip LevelMusic => LazyInitializer.EnsureInitialized(ref level, static () => new AudioClip("level music", static () => SynthMusic(new[] { 57, 53, 48, 55 }, new[] { true, false, false, false }, 4, 1.0f), 2));

    private static float[] SynthEngine()
    {
        // Whole-number frequencies over one second, so the loop joins without a click.
        var s = new float[Rate];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            // Swings the loudness between 0.2 and 1.0, 25 times a second, which gives the hum its
            // beat.
            double firing = 0.6 + 0.4 * Math.Sin(Math.Tau * 25 * t);
            double v = 0;
            // Harmonics of 50 Hz, weaker as k grows. The k * 0.7 offset keeps them from all
            // starting at zero together and does not disturb the loop, since a fixed phase leaves
            // the period alone.
            for (int k = 1; k <= 7; k++) v += Math.Sin(Math.Tau * 50 * k * t + k * 0.7) / (k * 0.9);
            // The product of 13 Hz and 200 Hz equals tones at 187 and 213 Hz, still whole numbers,
            // so the loop holds.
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
            // Full level comes after 1/4000 s, which softens the start; by 0.06 s the decay is
            // down to exp(-5.4), about 0.005, so no fade-out is needed.
            double env = Math.Exp(-t * 90) * Math.Min(1.0, t * 4000);
            s[i] = (float)(0.55 * env * (Math.Sin(Math.Tau * 1650 * t) + 0.4 * Math.Sin(Math.Tau * 2900 * t)));
        }
        return s;
    }

    private static float[] SynthPop()
    {
        var s = new float[(int)(Rate * 0.45)];
        // The seed must not be zero, because the shifts and XORs below would then yield zero for
        // ever. A fixed seed makes the same pop each time.
        uint noise = 0x9E3779B9u;
        double lp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            double white = noise / (double)uint.MaxValue * 2 - 1;
            // One-pole low-pass: lp moves 35% of the way to each new noise value, which dulls the
            // hiss.
            lp += (white - lp) * 0.35;
            double burst = lp * Math.Exp(-t * 22) * Math.Min(1.0, t * 2000);
            // The pitch climbs from 380 Hz towards 1780 Hz. Phase is summed step by step because
            // sin(Tau * f * t) with a changing f would sound at the wrong pitch.
            phase += Math.Tau * (380 + 1400 * (1 - Math.Exp(-t * 9))) / Rate;
            double chirp = Math.Sin(phase) * Math.Exp(-t * 8) * 0.5;
            s[i] = (float)(0.7 * burst + 0.35 * chirp);
        }
        return s;
    }

    /// <summary>
    /// Sixteen seconds at 120 beats a minute: eight bars over four chords, each bar a soft pad, a bass
    /// line, a plucked arpeggio and a melody; the level's tune adds drums and a busier bass.
    /// </summary>
    private static float[] SynthMusic(int[] roots, bool[] minor, int pulsesPerBeat, float drums)
    {
        const double bar = 2.0, beatLen = 0.5;
        const int bars = 8;
        int n = (int)(Rate * bar * bars);
        // Three stems: the middle (bass, drums, melody), and a left and a right for the pad's outer
        // voices, the arpeggio's alternate notes and the hats, so the tune has width.
        var s = new double[n];
        var left = new double[n];
        var right = new double[n];
        // Eight steps through the chord: one pass a bar at 2 pulses per beat, two passes at 4.
        int[] arpOrder = { 0, 1, 2, 1, 3, 2, 1, 2 };
        // The melody, eighth by eighth: an index into the chord's tones an octave up, or -1 to rest.
        int[][] motifs =
        {
            new[] { 0, -1, 1, 2, -1, 1, 0, -1 },
            new[] { 2, -1, 3, 2, 1, -1, 2, -1 },
            new[] { 1, 2, 3, -1, 2, 1, -1, 0 },
            new[] { 0, -1, -1, -1, 1, -1, 0, -1 },
        };
        for (int b = 0; b < bars; b++)
        {
            int c = b % roots.Length;
            int root = roots[c];
            int third = minor[c] ? 3 : 4;
            // Root, third, fifth and octave, all an octave above the given root. Root 57 in minor
            // gives 69, 72, 76 and 81.
            int[] chord = { root + 12, root + 12 + third, root + 19, root + 24 };
            double start = b * bar;
            AddNote(left, start, bar, Freq(chord[0]), 0.03, attack: 0.3, decay: 0.0, harmonics: 2);
            AddNote(s, start, bar, Freq(chord[1]), 0.03, attack: 0.3, decay: 0.0, harmonics: 2);
            AddNote(right, start, bar, Freq(chord[2]), 0.03, attack: 0.3, decay: 0.0, harmonics: 2);
            for (int k = 0; k < 4; k++)
            {
                double at = start + k * beatLen;
                if (drums > 0)
                {
                    AddNote(s, at, 0.22, Freq(root - 12), 0.15, attack: 0.004, decay: 7, harmonics: 3);
                    AddNote(s, at + beatLen / 2, 0.2, Freq(root), 0.09, attack: 0.004, decay: 9, harmonics: 3);
                    // Kick on beats 0 and 2, and on beat 3 of odd bars as a lead into the next
                    // bar; the snare takes beats 1 and 3.
                    if (k % 2 == 0 || (b % 2 == 1 && k == 3)) AddKick(s, at, 0.24 * drums);
                    if (k % 2 == 1) AddSnare(s, at, 0.11 * drums);
                    AddHat(right, at + beatLen / 2, 0.05 * drums);
                    AddHat(left, at, 0.025 * drums);
                }
                else if (k % 2 == 0)
                {
                    // Without drums the bass plays twice a bar, each note ending just before the
                    // next, 1 s later.
                    AddNote(s, at, 0.95, Freq(root - 12), 0.15, attack: 0.01, decay: 2.5, harmonics: 3);
                }
            }
            int pulses = 4 * pulsesPerBeat;
            for (int p = 0; p < pulses; p++)
            {
                int note = chord[arpOrder[p % arpOrder.Length] % chord.Length];
                AddNote(p % 2 == 0 ? left : right, start + p * beatLen / pulsesPerBeat, 0.35, Freq(note + 12), 0.05, attack: 0.003, decay: 9, harmonics: 2);
            }
            // Bars 0 to 6 use motifs 0, 2, 1, 3, 2, 0, 3, and the last bar has its own closing
            // phrase. Bar 5, for example, gives (2 + 2) % 4 = 0.
            var motif = b == bars - 1 ? new[] { 3, -1, 2, -1, 0, -1, -1, -1 } : motifs[(b / 2 + b % 2 * 2) % motifs.Length];
            for (int e = 0; e < 8; e++)
            {
                if (motif[e] < 0) continue;
                // A note sounds on through the rests after it, up to three eighths: 0, -1, -1, -1
                // gives len 3, or 0.75 s.
                int len = 1;
                while (e + len < 8 && motif[e + len] < 0 && len < 3) len++;
                double dur = len * beatLen / 2;
                int note = chord[motif[e]] + 12;
                if (drums > 0) AddNote(s, start + e * beatLen / 2, dur, Freq(note), 0.075, attack: 0.008, decay: 3.5, harmonics: 4);
                else AddNote(s, start + e * beatLen / 2, dur + 0.3, Freq(note), 0.085, attack: 0.01, decay: 2.2, harmonics: 3);
            }
        }
        return Interleave(s, left, right, 0.6);
    }

    /// <summary>Left and right from a middle and two sides (each side a little in the other ear), peak-normalised.</summary>
    private static float[] Interleave(double[] mid, double[] left, double[] right, double peakTo, int length = -1)
    {
        int n = length < 0 ? mid.Length : length;
        var o = new float[n * 2];
        // The tiny floor avoids dividing by zero on silence.
        double peak = 1e-9;
        for (int i = 0; i < n; i++)
        {
            peak = Math.Max(peak, Math.Abs(mid[i] + left[i] + 0.3 * right[i]));
            peak = Math.Max(peak, Math.Abs(mid[i] + right[i] + 0.3 * left[i]));
        }
        // The gain only ever lowers the level: a peak of 1.2 with peakTo 0.6 is halved, while a
        // peak of 0.3 stays as it is.
        double gain = Math.Min(1.0, peakTo / peak);
        for (int i = 0; i < n; i++)
        {
            o[2 * i] = (float)((mid[i] + left[i] + 0.3 * right[i]) * gain);
            o[2 * i + 1] = (float)((mid[i] + right[i] + 0.3 * left[i]) * gain);
        }
        return o;
    }

    private static void AddSnare(double[] s, double start, double amp)
    {
        int i0 = (int)(start * Rate), len = (int)(0.18 * Rate);
        // Seeding from the start sample makes hits at different times differ, yet repeat exactly
        // on each synthesis; the set low bit keeps the seed from being zero.
        uint noise = (uint)(i0 * 2246822519u) | 1u;
        double lp = 0;
        for (int j = 0; j < len; j++)
        {
            double t = j / (double)Rate;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            double white = noise / (double)uint.MaxValue * 2 - 1;
            lp += (white - lp) * 0.5;
            double v = lp * Math.Exp(-t * 22) + 0.6 * Math.Sin(Math.Tau * 185 * t) * Math.Exp(-t * 35);
            s[(i0 + j) % s.Length] += amp * v * Math.Min(1.0, t * 3000);
        }
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz; 12 steps double or halve it, so 57 gives 220 Hz.
    /// </summary>
    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // Notes that run past the end wrap to the start, so the loop joins seamlessly.
    private static void AddNote(double[] s, double start, double length, double freq, double amp, double attack, double decay, int harmonics)
    {
        int i0 = (int)(start * Rate), len = (int)(length * Rate);
        for (int j = 0; j < len; j++)
        {
            double t = j / (double)Rate;
            // Linear rise over attack, which must be above zero, then exponential decay, or a
            // steady level when decay is 0, and a linear fade over the last 0.05 s so the note
            // ends at silence.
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
            // The pitch drops from 135 Hz towards 45 Hz within about a tenth of a second, which
            // makes the thump.
            phase += Math.Tau * (45 + 90 * Math.Exp(-t * 30)) / Rate;
            s[(i0 + j) % s.Length] += amp * Math.Sin(phase) * Math.Exp(-t * 14);
        }
    }

    private static void AddHat(double[] s, double start, double amp)
    {
        int i0 = (int)(start * Rate), len = (int)(0.06 * Rate);
        uint noise = (uint)(i0 * 2654435761u) | 1u;
        double prev = 0;
        for (int j = 0; j < len; j++)
        {
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            double white = noise / (double)uint.MaxValue * 2 - 1;
            // The difference between neighbouring samples cancels slow movement and keeps the high
            // frequencies, up to twice the noise's range.
            double high = white - prev;
            prev = white;
            s[(i0 + j) % s.Length] += amp * high * Math.Exp(-j / (double)Rate * 60);
        }
    }
}
