/*
 * Checks when changed preferences reach the disk, how failing writes are reported and retried, in
 * which order a write syncs, and that added coins stop at int.MaxValue. The timing and failure
 * tests set values through PlayerPrefs, step frames on a host and read the save back with OnDisk,
 * which opens a second store. Store.Writes serves as the measure of how often the host's own store
 * wrote. The sync order cannot be seen from inside, so that test runs the whole game as a child
 * process under strace and reads the trace.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Tests.Level;
using Twisto.Tests.Menus;

namespace Twisto.Tests.Platform;

/// <summary>When the store writes, what happens when it cannot, and coins near the top of the range.</summary>
public class StoreWriteTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twisto-writes-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, ProgressStore.FileName);

    public void Dispose()
    {
        // No constructor makes the folder, and the strace test may return before creating it, so
        // it can be missing here.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A fresh store knows only what is in the file, so changes still pending in the host's store
    /// do not show. It has no rules, so values come back uncorrected.
    /// </summary>
    private int OnDisk(string key) => new ProgressStore(dir).GetInt(key);

    [Fact]
    public void A_change_waits_for_the_save_tick_but_coins_a_scene_change_and_quitting_go_at_once()
    {
        // There is no using here, because disposing the host is itself the last step under test.
        var host = TestHost.Create(dataDir: dir, storeRules: GameWiring.StoreRules());
        host.Scene(() => new GameObject("a"));
        PlayerPrefs.SetInt("LevelInt", 1);
        host.Run(1);
        Assert.Equal(1, OnDisk("LevelInt"));
        int writes = host.Store.Writes;

        // Written a few times a second, not every frame.
        PlayerPrefs.SetInt("LevelInt", 2);
        host.Run(1);
        // A single frame is shorter than the write interval, so the disk must still hold the old
        // value.
        Assert.Equal(1, OnDisk("LevelInt"));
        host.RunSeconds((float)ProgressStore.SecondsBetweenWrites);
        Assert.Equal(2, OnDisk("LevelInt"));
        Assert.Equal(writes + 1, host.Store.Writes);

        // A value written again unchanged is no change.
        for (int i = 0; i < 60; i++)
        {
            PlayerPrefs.SetInt("LevelInt", 2);
            host.Run(1);
        }
        // Sixty frames are about a second, enough for several write intervals, so a store that
        // counted each set as a change would have written by now.
        Assert.Equal(writes + 1, host.Store.Writes);

        // The moments that matter: a coin balance, an unlocked level, a scene change, quitting.
        PlayerPrefs.SetInt("LevelInt", 3);
        host.Run(1);
        PlayerPrefs.SetInt("TotalScore", 50);
        host.Run(1);
        Assert.Equal(50, OnDisk("TotalScore"));
        // The LevelInt change is a frame older than the balance and must be on disk with it,
        // whether its own tick wrote it or the balance's save took it along.
        Assert.Equal(3, OnDisk("LevelInt"));

        PlayerPrefs.SetInt("LevelUnloedd", 4);
        host.Run(1);
        Assert.Equal(4, OnDisk("LevelUnloedd"));

        PlayerPrefs.SetInt("LevelInt", 4);
        // Only a frame has passed since LevelUnloedd was saved, so the scene change, not the
        // waiting tick, is expected to bring the 4 to disk.
        host.Scene(() => new GameObject("b"));
        host.Run(1);
        Assert.Equal(4, OnDisk("LevelInt"));

        PlayerPrefs.SetInt("LevelInt", 5);
        // No frame runs between the change and Dispose, so only quitting can write the 5.
        host.Dispose();
        Assert.Equal(5, OnDisk("LevelInt"));
    }

    [Fact]
    public void A_level_ends_coin_count_writes_a_few_times_a_second_and_the_balance_at_once()
    {
        using var host = TestHost.Create(dataDir: dir, storeRules: GameWiring.StoreRules());
        PlayerPrefs.SetInt("TotalScore", 1000);
        LevelRig rig = null!;
        host.Scene(() => rig = LevelRig.Build());
        host.Run(1);
        rig.timer.timeRemaining = 250f;
        // With the timer off, the remaining time stays at 250 and the count starts from a known
        // amount.
        rig.timer.enabled = false;
        rig.gm.IsGameComplete = true;
        int before = host.Store.Writes;
        long start = host.Frames;
        rig.scoring.SetActive(true);

        Assert.True(host.RunUntil(() => PlayerPrefs.GetInt("TotalScore") != 1000, 2000));
        // No further frame runs after the balance changes, so it must have been written in the
        // same frame.
        Assert.Equal(PlayerPrefs.GetInt("TotalScore"), OnDisk("TotalScore"));
        float seconds = (host.Frames - start) * host.Options.FrameTime;
        int writes = host.Store.Writes - before;
        // The bound allows one write per interval, plus one for a tick already due and one for the
        // balance. Were the interval a quarter of a second, a three-second count could make up to
        // 12 + 2 = 14 writes.
        Assert.InRange(writes, 1, (int)(seconds / ProgressStore.SecondsBetweenWrites) + 2);
        // A very short count would satisfy the bound above without showing anything about the
        // write rate.
        Assert.True(host.Frames - start > 60, "the count ran for over a second");
    }

    [Fact]
    public void A_save_that_fails_is_said_once_the_game_goes_on_and_the_next_save_point_tries_again()
    {
        using var host = TestHost.Create(dataDir: dir, storeRules: GameWiring.StoreRules());
        host.Scene(() => new GameObject("a"));
        PlayerPrefs.SetInt("TotalScore", 1);
        host.Run(1);

        // Something the rename cannot replace stands where the file was: every write fails, as on a full disk.
        System.IO.File.Delete(FilePath);
        Directory.CreateDirectory(Path.Combine(FilePath, "in-the-way"));
        int notices = 0;
        // The coin balance is saved at once, so changing it in each frame makes 600 failing
        // attempts in a row. The last value set is 2 + 599 = 601.
        for (int i = 0; i < 600; i++)
        {
            PlayerPrefs.SetInt("TotalScore", 2 + i);
            host.Run(1);
            if (GameObject.Find(ScreenNotice.ObjectName) is { } n && n.GetComponent<NoticeLife>() is { } life && life.Closed is null)
            {
                // An unset Closed marks a notice not yet counted. Filling it keeps the same notice
                // from counting again in later frames, while a new one would still count.
                life.Closed = () => { };
                notices++;
            }
        }
        Assert.Equal(1, notices);
        Assert.Single(host.Log, l => l.Contains("could not save"));
        Assert.True(host.Store.Failing);
        Assert.Equal(601, PlayerPrefs.GetInt("TotalScore"));

        // Room again: the next save point writes everything, and says so.
        Directory.Delete(FilePath, true);
        // LevelInt is not one of the values saved at once, so the retry has to come from the
        // regular tick, within 180 frames.
        PlayerPrefs.SetInt("LevelInt", 9);
        Assert.True(host.RunUntil(() => !host.Store.Failing, 60 * 3));
        // The balance was last set while writes were failing and not since, so the store must have
        // kept it as unsaved.
        Assert.Equal(601, OnDisk("TotalScore"));
        Assert.Equal(9, OnDisk("LevelInt"));
        Assert.Single(host.Log, l => l.Contains("saved to") && l.Contains("again"));
    }

    [Fact]
    public void A_write_syncs_the_temporary_file_before_the_rename_and_the_folder_after_it()
    {
        // The system calls are watched with strace where it is installed.
        if (!OperatingSystem.IsLinux() || !System.IO.File.Exists("/usr/bin/strace")) return;
        Directory.CreateDirectory(dir);
        string trace = Path.Combine(Path.GetTempPath(), "twisto-trace-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo("/usr/bin/strace") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // One file a thread: calls of two threads at once would otherwise split each other's lines.
            foreach (var a in new[] { "-ff", "-e", "trace=openat,rename,fsync", "-o", trace, "dotnet", typeof(CommandLine).Assembly.Location,
                         "--headless", "--data-dir", dir, "--level", "0", "--truck", "0", "--frames", "30" })
                psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                // Both streams have to be drained while the game runs; otherwise a full pipe would
                // block it and it would not exit.
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                Processes.Exit(p, "the game under strace");
                Assert.Equal(0, p.ExitCode);
            }
            string file = Regex.Escape(FilePath);
            // Matches only a successful rename of a temporary file beside the save, in the form
            // progress.json.<something>.tmp to progress.json. The path is escaped because its dots
            // would match any character.
            var renames = new Regex($"rename\\(\"{file}\\.[^\"]+\\.tmp\", \"{file}\"\\) = 0");
            // The thread that wrote the file.
            var lines = Directory.GetFiles(Path.GetDirectoryName(trace)!, Path.GetFileName(trace) + ".*")
                .Select(System.IO.File.ReadAllLines)
                .FirstOrDefault(t => t.Any(renames.IsMatch)) ?? Array.Empty<string>();
            int renamed = Array.FindIndex(lines, renames.IsMatch);
            Assert.True(renamed >= 0, "the file was written by a rename");
            string tmp = Regex.Match(lines[renamed], "rename\\(\"([^\"]+)\"").Groups[1].Value;
            // Descriptor numbers are reused after a close, so the last open before the rename is
            // the one that counts. A line ending in "= 27" gives "27".
            string tmpFd = Regex.Match(Array.FindLast(lines[..renamed], l => l.Contains($"openat(AT_FDCWD, \"{tmp}\""))!, @"= (\d+)$").Groups[1].Value;
            // Without this sync a crash could leave the new name pointing at contents that never
            // reached the disk.
            Assert.Contains(lines[..renamed], l => l.Contains($"fsync({tmpFd})"));
            int opened = Array.FindIndex(lines, renamed, l => l.Contains($"openat(AT_FDCWD, \"{Path.GetFullPath(dir)}\", O_RDONLY"));
            // FindIndex gives -1 when the folder is not opened after the rename, which fails here
            // too. Syncing the folder is what makes the rename itself last through a crash.
            Assert.True(opened > renamed, "the folder is opened after the rename");
            string dirFd = Regex.Match(lines[opened], @"= (\d+)$").Groups[1].Value;
            Assert.Contains(lines[opened..], l => l.Contains($"fsync({dirFd})"));
        }
        finally
        {
            // With -ff strace writes one file per thread, named after this prefix, so they are
            // removed by pattern, even after a failed assertion.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(trace)!, Path.GetFileName(trace) + ".*")) System.IO.File.Delete(f);
        }
    }

    // Where coins are added: each stops at the largest balance instead of wrapping to a negative one.
    [Theory]
    [InlineData(SceneCatalog.MainMenu, "FreeCoinsButton")]
    [InlineData(SceneCatalog.MainMenu, "PlusButton")]
    [InlineData(SceneCatalog.Garage, "FreeCoinsButton")]
    [InlineData(SceneCatalog.Level, "addRewardThroughAdds")]
    [InlineData(-1, "coin count")]
    public void Coins_stop_at_the_largest_balance(int scene, string how)
    {
        using var host = MenuKit.Game();
        // There is room for 100 more coins. Plain int addition of 500, for example, would wrap to
        // -2147483249.
        PlayerPrefs.SetInt("TotalScore", int.MaxValue - 100);
        // A negative scene stands for the coin count at a level's end, which runs on a LevelRig
        // instead of a catalog scene.
        if (scene < 0)
        {
            LevelRig rig = null!;
            host.Scene(() => rig = LevelRig.Build());
            host.Run(1);
            rig.timer.timeRemaining = 250f;
            rig.timer.enabled = false;
            rig.gm.IsGameComplete = true;
            rig.scoring.SetActive(true);
            // The count adds up over many frames, so it gets 15 seconds to finish before the
            // totals are read.
            host.RunSeconds(15f);
            Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("TempScore"));
        }
        else
        {
            host.Start(scene);
            var ads = FakeAds.AddTo();
            host.Run(1);
            // The ad has to be ready before the reward is asked for, since the coins are expected
            // through the fake ad.
            ads.RewardedReady = true;
            if (scene == SceneCatalog.Level)
            {
                GameObject.FindObjectOfType<GameManager>()!.addRewardThroughAdds();
                Assert.Equal("ShowRewardedVideo", ads.Calls[^1]);
            }
            else
            {
                host.Click(how);
            }
        }
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("TotalScore"));
    }
}
