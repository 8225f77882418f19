/*
 * Checks that ProgressStore keeps values exactly, survives an interrupted write, sets damaged
 * files aside and is saved by the frame loop. The tests write through one store and read through a
 * new one on the same directory, so what they see comes from disk and not from memory. Flush is
 * what puts a store's values there, except in the last test, where the end of a frame must do it.
 */
using Twisto.Platform;

namespace Twisto.Tests.Platform;

public class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a
    /// directory.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twisto-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end before anything has created the directory, and deleting an absent one
        // would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults_and_values_keep_their_type_and_bits()
    {
        var s = new ProgressStore(dir);
        Assert.Equal(0, s.GetInt("LevelUnloedd"));
        Assert.Equal(200, s.GetInt("rewardToBeGiven", 200));
        Assert.Equal(0f, s.GetFloat("MusicVolumeGamePlay"));
        Assert.False(s.HasKey("Sound"));

        s.SetInt("LevelUnloedd", 5);
        s.SetInt("LevelUnloced", -7);
        // The magnitude of int.MinValue does not fit in a positive int, so a reader that applied
        // the sign last would overflow.
        s.SetInt("Big", int.MinValue);
        s.SetFloat("MusicVolume", 0.1f + 0.2f);
        // The smallest positive float; written with too few digits it would come back as 0.
        s.SetFloat("Tiny", float.Epsilon);
        s.Flush();

        var again = new ProgressStore(dir);
        Assert.Equal(5, again.GetInt("LevelUnloedd"));
        Assert.Equal(-7, again.GetInt("LevelUnloced"));
        Assert.Equal(int.MinValue, again.GetInt("Big"));
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f + 0.2f), BitConverter.SingleToInt32Bits(again.GetFloat("MusicVolume")));
        Assert.Equal(float.Epsilon, again.GetFloat("Tiny"));
        Assert.Equal(0, again.GetInt("levelunloedd")); // keys are case-sensitive
        Assert.Equal(0, again.GetInt("MusicVolume")); // a float key is no int
    }

    [Fact]
    public void A_write_cut_off_at_any_point_leaves_the_old_file_whole()
    {
        var s = new ProgressStore(dir);
        s.SetInt("TotalScore", 100);
        s.Flush();
        s.SetInt("TotalScore", 250);
        s.SetInt("LevelNum", 3);
        // Gives the text of the pending values without saving them, so the file read below still
        // holds 100.
        string next = s.Serialize();
        string file = Path.Combine(dir, ProgressStore.FileName);
        string old = File.ReadAllText(file);

        // The process dies while the temporary file is being written: any prefix of it may be on disk.
        for (int cut = 0; cut <= next.Length; cut += Math.Max(1, next.Length / 40))
        {
            // Both files are laid out again on each pass, because opening the store removes the
            // temporary one.
            File.WriteAllText(file, old);
            File.WriteAllText(file + ".tmp", next[..cut]);
            var reopened = new ProgressStore(dir);
            Assert.Equal(100, reopened.GetInt("TotalScore"));
            Assert.False(File.Exists(file + ".tmp"));
        }
        // A leftover temporary file is not taken for damage, so nothing may have been set aside.
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));

        // Once the rename has happened the new file is the truth.
        s.Flush();
        Assert.Equal(250, new ProgressStore(dir).GetInt("TotalScore"));
    }

    /// <summary>
    /// The cases are a file cut short, text that is not JSON, a wrong outermost type, a fraction
    /// and a number beyond 2147483647 among the ints, and text among the floats. One bad value
    /// condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"TotalScore\": 12")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"TotalScore\": 1.5 } }")]
    [InlineData("{ \"ints\": { \"TotalScore\": 99999999999 } }")]
    [InlineData("{ \"floats\": { \"MusicVolume\": \"loud\" } }")]
    public void A_damaged_file_is_kept_aside_logged_and_the_game_starts_from_defaults(string damaged)
    {
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, ProgressStore.FileName);
        File.WriteAllText(file, damaged);
        // Created before the store is opened, so that its log can receive the message about the
        // damage.
        using var game = TestHost.Create();
        var log = game.Log;
        var s = new ProgressStore(dir);
        Assert.Equal(0, s.GetInt("TotalScore"));
        // The end of the name is not fixed, so the file is found by pattern; Single also rules out
        // a second copy.
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(log, l => l.Contains("damaged") && l.Contains(aside));
        // Setting the old file aside must leave the store usable: a new value is saved and read
        // back as normal.
        s.SetInt("TotalScore", 5);
        s.Flush();
        Assert.Equal(5, new ProgressStore(dir).GetInt("TotalScore"));
    }

    [Fact]
    public void A_value_written_in_a_frame_is_on_disk_when_that_frame_ends()
    {
        using var host = TestHost.Create(dataDir: dir);
        host.Scene(() => new GameObject("x"));
        // No Flush follows, and the host is still running when the file is read, so only the end
        // of the frame can have saved the value.
        PlayerPrefs.SetInt("LevelNum", 7);
        host.Run(1);
        // Read the file directly, as a killed process would leave it.
        Assert.Equal(7, new ProgressStore(dir).GetInt("LevelNum"));
    }
}
