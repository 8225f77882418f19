using System.Diagnostics;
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
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int l = 0; l < LevelCatalog.Count; l++) d.Add(l);
        return d;
    }

    private static TestHost StartLevel(int level, int truck, bool autoplay)
    {
        var host = TestHost.Create(SceneCatalog.Build, persist: true, storeRules: GameWiring.StoreRules());
        GameStartup.WireGame();
        PlayerPrefs.SetInt("TotalScore", 1000);
        PlayerPrefs.SetInt("LevelUnloedd", level);
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        LevelAutoplay.Requested = autoplay;
        host.Start(SceneCatalog.Level);
        return host;
    }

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
        int truck = level % 5;
        string file;
        ReplayResult recorded;
        using (var host = StartLevel(level, truck, autoplay: true))
        {
            Assert.True(host.RunUntil(() => LevelAutoplay.Completed != null, 60 * 60 * 6), "the autopilot run never ended");
            Assert.True(LevelAutoplay.Completed, LevelAutoplay.ResultLine);
            file = OnlyReplay(host);
            recorded = ReplaySession.LastRecorded!.Result;
            LevelAutoplay.Requested = false;
        }
        Assert.Equal(ReplayOutcome.Completed, recorded.outcome);
        Assert.True(new FileInfo(file).Length < 100_000, $"{new FileInfo(file).Length} bytes");

        var check = ReplayRun.Play(ReplayPlay.Load(file, watched: false));
        Assert.NotNull(check);
        Assert.True(check.Matched, check.Describe());
        Assert.Equal(ReplayOutcome.Completed, check.Got.outcome);
        Assert.Equal(recorded.position, check.Got.position);
    }

    /// <summary>
    /// A player at the keyboard and mouse: Start clicked, driving, steering, a pause and a reset,
    /// then the level left from the pause panel. The attempt is kept as abandoned and replays the same.
    /// </summary>
    [Fact]
    public void A_played_attempt_left_midway_replays_from_its_keys_and_clicks()
    {
        string file;
        ReplayResult recorded;
        using (var host = StartLevel(4, 1, autoplay: false))
        {
            host.RunSeconds(0.5f);
            var gm = GameManager.inst!;
            var start = GameManager.At(gm.ObjectivePanel, 4)!;
            var button = start.GetComponentInChildren<Button>()!;
            host.Keys.Click(UiSystem.ScreenCenterOf(button.gameObject));
            host.RunSeconds(0.5f);
            Assert.False(start.activeSelf, "Start did not close the objective");
            host.Keys.Hold(Key.W);
            host.RunSeconds(2f);
            host.Keys.Hold(Key.A);
            host.RunSeconds(1.3f);
            host.Keys.Release(Key.W);
            host.Keys.Tap(Key.Escape);
            host.RunSeconds(0.7f);
            host.Keys.Tap(Key.Escape);
            host.RunSeconds(0.3f);
            host.Keys.Release(Key.A);
            host.Keys.Hold(Key.S);
            host.RunSeconds(1.1f);
            host.Keys.Press(Key.R);
            host.RunSeconds(1f);
            host.Keys.ReleaseAll();
            host.RunSeconds(0.4f);
            gm.Retry();
            host.RunSeconds(0.1f);
            file = OnlyReplay(host);
            recorded = ReplaySession.LastRecorded!.Result;
        }
        Assert.Equal(ReplayOutcome.Abandoned, recorded.outcome);
        Assert.True(recorded.frames > 300);

        var check = ReplayRun.Play(ReplayPlay.Load(file, watched: false));
        Assert.NotNull(check);
        Assert.True(check.Matched, check.Describe());
    }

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
        Assert.Contains("damaged-1", e.Message);
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged-1"));
    }

    private static byte[] Flip(byte[] b)
    {
        var c = (byte[])b.Clone();
        c[^3] ^= 0x40;
        return c;
    }

    [Fact]
    public void A_replay_of_another_version_says_so_and_stays_where_it_is()
    {
        string dir = Directory.CreateTempSubdirectory("twisto-replay-").FullName;
        string path = Path.Combine(dir, "old.twr");
        var f = Sample();
        f.Version = "0.0.1-old";
        File.WriteAllBytes(path, f.ToBytes());
        var e = Assert.Throws<ReplayVersionException>(() => ReplayPlay.Load(path, watched: false));
        Assert.Contains("0.0.1-old", e.Message);
        Assert.True(File.Exists(path));

        // A file that reads back is every field it was written with.
        var g = ReplayFile.FromBytes(Sample().ToBytes(), ReplaySession.Version);
        Assert.Equal((3, 2, 77, "Truck", ReplayOutcome.Failed), (g.Level, g.Truck, g.Seed, g.Result.vehicle, g.Result.outcome));
        Assert.Equal(Sample().Stream, g.Stream);
        Assert.Equal("LevelNum", g.Ints[0].Key);
    }

    [Fact]
    public void Only_the_last_twenty_attempts_are_kept()
    {
        using var host = TestHost.Create(persist: true);
        var names = new List<string>();
        for (int i = 0; i < ReplaySession.Kept + 3; i++)
        {
            ReplaySession.Save(Sample());
            names.Add(ReplaySession.LastSaved!);
        }
        var left = Directory.GetFiles(Path.Combine(host.DataDir, ReplaySession.FolderName)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(names.Skip(3).ToArray(), left);
    }

    /// <summary>Recording a frame and its steps costs no allocation and a small fraction of a millisecond.</summary>
    [Fact]
    public void Recording_allocates_nothing_and_is_cheap()
    {
        using var host = TestHost.Create();
        var rec = new RecordingInput(host.Keys) { Writer = new ReplayWriter() };
        host.Keys.Hold(Key.W);
        for (int i = 0; i < 100; i++) { rec.Sample(); rec.Writer.Drive(new DriveSample { steer = (short)i }); }
        rec.Writer.Clear();
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        const int frames = 10_000;
        for (int i = 0; i < frames; i++)
        {
            host.Keys.MoveMouse(new System.Numerics.Vector2(i % 640, 10));
            rec.Sample();
            rec.Writer.Drive(new DriveSample { steer = (short)(i * 7), throttle = 30000 });
            rec.Writer.Drive(new DriveSample { steer = (short)(i * 7), throttle = 30000 });
        }
        watch.Stop();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(watch.Elapsed.TotalMilliseconds / frames < 0.1, $"{watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame");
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
        PlayerPrefs.SetInt("LevelNum", 6);
        PlayerPrefs.SetInt("CurrnetTruck", 0);
        LevelAutoplay.Requested = true;
        host.Start(SceneCatalog.Level);
        Assert.True(host.RunUntil(() => LevelAutoplay.Completed != null, 60 * 60 * 6));
        LevelAutoplay.Requested = false;
        var recorded = ReplaySession.LastRecorded!;
        var real = PlayerPrefs.Store;
        int coins = real.GetInt("TotalScore");

        ReplayButtons.Watch();
        // The scene is built at the end of this frame; the viewer starts with the next (both at the recorded frame length).
        host.Step();
        host.Step();
        var viewer = Assert.IsType<ReplayViewer>(Engine.Current.Pacer);
        Assert.NotSame(real, PlayerPrefs.Store);
        var pacer = (IFramePacer)viewer;
        void Window(int frames) { for (int i = 0; i < frames; i++) pacer.Advance(1f / 60f); }

        host.Keys.Press(Key.Left);
        Window(1);
        host.Keys.Press(Key.C);
        Window(1);
        Assert.Equal(0.5f, viewer.Speed);
        var views = Engine.Current.FindAll<ViewCycler>().Single();
        Assert.Equal(ViewCycler.View.TopDown, views.Current);
        int before = ReplayAgent.Current!.Playback!.Frame;
        Window(120);
        Assert.InRange(ReplayAgent.Current!.Playback!.Frame - before, 58, 62);
        host.Keys.Press(Key.Space);
        Window(1);
        before = ReplayAgent.Current!.Playback!.Frame;
        Window(30);
        Assert.Equal(before, ReplayAgent.Current!.Playback!.Frame);
        host.Keys.Press(Key.Space);
        Window(1);
        host.Keys.Press(Key.Right);
        Window(1);
        host.Keys.Press(Key.Right);
        Window(1);
        host.Keys.Press(Key.Right);
        Window(1);
        Assert.Equal(4f, viewer.Speed);
        for (int i = 0; i < recorded.Result.frames && Engine.Current.Pacer != null; i++) pacer.Advance(1f / 60f);
        Assert.Null(Engine.Current.Pacer);
        Assert.NotNull(ReplaySession.LastCheck);
        Assert.True(ReplaySession.LastCheck!.Matched, ReplaySession.LastCheck.Describe());
        Assert.Equal(ViewCycler.View.TopDown, views.Current);

        // Leaving puts the player's progress back, untouched by the replayed win.
        host.RunSeconds(1f);
        GameManager.inst!.Retry();
        host.RunSeconds(0.2f);
        Assert.Same(real, PlayerPrefs.Store);
        Assert.Equal(coins, PlayerPrefs.GetInt("TotalScore"));
    }
}
