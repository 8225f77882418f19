/*
 * Proves that state reached through static members such as AudioListener.volume or
 * DrivingInput.Override belongs to the engine current at the time of the call. One test sets and
 * reads a table of such values across nested hosts, using Engine.Within to look from another
 * engine. Another drives two physics rigs, in turn or on two threads, and compares them exactly
 * with solo runs. The last lets two games load adverts at once and records which engine and thread
 * their callbacks see. A host has to exist before state is touched, since the setters carry no
 * engine argument.
 */
using System.Globalization;
using System.Numerics;
using Twisto.Platform;
using Twisto.Platform.Ads;
using Twisto.Scenes.Prefabs;
using BodyAndTriggerTests = Twisto.Tests.Physics.BodyAndTriggerTests;
using World = Twisto.Platform.Physics;

namespace Twisto.Tests.Platform;

/// <summary>
/// The sound, physics, driving, drawing and advertising state of a game belongs to its engine: what one
/// game sets, another never sees, a new game starts without it, and two games running at once, in turn on
/// one thread or on two threads, each end exactly as they end alone.
/// </summary>
public class EngineStateTests
{
    /// <summary>
    /// The round-trip format keeps enough digits for the smallest difference to show, and the
    /// invariant culture keeps the text the same on every machine.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    // Something a game can change, and how to read it back.
    private static readonly Dictionary<string, (Action set, Func<string> read)> Cases = new()
    {
        ["listener volume"] = (() => AudioListener.volume = 0.3f, () => F(AudioListener.volume)),
        ["listener pause"] = (() => AudioListener.pause = true, () => AudioListener.pause.ToString()),
        ["master volume"] = (() => AudioMixer.MasterVolume = 0.4f, () => F(AudioMixer.MasterVolume)),
        ["music bus"] = (() => AudioMixer.SetBusVolume(AudioBus.Music, 0.2f), () => F(AudioMixer.GetBusVolume(AudioBus.Music))),
        ["playing source"] = (() => new GameObject("Radio").AddComponent<AudioSource>(), () => AudioMixer.Sources.Count.ToString(CultureInfo.InvariantCulture)),
        ["effects switch"] = (() => AudioHooks.EffectsOn = static () => false, () => AudioHooks.EffectsOn().ToString()),
        ["night"] = (RenderSettings.Night, () => RenderSettings.sunColor.ToString()),
        ["fog"] = (() => RenderSettings.fogEnd = 123f, () => F(RenderSettings.fogEnd)),
        ["quality"] = (() => RenderSettings.quality = RenderQuality.Low, () => RenderSettings.quality.ToString()),
        ["camera"] = (() => new GameObject("Cam").AddComponent<Camera>(), () => (Camera.main is null).ToString()),
        ["gravity"] = (() => World.gravity = new Vector3(0, -3f, 0), () => World.gravity.ToString()),
        ["driven vehicle"] = (() => VehiclePrefabs.Car("Car", Vector3.Zero, 0, 0xD32F2F, enabled: true), () => Drivable.Driven?.name ?? "none"),
        ["zoom"] = (() => CameraZoom.Factor = 1.7f, () => F(CameraZoom.Factor)),
        ["autopilot"] = (() => DrivingInput.Override = static () => (1f, 0f, 0f, false), () => (DrivingInput.Override is null).ToString()),
        ["driving button"] = (() => DrivingInput.Hold(DriveButton.Throttle, true), () => DrivingInput.IsHeld(DriveButton.Throttle).ToString()),
        ["recovery"] = (() => VehicleHooks.RecoveryRequested = static () => true, () => VehicleHooks.RecoveryRequested().ToString()),
        ["engine sound"] = (() => VehicleHooks.SoundMode = static () => EngineSoundMode.None, () => VehicleHooks.SoundOn().ToString()),
        ["ad fill rate"] = (() => AdsRuntime.Config.FillRate[0] = 0.01, () => AdsRuntime.Config.FillRate[0].ToString(CultureInfo.InvariantCulture)),
        ["ad viewer"] = (() => AdsRuntime.AutoViewer = false, () => AdsRuntime.ViewerIsAutomatic.ToString()),
        ["ad unit tier"] = (() => AdsRuntime.SetUnitTier("ca-app-pub-0000000000000000/9999999999", AdTier.High), () => AdsRuntime.TierOf("ca-app-pub-0000000000000000/9999999999").ToString()),
        ["ad request"] = (() => AdsSdk.Initialize(static _ => { }), () => AdsRuntime.PendingCount.ToString(CultureInfo.InvariantCulture)),
        ["consent form answer"] = (() => ConsentInformation.Config.HeadlessConsents = false, () => ConsentInformation.Config.HeadlessConsents.ToString()),
        ["consent given"] = (() => ConsentInformation.Store(true), () => $"{ConsentInformation.ConsentStatus} {ConsentInformation.StoredAnswer}"),
        ["analytics switch"] = (() => AnalyticsSdk.SetAnalyticsCollectionEnabled(false), () => AnalyticsSdk.CollectionEnabled.ToString()),
        ["analytics event"] = (() => AnalyticsSdk.LogEvent("seen"), () => string.Join(",", AnalyticsSdk.InMemoryEvents)),
        ["events file cap"] = (() => AnalyticsSdk.FileCap = 1000, () => AnalyticsSdk.FileCap.ToString(CultureInfo.InvariantCulture)),
    };

    /// <summary>
    /// Hands over the keys alone, which a test runner can print and tell apart; the test looks up
    /// the delegates itself.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void What_one_game_sets_stays_in_that_game_and_a_new_game_starts_without_it(string name)
    {
        var (set, read) = Cases[name];
        string fresh;
        using (var first = TestHost.Create())
        {
            // Read before set, so this is the value a new game starts with. The later checks
            // measure against it.
            fresh = read();
            set();
            string changed = read();
            // Guards the table: a case whose read does not notice its own set would pass
            // everything below without testing anything.
            Assert.NotEqual(fresh, changed);
            using (TestHost.Create())
            {
                // The second game is created while the first one lives with its changed value, and
                // must still see the starting one.
                Assert.Equal(fresh, read());
                // Within makes the first engine current for the length of the action. Its value
                // must have survived the creation of the second.
                first.Engine.Within(() => Assert.Equal(changed, read()));
                // Once Within returns, the second engine has to be current again, with its own
                // value untouched.
                Assert.Equal(fresh, read());
            }
            first.Engine.Within(() => Assert.Equal(changed, read()));
        }
        // With the first game disposed, its change must not have leaked into what a later game
        // starts from.
        using (TestHost.Create()) Assert.Equal(fresh, read());
    }

    // ------------------------------------------------------------ two rigs driving at once

    private sealed record Outcome(Vector3 Trailer, Quaternion TrailerTurn, Vector3 Car, float TruckSpeed, byte[] Sound);

    /// <summary>A truck with its trailer, a car and a stack of crates, driven by the autopilot's hook and recorded.</summary>
    private sealed class Rig : IDisposable
    {
        public const int Frames = 240;
        private readonly HeadlessHost host;
        /// <summary>
        /// A random name, because two rigs record at the same time and must not share a file.
        /// </summary>
        private readonly string wav = Path.Combine(Path.GetTempPath(), "twisto-rig-" + Guid.NewGuid().ToString("N") + ".wav");
        /// <summary>
        /// These stay null until the scene callback in the constructor has run, so LoadSceneNow has
        /// to come before any use.
        /// </summary>
        private VehicleController truck = null!, car = null!;
        private ConfigurableJoint trailer = null!;

        public Rig(float steer, float gravity)
        {
            host = new HeadlessHost(new HostOptions { LogToFile = false, RecordAudio = wav });
            host.Engine.LoadSceneNow("Rig", () =>
            {
                TrackProps.Ground("Ground", Vector3.Zero, new Vector2(300, 300), 0x777777);
                truck = VehiclePrefabs.Truck(2, "Truck", Vector3.Zero, 0, enabled: true);
                // Needs the finished truck: its place is worked out from the truck's transform,
                // and its joint takes the truck's body.
                trailer = VehiclePrefabs.Trailer("Trailer", VehiclePrefabs.TrailerPositionBehind(truck.transform), 0, 0x8D6E63, truck.GetComponent<Rigidbody>());
                car = VehiclePrefabs.Car("Car", new Vector3(6, 0, 10), 0, 0xD32F2F, enabled: true);
                // The crates start at different heights, from x -2, y 0.5 to x 2.4, y 4.5, so
                // falls and contacts enter the result.
                for (int i = 0; i < 5; i++) BodyAndTriggerTests.Box($"Crate{i}", new Vector3(-2 + i * 1.1f, 0.5f + i, 14), 50f);
            });
            // Gravity and the autopilot are set after the host is made, so they land on this rig's
            // engine. A second rig built later sets its own, and this one must keep these values
            // when it is stepped again.
            World.gravity = new Vector3(0, gravity, 0);
            DrivingInput.Override = () => (0.8f, 0f, steer, false);
        }

        public bool Done => host.Frames >= Frames;

        public void Step()
        {
            // Stepping stops at the frame limit, so a finished rig does not move on while the
            // other catches up.
            if (!Done) host.Step();
        }

        public Outcome End()
        {
            // Positions and speed are read while the engine is alive; the sound is left empty here
            // because the recording is read after the host is disposed.
            var o = new Outcome(trailer.transform.position, trailer.transform.rotation, car.transform.position, truck.speed, Array.Empty<byte>());
            host.Dispose();
            var sound = File.ReadAllBytes(wav);
            File.Delete(wav);
            // Copies the record with the sound filled in, leaving the other values as read above.
            return o with { Sound = sound };
        }

        public void Dispose()
        {
            // Runs after End as well, through the using statements, so the host must bear being
            // disposed twice and the file may already be gone. When a test fails before End, this
            // is what removes the recording.
            host.Dispose();
            if (File.Exists(wav)) File.Delete(wav);
        }
    }

    private static Outcome Alone(float steer, float gravity)
    {
        // Gives the reference result: the same rig with no other game created beside it by this
        // test.
        using var rig = new Rig(steer, gravity);
        while (!rig.Done) rig.Step();
        return rig.End();
    }

    private static void AssertSame(Outcome alone, Outcome together)
    {
        // Exact equality with no tolerance: the simulation has to repeat itself to the last bit,
        // so a small influence from the other game counts as a failure.
        Assert.Equal(alone.Trailer, together.Trailer);
        Assert.Equal(alone.TrailerTurn, together.TrailerTurn);
        Assert.Equal(alone.Car, together.Car);
        Assert.Equal(alone.TruckSpeed, together.TruckSpeed);
        // A plain WAV header is 44 bytes, so the length check keeps two recordings without any
        // sound from passing as equal.
        Assert.True(alone.Sound.Length > 44 && alone.Sound.AsSpan().SequenceEqual(together.Sound), "the recorded sound differs");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_rigs_driven_at_once_each_end_and_sound_exactly_as_alone(bool onTwoThreads)
    {
        // Different steering and gravity: anything one world took from the other would show.
        var aloneA = Alone(0.45f, -9.81f);
        var aloneB = Alone(-0.7f, -6f);
        Outcome? togetherA = null, togetherB = null;
        if (onTwoThreads)
        {
            Exception? failure = null;
            // Creates, steps and disposes the rig on one and the same thread. An exception leaving
            // a thread would end the test process, so it is stored and checked after the join.
            Thread Run(float steer, float gravity, Action<Outcome> done) => new(() =>
            {
                try
                {
                    using var rig = new Rig(steer, gravity);
                    while (!rig.Done) rig.Step();
                    done(rig.End());
                }
                catch (Exception e) { failure = e; }
            });
            var ta = Run(0.45f, -9.81f, o => togetherA = o);
            var tb = Run(-0.7f, -6f, o => togetherB = o);
            ta.Start();
            tb.Start();
            // Both threads must have ended before their results are read. The time limit turns a
            // deadlock into a failed test.
            Assert.True(ta.Join(TimeSpan.FromMinutes(2)) && tb.Join(TimeSpan.FromMinutes(2)), "the rigs did not end");
            Assert.Null(failure);
        }
        else
        {
            // Both rigs exist before the first step, then take turns frame by frame, so the
            // current engine has to change with every call.
            using var a = new Rig(0.45f, -9.81f);
            using var b = new Rig(-0.7f, -6f);
            while (!(a.Done && b.Done))
            {
                a.Step();
                b.Step();
            }
            togetherA = a.End();
            togetherB = b.End();
        }
        AssertSame(aloneA, togetherA!);
        AssertSame(aloneB, togetherB!);
        // The two settings must lead to different ends; otherwise the comparisons above could not
        // reveal a mix-up.
        Assert.NotEqual(aloneA.Car, aloneB.Car);
    }

    // ------------------------------------------------------------ the ads SDK's worker

    private sealed record Seen(bool OwnEngine, bool OnItsMainThread, bool SaysMainThread);

    /// <summary>
    /// A load's callback is expected on a worker thread but with the asking game's engine current,
    /// and work passed to ExecuteOnMainThread is expected back on that game's own thread.
    /// </summary>
    [Fact]
    public void Advert_callbacks_of_two_games_at_once_run_on_the_worker_with_the_game_that_asked_and_hand_back_to_its_frames()
    {
        const int Loads = 6;
        var loaded = new[] { new List<Seen>(), new List<Seen>() };
        // Needs no lock, unlike loaded: entries are added and counted on the game's own thread,
        // and the test reads them after the join.
        var handedBack = new[] { new List<Seen>(), new List<Seen>() };
        Exception? failure = null;
        Thread Game(int g) => new(() =>
        {
            try
            {
                using var host = new HeadlessHost(new HostOptions { LogToFile = false, Seed = 3 + g });
                var me = host.Engine;
                // This thread creates the host and runs its frames, so its id stands for the
                // game's main thread in Look.
                int main = Environment.CurrentManagedThreadId;
                // Notes whether the current engine is this game's, whether the thread is its main
                // one, and whether the SDK agrees about that.
                Seen Look() => new(ReferenceEquals(Engine.Running, me), Environment.CurrentManagedThreadId == main, AdsRuntime.IsMainThread);
                for (int k = 0; k < Loads; k++)
                {
                    // The callback looks at neither ad nor error, so a failed load counts as an
                    // answer too.
                    InterstitialAd.Load($"ca-app-pub-000000000000000{g}/100000000{k}", new AdRequest(), (ad, error) =>
                    {
                        lock (loaded[g]) loaded[g].Add(Look());
                        AdsSdk.ExecuteOnMainThread(() => handedBack[g].Add(Look()));
                    });
                    // Frames pass between requests, so the six go out 7 frames apart, at 0, 7, 14,
                    // 21, 28 and 35 frames into the run.
                    host.Run(7);
                }
                // Waiting for the hand-backs covers the loads as well, since each hand-back is
                // queued after its load has been noted.
                Assert.True(host.RunUntil(() => handedBack[g].Count == Loads, 600), $"game {g} did not hear back");
            }
            catch (Exception e) { failure = e; }
        });
        var a = Game(0);
        var b = Game(1);
        a.Start();
        b.Start();
        Assert.True(a.Join(TimeSpan.FromMinutes(1)) && b.Join(TimeSpan.FromMinutes(1)), "the games did not end");
        Assert.Null(failure);
        for (int g = 0; g < 2; g++)
        {
            // On the worker: own engine, another thread, and the SDK says so. Handed back: all
            // three true. Comparing whole lists also fixes the count at six, so a lost or doubled
            // callback shows.
            Assert.Equal(Enumerable.Repeat(new Seen(true, false, false), Loads), loaded[g]);
            Assert.Equal(Enumerable.Repeat(new Seen(true, true, true), Loads), handedBack[g]);
        }
    }
}
