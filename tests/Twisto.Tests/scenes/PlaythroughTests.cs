using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;
using Timer = Twisto.Level.Timer;

namespace Twisto.Tests.Scenes;

/// <summary>
/// Every level played by the autopilot with every truck, each run the game's own headless autoplay with
/// real physics, started from a store as a player who has reached that level leaves it: a balance of coins,
/// the level unlocked. A won run presses next, so the store afterwards shows what the result and the
/// next button wrote.
/// </summary>
public class PlaythroughTests
{
    internal const int Balance = 1000;

    public static TheoryData<int, int> Runs()
    {
        var d = new TheoryData<int, int>();
        for (int l = 0; l < LevelCatalog.Count; l++)
            for (int t = 0; t < TruckCatalog.Count; t++) d.Add(l, t);
        return d;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task The_autopilot_wins_and_the_store_holds_the_result(int level, int truck)
    {
        var run = await Playthroughs.Get(level, truck);
        var m = Regex.Match(run.Output, $@"^autoplay: level {level} truck {truck}: (completed|failed) in ([0-9.]+) s, coins \+([0-9]+)$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no result line; output ends:\n{Tail(run.Output)}\n{Tail(run.Errors)}");
        Assert.True(m.Groups[1].Value == "completed", $"level {level} truck {truck}: {m.Value}");
        Assert.Equal(0, run.ExitCode);
        int coins = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(coins > 0, "a won level pays coins");

        var store = run.Store;
        // The balance the player came with is kept, and the level's pay is added once.
        Assert.Equal(Balance + coins, store.GetInt("TotalScore"));
        // Next moves on one level and unlocks it; after the last level comes level 0 again.
        Assert.Equal(level == 19 ? 0 : level + 1, store.GetInt("LevelNum"));
        Assert.Equal(level + 1, store.GetInt("LevelUnloedd"));
        Assert.Equal(1, store.GetInt("LevelInt"));
        Assert.Equal(truck, store.GetInt("CurrnetTruck"));
        Assert.DoesNotContain("Exception", run.Errors);
    }

    /// <summary>Each objective component fails the level when its vehicle goes into the sea.</summary>
    [Theory]
    [InlineData(0)] // a car reversing out: CarBack
    [InlineData(3)] // a car loading onto the lifter: CheckParkingPoints
    [InlineData(4)] // the rig on the quay: TarelarPark
    public void Driving_into_the_sea_fails_the_level(int level)
    {
        using var host = StartLevel(level, truck: 2);
        new Steps(host)
            .AddStep("put the level's first vehicle in the sea", () =>
            {
                var vehicle = FirstVehicle(level);
                var sea = GameObject.FindGameObjectsWithTag("Sea");
                Assert.NotEmpty(sea);
                vehicle.transform.position = sea[0].transform.position;
            })
            .AddWait("five seconds", 5f)
            .AddAssert("the level failed", () => AssertFailed(level))
            .Run();
    }

    [Fact]
    public void Running_out_of_time_fails_the_level()
    {
        const int level = 9;
        using var host = StartLevel(level, truck: 1);
        float limit = 0f;
        new Steps(host)
            .AddAssert("the time limit leaves a fair margin", () =>
            {
                limit = Timer.inst!.timeRemaining;
                Assert.True(limit >= 90f, "time limits leave a fair margin");
            })
            .AddStep("wait until a second is left", () => host.RunSeconds(limit - 1f))
            .AddAssert("not failed yet", () => Assert.False(GameManager.inst!.LevelFailed!.activeSelf, "failed before the countdown ran out"))
            .AddWait("four seconds more", 4f)
            .AddAssert("the level failed on time, the countdown at 0", () =>
            {
                AssertFailed(level);
                Assert.True(Timer.inst!.LevelFailed);
                Assert.Equal(0f, Timer.inst.timeRemaining);
            })
            .Run();
    }

    private static TestHost StartLevel(int level, int truck)
    {
        var host = TestHost.Create(SceneCatalog.Build);
        GameStartup.WireGame();
        PlayerPrefs.SetInt("TotalScore", Balance);
        PlayerPrefs.SetInt("LevelUnloedd", level);
        PlayerPrefs.SetInt("LevelNum", level);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        host.Start(SceneCatalog.Level);
        host.RunSeconds(0.5f);
        GameManager.inst!.ObjPanelBtn();
        host.RunSeconds(0.5f);
        return host;
    }

    private static GameObject FirstVehicle(int level)
    {
        var gm = GameManager.inst!;
        string name = LevelScene.LastRoutes[level][0].Vehicle;
        if (name == "Truck") return gm.CurrnetTruck!;
        var root = gm.Levels[level]!.transform;
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).gameObject.name == name) return root.GetChild(i).gameObject;
        throw new InvalidOperationException($"level {level} has no vehicle {name}");
    }

    private static void AssertFailed(int level)
    {
        var gm = GameManager.inst!;
        Assert.True(gm.IsGameComplete);
        Assert.True(gm.LevelFailed!.activeSelf, "the failure panel is up");
        Assert.False(gm.Level_Complete!.activeSelf);
        // A failed level still counts its small consolation into the balance; nothing is taken.
        Assert.True(PlayerPrefs.GetInt("TotalScore") >= Balance);
        Assert.Equal(level, PlayerPrefs.GetInt("LevelNum"));
        Assert.Equal(level, PlayerPrefs.GetInt("LevelUnloedd"));
    }

    private static string Tail(string s) => s.Length > 1500 ? s[^1500..] : s;
}

/// <summary>
/// The hundred autoplay runs, each the game's headless entry on a thread of its own, from a data folder
/// of its own.
/// </summary>
internal static class Playthroughs
{
    public sealed record Run(int ExitCode, string Output, string Errors, ProgressStore Store);

    private static readonly ConcurrentDictionary<(int, int), Task<Run>> runs = new();
    private static readonly SemaphoreSlim slots = new(Math.Max(2, Environment.ProcessorCount - 1));
    private static readonly object startLock = new();
    private static bool started;

    // The first test asked starts all the runs, a few at a time, each on an engine of its own: the table
    // costs about what its slowest runs do.
    public static Task<Run> Get(int level, int truck) => StartAll()[(level, truck)];

    private static ConcurrentDictionary<(int, int), Task<Run>> StartAll()
    {
        lock (startLock)
        {
            if (!started)
            {
                started = true;
                for (int l = 0; l < LevelCatalog.Count; l++)
                    for (int t = 0; t < TruckCatalog.Count; t++)
                    {
                        int ll = l, tt = t;
                        runs[(l, t)] = Task.Run(async () =>
                        {
                            await slots.WaitAsync().ConfigureAwait(false);
                            try { return await Play(ll, tt).ConfigureAwait(false); }
                            finally { slots.Release(); }
                        });
                    }
            }
        }
        return runs;
    }

    private static async Task<Run> Play(int level, int truck)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"twisto-play-{level}-{truck}-" + Guid.NewGuid().ToString("N"));
        try
        {
            var before = new ProgressStore(dir);
            before.SetInt("TotalScore", PlaythroughTests.Balance);
            before.SetInt("LevelUnloedd", level);
            before.Flush();

            var run = await GameRun.Start(new[] { "--headless", "--data-dir", dir, "--level", level.ToString(CultureInfo.InvariantCulture),
                "--truck", truck.ToString(CultureInfo.InvariantCulture), "--autoplay", "--seed", "1" }).ConfigureAwait(false);
            return new Run(run.ExitCode, run.Output, run.Errors, new ProgressStore(dir));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
