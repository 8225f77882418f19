/*
 * Runs scenes headless while the mixed sound is written to a WAV file, then measures the samples,
 * so that many tests judge what is heard and not what the sources claim. Recording reads a file
 * and offers loudness, the strength of one tone and pitch; SoundTests compares these with speeds
 * and engine rates noted frame by frame. A game frame of a sixtieth of a second holds 735 sample
 * frames, so a frame index divided by 60 is a time in the file. A file is opened only after its
 * host is disposed or its game run has returned. The remaining tests look at the play counts and
 * volumes of sources or draw samples straight from the mixer.
 */
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;

namespace Twisto.Tests.Scenes;

/// <summary>A recorded WAV read back: 16-bit stereo at 44.1 kHz, as floats.</summary>
internal sealed class Recording
{
    public const int Rate = 44100;
    public float[] Left { get; }
    public float[] Right { get; }
    public int Frames => Left.Length;
    public double Seconds => Frames / (double)Rate;
    /// <summary>
    /// The largest absolute sample of either ear in 16-bit units, from 0 for silence to 32767 for
    /// full scale.
    /// </summary>
    public short PeakSample { get; }

    /// <summary>
    /// Accepts only a header of 44 bytes with the samples right behind it, and asserts each header
    /// value it relies on, so a malformed file fails here and not as an odd measurement later.
    /// </summary>
    public Recording(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        int data = BitConverter.ToInt32(bytes, 40);
        // Both sizes in the header must agree with the real length of the file, which fails if the
        // recorder did not complete them when it finished.
        Assert.Equal(bytes.Length - 44, data);
        Assert.Equal(36 + data, BitConverter.ToInt32(bytes, 4));
        // A sample frame is four bytes, two for each ear, so one second of 176,400 bytes gives
        // 44,100 frames.
        int n = data / 4;
        Left = new float[n];
        Right = new float[n];
        short peak = 0;
        for (int i = 0; i < n; i++)
        {
            short l = BitConverter.ToInt16(bytes, 44 + 4 * i), r = BitConverter.ToInt16(bytes, 46 + 4 * i);
            // Math.Abs throws for short.MinValue, since 32768 does not fit a short, so that value
            // is counted as 32767.
            peak = Math.Max(peak, Math.Max(Math.Abs(l == short.MinValue ? short.MaxValue : l), Math.Abs(r == short.MinValue ? short.MaxValue : r)));
            // Dividing by 32768 brings the samples into the range from -1 to just below 1.
            Left[i] = l / 32768f;
            Right[i] = r / 32768f;
        }
        PeakSample = peak;
    }

    /// <summary>
    /// The root of the mean square. The divisor is held at one or more, so an empty span gives 0
    /// instead of NaN.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> x)
    {
        double e = 0;
        foreach (var v in x) e += v * v;
        return Math.Sqrt(e / Math.Max(1, x.Length));
    }

    /// <summary>The amplitude of one frequency in a stretch of the mono mix (Goertzel).</summary>
    public double Tone(double fromSeconds, double seconds, double freq)
    {
        // Times become sample positions. The loop stops at the end of the file but the result is
        // still divided by the full n, so a stretch that runs past the end reads lower.
        int i0 = (int)(fromSeconds * Rate), n = (int)(seconds * Rate);
        // The filter needs only its last two values, s1 and s2, and a coefficient fixed by the
        // frequency.
        double k = 2 * Math.Cos(2 * Math.PI * freq / Rate), s1 = 0, s2 = 0;
        for (int i = i0; i < i0 + n && i < Frames; i++)
        {
            double s = 0.5 * (Left[i] + Right[i]) + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        // Rounding can push the squared size slightly below zero, hence the Max. Dividing by n and
        // doubling gives an amplitude: a sine of 0.3 in both ears reads about 0.3.
        return Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - k * s1 * s2)) / n * 2;
    }

    /// <summary>The strongest repetition rate between 15 and 250 Hz in a stretch (autocorrelation of the low band).</summary>
    public double Pitch(double fromSeconds, double seconds)
    {
        // Ten sample frames are summed into one value, which dampens high sounds and leaves 4,410
        // values a second. With a tenth of the values and a tenth of the lags, the search costs
        // about a hundredth.
        const int down = 10;
        // A stretch of 0.2 seconds gives about 882 values. It has to lie wholly inside the
        // recording, since the reads below are not bounded by its length.
        int i0 = (int)(fromSeconds * Rate), n = (int)(seconds * Rate) / down;
        var x = new double[n];
        for (int j = 0; j < n; j++)
        {
            double s = 0;
            for (int k = 0; k < down; k++) s += Left[i0 + j * down + k] + Right[i0 + j * down + k];
            x[j] = s;
        }
        // A constant offset would agree with itself at every lag and hide the repetition, so the
        // mean is taken out.
        double mean = x.Average();
        for (int j = 0; j < n; j++) x[j] -= mean;
        // The tiny addition keeps silence from dividing zero by zero; its correlations then come
        // out as 0.
        double rate = Rate / (double)down, energy = x.Sum(v => v * v) + 1e-12;
        // The limits in lags: 4410 / 250 cuts to 17 and 4410 / 15 is 294. A short lag is a high
        // pitch.
        int lo = (int)(rate / 250), hi = (int)(rate / 15);
        var ac = new double[hi + 1];
        for (int lag = lo; lag <= hi; lag++)
        {
            double c = 0;
            for (int j = 0; j + lag < n; j++) c += x[j] * x[j + lag];
            ac[lag] = c / energy;
        }
        double best = ac.Skip(lo).Max();
        // The first peak that comes close to the best: the period, not a multiple of it.
        for (int lag = lo; lag <= hi; lag++)
        {
            // A 60 Hz note repeats every 73.5 lags and so also near 147, where it fits almost as
            // well; taking the very best could answer 30 Hz. The first lag over the threshold may
            // still lie on the slope, so the next line climbs to the top.
            if (ac[lag] <= 0.85 * best) continue;
            while (lag < hi && ac[lag + 1] > ac[lag]) lag++;
            // Between lags, the top of the parabola through the peak and its neighbours.
            double a = ac[lag - 1], b = ac[lag], c = lag < hi ? ac[lag + 1] : b;
            // With neighbours 0.90 and 0.96 around a peak of 1.00 the shift is 0.5 * -0.06 /
            // -0.14, about 0.21 of a lag later. Where the three points do not bend downwards there
            // is no top to find and the shift is 0.
            double shift = a - 2 * b + c < 0 ? 0.5 * (a - c) / (a - 2 * b + c) : 0;
            return rate / (lag + shift);
        }
        // Reached when no lag correlates above zero, as in silence.
        return 0;
    }
}

/// <summary>The mixed sound of real play, recorded through the recorder and read back as a player's ears would take it.</summary>
public class SoundTests
{
    private static void Ground() => TrackProps.Ground("Ground", Vector3.Zero, new Vector2(400, 400), 0x777777);

    /// <summary>
    /// The GUID keeps tests from writing to the same file; whoever asks for a name deletes the file
    /// afterwards.
    /// </summary>
    private static string TempWav() => Path.Combine(Path.GetTempPath(), "twisto-sound-" + Guid.NewGuid().ToString("N") + ".wav");

    private static Camera Listener(Vector3 at, float yaw = 0f)
    {
        var cam = new GameObject("Ears").AddComponent<Camera>();
        cam.transform.position = at;
        cam.transform.localEulerAngles = new Vector3(0, yaw, 0);
        return cam;
    }

    /// <summary>
    /// The loop notes for each frame whether a truck backs or drives forwards and which engine rate
    /// is heard. Afterwards the file is cut into windows by frame number and each window is held
    /// against those notes.
    /// </summary>
    [Fact]
    public void A_reverse_level_played_by_the_autopilot_beeps_only_while_a_truck_backs_and_its_engine_follows_the_speed()
    {
        string wav = TempWav();
        var backing = new List<bool>();
        var forwards = new List<bool>();
        // The firing rate of the one engine to be heard in each frame, or NaN when none or several are.
        var engine = new List<double>();
        try
        {
            using (var host = TestHost.Create(SceneCatalog.Build))
            {
                // Recording starts before the level does, so that the first noted frame lies at
                // the start of the file.
                AudioOutput.StartRecording(wav);
                GameStartup.WireGame();
                LevelAutoplay.Requested = true;
                PlayerPrefs.SetInt("LevelNum", 8);
                PlayerPrefs.SetInt("CurrnetTruck", 0);
                host.Start(SceneCatalog.Level);
                var drivables = new List<VehicleController>();
                // Play is given at most 90 seconds. If the autopilot is not done by then,
                // Completed is still null and the assertion after the loop fails.
                for (int f = 0; f < 60 * 90 && LevelAutoplay.Completed is null; f++)
                {
                    host.Step();
                    drivables.Clear();
                    foreach (var root in Engine.Current.ActiveScene.GetRootGameObjects()) root.GetComponentsInChildren(drivables);
                    bool back = false, fwd = false;
                    foreach (var d in drivables)
                    {
                        if (!d.isActiveAndEnabled || KindOfVehicle.Of(d) is not (VehicleKind.Truck or VehicleKind.SmallTruck)) continue;
                        // Speeds between -0.4 and 0.8 count as neither, so windows in which a
                        // truck creeps or changes direction are not judged.
                        back |= d.speed < -0.4f;
                        fwd |= d.speed > 0.8f;
                    }
                    backing.Add(back);
                    forwards.Add(fwd);
                    double heardEngine = double.NaN;
                    int audible = 0;
                    foreach (var d in drivables)
                    {
                        var low = d.LowSource;
                        if (low is null || !low.isPlaying) continue;
                        audible++;
                        heardEngine = d.Sound.EngineFrequency;
                    }
                    // With several engines running, the pitch in the mix could not be put down to
                    // one of them.
                    engine.Add(audible == 1 ? heardEngine : double.NaN);
                }
                Assert.True(LevelAutoplay.Completed, "the autopilot did not finish level 8");
            }
            var rec = new Recording(wav);
            // The length may differ from the stepped frames by three at most; otherwise the
            // windows below would look at the wrong moment.
            Assert.InRange(rec.Seconds, backing.Count / 60.0 - 0.05, backing.Count / 60.0 + 0.05);
            Assert.True(rec.PeakSample < 32767, "the mix reached full scale");

            // Half-second windows: all backing shows the beeper's tone, all forwards (well away from backing) shows none.
            var missed = new List<string>();
            var loud = new List<string>();
            int windows = 0, heardBacking = 0, quietForwards = 0, forwardWindows = 0;
            for (int w = 0; w + 30 <= backing.Count; w += 30)
            {
                bool allBack = backing.Skip(w).Take(30).All(b => b);
                // A forward window also needs a second without backing on either side, 60 + 30 +
                // 60 frames: for w = 300 frames 240 to 389 are checked. A beep just ending or
                // beginning would otherwise count against it.
                bool allFwd = forwards.Skip(w).Take(30).All(b => b)
                    && !backing.Skip(Math.Max(0, w - 60)).Take(150).Any(b => b);
                // The beeper is a tone: its line stands above the noise of its neighbourhood.
                double beep = rec.Tone(w / 60.0, 0.5, BeeperSynth.Frequency)
                    - Math.Max(rec.Tone(w / 60.0, 0.5, BeeperSynth.Frequency * 0.85), rec.Tone(w / 60.0, 0.5, BeeperSynth.Frequency * 1.15));
                if (allBack)
                {
                    windows++;
                    // A beep must exceed 0.01 while forward driving must stay below 0.002; the gap
                    // between them keeps a borderline reading from passing as either.
                    if (beep > 0.01) heardBacking++;
                    else missed.Add($"{w / 60.0:0.0} s: {beep:0.0000}");
                }
                if (allFwd)
                {
                    forwardWindows++;
                    if (beep < 0.002) quietForwards++;
                    else loud.Add($"{w / 60.0:0.0} s: {beep:0.0000}");
                }
            }
            // Without a least number of windows the comparison below would pass with zero on both
            // sides.
            Assert.True(windows >= 2, "the truck never backed for half a second");
            Assert.True(windows == heardBacking, "no beeper while backing at " + string.Join(", ", missed));
            Assert.True(forwardWindows >= 2, "the truck never drove forwards for half a second");
            Assert.True(forwardWindows == quietForwards, "a beep while driving forwards at " + string.Join(", ", loud));

            // Where one engine runs at a steady rate for a third of a second, the recording carries that rate.
            var steady = new List<(double at, double engine, double heard)>();
            for (int w = 0; w + 20 <= engine.Count; w += 20)
            {
                var span = engine.Skip(w).Take(20).ToList();
                // A window is used only if one engine was heard throughout and its rate moved by
                // no more than 3 percent, because a gliding note has no single pitch to compare.
                if (span.Any(double.IsNaN) || span.Max() > span.Min() * 1.03) continue;
                steady.Add((w / 60.0, span.Average(), rec.Pitch(w / 60.0, 20 / 60.0)));
            }
            string table = string.Join("\n", steady.Select(x => $"{x.at:0.0} s: engine {x.engine:0.0} Hz, heard {x.heard:0.0} Hz"));
            Assert.True(steady.Count >= 10, table);
            int matched = steady.Count(x => Math.Abs(x.heard - x.engine) < 0.1 * x.engine);
            // One window in ten may miss, since other sounds of the level are in the mix too.
            Assert.True(matched >= steady.Count * 0.9, table);
            // A note that never moved could match everywhere, so the engine must also have covered
            // a range of more than one and a half to one.
            Assert.True(steady.Max(x => x.engine) > 1.5 * steady.Min(x => x.engine), "the engine never changed its note\n" + table);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    [Fact]
    public void The_engine_heard_in_the_recording_follows_its_speed_up_through_the_gears()
    {
        string wav = TempWav();
        var rows = new List<(double at, float freq, float speed, int gear)>();
        try
        {
            using (var host = TestHost.Create())
            {
                VehicleHooks.SoundMode = static () => EngineSoundMode.SingleSource;
                VehicleController truck = null!;
                host.Scene(() =>
                {
                    Ground();
                    truck = VehiclePrefabs.Truck(0, "Truck", new Vector3(0, 0, -150), 0, enabled: true);
                    // The ears hang on the truck, 12 behind and 3 above, so the engine stays
                    // equally far away however fast it drives.
                    var ears = new GameObject("Ears", truck.transform).AddComponent<Camera>();
                    ears.transform.localPosition = new Vector3(0, 3, -12);
                });
                AudioOutput.StartRecording(wav);
                // The first second runs without input to record the idle; full throttle follows
                // from frame 60.
                DrivingInput.Override = static () => (0f, 0f, 0f, false);
                for (int f = 0; f < 60 * 9; f++)
                {
                    if (f == 60) DrivingInput.Override = static () => (1f, 0f, 0f, false);
                    host.Step();
                    // Takes frames 7, 22, 37 and so on, four a second. Starting at 7 leaves 0.117
                    // seconds before the first row, enough for its pitch window, which begins 0.1
                    // seconds earlier.
                    if (f % 15 == 7) rows.Add((f / 60.0, truck.Sound.EngineFrequency, truck.speed, truck.Sound.Gear));
                }
                DrivingInput.Override = null;
            }
            var rec = new Recording(wav);
            // Each pitch is measured over 0.2 seconds centred on the moment its row was noted.
            var heard = rows.Select(r => (r.at, r.freq, r.speed, r.gear, pitch: rec.Pitch(r.at - 0.1, 0.2))).ToList();
            string table = string.Join("\n", heard.Select(h => $"{h.at:0.00} s {h.speed:0.0} m/s gear {h.gear}: engine {h.freq:0.0} Hz, heard {h.pitch:0.0} Hz"));
            // What is heard is the engine's own firing rate, window by window.
            foreach (var h in heard) Assert.True(Math.Abs(h.pitch - h.freq) < 0.12 * h.freq, table);
            var idle = heard.Where(h => h.at < 0.9).ToList();
            Assert.NotEmpty(idle);
            Assert.True(heard.Max(h => h.gear) >= 3, "no gear changes\n" + table);
            // In each gear, once the change is over, the pitch rises with the speed; every gear pulls above idle.
            int climbs = 0;
            for (int i = 0; i < heard.Count; i++)
            {
                // Cuts the rows into runs of one gear. ToList must evaluate the run before i
                // moves, because the condition reads heard[i]; i then jumps to the last row of the
                // run and the loop goes on with the next.
                var inGear = heard.Skip(i).TakeWhile(h => h.gear == heard[i].gear).ToList();
                i += inGear.Count - 1;
                // The first two rows, half a second, are left out because the change of gear is
                // still to be heard in them.
                inGear = inGear.Skip(2).ToList();
                // Here i is the last row of the run, so a run that ends before 1.2 seconds, the
                // idle, is passed over, as is one with too few rows to show a trend.
                if (heard[i].at < 1.2 || inGear.Count < 3) continue;
                // Neighbouring rows may dip by up to 2 percent, which allows for errors in
                // measuring, but the run as a whole has to rise by more than 3.
                for (int k = 1; k < inGear.Count; k++) Assert.True(inGear[k].pitch > inGear[k - 1].pitch * 0.98, table);
                Assert.True(inGear[^1].pitch > inGear[0].pitch * 1.03, table);
                climbs++;
            }
            // Runs can be skipped above, so at least two must really have been checked.
            Assert.True(climbs >= 2, table);
            Assert.True(heard.Where(h => h.at > 1.5).Min(h => h.pitch) > idle.Max(h => h.pitch), table);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    [Fact]
    public void A_level_recorded_twice_with_the_same_seed_and_inputs_gives_the_same_file()
    {
        var files = new[] { TempWav(), TempWav() };
        try
        {
            foreach (var wav in files)
            {
                // The host is disposed at the end of each round, so the first recording is
                // finished before the second begins.
                using var host = TestHost.Create(SceneCatalog.Build);
                AudioOutput.StartRecording(wav);
                GameStartup.WireGame();
                LevelAutoplay.Requested = true;
                PlayerPrefs.SetInt("LevelNum", 8);
                host.Start(SceneCatalog.Level);
                host.Run(60 * 16);
            }
            var a = File.ReadAllBytes(files[0]);
            var b = File.ReadAllBytes(files[1]);
            // The 960 frames of 735 sample frames at four bytes each, with the header of 44, make
            // 2,822,444 bytes.
            Assert.Equal(44 + 60 * 16 * 735 * 4, a.Length);
            Assert.True(a.AsSpan().SequenceEqual(b), "the two recordings differ");
            // And it is not silence: engine, beeper and the place are in it.
            Assert.True(Recording.Rms(new Recording(files[0]).Left) > 0.02);
        }
        finally
        {
            foreach (var f in files) File.Delete(f);
        }
    }

    [Fact]
    public void The_game_records_its_sound_headless_and_names_a_file_it_cannot_write()
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            string wav = Path.Combine(dir, "level.wav");
            var (code, _, err) = GameRun.Run("--headless", "--data-dir", dir, "--level", "1", "--truck", "3", "--frames", "120", "--record-audio", wav);
            Assert.True(code == 0, err);
            var rec = new Recording(wav);
            // Two seconds of play, 88,200 sample frames.
            Assert.Equal(120 * 735, rec.Frames);

            // The folder does not exist, so the file cannot be created. The run must end with code
            // 2 and name both the option and the file.
            string bad = Path.Combine(dir, "no-such-folder", "x.wav");
            (code, _, err) = GameRun.Run("--headless", "--data-dir", dir, "--frames", "1", "--record-audio", bad);
            Assert.Equal(2, code);
            Assert.Contains("--record-audio: cannot write", err);
            Assert.Contains("x.wav", err);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// What the parking test puts a vehicle through. Couple is the one case that adds a trailer,
    /// and its sound is sought there and not on the truck.
    /// </summary>
    public enum Happening { Stop, Wall, Slide, Couple }

    /// <summary>The one-shot and looping sources a vehicle's sound has played so far, by clip or by what they make.</summary>
    private static List<AudioSource> Played(GameObject vehicle)
    {
        var list = new List<AudioSource>();
        // Looks only at components on the object itself. A play count above zero also finds sounds
        // that have already ended.
        vehicle.GetComponents(list);
        return list.Where(a => a.PlayCount > 0).ToList();
    }

    [Theory]
    [InlineData(Happening.Stop, "air brake")]
    [InlineData(Happening.Wall, "bump")]
    [InlineData(Happening.Slide, "squeal")]
    [InlineData(Happening.Couple, "hitch clunk")]
    public void Parking_makes_its_sounds(Happening what, string sound)
    {
        using var host = TestHost.Create();
        VehicleController v = null!;
        ConfigurableJoint? joint = null;
        host.Scene(() =>
        {
            Ground();
            Listener(new Vector3(8, 3, 0));
            if (what == Happening.Slide) v = VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true);
            else v = VehiclePrefabs.Truck(1, "Truck", Vector3.Zero, 0, enabled: true);
            if (what == Happening.Wall)
            {
                // The near face of the wall stands at 13.5, in the path of a truck that starts at
                // the origin.
                var wall = new GameObject("Wall");
                wall.transform.position = new Vector3(0, 1.5f, 14f);
                wall.AddComponent<BoxCollider>().size = new Vector3(8, 3, 1);
            }
            if (what == Happening.Couple)
                joint = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(v.transform), 0, 0x888888);
        });
        // Half a second for the vehicle to settle. The sound must not have played yet, so that
        // finding it later is owed to the manoeuvre.
        host.Run(30);
        Assert.DoesNotContain(Played(v.gameObject), a => a.clip?.name == sound);
        switch (what)
        {
            case Happening.Stop:
                DrivingInput.Override = static () => (1f, 0f, 0f, false);
                host.RunSeconds(2.5f);
                DrivingInput.Override = static () => (0f, 1f, 0f, false);
                // Waits for standstill, at most 600 frames, and then gives five more so that a
                // sound set off by stopping has started.
                host.RunUntil(() => MathF.Abs(v.speed) < 0.1f, 600);
                host.Run(5);
                break;
            case Happening.Wall:
                DrivingInput.Override = static () => (1f, 0f, 0f, false);
                host.RunSeconds(4f);
                break;
            case Happening.Slide:
                DrivingInput.Override = static () => (1f, 0f, 0f, false);
                // The car needs speed first; without it the sharp input that follows would not
                // make the tyres slide.
                host.RunSeconds(3f);
                DrivingInput.Override = static () => (0f, 0f, 1f, true);
                host.RunSeconds(0.5f);
                break;
            case Happening.Couple:
                host.Run(1);
                // The trailer starts uncoupled behind the truck. Setting the body couples it
                // during play, and the two frames after give its sound time to start.
                joint!.connectedBody = v.Body;
                host.Run(2);
                break;
        }
        DrivingInput.Override = null;
        // The squeal is generated and has no clip to be known by, so it is found by the type of
        // its generator; the others are found by clip name.
        var heard = what switch
        {
            Happening.Slide => Played(v.gameObject).Where(a => a.generator is SquealSynth).ToList(),
            Happening.Couple => Played(joint!.gameObject).Where(a => a.clip?.name == sound).ToList(),
            _ => Played(v.gameObject).Where(a => a.clip?.name == sound).ToList(),
        };
        Assert.NotEmpty(heard);
        Assert.All(heard, a => Assert.True(a.volume > 0.1f, $"{sound} at volume {a.volume}"));
    }

    [Fact]
    public void With_sound_switched_off_a_level_records_silence()
    {
        string wav = TempWav();
        try
        {
            using (var host = TestHost.Create(SceneCatalog.Build))
            {
                AudioOutput.StartRecording(wav);
                GameStartup.WireGame();
                LevelAutoplay.Requested = true;
                PlayerPrefs.SetInt("LevelNum", 8);
                // The value 1 switches the sound off and 0 leaves it on. The level is one whose
                // engine and beeper are otherwise heard.
                PlayerPrefs.SetInt("Sound", 1);
                host.Start(SceneCatalog.Level);
                host.Run(60 * 20);
            }
            var rec = new Recording(wav);
            // A peak of 0 means that each sample of both ears is zero, which is stricter than
            // being too quiet to hear.
            Assert.Equal(0, rec.PeakSample);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    [Theory]
    [InlineData(4, "harbour", null)]
    [InlineData(13, "night", "harbour")]
    [InlineData(15, "airfield", null)]
    [InlineData(1, "yard", null)]
    [InlineData(7, "yard", null)]
    public void Each_place_has_its_own_air(int level, string main, string? under)
    {
        // Gives the main clip and, where there is one, a second beneath it: level 13 has night
        // over harbour, while a level with one layer gives null for the second.
        var (a, b) = PlaceAmbience.ClipsFor(level);
        Assert.Equal(main, a.name);
        Assert.Equal(under, b?.name);
    }

    [Theory]
    // a lifter's platform slides: its motor runs while it moves and it knocks on its stop
    [InlineData(false)]
    // a door swings round: it creaks open and shuts with a clunk
    [InlineData(true)]
    public void Moving_parts_run_their_motor_or_swing_like_doors(bool swing)
    {
        using var host = TestHost.Create();
        Animator a = null!;
        host.Scene(() =>
        {
            Listener(new Vector3(0, 2, -8));
            var owner = new GameObject("Lifter");
            var part = new GameObject("Deck", owner.transform);
            a = owner.AddComponent<Animator>();
            // Both motions take one second. The door turns by 120 degrees without moving, the deck
            // rises by 2 without turning, and the kind of motion decides which sounds are
            // expected.
            if (swing) a.AddMotion("DoorAnim", part.transform, Vector3.Zero, new Vector3(-120, 0, 0), 1f);
            else a.AddMotion("DoorAnim", part.transform, new Vector3(0, 2, 0), Vector3.Zero, 1f);
            MechanismAudio.Attach(a, Clips.Mechanism);
        });
        // At rest nothing may sound, so what is found later comes from the motion.
        host.Run(5);
        var sources = new List<AudioSource>();
        a.gameObject.GetComponents(sources);
        Assert.DoesNotContain(sources, s => s.PlayCount > 0);

        a.SetBool("DoorAnim", true);
        // Half way through the motion, when the sound of moving must be playing.
        host.RunSeconds(0.5f);
        sources.Clear();
        a.gameObject.GetComponents(sources);
        if (swing) Assert.Contains(sources, s => s.clip == Clips.DoorOpen && s.isPlaying);
        else Assert.Contains(sources, s => s.generator is MotorSynth { Running: true } && s.isPlaying);

        // Now 1.5 seconds in, the motion is over: the motor must have stopped and the stop must
        // have been knocked on.
        host.RunSeconds(1f);
        sources.Clear();
        a.gameObject.GetComponents(sources);
        var knock = Assert.Single(sources, s => s.clip == Clips.EndStop);
        int knocks = knock.PlayCount;
        Assert.DoesNotContain(sources, s => s.generator is MotorSynth { Running: true });

        a.SetBool("DoorAnim", false);
        host.RunSeconds(1.5f);
        // The same source is looked at after the way back. A door shuts with a clip of its own,
        // while a lifter knocks on its stop again.
        Assert.Equal(swing ? Clips.DoorShut : Clips.EndStop, knock.clip);
        // Counted from the value noted at the open end: the way back starts this source twice for
        // a door and once for a lifter.
        Assert.Equal(knocks + (swing ? 2 : 1), knock.PlayCount);
    }

    [Theory]
    // sound on: a tick as the pointer comes onto a button, a tap as it is pressed
    [InlineData(0)]
    // sound switched off: neither
    [InlineData(1)]
    public void The_wired_interface_ticks_on_hover_and_taps_on_press(int soundKey)
    {
        using var host = TestHost.Create();
        GameStartup.WireGame();
        PlayerPrefs.SetInt("Sound", soundKey);
        host.Scene(() =>
        {
            var canvas = Ui.Canvas();
            var b = Ui.Image("Button", canvas.transform, Color.white).At(0, 0, 100, 100, 200, 80);
            b.GetComponent<Image>()!.raycastTarget = true;
            b.AddComponent<Button>().onClick.AddListener(static () => { });
        });
        host.Run(2);
        Assert.Equal(0.0, InterfaceEnergy());
        var (hover, press) = (Clips.UiHover, Clips.UiPress);
        bool on = soundKey == 0;

        // The button begins at 100, 100 and measures 200 by 80, so this point is its centre.
        host.Keys.MoveMouse(new Vector2(200, 140));
        host.Run(1);
        Heard(on ? hover : null, 0.5f);
        host.Keys.HoldMouse(MouseButton.Left, true);
        host.Run(1);
        Heard(on ? press : null, 0.6f);
    }

    /// <summary>The mixer's next quarter second is the clip at about its volume, or silence.</summary>
    private static void Heard(AudioClip? clip, float volume)
    {
        double heard = InterfaceEnergy();
        if (clip is null)
        {
            Assert.Equal(0.0, heard);
            return;
        }
        // The clip reaches both ears, hence the 2, and energy grows with the square of the volume:
        // at 0.5 only a quarter of it is left.
        double own = 2 * clip.samples.Sum(v => (double)v * v * volume * volume);
        // The ratio is one of energies, so from 0.5 to 2 means about 0.71 to 1.41 times the
        // expected amplitude.
        Assert.InRange(heard / own, 0.5, 2.0);
    }

    // What the mixer plays next over a quarter second, summed squares of both ears.
    private static double InterfaceEnergy()
    {
        // Left and right alternate in the buffer, so a quarter of a second is 11,025 sample frames
        // or 22,050 floats.
        var st = new float[2 * Recording.Rate / 4];
        AudioMixer.MixStereo(st);
        return st.Sum(v => (double)v * v);
    }

    [Fact]
    public void A_harder_hit_bumps_louder()
    {
        var volumes = new List<float>();
        foreach (float throttle in new[] { 0.35f, 1f })
        {
            // Each throttle gets a new host and truck, so no bump of the gentle run is counted in
            // the hard one.
            using var host = TestHost.Create();
            VehicleController v = null!;
            host.Scene(() =>
            {
                Ground();
                Listener(new Vector3(8, 3, 0));
                v = VehiclePrefabs.Truck(3, "Truck", Vector3.Zero, 0, enabled: true);
                var wall = new GameObject("Wall");
                wall.transform.position = new Vector3(0, 1.5f, 14f);
                wall.AddComponent<BoxCollider>().size = new Vector3(8, 3, 1);
            });
            DrivingInput.Override = () => (throttle, 0f, 0f, false);
            // Stops at the first bump, within 12 seconds at most, so the volume read below is that
            // of the first hit and not of a later, weaker one.
            host.RunUntil(() => Played(v.gameObject).Any(a => a.clip == Clips.Bump), 60 * 12);
            DrivingInput.Override = null;
            volumes.Add(Played(v.gameObject).Single(a => a.clip == Clips.Bump).volume);
        }
        Assert.True(volumes[1] > volumes[0] * 1.3f, $"gentle {volumes[0]:0.00}, hard {volumes[1]:0.00}");
    }

    [Fact]
    public void In_the_garage_each_of_the_five_trucks_idles_with_its_own_engine()
    {
        string wav = TempWav();
        try
        {
            using (var host = TestHost.Create(SceneCatalog.Build))
            {
                AudioOutput.StartRecording(wav);
                GameStartup.WireGame();
                host.Start(SceneCatalog.Garage);
                var garage = GameObject.FindObjectOfType<Twisto.Menus.TruckSelction>()!;
                for (int t = 0; t < 5; t++)
                {
                    host.RunSeconds(2f);
                    // Moves on to the next truck after each stay of two seconds; after the fifth
                    // there is none left to show.
                    if (t < 4) garage.ChangeCAr(1);
                }
            }
            var rec = new Recording(wav);
            // Truck t is heard from second 2t onwards and measured from 1.4 to 1.9 seconds into
            // its stay, 7.4 to 7.9 for truck 3, so the truck before it has died away and the next
            // has not begun.
            var idles = Enumerable.Range(0, 5).Select(t => rec.Pitch(t * 2 + 1.4, 0.5)).ToList();
            string heard = string.Join(", ", idles.Select(p => $"{p:0.0} Hz"));
            for (int t = 0; t < 5; t++)
            {
                var v = TruckVoices.For(t);
                // In a four-stroke engine each cylinder fires once in two turns: 600 turns a
                // minute with six cylinders would give 30 Hz.
                double firing = v.idleRpm / 60.0 * v.cylinders / 2;
                Assert.True(Math.Abs(idles[t] - firing) < 0.05 * firing, $"truck {t}: {heard}");
            }
            // Each pitch may be close to its own target and still equal another truck's, so the
            // five must also differ when rounded to whole hertz.
            Assert.Equal(5, idles.Select(p => Math.Round(p)).Distinct().Count());
        }
        finally
        {
            File.Delete(wav);
        }
    }
}
