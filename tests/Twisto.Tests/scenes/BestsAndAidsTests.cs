/*
 * Plays real levels to check that a won run is kept as a personal best and replayed as a ghost,
 * that the parking aids draw and measure, and that damaged files of either kind are set aside. The
 * long tests chain actions, waits and checks with Steps, passing values on through captured
 * variables, so the order of the chain matters. The bests test opens three games in turn on one
 * folder, and each is disposed before the next begins.
 */
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;

namespace Twisto.Tests.Scenes;

/// <summary>Personal bests and their ghost, and the parking aids, on real levels.</summary>
public class BestsAndAidsTests
{
    [Fact]
    public void A_won_level_keeps_its_best_beside_the_progress_file_and_races_its_ghost_next_time()
    {
        const int level = 6;
        // The steps replace the host twice, so Steps is given a function that looks up the current
        // one. It stays null if the first start fails, which the finally block allows for.
        TestHost? host = null;
        string dir = "";
        GhostRun ghost = null!;
        try
        {
            new Steps(() => host!)
                .AddStep($"start level {level} with truck 2 under the autopilot", () =>
                {
                    host = LevelStart.Start(level, 2, autoplay: true);
                    // Noted while the first host is alive, because the two later games are opened
                    // on this folder.
                    dir = host.DataDir;
                })
                .AddUntilStep("until the autopilot run ends", () => LevelAutoplay.Completed != null, maxSeconds: 60 * 6)
                .AddAssert("it won", () => LevelAutoplay.Completed == true)
                // Next was pressed: leaving the result panel counts the coins into the best.
                .AddStep("the autopilot lets go", () => LevelAutoplay.Requested = false)
                .AddWait("0.2 seconds", 0.2f)
                .AddStep("leave the game and open a new one on the same folder", () =>
                {
                    // Closing the first game before opening the next means the best checked below
                    // was read back from the folder.
                    host!.Dispose();
                    host = TestHost.Create(dataDir: dir);
                })
                .AddAssert("a won best of three stars with its coins", () =>
                {
                    var best = PersonalBests.For(level);
                    Assert.NotNull(best);
                    // Five seconds is only a floor that rules out an empty time; the message gives
                    // the real one.
                    Assert.True(best.Won && best.Time > 5f, $"time {best.Time}");
                    Assert.Equal(3, best.Stars);
                    Assert.True(best.Coins > 0);
                })
                .AddAssert("kept in its own file beside the progress file", () =>
                {
                    Assert.True(File.Exists(Path.Combine(dir, PersonalBests.FileName)));
                    Assert.DoesNotContain("best", File.ReadAllText(Path.Combine(dir, ProgressStore.FileName)));
                })
                .AddAssert("shown for its level only", () =>
                {
                    Assert.StartsWith("BEST ", PersonalBests.Line(level));
                    Assert.Equal("", PersonalBests.Line(level + 1));
                })
                // The next try: the ghost of that run goes along its track as the countdown runs.
                .AddStep("play the level again from the same folder", () =>
                {
                    host!.Dispose();
                    // Without the autopilot the truck is not driven, and the ghost replays the run
                    // recorded by the first game.
                    host = LevelStart.Start(level, 2, autoplay: false, dataDir: dir);
                })
                .AddWait("half a second", 0.5f)
                .AddAssert("one ghost with the run's poses", () =>
                {
                    ghost = Engine.Current.FindAll<GhostRun>().Single();
                    Assert.True(ghost.Poses > 50, $"{ghost.Poses} poses");
                })
                .AddStep("close the objective", () => GameManager.inst!.ObjPanelBtn())
                .AddWait("three seconds", 3f)
                .AddAssert("the ghost shows", () => ghost.Showing)
                .AddStep("switch the ghost off", () => ParkingAids.Settings.Ghost = false)
                .AddWait("0.1 seconds", 0.1f)
                .AddAssert("the ghost is gone", () => !ghost.Showing)
                .Run();
        }
        finally
        {
            host?.Dispose();
        }
    }

    /// <summary>
    /// Each file is tried once as well-formed JSON with unusable values, such as a time of -3, and
    /// once as text that is not complete JSON.
    /// </summary>
    [Theory]
    [InlineData(PersonalBests.FileName, "{\"version\":1,\"levels\":{\"0\":{\"time\":-3,\"stars\":9,\"coins\":1}}}")]
    [InlineData(PersonalBests.FileName, "{\"version\":1,\"lev")]
    [InlineData(AidsSettings.FileName, "{\"guides\":\"yes\"}")]
    [InlineData(AidsSettings.FileName, "not json")]
    public void A_damaged_bests_or_aids_file_is_kept_aside_and_the_game_goes_on(string name, string contents)
    {
        using var host = TestHost.Create(persist: true);
        string path = Path.Combine(host.DataDir, name);
        // Written after the host has started but before the first lookup, because that lookup is
        // what reads the file and sets it aside.
        File.WriteAllText(path, contents);
        // Level 0 has an entry in one of the damaged texts, but it must not be used: there is no
        // best at all. Damaged aids settings give way to the defaults, which have the guides on.
        if (name == PersonalBests.FileName) Assert.Null(PersonalBests.For(0));
        else Assert.True(AidsSettings.Load().Guides, "the defaults");
        Assert.False(File.Exists(path));
        Assert.Equal(contents, File.ReadAllText(path + ".damaged-1"));
    }

    [Fact]
    public void The_aids_draw_the_path_and_ring_measure_the_gap_and_switch_off()
    {
        using var host = LevelStart.Start(0, 1, autoplay: false);
        // Filled in by the first check of the chain and used by the later ones, so that check has
        // to stay first.
        ParkingAids aids = null!;
        new Steps(host)
            .AddWait("half a second", 0.5f)
            .AddAssert("nothing drawn before the start", () =>
            {
                aids = Engine.Current.FindAll<ParkingAids>().Single();
                Assert.Equal(0, aids.LinesDrawn);
            })
            .AddStep("close the objective and hold W", () =>
            {
                GameManager.inst!.ObjPanelBtn();
                host.Keys.Hold(Key.W);
            })
            .AddWait("1.5 seconds", 1.5f)
            .AddStep("let W go", () => host.Keys.Release(Key.W))
            .AddWait("0.2 seconds", 0.2f)
            // Two dashed wheel lines and the ring round the target.
            .AddAssert("the path and the ring are drawn, nothing ahead", () =>
            {
                // The count must reach 44, the wheel lines' share and the ring's added together.
                Assert.True(aids.LinesDrawn >= 20 + 24, $"{aids.LinesDrawn} pieces");
                // A gap of -1 is no distance: it means that nothing is measured.
                Assert.Equal(-1f, aids.Gap);
            })
            .AddStep("a wall a metre and a half ahead of the bumper", () =>
            {
                var v = Drivable.Driven!;
                var wall = new GameObject("Wall");
                // The five metres run from the vehicle's origin, not from its bumper. The wall is
                // 0.5 deep, so its near face stands 4.75 metres ahead, and lifting the centre by 1
                // makes its height of 2 start at the origin's level.
                wall.transform.position = v.transform.position + v.transform.forward * 5f + new System.Numerics.Vector3(0, 1f, 0);
                // Turned with the vehicle, so the wall stands square across its path whichever way
                // the drive has left it facing.
                wall.transform.rotation = v.transform.rotation;
                wall.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(6f, 2f, 0.5f);
            })
            .AddWait("0.2 seconds", 0.2f)
            .AddAssert("the sensor measures the gap", () => Assert.InRange(aids.Gap, 0.2f, 2.5f))
            .AddStep("switch the guides, the target and the sensor off", () =>
            {
                // The running aids take up changes to this shared object, so no restart is needed
                // between the switch and the check.
                var s = ParkingAids.Settings;
                s.Guides = false;
                s.Target = false;
                s.Sensor = false;
            })
            .AddWait("0.1 seconds", 0.1f)
            .AddAssert("nothing drawn, nothing measured", () =>
            {
                Assert.Equal(0, aids.LinesDrawn);
                // The wall is still there, so a return to -1 shows that the sensor itself is off.
                Assert.Equal(-1f, aids.Gap);
            })
            .Run();
    }
}
