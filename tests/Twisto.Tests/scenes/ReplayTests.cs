/*
 * Plays levels with the autopilot or with scripted keys, takes the attempt that play leaves in the
 * replay folder, and runs it again to check that it ends the same. Longer scenarios are lists of
 * Steps whose lambdas share captured locals such as host, file and recorded. ReplaySession,
 * PlayerPrefs and LevelAutoplay are reached as statics, so what a later step needs is copied into
 * locals before a host is disposed or a replay begins. Other tests damage a small hand-built
 * ReplayFile, overfill the folder and time the recorder, and the watching test advances the frames
 * itself through the engine's pacer.
 */
using System.Diagnostics;
using System.Globalization;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;

namespace Twisto.Tests.Scenes;

/// <summary>
/// Attempts are recorded as they are played and a replay of one is the same run: the same outcome on
/// the same frame and the vehicle's final pose to the bit.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// Levels are numbered from zero up to LevelCatalog.Count, so a level added to the catalogue
    /// becomes a test case without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int l = 0; l < LevelCatalog.Count; l++) d.Add(l);
        return d;
    }

    /// <summary>
    /// Fails unless exactly one attempt lies in the host's replay folder, so a caller also proves
    /// that its play was saved once. It needs the host for DataDir, and callers that dispose their
    /// host take the path first.
    /// </summary>
    private static string OnlyReplay(TestHost host)
    {
        var files = Directory.GetFiles(Path.Combine(host.DataDir, ReplaySession.FolderName), "attempt-*" + ReplaySession.Extension);
        Assert.Single(files);
        return files[0];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void An_autopilot_run_replayed_headless_is_the_same_run(int level)
    {
        // The trucks take turns over the levels instead of every pair being run: level 7 is driven
        // with truck 2.
        int truck = level % 5;
        TestHost? host = null;
        string file = "";
        ReplayResult recorded = default;
        ReplayCheck? check = null;
        try
        {
            // The host is handed over as a getter because it is still null when the list is built;
            // the first step creates it.
            new Steps(() => host!)
                .AddStep($"start level {level} with truck {truck} under the autopilot", () => host = LevelStart.Start(level, truck, autoplay: true))
                .AddUntilStep("until the autopilot run ends", () => LevelAutoplay.Completed != null, maxSeconds: 60 * 6)
                .AddAssert("the autopilot won", () => Assert.True(LevelAutoplay.Completed, LevelAutoplay.ResultLine))
                .AddStep("take the attempt's one replay and leave", () =>
                {
                    // File path and result are copied out now, because the steps below still need
                    // them when this host is gone.
                    file = OnlyReplay(host!);
                    recorded = ReplaySession.LastRecorded!.Result;
                    // The autopilot request is dropped before the replay starts, so that the
                    // recorded input has to do the driving.
                    LevelAutoplay.Requested = false;
                    host!.Dispose();
                    // Nulled so that the finally block does not dispose the same host again.
                    host = null;
                })
                .AddAssert("it was kept as completed, in a small file", () =>
                {
                    Assert.Equal(ReplayOutcome.Completed, recorded.outcome);
                    Assert.True(new FileInfo(file).Length < 100_000, $"{new FileInfo(file).Length} bytes");
                })
                .AddStep("replay it headless", () => check = ReplayRun.Play(ReplayPlay.Load(file, watched: false)))
                .AddAssert("the same run: completed, the vehicle where it ended", () =>
                {
                    Assert.NotNull(check);
                    // Matched is the verdict of the check itself; Describe only supplies the text
                    // if it fails.
                    Assert.True(check.Matched, check.Describe());
                    Assert.Equal(ReplayOutcome.Completed, check.Got.outcome);
                    // Compared without a tolerance, so even the smallest drift in the simulation
                    // fails the test.
                    Assert.Equal(recorded.position, check.Got.position);
                })
                .Run();
        }
        finally
        {
            // Has work to do only when a step failed while the host was still alive.
            host?.Dispose();
        }
    }

    /// <summary>
    /// A player at the keyboard and mouse: Start clicked, driving, steering, a pause and a reset,
    /// then the level left from the pause panel. The attempt is kept as abandoned and replays the same.
    /// </summary>
    [Fact]
    public void A_played_attempt_left_midway_replays_from_its_keys_and_clicks()
    {
        TestHost? host = null;
        GameObject start = null!;
        string file = "";
        ReplayResult recorded = default;
        ReplayCheck? check = null;
        try
        {
            new Steps(() => host!)
                .AddStep("start level 4 with truck 1", () => host = LevelStart.Start(4, 1, autoplay: false))
                .AddWait("half a second", 0.5f)
                .AddStep("click Start on the objective", () =>
                {
                    start = GameManager.At(GameManager.inst!.ObjectivePanel, 4)!;
                    var button = start.GetComponentInChildren<Button>()!;
                    // The click goes in as mouse input at the button's place on the screen, not as
                    // a call of its handler, so that the recording holds a pointer click to play
                    // back.
                    host!.Keys.Click(UiSystem.ScreenCenterOf(button.gameObject));
                })
                .AddWait("half a second", 0.5f)
                .AddAssert("the objective closed", () => Assert.False(start.activeSelf, "Start did not close the objective"))
                .AddStep("hold W", () => host!.Keys.Hold(Key.W))
                .AddWait("two seconds", 2f)
                .AddStep("hold A too", () => host!.Keys.Hold(Key.A))
                .AddWait("1.3 seconds", 1.3f)
                .AddStep("let W go and tap Escape", () =>
                {
                    // W is let go just before the pause while A stays held right through it, so
                    // the replay has to carry a held key across the paused stretch.
                    host!.Keys.Release(Key.W);
                    host.Keys.Tap(Key.Escape);
                })
                .AddWait("0.7 seconds paused", 0.7f)
                .AddStep("tap Escape", () => host!.Keys.Tap(Key.Escape))
                .AddWait("0.3 seconds", 0.3f)
                .AddStep("let A go and hold S", () =>
                {
                    // Both keys change within one step, with no frame between them, so the replay
                    // must reproduce two changes that fall together.
                    host!.Keys.Release(Key.A);
                    host.Keys.Hold(Key.S);
                })
                .AddWait("1.1 seconds", 1.1f)
                .AddStep("press R", () => host!.Keys.Press(Key.R))
                .AddWait("one second", 1f)
                .AddStep("let every key go", () => host!.Keys.ReleaseAll())
                .AddWait("0.4 seconds", 0.4f)
                .AddStep("leave by Retry", () => GameManager.inst!.Retry())
                .AddWait("0.1 seconds", 0.1f)
                .AddStep("take the attempt's one replay and leave", () =>
                {
                    // Retry has ended the attempt and a tenth of a second has run since, so the
                    // file is there to be taken before the host goes.
                    file = OnlyReplay(host!);
                    recorded = ReplaySession.LastRecorded!.Result;
                    host!.Dispose();
                    host = null;
                })
                .AddAssert("it was kept as abandoned, with its frames", () =>
                {
                    Assert.Equal(ReplayOutcome.Abandoned, recorded.outcome);
                    // The scripted waits add up to 7.9 seconds, about 474 frames at 60 a second.
                    // Asking for more than 300 leaves room at both ends and still catches a
                    // recording that broke off early.
                    Assert.True(recorded.frames > 300);
                })
                .AddStep("replay it headless", () => check = ReplayRun.Play(ReplayPlay.Load(file, watched: false)))
                .AddAssert("the same run", () =>
                {
                    Assert.NotNull(check);
                    Assert.True(check.Matched, check.Describe());
                })
                .Run();
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>
    /// Builds a new object on each call, so a test may change a field of its copy without
    /// disturbing another's. With Version left alone, FromBytes accepts what ToBytes makes of it.
    /// </summary>
    private static ReplayFile Sample() => new()
    {
        Version = ReplaySession.Version,
        Level = 3,
        Truck = 2,
        Seed = 77,
        Clock = new ReplayClock { fixedDeltaTime = 0.02f, timeScale = 1f },
        Stream = new byte[] { ReplayWriter.TagFrame, 1, 0x89, 0x88, 0x88, 0x3C, ReplayWriter.TagSame },
        Result = new ReplayResult { outcome = ReplayOutcome.Failed, frames = 1, vehicle = "Truck" },
        Ints = { new("LevelNum", 3) },
    };

    /// <summary>
    /// The first three cases spoil the bytes of a finished file, while the last spoils the stream
    /// and then writes the file normally, so the fault lies inside a file that is otherwise well
    /// formed.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("not a replay")]
    [InlineData("bad stream")]
    public void A_damaged_replay_is_kept_aside_and_not_played(string damage)
    {
        string dir = Directory.CreateTempSubdirectory("twisto-replay-").FullName;
        string path = Path.Combine(dir, "a.twr");
        var f = Sample();
        // After the same first two bytes as in Sample only two more follow, so the stream breaks
        // off early. It must be replaced before ToBytes, which writes it into the file.
        if (damage == "bad stream") f.Stream = new byte[] { ReplayWriter.TagFrame, 1, 0, 0 };
        var bytes = f.ToBytes();
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length - 6)],
            "flipped" => Flip(bytes),
            "not a replay" => "{\"version\":1}"u8.ToArray(),
            _ => bytes,
        };
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<ReplayDamagedException>(() => ReplayPlay.Load(path, watched: false));
        // Keeping aside means renaming: the old path is gone and the same damaged bytes are found
        // under the longer name. The number is 1 because the new folder holds no earlier damaged
        // file.
        Assert.Contains("damaged-1", e.Message);
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged-1"));
    }

    /// <summary>
    /// Works on a clone, so the caller's array is unchanged. One bit of the third byte from the end
    /// is turned, index 97 in a file of 100 bytes; the length stays the same, so only a look at the
    /// content can notice.
    /// </summary>
    private static byte[] Flip(byte[] b)
    {
        var c = (byte[])b.Clone();
        c[^3] ^= 0x40;
        return c;
    }

    /// <summary>
    /// Another version is told apart from damage: it has its own exception type, the message names
    /// the version found, and the file keeps its name.
    /// </summary>
    [Fact]
    public void A_replay_of_another_version_says_so_and_stays_where_it_is()
    {
        string dir = Directory.CreateTempSubdirectory("twisto-replay-").FullName;
        string path = Path.Combine(dir, "old.twr");
        var f = Sample();
        // Set before ToBytes, so the file is intact and differs from a current one only in its
        // version.
        f.Version = "0.0.1-old";
        File.WriteAllBytes(path, f.ToBytes());
        var e = Assert.Throws<ReplayVersionException>(() => ReplayPlay.Load(path, watched: false));
        Assert.Contains("0.0.1-old", e.Message);
        Assert.True(File.Exists(path));

        // A file that reads back is every field it was written with.
        var g = ReplayFile.FromBytes(Sample().ToBytes(), ReplaySession.Version);
        // The tuple compares these fields by value in one go. The stream is an array, which a
        // tuple would compare by reference, so it has an assertion of its own.
        Assert.Equal((3, 2, 77, "Truck", ReplayOutcome.Failed), (g.Level, g.Truck, g.Seed, g.Result.vehicle, g.Result.outcome));
        Assert.Equal(Sample().Stream, g.Stream);
        Assert.Equal("LevelNum", g.Ints[0].Key);
    }

    /// <summary>
    /// Two times are checked against a start the test chooses: the one in the file name, which
    /// comes after the skipped hours, and RecordedAt, which stays at the start of the attempt.
    /// </summary>
    [Fact]
    public void An_attempts_file_name_and_date_come_from_the_engine_clock()
    {
        var start = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        using var host = LevelStart.Start(2, 0, autoplay: false, startedAt: start);
        var clock = host.Engine.Clock;
        // Sixty frames are one second, so with three hours skipped the clock reads at least
        // 10:08:10 by the time Retry ends the attempt.
        host.Run(60);
        clock.Skip(3 * 3600);
        host.Run(10);
        GameManager.inst!.Retry();
        host.Run(2);

        string name = Path.GetFileName(OnlyReplay(host));
        // The stamp is 19 characters long: 8 for the date, 6 for the time, 3 for milliseconds and
        // two hyphens. The styles read it as UTC and keep it so; otherwise the local time zone
        // would shift the comparison.
        var stamp = DateTime.ParseExact(name.Substring("attempt-".Length, 19), "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(stamp, start.AddHours(3).AddSeconds(1), clock.Now);
        var recordedAt = DateTimeOffset.FromUnixTimeSeconds(ReplaySession.LastRecorded!.RecordedAt).UtcDateTime;
        Assert.InRange(recordedAt, start, start.AddSeconds(1));
    }

    [Fact]
    public void Only_the_last_twenty_attempts_are_kept()
    {
        using var host = TestHost.Create(persist: true);
        var names = new List<string>();
        for (int i = 0; i < ReplaySession.Kept + 3; i++)
        {
            ReplaySession.Save(Sample());
            // Noted after each save, because the next one replaces LastSaved.
            names.Add(ReplaySession.LastSaved!);
        }
        // A directory listing has no promised order, so it is sorted. Ordinal order of the names
        // has to equal the order of saving for the comparison below to hold.
        var left = Directory.GetFiles(Path.Combine(host.DataDir, ReplaySession.FolderName)).Order(StringComparer.Ordinal).ToArray();
        // With three saves more than Kept, exactly the first three must be gone.
        Assert.Equal(names.Skip(3).ToArray(), left);
    }

    [Fact]
    public void An_attempt_saved_after_one_stamped_ahead_of_the_clock_still_sorts_last_and_is_kept()
    {
        using var host = TestHost.Create(persist: true);
        string folder = Path.Combine(host.DataDir, ReplaySession.FolderName);
        ReplaySession.Save(Sample());
        // A fast headless run in the same folder left an attempt stamped far ahead of this clock.
        string ahead = Path.Combine(folder, "attempt-20991231-235959-998-0001-level0" + ReplaySession.Extension);
        File.Copy(ReplaySession.LastSaved!, ahead);
        // With the first save and the copy this makes Kept + 4 files, so four must go: the first
        // save, the copy and the first two of this loop.
        for (int i = 0; i < ReplaySession.Kept + 2; i++) ReplaySession.Save(Sample());
        var left = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ReplaySession.Kept, left.Length);
        Assert.Equal(ReplaySession.LastSaved, left[^1]);
        // Every attempt saved after it sorts after it, so pruning took the oldest, not the newest.
        Assert.All(left, f => Assert.True(string.CompareOrdinal(Path.GetFileName(f), Path.GetFileName(ahead)) > 0, f));
    }

    /// <summary>Recording a frame and its steps costs no allocation and a small fraction of a millisecond.</summary>
    [Fact]
    public void Recording_allocates_nothing_and_is_cheap()
    {
        using var host = TestHost.Create();
        var rec = new RecordingInput(host.Keys) { Writer = new ReplayWriter() };
        host.Keys.Hold(Key.W);
        // A warm-up outside the measurement, so that one-time costs such as compiling the methods
        // are not counted against the recorder.
        for (int i = 0; i < 100; i++) { rec.Sample(); rec.Writer.Drive(new DriveSample { steer = (short)i }); }
        rec.Writer.Clear();
        var watch = new Stopwatch();
        const int frames = 3000;
        long least = Allocations.Least(() =>
        {
            // The body clears the writer and restarts the watch itself, so it can be run
            // repeatedly; the time and frame count checked below are those of its last run.
            rec.Writer.Clear();
            watch.Restart();
            for (int i = 0; i < frames; i++)
            {
                host.Keys.MoveMouse(new System.Numerics.Vector2(i % 640, 10));
                rec.Sample();
                // The steering differs from frame to frame and the second step repeats the first,
                // so changed and unchanged samples are both measured. At the last frame i * 7 is
                // 20993, which still fits a short.
                rec.Writer.Drive(new DriveSample { steer = (short)(i * 7), throttle = 30000 });
                rec.Writer.Drive(new DriveSample { steer = (short)(i * 7), throttle = 30000 });
            }
            watch.Stop();
        });
        Assert.Equal(0, least);
        Assert.True(watch.Elapsed.TotalMilliseconds / frames < 0.1, $"{watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame");
        // Each Sample counts as one frame; the two steps written within it add none.
        Assert.Equal(frames, rec.Writer.Frames);
    }
}

/// <summary>Watching a replay: the pacer runs the recorded frames at the chosen speed, the watcher's view wins.</summary>
public class ReplayWatchTests
{
    [Fact]
    public void A_watched_replay_runs_at_half_speed_from_the_top_down_view_and_comes_out_the_same()
    {
        using var host = TestHost.Create(SceneCatalog.Build, persist: true, storeRules: GameWiring.StoreRules());
        GameStartup.WireGame();
        ReplayFile recorded = null!;
        ProgressStore real = null!;
        int coins = 0;
        ReplayViewer viewer = null!;
        ViewCycler views = null!;
        int before = 0;
        void Window(int frames)
        {
            // Stands for the window's loop: each call hands the viewer a sixtieth of a second, and
            // the viewer decides how many recorded frames that is worth. The viewer must have been
            // fetched before this is called.
            var pacer = (IFramePacer)viewer;
            for (int i = 0; i < frames; i++) pacer.Advance(1f / 60f);
        }
        void Press(Key key)
        {
            // A key is noticed only when a frame runs, so each press advances the window by one.
            host.Keys.Press(key);
            Window(1);
        }

        new Steps(host)
            .AddStep("start level 6 with truck 0 under the autopilot", () =>
            {
                PlayerPrefs.SetInt("LevelNum", 6);
                PlayerPrefs.SetInt("CurrnetTruck", 0);
                LevelAutoplay.Requested = true;
                host.Start(SceneCatalog.Level);
            })
            .AddUntilStep("until the autopilot run ends", () => LevelAutoplay.Completed != null, maxSeconds: 60 * 6)
            .AddStep("note the attempt and the player's coins", () =>
            {
                LevelAutoplay.Requested = false;
                recorded = ReplaySession.LastRecorded!;
                // Watching swaps PlayerPrefs.Store, so the player's store is kept by reference to
                // be recognised when it comes back.
                real = PlayerPrefs.Store;
                coins = real.GetInt("TotalScore");
            })
            .AddStep("watch it", ReplayButtons.Watch)
            // The scene is built at the end of this frame; the viewer starts with the next (both at the recorded frame length).
            .AddStep("two frames", () =>
            {
                host.Step();
                host.Step();
            })
            .AddAssert("the viewer paces the frames, on a store of its own", () =>
            {
                // The viewer exists only after the two frames above, and the steps that use Window
                // depend on it being set here.
                viewer = Assert.IsType<ReplayViewer>(Engine.Current.Pacer);
                Assert.NotSame(real, PlayerPrefs.Store);
            })
            .AddStep("press Left", () => Press(Key.Left))
            .AddStep("press C", () => Press(Key.C))
            .AddAssert("half speed from the top-down view", () =>
            {
                Assert.Equal(0.5f, viewer.Speed);
                views = Engine.Current.FindAll<ViewCycler>().Single();
                Assert.Equal(ViewCycler.View.TopDown, views.Current);
            })
            .AddStep("two seconds of window", () =>
            {
                // At half speed 120 window frames are worth 60 recorded ones; the check allows two
                // either way.
                before = ReplayAgent.Current!.Playback!.Frame;
                Window(120);
            })
            .AddAssert("one second of the recording played", () => Assert.InRange(ReplayAgent.Current!.Playback!.Frame - before, 58, 62))
            .AddStep("press Space", () => Press(Key.Space))
            .AddStep("half a second of window", () =>
            {
                // Thirty window frames would play about 15 at half speed, so an unchanged count
                // shows that the pause holds.
                before = ReplayAgent.Current!.Playback!.Frame;
                Window(30);
            })
            .AddAssert("paused: no frame played", () => Assert.Equal(before, ReplayAgent.Current!.Playback!.Frame))
            .AddStep("press Space", () => Press(Key.Space))
            .AddStep("press Right three times", () =>
            {
                // Three presses take the speed from 0.5 to 4, eight times as fast.
                Press(Key.Right);
                Press(Key.Right);
                Press(Key.Right);
            })
            .AddAssert("four times the speed", () => Assert.Equal(4f, viewer.Speed))
            .AddStep("window until the replay ends", () =>
            {
                // The recording's own length bounds the loop. At four times the speed about a
                // quarter of it is enough, and the loop stops as soon as the pacer is gone.
                for (int i = 0; i < recorded.Result.frames && Engine.Current.Pacer != null; i++) ((IFramePacer)viewer).Advance(1f / 60f);
            })
            .AddAssert("it ended, came out the same and kept the view", () =>
            {
                Assert.Null(Engine.Current.Pacer);
                Assert.NotNull(ReplaySession.LastCheck);
                Assert.True(ReplaySession.LastCheck!.Matched, ReplaySession.LastCheck.Describe());
                Assert.Equal(ViewCycler.View.TopDown, views.Current);
            })
            // Leaving puts the player's progress back, untouched by the replayed win.
            .AddWait("one second", 1f)
            .AddStep("leave by Retry", () => GameManager.inst!.Retry())
            .AddWait("0.2 seconds", 0.2f)
            .AddAssert("the player's own store is back, coins untouched", () =>
            {
                // Same object and same coins: the replayed win was written to the viewer's store
                // and not to this one.
                Assert.Same(real, PlayerPrefs.Store);
                Assert.Equal(coins, PlayerPrefs.GetInt("TotalScore"));
            })
            .Run();
    }
}
