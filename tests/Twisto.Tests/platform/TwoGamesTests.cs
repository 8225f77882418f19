/*
 * Plays whole levels on autoplay, first alone and then two together, and compares the outcomes to
 * show that engines in one process do not disturb each other. Game wraps a host with its own data
 * folder: its constructor wires and starts the level, Step advances it until it asks to quit, and
 * End collects the result and closes the host. Alone gives the reference that AssertSame compares
 * with. The last test checks directly which engine the static facades reach on a thread.
 */
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;

namespace Twisto.Tests.Platform;

/// <summary>
/// Two games in one process, each on an engine of its own: run side by side, frame for frame, or on two
/// threads at once, each ends exactly as it ends alone, with its own store and its own log.
/// </summary>
public class TwoGamesTests
{
    private sealed record Outcome(string ResultLine, long Frames, int Coins, int LevelNum, string Log);

    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly string Dir;
        private readonly int level;

        public Game(int level, int truck, int seed)
        {
            this.level = level;
            Dir = Path.Combine(Path.GetTempPath(), $"twisto-two-{level}-" + Guid.NewGuid().ToString("N"));
            // The host must come first: the wiring, the autoplay flag and the preferences below go
            // through static facades to the engine current on this thread.
            Host = new HeadlessHost(new HostOptions
            {
                Build = SceneCatalog.Build,
                DataDir = Dir,
                Seed = seed,
                StoreRules = GameWiring.StoreRules(),
            });
            GameStartup.WireGame();
            LevelAutoplay.Requested = true;
            // The preferences are set before the scene starts, so the level finds its number and
            // truck when it loads.
            PlayerPrefs.SetInt("LevelUnloedd", level);
            PlayerPrefs.SetInt("LevelNum", level);
            PlayerPrefs.SetInt("CurrnetTruck", truck);
            Host.Start(SceneCatalog.Level);
        }

        public bool Done => Host.Engine.QuitRequested;

        public void Step()
        {
            // A finished game ignores further steps, so its frame count stays comparable while the
            // other one plays on.
            if (!Done) Host.Step();
        }

        public Outcome End()
        {
            string line = "";
            int coins = 0, levelNum = 0;
            // When two games share a thread, the current engine may be the other game's, so the
            // values are read within this one.
            Host.Engine.Within(() =>
            {
                line = LevelAutoplay.ResultLine;
                coins = PlayerPrefs.GetInt("TotalScore");
                levelNum = PlayerPrefs.GetInt("LevelNum");
            });
            long frames = Host.Frames;
            // The host is closed before the log is read, so that the file is complete.
            Host.Dispose();
            string log = File.ReadAllText(Path.Combine(Dir, "twisto.log"));
            Assert.Contains($"autoplay: level {level}", line);
            return new Outcome(line, frames, coins, levelNum, log);
        }

        public void Dispose()
        {
            // End has already disposed the host in a normal run, so Host.Dispose must accept a
            // second call.
            Host.Dispose();
            try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// 18,000 frames, five minutes at 60 a second, so a game that never quits cannot loop for ever.
    /// </summary>
    private const int Limit = 60 * 60 * 5;

    private static Outcome Alone(int level, int truck, int seed)
    {
        using var g = new Game(level, truck, seed);
        for (int i = 0; i < Limit && !g.Done; i++) g.Step();
        return g.End();
    }

    private static void AssertSame(Outcome alone, Outcome together, int level)
    {
        Assert.Equal(alone.ResultLine, together.ResultLine);
        Assert.Equal(alone.Frames, together.Frames);
        Assert.Equal(alone.Coins, together.Coins);
        Assert.Equal(alone.LevelNum, together.LevelNum);
        // Each log holds its own game's lines, the same lines as alone (the time stamps aside).
        Assert.Contains($"INFO {level}", Messages(together.Log));
        Assert.Equal(Messages(alone.Log), Messages(together.Log));
    }

    /// <summary>
    /// Drops the text up to the first space: "12:00:01 INFO 4" becomes "INFO 4". A line without a
    /// space stays whole, because IndexOf gives -1 and the cut starts at 0.
    /// </summary>
    private static string[] Messages(string log) =>
        log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(static l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    [Fact]
    public void Two_games_stepped_in_turn_on_one_thread_each_end_as_they_would_alone()
    {
        // The two games differ in level, truck and seed, so state leaking from one to the other
        // would show in the results.
        var aloneA = Alone(1, 0, seed: 5);
        var aloneB = Alone(7, 2, seed: 9);

        using var a = new Game(1, 0, seed: 5);
        using var b = new Game(7, 2, seed: 9);
        for (int i = 0; i < Limit && !(a.Done && b.Done); i++)
        {
            a.Step();
            b.Step();
        }
        var togetherA = a.End();
        var togetherB = b.End();

        AssertSame(aloneA, togetherA, 1);
        AssertSame(aloneB, togetherB, 7);
    }

    [Fact]
    public void Two_games_on_two_threads_at_once_each_end_as_they_would_alone()
    {
        var aloneA = Alone(4, 1, seed: 3);
        var aloneB = Alone(12, 3, seed: 4);

        Outcome? togetherA = null, togetherB = null;
        Exception? failure = null;
        Thread Run(int level, int truck, int seed, Action<Outcome> done) => new(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is kept
            // and asserted after the joins.
            try
            {
                // The game is created on the thread that plays it, because the current engine is
                // held per thread.
                using var g = new Game(level, truck, seed);
                for (int i = 0; i < Limit && !g.Done; i++) g.Step();
                done(g.End());
            }
            catch (Exception e) { failure = e; }
        });
        var ta = Run(4, 1, 3, o => togetherA = o);
        var tb = Run(12, 3, 4, o => togetherB = o);
        ta.Start();
        tb.Start();
        Assert.True(ta.Join(TimeSpan.FromMinutes(5)) && tb.Join(TimeSpan.FromMinutes(5)), "the games did not end");
        Assert.Null(failure);

        AssertSame(aloneA, togetherA!, 4);
        AssertSame(aloneB, togetherB!, 12);
    }

    [Fact]
    public void The_facades_reach_the_engine_of_the_calling_thread_and_none_after_it_ends()
    {
        using var a = TestHost.Create();
        var engineA = a.Engine;
        PlayerPrefs.SetInt("TotalScore", 11);
        using (var b = TestHost.Create())
        {
            PlayerPrefs.SetInt("TotalScore", 22);
            Assert.Same(b.Engine, Engine.Current);
            // Within switches to the first engine for this call only; the next line shows the
            // second is current again.
            engineA.Within(() => Assert.Equal(11, PlayerPrefs.GetInt("TotalScore")));
            Assert.Equal(22, PlayerPrefs.GetInt("TotalScore"));
        }
        // Disposing the second host does not bring the first engine back; the thread has none
        // until the first host steps again.
        Assert.Null(Engine.Running);
        var e = Assert.Throws<InvalidOperationException>(() => Time.deltaTime);
        Assert.Contains("no engine", e.Message);
        a.Step();
        Assert.Equal(11, PlayerPrefs.GetInt("TotalScore"));
    }
}
