/*
 * Checks how the end-of-level panel turns the time left into coins, counts them up on screen and
 * pays them into the saved balance. Start builds a level with its own ScoreManger and output
 * fields, and a test then sets the timer and the outcome before switching the scoring object on,
 * which begins the count. TempScore holds the running counter and TotalScore the balance, and the
 * tests compare the two to see what was paid and when.
 */
using Twisto.Level;
using Twisto.Platform;

namespace Twisto.Tests.Level;

public class ScoreMangerTests
{
    /// <summary>
    /// Holds the same objects that the scoring component writes to, so that a test can read the
    /// panel directly.
    /// </summary>
    private sealed class Panels
    {
        public Text reward = null!, bonus = null!, score = null!, failedReward = null!, failedBonus = null!, failedScore = null!;
        public GameObject[] stars = new GameObject[3];
        public GameObject[] buttons = new GameObject[2];
    }

    /// <summary>
    /// Takes the random seed, the saved balance and the counter value left from before. The frame
    /// run at the end lets the level start up, while the scoring still waits for the test to switch
    /// it on.
    /// </summary>
    private static (TestHost host, LevelRig rig, Panels p) Start(int seed, int balance, int staleCounter)
    {
        var host = TestHost.Create(seed: seed);
        PlayerPrefs.SetInt("TotalScore", balance);
        PlayerPrefs.SetInt("TempScore", staleCounter);
        LevelRig rig = null!;
        var p = new Panels();
        host.Scene(() =>
        {
            rig = LevelRig.Build(withScoring: false);
            var s = rig.scoring.AddComponent<ScoreManger>();
            Text T(string n) => new GameObject(n).AddComponent<Text>();
            s.Reward = p.reward = T("Reward");
            s.Bonus = p.bonus = T("Bonus");
            s.GameScore = p.score = T("GameScore");
            s.FailedReward = p.failedReward = T("FailedReward");
            s.FailedBonus = p.failedBonus = T("FailedBonus");
            s.FailedGamecore = p.failedScore = T("FailedGamecore");
            for (int i = 0; i < 3; i++)
            {
                p.stars[i] = new GameObject("Star" + i);
                p.stars[i].SetActive(false);
            }
            for (int i = 0; i < 2; i++)
            {
                p.buttons[i] = new GameObject("Button" + i);
                p.buttons[i].SetActive(false);
            }
            s.Stars = p.stars;
            rig.gm.ButtonForComp = p.buttons;
        });
        host.Run(1);
        return (host, rig, p);
    }

    /// <summary>
    /// An empty text makes the parse throw, so a field that may not have been filled in has to be
    /// compared as text instead.
    /// </summary>
    private static int N(Text t) => int.Parse(t.text, System.Globalization.CultureInfo.InvariantCulture);

    // Time left, whether the level has an outcome, the number of parallel counts, the range of the
    // final target, and the ranges shown last on the failure panel.
    [Theory]
    [InlineData(250f, true, 2, 60, 198, 30, 100, 30, 100)]
    [InlineData(180.01f, true, 2, 60, 198, 30, 100, 30, 100)]
    [InlineData(180f, true, 3, 20, 98, 50, 150, 10, 50)]
    [InlineData(120.01f, true, 3, 20, 98, 50, 150, 10, 50)]
    [InlineData(120f, true, 4, 10, 78, 100, 150, 5, 40)]
    [InlineData(0f, true, 4, 10, 78, 100, 150, 5, 40)]
    [InlineData(250f, false, 1, 60, 198, 30, 100, 30, 100)]
    public void The_coin_count_matches_the_time_left(float left, bool outcome, int counts, int gLow, int gHigh,
        int frLow, int frHigh, int fbLow, int fbHigh)
    {
        // The amounts are random, so each case runs with three seeds. The times straddle the
        // limits: 180.01 still gives two counts, 180 gives three, 120.01 three and 120 four.
        for (int seed = 1; seed <= 3; seed++)
        {
            var (host, rig, p) = Start(seed, balance: 1000, staleCounter: 1000);
            using var _ = host;
            rig.timer.timeRemaining = left;
            // With the timer disabled the time left stays exactly as set; a single frame of
            // countdown would push 180.01 into the next band.
            rig.timer.enabled = false;
            rig.gm.IsGameComplete = outcome;
            rig.scoring.SetActive(true);
            host.Run(1);
            Assert.Contains("Bonus", host.Log);
            if (outcome)
            {
                Assert.InRange(N(p.reward), 150, 199);
                Assert.InRange(N(p.bonus), 300, 499);
            }
            else
            {
                Assert.Equal("", p.reward.text);
            }
            // The upper limits in the table are exclusive, hence the minus one: 30 and 100 stand
            // for 30 to 99.
            Assert.InRange(N(p.failedReward), frLow, frHigh - 1);
            Assert.InRange(N(p.failedBonus), fbLow, fbHigh - 1);

            // Every count adds one coin a frame.
            host.Run(1);
            Assert.Equal(1000 + counts, PlayerPrefs.GetInt("TempScore"));
            Assert.Equal(1000 + counts, N(p.score));
            Assert.Equal(1000 + counts, N(p.failedScore));

            Assert.True(host.RunUntil(() => PlayerPrefs.GetInt("TotalScore") != 1000, 2000));
            // A count with target t adds t + 1 coins. Two counts with a target of 130 add 262, and
            // 262 / 2 - 1 gives 130 back. The remainder check proves that the parallel counts
            // stopped together.
            int added = PlayerPrefs.GetInt("TempScore") - 1000;
            Assert.Equal(0, added % counts);
            Assert.InRange(added / counts - 1, gLow, gHigh);
            // Two draws from 30 to 99 add up to the 60 to 198 of the target range. With three or
            // four counts the panel ends on other ranges, whose sum can exceed the target's 98 or
            // 78, so no match is expected.
            if (counts <= 2) Assert.Equal(N(p.failedReward) + N(p.failedBonus), added / counts - 1);
            Assert.Equal(1000 + added, PlayerPrefs.GetInt("TotalScore"));

            // The balance is written once; the stars and buttons come whenever a star step ran.
            host.RunSeconds(3f);
            Assert.Equal(1000 + added, PlayerPrefs.GetInt("TotalScore"));
            // Without an outcome and with more than 180 s left no star step runs, so the stars and
            // the buttons stay hidden together.
            bool stars = outcome || left <= 180f;
            foreach (var s in p.stars) Assert.Equal(stars, s.activeSelf);
            foreach (var b in p.buttons) Assert.Equal(stars, b.activeSelf);
        }
    }

    [Fact]
    public void The_count_starts_from_the_balance_and_keeps_coins_granted_while_it_runs()
    {
        // A counter left high by an earlier level that was left mid-count must not become coins.
        var (host, rig, p) = Start(seed: 7, balance: 1000, staleCounter: 5000);
        using var _ = host;
        rig.timer.timeRemaining = 250f;
        rig.timer.enabled = false;
        rig.gm.IsGameComplete = true;
        rig.scoring.SetActive(true);
        host.Run(2);
        Assert.Equal(1002, PlayerPrefs.GetInt("TempScore"));

        // A rewarded advert pays out during the count.
        PlayerPrefs.SetInt("TotalScore", PlayerPrefs.GetInt("TotalScore") + 500);
        host.RunSeconds(6f);
        int earned = PlayerPrefs.GetInt("TempScore") - 1000;
        // Two counts run here, and each adds the sum of the two panel values plus one. A counter
        // that began at the stale 5000 would miss this by 4000.
        Assert.Equal(2 * (N(p.failedReward) + N(p.failedBonus) + 1), earned);
        Assert.Equal(1500 + earned, PlayerPrefs.GetInt("TotalScore"));
    }

    [Fact]
    public void Pausing_stops_the_count()
    {
        var (host, rig, _) = Start(seed: 3, balance: 0, staleCounter: 0);
        using var __ = host;
        rig.timer.enabled = false;
        rig.timer.timeRemaining = 0f;
        rig.gm.IsGameComplete = true;
        rig.scoring.SetActive(true);
        // Five frames are too few to finish, since the smallest target of 10 needs 11 steps. The
        // balance can therefore still be checked as unpaid after the pause.
        host.Run(5);
        int counted = PlayerPrefs.GetInt("TempScore");
        Time.timeScale = 0f;
        // Frames go on while the time scale is 0, so a count tied to frames alone would keep
        // adding here.
        host.Run(50);
        Assert.Equal(counted, PlayerPrefs.GetInt("TempScore"));
        Assert.Equal(0, PlayerPrefs.GetInt("TotalScore"));
    }
}
